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

    protected override void OnLateUpdate()
    {
        var cam = GetComponent<Camera>();
        if (cam == null) return;
        if (_bounds == null)
        {
            _bounds = GameController.instance?.map?.GetComponent<ArenaBounds>();
            if (_bounds == null) return;
            cam.OrthographicSize = SizeFor(_bounds.size, cam.Aspect, margin);
        }
        if (!Node.IsAlive(_bounds)) return;
        var centre = _bounds.Node.Position;
        var p = Node.Position;
        var clamped = Clamp(new Vector2(p.X - centre.X, p.Y - centre.Y), _bounds.size, cam.OrthographicSize, cam.Aspect, margin);
        Node.Position = new Vector3(centre.X + clamped.X, centre.Y + clamped.Y, p.Z);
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
