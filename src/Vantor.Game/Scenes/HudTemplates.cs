using System.Numerics;
using Vantor.Game.Battle;
using Vantor.Game.Battle.Skills;
using Vantor.Platform;

namespace Vantor.Game.Scenes;

/// <summary>The pieces of the battle display built as screen widgets.</summary>
public static class HudTemplates
{
    public static readonly Color ButtonFace = new(0.07f, 0.16f, 0.30f, 0.92f);
    public static readonly Color CooldownShade = new(0.01f, 0.03f, 0.08f, 0.72f);
    public static readonly Color HpColor = new(0.3f, 0.95f, 0.45f);

    /// <summary>A bar anchored at the top left: a dark back and a fill image that empties to the left.</summary>
    public static Image Bar(Node parent, string name, Vector2 topLeft, Vector2 size, Color color)
    {
        var node = parent.CreateChild(name);
        var r = node.AddComponent<UiRect>();
        r.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        r.Pivot = new Vector2(0f, 1f);
        r.AnchoredPosition = topLeft;
        r.SizeDelta = size;
        var back = node.AddComponent<Image>();
        back.Color = new Color(0.03f, 0.06f, 0.14f, 0.85f);
        back.CornerRadius = size.Y / 2f;
        back.RaycastTarget = false;
        var fill = Layer(node, "Fill", color, size.Y / 2f - 3f, 3);
        fill.Fill = ImageFill.Horizontal;
        return fill;
    }

    /// <summary>A picture over the whole of <paramref name="parent"/>, <paramref name="inset"/> units in from each
    /// side, that lets input through.</summary>
    private static Image Layer(Node parent, string name, Color color, float radius, float inset = 0)
    {
        var node = parent.CreateChild(name);
        node.AddComponent<UiRect>().Stretch(inset, inset, inset, inset);
        var image = node.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A text over the whole of <paramref name="parent"/>, set by code.</summary>
    private static Label Caption(Node parent, string name, float fontSize, Color color)
    {
        var node = parent.CreateChild(name);
        node.AddComponent<UiRect>().Stretch();
        var label = node.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Color = color;
        return label;
    }

    /// <summary>A centred text in the current language (a key; empty for a text set by code).</summary>
    public static Label Text(Node parent, string name, string key, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var node = parent.CreateChild(name);
        var r = node.AddComponent<UiRect>();
        r.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        var label = node.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Color = color;
        if (key.Length > 0) node.AddComponent<LocaleLabel>().key = key;
        return label;
    }

    /// <summary>A wide rounded button with a translated label.</summary>
    public static Button TextButton(Node parent, string name, string key, Vector2 position, Action onClick)
    {
        var node = parent.CreateChild(name);
        var r = node.AddComponent<UiRect>();
        r.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        r.AnchoredPosition = position;
        r.SizeDelta = new Vector2(420, 88);
        var face = node.AddComponent<Image>();
        face.Color = new Color(0.10f, 0.30f, 0.52f);
        face.CornerRadius = 44;
        var button = node.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick += onClick;
        Text(node, "Label", key, Vector2.Zero, new Vector2(400, 80), 38, BattleLook.HudText).RaycastTarget = false;
        return button;
    }

    /// <summary>The lost battle's panel above the centre: score and time, and a share button; the frame and the
    /// title show only in the shared picture.</summary>
    public static GameOver GameOverPanel(Node parent)
    {
        // Over the dimmed arena: the panel in the middle, the way on under it.
        var node = parent.CreateChild("GameOver");
        node.AddComponent<UiRect>().Stretch();
        var dim = node.AddComponent<Image>();
        dim.Color = new Color(0.01f, 0.02f, 0.06f, 0.7f);
        var panel = node.AddComponent<GameOver>();
        var box = node.CreateChild("Panel");
        var r = box.AddComponent<UiRect>();
        r.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        r.AnchoredPosition = new Vector2(0, 70);
        r.SizeDelta = new Vector2(900, 380);
        var back = Layer(box, "Background", new Color(0.04f, 0.08f, 0.18f, 0.96f), 24).Node;
        back.SetActive(false);
        panel.Background = back;
        var title = Text(box, "Title", "", new Vector2(0, 140), new Vector2(700, 60), 44, BattleLook.Cyan);
        title.Text = "VANTOR";
        title.Node.SetActive(false);
        panel.title = title.Node;
        panel.scoreLbl = Text(box, "Score", "", new Vector2(0, 50), new Vector2(700, 110), 96, BattleLook.Gold);
        panel.timeLbl = Text(box, "Time", "", new Vector2(0, -40), new Vector2(700, 60), 44, BattleLook.HudText);
        panel.shareButton = TextButton(box, "Share", "lbl_share", new Vector2(0, -130), panel.OnShare);
        panel.shareButton.GetComponent<UiRect>()!.SizeDelta = new Vector2(300, 80);
        panel.nextButton = TextButton(node, "Next", "lbl_OK", new Vector2(0, -250), panel.OnNext);
        node.SetActive(false);
        return panel;
    }

    /// <summary>A round skill button: a face with the skill's letters, the cooldown sweep over it, the seconds
    /// left, a dim overlay and a small "AUTO" tag for a passive skill. Hidden: it is a template.</summary>
    public static SkillItem SkillButton(Node parent)
    {
        var node = parent.CreateChild("SkillItem");
        var r = node.AddComponent<UiRect>();
        r.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        r.SizeDelta = new Vector2(112, 112);
        // The rim is the button's own picture; the face lies inside it.
        var rim = node.AddComponent<Image>();
        rim.Color = BattleLook.Cyan.WithAlpha(0.85f);
        rim.CornerRadius = 56;
        var item = node.AddComponent<SkillItem>();
        item.button = node.AddComponent<Button>();
        item.button.TargetGraphic = rim;

        Layer(node, "Face", ButtonFace, 52, 4);

        item.icon = Caption(node, "Icon", 44, BattleLook.HudText);

        item.fill = Layer(node, "Cooldown", CooldownShade, 56);
        item.fill.Fill = ImageFill.Vertical;

        item.disableOverlay = Layer(node, "Disabled", new Color(0f, 0f, 0f, 0.35f), 56).Node;

        item.cooldownLbl = Caption(node, "Seconds", 40, BattleLook.Gold);

        var passive = node.CreateChild("Passive");
        var pr = passive.AddComponent<UiRect>();
        pr.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        pr.Pivot = new Vector2(0.5f, 0.5f);
        pr.SizeDelta = new Vector2(76, 26);
        var tag = passive.AddComponent<Image>();
        tag.Color = BattleLook.Gold;
        tag.CornerRadius = 13;
        tag.RaycastTarget = false;
        Caption(passive, "Text", 18, BattleLook.Arena).Text = "AUTO";
        item.passiveIcon = passive;

        node.SetActive(false);
        return item;
    }
}
