using System.Globalization;
using Vantor.Game.Battle;
using Vantor.Game.Data;
using Vantor.Game.Scenes.Templates;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Scenes;

/// <summary>
/// The battle flow with what the data layer already offers: texts from the library's translation table in the
/// current language, balances through the runtime data, chapter flags recomputed after a first clear. The
/// screens (continue offer, result page, menu) stay as in <see cref="LoggingBattleFlow"/> until theirs
/// are in.
/// </summary>
public class LibraryBattleFlow : LoggingBattleFlow
{
    private Dictionary<string, int>? _index;
    private LocaleDictionary? _indexed;

    public override string Localize(string key, params object?[] args)
    {
        var text = Lookup(key);
        if (text == null) return base.Localize(key, args);
        if (args.Length == 0) return text;
        try { return string.Format(CultureInfo.InvariantCulture, text, args); }
        catch (FormatException)
        {
            Log.Warning($"[Battle] Localize: the text of {key} does not take {args.Length} values.");
            return text;
        }
    }

    private string? Lookup(string key)
    {
        var dict = ResourceLibrary.instance?.dictionary;
        if (dict?.keys == null || dict.content == null || dict.langs == null) return null;
        if (!ReferenceEquals(dict, _indexed))
        {
            _index = new Dictionary<string, int>();
            for (int i = 0; i < dict.keys.Count; i++) _index.TryAdd(dict.keys[i], i);
            _indexed = dict;
        }
        if (!_index!.TryGetValue(key, out int row) || row >= dict.content.Count) return null;
        string language = GameServices.Localization.language;
        int col = dict.langs.IndexOf(language);
        if (col < 0) col = 0;
        var values = dict.content[row];
        return col < values.Count ? values[col] : null;
    }

    /// <summary>Starts the dialog controller with its templates when the battle needs a dialog.</summary>
    public override void ShowDialog(BattleDialog dialog)
    {
        if (!answerDialogs) DialogTemplates.Install(ResourceLibrary.instance);
        base.ShowDialog(dialog);
    }

    public override int CurrentDiamond => RuntimeData.currentDiamond;
    public override void AddUsedDiamond(int amount) => RuntimeData.usedDiamond += amount;
    public override void AddDiamond(int amount) => RuntimeData.diamond += amount;
    public override void RecomputeChapterFlags() => RuntimeData.UpdateChapter(RuntimeData.instance?.chapter);
}
