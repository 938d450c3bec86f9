/*
 * Checks the built-in translation table against the texts the battle uses. The table is read once
 * into a static field, and the theory runs once per key in Keys, looking up its row and then the
 * column of each language. Each text is formatted with as many values as Keys gives for it, so a
 * missing text and a lost placeholder both fail with the key or value named.
 */
using System.Globalization;
using Vantor.Game.Data;

namespace Vantor.Game.Tests.Battle;

public class BattleTextTests
{
    private static readonly LocaleDictionary Table = LocaleTable.Read(
        BuiltInAssets.Instance.LoadText(ResourceLibrary.DictionaryBundle, ResourceLibrary.DictionaryAsset)!, "built-in translation");

    public static readonly string[] Languages = ["EN", "JP", "KR", "ZH", "ZH_S"];

    /// <summary>The texts the battle shows, with the values each takes.</summary>
    public static TheoryData<string, int> Keys => new()
    {
        { "lbl_start", 0 }, { "lbl_wave_n_n", 2 }, { "lbl_revive", 1 }, { "lbl_diamond_increase", 1 },
        { "lbl_not_enough_diamond", 0 }, { "lbl_not_enough_diamond_stage", 0 }, { "lbl_close", 0 }, { "lbl_buy_diamond", 0 },
        { "lbl_confirm", 0 }, { "lbl_Cancel", 0 }, { "lbl_hints_title", 0 }, { "lbl_hints_content", 0 }, { "lbl_OK", 0 },
        { "lbl_goto_char_upgrade", 0 }, { "lbl_goto_item_upgrade", 0 }, { "lbl_error", 0 }, { "lbl_retry", 0 },
        { "lbl_back_title", 0 }, { "lbl_purchase_success", 0 },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void EveryBattleTextIsThereInAllFiveLanguagesAndTakesItsValues(string key, int values)
    {
        int row = Table.keys!.IndexOf(key);
        Assert.True(row >= 0, $"{key} is not in the translation table.");
        // Two values give 7 and 8. A text that lacks {1} then shows no 8 and fails below, and one
        // that asks for a higher index than it is given makes string.Format throw.
        var args = Enumerable.Range(7, values).Cast<object>().ToArray();
        foreach (var lang in Languages)
        {
            int col = Table.langs!.IndexOf(lang);
            Assert.True(col >= 0, $"{lang} is not a column of the table.");
            // A row of content belongs to the key at the same index in keys, and target follows
            // the order of langs.
            var text = Table.content![row].target[col];
            Assert.False(string.IsNullOrWhiteSpace(text), $"{key} is empty in {lang}.");
            var shown = string.Format(CultureInfo.InvariantCulture, text, args);
            foreach (var a in args) Assert.Contains(a.ToString()!, shown);
        }
    }
}
