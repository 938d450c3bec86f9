using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>
/// One capsule: a coloured cap over a pale base with a seam, a soft shadow and a highlight. It drops out of the
/// machine's outlet, bounces on the tray (raising <see cref="onTriggerEnterCallback"/> the first time it lands
/// on the <see cref="detector"/>), then is carried to its review slot and opens with a burst onto its prize.
/// </summary>
public class GachaponBall : Behaviour
{
    /// <summary>Gravity of the drop, canvas units per second squared; default 2600.</summary>
    public float gravity = 2600f;
    /// <summary>Share of the speed kept by a bounce; default 0.45.</summary>
    public float bounce = 0.45f;
    public Glyph? top, bottom, shadow, highlight;
    public Node? seam, shade;
    public Node? burst;
    public RewardIcon? prize;
    /// <summary>Diameter at full size, canvas units; default 130.</summary>
    public float size = 130f;

    /// <summary>The tray the capsule lands on: its top edge is the floor.</summary>
    [CloneIgnore] public UiRect? detector;
    public event Action<UiRect>? onTriggerEnterCallback;

    [CloneIgnore] public bool rolling;
    [CloneIgnore] public bool opened;
    [CloneIgnore] private Vector2 _velocity;
    [CloneIgnore] private bool _landed;
    [CloneIgnore] private Routine? _opening;

    public UiRect Rect => GetComponent<UiRect>()!;

    public void SetLook(Color color)
    {
        if (top != null) top.Color = color;
        if (highlight != null) highlight.Color = Color.Lerp(color, Color.White, 0.65f).WithAlpha(0.8f);
    }

    /// <summary>Starts the drop from where the capsule is, with a sideways push (canvas units per second).</summary>
    public void Release(float push)
    {
        rolling = true;
        _velocity = new Vector2(push, 0);
    }

    /// <summary>Places the capsule at <paramref name="position"/> in its container, drawn at <paramref name="scale"/>.</summary>
    public void Place(Vector2 position, float scale)
    {
        var r = Rect;
        r.AnchoredPosition = position;
        r.SizeDelta = new Vector2(size * scale, size * scale);
    }

    protected override void OnUpdate()
    {
        if (!rolling) return;
        float dt = MathF.Min(Time.UnscaledDelta, 0.05f);
        var r = Rect;
        _velocity.Y -= gravity * dt;
        var p = r.AnchoredPosition + _velocity * dt;
        float floor = detector == null ? float.NegativeInfinity : detector.AnchoredPosition.Y + detector.SizeDelta.Y / 2f + r.SizeDelta.Y / 2f;
        if (p.Y <= floor)
        {
            p.Y = floor;
            _velocity.Y = -_velocity.Y * bounce;
            _velocity.X *= 0.8f;
            if (!_landed && detector != null)
            {
                _landed = true;
                onTriggerEnterCallback?.Invoke(detector);
            }
        }
        r.AnchoredPosition = p;
    }

    /// <summary>The opening: the halves part, a ring of sparks flies out and the prize grows in their place.</summary>
    public void Open(Action? onOpened)
    {
        if (opened) { onOpened?.Invoke(); return; }
        opened = true;
        rolling = false;
        _opening = StartRoutine(Opening(onOpened));
    }

    /// <summary>Shows the capsule already open on its prize (a skip).</summary>
    public void ShowOpen()
    {
        StopRoutine(_opening);
        opened = true;
        rolling = false;
        Opened(1f);
    }

    private System.Collections.IEnumerator Opening(Action? onOpened)
    {
        const float time = 0.45f;
        for (float t = 0; t < time; t += Time.UnscaledDelta)
        {
            Opened(t / time);
            yield return null;
        }
        Opened(1f);
        onOpened?.Invoke();
    }

    private void Opened(float t)
    {
        float s = Rect.SizeDelta.X;
        float ease = 1f - (1f - t) * (1f - t);
        Offset(top, new Vector2(-0.15f * s * ease, 0.55f * s * ease));
        Offset(bottom, new Vector2(0.1f * s * ease, -0.5f * s * ease));
        if (top != null) top.Color = top.Color.WithAlpha(1f - ease);
        if (bottom != null) bottom.Color = bottom.Color.WithAlpha(1f - ease);
        highlight?.Node.SetActive(t <= 0f);
        seam?.SetActive(t <= 0f);
        shade?.SetActive(t <= 0f);
        if (burst != null)
        {
            burst.SetActive(t > 0f && t < 1f);
            int i = 0;
            foreach (var spark in burst.Children)
            {
                var r = spark.GetComponent<UiRect>()!;
                float a = i++ * MathF.PI * 2f / burst.ChildCount;
                r.AnchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * s * (0.2f + 0.9f * ease);
                spark.GetComponent<Glyph>()!.Color = spark.GetComponent<Glyph>()!.Color.WithAlpha(1f - t);
            }
        }
        prize?.Node.SetActive(t > 0f);
    }

    private static void Offset(Glyph? half, Vector2 by)
    {
        if (half == null) return;
        half.GetComponent<UiRect>()!.AnchoredPosition = by;
    }
}
