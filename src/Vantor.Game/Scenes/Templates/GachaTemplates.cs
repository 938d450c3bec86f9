/*
 * Builds the gacha pages in code: List, Machine and Result each take a page from
 * PageTemplates.Shell, add their parts and store them in the page's fields for the page code to
 * use. List gets its row pattern from Row, which gets its button pattern from Option. Machine
 * draws the apparatus with MachineArt and adds a Capsule pattern, whose discs come from Half.
 * Repeated parts are made once as inactive patterns inside or beside their containers. MachineAt
 * ties the machine, tray and capsule start together, and CapsuleColors is shared by the dome, the
 * capsule and the page's ball colours.
 */
using System.Numerics;
using Vantor.Game.Ui;
using Vantor.Game.Ui.Pages;
using Vantor.Platform;

namespace Vantor.Game.Scenes.Templates;

/// <summary>The gacha pages built in code: the machine list, the machine with its capsules, the prize grid.</summary>
public static class GachaTemplates
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>Where the machine stands on the page, from the centre; its outlet and tray follow.</summary>
    private static readonly Vector2 MachineAt = new(-600, -140);

    /// <summary>Capsule colours: warm and cool candy tones that read well on the dark page.</summary>
    public static readonly IReadOnlyList<Color> CapsuleColors =
    [
        new(1f, 0.36f, 0.42f), new(0.3f, 0.78f, 1f), new(1f, 0.8f, 0.25f), new(0.55f, 0.9f, 0.4f), new(0.78f, 0.5f, 1f),
    ];

    /// <summary>
    /// The caller decides through canBack whether the page offers a way back; the other two pages
    /// pass false. The row pattern is placed in the scrolling content itself and switched off, so
    /// the list looks empty until rows are added.
    /// </summary>
    public static UIPage List(bool canBack)
    {
        var page = PageTemplates.Shell<GachaList>(Ui.UIPageIds.GACHA_LIST, canBack);
        PageTemplates.LocalTitle(page, "lbl_gacha_title");
        var content = PageTemplates.ScrollList(page, "Machines", 60, 28);
        page.machineContainer = content;
        page.machineTemplate = Row(content);
        page.machineTemplate.Node.SetActive(false);
        return page;
    }

    /// <summary>
    /// Builds one machine's entry, 330 high. The banner takes the left side, from 20 to 540, with
    /// 20 free above and below; the time text and the option buttons share the rest.
    /// </summary>
    private static GachaponListItem Row(Node parent)
    {
        var node = UiKit.Child(parent, "MachineRow", out var rect);
        rect.PreferredHeight = 330;
        UiKit.Edged(node, 28);
        var row = node.AddComponent<GachaponListItem>();

        var bannerNode = UiKit.Child(node, "Banner", out var bannerRect);
        UiKit.Place(bannerRect, new Vector2(0, 0.5f), new Vector2(520, 290), new Vector2(20, 0), new Vector2(0, 0.5f));
        row.banner = UiKit.Fill(bannerNode, new Color(0.16f, 0.42f, 0.78f), 22);
        // The picture fills the banner's frame as it is; the fitter keeps its shape for a layout that wants it.
        row.fitter = bannerNode.AddComponent<AspectRatioFitter>();
        row.fitter.Mode = AspectMode.None;
        // The banner's look: a glow of capsules behind the machine's name.
        float[][] dots = [[60, 70, 70], [150, 210, 44], [430, 60, 56], [470, 220, 38], [330, 150, 26]];
        // Each entry is x, y and radius, measured from the banner's bottom left corner. The side
        // is twice the radius and the corner radius equals it, which gives a circle: the first is
        // 140 wide around (60, 70), so it reaches 10 past the left edge.
        foreach (var d in dots)
        {
            var dot = UiKit.Child(bannerNode, "Capsule", out var dotRect);
            UiKit.Place(dotRect, Vector2.Zero, new Vector2(d[2] * 2, d[2] * 2), new Vector2(d[0], d[1]), Centre);
            UiKit.Fill(dot, new Color(1, 1, 1, 0.13f), d[2]).RaycastTarget = false;
        }
        var star = UiKit.Child(bannerNode, "Star", out var starRect);
        UiKit.Place(starRect, new Vector2(0, 1), new Vector2(70, 70), new Vector2(26, -24), new Vector2(0, 1));
        star.AddComponent<Glyph>().Shape = GlyphShape.Star;
        star.GetComponent<Glyph>()!.Color = Pictures.Gold;
        row.nameLbl = UiKit.Text(bannerNode, "Name", "", UiKit.HeadingSize);
        row.nameLbl.Rect.Stretch(20, 30, 20, 30);
        var tag = UiKit.Child(bannerNode, "Tag", out var tagRect);
        UiKit.Place(tagRect, Vector2.One, new Vector2(130, 52), new Vector2(-16, -16), Vector2.One);
        // A radius of 26, half the height of 52, gives the tag fully round ends.
        UiKit.Fill(tag, Pictures.Gold, 26);
        row.tagLbl = UiKit.Text(tag, "Label", "", UiKit.SmallSize, new Color(0.1f, 0.08f, 0.02f));
        row.tagLbl.Rect.Stretch();

        row.timeLbl = UiKit.Text(node, "Time", "", UiKit.SmallSize, UiKit.TextDim, TextAnchor.MiddleLeft);
        UiKit.Place(row.timeLbl.Rect, new Vector2(0, 1), new Vector2(900, 50), new Vector2(580, -22), new Vector2(0, 1));

        var buttons = UiKit.Child(node, "Options", out var buttonsRect);
        // The insets run left, bottom, right, top. The left one clears the banner, which ends at
        // 540, and the top one clears the time text, which ends at 22 + 50 = 72. That leaves the
        // buttons 330 - 24 - 86 = 220 in height.
        buttonsRect.Stretch(570, 24, 24, 86);
        var layout = buttons.AddComponent<HorizontalLayout>();
        layout.Spacing = 18;
        // The layout sets the size of the options and spreads them over the whole area, so a
        // machine with few options gets wider buttons instead of a gap.
        layout.ControlChildWidth = layout.ControlChildHeight = true;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = true;
        row.buttonContainer = buttons;
        row.buttonTemplate = Option(buttons);
        row.buttonTemplate.Node.SetActive(false);
        return row;
    }

    /// <summary>
    /// Builds one purchase button: icon and price in the upper half, description in the lower. The
    /// halves are set by anchors, not by fixed sizes, because the row's layout decides how large
    /// the button becomes.
    /// </summary>
    private static GachaponListItemButton Option(Node parent)
    {
        var node = UiKit.Child(parent, "Option", out var rect);
        rect.PreferredWidth = 260;
        var image = UiKit.Fill(node, UiKit.ButtonFill, 22);
        var button = UiKit.Pressable(node, image);
        var option = node.AddComponent<GachaponListItemButton>();
        option.button = button;
        var price = UiKit.Child(node, "Price", out var priceRect);
        priceRect.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 1));
        priceRect.SizeDelta = Vector2.Zero;
        var iconNode = UiKit.Child(price, "Icon", out var iconRect);
        UiKit.Place(iconRect, new Vector2(0, 0.5f), new Vector2(54, 54), new Vector2(22, -4), new Vector2(0, 0.5f));
        option.icon = iconNode.AddComponent<Glyph>();
        option.priceLabel = UiKit.Text(price, "Amount", "", UiKit.HeadingSize - 4);
        option.priceLabel.Rect.Stretch(70, 0, 12, 0);
        option.priceLabel.Wrap = false;
        option.descriptionLabel = UiKit.Text(node, "Description", "", UiKit.SmallSize - 4, new Color(0.85f, 0.93f, 1f));
        option.descriptionLabel.Rect.SetAnchors(Vector2.Zero, new Vector2(1, 0.5f));
        // A negative size delta shrinks the label inside its anchors: 10 off each side and 4 off
        // top and bottom.
        option.descriptionLabel.Rect.SizeDelta = new Vector2(-20, -8);
        return option;
    }

    /// <summary>
    /// Builds the page on which the capsules drop. The machine, capsules and overlay live under one
    /// scene node, so they can be shown or hidden together, while the start and skip buttons hang
    /// on the page itself and are not affected by that.
    /// </summary>
    public static UIPage Machine()
    {
        var page = PageTemplates.Shell<GachaMain>(Ui.UIPageIds.GACHA_MAIN, canBack: false);
        PageTemplates.LocalTitle(page, "lbl_gacha_machine_title");
        // Recolours the background Image that the shell is expected to have put on the page's
        // node; without one this line would throw.
        page.Node.GetComponent<Image>()!.Color = new Color(0.02f, 0.03f, 0.09f);
        page.canvasAlpha = page.Node.AddComponent<CanvasGroup>();
        // ToList makes a separate list, so changes to the page's colours do not reach the shared
        // CapsuleColors.
        page.ballMaterials = CapsuleColors.ToList();

        var scene = UiKit.Child(page.Node, "GachaponSubscene", out var sceneRect);
        sceneRect.Stretch();
        page.gachaponSubscene = scene;
        var machine = MachineArt(scene, out var knob);
        page.machineBody = machine;
        page.knob = knob;

        var balls = UiKit.Child(scene, "Balls", out var ballsRect);
        // A container of zero size at the centre gives its children the same origin as the
        // machine, so MachineAt can be used unchanged for the tray and the capsule.
        ballsRect.SetAnchors(Centre, Centre);
        ballsRect.SizeDelta = Vector2.Zero;
        page.ballContainer = balls;
        var tray = UiKit.Child(balls, "Tray", out var trayRect);
        // The tray's centre comes to (-600, -450). The machine's lower edge is at -140 - 320 =
        // -460 and its legs start 10 above that, so the tray lies level with the feet.
        UiKit.Place(trayRect, Centre, new Vector2(700, 20), MachineAt + new Vector2(0, -310));
        UiKit.Fill(tray, new Color(0.2f, 0.3f, 0.5f), 13);
        page.ballDetecter = trayRect;
        page.ballTemplate = Capsule(balls);
        // The capsule starts at (-520, -260), inside the outlet: that is centred 80 right of the
        // machine's middle and spans -304 to -184 in height. If the outlet in MachineArt moves,
        // this offset must follow.
        page.ballTemplate.Rect.AnchoredPosition = MachineAt + new Vector2(80, -120);
        page.ballTemplate.Node.SetActive(false);

        // The overlay is created last but then takes the index of Balls, giving the order machine,
        // overlay, balls. When switched on it therefore dims the machine and leaves the capsules
        // and the tray bright. It takes no raycasts.
        var overlay = UiKit.Child(scene, "Overlay", out var overlayRect);
        overlayRect.Stretch();
        UiKit.Fill(overlay, new Color(0, 0, 0, 0.45f)).RaycastTarget = false;
        overlay.SetActive(false);
        page.overlay = overlay;
        // The review rows sit in front of the overlay.
        overlay.SiblingIndex = balls.SiblingIndex;
        var review = UiKit.Child(balls, "Review", out var reviewRect);
        // The container has no size and only sets an origin, 220 right of and 130 above the
        // centre, for the capsules under review.
        UiKit.Place(reviewRect, Centre, Vector2.Zero, new Vector2(220, 130));
        page.ballReviewContainer = review;

        var start = UiKit.Button(page.Node, "Start", "", new Vector2(380, 110));
        UiKit.Place(start.button.GetComponent<UiRect>()!, new Vector2(0.5f, 0), new Vector2(380, 110), new Vector2(0, 60), new Vector2(0.5f, 0));
        start.label.Node.AddComponent<LocaleLabel>().key = "lbl_start";
        page.startButton = start.button;
        var skip = UiKit.Button(page.Node, "Skip", "", new Vector2(260, 96), UiKit.SecondaryFill);
        UiKit.Place(skip.button.GetComponent<UiRect>()!, new Vector2(1, 0), new Vector2(260, 96), new Vector2(-60, 60), new Vector2(1, 0));
        skip.label.Node.AddComponent<LocaleLabel>().key = "lbl_skip";
        page.skipButton = skip.button;
        return page;
    }

    /// <summary>The machine: a glass dome of capsules on a body with a knob and an outlet, on two legs, shaded
    /// from the left.</summary>
    private static Node MachineArt(Node parent, out Node knob)
    {
        var machine = UiKit.Child(parent, "Machine", out var rect);
        UiKit.Place(rect, Centre, new Vector2(440, 640), MachineAt);
        // The legs come first so that the body covers their tops: they reach 10 + 150 = 160 above
        // the machine's lower edge, and the body begins at 140.
        foreach (float x in new[] { -130f, 130f })
        {
            var leg = UiKit.Child(machine, "Leg", out var legRect);
            UiKit.Place(legRect, new Vector2(0.5f, 0), new Vector2(36, 150), new Vector2(x, 10), new Vector2(0.5f, 0));
            UiKit.Fill(leg, new Color(0.35f, 0.08f, 0.13f), 10);
        }
        var body = UiKit.Child(machine, "Body", out var bodyRect);
        UiKit.Place(bodyRect, new Vector2(0.5f, 0), new Vector2(380, 210), new Vector2(0, 140), new Vector2(0.5f, 0));
        UiKit.Fill(body, new Color(0.75f, 0.16f, 0.24f), 30);
        var bodyShade = UiKit.Child(body, "Shade", out var bodyShadeRect);
        // The shade covers the right 38 percent of the body at full height, and the narrow light
        // strip below stands near the left edge, which together make the light seem to come from
        // the left.
        bodyShadeRect.SetAnchors(new Vector2(0.62f, 0), Vector2.One);
        bodyShadeRect.SizeDelta = Vector2.Zero;
        UiKit.Fill(bodyShade, new Color(0, 0, 0, 0.22f), 30).RaycastTarget = false;
        var bodyLight = UiKit.Child(body, "Light", out var bodyLightRect);
        UiKit.Place(bodyLightRect, new Vector2(0, 1), new Vector2(30, 150), new Vector2(22, -28), new Vector2(0, 1));
        UiKit.Fill(bodyLight, new Color(1, 1, 1, 0.2f), 15).RaycastTarget = false;
        var plate = UiKit.Child(body, "Plate", out var plateRect);
        UiKit.Place(plateRect, new Vector2(0.5f, 0.5f), new Vector2(110, 110), new Vector2(-70, 10));
        UiKit.Fill(plate, new Color(0.95f, 0.88f, 0.75f), 55);
        // The knob is a child of its plate, 22 right of the plate's centre, and goes out to the
        // caller so that the page can hold on to it.
        knob = UiKit.Child(plate, "Knob", out var knobRect);
        UiKit.Place(knobRect, Centre, new Vector2(40, 40), new Vector2(22, 0));
        UiKit.Fill(knob, new Color(0.45f, 0.12f, 0.18f), 20);
        var outlet = UiKit.Child(body, "Outlet", out var outletRect);
        UiKit.Place(outletRect, new Vector2(0.5f, 0), new Vector2(130, 120), new Vector2(80, 16), new Vector2(0.5f, 0));
        UiKit.Fill(outlet, new Color(0.08f, 0.04f, 0.06f), 26);

        var dome = UiKit.Child(machine, "Dome", out var domeRect);
        UiKit.Place(domeRect, new Vector2(0.5f, 1), new Vector2(300, 300), new Vector2(0, 0), new Vector2(0.5f, 1));
        UiKit.Fill(dome, new Color(0.55f, 0.8f, 1f, 0.16f), 150);
        // A fixed seed gives the same arrangement on every build. The angle is drawn before the
        // distance, so adding or reordering draws changes the whole picture.
        var rng = new Random(7);
        for (int i = 0; i < 12; i++)
        {
            float a = (float)rng.NextDouble() * MathF.PI, d = 30 + (float)rng.NextDouble() * 80;
            var c = UiKit.Child(dome, "Capsule" + i, out var cRect);
            // Angles run over half a turn and the sine is negated, so the capsules heap in the
            // lower part of the dome. Distances run from 30 to 110; at angle 0 and distance 110
            // the centre is (110, 10), and with the capsule's radius of 30 it reaches about 140,
            // inside the dome's radius of 150.
            UiKit.Place(cRect, Centre, new Vector2(60, 60), new Vector2(MathF.Cos(a) * d, -MathF.Sin(a) * d * 0.9f + 10));
            // The remainder walks through the colours again after the last one: capsule 5 has the
            // colour of capsule 0. The colour list must not be empty, or this divides by zero.
            UiKit.Fill(c, CapsuleColors[i % CapsuleColors.Count].WithAlpha(0.85f), 30).RaycastTarget = false;
        }
        var gloss = UiKit.Child(dome, "Gloss", out var glossRect);
        UiKit.Place(glossRect, new Vector2(0, 1), new Vector2(50, 110), new Vector2(50, -46), new Vector2(0, 1));
        UiKit.Fill(gloss, new Color(1, 1, 1, 0.28f), 25).RaycastTarget = false;
        // The rim is added last to hide the joint between body and glass. Measured from the
        // machine's lower edge, the body ends at 350, the dome begins at 340, and the rim covers
        // 336 to 366.
        var rim = UiKit.Child(machine, "Rim", out var rimRect);
        UiKit.Place(rimRect, new Vector2(0.5f, 0), new Vector2(400, 30), new Vector2(0, 336), new Vector2(0.5f, 0));
        UiKit.Fill(rim, new Color(0.9f, 0.85f, 0.8f), 15);
        return machine;
    }

    /// <summary>A capsule: shadow, pale base, coloured cap, seam and highlight, sparks and its hidden prize.</summary>
    public static GachaponBall Capsule(Node parent)
    {
        var node = UiKit.Child(parent, "Capsule", out var rect);
        UiKit.Place(rect, Centre, new Vector2(130, 130));
        var ball = node.AddComponent<GachaponBall>();
        // The burst is the first child, so the sparks lie behind the shell. All of them start
        // stacked at the centre, gold stars on even indices and white diamonds on odd ones, and
        // the group stays off until the page code wants it.
        var burst = UiKit.Child(node, "Burst", out var burstRect);
        UiKit.Place(burstRect, Centre, Vector2.Zero);
        for (int i = 0; i < 10; i++)
        {
            var spark = UiKit.Child(burst, "Spark" + i, out var sparkRect);
            UiKit.Place(sparkRect, Centre, new Vector2(38, 38));
            var g = spark.AddComponent<Glyph>();
            g.Shape = i % 2 == 0 ? GlyphShape.Star : GlyphShape.Diamond;
            g.Color = i % 2 == 0 ? Pictures.Gold : Color.White;
        }
        burst.SetActive(false);
        ball.burst = burst;
        // Shadow, bottom and top each fill the full 130 square; the glyph's shape decides which
        // part is painted, so the two halves meet without any positioning. The cap starts in the
        // first capsule colour.
        ball.shadow = Half(node, "Shadow", new Color(0, 0, 0, 0.35f), GlyphShape.Circle, new Vector2(6, -8));
        ball.bottom = Half(node, "Bottom", new Color(0.94f, 0.95f, 0.98f), GlyphShape.HalfBottom, Vector2.Zero);
        ball.top = Half(node, "Top", CapsuleColors[0], GlyphShape.HalfTop, Vector2.Zero);
        var seam = UiKit.Child(node, "Seam", out var seamRect);
        // The seam, highlight and shade are anchored as fractions of the capsule, so they keep
        // their places if it is resized. At 130 the seam is 0.06 * 130 = 7.8 high.
        seamRect.SetAnchors(new Vector2(0.02f, 0.47f), new Vector2(0.98f, 0.53f));
        seamRect.SizeDelta = Vector2.Zero;
        UiKit.Fill(seam, new Color(0.2f, 0.22f, 0.3f, 0.6f), 3).RaycastTarget = false;
        ball.seam = seam;
        var light = UiKit.Child(node, "Highlight", out var lightRect);
        lightRect.SetAnchors(new Vector2(0.2f, 0.62f), new Vector2(0.42f, 0.84f));
        lightRect.SizeDelta = Vector2.Zero;
        ball.highlight = light.AddComponent<Glyph>();
        ball.highlight.Color = new Color(1, 1, 1, 0.8f);
        // The shade on the lower right that rounds the capsule.
        var shade = UiKit.Child(node, "Shade", out var shadeRect);
        shadeRect.SetAnchors(new Vector2(0.42f, 0.04f), new Vector2(0.9f, 0.52f));
        shadeRect.SizeDelta = Vector2.Zero;
        var shadeGlyph = shade.AddComponent<Glyph>();
        shadeGlyph.Shape = GlyphShape.HalfBottom;
        shadeGlyph.Color = new Color(0.1f, 0.12f, 0.25f, 0.18f);
        ball.shade = shade;
        // The prize has the capsule's own size and is the last child, so it lies in front of the
        // shell once it is switched on.
        ball.prize = IconTemplates.Reward(node, 130);
        ball.prize.Node.SetActive(false);
        return ball;
    }

    /// <summary>A half disc (or, with <see cref="GlyphShape.Circle"/>, the whole one) filling the capsule.</summary>
    private static Glyph Half(Node parent, string name, Color color, GlyphShape shape, Vector2 offset)
    {
        var node = UiKit.Child(parent, name, out var rect);
        rect.Stretch();
        // The offset is set after stretching, because the stretch fixes the rectangle's edges and
        // with them its position. It shifts the disc without changing its size.
        rect.AnchoredPosition = offset;
        var glyph = node.AddComponent<Glyph>();
        glyph.Shape = shape;
        glyph.Color = color;
        return glyph;
    }

    /// <summary>
    /// Builds the page for the prizes won: centred rows stacked in a column, with a close button
    /// below. Row and icon patterns are kept apart, so an icon can be added to whichever row is
    /// being filled.
    /// </summary>
    public static UIPage Result()
    {
        var page = PageTemplates.Shell<GachaResult>(Ui.UIPageIds.GACHA_RESULT, canBack: false);
        PageTemplates.LocalTitle(page, "lbl_gacha_result_title");
        page.Node.GetComponent<Image>()!.Color = new Color(0.02f, 0.03f, 0.09f);
        page.canvasAlpha = page.Node.AddComponent<CanvasGroup>();
        var rows = UiKit.Child(page.Node, "Rows", out var rowsRect);
        UiKit.Place(rowsRect, Centre, new Vector2(1400, 560), new Vector2(0, 20));
        var column = rows.AddComponent<VerticalLayout>();
        column.Spacing = 30;
        column.ChildAlignment = TextAnchor.MiddleCenter;
        page.rowContainer = rows;
        var row = UiKit.Child(rows, "RowTemplate", out var rowRect);
        rowRect.PreferredHeight = 180;
        rowRect.SizeDelta = new Vector2(1400, 180);
        var layout = row.AddComponent<HorizontalLayout>();
        // Icons are 170 wide with 40 between them, so six take 6 * 170 + 5 * 40 = 1220 of the
        // row's 1400, and a seventh would need 1430.
        layout.Spacing = 40;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        row.SetActive(false);
        page.rowTemplate = row;
        page.templates = [row];
        // The icon pattern gets a holder of its own outside the rows, so a copy of the row pattern
        // does not bring an icon along.
        var icons = UiKit.Child(page.Node, "IconTemplates", out _);
        page.iconTemplate = IconTemplates.Reward(icons, 170);
        // The preferred size repeats the icon's 170 so that a row's layout can reserve the right
        // space; keep it equal to the size passed above.
        page.iconTemplate.GetComponent<UiRect>()!.PreferredWidth = 170;
        page.iconTemplate.GetComponent<UiRect>()!.PreferredHeight = 170;
        page.iconTemplate.Node.SetActive(false);
        var close = UiKit.Button(page.Node, "Close", "", new Vector2(360, 104));
        UiKit.Place(close.button.GetComponent<UiRect>()!, new Vector2(0.5f, 0), new Vector2(360, 104), new Vector2(0, 70), new Vector2(0.5f, 0));
        close.label.Node.AddComponent<LocaleLabel>().key = "lbl_close";
        page.closeButton = close.button;
        return page;
    }
}
