namespace Vantor.Platform;

/// <summary>Reads back what is drawn, as PNG bytes. Rectangles are in window pixels, origin top-left.</summary>
public static class ScreenCapture
{
    /// <summary>The rectangle as it is drawn right now. Call it while the frame is drawn (an overlay, the
    /// <see cref="RenderWorld.AfterDraw"/> event); outside drawing use <see cref="CaptureNextFrame"/>.
    /// Empty when nothing can be read (headless, bad rectangle).</summary>
    public static byte[] CapturePng(Rect rect)
    {
        var g = Engine.Current.Services.Get<IGraphics>();
        if (g == null) { Log.Warning("[ScreenCapture] CapturePng: no graphics back end."); return []; }
        return g.ReadPixelsPng(rect);
    }

    /// <summary>Reads the rectangle at the end of the next drawn frame and hands the bytes over.</summary>
    public static void CaptureNextFrame(Rect rect, Action<byte[]> done)
    {
        var rendering = Engine.Current.Rendering;
        void Once(IGraphics g)
        {
            rendering.AfterDraw -= Once;
            byte[] png;
            try { png = g.ReadPixelsPng(rect); }
            catch (Exception e) { Log.Exception(e, "screen capture"); png = []; }
            done(png);
        }
        rendering.AfterDraw += Once;
    }

    /// <summary>Writes a capture to a file, creating its folder; false (and a log line) when it cannot.</summary>
    public static bool Save(byte[] png, string path)
    {
        if (png.Length == 0) { Log.Warning($"[ScreenCapture] Save: nothing was captured for {path}."); return false; }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, png);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[ScreenCapture] Save: cannot write {path}: {e.Message}");
            return false;
        }
    }
}
