using System.Numerics;

namespace Vantor.Platform;

/// <summary>
/// An orthographic camera looking along +z from its node's position. World y points up; screen pixels have y
/// pointing down. <see cref="OrthographicSize"/> is half the visible height in world units.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainTag = "MainCamera";

    /// <summary>Half the visible height in world units (default 5).</summary>
    public float OrthographicSize = 5f;
    /// <summary>Normalised viewport rectangle (0..1 of the target, origin top-left; default the whole target).</summary>
    public Rect Viewport = new(0, 0, 1, 1);
    /// <summary>Colour the viewport is cleared to (default deep navy).</summary>
    public Color Background = new(0.03f, 0.05f, 0.12f);
    /// <summary>Fills the viewport with <see cref="Background"/> before drawing (default on).</summary>
    public bool ClearBackground = true;
    /// <summary>Draw order among cameras: lower first (default 0).</summary>
    public int Depth;
    /// <summary>Render target id to draw into instead of the screen (0: the screen).</summary>
    public int TargetTexture;

    /// <summary>Target size used for conversions (the window, or a render target); set by the pipeline each frame.</summary>
    [CloneIgnore] internal Vector2 targetSize = new(1920, 1080);

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            // Enabled cameras register with the render world; reading that list spares a walk of the whole tree
            // (input and UI ask for the main camera every frame).
            if (!Engine.HasCurrent) return null;
            Camera? first = null;
            foreach (var c in Engine.Current.Rendering.Cameras)
            {
                if (!Node.IsAlive(c) || !c.IsActiveAndEnabled) continue;
                if (c.Node.Tag == MainTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    public Vector2 TargetSize { get => targetSize; set => targetSize = value; }

    /// <summary>The viewport in target pixels.</summary>
    public Rect PixelRect => new(Viewport.X * targetSize.X, Viewport.Y * targetSize.Y,
        Viewport.Width * targetSize.X, Viewport.Height * targetSize.Y);

    public float PixelsPerUnit => PixelRect.Height / (2f * MathF.Max(OrthographicSize, 1e-4f));

    public float Aspect => PixelRect.Height <= 0 ? 1f : PixelRect.Width / PixelRect.Height;

    /// <summary>Visible world rectangle (min x, min y, width, height), y up.</summary>
    public Rect WorldBounds
    {
        get
        {
            var p = Node.Position;
            float h = OrthographicSize * 2f, w = h * Aspect;
            return new Rect(p.X - w / 2f, p.Y - h / 2f, w, h);
        }
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var r = PixelRect;
        var p = Node.Position;
        float ppu = PixelsPerUnit;
        return new Vector2(r.X + r.Width / 2f + (world.X - p.X) * ppu, r.Y + r.Height / 2f - (world.Y - p.Y) * ppu);
    }

    public Vector2 WorldToScreen(Vector2 world) => WorldToScreen(new Vector3(world, 0));

    /// <summary>Screen pixels to the world plane z = 0.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var r = PixelRect;
        var p = Node.Position;
        float ppu = PixelsPerUnit;
        return new Vector3(p.X + (screen.X - r.X - r.Width / 2f) / ppu, p.Y - (screen.Y - r.Y - r.Height / 2f) / ppu, 0f);
    }

    /// <summary>World to normalised viewport coordinates (0..1, y up like the world).</summary>
    public Vector2 WorldToViewport(Vector3 world)
    {
        var s = WorldToScreen(world);
        var r = PixelRect;
        return new Vector2((s.X - r.X) / r.Width, 1f - (s.Y - r.Y) / r.Height);
    }

    public Vector3 ViewportToWorld(Vector2 viewport)
    {
        var r = PixelRect;
        return ScreenToWorld(new Vector2(r.X + viewport.X * r.Width, r.Y + (1f - viewport.Y) * r.Height));
    }

    /// <summary>Creates an off-screen target of the given size through the running back end and renders this
    /// camera into it from now on (draw it with <see cref="IGraphics.DrawRenderTarget"/>). Returns its id, 0 when
    /// it cannot be created.</summary>
    public int CreateTargetTexture(int width, int height)
    {
        var g = Engine.Current.Services.Get<IGraphics>();
        if (g == null) { Log.Warning("[Camera] CreateTargetTexture: no graphics back end."); return 0; }
        int id = g.CreateRenderTarget(width, height);
        if (id != 0) TargetTexture = id;
        return id;
    }

    /// <summary>The off-screen target as PNG bytes (empty when the camera draws to the screen).</summary>
    public byte[] ReadTargetPng()
    {
        var g = Engine.Current.Services.Get<IGraphics>();
        if (g == null || TargetTexture == 0) return [];
        return g.ReadPixelsPng(new Rect(0, 0, float.MaxValue, float.MaxValue), TargetTexture);
    }

    protected internal override void OnEnable() => Engine.Current.Rendering.AddCamera(this);
    protected internal override void OnDisable() => Engine.Current.Rendering.RemoveCamera(this);
}
