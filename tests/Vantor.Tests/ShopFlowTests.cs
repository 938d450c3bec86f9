using System.Text.Json;
using Vantor.Platform;

namespace Vantor.Tests;

/// <summary>The character, item and shop pages through the real menu, headless, across restarts of the game.</summary>
public class ShopFlowTests() : FolderTest("vantor-shop-")
{
    private List<List<string>> Run(string body)
    {
        var path = Path.Combine(Dir, "flow.txt");
        File.WriteAllText(path, "0.5 key Enter tap\n0.6 wait-scene MenuScene\n0.7 wait-text 30 / 30\n" + body + "\n30 quit\n");
        var (code, output) = ProgramRun.Run(["--headless", "--script", path, "--data-dir", Data, "--seconds", "40"], withDisplay: false);
        Assert.True(code == 0, output);
        // Every page on the way shows its texts without a complaint of the lookup (a skill's description once
        // logged one for each of its texts).
        Assert.DoesNotContain("ERROR", output);
        return ProgramRun.Dumps(output).Select(ProgramRun.Texts).ToList();
    }

    /// <summary>The header's money and diamonds: the two numbers before its stamina.</summary>
    private static (string money, string diamonds) Header(List<string> texts)
    {
        int at = texts.LastIndexOf("30 / 30");
        return (texts[at - 2], texts[at - 1]);
    }

    [Fact]
    public void Upgrades_a_recharge_and_a_sandbox_pack_purchase_are_kept_across_restarts_and_a_failed_purchase_grants_nothing()
    {
        // A new account: 1000 money, 50 diamonds, 5 scrap plates and 2 circuit boards.
        var first = Run("""
            1.0 tap-text Characters
            1.2 tap-text Upgrade
            1.4 wait-page CHAR_UPGRADE
            1.6 tap-text Upgrade
            1.8 dump
            2.0 key Escape tap
            2.4 tap-text Items
            2.6 wait-page ITEM_LIST
            2.8 tap-text 3 / 3
            3.0 wait-page ITEM_DETAIL
            3.2 tap-text Upgrade
            3.4 dump
            """);
        Assert.Contains("LV.2", first[0]);
        Assert.Equal(("700", "50"), Header(first[0]));
        Assert.Contains("Lv.2", first[1]);
        Assert.Equal(("500", "50"), Header(first[1]));

        // A battle spends one energy of each equipped item (the stage entry is not in the menu yet).
        using (var store = SqlitePreferenceStore.Open(Data))
        {
            store.SetInt("ITEM_1_POWER", 2);
            store.SetInt("ITEM_2_POWER", 2);
            store.Save();
        }

        var second = Run("""
            1.0 tap-text Characters
            1.2 tap-text Items
            1.4 wait-page ITEM_LIST
            1.6 tap-text 2 / 3
            1.8 wait-page ITEM_DETAIL
            2.0 tap-text Recharge
            2.2 wait-text Confirm
            2.4 tap-text Confirm
            2.8 dump
            3.0 key Escape tap
            3.4 key Escape tap
            3.8 tap-text Shop
            4.0 tap-text Trade
            4.2 wait-page SHOP_TRADE
            4.4 tap-text 60 Diamonds
            4.6 wait-text Confirm purchase
            4.8 tap-text OK
            5.0 wait-text Test purchase (sandbox store)
            5.2 tap-text Fail
            5.4 wait-text The purchase could not be completed.
            5.5 dump
            5.6 tap-text OK
            5.8 tap-text 60 Diamonds
            6.0 wait-text Confirm purchase
            6.2 tap-text OK
            6.4 wait-text Test purchase (sandbox store)
            6.6 tap-text Complete
            6.8 wait-text Purchase complete
            7.0 dump
            """);
        Assert.Contains("10:00", second[0]);
        Assert.Equal(("400", "50"), Header(second[0]));
        // A failed purchase changes nothing; a completed one grants the pack's 60 diamonds, and only them.
        Assert.Contains("The purchase could not be completed.", second[1]);
        Assert.Equal(("400", "50"), Header(second[1]));
        Assert.Contains("You received 60 diamonds.", second[2]);
        Assert.Equal(("400", "110"), Header(second[2]));

        var third = Run("""
            1.0 tap-text Characters
            1.2 dump
            1.4 tap-text Items
            1.6 wait-page ITEM_LIST
            1.8 dump
            """);
        Assert.Contains("LEVEL 2", third[0]);
        Assert.Contains("120", third[0]);
        Assert.Equal(("400", "110"), Header(third[0]));
        Assert.Contains("2 / 3", third[1]);
        Assert.Contains(third[1], t => t.Length == 5 && t[2] == ':');
    }
}
