using Vantor.Platform;
using Keys = Vantor.Game.Constant.PrefKeys;

namespace Vantor.Tests;

/// <summary>A test purchase through the menu's real dialog, in runs of the program of their own.</summary>
public class SandboxStoreTests() : FolderTest("vantor-store-")
{
    private string Run(string name, string script, params string[] more)
    {
        var file = Path.Combine(Dir, name + ".txt");
        File.WriteAllText(file, script);
        var (exitCode, output) = ProgramRun.Run(["--headless", "--script", file, "--data-dir", Data, .. more], withDisplay: false);
        Assert.True(exitCode == 0, output);
        return output;
    }

    private int Diamonds()
    {
        using var store = SqlitePreferenceStore.Open(Data);
        return store.GetInt(Keys.Diamond);
    }

    [Fact]
    public void A_test_purchase_paid_while_the_server_is_away_is_granted_at_the_next_start_and_only_then()
    {
        // No server answers this run (there is no start without one, so the purchase is made on the title): the
        // purchase completes in the store, and the game cannot grant it before the run ends.
        var first = Run("buy", """
            0.8 purchase com.morvane.vantor.diamond60
            0.9 wait-text Test purchase (sandbox store)
            1.0 tap-text Complete
            1.5 quit
            """, "--server", "http://127.0.0.1:9");
        Assert.Contains("test transaction sandbox-1 completed; no money moved.", first);
        Assert.Equal(0, Diamonds());
        using (var store = SqlitePreferenceStore.Open(Data))
            Assert.Contains("\"transactionId\":\"sandbox-1\"", store.GetString(Keys.PurchaseLedger));

        // The next start, with the server back, grants it without any purchase; the login that start makes
        // opens the account with its 50 starter diamonds.
        var second = Run("start", """
            0.5 key Enter tap
            0.6 wait-scene MenuScene
            0.7 wait-text 110
            0.8 quit
            """);
        Assert.Contains("[CurrencyPurchases] Grant: sandbox-1 (com.morvane.vantor.diamond60) granted.", second);
        Assert.Equal(50 + 60, Diamonds());

        Run("again", """
            0.5 key Enter tap
            0.6 wait-scene MenuScene
            1.5 quit
            """);
        Assert.Equal(50 + 60, Diamonds());
    }
}
