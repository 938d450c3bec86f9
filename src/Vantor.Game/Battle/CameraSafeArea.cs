using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>Puts the camera's viewport on the device's safe area, centred (uneven insets are split equally).</summary>
public class CameraSafeArea : Behaviour
{
    public Camera? camera;

    protected override void OnCreate()
    {
        camera ??= GetComponent<Camera>();
        var device = Engine.Current.Services.Get<IDevice>();
        if (camera == null || device == null) return;
        camera.Viewport = Fit(device.ScreenWidth, device.ScreenHeight, device.SafeArea);
    }

    public static Rect Fit(float w, float h, SafeArea safe)
    {
        if (w <= 0 || h <= 0) return new Rect(0, 0, 1, 1);
        return new Rect((w - safe.Width) / w * 0.5f, (h - safe.Height) / h * 0.5f, safe.Width / w, safe.Height / h);
    }
}
