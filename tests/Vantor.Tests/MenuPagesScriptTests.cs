using System.Text.Json;

namespace Vantor.Tests;

/// <summary>Claiming a mail, drawing from a machine, the volumes and the language through the real menu, and what
/// the next start shows of them.</summary>
public class MenuPagesScriptTests
{
    // The draw's prize is random, and one in fifty is diamonds, which would change the balance: the seed fixes
    // it to an item.
    private const string DrawSeed = "7";

    private static (int exitCode, string output) Run(string dataDir, string script)
    {
        var path = Path.Combine(dataDir, "flow.txt");
        File.WriteAllText(path, script);
        return ProgramRun.Run(["--headless", "--seed", DrawSeed, "--script", path, "--data-dir", Path.Combine(dataDir, "data")], withDisplay: false);
    }

    private static List<List<string>> Texts(string output) =>
        ProgramRun.Dumps(output).Select(ProgramRun.Texts).ToList();

    [Fact]
    public void A_claim_a_draw_the_volumes_and_the_language_are_kept_for_the_next_start()
    {
        using var dir = new TempDir();
        var (code, output) = Run(dir.Path, """
            0.5 key Enter tap
            0.6 wait-scene MenuScene
            1.0 page MAIL
            1.1 wait-page MAIL
            1.3 tap 1633 340
            1.6 dump
            1.8 key Escape tap
            2.2 tap-text Gacha
            2.4 wait-text Draw once
            2.5 tap-text 100
            2.7 wait-page GACHA_MAIN
            2.9 tap-text START
            4.0 tap-text Skip
            4.3 wait-page GACHA_RESULT
            4.8 dump
            5.0 tap-text Close
            5.5 tap-text Other
            5.8 tap-text Settings
            6.0 wait-page SETTING
            6.2 tap 945 380
            6.4 tap 1195 510
            6.6 tap-text English
            6.9 tap-text 日本語
            7.5 quit
            """);
        Assert.True(code == 0, output);
        var first = Texts(output);
        Assert.Equal(2, first.Count);
        // The welcome mail's 100 diamonds over the starting 50, then one draw at 100.
        Assert.DoesNotContain("Diamonds ×100", first[0]);
        Assert.True(first[0][^2] == "150", output);
        Assert.Contains("Your Prizes", first[1]);
        Assert.True(first[1][^2] == "50", output);

        (code, output) = Run(dir.Path, """
            0.5 key Enter tap
            0.6 wait-scene MenuScene
            1.0 page MAIL
            1.1 wait-page MAIL
            1.3 dump
            1.5 key Escape tap
            1.9 page SETTING
            2.0 wait-page SETTING
            2.2 dump
            2.5 quit
            """);
        Assert.True(code == 0, output);
        string firstOutput = output;
        var next = Texts(output);
        Assert.Contains("メールボックス", next[0]);
        Assert.DoesNotContain("ダイヤ ×100", next[0]);
        Assert.Contains("期限切れ", next[0]);
        // Both runs' output on a failure: what the first stored is what the second shows.
        Assert.True(next[0][^2] == "50", $"first run:\n{firstOutput}\nnext run:\n{output}");
        Assert.Equal(["設定", "25%", "BGM", "75%", "効果音", "言語", "日本語"], next[1].Take(7));
    }
}
