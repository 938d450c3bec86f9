using Vantor.Platform;

namespace Vantor.Game.Tests.Data;

/// <summary>Device facts a test chooses: the data folder and the system language; the rest fixed.</summary>
public sealed class TestDevice(string dataPath = "", string systemLanguage = "English") : IDevice
{
    public string DataPath => dataPath;
    public string AppVersion => "1.2.3";
    public string Platform => "Linux";
    public string SystemLanguage => systemLanguage;
    public string DeviceModel => "Model X";
    public string DeviceName => "desk-1";
    public int ScreenWidth => 1920;
    public int ScreenHeight => 1080;
    public SafeArea SafeArea => new(0, 0, 1920, 1080);
    public Reachability Reachability => Reachability.ViaLocalArea;
    public void OpenUrl(string url) { }
    public void Quit() { }
}
