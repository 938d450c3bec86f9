/*
 * Builds the menu's node tree in code and registers the builder under the name by which the rest
 * of the game opens the menu. Build installs the dialog and page templates, then makes the camera
 * and a root canvas with the navigation controller and its page layers. Footer fills the first
 * layer with one page per section and pairs each page with a tab; HeaderStrip adds the currency
 * counters and the mail button, and wires them to the Header component. Fixed sorting orders
 * decide what covers what, so the layers, footer and header have to keep their relative values.
 */
using System.Numerics;
using Vantor.Game.Data;
using Vantor.Game.Scenes.Templates;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Scenes;

/// <summary>
/// The menu scene built in code: the navigation controller over three page layers, the main sections behind a
/// footer of tabs (home, characters, gacha, shop, other), and the header strip on top of everything but dialogs.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// Shares the controller's constant, so the battle flow's check for a registered menu scene
    /// finds this one.
    /// </summary>
    public const string Name = UIController.MenuScene;
    /// <summary>
    /// Must keep rising in this order: pages of a later layer cover earlier ones, the footer covers
    /// all three layers, and the header covers the footer.
    /// </summary>
    public const int PagesOrder = 100, Pages2Order = 3000, Pages3Order = 6000, FooterOrder = 9000, HeaderOrder = 10000;

    /// <summary>
    /// The order here is the order in which the tabs are created along the footer row.
    /// </summary>
    public static readonly IReadOnlyList<UIPageIds> Sections = [UIPageIds.HOME, UIPageIds.CHAR_LIST, UIPageIds.GACHA_LIST, UIPageIds.SHOP, UIPageIds.OTHER];

    /// <summary>The translation keys of the footer tabs' titles.</summary>
    private static readonly IReadOnlyDictionary<UIPageIds, string> TabKeys = new Dictionary<UIPageIds, string>
    {
        [UIPageIds.HOME] = "lbl_tab_home", [UIPageIds.CHAR_LIST] = "lbl_tab_characters", [UIPageIds.GACHA_LIST] = "lbl_tab_gacha",
        [UIPageIds.SHOP] = "lbl_tab_shop", [UIPageIds.OTHER] = "lbl_tab_other",
    };

    /// <summary>
    /// Does nothing when the name is already taken, so repeated calls are harmless and an earlier
    /// registration stays in place.
    /// </summary>
    public static void Register(Engine engine)
    {
        if (!engine.Scenes.IsRegistered(Name)) engine.Scenes.Register(Name, Build);
    }

    public static void Build(Scene scene)
    {
        var library = ResourceLibrary.instance;
        // Both installs come before Footer, which asks the page templates for its section pages.
        DialogTemplates.Install(library);
        PageTemplates.Install(library);

        var camNode = new Node("Main Camera") { Tag = Camera.MainTag };
        camNode.LocalPosition = new Vector3(0, 0, -20);
        var cam = camNode.AddComponent<Camera>();
        cam.Background = new Color(0.03f, 0.05f, 0.12f);

        var ui = new Node("UIController");
        ui.AddComponent<UiRect>().Stretch();
        ui.AddComponent<Canvas>();
        var controller = ui.AddComponent<UIController>();
        // The first layer has to exist before Footer runs, since the section pages become its
        // children.
        controller.pageContainer1 = Layer(ui, "PageContainer1", PagesOrder);
        controller.pageContainer2 = Layer(ui, "PageContainer2", Pages2Order);
        controller.pageContainer3 = Layer(ui, "PageContainer3", Pages3Order);

        var tabs = Footer(ui, controller.pageContainer1);
        // The anchor sits on a node of its own, outside the UI tree, and keeps the reference to
        // the footer's tabs.
        var anchor = new Node("MenuScene").AddComponent<MenuSceneAnchor>();
        anchor.tabs = tabs;
        HeaderStrip(ui);
    }

    private static Node Layer(Node parent, string name, int order)
    {
        var node = UiKit.Child(parent, name, out var rect);
        // Only the footer's height is kept free at the bottom. The layer reaches the top edge,
        // where the header strip lies over it by its higher sorting order.
        rect.Stretch(0, PageTemplates.FooterHeight, 0, 0);
        var canvas = node.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = order;
        return node;
    }

    /// <summary>
    /// Returns the view that ties the tabs to their pages. The content node is the first page
    /// layer, and each section gets its own page instance there.
    /// </summary>
    private static FolderView Footer(Node ui, Node content)
    {
        var bar = UiKit.Child(ui, "Footer", out var rect);
        // Anchored to both bottom corners, so the width follows the parent: the 0 in SizeDelta
        // adds nothing to it, and only the height is fixed.
        rect.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(0, PageTemplates.FooterHeight);
        var canvas = bar.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = FooterOrder;
        UiKit.Fill(bar, new Color(0.03f, 0.05f, 0.11f, 0.96f));
        var edge = UiKit.Child(bar, "Edge", out var edgeRect);
        edgeRect.SetAnchors(new Vector2(0, 1), Vector2.One);
        edgeRect.SizeDelta = new Vector2(0, 2);
        UiKit.Fill(edge, UiKit.PanelEdge);
        var row = UiKit.Child(bar, "Tabs", out var rowRect);
        rowRect.Stretch(20, 12, 20, 12);
        var layout = row.AddComponent<HorizontalLayout>();
        layout.Spacing = 16;
        // The layout sizes the tabs, which is why the loop below sets no size on them.
        layout.ControlChildWidth = layout.ControlChildHeight = true;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = true;
        // Created before the loop because each tab takes its first colour from the view's
        // tabInactiveImg.
        var view = bar.AddComponent<FolderView>();
        view.tabContainer = row;
        view.contentContainer = content;
        view.tabbar = canvas;
        view.tabSorting = PagesOrder;
        foreach (var id in Sections)
        {
            var template = id == UIPageIds.HOME ? StagePageTemplates.Home() : PageTemplates.Page(id, canBack: false);
            // The page shown is a clone, so the template itself stays out of the scene's page
            // layer. The template's root node must carry a UIPage, as the tab's label reads its
            // title.
            var section = Node.Clone(template.Node, content);
            var page = section.GetComponent<UIPage>()!;
            var tabNode = UiKit.Child(row, "Tab" + id, out _);
            var img = UiKit.Fill(tabNode, view.tabInactiveImg, 22);
            var button = tabNode.AddComponent<Button>();
            button.TargetGraphic = img;
            button.Colors = UiKit.ButtonColors;
            var tab = tabNode.AddComponent<MenuFooterTab>();
            // Links the tab to the cloned page, not to the template.
            tab.associatedObject = section;
            tab.tabImg = img;
            tab.button = button;
            tab.label = UiKit.Text(tabNode, "Label", page.title, UiKit.BodySize);
            tab.label.Rect.Stretch();
            // Built in place, not cloned: the label is enabled before it has its key, so it looks it up now (without
            // a table yet it keeps the page's own title).
            var title = tab.label.Node.AddComponent<LocaleLabel>();
            // Each id in Sections needs an entry in TabKeys; a missing one throws here and stops
            // the scene's build.
            title.key = TabKeys[id];
            if (Locale.localeDict != null) title.Refresh();
        }
        return view;
    }

    /// <summary>
    /// Fills the fields of the Header component with the widgets it works on. Numbers and the timer
    /// start as empty texts.
    /// </summary>
    private static void HeaderStrip(Node ui)
    {
        var strip = UiKit.Child(ui, "Header", out var rect);
        rect.SetAnchors(new Vector2(0, 1), Vector2.One);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(0, PageTemplates.HeaderHeight);
        var canvas = strip.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = HeaderOrder;
        UiKit.Fill(strip, new Color(0.03f, 0.05f, 0.11f, 0.9f));
        var edge = UiKit.Child(strip, "Edge", out var edgeRect);
        edgeRect.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        // With the pivot at the bottom, the 2-unit line lies inside the strip instead of
        // straddling its lower edge.
        edgeRect.Pivot = new Vector2(0.5f, 0);
        edgeRect.SizeDelta = new Vector2(0, 2);
        UiKit.Fill(edge, UiKit.PanelEdge);
        // Added before the widgets, because their click handlers are methods of this component.
        var header = strip.AddComponent<Header>();

        // The x values leave gaps of 40: money spans 40 to 440, diamonds 480 to 880 and stamina
        // 920 to 1480. Widening one pill means moving those after it.
        header.moneyLbl = Counter(strip, "Money", Pictures.Money, Pictures.Gold, 40, header.OnMoneyAddClick);
        header.diamondLbl = Counter(strip, "Diamond", Pictures.Diamond, Pictures.Cyan, 480, header.OnDiamondAddClick);
        var staminaPill = Pill(strip, "Stamina", Pictures.Stamina, Pictures.Green, 920, 560, header.OnStaminaAddClick, out var staminaLabel);
        header.staminaLbl = staminaLabel;
        // Replaces the insets set by Pill to make room for the bar: the bar takes heights 16 to
        // 28, and the text starts at 34.
        staminaLabel.Rect.Stretch(74, 34, 90, 6);
        staminaLabel.FontSize = UiKit.SmallSize + 4;
        staminaLabel.Alignment = TextAnchor.MiddleLeft;
        header.staminaSlider = UiKit.Slider(staminaPill, "StaminaBar", new Vector2(260, 14));
        // The slider only displays a value. Giving all four states the same white tint keeps it
        // from changing colour while it is not interactable.
        header.staminaSlider.Interactable = false;
        header.staminaSlider.Colors = new ColorBlock(Color.White, Color.White, Color.White, Color.White);
        // This size wins over the one given at creation, so the bar ends up 12 high.
        UiKit.Place(header.staminaSlider.GetComponent<UiRect>()!, new Vector2(0, 0), new Vector2(260, 12), new Vector2(76, 16), new Vector2(0, 0));
        header.staminaSlider.FillRect!.Node.GetComponent<Image>()!.Color = Pictures.Green;
        header.staminaSlider.HandleRect!.Node.SetActive(false);
        header.staminaTimerLbl = UiKit.Text(staminaPill, "StaminaTimer", "", UiKit.SmallSize, UiKit.TextDim, TextAnchor.MiddleRight);
        // The right edge stops 84 from the pill's end. The add button takes up 10 to 74 there,
        // which leaves a gap of 10.
        UiKit.Place(header.staminaTimerLbl.Rect, new Vector2(1, 0.5f), new Vector2(150, 40), new Vector2(-84, 0), new Vector2(1, 0.5f));

        var mail = UiKit.Button(strip, "Mail", "", new Vector2(96, 80), UiKit.SecondaryFill);
        UiKit.Place(mail.button.GetComponent<UiRect>()!, new Vector2(1, 0.5f), new Vector2(96, 80), new Vector2(-40, 0), new Vector2(1, 0.5f));
        Pictures.Show(mail.icon, Pictures.Mail);
        mail.icon.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(26, 0);
        // The button shows only its picture, so the empty label is switched off.
        mail.label.Node.SetActive(false);
        mail.button.OnClick += header.OnMailClick;

        // Added after the other widgets and stretched over the strip, so it can dim them all. It
        // starts hidden, and Header holds its image.
        var overlay = UiKit.Child(strip, "Overlay", out var overlayRect);
        overlayRect.Stretch();
        header.overlay = UiKit.Fill(overlay, new Color(0, 0, 0, 0.6f));
        overlay.SetActive(false);
    }

    /// <summary>
    /// A pill of the fixed width 400 for a plain number; only the label is passed back, as nothing
    /// else is added to the pill.
    /// </summary>
    private static Label Counter(Node strip, string name, Picture picture, Color accent, float x, Action onAdd)
    {
        Pill(strip, name, picture, accent, x, 400, onAdd, out var label);
        return label;
    }

    /// <summary>A rounded pill with the currency's icon, its number and a "+" for more.</summary>
    private static Node Pill(Node strip, string name, Picture picture, Color accent, float x, float width, Action onAdd, out Label label)
    {
        var pill = UiKit.Child(strip, name, out var rect);
        UiKit.Place(rect, new Vector2(0, 0.5f), new Vector2(width, 84), new Vector2(x, 0), new Vector2(0, 0.5f));
        // The accent fill shows as a rim 2 units wide around the inner one. Both radii are half
        // their height: 42 for 84, and 40 for the 80 left after the insets.
        UiKit.Fill(pill, accent.WithAlpha(0.35f), 42);
        var inner = UiKit.Child(pill, "Fill", out var innerRect);
        innerRect.Stretch(2, 2, 2, 2);
        UiKit.Fill(inner, new Color(0.06f, 0.09f, 0.19f, 0.96f), 40).RaycastTarget = false;
        var iconNode = UiKit.Child(pill, "Icon", out var iconRect);
        UiKit.Place(iconRect, new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(14, 0), new Vector2(0, 0.5f));
        Pictures.Show(iconNode.AddComponent<Glyph>(), picture);
        label = UiKit.Text(pill, "Value", "", UiKit.HeadingSize, accent, TextAnchor.MiddleLeft);
        // Keeps the number between icon and button: the icon ends at 14 + 52 = 66, and the button
        // begins 10 + 64 = 74 from the right. A pill 400 wide leaves 400 - 80 - 90 = 230 for the
        // text.
        label.Rect.Stretch(80, 0, 90, 0);
        label.Wrap = false;
        var add = UiKit.Button(pill, "Add", "", new Vector2(64, 64), accent.WithAlpha(0.85f));
        UiKit.Place(add.button.GetComponent<UiRect>()!, new Vector2(1, 0.5f), new Vector2(64, 64), new Vector2(-10, 0), new Vector2(1, 0.5f));
        // The plus is drawn with the button's own icon, so its empty label is hidden below.
        add.icon.Node.SetActive(true);
        add.icon.Shape = GlyphShape.Plus;
        add.icon.Color = new Color(0.02f, 0.04f, 0.1f);
        var iconR = add.icon.GetComponent<UiRect>()!;
        UiKit.Place(iconR, new Vector2(0.5f, 0.5f), new Vector2(30, 30));
        add.label.Node.SetActive(false);
        add.button.OnClick += onAdd;
        return pill;
    }
}
