/*
 * Builds the node trees of the character, item and material pages and wires their parts into the
 * page components, with texts left empty at this stage. A page method calls PageTemplates.Shell
 * for the typed page, sets the title, places panels with Area, fills them through Grid, Column and
 * Values, and stores the resulting labels, buttons and containers in the page's fields. Entry
 * templates are built inside the container they serve, and the icon and level-row templates are
 * switched off at once. Nothing is kept between calls, as the one static array is only read, so a
 * second call builds a second tree.
 */
using System.Numerics;
using Vantor.Game.Ui;
using Vantor.Game.Ui.Pages;
using Vantor.Platform;

namespace Vantor.Game.Scenes.Templates;

/// <summary>The character, item and material pages built in code. Each page has its list or picture on the
/// left and a panel of values on the right, under the page's title.</summary>
public static class CharacterPageTemplates
{
    /// <summary>Top of the page's content, canvas units below the page's top edge (under the header and title).</summary>
    public const float ContentTop = PageTemplates.HeaderHeight + 130;

    /// <summary>A panel placed by insets from the page's edges (the top inset counts from under the title).</summary>
    public static Node Area(Node root, string name, float left, float bottom, float right, float top)
    {
        var node = UiKit.Child(root, name, out var rect);
        // Left and right are both insets, so a panel's width depends on the canvas. On one 1920
        // wide, left 40 and right 1040 give a panel from 40 to 880, 840 across. Neighbouring
        // panels on a page must be changed together to keep the 40 unit gap between them.
        rect.Stretch(left, bottom, right, ContentTop + top);
        return UiKit.Edged(node, 24);
    }

    /// <summary>A grid of cells filling <paramref name="parent"/> from its top left; returns the grid node.</summary>
    public static Node Grid(Node parent, Vector2 cell, float spacing = 24)
    {
        var content = UiKit.Child(parent, "Grid", out var rect);
        // The 30 unit inset keeps the cells off the panel's edge on all four sides.
        rect.Stretch(30, 30, 30, 30);
        var grid = content.AddComponent<GridLayout>();
        grid.CellSize = cell;
        grid.Spacing = new Vector2(spacing, spacing);
        return content;
    }

    /// <summary>A column of rows from the top of <paramref name="parent"/>, inset by <paramref name="inset"/>.</summary>
    public static Node Column(Node parent, string name, float left, float bottom, float right, float top, float spacing = 10)
    {
        var node = UiKit.Child(parent, name, out var rect);
        rect.Stretch(left, bottom, right, top);
        var layout = node.AddComponent<VerticalLayout>();
        layout.Spacing = spacing;
        // The layout sets both sizes of its rows: the width is spread over the column, the height
        // comes from the row. That is why the rows made here set PreferredHeight rather than a
        // size of their own.
        layout.ControlChildWidth = true;
        layout.ChildForceExpandWidth = true;
        layout.ControlChildHeight = true;
        return node;
    }

    /// <summary>A "name: value" row; returns the value label.</summary>
    public static Label ValueRow(Node column, string key, string labelKey)
    {
        // The key and value labels both cover the full row and stay apart only by alignment, left
        // and right. A long key and a long value in a narrow column would therefore run into each
        // other.
        var row = UiKit.Child(column, key + "Row", out var rect);
        rect.PreferredHeight = 44;
        var name = UiKit.Text(row, "Key", "", UiKit.SmallSize, UiKit.TextDim, TextAnchor.MiddleLeft);
        name.Rect.Stretch(0, 0, 0, 0);
        // The key label starts empty and gets its text by locale key, so only the value label has
        // to be returned to the caller.
        name.Node.AddComponent<LocaleLabel>().key = labelKey;
        var value = UiKit.Text(row, "Value", "", UiKit.SmallSize, UiKit.TextMain, TextAnchor.MiddleRight);
        value.Rect.Stretch(0, 0, 0, 0);
        return value;
    }

    /// <summary>
    /// The order is a contract: callers unpack the labels by position, from v[0] for hp to v[6] for
    /// the offset. Moving a key here without changing the three page methods that unpack them would
    /// put values beside the wrong names.
    /// </summary>
    private static readonly string[] ValueKeys = ["lbl_stat_hp", "lbl_stat_speed", "lbl_stat_defense", "lbl_stat_agility", "lbl_stat_lifetime", "lbl_stat_length", "lbl_stat_offset"];

    /// <summary>The selected character's icon, name and level across the top of an info panel and its value rows
    /// below them, in a column <paramref name="valuesRight"/> canvas units in from the panel's right side.</summary>
    public static (CharacterIcon icon, Label name, Label level, Label[] values) CharacterHeader(Node panel, float valuesRight)
    {
        // The icon, name and level hang from the panel's top left corner, so a negative y goes
        // down. The icon covers 30 to 180 on both axes, the texts start at 210, and the value
        // column begins at 200 below the top, clear of the icon.
        var icon = IconTemplates.Character(panel, 150);
        UiKit.Place(icon.GetComponent<UiRect>()!, new Vector2(0, 1), new Vector2(150, 150), new Vector2(30, -30), new Vector2(0, 1));
        var name = UiKit.Text(panel, "Name", "", UiKit.HeadingSize, UiKit.TextMain, TextAnchor.MiddleLeft);
        UiKit.Place(name.Rect, new Vector2(0, 1), new Vector2(600, 70), new Vector2(210, -40), new Vector2(0, 1));
        var level = UiKit.Text(panel, "Level", "", UiKit.BodySize, UiKit.Accent, TextAnchor.MiddleLeft);
        UiKit.Place(level.Rect, new Vector2(0, 1), new Vector2(600, 60), new Vector2(210, -110), new Vector2(0, 1));
        // The bottom inset of 140 leaves room for a button row under the values; the one in
        // CharacterList reaches up to 24 + 90 = 114.
        return (icon, name, level, Values(Column(panel, "Values", 30, 140, valuesRight, 200, 4)));
    }

    /// <summary>
    /// Adds one row per key to the column and returns the value labels in ValueKeys order. ToArray
    /// matters because Select is lazy: without it no row would exist until the result was
    /// enumerated, and each further enumeration would add the rows again.
    /// </summary>
    public static Label[] Values(Node column) => ValueKeys.Select(k => ValueRow(column, k, k)).ToArray();

    /// <summary>A label across a panel from <paramref name="left"/> to <paramref name="right"/> in from its sides,
    /// <paramref name="top"/> below its top edge and <paramref name="height"/> tall.</summary>
    public static Label TopText(Node panel, string name, float size, Color color, float left, float right, float top, float height)
    {
        var label = UiKit.Text(panel, name, "", size, color, TextAnchor.UpperLeft);
        // The anchors span the top edge, so the offsets are measured from it and the label follows
        // the panel's width. With left 450, right 24, top 200 and height 90, OffsetMin is (450,
        // -290) and OffsetMax is (-24, -200), a box 90 tall.
        label.Rect.SetAnchors(new Vector2(0, 1), Vector2.One);
        label.Rect.Pivot = new Vector2(0, 1);
        label.Rect.OffsetMin = new Vector2(left, -top - height);
        label.Rect.OffsetMax = new Vector2(-right, -top);
        // The box has a fixed height, so text that does not fit is cut instead of running over
        // what lies below.
        label.Overflow = TextOverflow.Truncate;
        return label;
    }

    /// <summary>
    /// Builds the character list: the icon grid with page links below it on the left, the selected
    /// character's info panel on the right.
    /// </summary>
    public static UIPage CharacterList(bool canBack)
    {
        var page = PageTemplates.Shell<CharacterList>(UIPageIds.CHAR_LIST, canBack);
        var root = page.Node;
        PageTemplates.LocalTitle(page, "lbl_page_characters");
        // The bottom inset of 150 keeps the grid panel above the links, which start at 20 and are
        // 110 tall, ending at 130.
        var left = Area(root, "Characters", 40, 150, 1040, 0);
        page.characterContainer = Grid(left, new Vector2(190, 190));
        page.characterIconTemplate = IconTemplates.Character(page.characterContainer);
        page.characterIconTemplate.Node.SetActive(false);
        var links = PageTemplates.AddLinks(root, [UIPageIds.ITEM_LIST, UIPageIds.MATERIAL_LIST, UIPageIds.FORMATION], new Vector2(0, 0), new Vector2(40, 20), 250);
        // 840 is the width of the panel above on a 1920 wide canvas: 1920 - 40 - 1040. Change it
        // together with that panel's insets.
        links.GetComponent<UiRect>()!.SizeDelta = new Vector2(840, 110);
        // Zip pairs links and keys by position, so the keys must follow the order of the page ids
        // given to AddLinks. It stops at the shorter list: a fourth link without a fourth key
        // would get no LocaleLabel.
        foreach (var (link, key) in links.Children.Zip(["lbl_page_items", "lbl_page_materials", "lbl_page_formation"]))
            link.FindChild("Label")!.AddComponent<LocaleLabel>().key = key;

        var panel = Area(root, "Info", 920, 20, 40, 0);
        page.infoPanel = panel;
        // Both fields hold the same node, so hiding or showing it through one also affects the
        // other.
        page.subMenu = panel;
        // Declared ahead so that one assignment can fill it along with the page's own fields. The
        // 540 passed there ends the values at 420 in a 960 wide panel, 30 short of the right part,
        // which starts at 450.
        Label[] v;
        // The values and the two buttons under them take the left part; the description and the skill rows,
        // which wrap, the wider right one.
        (page.selectedIcon, page.nameLbl, page.levelLbl, v) = CharacterHeader(panel, 540);
        (page.hpLbl, page.speedLbl, page.defenseLbl, page.agilityLbl, page.lifeTimeLbl, page.lengthLbl, page.offsetLbl) = (v[0], v[1], v[2], v[3], v[4], v[5], v[6]);
        page.descriptionLbl = TopText(panel, "Description", UiKit.SmallSize - 2, UiKit.TextDim, 450, 24, 200, 90);
        // Starts at 300, just under the description, which ends at 200 + 90 = 290.
        page.skillItemContainer = Column(panel, "Skills", 450, 20, 24, 300, 10);
        page.skillItemTemplate = IconTemplates.SkillRow(page.skillItemContainer, 150);
        var buttons = UiKit.Child(panel, "Buttons", out var bRect);
        // The width of 400 fits the row exactly: two buttons of 190 and the spacing of 20. A wider
        // button or a third one needs a wider rect, which would then reach into the skill column
        // at 450.
        UiKit.Place(bRect, new Vector2(0, 0), new Vector2(400, 90), new Vector2(30, 24), new Vector2(0, 0));
        var row = buttons.AddComponent<HorizontalLayout>();
        row.Spacing = 20;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        var detail = UiKit.Button(buttons, "Detail", "", new Vector2(190, 86), UiKit.SecondaryFill);
        detail.label.Node.AddComponent<LocaleLabel>().key = "lbl_details";
        page.detailButton = detail.button;
        var up = UiKit.Button(buttons, "Upgrade", "", new Vector2(190, 86));
        up.label.Node.AddComponent<LocaleLabel>().key = "lbl_upgrade";
        page.upgradeButton = up.button;
        return page;
    }

    /// <summary>
    /// Builds the detail page: portrait, name and level on the left; values, description and skills
    /// on the right.
    /// </summary>
    public static UIPage CharacterDetail(bool canBack)
    {
        var page = PageTemplates.Shell<CharacterDetail>(UIPageIds.CHAR_DETAIL, canBack);
        var root = page.Node;
        PageTemplates.LocalTitle(page, "lbl_page_character_detail");
        var left = Area(root, "Portrait", 40, 20, 1300, 0);
        page.icon = IconTemplates.Character(left, 360);
        UiKit.Place(page.icon.GetComponent<UiRect>()!, new Vector2(0.5f, 1), new Vector2(360, 360), new Vector2(0, -60), new Vector2(0.5f, 1));
        page.nameLbl = UiKit.Text(left, "Name", "", UiKit.TitleSize);
        // Name and level are anchored to the panel's bottom while the icon hangs from its top, so
        // a change in panel height only alters the space between them. The level spans 90 to 160
        // and the name starts at 170.
        UiKit.Place(page.nameLbl.Rect, new Vector2(0.5f, 0), new Vector2(560, 80), new Vector2(0, 170), new Vector2(0.5f, 0));
        page.levelLbl = UiKit.Text(left, "Level", "", UiKit.HeadingSize, UiKit.Accent);
        UiKit.Place(page.levelLbl.Rect, new Vector2(0.5f, 0), new Vector2(560, 70), new Vector2(0, 90), new Vector2(0.5f, 0));
        var panel = Area(root, "Info", 660, 20, 40, 0);
        // Seven rows of 44 with six gaps of 6 take 344, so from 40 down they end at 384 at their
        // preferred height, above the skill column that starts at 420. Another stat row adds 50
        // and would overlap it.
        var values = Column(panel, "Values", 40, 330, 640, 40, 6);
        var v = Values(values);
        (page.hpLbl, page.speedLbl, page.defenseLbl, page.agilityLbl, page.lifeTimeLbl, page.lengthLbl, page.offsetLbl) = (v[0], v[1], v[2], v[3], v[4], v[5], v[6]);
        page.descriptionLbl = UiKit.Text(panel, "Description", "", UiKit.BodySize, UiKit.TextDim, TextAnchor.UpperLeft);
        // Shares the values' top and bottom insets and starts at 660. On a 1920 wide canvas the
        // values end at 580, which leaves 80 between the two.
        page.descriptionLbl.Rect.Stretch(660, 330, 40, 40);
        page.skillListItemContainer = Column(panel, "Skills", 40, 20, 40, 420, 8);
        page.skillListItemTemplate = IconTemplates.SkillRow(page.skillListItemContainer, 112);
        return page;
    }

    /// <summary>
    /// Builds the upgrade page in three panels: the character with its values, the list of levels,
    /// and the price with the upgrade button. On a 1920 wide canvas they span 40 to 620, 660 to
    /// 1280 and 1320 to 1880.
    /// </summary>
    public static UIPage CharacterUpgrade(bool canBack)
    {
        var page = PageTemplates.Shell<CharacterUpgrade>(UIPageIds.CHAR_UPGRADE, canBack);
        var root = page.Node;
        PageTemplates.LocalTitle(page, "lbl_page_character_upgrade");
        var left = Area(root, "Character", 40, 20, 1300, 0);
        page.icon = IconTemplates.Character(left, 160);
        UiKit.Place(page.icon.GetComponent<UiRect>()!, new Vector2(0, 1), new Vector2(160, 160), new Vector2(30, -30), new Vector2(0, 1));
        page.nameLbl = UiKit.Text(left, "Name", "", UiKit.HeadingSize, UiKit.TextMain, TextAnchor.MiddleLeft);
        UiKit.Place(page.nameLbl.Rect, new Vector2(0, 1), new Vector2(360, 60), new Vector2(215, -50), new Vector2(0, 1));
        page.levelLbl = UiKit.Text(left, "Level", "", UiKit.BodySize, UiKit.Accent, TextAnchor.MiddleLeft);
        UiKit.Place(page.levelLbl.Rect, new Vector2(0, 1), new Vector2(360, 50), new Vector2(215, -120), new Vector2(0, 1));
        var values = Column(left, "Values", 30, 20, 30, 220, 4);
        var v = Values(values);
        (page.hpLbl, page.speedLbl, page.defenseLbl, page.agilityLbl, page.lifeTimeLbl, page.lengthLbl, page.offsetLbl) = (v[0], v[1], v[2], v[3], v[4], v[5], v[6]);

        var levels = Area(root, "Levels", 660, 20, 640, 0);
        page.listItemContainer = Column(levels, "List", 24, 24, 24, 24, 10);
        page.listItemTemplate = LevelRow(page.listItemContainer);
        // Only the template's node is switched off, so it does not show as a level of its own in
        // the list that holds it.
        page.listItemTemplate.Node.SetActive(false);

        var price = Area(root, "Price", 1320, 20, 40, 0);
        var heading = UiKit.Text(price, "Heading", "", UiKit.BodySize, UiKit.TextDim);
        heading.Node.AddComponent<LocaleLabel>().key = "lbl_next_level_price";
        UiKit.Place(heading.Rect, new Vector2(0.5f, 1), new Vector2(520, 60), new Vector2(0, -30), new Vector2(0.5f, 1));
        var mats = UiKit.Child(price, "Materials", out var matsRect);
        // Spans 110 to 260 below the panel's top, between the heading, which ends at 90, and the
        // cost line, which starts at 315.
        UiKit.Place(matsRect, new Vector2(0.5f, 1), new Vector2(520, 150), new Vector2(0, -110), new Vector2(0.5f, 1));
        var matsRow = mats.AddComponent<HorizontalLayout>();
        matsRow.Spacing = 16;
        matsRow.ChildAlignment = TextAnchor.MiddleCenter;
        page.materialContainer = mats;
        page.materialItemTemplate = IconTemplates.Material(mats, 140);
        page.materialItemTemplate.Node.SetActive(false);
        var costNode = UiKit.Child(price, "CostIcon", out var costRect);
        // Icon and cost text are placed separately around the panel's centre line: the icon covers
        // -100 to -40 across, the text -30 to 170. Their tops differ by 5 because their heights
        // differ by 10, so both are centred 350 below the top.
        UiKit.Place(costRect, new Vector2(0.5f, 1), new Vector2(60, 60), new Vector2(-70, -320), new Vector2(0.5f, 1));
        page.costImg = costNode.AddComponent<Glyph>();
        page.costLbl = UiKit.Text(price, "Cost", "", UiKit.HeadingSize, Pictures.Gold, TextAnchor.MiddleLeft);
        UiKit.Place(page.costLbl.Rect, new Vector2(0.5f, 1), new Vector2(200, 70), new Vector2(70, -315), new Vector2(0.5f, 1));
        var up = UiKit.Button(price, "Upgrade", "", new Vector2(360, 100));
        UiKit.Place(up.button.GetComponent<UiRect>()!, new Vector2(0.5f, 0), new Vector2(360, 100), new Vector2(0, 40), new Vector2(0.5f, 0));
        up.label.Node.AddComponent<LocaleLabel>().key = "lbl_upgrade";
        page.upgradeButton = up.button;
        return page;
    }

    /// <summary>
    /// Builds one row of the level list, with its background, a mark over the whole row, the level
    /// and the description.
    /// </summary>
    private static CharacterUpgradeInfoListItem LevelRow(Node container)
    {
        var node = UiKit.Child(container, "LevelRow", out var rect);
        rect.PreferredHeight = 100;
        var item = node.AddComponent<CharacterUpgradeInfoListItem>();
        // The component has to be added first, as the background takes its starting colour from
        // the component's notUpgrade field.
        item.background = UiKit.Fill(node, item.notUpgrade, 16);
        var mark = UiKit.Child(node, "Current", out var markRect);
        markRect.Stretch();
        // The tint covers the whole row, so it is kept from being a raycast target and does not
        // catch the pointer in place of what it covers.
        UiKit.Fill(mark, UiKit.Accent.WithAlpha(0.25f), 16).RaycastTarget = false;
        item.current = mark;
        item.levelLbl = UiKit.Text(node, "Level", "", UiKit.HeadingSize, UiKit.Accent);
        UiKit.Place(item.levelLbl.Rect, new Vector2(0, 0.5f), new Vector2(90, 80), new Vector2(16, 0), new Vector2(0, 0.5f));
        item.descLbl = UiKit.Text(node, "Description", "", UiKit.SmallSize, UiKit.TextMain, TextAnchor.MiddleLeft);
        // Starts at 120, clear of the level label, which spans 16 to 106.
        item.descLbl.Rect.Stretch(120, 0, 16, 0);
        return item;
    }

    /// <summary>
    /// Builds the item list, a single panel across the page with a grid of item icons.
    /// </summary>
    public static UIPage ItemList(bool canBack)
    {
        var page = PageTemplates.Shell<ItemList>(UIPageIds.ITEM_LIST, canBack);
        PageTemplates.LocalTitle(page, "lbl_page_items");
        var area = Area(page.Node, "Items", 40, 20, 40, 0);
        page.itemContainer = Grid(area, new Vector2(170, 170));
        page.itemTemplate = IconTemplates.Item(page.itemContainer);
        page.itemTemplate.Node.SetActive(false);
        return page;
    }

    /// <summary>
    /// Builds the material list in the same way as ItemList; the icon size of 160 must match the
    /// grid's cell.
    /// </summary>
    public static UIPage MaterialList(bool canBack)
    {
        var page = PageTemplates.Shell<MaterialList>(UIPageIds.MATERIAL_LIST, canBack);
        PageTemplates.LocalTitle(page, "lbl_page_materials");
        var area = Area(page.Node, "Materials", 40, 20, 40, 0);
        page.itemContainer = Grid(area, new Vector2(160, 160));
        page.itemTemplate = IconTemplates.Material(page.itemContainer, 160);
        page.itemTemplate.Node.SetActive(false);
        return page;
    }

    /// <summary>
    /// Builds the item page: the item's picture and texts on the left; its details, energy and
    /// upgrade controls on the right.
    /// </summary>
    public static UIPage ItemDetail(bool canBack)
    {
        var page = PageTemplates.Shell<ItemDetail>(UIPageIds.ITEM_DETAIL, canBack);
        var root = page.Node;
        PageTemplates.LocalTitle(page, "lbl_page_item_detail");
        var box = UiKit.Child(root, "Container", out var boxRect);
        // The container is stretched over the page so that Area's insets mean the same inside it.
        // Both panels hang from it, so switching page.container off hides them together.
        boxRect.Stretch();
        page.container = box;
        var left = Area(box, "Item", 40, 20, 1240, 0);
        var frame = UiKit.Child(left, "Frame", out var frameRect);
        UiKit.Place(frameRect, new Vector2(0.5f, 1), new Vector2(300, 300), new Vector2(0, -40), new Vector2(0.5f, 1));
        UiKit.Fill(frame, new Color(0.08f, 0.12f, 0.24f, 0.95f), 40);
        var border = UiKit.Child(frame, "Border", out var borderRect);
        borderRect.Stretch(10, 10, 10, 10);
        page.iconBorder = border.AddComponent<Glyph>();
        // Only the alpha is replaced; the glyph keeps its red, green and blue. A later assignment
        // of a full colour would also replace this 0.35.
        page.iconBorder.Color = page.iconBorder.Color.WithAlpha(0.35f);
        var icon = UiKit.Child(frame, "Icon", out var iconRect);
        UiKit.Place(iconRect, new Vector2(0.5f, 0.5f), new Vector2(170, 170));
        page.itemIcon = icon.AddComponent<Glyph>();
        page.itemName = UiKit.Text(left, "Name", "", UiKit.HeadingSize);
        // The texts are stacked by hand below the frame, which ends at 340: name 360 to 430,
        // rarity 430 to 486, level 490 to 546, then the description from 560. A change in one
        // height means moving those after it.
        UiKit.Place(page.itemName.Rect, new Vector2(0.5f, 1), new Vector2(580, 70), new Vector2(0, -360), new Vector2(0.5f, 1));
        page.itemRarity = UiKit.Text(left, "Rarity", "", UiKit.BodySize, Pictures.Gold);
        UiKit.Place(page.itemRarity.Rect, new Vector2(0.5f, 1), new Vector2(580, 56), new Vector2(0, -430), new Vector2(0.5f, 1));
        page.itemLevel = UiKit.Text(left, "Level", "", UiKit.BodySize, UiKit.Accent);
        UiKit.Place(page.itemLevel.Rect, new Vector2(0.5f, 1), new Vector2(580, 56), new Vector2(0, -490), new Vector2(0.5f, 1));
        page.itemDescription = UiKit.Text(left, "Description", "", UiKit.SmallSize, UiKit.TextDim, TextAnchor.UpperCenter);
        page.itemDescription.Rect.Stretch(30, 20, 30, 560);

        var right = Area(box, "Panel", 720, 20, 40, 0);
        page.detailList = Column(right, "Details", 40, 330, 40, 30, 4);
        for (int i = 0; i < 4; i++)
        {
            // Only detailList is handed to the page, not these labels, so from there they are
            // reached through the node tree. Keep the row names, Detail0 to Detail3, and the child
            // names Key and Value in step with whatever looks them up.
            var row = UiKit.Child(page.detailList, "Detail" + i, out var rowRect);
            rowRect.PreferredHeight = 50;
            UiKit.Text(row, "Key", "", UiKit.BodySize - 4, UiKit.TextDim, TextAnchor.MiddleLeft).Rect.Stretch();
            UiKit.Text(row, "Value", "", UiKit.BodySize - 4, UiKit.TextMain, TextAnchor.MiddleRight).Rect.Stretch();
        }

        // Energy: the bar, the value or time left, the recharge.
        var energyKey = UiKit.Text(right, "EnergyKey", "", UiKit.SmallSize, UiKit.TextDim, TextAnchor.MiddleLeft);
        energyKey.Node.AddComponent<LocaleLabel>().key = "lbl_energy";
        UiKit.Place(energyKey.Rect, new Vector2(0, 0), new Vector2(260, 50), new Vector2(40, 240), new Vector2(0, 0));
        page.progressBar = Bar(right, "EnergyBar", new Vector2(40, 200), Pictures.Green);
        page.progressValue = UiKit.Text(right, "Energy", "", UiKit.BodySize, UiKit.TextMain, TextAnchor.MiddleLeft);
        // Starts 20 past the energy bar, which runs from 40 to 600 with its default width of 560.
        UiKit.Place(page.progressValue.Rect, new Vector2(0, 0), new Vector2(260, 60), new Vector2(620, 185), new Vector2(0, 0));
        var recharge = UiKit.Button(right, "Recharge", "", new Vector2(300, 90), UiKit.SecondaryFill);
        UiKit.Place(recharge.button.GetComponent<UiRect>()!, new Vector2(0, 0), new Vector2(300, 90), new Vector2(40, 50), new Vector2(0, 0));
        recharge.label.Node.AddComponent<LocaleLabel>().key = "lbl_recharge";
        page.rechargeBtn = recharge.button;

        // Upgrade: copies needed, the price, the button.
        page.upgradeProgressBar = Bar(right, "CopiesBar", new Vector2(620, 200), Pictures.Gold, 380);
        // The bar begins at 620 across and 200 up, inside the area of the energy value, so the two
        // would overlap if both were shown. The copies label is a separate node and stays on.
        page.upgradeProgressBar.Node.SetActive(false);
        page.upgradeProgress = UiKit.Text(right, "Copies", "", UiKit.SmallSize, UiKit.TextDim, TextAnchor.MiddleRight);
        UiKit.Place(page.upgradeProgress.Rect, new Vector2(1, 0), new Vector2(300, 50), new Vector2(-40, 240), new Vector2(1, 0));
        var info = UiKit.Child(right, "UpgradeInfo", out var infoRect);
        // Measured from the right edge: the price ends at -380, 20 short of the button, which
        // spans -360 to -40. Both are centred 95 above the panel's bottom. Icon and cost are
        // children of this node, so hiding upgradeInfo hides the whole price.
        UiKit.Place(infoRect, new Vector2(1, 0), new Vector2(240, 70), new Vector2(-380, 60), new Vector2(1, 0));
        page.upgradeInfo = info;
        var cost = UiKit.Child(info, "Icon", out var costRect);
        UiKit.Place(costRect, new Vector2(0, 0.5f), new Vector2(54, 54), new Vector2(0, 0), new Vector2(0, 0.5f));
        page.upgradeIcon = cost.AddComponent<Glyph>();
        page.upgradeValue = UiKit.Text(info, "Cost", "", UiKit.HeadingSize, Pictures.Gold, TextAnchor.MiddleLeft);
        page.upgradeValue.Rect.Stretch(70, 0, 0, 0);
        var up = UiKit.Button(right, "Upgrade", "", new Vector2(320, 90));
        UiKit.Place(up.button.GetComponent<UiRect>()!, new Vector2(1, 0), new Vector2(320, 90), new Vector2(-40, 50), new Vector2(1, 0));
        // Unlike Recharge, this button gets no LocaleLabel. Its empty label goes to the page, and
        // its text has to be set through upgradeLabel.
        page.upgradeLabel = up.label;
        page.upgradeBtn = up.button;
        return page;
    }

    /// <summary>
    /// Makes a slider that serves as a display-only progress bar, with its bottom left corner at
    /// the given point from the parent's bottom left.
    /// </summary>
    private static Slider Bar(Node parent, string name, Vector2 at, Color color, float width = 560)
    {
        var slider = UiKit.Slider(parent, name, new Vector2(width, 22));
        UiKit.Place(slider.GetComponent<UiRect>()!, new Vector2(0, 0), new Vector2(width, 22), at, new Vector2(0, 0));
        slider.Interactable = false;
        // With white for all the state colours, the tint is the same in each state, including the
        // non-interactable one set above, and the fill shows the given colour.
        slider.Colors = new ColorBlock(Color.White, Color.White, Color.White, Color.White);
        slider.FillRect!.Node.GetComponent<Image>()!.Color = color;
        // A progress bar has nothing to drag, so the handle is hidden. This and the fill line rely
        // on UiKit.Slider having created both rects.
        slider.HandleRect!.Node.SetActive(false);
        return slider;
    }
}
