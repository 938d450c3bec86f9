/*
 * Builds the shop menu and its five tab pages as trees of nodes. Each public method gets a page
 * component from PageTemplates.Shell, localizes its title, then creates the controls and stores
 * them in the page's fields, which is how the page code reaches them later. Tab, Slot and PackItem
 * build the pieces that repeat: menu cards, square goods and wide currency packs. Area, Grid,
 * Column and ContentTop come from the static import of CharacterPageTemplates. No shop data is
 * read here, so labels for names and prices stay empty, and nothing is shared between calls except
 * a card colour.
 */
using System.Numerics;
using Vantor.Game.Ui;
using Vantor.Game.Ui.Pages;
using Vantor.Platform;
using static Vantor.Game.Scenes.Templates.CharacterPageTemplates;

namespace Vantor.Game.Scenes.Templates;

/// <summary>The shop section and its tab pages built in code.</summary>
public static class ShopTemplates
{
    private static readonly Color Card = new(0.08f, 0.12f, 0.24f, 0.95f);

    /// <summary>
    /// Five cards need 5 * 330 + 4 * 24 = 1746 units of width in one row, so check the room left
    /// between the 40-unit side margins before widening a card or adding a sixth.
    /// </summary>
    public static UIPage ShopMenu(bool canBack)
    {
        var page = PageTemplates.Shell<ShopMenu>(UIPageIds.SHOP, canBack);
        PageTemplates.LocalTitle(page, "lbl_page_shop");
        var area = UiKit.Child(page.Node, "Tabs", out var rect);
        rect.Stretch(40, 30, 40, ContentTop);
        var grid = area.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(330, 600);
        grid.Spacing = new Vector2(24, 24);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        // The grid lays out children in the order they were added, so the order of these calls is
        // the order of the cards on screen.
        page.diamondButton = Tab(area, "Diamond", "lbl_shop_diamond", "lbl_shop_diamond_desc", Pictures.Diamond);
        page.charButton = Tab(area, "Character", "lbl_shop_char", "lbl_shop_char_desc", new Picture("char_aegis"));
        page.shieldButton = Tab(area, "Shield", "lbl_shop_shield", "lbl_shop_shield_desc", new Picture("char_vanguard"));
        page.toolButton = Tab(area, "Tool", "lbl_shop_tool", "lbl_shop_tool_desc", new Picture("item_stretch_coil"));
        page.tradeButton = Tab(area, "Trade", "lbl_shop_trade", "lbl_shop_trade_desc", Pictures.Money);
        return page;
    }

    /// <summary>
    /// The vertical offsets assume the 600-unit cell set by ShopMenu. Measured from the top, the
    /// icon takes 60 to 230 and the title 260 to 330, and the description runs from 350 to 30 above
    /// the bottom. Icon and title hang from the top edge, so a different cell height changes only
    /// the space for the description.
    /// </summary>
    private static Button Tab(Node parent, string name, string titleKey, string descKey, Picture picture)
    {
        var node = UiKit.Child(parent, name, out _);
        var image = UiKit.Fill(node, Card, 28);
        var button = UiKit.Pressable(node, image);
        var iconNode = UiKit.Child(node, "Icon", out var iconRect);
        UiKit.Place(iconRect, new Vector2(0.5f, 1), new Vector2(170, 170), new Vector2(0, -60), new Vector2(0.5f, 1));
        Pictures.Show(iconNode.AddComponent<Glyph>(), picture);
        var title = UiKit.Localized(UiKit.Text(node, "Title", "", UiKit.HeadingSize, UiKit.Accent), titleKey);
        UiKit.Place(title.Rect, new Vector2(0.5f, 1), new Vector2(330, 70), new Vector2(0, -260), new Vector2(0.5f, 1));
        var desc = UiKit.Localized(UiKit.Text(node, "Description", "", UiKit.SmallSize, UiKit.TextDim, TextAnchor.UpperCenter), descKey);
        desc.Rect.Stretch(24, 30, 24, 350);
        return button;
    }

    /// <summary>
    /// The character grid and the detail panel are siblings under the page, so hiding detailPanel
    /// leaves the grid in place.
    /// </summary>
    public static UIPage ShopCharacter(bool canBack)
    {
        var page = PageTemplates.Shell<ShopCharacter>(UIPageIds.SHOP_CHAR, canBack);
        var root = page.Node;
        PageTemplates.LocalTitle(page, "lbl_page_shop_char");
        var left = Area(root, "Characters", 40, 20, 1240, 0);
        page.characterContainer = Grid(left, new Vector2(190, 190));
        page.characterIconTemplate = IconTemplates.Character(page.characterContainer);
        // Hidden so that the sample icon does not show up in the grid as a character.
        page.characterIconTemplate.Node.SetActive(false);
        // Parented to the page and not to either area, so its centre is that of the whole page and
        // it does not vanish with detailPanel.
        page.emptyLbl = UiKit.Localized(UiKit.Text(root, "Empty", "", UiKit.HeadingSize, UiKit.TextDim), "lbl_shop_char_empty");
        UiKit.Place(page.emptyLbl.Rect, new Vector2(0.5f, 0.5f), new Vector2(1200, 80), new Vector2(0, -40));

        var panel = Area(root, "Info", 720, 20, 40, 0);
        page.detailPanel = panel;
        // The header returns its stat labels as an array, and the assignment below relies on their
        // order: hp, speed, defense, agility, life time, length, offset. At least seven entries
        // are needed. A change of order in CharacterHeader would compile and put values beside the
        // wrong captions.
        Label[] v;
        (page.selectedIcon, page.nameLbl, page.levelLbl, v) = CharacterPageTemplates.CharacterHeader(panel, 720);
        (page.hpLbl, page.speedLbl, page.defenseLbl, page.agilityLbl, page.lifeTimeLbl, page.lengthLbl, page.offsetLbl) = (v[0], v[1], v[2], v[3], v[4], v[5], v[6]);
        page.descriptionLbl = CharacterPageTemplates.TopText(panel, "Description", UiKit.SmallSize - 2, UiKit.TextDim, 470, 30, 200, 90);
        page.skillContainer = Column(panel, "Skills", 470, 130, 30, 300, 10);
        page.skillTemplate = IconTemplates.SkillRow(page.skillContainer, 115);

        var priceNode = UiKit.Child(panel, "PriceIcon", out var priceRect);
        UiKit.Place(priceRect, new Vector2(0, 0), new Vector2(56, 56), new Vector2(40, 42), new Vector2(0, 0));
        page.priceTypeImg = priceNode.AddComponent<Glyph>();
        page.priceLbl = UiKit.Text(panel, "Price", "", UiKit.HeadingSize, Pictures.Gold, TextAnchor.MiddleLeft);
        UiKit.Place(page.priceLbl.Rect, new Vector2(0, 0), new Vector2(420, 70), new Vector2(110, 35), new Vector2(0, 0));
        var unlock = UiKit.Button(panel, "Unlock", "", new Vector2(340, 96));
        UiKit.Place(unlock.button.GetComponent<UiRect>()!, new Vector2(1, 0), new Vector2(340, 96), new Vector2(-30, 24), new Vector2(1, 0));
        UiKit.Localized(unlock.label, "lbl_unlock");
        page.unlockButton = unlock.button;
        return page;
    }

    /// <summary>
    /// Proportions derive from size, so one builder serves the 260 and the 190 slots. At 260,
    /// measured from the bottom, the price takes 8 to 60, the icon 78 to 192.4 and the name 207.2
    /// to 254, which leaves the three clear of each other. The node is named after the slot type.
    /// </summary>
    private static T Slot<T>(Node parent, float size) where T : CommoditySlot, new()
    {
        var node = UiKit.Child(parent, typeof(T).Name, out var rect);
        rect.SizeDelta = new Vector2(size, size);
        var slot = node.AddComponent<T>();
        // The frame has to exist before Pressable, which takes it as the button's image.
        slot.frame = UiKit.Fill(node, Card, size * 0.14f);
        var button = UiKit.Pressable(node, slot.frame);
        slot.button = button;
        var iconNode = UiKit.Child(node, "Icon", out var iconRect);
        // Between the name along the top and the price along the bottom.
        UiKit.Place(iconRect, new Vector2(0.5f, 0.5f), new Vector2(size * 0.44f, size * 0.44f), new Vector2(0, size * 0.02f));
        slot.icon = iconNode.AddComponent<Glyph>();
        slot.nameLbl = UiKit.Text(node, "Name", "", size * 0.12f);
        UiKit.Place(slot.nameLbl.Rect, new Vector2(0.5f, 1), new Vector2(size, size * 0.18f), new Vector2(0, -6), new Vector2(0.5f, 1));
        var price = UiKit.Child(node, "Price", out var priceRect);
        UiKit.Place(priceRect, new Vector2(0.5f, 0), new Vector2(size * 0.86f, size * 0.2f), new Vector2(0, 8), new Vector2(0.5f, 0));
        UiKit.Fill(price, new Color(0, 0, 0, 0.5f), size * 0.1f);
        // The price label is a child of this node, so switching priceObj hides the dark backing
        // and the text together.
        slot.priceObj = price;
        slot.priceLbl = UiKit.Text(price, "Value", "", size * 0.13f, Pictures.Gold);
        slot.priceLbl.Rect.Stretch();
        // Added last and stretched over the slot with an 8-unit margin, so it lies above the icon,
        // name and price while it is active.
        var soon = UiKit.Text(node, "ComingSoon", "", size * 0.12f, UiKit.TextDim);
        UiKit.Localized(soon, "lbl_coming_soon");
        soon.Rect.Stretch(8, 8, 8, 8);
        slot.comingSoonObj = soon.Node;
        return slot;
    }

    /// <summary>
    /// Go by the id and not the type name here: CharacterShop is the SHOP_SHIELD page with
    /// CharacterSlot goods, while SHOP_CHAR belongs to the ShopCharacter page.
    /// </summary>
    public static UIPage CharacterShop(bool canBack)
    {
        var page = PageTemplates.Shell<CharacterShop>(UIPageIds.SHOP_SHIELD, canBack);
        PageTemplates.LocalTitle(page, "lbl_page_shop_shield");
        var area = Area(page.Node, "Slots", 40, 20, 40, 0);
        var hint = UiKit.Localized(UiKit.Text(area, "Hint", "", UiKit.SmallSize, UiKit.TextDim, TextAnchor.MiddleLeft), "lbl_shop_shield_hint");
        UiKit.Place(hint.Rect, new Vector2(0, 1), new Vector2(1700, 60), new Vector2(40, -20), new Vector2(0, 1));
        var grid = Grid(area, new Vector2(260, 260), 30);
        // Replaces the margins that Grid gave. The hint ends 20 + 60 = 80 units below the top of
        // the area, so the slots start at 100.
        grid.GetComponent<UiRect>()!.Stretch(40, 30, 40, 100);
        page.slotContainer = grid;
        page.slotTemplate = Slot<CharacterSlot>(grid, 260);
        page.slotTemplate.Node.SetActive(false);
        return page;
    }

    /// <summary>
    /// Both the equipped row and the goods grid use ItemSlot samples of 190 units, but each has its
    /// own container and template, so the page can fill one without touching the other.
    /// </summary>
    public static UIPage ItemShop(bool canBack)
    {
        var page = PageTemplates.Shell<ItemShop>(UIPageIds.SHOP_TOOL, canBack);
        PageTemplates.LocalTitle(page, "lbl_page_shop_tool");
        var top = Area(page.Node, "Equipped", 40, 430, 40, 0);
        // From left to right, the character icon takes 40 to 230, the slot row 280 to 1180, and
        // the hint starts at 1200. Four slots with their gaps use 4 * 190 + 3 * 24 = 832 of the
        // row's 900 units.
        page.characterIcon = IconTemplates.Character(top, 190);
        UiKit.Place(page.characterIcon.GetComponent<UiRect>()!, new Vector2(0, 0.5f), new Vector2(190, 190), new Vector2(40, 0), new Vector2(0, 0.5f));
        var row = UiKit.Child(top, "Slots", out var rowRect);
        UiKit.Place(rowRect, new Vector2(0, 0.5f), new Vector2(900, 200), new Vector2(280, 0), new Vector2(0, 0.5f));
        var layout = row.AddComponent<HorizontalLayout>();
        layout.Spacing = 24;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        page.equippedContainer = row;
        page.equippedTemplate = Slot<ItemSlot>(row, 190);
        // This row is a HorizontalLayout and has no cell size like the goods grid, so the slot
        // states its own preferred size.
        page.equippedTemplate.GetComponent<UiRect>()!.PreferredWidth = 190;
        page.equippedTemplate.GetComponent<UiRect>()!.PreferredHeight = 190;
        page.equippedTemplate.Node.SetActive(false);
        var hint = UiKit.Localized(UiKit.Text(top, "Hint", "", UiKit.SmallSize, UiKit.TextDim, TextAnchor.MiddleLeft), "lbl_shop_tool_hint");
        hint.Rect.Stretch(1200, 90, 40, 20);
        var remove = UiKit.Button(top, "Unequip", "", new Vector2(300, 80), UiKit.SecondaryFill);
        UiKit.Place(remove.button.GetComponent<UiRect>()!, new Vector2(1, 0), new Vector2(300, 80), new Vector2(-40, 20), new Vector2(1, 0));
        UiKit.Localized(remove.label, "lbl_unequip");
        page.unequipButton = remove.button;

        var bottom = Area(page.Node, "Items", 40, 20, 40, 290);
        var grid = Grid(bottom, new Vector2(190, 190), 24);
        page.slotContainer = grid;
        page.slotTemplate = Slot<ItemSlot>(grid, 190);
        page.slotTemplate.Node.SetActive(false);
        return page;
    }

    /// <summary>
    /// Icon and text scale with the height of the pack. At 160 the icon is 96 wide and ends at 126,
    /// so the text starts at 96 + 60 = 156. The name fills the upper half less 10 units, and the
    /// amount sits right below the middle, 32 units high.
    /// </summary>
    private static CurrencyPackListItem PackItem(Node parent, Vector2 size)
    {
        var node = UiKit.Child(parent, "Pack", out var rect);
        UiKit.FixedSize(rect, size);
        var image = UiKit.Fill(node, Card, 24);
        var item = node.AddComponent<CurrencyPackListItem>();
        var button = UiKit.Pressable(node, image);
        item.button = button;
        var iconNode = UiKit.Child(node, "Icon", out var iconRect);
        UiKit.Place(iconRect, new Vector2(0, 0.5f), new Vector2(size.Y * 0.6f, size.Y * 0.6f), new Vector2(30, 0), new Vector2(0, 0.5f));
        item.icon = iconNode.AddComponent<Glyph>();
        item.nameLbl = UiKit.Text(node, "Name", "", UiKit.BodySize, UiKit.TextMain, TextAnchor.MiddleLeft);
        item.nameLbl.Rect.Stretch(size.Y * 0.6f + 60, size.Y * 0.5f, 20, 10);
        item.amountLbl = UiKit.Text(node, "Amount", "", UiKit.SmallSize, UiKit.Accent, TextAnchor.MiddleLeft);
        item.amountLbl.Rect.Stretch(size.Y * 0.6f + 60, size.Y * 0.3f, 20, size.Y * 0.5f);
        // Starts hidden, so a pack shows only its name and price until other code turns the amount
        // on.
        item.amountLbl.Node.SetActive(false);
        var price = UiKit.Child(node, "Price", out var priceRect);
        UiKit.Place(priceRect, new Vector2(1, 0), new Vector2(200, 60), new Vector2(-20, 16), new Vector2(1, 0));
        UiKit.Fill(price, UiKit.ButtonFill, 30);
        item.priceLbl = UiKit.Text(price, "Value", "", UiKit.SmallSize);
        item.priceLbl.Rect.Stretch();
        return item;
    }

    /// <summary>
    /// The column holds one sample of each shelf kind, a featured pack with a description and a row
    /// of general packs.
    /// </summary>
    public static UIPage ShopDiamond(bool canBack)
    {
        var page = PageTemplates.Shell<ShopDiamond>(UIPageIds.SHOP_DIAMOND, canBack);
        PageTemplates.LocalTitle(page, "lbl_page_shop_diamond");
        var column = Column(page.Node, "Shelves", 40, 20, 40, ContentTop, 24);
        page.shelfContainer = column;

        var feature = UiKit.Child(column, "FeatureShelf", out var fRect);
        fRect.PreferredHeight = 200;
        UiKit.Edged(feature, 24);
        var shelf = feature.AddComponent<FeaturingShelf>();
        // The pack ends at 20 + 760 = 780 units, and the description beside it begins at 820.
        shelf.commodityItem = PackItem(feature, new Vector2(760, 160));
        UiKit.Place(shelf.commodityItem.GetComponent<UiRect>()!, new Vector2(0, 0.5f), new Vector2(760, 160), new Vector2(20, 0), new Vector2(0, 0.5f));
        shelf.descriptionLbl = UiKit.Text(feature, "Description", "", UiKit.BodySize, UiKit.TextDim, TextAnchor.MiddleLeft);
        shelf.descriptionLbl.Rect.Stretch(820, 20, 40, 20);
        page.featureShelfTemplate = shelf;
        feature.SetActive(false);

        var general = UiKit.Child(column, "GeneralShelf", out var gRect);
        gRect.PreferredHeight = 190;
        var row = general.AddComponent<HorizontalLayout>();
        row.Spacing = 24;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        var g = general.AddComponent<CommodityShelf>();
        // The shelf node is its own container, so packs become direct children of the node that
        // carries the HorizontalLayout.
        g.container = general;
        // Three packs with two gaps need 3 * 592 + 2 * 24 = 1824 units.
        g.template = PackItem(general, new Vector2(592, 190));
        g.template.Node.SetActive(false);
        page.generalShelfTemplate = g;
        // The whole shelf is hidden as well as its pack, since both are samples. A shelf in use
        // needs each level active.
        general.SetActive(false);
        return page;
    }

    /// <summary>
    /// Reuses PackItem for the SHOP_TRADE page. The pack size repeats the grid's cell size, and the
    /// two must change together because PackItem works out its icon and text margins from it.
    /// </summary>
    public static UIPage CurrencyShop(bool canBack)
    {
        var page = PageTemplates.Shell<CurrencyShop>(UIPageIds.SHOP_TRADE, canBack);
        PageTemplates.LocalTitle(page, "lbl_page_shop_trade");
        var area = Area(page.Node, "Packs", 40, 20, 40, 0);
        var grid = Grid(area, new Vector2(860, 190), 30);
        page.slotContainer = grid;
        page.slotTemplate = PackItem(grid, new Vector2(860, 190));
        page.slotTemplate.Node.SetActive(false);
        return page;
    }
}
