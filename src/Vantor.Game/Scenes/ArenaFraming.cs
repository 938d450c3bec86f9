using System.Numerics;
using Vantor.Game.Battle;
using Vantor.Platform;

namespace Vantor.Game.Scenes;

/// <summary>The size of an arena (world units, centred on the map's origin).</summary>
public class ArenaBounds : Behaviour
{
    public Vector2 size = new(28, 16);
}

/// <summary>Zooms the battle camera so that the whole arena and a margin around it fit the view, once the battle
/// has built its map, and keeps the camera's follow of the character from showing what lies beyond that frame.
/// With the arena framed whole the view stays put, and the screen-edge rule of movement keeps the character in
/// the arena's frame.</summary>
public class ArenaFraming : Behaviour
{
    public float margin = 0.8f;
    [CloneIgnore] private ArenaBounds? _bounds;

    /// <summary>Where the arena shows, as a 0..1 rectangle of the window (origin top-left); null until framed.</summary>
    [CloneIgnore] public Rect? viewport;

    protected override void OnCreate() => Engine.Current.Instances.Set(this);

    protected override void OnLateUpdate()
    {
        var cam = GetComponent<Camera>();
        if (cam == null) return;
        _bounds ??= GameController.instance?.map?.GetComponent<ArenaBounds>();
        if (_bounds == null || !Node.IsAlive(_bounds)) return;
        // Every frame: the window can be resized, and the camera learns its target's size only once drawn.
        cam.OrthographicSize = SizeFor(_bounds.size, cam.Aspect, margin);
        var centre = _bounds.Node.Position;
        var p = Node.Position;
        var clamped = Clamp(new Vector2(p.X - centre.X, p.Y - centre.Y), _bounds.size, cam.OrthographicSize, cam.Aspect, margin);
        Node.Position = new Vector3(centre.X + clamped.X, centre.Y + clamped.Y, p.Z);
        viewport = ViewportOf(cam, centre, _bounds.size);
    }

    protected override void OnDestroy() => Engine.Current.Instances.Release(this);

    /// <summary>The arena's rectangle as a 0..1 part of the camera's target (origin top-left).</summary>
    public static Rect? ViewportOf(Camera cam, Vector3 centre, Vector2 arena)
    {
        var target = cam.TargetSize;
        if (target.X <= 0 || target.Y <= 0) return null;
        var a = cam.WorldToScreen(new Vector3(centre.X - arena.X / 2f, centre.Y + arena.Y / 2f, 0));
        var b = cam.WorldToScreen(new Vector3(centre.X + arena.X / 2f, centre.Y - arena.Y / 2f, 0));
        return new Rect(a.X / target.X, a.Y / target.Y, (b.X - a.X) / target.X, (b.Y - a.Y) / target.Y);
    }

    /// <summary>The camera offset from the arena centre that keeps the view inside the arena plus margin; centred
    /// on an axis where the view is larger than that.</summary>
    public static Vector2 Clamp(Vector2 offset, Vector2 arena, float size, float aspect, float margin)
    {
        float roomX = arena.X / 2f + margin - size * aspect;
        float roomY = arena.Y / 2f + margin - size;
        return new Vector2(roomX <= 0 ? 0 : Math.Clamp(offset.X, -roomX, roomX), roomY <= 0 ? 0 : Math.Clamp(offset.Y, -roomY, roomY));
    }

    /// <summary>Half the visible height that shows a width × height arena plus the margin on every side.</summary>
    public static float SizeFor(Vector2 arena, float aspect, float margin)
    {
        float halfH = arena.Y / 2f + margin;
        float halfW = arena.X / 2f + margin;
        return MathF.Max(halfH, halfW / MathF.Max(aspect, 0.1f));
    }
}
