namespace Vantor.Platform;

public enum Reachability { NotReachable, ViaCarrier, ViaLocalArea }

public readonly record struct SafeArea(float X, float Y, float Width, float Height);

/// <summary>Files and device facts.</summary>
public interface IDevice
{
    /// <summary>Persistent per-user data folder (preference store, bundle cache, screenshots, logs).</summary>
    string DataPath { get; }
    string AppVersion { get; }
    /// <summary>Platform folder name of the content: "Linux", "Window", "Mac".</summary>
    string Platform { get; }
    /// <summary>The system's language as an English name ("English", "Japanese", "Korean", "ChineseSimplified" …).</summary>
    string SystemLanguage { get; }
    string DeviceModel { get; }
    string DeviceName { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    SafeArea SafeArea { get; }
    Reachability Reachability { get; }
    void OpenUrl(string url);
    void Quit();
}
