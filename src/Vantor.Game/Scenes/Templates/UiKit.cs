using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Scenes.Templates;

/// <summary>
/// The menu's look in code: dark translucent panels with rounded corners and a thin accent edge, a clear ladder
/// of type sizes, buttons that brighten on hover, darken when pressed and fade when disabled.
/// </summary>
public static class UiKit
{
    public static readonly Color Backdrop = new(0.01f, 0.02f, 0.06f, 0.7f);
    public static readonly Color PanelFill = new(0.05f, 0.08f, 0.17f, 0.985f);
    public static readonly Color PanelEdge = new(0.3f, 0.75f, 1f, 0.45f);
    public static readonly Color Accent = new(0.2f, 0.9f, 1f);
    public static readonly Color ButtonFill = new(0.09f, 0.45f, 0.62f);
    public static readonly Color SecondaryFill = new(0.14f, 0.2f, 0.33f);
    public static readonly Color TextMain = Color.White;
    public static readonly Color TextDim = new(0.66f, 0.76f, 0.9f);
    public static readonly Color Page = new(0.03f, 0.05f, 0.12f, 1f);

    public const float TitleSize = 60, HeadingSize = 46, BodySize = 38, SmallSize = 30;

    /// <summary>Button tints: a lift on hover, a press that darkens, a washed-out disabled look.</summary>
    public static readonly ColorBlock ButtonColors = new(Color.White, new Color(1.25f, 1.25f, 1.25f),
        new Color(0.7f, 0.7f, 0.75f), new Color(0.55f, 0.55f, 0.6f, 0.45f));

    public static Node Child(Node parent, string name, out UiRect rect)
    {
        var node = parent.CreateChild(name);
        rect = node.AddComponent<UiRect>();
        return node;
    }

    /// <summary>A fixed-size rect anchored at <paramref name="anchor"/> of the parent.</summary>
    public static UiRect Place(UiRect rect, Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = pivot ?? anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>Sizes <paramref name="rect"/> to <paramref name="size"/> and asks a layout for the same.</summary>
    public static void FixedSize(UiRect rect, Vector2 size)
    {
        rect.SizeDelta = size;
        rect.PreferredWidth = size.X;
        rect.PreferredHeight = size.Y;
    }

    public static Image Fill(Node node, Color color, float radius = 0)
    {
        var image = node.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A panel with an accent edge: the edge image behind an inset fill.</summary>
    public static Node Panel(Node parent, string name, Vector2 size, float radius = 28)
    {
        var node = Child(parent, name, out var rect);
        Place(rect, new Vector2(0.5f, 0.5f), size);
        return Edged(node, radius);
    }

    /// <summary>Gives <paramref name="node"/> the panel look: its own image in the accent edge colour and a child
    /// "Fill" inset by 3 units that takes no input.</summary>
    public static Node Edged(Node node, float radius)
    {
        Fill(node, PanelEdge, radius);
        var inner = Child(node, "Fill", out var innerRect);
        innerRect.Stretch(3, 3, 3, 3);
        Fill(inner, PanelFill, radius - 3).RaycastTarget = false;
        return node;
    }

    public static Label Text(Node parent, string name, string text, float size, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var node = Child(parent, name, out _);
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color ?? TextMain;
        label.Alignment = align;
        return label;
    }

    /// <summary>Makes <paramref name="node"/> a button tinted through <paramref name="face"/> in the menu's
    /// button colours.</summary>
    public static Button Pressable(Node node, UiGraphic? face)
    {
        var button = node.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Colors = ButtonColors;
        return button;
    }

    /// <summary>Lets <paramref name="label"/> follow the language by <paramref name="key"/>.</summary>
    public static Label Localized(Label label, string key)
    {
        label.Node.AddComponent<LocaleLabel>().key = key;
        return label;
    }

    /// <summary>A rounded button with a label (and an optional picture left of it).</summary>
    public static (Button button, Label label, Glyph icon) Button(Node parent, string name, string text, Vector2 size, Color? fill = null)
    {
        var node = Child(parent, name, out var rect);
        FixedSize(rect, size);
        var image = Fill(node, fill ?? ButtonFill, size.Y / 2f);
        var button = Pressable(node, image);
        var iconNode = Child(node, "Icon", out var iconRect);
        Place(iconRect, new Vector2(0, 0.5f), new Vector2(size.Y * 0.56f, size.Y * 0.56f), new Vector2(size.Y * 0.42f, 0), new Vector2(0, 0.5f));
        var icon = iconNode.AddComponent<Glyph>();
        iconNode.SetActive(false);
        var label = Text(node, "Label", text, MathF.Min(BodySize, size.Y * 0.4f));
        label.Rect.Stretch(24, 0, 24, 0);
        label.Wrap = false;
        return (button, label, icon);
    }

    /// <summary>Makes <paramref name="box"/> a toggle: a square of <paramref name="side"/> units at its left whose
    /// mark sits <paramref name="inset"/> units inside it, and an empty dim label from <paramref name="labelLeft"/>
    /// units to the right edge.</summary>
    public static (Toggle toggle, Label label) CheckBox(Node box, float side, float inset, float labelSize, float labelLeft)
    {
        var check = Child(box, "Box", out var boxRect);
        Place(boxRect, new Vector2(0, 0.5f), new Vector2(side, side), default, new Vector2(0, 0.5f));
        var bg = Fill(check, SecondaryFill, 10);
        var mark = Child(check, "Mark", out var markRect);
        markRect.Stretch(inset, inset, inset, inset);
        Fill(mark, Accent, 6).RaycastTarget = false;
        var label = Text(box, "Label", "", labelSize, TextDim, TextAnchor.MiddleLeft);
        label.Rect.Stretch(labelLeft, 0, 0, 0);
        var toggle = box.AddComponent<Toggle>();
        toggle.TargetGraphic = bg;
        toggle.Checkmark = mark.GetComponent<Image>();
        return (toggle, label);
    }

    /// <summary>A full-screen catcher behind a panel (the dialog's outside).</summary>
    public static Button Overlay(Node parent, Color color)
    {
        var node = Child(parent, "Overlay", out var rect);
        rect.Stretch();
        var image = Fill(node, color);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Colors = new ColorBlock(Color.White, Color.White, Color.White, Color.White);
        return button;
    }

    public static Slider Slider(Node parent, string name, Vector2 size)
    {
        var node = Child(parent, name, out var rect);
        FixedSize(rect, size);
        var track = Fill(node, new Color(0.12f, 0.17f, 0.3f), size.Y / 2f);
        var fillNode = Child(node, "Fill", out var fillRect);
        fillRect.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        fillRect.Pivot = new Vector2(0, 0.5f);
        fillRect.SizeDelta = Vector2.Zero;
        Fill(fillNode, Accent, size.Y / 2f).RaycastTarget = false;
        var handleNode = Child(node, "Handle", out var handleRect);
        handleRect.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        handleRect.SizeDelta = new Vector2(size.Y * 1.5f, size.Y * 0.5f);
        Fill(handleNode, Color.White, size.Y * 0.75f).RaycastTarget = false;
        var slider = node.AddComponent<Slider>();
        slider.TargetGraphic = track;
        slider.Colors = ButtonColors;
        slider.FillRect = fillRect;
        slider.HandleRect = handleRect;
        return slider;
    }
}
