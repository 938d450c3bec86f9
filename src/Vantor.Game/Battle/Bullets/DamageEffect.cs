using System.Globalization;
using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Battle.Bullets;

/// <summary>A floating number (or "MISS") that rises by its own height and disappears. It moves itself frame by
/// frame (no tweens to make) and goes back to the node pool at the end, so a battle reuses a few labels.</summary>
public class DamageEffect : Behaviour, IReusable
{
    public const float Duration = 0.8f;
    /// <summary>Scale at the pop-in, eased back to 1 over the first 30 % of the rise.</summary>
    public const float PopScale = 1.35f;
    /// <summary>How far above the hit point the number appears, in world units.</summary>
    public float lift = 0.45f;

    public WorldLabel? _valueLbl;

    public WorldLabel? valueLbl => _valueLbl;

    /// <summary>Grows with every <see cref="PlayEffect(string)"/>: a holder of an older value knows the label moved on.</summary>
    [CloneIgnore] public int Use;
    [CloneIgnore] private float _age = -1f;
    [CloneIgnore] private Vector3 _from, _to;

    // Damage numbers are small: their texts are made once rather than at every hit.
    private static readonly string[] s_small = Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The text of a damage number.</summary>
    public static string Text(int value) =>
        value >= 0 && value < s_small.Length ? s_small[value] : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>World units kept between the character's centre and a number shown at a hit on it.</summary>
    public const float CharacterClearance = 1.1f;

    /// <summary>A hit point moved out to the clearance around the character (away from its centre, upward when
    /// it lies on the centre), so the numbers and "MISS" never cover the character itself.</summary>
    public static Vector2 ClearOfCharacter(Vector2 point)
    {
        var c = GameController.instance?.player?.Node.Position;
        if (c == null) return point;
        var centre = new Vector2(c.Value.X, c.Value.Y);
        var d = point - centre;
        float len = d.Length();
        if (len >= CharacterClearance) return point;
        return centre + (len > 1e-3f ? d / len : Vector2.UnitY) * CharacterClearance;
    }

    public virtual void PlayEffect(int value) => PlayEffect(Text(value));

    public virtual void PlayEffect(string message)
    {
        Use++;
        if (_valueLbl == null) Log.Error("[DamageEffect] PlayEffect: label cannot be found.");
        else _valueLbl.text = message;
        // Starts a little above the hit, off the bright core of whatever was hit.
        Node.LocalPosition += Vector3.TransformNormal(new Vector3(0, lift, 0), Node.LocalMatrix);
        Rise();
    }

    private void Rise()
    {
        float rise = _valueLbl?.preferredHeight ?? 0f;
        _from = Node.LocalPosition;
        _to = _from + Vector3.TransformNormal(new Vector3(0, rise, 0), Node.LocalMatrix);
        _age = 0f;
        Animate();
    }

    /// <summary>Whether this label still shows the use <paramref name="use"/> of it.</summary>
    public bool IsShowing(int use) => use == Use && _age >= 0f && _age < Duration && Node.IsAlive(Node) && Node.ActiveInHierarchy;

    /// <summary>Takes a later hit on its spot: numbers add up, the same word ("MISS") renews the label; a
    /// number and a word do not mix (false).</summary>
    public bool Absorb(string message)
    {
        if (_valueLbl == null) return false;
        var shown = _valueLbl.text;
        bool shownNumber = int.TryParse(shown, NumberStyles.Integer, CultureInfo.InvariantCulture, out int a);
        bool newNumber = int.TryParse(message, NumberStyles.Integer, CultureInfo.InvariantCulture, out int b);
        if (shownNumber && newNumber) _valueLbl.text = Text(unchecked(a + b));
        else if (shownNumber || newNumber || !string.Equals(shown, message, StringComparison.Ordinal)) return false;
        // Starts its rise again from where it is, and stays its full time from now.
        Rise();
        return true;
    }

    protected override void OnUpdate()
    {
        if (_age < 0f) return;
        _age += Time.Delta;
        Animate();
        if (_age >= Duration)
        {
            _age = -1f;
            NodePool.Current.Release(Node);
        }
    }

    private void Animate()
    {
        float t = Math.Clamp(_age / Duration, 0f, 1f);
        Node.LocalPosition = Vector3.Lerp(_from, _to, Easing.Evaluate(Ease.OutCubic, t));
        if (_valueLbl == null) return;
        // Pops in slightly large, then fades over the second half of its rise.
        float pop = Easing.Evaluate(Ease.OutCubic, Math.Clamp(_age / (Duration * 0.3f), 0f, 1f));
        Node.LocalScale = new Vector3(PopScale + (1f - PopScale) * pop);
        _valueLbl.Alpha = t < 0.5f ? 1f : 1f - (t - 0.5f) / 0.5f;
    }

    public void OnReuse() => _age = -1f;
}

/// <summary>A short text drawn in the world at its node, with a dark outline so it reads over any colour.</summary>
public class WorldLabel : Renderer, IHasAlpha
{
    public string text = "";
    /// <summary>Height of the text in world units.</summary>
    public float size = 0.5f;
    public Color color = Color.White;
    public Color outline = new(0.05f, 0.03f, 0.1f, 0.85f);
    public FontHandle font;
    public float Alpha { get; set; } = 1f;
    /// <summary>Smallest height in pixels of the 1920×1080 screen (scaled with the window).</summary>
    public const float MinPixels = 30f;

    public WorldLabel() { SortingLayer = "Overlay"; }

    /// <summary>How tall one line is, in world units.</summary>
    public float preferredHeight => size;

    public override void Render(RenderContext ctx)
    {
        if (string.IsNullOrEmpty(text) || Alpha <= 0f) return;
        var g = ctx.Graphics;
        // Never smaller than a readable size, however far the camera has zoomed out.
        float px = MathF.Max(MinPixels * MathF.Min(g.Width / 1920f, g.Height / 1080f), size * ctx.PixelsPerUnit) * Node.LossyScale.Y;
        if (px < 1f) return;
        // Without a face of its own it takes the shipped one (the back end's fallback face is a small bitmap).
        var face = font == default && Engine.Current.Services.Get<FontLibrary>() is { } fonts ? fonts.Get("EN", text, px) : font;
        var measured = g.MeasureText(face, text, px);
        var at = ctx.ToScreen(Node.Position) - measured / 2f;
        float o = MathF.Max(1f, px / 14f);
        var oc = outline.WithAlpha(outline.A * Alpha);
        // An outline on all sides reads over any colour; a plain shadow left the top edge bare over bright sparks.
        g.DrawText(face, text, at + new Vector2(o, o), px, oc);
        g.DrawText(face, text, at + new Vector2(-o, o), px, oc);
        g.DrawText(face, text, at + new Vector2(o, -o), px, oc);
        g.DrawText(face, text, at + new Vector2(-o, -o), px, oc);
        g.DrawText(face, text, at, px, color.WithAlpha(color.A * Alpha));
    }
}
