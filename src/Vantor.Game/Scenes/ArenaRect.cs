using System.Numerics;
using Vantor.Game.Battle;
using Vantor.Platform;

namespace Vantor.Game.Scenes;

/// <summary>Keeps a widget rectangle over the arena as it shows on screen (the camera's framing), so the
/// display's bars and buttons stay inside the arena's frame at any window shape.</summary>
public sealed class ArenaRect : Behaviour
{
    [CloneIgnore] private Rect? _applied;

    protected override void OnUpdate()
    {
        var vp = HudLabel.ArenaViewport;
        if (vp is not { Width: > 0, Height: > 0 } v || _applied == v) return;
        _applied = v;
        var rect = GetComponent<UiRect>();
        if (rect == null) return;
        // The framing is y down from the top; anchors are y up from the bottom.
        rect.SetAnchors(new Vector2(v.X, 1f - v.Y - v.Height), new Vector2(v.X + v.Width, 1f - v.Y));
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }
}
