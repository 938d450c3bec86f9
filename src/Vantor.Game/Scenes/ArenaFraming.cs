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
/// has built its map.</summary>
public class ArenaFraming : Behaviour
{
    public float margin = 1.2f;
    [CloneIgnore] private bool _framed;

    protected override void OnLateUpdate()
    {
        if (_framed) return;
        var bounds = GameController.instance?.map?.GetComponent<ArenaBounds>();
        var cam = GetComponent<Camera>();
        if (bounds == null || cam == null) return;
        cam.OrthographicSize = SizeFor(bounds.size, cam.Aspect, margin);
        _framed = true;
    }

    /// <summary>Half the visible height that shows a width × height arena plus the margin on every side.</summary>
    public static float SizeFor(Vector2 arena, float aspect, float margin)
    {
        float halfH = arena.Y / 2f + margin;
        float halfW = arena.X / 2f + margin;
        return MathF.Max(halfH, halfW / MathF.Max(aspect, 0.1f));
    }
}
