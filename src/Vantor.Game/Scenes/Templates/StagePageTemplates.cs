/*
 * Builds the chapter list, stage list, stage entry, formation, gallery, missions and home pages as
 * trees of nodes. Build picks a builder by page id, while Home is called directly. Most builders
 * go through Page, which wraps PageTemplates.Shell and localizes the title; StageEnterPage sets up
 * its own root and canvas. A builder creates controls and stores them in the page's fields, and
 * repeated rows become samples kept inside the container they belong to. Order matters throughout:
 * later children lie above earlier ones, and a node needs its fill before it becomes a button. No
 * game data is read here.
 */
using System.Numerics;
using Vantor.Game.Ui;
using Vantor.Game.Ui.Pages;
using Vantor.Platform;

namespace Vantor.Game.Scenes.Templates;

/// <summary>
/// The templates of the stage pages and the formation pages built in code: the home section, the chapter and
/// stage lists, the stage entry panel, the formation page and the gallery hub.
/// </summary>
public static class StagePageTemplates
{
    /// <summary>
    /// Used as an anchor, it pins an element to the middle of its parent.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>Top of a page's content under its title bar, canvas units from the page's top.</summary>
    private const float ContentTop = PageTemplates.HeaderHeight + 130;
    /// <summary>
    /// Sets how many item slots both the stage entry panel and the formation page create. The
    /// formation page's row is exactly sized for three, so a larger count also needs new cell
    /// positions there.
    /// </summary>
    public const int SlotCount = 3;
    private static readonly Color Card = new(0.07f, 0.11f, 0.22f, 0.96f);
    /// <summary>
    /// Translucent, so a card or icon under the overlay stays visible but darkened.
    /// </summary>
    private static readonly Color Dim = new(0.01f, 0.02f, 0.05f, 0.62f);

    /// <summary>The template of a page id these pages own, or null.</summary>
    public static UIPage? Build(UIPageIds id) => id switch
    {
        UIPageIds.CHAPTER_LIST => ChapterList(),
        UIPageIds.STAGE_LIST => StageListPage(),
        UIPageIds.STAGE_ENTER => StageEnterPage(),
        UIPageIds.MISSION => Missions(),
        UIPageIds.FORMATION => Formation(),
        UIPageIds.GALLERY => GalleryHub(),
        _ => null,
    };

    /// <summary>
    /// Asks for a back control in each case, which is why Home, a main section, calls Shell itself.
    /// A shell without a title label is accepted, because Localize skips null.
    /// </summary>
    private static T Page<T>(UIPageIds id, string titleKey) where T : UIPage, new()
    {
        var page = PageTemplates.Shell<T>(id, canBack: true);
        Localize(page.titleLabel, titleKey);
        return page;
    }

    /// <summary>
    /// Adds a new component on each call, so call it once per label. The key is only stored here;
    /// looking up the text is the work of LocalizedLabel.
    /// </summary>
    private static void Localize(Label? label, string key)
    {
        if (label == null) return;
        label.Node.AddComponent<LocalizedLabel>().key = key;
    }

    /// <summary>
    /// A key starting with "lbl_" is attached for localization, and other text is shown as written.
    /// The match is ordinal and so case-sensitive: "lbl_items" is localized, "LBL_items" would stay
    /// literal. The key is also the label's first text, so a missing translation may show up as the
    /// key itself.
    /// </summary>
    private static Label Text(Node parent, string name, string key, float size, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var label = UiKit.Text(parent, name, key, size, color, align);
        if (key.StartsWith("lbl_", StringComparison.Ordinal)) Localize(label, key);
        return label;
    }

    /// <summary>A scroll view filling <paramref name="parent"/> inside the margins; returns its content, which
    /// grows downwards with what it holds.</summary>
    private static Node Scroll(Node parent, float left, float bottom, float right, float top)
    {
        var view = UiKit.Child(parent, "Scroll", out var viewRect);
        viewRect.Stretch(left, bottom, right, top);
        // Fully transparent, so it draws nothing, yet it gives the view a graphic over its whole
        // area and not just where there are rows.
        view.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        var scroll = view.AddComponent<ScrollView>();
        var content = UiKit.Child(view, "Content", out var contentRect);
        // Anchored along the top edge with the pivot on that edge, so added height extends
        // downwards and the first row stays put. With a zero SizeDelta the width equals that of
        // the view, and the height comes from the ContentSizeFitter.
        contentRect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        contentRect.Pivot = new Vector2(0.5f, 1);
        contentRect.SizeDelta = Vector2.Zero;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = contentRect;
        return content;
    }

    /// <summary>
    /// The layout controls the height of its children, so a row has to state a PreferredHeight, as
    /// ChapterItem does with 210. Width is forced to the full column less the padding of 8 on each
    /// side.
    /// </summary>
    private static Node ScrollColumn(Node parent, float left, float bottom, float right, float top, float spacing)
    {
        var content = Scroll(parent, left, bottom, right, top);
        var column = content.AddComponent<VerticalLayout>();
        column.Spacing = spacing;
        column.Padding = Padding.All(8);
        column.ControlChildWidth = true;
        column.ChildForceExpandWidth = true;
        column.ControlChildHeight = true;
        return content;
    }

    /// <summary>
    /// The column count is fixed, so the caller must make sure the row fits. Its width is columns *
    /// cell + (columns - 1) * 28 + 20: three stage cards of 540 need 1620 + 56 + 20 = 1696 units.
    /// </summary>
    private static Node ScrollGrid(Node parent, float left, float bottom, float right, float top, Vector2 cell, int columns)
    {
        var content = Scroll(parent, left, bottom, right, top);
        var grid = content.AddComponent<GridLayout>();
        grid.CellSize = cell;
        grid.Spacing = new Vector2(28, 28);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        grid.Padding = Padding.All(10);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        return content;
    }

    /// <summary>The "NEW" / "CLEAR" badge at the top right of a card and the dim overlay over all of it.</summary>
    private static void Badge(Node card, BadgedItem item)
    {
        // The tag takes the 18 + 170 = 188 units at the right end of the card's top. Callers keep
        // their name label clear of it with right margins of 220 and 200.
        var tag = UiKit.Child(card, "Tag", out var rect);
        UiKit.Place(rect, new Vector2(1, 1), new Vector2(170, 54), new Vector2(-18, -16), new Vector2(1, 1));
        item.tag = tag;
        item.tagImg = UiKit.Fill(tag, Pictures.Gold, 27);
        item.tagLbl = UiKit.Text(tag, "Label", StageBadge.New, UiKit.SmallSize, new Color(0.03f, 0.05f, 0.12f));
        item.tagLbl.Rect.Stretch();
        // Stores the two colours on the item so that it can switch the tag between its states. The
        // tag starts in the new state, with gold fill and the matching text.
        item.newTag = Pictures.Gold;
        item.clearTag = Pictures.Green;
        // Created after the tag, so the dimming covers the tag as well. Callers run Badge last for
        // the same reason: whatever they add afterwards would lie above the overlay.
        var node = UiKit.Child(card, "Overlay", out var overlayRect);
        overlayRect.Stretch();
        item.overlay = UiKit.Fill(node, Dim, 24);
        // Without this the overlay would catch the pointer and the card button below it would get
        // no clicks while dimmed.
        item.overlay.RaycastTarget = false;
        node.SetActive(false);
    }

    /// <summary>
    /// Needs the card's Image to be there already, so UiKit.Fill must run on the card first;
    /// otherwise GetComponent finds nothing to hand to Pressable.
    /// </summary>
    private static Button CardButton(Node card)
    {
        var button = UiKit.Pressable(card, card.GetComponent<Image>());
        return button;
    }

    // ---- chapter list ----

    private static UIPage ChapterList()
    {
        var page = Page<ChapterListPage>(UIPageIds.CHAPTER_LIST, "lbl_chapters");
        var content = ScrollColumn(page.Node, 120, 30, 120, ContentTop, 24);
        page.chapterContainer = content;
        page.listItemTemplate = ChapterItem(content);
        // Hidden so that the blank sample does not appear as a chapter.
        page.listItemTemplate.Node.SetActive(false);
        // A child of the page and not of the scroll content, so it keeps its place near the centre
        // and is not laid out as a row. It starts hidden, and the page gets the node, not the
        // label, to switch it on.
        var note = Text(page.Node, "Empty", "lbl_no_chapters", UiKit.HeadingSize, UiKit.TextDim);
        UiKit.Place(note.Rect, Centre, new Vector2(1400, 100), new Vector2(0, 40));
        note.Node.SetActive(false);
        page.emptyNote = note.Node;
        return page;
    }

    /// <summary>
    /// The card is 210 units high. The banner ends at 20 + 420 = 440 and the texts start at 480.
    /// The time bar is 210 - 22 - 118 = 70 high and ends 92 above the bottom, just under the name,
    /// whose lower edge is at 100.
    /// </summary>
    private static ChapterListItem ChapterItem(Node parent)
    {
        var card = UiKit.Child(parent, "ChapterListItem", out var rect);
        rect.PreferredHeight = 210;
        UiKit.Fill(card, Card, 24);
        var item = card.AddComponent<ChapterListItem>();
        item.button = CardButton(card);
        var banner = UiKit.Child(card, "Banner", out var bannerRect);
        UiKit.Place(bannerRect, new Vector2(0, 0.5f), new Vector2(420, 170), new Vector2(20, 0), new Vector2(0, 0.5f));
        item.bannerImg = UiKit.Fill(banner, new Color(0.1f, 0.3f, 0.5f), 18);
        // The banner lies over the card's own image, so it must let the pointer through for the
        // whole card to act as one button.
        item.bannerImg.RaycastTarget = false;
        var glyphNode = UiKit.Child(banner, "Glyph", out var glyphRect);
        UiKit.Place(glyphRect, Centre, new Vector2(110, 110));
        var glyph = glyphNode.AddComponent<Glyph>();
        glyph.Shape = GlyphShape.Star;
        glyph.Color = Pictures.Gold.WithAlpha(0.8f);
        item.bannerGlyph = glyph;
        item.nameLbl = UiKit.Text(card, "Name", "", UiKit.HeadingSize, UiKit.TextMain, TextAnchor.MiddleLeft);
        item.nameLbl.Rect.Stretch(480, 100, 220, 20);
        item.nameLbl.Wrap = false;
        var bar = UiKit.Child(card, "TimeBar", out var barRect);
        barRect.Stretch(480, 22, 40, 118);
        UiKit.Fill(bar, new Color(0.02f, 0.04f, 0.1f, 0.8f), 30);
        // Both time labels are children of the bar, so a chapter without a time limit can hide
        // them by switching off this one node.
        item.timeBar = bar;
        item.timeLbl = UiKit.Text(bar, "Time", "", UiKit.SmallSize, Pictures.Gold, TextAnchor.MiddleLeft);
        item.timeLbl.Rect.Stretch(28, 0, 420, 0);
        item.remainingLbl = UiKit.Text(bar, "Remaining", "", UiKit.SmallSize, UiKit.TextDim, TextAnchor.MiddleRight);
        item.remainingLbl.Rect.Stretch(560, 0, 28, 0);
        Badge(card, item);
        return item;
    }

    // ---- stage list ----

    private static UIPage StageListPage()
    {
        var page = Page<StageList>(UIPageIds.STAGE_LIST, "lbl_stages");
        page.chapterNameLbl = UiKit.Text(page.Node, "ChapterName", "", UiKit.HeadingSize, UiKit.Accent, TextAnchor.MiddleRight);
        // The label spans the page width less 900 and is shifted right by 400, which gives margins
        // of 450 + 400 = 850 on the left, clear of the title side, and 450 - 400 = 50 on the
        // right. It ends 110 units below the header, 20 above the start of the content.
        var r = page.chapterNameLbl.Rect;
        r.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        r.Pivot = new Vector2(0.5f, 1);
        r.SizeDelta = new Vector2(-900, 100);
        r.AnchoredPosition = new Vector2(400, -PageTemplates.HeaderHeight - 10);
        page.chapterNameLbl.Wrap = false;
        var content = ScrollGrid(page.Node, 90, 30, 90, ContentTop, new Vector2(540, 230), 3);
        page.stageContainer = content;
        page.stageTemplate = StageItem(content);
        page.stageTemplate.Node.SetActive(false);
        return page;
    }

    /// <summary>
    /// The size matches the grid cell that StageListPage asks for, 540 by 230, and the inner
    /// offsets are chosen for it. Change both places together.
    /// </summary>
    private static StageListItem StageItem(Node parent)
    {
        var card = UiKit.Child(parent, "StageListItem", out var rect);
        rect.SizeDelta = new Vector2(540, 230);
        var fill = UiKit.Fill(card, Card, 24);
        var item = card.AddComponent<StageListItem>();
        item.button = CardButton(card);
        // Unlike a chapter card, there is no separate banner node: the card's background fill
        // itself serves as the banner.
        item.banner = fill;
        item.nameLbl = UiKit.Text(card, "Name", "", UiKit.HeadingSize, UiKit.TextMain, TextAnchor.MiddleLeft);
        item.nameLbl.Rect.Stretch(36, 110, 200, 30);
        item.nameLbl.Wrap = false;
        var cost = UiKit.Child(card, "Cost", out var costRect);
        UiKit.Place(costRect, new Vector2(0, 0), new Vector2(220, 70), new Vector2(30, 28), new Vector2(0, 0));
        // A radius of 35 is half of the 70-unit height, which turns the cost box into a pill. The
        // stamina icon inside ends at 16 + 46 = 62, and the number starts at 76.
        UiKit.Fill(cost, new Color(0.02f, 0.04f, 0.1f, 0.8f), 35);
        var bolt = UiKit.Child(cost, "Icon", out var boltRect);
        UiKit.Place(boltRect, new Vector2(0, 0.5f), new Vector2(46, 46), new Vector2(16, 0), new Vector2(0, 0.5f));
        Pictures.Show(bolt.AddComponent<Glyph>(), Pictures.Stamina);
        item.staminaLbl = UiKit.Text(cost, "Stamina", "", UiKit.BodySize, Pictures.Green, TextAnchor.MiddleLeft);
        item.staminaLbl.Rect.Stretch(76, 0, 10, 0);
        item.timeLbl = UiKit.Text(card, "Time", "", UiKit.SmallSize, UiKit.TextDim, TextAnchor.MiddleRight);
        UiKit.Place(item.timeLbl.Rect, new Vector2(1, 0), new Vector2(260, 70), new Vector2(-30, 28), new Vector2(1, 0));
        item.timeLbl.Wrap = false;
        Badge(card, item);
        return item;
    }

    // ---- stage entry ----

    private static UIPage StageEnterPage()
    {
        // Does not use Page, so what the shell would supply is set by hand: the root, its canvas,
        // the backdrop, the component and the id. Leaving out the id would give a page that does
        // not say which UIPageIds value it is.
        var root = Node.CreateTemplate("StageEnterPage");
        root.AddComponent<UiRect>().Stretch();
        root.AddComponent<Canvas>();
        UiKit.Fill(root, UiKit.Backdrop);
        var page = root.AddComponent<StageEnter>();
        page.id = UIPageIds.STAGE_ENTER;
        var panel = UiKit.Panel(root, "Panel", new Vector2(1560, 740));
        panel.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(0, -40);
        // Only the panel is the container; the backdrop belongs to the root, so an effect applied
        // to the container leaves the backdrop alone.
        page.container = panel;
        page.chapterLbl = UiKit.Text(panel, "Chapter", "", UiKit.SmallSize, UiKit.TextDim, TextAnchor.MiddleLeft);
        UiKit.Place(page.chapterLbl.Rect, new Vector2(0, 1), new Vector2(1200, 50), new Vector2(60, -34), new Vector2(0, 1));
        page.stageLbl = UiKit.Text(panel, "Stage", "", UiKit.TitleSize, UiKit.TextMain, TextAnchor.MiddleLeft);
        UiKit.Place(page.stageLbl.Rect, new Vector2(0, 1), new Vector2(1200, 80), new Vector2(60, -84), new Vector2(0, 1));
        page.stageLbl.Wrap = false;
        // A square button with an icon and no caption: the label is switched off and the chevron
        // on. It is stored as backButton, so it does the same job as the back control of the other
        // pages.
        var close = UiKit.Button(panel, "Close", "", new Vector2(90, 90), UiKit.SecondaryFill);
        UiKit.Place(close.button.GetComponent<UiRect>()!, new Vector2(1, 1), new Vector2(90, 90), new Vector2(-30, -30), new Vector2(1, 1));
        close.icon.Node.SetActive(true);
        close.icon.Shape = GlyphShape.Chevron;
        close.icon.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(22, 0);
        close.label.Node.SetActive(false);
        page.backButton = close.button;

        // Missions on the left.
        var heading = Text(panel, "MissionsHeading", "lbl_missions", UiKit.BodySize, UiKit.Accent, TextAnchor.MiddleLeft);
        UiKit.Place(heading.Rect, new Vector2(0, 1), new Vector2(800, 56), new Vector2(60, -190), new Vector2(0, 1));
        // The list takes 256 to 676 of the panel's 740 units. It does not scroll, so rows beyond
        // 420 units in total would run past its lower edge.
        var missions = UiKit.Child(panel, "Missions", out var missionsRect);
        UiKit.Place(missionsRect, new Vector2(0, 1), new Vector2(880, 420), new Vector2(50, -256), new Vector2(0, 1));
        var column = missions.AddComponent<VerticalLayout>();
        column.Spacing = 16;
        column.ControlChildWidth = true;
        column.ChildForceExpandWidth = true;
        column.ControlChildHeight = true;
        page.missionContainer = missions;
        page.missionTemplate = IconTemplates.Mission(missions);
        // Hidden so that the sample mission is not counted as a row on screen.
        page.missionTemplate.Node.SetActive(false);

        // The formation on the right.
        var side = UiKit.Child(panel, "Formation", out var sideRect);
        UiKit.Place(sideRect, new Vector2(1, 1), new Vector2(560, 420), new Vector2(-50, -150), new Vector2(1, 1));
        UiKit.Fill(side, Card, 22);
        var formation = UiKit.Button(side, "FormationButton", "", new Vector2(520, 64), UiKit.SecondaryFill);
        UiKit.Place(formation.button.GetComponent<UiRect>()!, new Vector2(0.5f, 1), new Vector2(520, 64), new Vector2(0, -18), new Vector2(0.5f, 1));
        page.formationBtn = formation.button;
        page.formationLbl = formation.label;
        var character = IconTemplates.Character(side, 150);
        // The character ends 96 + 150 = 246 units below the top of the box, and the slot row
        // starts at 420 - 18 - 140 = 262. Enlarging either by more than 16 makes them overlap.
        UiKit.Place(character.GetComponent<UiRect>()!, new Vector2(0.5f, 1), new Vector2(150, 150), new Vector2(0, -96), new Vector2(0.5f, 1));
        page.character = character;
        var row = UiKit.Child(side, "Slots", out var rowRect);
        UiKit.Place(rowRect, new Vector2(0.5f, 0), new Vector2(520, 140), new Vector2(0, 18), new Vector2(0.5f, 0));
        var layout = row.AddComponent<HorizontalLayout>();
        layout.Spacing = 24;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // The position in page.items equals the index of the slot, because the loop adds them in
        // order. Three slots need 3 * 130 + 2 * 24 = 438 of the row's 520 units.
        for (int i = 0; i < SlotCount; i++) page.items.Add(Slot(row, i, 130));

        var enter = UiKit.Button(panel, "Enter", "", new Vector2(560, 110));
        UiKit.Place(enter.button.GetComponent<UiRect>()!, new Vector2(1, 0), new Vector2(560, 110), new Vector2(-50, 36), new Vector2(1, 0));
        // The key serves as the first text until LocalizedLabel replaces it.
        enter.label.Text = "lbl_enter_stage";
        Localize(enter.label, "lbl_enter_stage");
        // The right margin of 170 keeps the caption off the stamina cost. Measured from the
        // button's right edge, the bolt takes 150 to 100 and the number 96 to 6.
        enter.label.Rect.Stretch(30, 0, 170, 0);
        // Sits on the button's node, above the caption, bolt and stamina number, so a change to
        // the group covers them all. No field keeps it; code gets to it through enterBtn.
        enter.button.Node.AddComponent<CanvasGroup>();
        page.enterBtn = enter.button;
        var bolt = UiKit.Child(enter.button.Node, "Bolt", out var boltRect);
        UiKit.Place(boltRect, new Vector2(1, 0.5f), new Vector2(50, 50), new Vector2(-100, 0), new Vector2(1, 0.5f));
        var boltGlyph = bolt.AddComponent<Glyph>();
        Pictures.Show(boltGlyph, Pictures.Stamina);
        page.staminaLbl = UiKit.Text(enter.button.Node, "Stamina", "", UiKit.BodySize, UiKit.TextMain, TextAnchor.MiddleLeft);
        // Anchored to the right edge but with its pivot on the left, so the number starts at a
        // fixed place next to the bolt and grows away from it.
        UiKit.Place(page.staminaLbl.Rect, new Vector2(1, 0.5f), new Vector2(90, 60), new Vector2(-96, 0), new Vector2(0, 0.5f));
        // Switched off only when the tree is complete, so whoever opens the page has to activate
        // it.
        root.SetActive(false);
        return page;
    }

    /// <summary>An item slot: the item icon with its lock and "+" overlays.</summary>
    private static FormationSlot Slot(Node parent, int index, float size)
    {
        // FormationSlot is added to the icon's own node and not to a wrapper. That is why callers
        // can move the whole slot through slot.GetComponent<UiRect>().
        var icon = IconTemplates.Item(parent, size);
        icon.Node.Name = "Slot" + index;
        var slot = icon.Node.AddComponent<FormationSlot>();
        slot.index = index;
        slot.icon = icon;
        var tag = UiKit.Child(icon.Node, "Equipped", out var tagRect);
        UiKit.Place(tagRect, new Vector2(1, 1), new Vector2(26, 26), new Vector2(-10, -10), new Vector2(1, 1));
        // A radius of 13 on a 26-unit square makes a round dot. It ignores the pointer so that
        // clicks in that corner still reach the icon.
        UiKit.Fill(tag, Pictures.Green, 13).RaycastTarget = false;
        icon.tag = tag;
        var add = UiKit.Child(icon.Node, "Add", out var addRect);
        UiKit.Place(addRect, Centre, new Vector2(size * 0.4f, size * 0.4f));
        var plus = add.AddComponent<Glyph>();
        plus.Shape = GlyphShape.Plus;
        plus.Color = UiKit.TextDim.WithAlpha(0.7f);
        // The plus stays active here while the lock starts hidden, so a new slot looks open and
        // empty until its state is set.
        slot.addOverlay = add;
        // Comes after the icon's other children so that it covers the plus and the equipped dot
        // when shown. The corner radius follows the slot size: 0.16 * 130 = 20.8 on the stage
        // entry panel and 19.2 for the 120-unit slots of the formation page.
        var locked = UiKit.Child(icon.Node, "Lock", out var lockRect);
        lockRect.Stretch();
        UiKit.Fill(locked, Dim, size * 0.16f).RaycastTarget = false;
        var lockGlyph = UiKit.Child(locked, "Glyph", out var lockGlyphRect);
        UiKit.Place(lockGlyphRect, Centre, new Vector2(size * 0.34f, size * 0.34f));
        var g = lockGlyph.AddComponent<Glyph>();
        g.Shape = GlyphShape.Hexagon;
        g.Color = new Color(0.4f, 0.45f, 0.55f);
        slot.lockOverlay = locked;
        locked.SetActive(false);
        return slot;
    }

    // ---- formation ----

    private static UIPage Formation()
    {
        var page = Page<GalleryFormation>(UIPageIds.FORMATION, "lbl_formation");
        var root = page.Node;
        var left = UiKit.Child(root, "Character", out var leftRect);
        // The panel hangs on the left edge and stretches vertically with a 30-unit margin at the
        // bottom and ContentTop at the top. As the pivot is in the middle, the y offset has to be
        // half the difference of the margins. If ContentTop were 250, the height would be the
        // page's less 280 and the offset -110, so the bottom edge lands at 140 - 110 = 30 and the
        // top at -140 - 110 = -250.
        leftRect.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        leftRect.Pivot = new Vector2(0, 0.5f);
        leftRect.SizeDelta = new Vector2(760, -ContentTop - 30);
        leftRect.AnchoredPosition = new Vector2(60, (30 - ContentTop) / 2 + 0);
        UiKit.Fill(left, Card, 26);

        // The character picture doubles as the button stored in characterBtn, so its caption is
        // hidden and its icon shown. It ends at 30 + 140 = 170 units, and the name and level start
        // at 200.
        var pic = UiKit.Button(left, "Picture", "", new Vector2(140, 140), new Color(0.1f, 0.16f, 0.3f));
        UiKit.Place(pic.button.GetComponent<UiRect>()!, new Vector2(0, 1), new Vector2(140, 140), new Vector2(30, -26), new Vector2(0, 1));
        pic.button.GetComponent<Image>()!.CornerRadius = 30;
        pic.label.Node.SetActive(false);
        pic.icon.Node.SetActive(true);
        UiKit.Place(pic.icon.GetComponent<UiRect>()!, Centre, new Vector2(96, 96));
        page.icon = pic.icon;
        page.characterBtn = pic.button;
        page.nameLbl = UiKit.Text(left, "Name", "", UiKit.HeadingSize, UiKit.TextMain, TextAnchor.MiddleLeft);
        UiKit.Place(page.nameLbl.Rect, new Vector2(0, 1), new Vector2(540, 64), new Vector2(200, -34), new Vector2(0, 1));
        page.nameLbl.Wrap = false;
        page.levelLbl = UiKit.Text(left, "Level", "", UiKit.BodySize, Pictures.Gold, TextAnchor.MiddleLeft);
        UiKit.Place(page.levelLbl.Rect, new Vector2(0, 1), new Vector2(540, 50), new Vector2(200, -104), new Vector2(0, 1));

        var stats = UiKit.Child(left, "Stats", out var statsRect);
        UiKit.Place(statsRect, new Vector2(0, 1), new Vector2(700, 170), new Vector2(30, -186), new Vector2(0, 1));
        var grid = stats.AddComponent<GridLayout>();
        // Three columns fill the 700-unit box exactly: 3 * 228 + 2 * 8 = 700. Seven stats give
        // three rows, 3 * 50 + 2 * 6 = 162 of the 170 units, so a fourth row, needed from the
        // tenth stat on, would not fit.
        grid.CellSize = new Vector2(228, 50);
        grid.Spacing = new Vector2(8, 6);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        // The order of these calls decides where each stat stands in the grid, row by row. It
        // differs from the label order used by the shop's character page, so keep assigning by
        // name.
        page.hpLbl = Stat(stats, "lbl_stat_hp");
        page.defenseLbl = Stat(stats, "lbl_stat_defense");
        page.speedLbl = Stat(stats, "lbl_stat_speed");
        page.agilityLbl = Stat(stats, "lbl_stat_agility");
        page.lifeTimeLbl = Stat(stats, "lbl_stat_shield_time");
        page.lengthLbl = Stat(stats, "lbl_stat_length");
        page.offsetLbl = Stat(stats, "lbl_stat_reach");

        var row = UiKit.Child(left, "Slots", out var rowRect);
        UiKit.Place(rowRect, new Vector2(0.5f, 0), new Vector2(700, 176), new Vector2(0, 130), new Vector2(0.5f, 0));
        // equippedItemIcons and unequipButtons grow in step, so entry i of both belongs to slot i.
        // Adding to one list without the other would make a button act on the wrong slot.
        for (int i = 0; i < SlotCount; i++)
        {
            var cell = UiKit.Child(row, "Cell" + i, out var cellRect);
            // The cells are placed by hand, not by a layout: their left edges are at 30, 260 and
            // 490, and the last one ends at 690 of the row's 700 units.
            UiKit.Place(cellRect, new Vector2(0, 0.5f), new Vector2(200, 176), new Vector2(30 + i * 230, 0), new Vector2(0, 0.5f));
            var slot = Slot(cell, i, 120);
            // Each cell is 176 high, with the 120-unit slot at the top and the 48-unit button at
            // the bottom, which leaves a gap of 8.
            UiKit.Place(slot.GetComponent<UiRect>()!, new Vector2(0.5f, 1), new Vector2(120, 120), Vector2.Zero, new Vector2(0.5f, 1));
            page.equippedItemIcons.Add(slot);
            var remove = UiKit.Button(cell, "Unequip", "lbl_unequip", new Vector2(180, 48), new Color(0.5f, 0.18f, 0.24f));
            UiKit.Place(remove.button.GetComponent<UiRect>()!, new Vector2(0.5f, 0), new Vector2(180, 48), Vector2.Zero, new Vector2(0.5f, 0));
            Localize(remove.label, "lbl_unequip");
            remove.label.FontSize = UiKit.SmallSize - 4;
            // A slot starts out empty with nothing to take off, so the button is hidden until an
            // item is equipped.
            remove.button.Node.SetActive(false);
            page.unequipButtons.Add(remove.button);
        }
        var confirm = UiKit.Button(left, "Confirm", "lbl_confirm", new Vector2(500, 96));
        UiKit.Place(confirm.button.GetComponent<UiRect>()!, new Vector2(0.5f, 0), new Vector2(500, 96), new Vector2(0, 22), new Vector2(0.5f, 0));
        Localize(confirm.label, "lbl_confirm");
        // Covers the button with its caption, as on the stage entry panel, and is likewise found
        // through the stored button.
        confirm.button.Node.AddComponent<CanvasGroup>();
        page.confirmBtn = confirm.button;

        // The pickers on the right, behind two tabs.
        var right = UiKit.Child(root, "Pickers", out var rightRect);
        rightRect.Stretch(860, 30, 60, ContentTop);
        UiKit.Fill(right, Card, 26);
        // The tab bar takes 20 to 104 units from the top of the panel, and the picker content
        // starts at 120. The negative SizeDelta leaves 20 units free on both sides.
        var tabs = UiKit.Child(right, "Tabs", out var tabsRect);
        tabsRect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        tabsRect.Pivot = new Vector2(0.5f, 1);
        tabsRect.SizeDelta = new Vector2(-40, 84);
        tabsRect.AnchoredPosition = new Vector2(0, -20);
        var tabLayout = tabs.AddComponent<HorizontalLayout>();
        tabLayout.Spacing = 16;
        // Tabs have no size of their own; the layout divides the bar evenly among however many
        // there are.
        tabLayout.ControlChildWidth = tabLayout.ControlChildHeight = true;
        tabLayout.ChildForceExpandWidth = tabLayout.ChildForceExpandHeight = true;
        var pickers = UiKit.Child(right, "Content", out var pickersRect);
        pickersRect.Stretch(20, 20, 20, 120);
        // The folder gets the two containers while they are still empty. Tabs and sections are
        // added to them below, so anything that reads their children must run after this method is
        // done.
        var folder = right.AddComponent<FolderView>();
        folder.tabContainer = tabs;
        folder.contentContainer = pickers;
        page.folder = folder;

        var itemSection = UiKit.Child(pickers, "Items", out var itemRect);
        // Both sections stretch over the same content box, so they cover each other and only one
        // should be active at a time.
        itemRect.Stretch();
        page.itemContainer = ScrollGrid(itemSection, 0, 0, 0, 0, new Vector2(170, 170), 5);
        page.itemIconTemplate = IconTemplates.Item(page.itemContainer, 170);
        var equipped = UiKit.Child(page.itemIconTemplate.Node, "Equipped", out var eqRect);
        UiKit.Place(eqRect, new Vector2(1, 1), new Vector2(30, 30), new Vector2(-10, -10), new Vector2(1, 1));
        UiKit.Fill(equipped, Pictures.Green, 15).RaycastTarget = false;
        // Formation slots get their equipped dot from Slot; the icons in the picker are plain item
        // icons, so the dot is added here and tied to the same tag field.
        page.itemIconTemplate.tag = equipped;
        page.itemIconTemplate.Node.SetActive(false);
        // The first call makes the leftmost tab, so items come before characters.
        Tab(tabs, "lbl_items", itemSection);

        var charSection = UiKit.Child(pickers, "Characters", out var charRect);
        charRect.Stretch();
        // Four columns of 190 need 4 * 190 + 3 * 28 + 20 = 864 units, against 5 * 170 + 4 * 28 +
        // 20 = 982 for the items, which sets the least width the panel can have.
        page.characterContainer = ScrollGrid(charSection, 0, 0, 0, 0, new Vector2(190, 190), 4);
        page.characterIconTemplate = CharacterPick(page.characterContainer);
        page.characterIconTemplate.Node.SetActive(false);
        Tab(tabs, "lbl_characters", charSection);
        return page;
    }

    /// <summary>
    /// The caption is fixed and localized; only the value label is returned, so the page can change
    /// the number and not the name. Caption and value share the cell, one aligned left and the
    /// other right, and neither wraps.
    /// </summary>
    private static Label Stat(Node parent, string key)
    {
        var cell = UiKit.Child(parent, key, out _);
        UiKit.Fill(cell, new Color(0.03f, 0.06f, 0.13f, 0.9f), 14);
        var name = Text(cell, "Name", key, UiKit.SmallSize - 8, UiKit.TextDim, TextAnchor.MiddleLeft);
        name.Rect.Stretch(14, 0, 70, 0);
        name.Wrap = false;
        var value = UiKit.Text(cell, "Value", "", UiKit.SmallSize - 4, UiKit.TextMain, TextAnchor.MiddleRight);
        value.Rect.Stretch(150, 0, 14, 0);
        value.Wrap = false;
        return value;
    }

    /// <summary>
    /// The link between tab and section is associatedObject. The tab is added to the row, which is
    /// the folder's tab container, so nothing has to be returned or registered.
    /// </summary>
    private static void Tab(Node row, string key, Node section)
    {
        var node = UiKit.Child(row, key, out _);
        var img = UiKit.Fill(node, new Color(0.07f, 0.11f, 0.22f, 0.9f), 20);
        var button = UiKit.Pressable(node, img);
        var tab = node.AddComponent<FolderTab>();
        tab.associatedObject = section;
        tab.tabImg = img;
        tab.button = button;
        var label = Text(node, "Label", key, UiKit.BodySize);
        label.Rect.Stretch();
    }

    /// <summary>
    /// Uses the generic form of the icon builder so that the node carries a FormationCharacterIcon,
    /// the type that has the dimOverlay field. The overlay lets the pointer through, so a dimmed
    /// character still receives clicks.
    /// </summary>
    private static FormationCharacterIcon CharacterPick(Node parent)
    {
        var icon = IconTemplates.Character<FormationCharacterIcon>(parent, 190);
        var node = icon.Node;
        var dim = UiKit.Child(node, "Dim", out var dimRect);
        dimRect.Stretch();
        UiKit.Fill(dim, Dim, 30).RaycastTarget = false;
        dim.SetActive(false);
        icon.dimOverlay = dim;
        return icon;
    }

    // ---- gallery ----

    private static UIPage GalleryHub()
    {
        // Four buttons need 4 * 370 + 3 * 40 = 1600 of the row's 1640 units.
        var page = Page<Gallery>(UIPageIds.GALLERY, "lbl_gallery");
        var row = UiKit.Child(page.Node, "Buttons", out var rect);
        UiKit.Place(rect, Centre, new Vector2(1640, 300), new Vector2(0, -80));
        var layout = row.AddComponent<HorizontalLayout>();
        layout.Spacing = 40;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        page.formation = HubButton(row, "lbl_formation", GlyphShape.Hexagon, Pictures.Cyan);
        page.character = HubButton(row, "lbl_characters", GlyphShape.Circle, Pictures.Green);
        page.item = HubButton(row, "lbl_items", GlyphShape.Gear, Pictures.Gold);
        page.material = HubButton(row, "lbl_materials", GlyphShape.Square, new Color(0.8f, 0.55f, 1f));
        return page;
    }

    /// <summary>
    /// The icon takes 40 to 160 units from the top and the label starts at 180, which leaves it 80
    /// of the button's 280 units. The icon has to be switched on here before it can be seen.
    /// </summary>
    private static Button HubButton(Node row, string key, GlyphShape shape, Color color)
    {
        var (button, label, icon) = UiKit.Button(row, key, key, new Vector2(370, 280), Card);
        button.GetComponent<Image>()!.CornerRadius = 30;
        Localize(label, key);
        label.Rect.Stretch(10, 20, 10, 180);
        label.FontSize = UiKit.BodySize;
        icon.Node.SetActive(true);
        icon.Shape = shape;
        icon.Color = color;
        UiKit.Place(icon.GetComponent<UiRect>()!, new Vector2(0.5f, 1), new Vector2(120, 120), new Vector2(0, -40), new Vector2(0.5f, 1));
        return button;
    }

    // ---- home ----

    /// <summary>The home section (a main section: no back control).</summary>
    public static Home Home()
    {
        var page = PageTemplates.Shell<Home>(UIPageIds.HOME, canBack: false);
        // The title text is kept on the page while the label's parent node is hidden, so the home
        // section has a title but shows no title bar. The null checks cover a shell built without
        // a label.
        page.title = PageTemplates.Titles[UIPageIds.HOME];
        page.titleLabel?.Node.Parent?.SetActive(false);
        var root = page.Node;

        // The banners, top left.
        var viewerNode = UiKit.Child(root, "Banners", out var viewerRect);
        UiKit.Place(viewerRect, new Vector2(0, 1), new Vector2(1080, 560), new Vector2(70, -PageTemplates.HeaderHeight - 40), new Vector2(0, 1));
        UiKit.Fill(viewerNode, Card, 30);
        var viewer = viewerNode.AddComponent<PageViewer>();
        var viewport = UiKit.Child(viewerNode, "Viewport", out var viewportRect);
        // The bottom margin of 60 keeps a strip free for the page dots, which take 10 to 50 units.
        viewportRect.Stretch(16, 60, 16, 16);
        viewer.viewport = viewport;
        var bannerNode = UiKit.Child(viewport, "Banner", out var bannerRect);
        bannerRect.Stretch();
        var banner = UiKit.Fill(bannerNode, new Color(0.12f, 0.22f, 0.4f), 22);
        bannerNode.AddComponent<AspectRatioFitter>().Mode = AspectMode.FitInParent;
        var bannerButton = UiKit.Pressable(bannerNode, banner);
        // The sample banner lives inside the viewport and stays hidden.
        bannerNode.SetActive(false);
        page.bannerTemplate = banner;
        // Beside the viewport, whose children the banners replace.
        var empty = UiKit.Child(viewerNode, "Empty", out var emptyRect);
        emptyRect.Stretch(16, 60, 16, 16);
        UiKit.Fill(empty, new Color(0.09f, 0.16f, 0.3f), 22).RaycastTarget = false;
        var tagline = Text(empty, "Tagline", "lbl_title_tagline", UiKit.HeadingSize, UiKit.TextDim);
        tagline.Rect.Stretch(60, 0, 60, 0);
        // Has the same margins as the viewport and comes after it, so while active it lies over
        // the same rectangle. It ignores the pointer.
        page.emptyBanner = empty;
        var dots = UiKit.Child(viewerNode, "Dots", out var dotsRect);
        UiKit.Place(dotsRect, new Vector2(0.5f, 0), new Vector2(400, 40), new Vector2(0, 10), new Vector2(0.5f, 0));
        viewer.indicatorContainer = dots;
        // The dot's base image is the toggle's target graphic, and the accent-coloured child is
        // its checkmark, so the current page is marked by showing the child. Radius 9 on 18 units
        // makes both round.
        var dot = UiKit.Child(dots, "Dot", out var dotRect);
        UiKit.Place(dotRect, Centre, new Vector2(18, 18));
        var dotImg = UiKit.Fill(dot, UiKit.SecondaryFill, 9);
        var check = UiKit.Child(dot, "On", out var checkRect);
        checkRect.Stretch();
        var checkImg = UiKit.Fill(check, UiKit.Accent, 9);
        var toggle = dot.AddComponent<Toggle>();
        toggle.TargetGraphic = dotImg;
        toggle.Checkmark = checkImg;
        dot.SetActive(false);
        viewer.template = toggle;
        // The group sits on the dots' container; a ToggleGroup is what lets one dot at a time be
        // on.
        viewer.indicatorGroup = dots.AddComponent<ToggleGroup>();
        viewer.loopEnable = true;
        var swipe = UiKit.Child(viewerNode, "Swipe", out var swipeRect);
        swipeRect.Stretch(0, 0, 0, 0);
        viewer.detectArea = swipe.AddComponent<PointerTrigger>();
        swipe.SetActive(false);
        page.bannerViewer = viewer;

        // The three play modes, on the right.
        var modes = UiKit.Child(root, "Modes", out var modesRect);
        UiKit.Place(modesRect, new Vector2(1, 1), new Vector2(640, 560), new Vector2(-70, -PageTemplates.HeaderHeight - 40), new Vector2(1, 1));
        // The column splits its height evenly among the three modes: (560 - 2 * 25) / 3 = 170
        // units, the height Mode asks for. A fourth mode would shrink them all.
        var column = modes.AddComponent<VerticalLayout>();
        column.Spacing = 25;
        column.ControlChildWidth = column.ControlChildHeight = true;
        column.ChildForceExpandWidth = column.ChildForceExpandHeight = true;
        (page.storyBtn, page.adventureImage) = Mode(modes, "lbl_mode_story", GlyphShape.Star, Pictures.Gold);
        (page.eventBtn, page.eventImage) = Mode(modes, "lbl_mode_events", GlyphShape.Diamond, new Color(1f, 0.45f, 0.6f));
        (page.endlessBtn, page.inifinityImage) = Mode(modes, "lbl_mode_endless", GlyphShape.Hexagon, Pictures.Cyan);

        // News, mail and sound along the bottom.
        var row = UiKit.Child(root, "Links", out var rowRect);
        UiKit.Place(rowRect, new Vector2(0.5f, 0), new Vector2(1780, 120), new Vector2(0, 40), new Vector2(0.5f, 0));
        var layout = row.AddComponent<HorizontalLayout>();
        layout.Spacing = 30;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        page.newsBtn = Link(row, "lbl_news", new Picture("icon_mail"));
        page.mailBtn = Link(row, "lbl_mail", Pictures.Mail);
        // Runs after Link has set a picture, so this one is what the news button shows. The lookup
        // goes by the child name "Icon" and fails if the button builder names that child
        // differently.
        Pictures.Show(page.newsBtn.Node.FindChild("Icon")!.GetComponent<Glyph>(), new Picture("icon_star"));
        var badge = UiKit.Child(page.mailBtn.Node, "Badge", out var badgeRect);
        UiKit.Place(badgeRect, new Vector2(1, 1), new Vector2(34, 34), new Vector2(-8, -8), new Vector2(1, 1));
        UiKit.Fill(badge, new Color(1f, 0.3f, 0.35f), 17).RaycastTarget = false;
        // Hidden at first, so no mail is announced before the page has checked for it.
        badge.SetActive(false);
        page.mailBadge = badge;
        page.soundBtn = Link(row, "lbl_sound", new Picture("icon_setting"));
        // Four links of 360 with gaps of 30 take 1530 of the row's 1780 units.
        page.missionBtn = Link(row, "lbl_missions", new Picture("icon_star"));
        return page;
    }

    /// <summary>
    /// Returns the background image together with the button so that the page can change the look
    /// of a mode without searching for it. The icon ends at 50 + 100 = 150 units and the caption
    /// starts at 190.
    /// </summary>
    private static (Button, Image) Mode(Node parent, string key, GlyphShape shape, Color color)
    {
        var (button, label, icon) = UiKit.Button(parent, key, key, new Vector2(640, 170), Card);
        var image = button.GetComponent<Image>()!;
        image.CornerRadius = 28;
        Localize(label, key);
        label.FontSize = UiKit.HeadingSize;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Rect.Stretch(190, 0, 30, 0);
        icon.Node.SetActive(true);
        icon.Shape = shape;
        icon.Color = color;
        UiKit.Place(icon.GetComponent<UiRect>()!, new Vector2(0, 0.5f), new Vector2(100, 100), new Vector2(50, 0), new Vector2(0, 0.5f));
        return (button, image);
    }

    /// <summary>
    /// The caption's left margin of 100 leaves room for the icon, which is switched on here and
    /// drawn from a Picture and not from a bare shape.
    /// </summary>
    private static Button Link(Node parent, string key, Picture picture)
    {
        var (button, label, icon) = UiKit.Button(parent, key, key, new Vector2(360, 110), UiKit.SecondaryFill);
        Localize(label, key);
        label.Rect.Stretch(100, 0, 24, 0);
        icon.Node.SetActive(true);
        Pictures.Show(icon, picture);
        return button;
    }

    // ---- missions ----

    /// <summary>The missions panel the home page opens.</summary>
    private static MissionPanel Missions()
    {
        var page = Page<MissionPanel>(UIPageIds.MISSION, "lbl_missions");
        var content = ScrollColumn(page.Node, 120, 30, 120, ContentTop, 18);
        page.container = content;
        var row = IconTemplates.Mission<MissionListItem>(content);
        // The claim button fills the last 24 + 230 = 254 units of the row, so the rewards move
        // left to -280 and the description stops 620 units short of the right edge, before the
        // rewards.
        var rewards = row.container!.GetComponent<UiRect>()!;
        rewards.AnchoredPosition = new Vector2(-280, 0);
        row.description!.Rect.Stretch(100, 0, 620, 0);
        var claim = UiKit.Button(row.Node, "Claim", "lbl_mission_claim", new Vector2(230, 80));
        UiKit.Place(claim.button.GetComponent<UiRect>()!, new Vector2(1, 0.5f), new Vector2(230, 80), new Vector2(-24, 0), new Vector2(1, 0.5f));
        Localize(claim.label, "lbl_mission_claim");
        row.claimBtn = claim.button;
        // Has exactly the rectangle of the claim button, so a row should show either the button or
        // the state text. Both are active in the sample.
        row.stateLbl = UiKit.Text(row.Node, "State", "", UiKit.SmallSize, UiKit.TextDim, TextAnchor.MiddleCenter);
        UiKit.Place(row.stateLbl.Rect, new Vector2(1, 0.5f), new Vector2(230, 80), new Vector2(-24, 0), new Vector2(1, 0.5f));
        row.Node.SetActive(false);
        page.template = row;
        return page;
    }
}
