using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>A text drawn over the battle in screen space, anchored to a point of the 1920×1080 reference screen
/// and scaled with the window. Its node's scale grows and shrinks the text (the countdown pops with it).</summary>
public class HudLabel : Behaviour, IScreenOverlay
{
    public const float ReferenceWidth = 1920f, ReferenceHeight = 1080f;

    public string text = "";
    /// <summary>Anchor in reference pixels (y down) and where the text sits on it (0..1 of its size).</summary>
    public Vector2 anchor = new(960, 540);
    public Vector2 pivot = new(0.5f, 0.5f);
    public float size = 48f;
    public Color color = Color.White;
    public int sortingOrder = 100;
    /// <summary>Language of the face the text is drawn with.</summary>
    public string language = "EN";

    public int SortingOrder => sortingOrder;

    protected override void OnEnable() => Engine.Current.Rendering.AddOverlay(this);
    protected override void OnDisable() => Engine.Current.Rendering.RemoveOverlay(this);

    public void RenderOverlay(IGraphics g)
    {
        if (!IsActiveAndEnabled || string.IsNullOrEmpty(text)) return;
        float scale = Node.LocalScale.X;
        if (scale <= 0.001f) return;
        float ui = MathF.Min(g.Width / ReferenceWidth, g.Height / ReferenceHeight);
        float px = size * scale * ui;
        var fonts = Engine.Current.Services.Get<FontLibrary>();
        var font = fonts?.Get(language, text, px) ?? default;
        var measured = g.MeasureText(font, text, px);
        var at = new Vector2(anchor.X / ReferenceWidth * g.Width, anchor.Y / ReferenceHeight * g.Height) - measured * pivot;
        g.DrawText(font, text, at + new Vector2(2, 2) * ui, px, new Color(0, 0, 0, 0.6f * color.A));
        g.DrawText(font, text, at, px, color);
    }
}
