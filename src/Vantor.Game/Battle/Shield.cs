using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>
/// The character's drawn shield (tag "Shield"): a line whose points are the stroke's corners in world coordinates,
/// a soft glow under it, and an edge collider on the same points that bullets bounce off. The collider is off
/// whenever there is no shield. A touch flashes the line.
/// </summary>
public class Shield : Behaviour, ICollisionEnter2D
{
    public const string Tag = "Shield";

    public LineRenderer? line;
    /// <summary>A wide translucent copy of the line drawn under it.</summary>
    public LineRenderer? glow;
    public EdgeCollider? collider;
    public Player? owner;
    public float flashSeconds = 0.15f;
    public float glowWidth = 0.6f;
    [CloneIgnore] private float _flash;

    /// <summary>Look of the parts built when the template brings none: a bright core line over a soft glow, and a
    /// collider that returns bullets at full speed. White over lilac: a stroke drawn round the character stays
    /// apart from its cyan rings.</summary>
    public Color lineColor = new(1f, 0.97f, 1f, 1f);
    public Color glowColor = new(0.72f, 0.5f, 1f, 0.45f);
    public float lineWidth = 0.14f;
    public float bounciness = 1f;

    protected override void OnCreate() => EnsureParts();

    protected override void OnStart()
    {
        if (collider != null && (line == null || line.PositionCount < 2)) collider.Enabled = false;
    }

    /// <summary>Adds the line, the glow and the collider that the template did not author.</summary>
    public void EnsureParts()
    {
        if (glow == null && line == null)
        {
            // The glow is added first so that it draws under the line at the same order.
            glow = Node.AddComponent<LineRenderer>();
            glow.StartColor = glow.EndColor = glowColor;
            glow.Width = glowWidth;
            glow.SortingLayer = "Foreground";
        }
        if (line == null)
        {
            line = Node.AddComponent<LineRenderer>();
            line.StartColor = line.EndColor = lineColor;
            line.Width = lineWidth;
            line.SortingLayer = "Foreground";
            line.SortingOrder = 1;
        }
        if (collider == null)
        {
            collider = Node.AddComponent<EdgeCollider>();
            collider.Material = new PhysicsMaterial(bounciness, 0f);
            collider.Enabled = false;
        }
    }

    protected override void OnLateUpdate()
    {
        if (glow == null || line == null) return;
        if (glow.Points.Count != line.Points.Count || !glow.Points.SequenceEqual(line.Points)) glow.SetPositions(line.Points);
        _flash = MathF.Max(0f, _flash - Time.UnscaledDelta);
        float k = flashSeconds > 0 ? _flash / flashSeconds : 0f;
        glow.Width = glowWidth * (1f + 0.8f * k);
        glow.Alpha = 0.8f + 0.2f * k;
    }

    public void OnCollisionEnter(Collision2D collision)
    {
        _flash = flashSeconds;
        AudioController.Effect(Scenes.Sounds.Shield);
    }

    /// <summary>How bright the touch flash is now (1 just after a touch, 0 at rest).</summary>
    public float Flash => flashSeconds > 0 ? _flash / flashSeconds : 0f;
}
