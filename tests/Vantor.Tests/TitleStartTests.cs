using Vantor.Platform;

namespace Vantor.Tests;

public class TitleStartTests
{
    [Fact]
    public void Start_on_the_title_opens_the_menu_headless()
    {
        var dir = Directory.CreateTempSubdirectory("vantor-title-");
        try
        {
            var script = Path.Combine(dir.FullName, "start.txt");
            File.WriteAllText(script, "0.5 key Enter tap\n");
            using var log = Log.Capture();
            Assert.Equal(0, Program.Main(["--headless", "--seconds", "3", "--script", script, "--data-dir", Path.Combine(dir.FullName, "data")]));
            Assert.Contains("[Title] Start: opening the menu.", log.Texts);
            Assert.DoesNotContain(log.Texts, t => t.StartsWith("[Exception]"));
        }
        finally { dir.Delete(recursive: true); }
    }
}
