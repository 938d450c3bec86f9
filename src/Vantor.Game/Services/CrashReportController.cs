using System.Globalization;
using Vantor.Platform;

namespace Vantor.Game;

/// <summary>
/// The desktop's crash reports: every error line of the log and any unhandled exception go to one file per run,
/// "CrashReports/crash_{start time}_{process}.log" in the data folder, made at the first error. The file holds
/// the app version, the platform and the errors; never the player's settings. A report that cannot be written is
/// said once and the game goes on. <see cref="OnCrash"/> is the diagnostic trigger: from then on every frame
/// raises a test error.
/// </summary>
public sealed class CrashReportController : SingleInstance<CrashReportController>
{
    public const string Folder = "CrashReports";

    public static CrashReportController? instance => Instance;

    public bool isCrashed;

    private IDisposable? _sink;
    private ReportFile? _file;
    private DateTime _started;
    private UnhandledExceptionEventHandler? _unhandled;
    private IDevice? _device;
    private readonly object _lock = new();

    /// <summary>The report of this run; null until the first error.</summary>
    public string? ReportPath => _file is { Written: true } f ? f.Path : null;

    protected override void OnCreateInstance()
    {
        _started = DateTime.Now;
        // Taken now: an unhandled exception may arrive on a thread that has no engine.
        _device = Engine.Current.Services.Get<IDevice>();
        _sink = Log.AddSink(line => { if (line.Level == LogLevel.Error) Write(line.Text); });
        _unhandled = (_, e) => Write($"[Unhandled] {e.ExceptionObject}");
        AppDomain.CurrentDomain.UnhandledException += _unhandled;
    }

    protected override void OnDestroyInstance()
    {
        _sink?.Dispose();
        _sink = null;
        if (_unhandled != null) AppDomain.CurrentDomain.UnhandledException -= _unhandled;
        _unhandled = null;
    }

    /// <summary>Bound to a diagnostic control: the game starts raising an error every frame.</summary>
    public void OnCrash()
    {
        isCrashed = true;
        Log.Info("[CrashReportController] OnCrash: a test crash is raised every frame from now on.");
    }

    protected override void OnUpdate()
    {
        if (isCrashed) throw new InvalidOperationException("[CrashReportController] Test crash.");
    }

    private void Write(string text)
    {
        lock (_lock)
        {
            var file = _file ??= Open();
            if (file == null) return;
            var stamp = DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
            string header = file.Written ? "" : Header();
            file.Append(header + $"{stamp} {text}\n");
        }
    }

    private ReportFile? Open()
    {
        var device = _device;
        if (string.IsNullOrEmpty(device?.DataPath)) return null;
        string name = $"crash_{_started.ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture)}_{Environment.ProcessId}.log";
        return new ReportFile(Path.Combine(device.DataPath, Folder, name), "CrashReportController");
    }

    private string Header()
    {
        var device = _device;
        return $"Vantor {device?.AppVersion ?? "?"} on {device?.Platform ?? "?"} ({device?.DeviceModel ?? "?"}), " +
               $"started {_started.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}\n";
    }
}
