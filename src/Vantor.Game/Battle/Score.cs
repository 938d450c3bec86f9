using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>The flying score token: pops up where the points were earned, flies to the display's score and adds
/// them when it arrives.</summary>
public class Score : Behaviour
{
    public int addScore;
    /// <summary>Seconds of the whole flight: a short rise, then the way to the score.</summary>
    public float flightTime = 0.6f;
    /// <summary>World units of the first rise.</summary>
    public float rise = 0.6f;
    [CloneIgnore] private bool _added;

    protected override void OnStart()
    {
        var up = Node.Position + new Vector3(0, rise, 0);
        Tween.Move(Node, up, flightTime * 0.35f).SetEase(Ease.OutCubic).OnComplete(() =>
        {
            if (!Node.IsAlive(this)) return;
            var to = ScoreLabelPoint() is { } p ? p with { Z = Node.Position.Z } : Node.Position;
            Tween.Move(Node, to, flightTime * 0.65f).SetEase(Ease.InQuad).OnComplete(AddScore);
        });
    }

    /// <summary>Where the display's score stands, as a point of the battle plane; null without one.</summary>
    public static Vector3? ScoreLabelPoint()
    {
        var gc = GameController.instance;
        var label = gc?.UI?.scoreLbl;
        var cam = gc?.cam;
        if (label == null || cam == null) return null;
        var size = cam.TargetSize;
        if (size.X <= 0 || size.Y <= 0) return null;
        var frame = HudLabel.FrameFor(label.inArena, size.X, size.Y, HudLabel.ArenaViewport);
        var screen = new Vector2(frame.X + label.anchor.X / HudLabel.ReferenceWidth * frame.Width,
            frame.Y + label.anchor.Y / HudLabel.ReferenceHeight * frame.Height);
        return cam.ScreenToWorld(screen) with { Z = 0f };
    }

    /// <summary>Adds the points once and removes the token.</summary>
    public void AddScore()
    {
        if (_added) return;
        _added = true;
        var gc = GameController.instance;
        if (gc != null)
        {
            gc.ForgetToken(this);
            gc.AddScore(addScore);
        }
        Node.Destroy(Node);
    }
}
