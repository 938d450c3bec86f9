using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Reflection;

namespace Vantor.Platform;

/// <summary>Files and device facts on a desktop machine.</summary>
public sealed class DesktopDevice : IDevice
{
    public const int DefaultScreenWidth = 1920;
    public const int DefaultScreenHeight = 1080;
    private static readonly TimeSpan ReachabilityRefresh = TimeSpan.FromSeconds(5);

    private readonly Func<Reachability> _probe;
    private readonly object _reachLock = new();
    private Reachability _reachability;
    private long _reachCheckedAt;
    private bool _reachRefreshing;

    /// <summary>Starts the launcher for <see cref="OpenUrl"/>; tests replace it to see what would run.</summary>
    internal Action<ProcessStartInfo> StartProcess { get; set; } = psi => Process.Start(psi)?.Dispose();

    public DesktopDevice(string dataPath) : this(dataPath, ProbeReachability) { }

    internal DesktopDevice(string dataPath, Func<Reachability> reachabilityProbe)
    {
        DataPath = dataPath ?? throw new ArgumentNullException(nameof(dataPath));
        _probe = reachabilityProbe;
        AppVersion = VersionOf(Assembly.GetEntryAssembly());
        Platform = CurrentPlatform();
        SystemLanguage = LanguageName(CultureInfo.CurrentUICulture);
        DeviceModel = ReadDeviceModel();
        DeviceName = Environment.MachineName;
        // The first answer is taken at start-up, outside any frame.
        _reachability = SafeProbe();
        _reachCheckedAt = Environment.TickCount64;
    }

    public string DataPath { get; }
    public string AppVersion { get; }
    public string Platform { get; }
    public string SystemLanguage { get; }
    public string DeviceModel { get; }
    public string DeviceName { get; }
    public int ScreenWidth { get; private set; } = DefaultScreenWidth;
    public int ScreenHeight { get; private set; } = DefaultScreenHeight;
    public SafeArea SafeArea { get; private set; } = new(0, 0, DefaultScreenWidth, DefaultScreenHeight);

    /// <summary>Set by the window back end when the window opens or changes size. Without a safe area the whole screen is safe.</summary>
    public void SetScreen(int width, int height, SafeArea? safeArea = null)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Warning($"[Device] SetScreen: {width}x{height} is not a screen size; it is ignored.");
            return;
        }
        ScreenWidth = width;
        ScreenHeight = height;
        SafeArea = safeArea ?? new SafeArea(0, 0, width, height);
    }

    /// <summary>The last known answer; a stale one is refreshed in the background, so reading never blocks a frame.</summary>
    public Reachability Reachability
    {
        get
        {
            lock (_reachLock)
            {
                if (!_reachRefreshing && Environment.TickCount64 - _reachCheckedAt >= ReachabilityRefresh.TotalMilliseconds)
                {
                    _reachRefreshing = true;
                    ThreadPool.UnsafeQueueUserWorkItem(_ =>
                    {
                        var r = SafeProbe();
                        lock (_reachLock)
                        {
                            _reachability = r;
                            _reachCheckedAt = Environment.TickCount64;
                            _reachRefreshing = false;
                        }
                    }, null);
                }
                return _reachability;
            }
        }
    }

    public void OpenUrl(string url)
    {
        if (!IsWebAddress(url))
        {
            Log.Error($"[Device] OpenUrl: refused '{url}': only http and https addresses are opened.");
            return;
        }
        var psi = LauncherFor(url);
        try { StartProcess(psi); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"[Device] OpenUrl: could not start {psi.FileName} for {url}: {e.Message}");
        }
    }

    public void Quit()
    {
        if (Engine.HasCurrent) Engine.Current.QuitRequested = true;
        else Log.Warning("[Device] Quit: there is no engine to stop.");
    }

    // ---- facts ----

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    /// <summary>The system's browser launcher, with the address as one argument (never through a shell).</summary>
    internal static ProcessStartInfo LauncherFor(string url)
    {
        // The normalised form has no blanks or control characters left in it.
        string address = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsoluteUri : url;
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows())
        {
            // Not through cmd's "start": its parser treats characters such as '&' in an address as commands.
            psi = new ProcessStartInfo("rundll32.exe");
            psi.ArgumentList.Add("url.dll,FileProtocolHandler");
            psi.ArgumentList.Add(address);
        }
        else
        {
            psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
            psi.ArgumentList.Add(address);
        }
        psi.UseShellExecute = false;
        psi.CreateNoWindow = true;
        return psi;
    }

    public static string CurrentPlatform() =>
        OperatingSystem.IsWindows() ? "Window" : OperatingSystem.IsMacOS() ? "Mac" : "Linux";

    /// <summary>The informational version of the assembly without a "+commit" suffix.</summary>
    public static string VersionOf(Assembly? assembly)
    {
        var info = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(info))
        {
            int plus = info.IndexOf('+');
            return (plus >= 0 ? info[..plus] : info).Trim();
        }
        var v = assembly?.GetName().Version;
        return v == null ? "0.0.0" : $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}";
    }

    private static string ReadDeviceModel()
    {
        const string dmi = "/sys/devices/virtual/dmi/id/product_name";
        try
        {
            if (OperatingSystem.IsLinux() && File.Exists(dmi))
            {
                var name = File.ReadAllText(dmi).Trim();
                if (name.Length > 0) return name;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return "Desktop";
    }

    private Reachability SafeProbe()
    {
        try { return _probe(); }
        catch (Exception e) when (e is NetworkInformationException or IOException or PlatformNotSupportedException)
        {
            return Reachability.NotReachable;
        }
    }

    /// <summary>Any interface that is up other than loopback counts as a local-area connection.</summary>
    private static Reachability ProbeReachability()
    {
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (nic.OperationalStatus != OperationalStatus.Up) continue;
            if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
            return Reachability.ViaLocalArea;
        }
        return Reachability.NotReachable;
    }

    // ---- languages ----

    private static readonly Dictionary<string, string> s_languages = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian", ["bg"] = "Bulgarian",
        ["ca"] = "Catalan", ["cs"] = "Czech", ["da"] = "Danish", ["nl"] = "Dutch", ["en"] = "English",
        ["et"] = "Estonian", ["fo"] = "Faroese", ["fi"] = "Finnish", ["fr"] = "French", ["de"] = "German",
        ["el"] = "Greek", ["he"] = "Hebrew", ["hu"] = "Hungarian", ["is"] = "Icelandic", ["id"] = "Indonesian",
        ["it"] = "Italian", ["ja"] = "Japanese", ["ko"] = "Korean", ["lv"] = "Latvian", ["lt"] = "Lithuanian",
        ["nb"] = "Norwegian", ["nn"] = "Norwegian", ["no"] = "Norwegian", ["pl"] = "Polish", ["pt"] = "Portuguese",
        ["ro"] = "Romanian", ["ru"] = "Russian", ["sr"] = "SerboCroatian", ["hr"] = "SerboCroatian",
        ["bs"] = "SerboCroatian", ["sk"] = "Slovak", ["sl"] = "Slovenian", ["es"] = "Spanish", ["sv"] = "Swedish",
        ["th"] = "Thai", ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["vi"] = "Vietnamese", ["hi"] = "Hindi",
    };

    /// <summary>
    /// The culture's language as an English name. Chinese is told apart by script (or, without one, by region):
    /// "ChineseSimplified", "ChineseTraditional", or plain "Chinese" when neither says. Unknown languages and the
    /// invariant culture give "Unknown".
    /// </summary>
    public static string LanguageName(CultureInfo culture)
    {
        var parts = culture.Name.Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return "Unknown";
        var language = parts[0];
        if (language.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            foreach (var p in parts.Skip(1))
            {
                if (p.Equals("Hans", StringComparison.OrdinalIgnoreCase)) return "ChineseSimplified";
                if (p.Equals("Hant", StringComparison.OrdinalIgnoreCase)) return "ChineseTraditional";
            }
            foreach (var p in parts.Skip(1))
            {
                if (p.ToUpperInvariant() is "CN" or "SG") return "ChineseSimplified";
                if (p.ToUpperInvariant() is "TW" or "HK" or "MO") return "ChineseTraditional";
            }
            return "Chinese";
        }
        return s_languages.TryGetValue(language, out var name) ? name : "Unknown";
    }
}
