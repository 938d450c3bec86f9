using System.Numerics;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>A text drawn over the battle in screen space, anchored to a point of the 1920×1080 reference screen
/// and scaled with the window. Its node's scale grows and shrinks the text (the countdown pops with it).</summary>
public class HudLabel : Behaviour, IScreenOverlay
{
    public const float ReferenceWidth = 1920f, ReferenceHeight = 1080f;
    /// <summary>Reference pixels kept free between a text and the window's edge.</summary>
    public const float EdgeMargin = 16f;

    public string text = "";
    /// <summary>Anchor in reference pixels (y down) and where the text sits on it (0..1 of its size).</summary>
    public Vector2 anchor = new(960, 540);
    public Vector2 pivot = new(0.5f, 0.5f);
    public float size = 48f;
    public Color color = Color.White;
    /// <summary>Opacity multiplied into the colour, 0..1 (default 1).</summary>
    public float alpha = 1f;
    /// <summary>Shift from the anchor in reference pixels, y up (default none).</summary>
    public Vector2 offset;
    public int sortingOrder = 100;
    /// <summary>Language of the face the text is drawn with; empty for the language the game shows.</summary>
    public string language = "";
    /// <summary>When set, the reference screen is laid over the arena as it shows on screen rather than over the
    /// whole window, so the text stays inside the arena's frame at any window shape.</summary>
    public bool inArena;

    /// <summary>Where the arena shows, as a 0..1 rectangle of the window (origin top-left), from the camera's
    /// framing; null when no arena is framed.</summary>
    public static Rect? ArenaViewport => Engine.Current.Instances.GetAlive<Scenes.ArenaFraming>()?.viewport;

    public int SortingOrder => sortingOrder;

    protected override void OnEnable() => Engine.Current.Rendering.AddOverlay(this);
    protected override void OnDisable() => Engine.Current.Rendering.RemoveOverlay(this);

    /// <summary>The language the text is drawn in.</summary>
    public string FaceLanguage => !string.IsNullOrEmpty(language) ? language
        : GameServices.Localization.language is { Length: > 0 } current ? current : "EN";

    /// <summary>The rectangle the reference screen maps onto, in window pixels.</summary>
    public static Rect FrameFor(bool inArena, float width, float height, Rect? arena)
    {
        if (!inArena || arena is not { Width: > 0, Height: > 0 } a) return new Rect(0, 0, width, height);
        return new Rect(a.X * width, a.Y * height, a.Width * width, a.Height * height);
    }

    /// <summary>Top-left corner of a text of <paramref name="measured"/> pixels anchored in a frame, moved back
    /// inside the window (less a margin) when it would cross an edge; centred on an axis it cannot fit.</summary>
    public static Vector2 Place(Rect frame, Vector2 anchor, Vector2 pivot, Vector2 measured, float width, float height, float margin)
    {
        var at = new Vector2(frame.X + anchor.X / ReferenceWidth * frame.Width, frame.Y + anchor.Y / ReferenceHeight * frame.Height) - measured * pivot;
        return new Vector2(Keep(at.X, measured.X, width, margin), Keep(at.Y, measured.Y, height, margin));
    }

    private static float Keep(float at, float extent, float room, float margin)
    {
        if (extent + 2 * margin > room) return (room - extent) / 2f;
        return Math.Clamp(at, margin, room - margin - extent);
    }

    /// <summary>Pixels per reference pixel for a frame.</summary>
    public static float UiScale(Rect frame) => MathF.Min(frame.Width / ReferenceWidth, frame.Height / ReferenceHeight);

    public void RenderOverlay(IGraphics g)
    {
        if (!IsActiveAndEnabled || string.IsNullOrEmpty(text)) return;
        float scale = Node.LocalScale.X;
        if (scale <= 0.001f) return;
        var frame = FrameFor(inArena, g.Width, g.Height, ArenaViewport);
        float ui = UiScale(frame);
        float px = size * scale * ui;
        var fonts = Engine.Current.Services.Get<FontLibrary>();
        var font = fonts?.Get(FaceLanguage, text, px) ?? default;
        var measured = g.MeasureText(font, text, px);
        var at = Place(frame, anchor, pivot, measured, g.Width, g.Height, EdgeMargin * ui) + new Vector2(offset.X, -offset.Y) * ui;
        var color = this.color.WithAlpha(this.color.A * Math.Clamp(alpha, 0f, 1f));
        if (color.A <= 0f) return;
        // A soft dark outline and a drop shadow keep the text readable over bright bullets and the arena's rim.
        var shade = new Color(0, 0, 0, 0.55f * color.A);
        float o = MathF.Max(1f, 1.5f * ui * MathF.Min(scale, 2f));
        g.DrawText(font, text, at + new Vector2(-o, 0), px, shade);
        g.DrawText(font, text, at + new Vector2(o, 0), px, shade);
        g.DrawText(font, text, at + new Vector2(0, -o), px, shade);
        g.DrawText(font, text, at + new Vector2(2, 3) * ui, px, new Color(0, 0, 0, 0.7f * color.A));
        g.DrawText(font, text, at, px, color);
    }
}
