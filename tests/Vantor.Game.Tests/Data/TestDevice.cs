using Vantor.Platform;

namespace Vantor.Game.Tests.Data;

/// <summary>Device facts a test chooses: the data folder, the system language and the installed version; it
/// remembers what it was asked to open and quits.</summary>
public sealed class TestDevice(string dataPath = "", string systemLanguage = "English") : IDevice
{
    public string DataPath => dataPath;
    public string AppVersion { get; set; } = "1.2.3";
    public string Platform => "Linux";
    public string SystemLanguage => systemLanguage;
    public string DeviceModel => "Model X";
    public string DeviceName => "desk-1";
    public int ScreenWidth => 1920;
    public int ScreenHeight => 1080;
    public SafeArea SafeArea => new(0, 0, 1920, 1080);
    public Reachability Reachability => Reachability.ViaLocalArea;
    /// <summary>Addresses the game opened, in order.</summary>
    public readonly List<string> Opened = new();
    public int Quits;
    public void OpenUrl(string url) => Opened.Add(url);
    public void Quit() => Quits++;
}
