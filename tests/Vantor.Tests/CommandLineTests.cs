/*
 * Runs Program.Main inside the test process with each option list and compares its return value: 0
 * for options it accepts, 1 for those it refuses.
 */
namespace Vantor.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData(0, "--headless", "--frames", "5")]
    [InlineData(0, "--headless", "--seconds", "0.5")]
    [InlineData(0, "--help")]
    [InlineData(1, "--headless", "--frames", "-3")]
    [InlineData(1, "--headless", "--frames", "many")]
    [InlineData(1, "--headless", "--seconds", "NaN")]
    [InlineData(1, "--headless", "--no-such-option")]
    public void Exit_code_follows_the_options(int expected, params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("vantor-cli-");
        try
        {
            // The --help case goes in alone; the others get the temporary folder as their data
            // folder.
            var withData = args.Contains("--help") ? args : [.. args, "--data-dir", dir.FullName];
            Assert.Equal(expected, Program.Main(withData));
        }
        finally { dir.Delete(recursive: true); }
    }
}
