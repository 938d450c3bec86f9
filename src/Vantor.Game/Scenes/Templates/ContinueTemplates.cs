/*
 * Builds the ContinueDialog template node by node and hands back its component with the root
 * switched off. Build makes the root, overlay and panel first, then hangs the countdown, the two
 * price buttons and the skip button on the panel. The parts that change or get pressed later
 * (sweep image, seconds label, buttons, price labels) are stored in the dialog's fields, so
 * nothing has to search the tree for them. The price labels start empty.
 */
using System.Numerics;
using Vantor.Game.Battle;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Scenes.Templates;

/// <summary>The continue offer's dialog: the seconds left in a ring, a diamond and an advert price to go on, and
/// a skip button below.</summary>
public static class ContinueTemplates
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static ContinueDialog Build()
    {
        var root = Node.CreateTemplate("ContinueDialog");
        root.AddComponent<UiRect>().Stretch();
        var d = root.AddComponent<ContinueDialog>();
        d.id = DialogIds.CONTINUE;
        d.screenOverlay = UiKit.Overlay(root, UiKit.Backdrop);
        var size = new Vector2(900, 640);
        var panel = UiKit.Panel(root, "Panel", size);
        d.dialog = panel;
        d.title = UiKit.Text(panel, "Title", "lbl_continue_title", UiKit.TitleSize, UiKit.Accent);
        UiKit.Place(d.title.Rect, new Vector2(0.5f, 1), new Vector2(size.X - 100, 80), new Vector2(0, -36), new Vector2(0.5f, 1));
        d.title.Node.AddComponent<LocalizedLabel>().key = "lbl_continue_title";

        // The countdown is layered, later siblings in front: a dark disc, the accent sweep, then
        // an inner disc that hides all but the sweep's outer 14 units. Each corner radius is half
        // the side, which turns the square into a circle: 190 / 2 = 95 and (190 - 2 * 14) / 2 =
        // 81. Change a size and its radius together.
        var ring = UiKit.Child(panel, "Countdown", out var ringRect);
        UiKit.Place(ringRect, Centre, new Vector2(190, 190), new Vector2(0, 60));
        UiKit.Fill(ring, new Color(0.08f, 0.14f, 0.28f), 95).RaycastTarget = false;
        var sweep = UiKit.Child(ring, "Sweep", out var sweepRect);
        sweepRect.Stretch();
        d.countdownImg = sweep.AddComponent<Image>();
        d.countdownImg.Color = UiKit.Accent.WithAlpha(0.55f);
        // The current second drains like a level (a radial sweep would show the square's corners).
        d.countdownImg.Fill = ImageFill.Vertical;
        d.countdownImg.CornerRadius = 95;
        d.countdownImg.RaycastTarget = false;
        var inner = UiKit.Child(ring, "Inner", out var innerRect);
        innerRect.Stretch(14, 14, 14, 14);
        UiKit.Fill(inner, UiKit.PanelFill, 81).RaycastTarget = false;
        d.countdownLbl = UiKit.Text(ring, "Seconds", "5", 96, UiKit.TextMain);
        d.countdownLbl.Rect.Stretch();

        // The price buttons are 300 wide and sit 170 either side of the centre, so they span -320
        // to -20 and 20 to 320, leaving a gap of 40. Their labels start 70 in from the left to
        // leave room for the icon.
        var diamond = UiKit.Button(panel, "Diamond", "", new Vector2(300, 100));
        UiKit.Place(diamond.button.GetComponent<UiRect>()!, Centre, new Vector2(300, 100), new Vector2(-170, -130));
        diamond.icon.Node.SetActive(true);
        diamond.icon.Shape = GlyphShape.Diamond;
        diamond.icon.Color = new Color(0.55f, 0.9f, 1f);
        diamond.label.Rect.Stretch(70, 0, 24, 0);
        d.diamondBtn = diamond.button;
        d.diamondPriceLbl = diamond.label;

        var ads = UiKit.Button(panel, "Ads", "", new Vector2(300, 100), new Color(0.55f, 0.35f, 0.1f));
        UiKit.Place(ads.button.GetComponent<UiRect>()!, Centre, new Vector2(300, 100), new Vector2(170, -130));
        ads.icon.Node.SetActive(true);
        ads.icon.Shape = GlyphShape.Play;
        ads.label.Rect.Stretch(70, 0, 24, 0);
        d.adsBtn = ads.button;
        d.adsPriceLbl = ads.label;

        var skip = UiKit.Button(panel, "Skip", "lbl_skip", new Vector2(240, 80), UiKit.SecondaryFill);
        UiKit.Place(skip.button.GetComponent<UiRect>()!, new Vector2(0.5f, 0), new Vector2(240, 80), new Vector2(0, 36), new Vector2(0.5f, 0));
        skip.label.Node.AddComponent<LocalizedLabel>().key = "lbl_skip";
        d.skipButton = skip.button;
        root.SetActive(false);
        return d;
    }
}
