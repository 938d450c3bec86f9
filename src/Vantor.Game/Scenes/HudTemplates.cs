using System.Numerics;
using Vantor.Game.Battle.Skills;
using Vantor.Platform;

namespace Vantor.Game.Scenes;

/// <summary>The pieces of the battle display built as screen widgets.</summary>
public static class HudTemplates
{
    public static readonly Color ButtonFace = new(0.07f, 0.16f, 0.30f, 0.92f);
    public static readonly Color CooldownShade = new(0.01f, 0.03f, 0.08f, 0.72f);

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

        var faceNode = node.CreateChild("Face");
        faceNode.AddComponent<UiRect>().Stretch(4, 4, 4, 4);
        var face = faceNode.AddComponent<Image>();
        face.Color = ButtonFace;
        face.CornerRadius = 52;
        face.RaycastTarget = false;

        var icon = node.CreateChild("Icon");
        icon.AddComponent<UiRect>().Stretch();
        item.icon = icon.AddComponent<Label>();
        item.icon.FontSize = 44;
        item.icon.Color = BattleLook.HudText;

        var fill = node.CreateChild("Cooldown");
        fill.AddComponent<UiRect>().Stretch();
        item.fill = fill.AddComponent<Image>();
        item.fill.Color = CooldownShade;
        item.fill.CornerRadius = 56;
        item.fill.Fill = ImageFill.Vertical;
        item.fill.RaycastTarget = false;

        var overlay = node.CreateChild("Disabled");
        overlay.AddComponent<UiRect>().Stretch();
        var dim = overlay.AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0.35f);
        dim.CornerRadius = 56;
        dim.RaycastTarget = false;
        item.disableOverlay = overlay;

        var seconds = node.CreateChild("Seconds");
        seconds.AddComponent<UiRect>().Stretch();
        item.cooldownLbl = seconds.AddComponent<Label>();
        item.cooldownLbl.FontSize = 40;
        item.cooldownLbl.Color = BattleLook.Gold;

        var passive = node.CreateChild("Passive");
        var pr = passive.AddComponent<UiRect>();
        pr.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        pr.Pivot = new Vector2(0.5f, 0.5f);
        pr.SizeDelta = new Vector2(76, 26);
        var tag = passive.AddComponent<Image>();
        tag.Color = BattleLook.Gold;
        tag.CornerRadius = 13;
        tag.RaycastTarget = false;
        var tagText = passive.CreateChild("Text");
        tagText.AddComponent<UiRect>().Stretch();
        var t = tagText.AddComponent<Label>();
        t.Text = "AUTO";
        t.FontSize = 18;
        t.Color = BattleLook.Arena;
        item.passiveIcon = passive;

        node.SetActive(false);
        return item;
    }
}
