/*
 * Tests the desktop side of the platform layer: how the data folder is picked and created, what
 * the device reports and passes to the system's launcher, and how the installed services are
 * reached through the engine. xUnit builds a new instance of a test class for each case, so the
 * TempFolder a class holds in a field is fresh per case and Dispose removes it afterwards. The
 * device tests replace the process start with a list, so a case can look at what would have been
 * launched. Log output is checked through a capture opened before the call under test.
 */
using System.Diagnostics;
using System.Globalization;
using Vantor.Platform;

namespace Vantor.Platform.Tests.Services;

public class DataFolderTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        _dir.Dispose();
    }

    // Paths are relative to the temporary folder; null stays null.
    [Theory]
    [InlineData("cmd", "env", "root", "cmd", "--data-dir")]
    [InlineData("cmd", null, "root", "cmd", "--data-dir")]
    [InlineData(null, "env", "root", "env", "VANTOR_DATA")]
    [InlineData(null, "", "root", "root/Vantor", "the per-user application data folder")]
    [InlineData(null, "   ", "root", "root/Vantor", "the per-user application data folder")]
    [InlineData(null, null, "root", "root/Vantor", "the per-user application data folder")]
    [InlineData("nested/deeper/cmd", null, null, "nested/deeper/cmd", "--data-dir")]
    public void The_folder_is_chosen_in_order_and_created(string? cmd, string? env, string? root, string expected, string source)
    {
        // Puts a plain name under the temporary folder but hands a blank one on unchanged.
        // Otherwise the "   " row would turn into a real path and no longer show that a blank
        // environment value counts as not set.
        string? In(string? p) => p == null ? null : p.Trim().Length == 0 ? p : _dir.File(p);
        // "Vantor" is appended just to the per-user root: root gives root/Vantor, while cmd and
        // env values are taken as they are.
        var (path, from) = DataFolder.Choose(In(cmd), In(env), In(root));
        Assert.Equal(_dir.File(expected), path);
        Assert.Equal(source, from);

        // Resolve has to agree with Choose and also create the folder; the nested/deeper/cmd row
        // needs its parents to exist as well.
        Assert.Equal(path, DataFolder.Resolve(In(cmd), In(env), In(root)));
        Assert.True(Directory.Exists(path));
        // Whatever Resolve may write to try the folder out has to be gone again when it returns.
        Assert.Empty(Directory.GetFileSystemEntries(path));
    }

    [Fact]
    public void A_relative_value_is_taken_from_the_current_folder()
    {
        // Calls Choose rather than Resolve, because Resolve would create a real some-data folder
        // in the working directory.
        var (path, _) = DataFolder.Choose("some-data", null, null);
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "some-data"), path);
    }

    /// <summary>
    /// The rows are static while the temporary folder belongs to the test instance, so a row
    /// carries a function that prepares the folder and returns the three inputs. An empty
    /// command-line value is an error even with env and root given, whereas an empty environment
    /// value falls through to the next choice.
    /// </summary>
    public static TheoryData<string, Func<TempFolder, (string? cmd, string? env, string? root)>, string> Unusable => new()
    {
        { "a file is there", d => { File.WriteAllText(d.File("taken"), "x"); return (d.File("taken"), null, null); }, "a file is there" },
        { "a file is there (from the environment)", d => { File.WriteAllText(d.File("taken"), "x"); return (null, d.File("taken"), null); }, "VANTOR_DATA" },
        { "a file is in the path", d => { File.WriteAllText(d.File("taken"), "x"); return (d.File("taken/sub"), null, null); }, "cannot be used" },
        { "empty command-line value", _ => ("", "env", "root"), "empty" },
        { "no per-user folder", _ => (null, null, ""), "--data-dir" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_folder_that_cannot_be_used_is_a_clear_error(string name, Func<TempFolder, (string? cmd, string? env, string? root)> setUp, string inMessage)
    {
        // The name just labels the row in the test results; the discard counts as a use, which
        // xUnit's analyzer expects of a theory parameter.
        _ = name;
        var (cmd, env, root) = setUp(_dir);
        var e = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(cmd, env, root));
        // Matches a fragment, so the wording can change as long as it still names the cause or the
        // setting concerned, such as VANTOR_DATA.
        Assert.Contains(inMessage, e.Message);
    }
}

public class DesktopDeviceTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly DesktopDevice _device;
    private readonly List<ProcessStartInfo> _started = new();

    public DesktopDeviceTests()
    {
        // Stands in for the real process start: a launch becomes an entry in _started. The network
        // state is fixed too, so Facts_of_this_machine does not depend on the machine's
        // connection.
        _device = new DesktopDevice(_dir.Path, () => Reachability.ViaLocalArea) { StartProcess = _started.Add };
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        _dir.Dispose();
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("steam://run/1")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("example.com")]
    [InlineData("")]
    public void Only_web_addresses_are_opened(string url)
    {
        using var capture = Log.Capture();
        _device.OpenUrl(url);
        // A refusal is one logged error with no exception and no launch. The rows include a bare
        // host, a local path and "--help", which a launcher could read as an option.
        Assert.Empty(_started);
        var error = Assert.Single(capture.Errors);
        Assert.StartsWith("[Device] OpenUrl: refused", error);
    }

    [Theory]
    [InlineData("https://example.com/store?id=1&lang=en", "https://example.com/store?id=1&lang=en")]
    [InlineData("http://example.com/a b;$(reboot)`x`", "http://example.com/a%20b;$(reboot)%60x%60")]
    public void A_web_address_goes_to_the_launcher_as_one_argument(string url, string passed)
    {
        using var capture = Log.Capture();
        _device.OpenUrl(url);
        var psi = Assert.Single(_started);
        Assert.False(psi.UseShellExecute);
        // Takes the last argument because launchers on other systems may need some before it. In
        // the second row the space becomes %20 and the backticks %60, while ";$(reboot)" stays as
        // it is, inside the same single argument.
        Assert.Equal(passed, psi.ArgumentList[^1]);
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("xdg-open", psi.FileName);
            Assert.Single(psi.ArgumentList);
        }
        Assert.Empty(capture.Errors);
    }

    [Fact]
    public void A_missing_launcher_is_logged_not_thrown()
    {
        // Process.Start throws this exception type when the executable does not exist.
        _device.StartProcess = _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
        using var capture = Log.Capture();
        _device.OpenUrl("https://example.com");
        Assert.StartsWith("[Device] OpenUrl: could not start", Assert.Single(capture.Errors));
    }

    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("en-GB", "English")]
    [InlineData("ja-JP", "Japanese")]
    [InlineData("ko-KR", "Korean")]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh-SG", "ChineseSimplified")]
    [InlineData("zh-Hans", "ChineseSimplified")]
    [InlineData("zh-Hans-HK", "ChineseSimplified")]
    [InlineData("zh-TW", "ChineseTraditional")]
    [InlineData("zh-HK", "ChineseTraditional")]
    [InlineData("zh-MO", "ChineseTraditional")]
    [InlineData("zh-Hant", "ChineseTraditional")]
    [InlineData("zh", "Chinese")]
    [InlineData("fr-FR", "French")]
    [InlineData("de-AT", "German")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("nb-NO", "Norwegian")]
    [InlineData("sr-Latn-RS", "SerboCroatian")]
    [InlineData("hr-HR", "SerboCroatian")]
    [InlineData("sw-KE", "Unknown")]
    [InlineData("", "Unknown")]
    public void The_system_language_maps_to_an_english_name(string culture, string expected)
    {
        // For Chinese a script in the name outranks the region: zh-HK is traditional, but
        // zh-Hans-HK is simplified. Without script or region the result is plain "Chinese".
        // Croatian and Serbian share one name.
        Assert.Equal(expected, DesktopDevice.LanguageName(CultureInfo.GetCultureInfo(culture)));
    }

    [Fact]
    public void The_screen_defaults_to_full_hd_with_a_full_safe_area_until_the_window_says_otherwise()
    {
        Assert.Equal((1920, 1080), (_device.ScreenWidth, _device.ScreenHeight));
        Assert.Equal(new SafeArea(0, 0, 1920, 1080), _device.SafeArea);

        // Without a safe area argument the area follows the new size in full, instead of keeping
        // the old 1920 by 1080.
        _device.SetScreen(1280, 720);
        Assert.Equal(new SafeArea(0, 0, 1280, 720), _device.SafeArea);
        _device.SetScreen(2400, 1080, new SafeArea(80, 0, 2240, 1080));
        Assert.Equal(new SafeArea(80, 0, 2240, 1080), _device.SafeArea);

        using var capture = Log.Capture();
        // A zero width is turned down with a warning, and the 2400 set before stays in force.
        _device.SetScreen(0, 720);
        Assert.Equal(2400, _device.ScreenWidth);
        Assert.Single(capture.Warnings);
    }

    [Fact]
    public void Facts_of_this_machine()
    {
        Assert.Equal(_dir.Path, _device.DataPath);
        Assert.Equal(OperatingSystem.IsWindows() ? "Window" : OperatingSystem.IsMacOS() ? "Mac" : "Linux", _device.Platform);
        Assert.Equal(Environment.MachineName, _device.DeviceName);
        Assert.False(string.IsNullOrWhiteSpace(_device.DeviceModel));
        Assert.Equal(Reachability.ViaLocalArea, _device.Reachability);
        // The build puts "+<commit>" after the version when it knows the commit; the app never shows it.
        Assert.DoesNotContain("+", DesktopDevice.VersionOf(typeof(DesktopDeviceTests).Assembly));
        // The pattern has no end anchor, so a suffix after the three numbers is accepted.
        Assert.Matches(@"^\d+\.\d+\.\d+", DesktopDevice.VersionOf(typeof(DesktopDeviceTests).Assembly));
        Assert.Equal("0.0.0", DesktopDevice.VersionOf(null));
    }

    [Fact]
    public void Quit_asks_the_current_engine_to_stop()
    {
        var engine = new Engine();
        // The device was not given this engine, so Quit has to find it as the current one.
        // Shutdown sits in the finally block so that a failed assertion does not leave the engine
        // running for later tests.
        try
        {
            _device.Quit();
            Assert.True(engine.QuitRequested);
        }
        finally { engine.Shutdown(); }
    }
}

public class PlatformServicesTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        _dir.Dispose();
    }

    [Fact]
    public void Installing_registers_the_services_and_the_loop_commits_the_store()
    {
        var engine = new Engine();
        var services = PlatformServices.InstallDesktop(engine, _dir.Path);
        Assert.Same(services.Preferences, engine.Services.Get<IPreferenceStore>());
        Assert.Same(services.Http, engine.Services.Get<IHttp>());
        Assert.Same(services.Device, engine.Services.Get<IDevice>());
        // The device is registered under its interface and its concrete type, and both must lead
        // to the same object.
        Assert.Same(services.Device, engine.Services.Get<DesktopDevice>());
        Assert.Same(services.Preferences, Prefs.Store);

        Prefs.SetString("LANG", "KR");
        // One frame has to be enough to commit the write made before it.
        engine.Frame(1f / 60f);
        Assert.False(services.Preferences.HasUncommittedWrites);
        // Written after the last frame, so it can reach the disk through Shutdown alone.
        Prefs.SetInt("late", 5);
        engine.Shutdown();

        // A second store on the same folder reads what was saved, so values held just in the first
        // store's memory would not pass.
        using var again = SqlitePreferenceStore.Open(_dir.Path);
        Assert.Equal("KR", again.GetString("LANG"));
        Assert.Equal(5, again.GetInt("late"));
    }
}
