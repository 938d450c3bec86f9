using System.Collections;
using System.Globalization;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game;

/// <summary>The platform side of the helpers: analytics events, screenshots, sharing, toasts, buttons, files.</summary>
public static partial class Utility
{
    public const string ScreenshotFolder = "Screenshots";

    // ---- analytics ----

    /// <summary>Sends an event with its own parameters followed by the five device parameters ("duration",
    /// "platform", "device", "model", "network"). Dropped, with a log line, until the analytics has started.</summary>
    public static void LogAnalyticsEvent(string eventName, params AnalyticsParameter[] parameters)
    {
        if (ResourceLibrary.instance is not { analyticsReady: true })
        {
            Log.Info($"[Util] LogAnalyticsEvent: analytics is not started; {eventName} is dropped.");
            return;
        }
        Log.Info($"[Util] LogAnalyticsEvent: {eventName}");
        var device = Engine.Current.Services.Get<IDevice>();
        var all = new List<AnalyticsParameter>(parameters.Length + 5);
        all.AddRange(parameters);
        all.Add(new("duration", Time.RealSinceStartup));
        all.Add(new("platform", device?.Platform ?? "unknown"));
        all.Add(new("device", device?.DeviceName ?? "unknown"));
        all.Add(new("model", device?.DeviceModel ?? "unknown"));
        all.Add(new("network", (device?.Reachability ?? Reachability.NotReachable).ToString()));
        GameServices.Analytics.Send(eventName, all);
    }

    // ---- screenshots ----

    /// <summary>The whole window as PNG, read at once: call it while a frame is drawn (empty otherwise).</summary>
    public static byte[] ScreenShot()
    {
        var g = Engine.Current.Services.Get<IGraphics>();
        return g == null ? [] : ScreenCapture.CapturePng(new Rect(0, 0, g.Width, g.Height));
    }

    /// <summary>Reads an area of the window (pixels, origin top-left) at the end of the next frame.</summary>
    public static void ScreenShot(Rect area, Action<byte[]> onComplete) => ScreenCapture.CaptureNextFrame(area, onComplete);

    /// <summary>Where a UI element is on the screen, in window pixels.</summary>
    public static Rect getRect(UiRect element) => element.ScreenRect;

    /// <summary>The file name of a screenshot taken at a local time. The hours run 00–23: on a 12-hour clock
    /// 03:04:05 and 15:04:05 of one day would be one name.</summary>
    public static string ScreenshotName(DateTime local) => local.ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture);

    /// <summary>Writes a PNG under the data folder's "Screenshots" folder, named after the local time when no name
    /// is given; a name already taken gets "_2", "_3" … The path written, or null (logged) when nothing could be.</summary>
    public static string? SaveScreenShot(byte[]? picture, string? filename = null, DateTime? at = null)
    {
        if (picture is not { Length: > 0 }) picture = ScreenShot();
        if (picture.Length == 0)
        {
            Log.Warning("[Utility] SaveScreenShot: there is no picture to save.");
            return null;
        }
        var device = Engine.Current.Services.Get<IDevice>();
        if (string.IsNullOrEmpty(device?.DataPath))
        {
            Log.Warning("[Utility] SaveScreenShot: there is no data folder.");
            return null;
        }
        var folder = Path.Combine(device.DataPath, ScreenshotFolder);
        string name = string.IsNullOrEmpty(filename) ? ScreenshotName(at ?? DateTime.Now) : filename;
        try
        {
            ConfirmPath(folder);
            string path = Path.Combine(folder, name + ".png");
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{name}_{n}.png");
            File.WriteAllBytes(path, picture);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Utility] SaveScreenShot: cannot write into {folder}: {e.Message}");
            return null;
        }
    }

    // ---- sharing and toasts ----

    /// <summary>The desktop's share: the picture stays where it was saved, the message goes to the clipboard where
    /// there is one, and a toast says where both went.</summary>
    public static void ShareImage(string path, string message)
    {
        Log.Info($"[Utility] ShareImage: {path}");
        var clipboard = GameServices.Get<IClipboard>(() => new DesktopClipboard());
        bool copied = !string.IsNullOrEmpty(message) && clipboard.SetText(message);
        ShowToast(Locale.GetString(copied ? "lbl_share_saved_copied" : "lbl_share_saved", path));
    }

    /// <summary>A short message shown near the bottom of the window.</summary>
    public static void ShowToast(string message)
    {
        Log.Info($"[Toast] {message}");
        ToastOverlay.Ensure().Show(message);
    }

    // ---- buttons ----

    public static void SetButtonInteractable(Button? button, bool isInteractable)
    {
        if (button == null)
        {
            Log.Error("[Utility] Set button interactable: button not found.");
            return;
        }
        button.Interactable = isInteractable;
        var group = button.GetComponent<CanvasGroup>();
        if (group != null) group.Alpha = isInteractable ? 1f : Constant.disableButtonAlpha;
    }

    /// <summary>Makes the button unpressable now and pressable again after <paramref name="seconds"/> of game
    /// time (default two animation times, 0.4 s); <paramref name="condition"/>, asked at the end, decides the
    /// final state (default: pressable). A missing button is ignored.</summary>
    public static void WaitToInteractive(Button? button, float seconds = 2 * Constant.animTime, Func<bool>? condition = null)
    {
        if (button == null || !Node.IsAlive(button.Node)) return;
        SetButtonInteractable(button, false);
        button.StartRoutine(Reenable(button, seconds, condition));
    }

    private static IEnumerator Reenable(Button button, float seconds, Func<bool>? condition)
    {
        yield return Wait.Seconds(seconds);
        SetButtonInteractable(button, condition?.Invoke() ?? true);
    }

    // ---- files ----

    /// <summary>Creates the folder when it is missing and returns it.</summary>
    public static string ConfirmPath(string path)
    {
        if (!Directory.Exists(path)) Directory.CreateDirectory(path);
        return path;
    }

    public static void DeleteFile(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Utility] DeleteFile: cannot delete {path}: {e.Message}");
        }
    }
}
