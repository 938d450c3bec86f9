using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>Fits the camera's viewport to a target aspect ratio: on a screen narrower than the target the
/// picture keeps its ratio with bars above and below.</summary>
public class CameraRatio : Behaviour
{
    public Camera? camera;
    public bool isIPhoneX;
    /// <summary>Screen size in pixels, stored with the scene.</summary>
    public Vector2 screenSize = new(1920, 1080);
    public int ratioIndex;
    public List<Vector2> ratios = new() { new Vector2(16, 9) };

    public Vector2 ratio => ratioIndex >= 0 && ratioIndex < ratios.Count ? ratios[ratioIndex] : Vector2.One;

    protected override void OnCreate()
    {
        camera ??= GetComponent<Camera>();
        ResizeViewport();
    }

    public void ResizeViewport()
    {
        if (camera == null) return;
        camera.Viewport = Fit(camera.Viewport, ratio, screenSize);
    }

    /// <summary>The viewport for a target ratio on a screen; unchanged when the screen is wider.</summary>
    public static Rect Fit(Rect current, Vector2 ratio, Vector2 screen)
    {
        float target = ratio.X / ratio.Y;
        if (screen.Y <= 0 || screen.X / screen.Y > target) return current;
        float h = screen.X / target;
        return new Rect(0, (screen.Y - h) / 2f / screen.Y, 1, h / screen.Y);
    }

    /// <summary>Authoring check: takes the own camera when none is set and refreshes the stored screen size.</summary>
    public void Validate(IDevice? device)
    {
        camera ??= GetComponent<Camera>();
        Log.Info($"is Phone X? {isIPhoneX}");
        if (device == null) return;
        screenSize = isIPhoneX
            ? new Vector2(device.SafeArea.Width, device.SafeArea.Height)
            : new Vector2(device.ScreenWidth, device.ScreenHeight);
    }
}
