/*
 * Checks what the crash report controller leaves on disk, using a fresh temporary data folder for
 * each test. A test creates the controller, logs lines or steps frames, then compares the files in
 * the report folder with the controller's ReportPath. The controller has to exist before a line is
 * logged, because it collects lines only while it is alive.
 */
using Vantor.Platform;

namespace Vantor.Game.Tests.Services;

public class CrashReportTests : PlatformTest
{
    private CrashReportController Create()
    {
        var crash = new Node("CrashReportController").AddComponent<CrashReportController>();
        // One frame passes here so the engine has taken up the new component before a test logs
        // anything.
        Step();
        return crash;
    }

    /// <summary>
    /// A missing folder counts as no reports; without the check GetFiles would throw in the tests
    /// that expect nothing to be written.
    /// </summary>
    private string[] Reports() =>
        Directory.Exists(Path.Combine(DataFolder, CrashReportController.Folder)) ? Directory.GetFiles(Path.Combine(DataFolder, CrashReportController.Folder)) : [];

    [Fact]
    public void Error_lines_of_one_run_go_to_one_file_in_the_data_folder_and_other_lines_do_not()
    {
        Prefs.SetString(Constant.PrefKeys.Username, "secret-player");
        var crash = Create();
        Assert.Null(crash.ReportPath);

        Log.Info("[Test] fine");
        Log.Error("[Test] first fault");
        Log.Error("[Test] second fault");

        var report = Assert.Single(Reports());
        Assert.Equal(report, crash.ReportPath);
        var text = File.ReadAllText(report);
        Assert.StartsWith("Vantor 1.2.3 on Linux (Model X)", text);
        Assert.Contains("[Test] first fault", text);
        Assert.Contains("[Test] second fault", text);
        Assert.DoesNotContain("[Test] fine", text);
        Assert.DoesNotContain("secret-player", text);
    }

    [Fact]
    public void The_crash_trigger_raises_an_error_every_frame_into_the_report()
    {
        var crash = Create();

        crash.OnCrash();
        Step(3);

        var text = File.ReadAllText(crash.ReportPath!);
        // One line per stepped frame: three frames after OnCrash give three matches.
        Assert.Equal(3, text.Split('\n').Count(l => l.Contains("[CrashReportController] Test crash.")));
    }

    [Fact]
    public void A_report_that_cannot_be_written_is_said_once_and_the_game_goes_on()
    {
        // With a file in the folder's place both errors fail to be written, yet only the first may
        // warn.
        Block(CrashReportController.Folder);
        var crash = Create();

        Log.Error("[Test] one");
        Log.Error("[Test] two");
        Step();

        Assert.Null(crash.ReportPath);
        Assert.Single(Logs.Warnings, w => w.StartsWith("[CrashReportController] cannot write"));
    }

    [Fact]
    public void A_destroyed_controller_stops_writing()
    {
        var crash = Create();
        Node.Destroy(crash.Node);
        Step();

        Log.Error("[Test] after");

        Assert.Empty(Reports());
    }
}
