using System.Numerics;
using Vantor.Game.Data;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Scenes.Templates;

/// <summary>
/// The page templates built in code. Every page id that a later screen fills opens, until then, a titled page
/// frame with a back control whose note reads "Coming soon", so that every way through the menu leads somewhere.
/// </summary>
public static class PageTemplates
{
    public const string ComingSoon = "Coming soon";
    /// <summary>Height of the header strip the page titles sit under, canvas units.</summary>
    public const float HeaderHeight = 120, FooterHeight = 130;

    public static readonly IReadOnlyDictionary<UIPageIds, string> Titles = new Dictionary<UIPageIds, string>
    {
        [UIPageIds.HOME] = "Home", [UIPageIds.MAIL] = "Mail", [UIPageIds.CHAPTER_LIST] = "Chapters",
        [UIPageIds.STAGE_LIST] = "Stages", [UIPageIds.STAGE_ENTER] = "Stage Entry", [UIPageIds.MISSION] = "Missions", [UIPageIds.GALLERY] = "Gallery",
        [UIPageIds.FORMATION] = "Formation", [UIPageIds.CHAR_LIST] = "Characters", [UIPageIds.ITEM_LIST] = "Items",
        [UIPageIds.MATERIAL_LIST] = "Materials", [UIPageIds.CHAR_DETAIL] = "Character Details",
        [UIPageIds.CHAR_UPGRADE] = "Character Upgrade", [UIPageIds.ITEM_DETAIL] = "Item Details", [UIPageIds.SHOP] = "Shop",
        [UIPageIds.SHOP_DIAMOND] = "Diamond Shop", [UIPageIds.SHOP_SHIELD] = "Shield Shop", [UIPageIds.SHOP_CHAR] = "Character Shop",
        [UIPageIds.SHOP_TRADE] = "Trade Shop", [UIPageIds.SHOP_TOOL] = "Tool Shop", [UIPageIds.GACHA_LIST] = "Gacha",
        [UIPageIds.GACHA_MAIN] = "Gacha Machine", [UIPageIds.GACHA_RESULT] = "Gacha Result", [UIPageIds.OTHER] = "Other",
        [UIPageIds.PLAYER_INFO] = "Player Info", [UIPageIds.SETTING] = "Settings", [UIPageIds.HELP] = "Help",
        [UIPageIds.CREDIT] = "Credits", [UIPageIds.GAME_RESULT] = "Result",
    };

    /// <summary>The pages each section links to, until the sections get their own screens.</summary>
    public static readonly IReadOnlyDictionary<UIPageIds, IReadOnlyList<UIPageIds>> Links = new Dictionary<UIPageIds, IReadOnlyList<UIPageIds>>
    {
        [UIPageIds.HOME] = [UIPageIds.CHAPTER_LIST, UIPageIds.STAGE_LIST, UIPageIds.MAIL],
        [UIPageIds.CHAR_LIST] = [UIPageIds.CHAR_DETAIL, UIPageIds.CHAR_UPGRADE, UIPageIds.ITEM_LIST, UIPageIds.MATERIAL_LIST, UIPageIds.FORMATION],
        [UIPageIds.GACHA_LIST] = [UIPageIds.GACHA_MAIN, UIPageIds.GACHA_RESULT],
        [UIPageIds.SHOP] = [UIPageIds.SHOP_DIAMOND, UIPageIds.SHOP_SHIELD, UIPageIds.SHOP_CHAR, UIPageIds.SHOP_TRADE, UIPageIds.SHOP_TOOL],
        [UIPageIds.OTHER] = [UIPageIds.PLAYER_INFO, UIPageIds.SETTING, UIPageIds.HELP, UIPageIds.CREDIT, UIPageIds.GALLERY],
    };

    /// <summary>Fills the library's page collection (sorted by id) when it has none.</summary>
    public static void Install(ResourceLibrary? library)
    {
        if (library == null || library.pages != null) return;
        library.pages = new UIPageCollection
        {
            pages = Titles.Keys.OrderBy(k => (int)k).Select(id => (IContentEntry?)(StagePageTemplates.Build(id) ?? Page(id, canBack: true))).ToList(),
        };
    }

    /// <summary>The pages built so far, by id; every other id opens its frame.</summary>
    private static readonly IReadOnlyDictionary<UIPageIds, Func<bool, UIPage>> Built = new Dictionary<UIPageIds, Func<bool, UIPage>>
    {
        [UIPageIds.CHAR_LIST] = CharacterPageTemplates.CharacterList,
        [UIPageIds.CHAR_DETAIL] = CharacterPageTemplates.CharacterDetail,
        [UIPageIds.CHAR_UPGRADE] = CharacterPageTemplates.CharacterUpgrade,
        [UIPageIds.ITEM_LIST] = CharacterPageTemplates.ItemList,
        [UIPageIds.ITEM_DETAIL] = CharacterPageTemplates.ItemDetail,
        [UIPageIds.MATERIAL_LIST] = CharacterPageTemplates.MaterialList,
        [UIPageIds.SHOP] = ShopTemplates.ShopMenu,
        [UIPageIds.SHOP_DIAMOND] = ShopTemplates.ShopDiamond,
        [UIPageIds.SHOP_SHIELD] = ShopTemplates.CharacterShop,
        [UIPageIds.SHOP_CHAR] = ShopTemplates.ShopCharacter,
        [UIPageIds.SHOP_TRADE] = ShopTemplates.CurrencyShop,
        [UIPageIds.SHOP_TOOL] = ShopTemplates.ItemShop,
        [UIPageIds.MAIL] = MailTemplates.Page,
        [UIPageIds.GACHA_LIST] = GachaTemplates.List,
        [UIPageIds.GACHA_MAIN] = _ => GachaTemplates.Machine(),
        [UIPageIds.GACHA_RESULT] = _ => GachaTemplates.Result(),
        [UIPageIds.OTHER] = OtherTemplates.Menu,
        [UIPageIds.PLAYER_INFO] = OtherTemplates.Info,
        [UIPageIds.SETTING] = OtherTemplates.Settings,
        [UIPageIds.HELP] = OtherTemplates.HelpPage,
        [UIPageIds.CREDIT] = OtherTemplates.Credits,
    };

    /// <summary>The screens built so far, by page id.</summary>
    public static IReadOnlyDictionary<UIPageIds, Func<bool, UIPage>> Screens => Built;

    public static bool IsBuilt(UIPageIds id) => Built.ContainsKey(id);

    /// <summary>The template of a page id: its own page where it is built, else its frame.</summary>
    public static UIPage Page(UIPageIds id, bool canBack) => Built.TryGetValue(id, out var build) ? build(canBack) : Frame(id, canBack);

    /// <summary>A page frame: title under the header, a back control, the "Coming soon" note and its links.</summary>
    public static UIPage Frame(UIPageIds id, bool canBack)
    {
        var page = Shell<UIPage>(id, canBack);
        var root = page.Node;
        var note = UiKit.Text(root, "Note", ComingSoon, UiKit.HeadingSize, UiKit.TextDim);
        UiKit.Place(note.Rect, new Vector2(0.5f, 0.5f), new Vector2(900, 80), new Vector2(0, 140));
        if (Links.TryGetValue(id, out var links)) AddLinks(root, page, links);
        return page;
    }

    /// <summary>An empty page of kind <typeparamref name="T"/>: the page fill, the title under the header and a
    /// back control; hidden, as a template.</summary>
    public static T Shell<T>(UIPageIds id, bool canBack) where T : UIPage, new()
    {
        var root = Node.CreateTemplate(Titles.TryGetValue(id, out var t) ? t.Replace(" ", "") + "Page" : "Page");
        root.AddComponent<UiRect>().Stretch();
        root.AddComponent<Canvas>();
        UiKit.Fill(root, UiKit.Page);
        var page = root.AddComponent<T>();
        page.id = id;
        var bar = UiKit.Child(root, "TitleBar", out var barRect);
        barRect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        barRect.Pivot = new Vector2(0.5f, 1);
        barRect.SizeDelta = new Vector2(0, 100);
        barRect.AnchoredPosition = new Vector2(0, -HeaderHeight - 10);
        var back = UiKit.Button(bar, "Back", "", new Vector2(90, 90), UiKit.SecondaryFill);
        UiKit.Place(back.button.GetComponent<UiRect>()!, new Vector2(0, 0.5f), new Vector2(90, 90), new Vector2(40, 0), new Vector2(0, 0.5f));
        back.icon.Node.SetActive(true);
        back.icon.Shape = GlyphShape.Chevron;
        back.icon.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(22, 0);
        back.label.Node.SetActive(false);
        page.backButton = back.button;
        page.titleLabel = UiKit.Text(bar, "Title", "", UiKit.TitleSize, UiKit.TextMain, TextAnchor.MiddleLeft);
        page.titleLabel.Rect.Stretch(160, 0, 40, 0);
        page.title = Titles.TryGetValue(id, out var title) ? title : id.ToString();
        page.canBack = canBack;
        root.SetActive(false);
        return page;
    }

    /// <summary>A list under the page's title that scrolls vertically, <paramref name="side"/> canvas units in from
    /// each side; returns the column its rows go into.</summary>
    public static Node ScrollList(UIPage page, string name, float side, float spacing)
    {
        var view = UiKit.Child(page.Node, "Scroll", out var viewRect);
        viewRect.Stretch(side, 30, side, HeaderHeight + 120);
        var scroll = view.AddComponent<ScrollView>();
        var content = UiKit.Child(view, name, out var contentRect);
        contentRect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        contentRect.Pivot = new Vector2(0.5f, 1);
        contentRect.SizeDelta = Vector2.Zero;
        var column = content.AddComponent<VerticalLayout>();
        column.Spacing = spacing;
        column.ControlChildWidth = column.ChildForceExpandWidth = column.ControlChildHeight = true;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = contentRect;
        return content;
    }

    /// <summary>The page's title follows the language by <paramref name="key"/>.</summary>
    public static void LocalTitle(UIPage page, string key)
    {
        if (page.titleLabel != null) page.titleLabel.Node.AddComponent<LocaleLabel>().key = key;
    }

    private static void AddLinks(Node root, UIPage page, IReadOnlyList<UIPageIds> links) =>
        AddLinks(root, links, new Vector2(0.5f, 0.5f), new Vector2(0, -20));

    /// <summary>A row of buttons that open pages, centred at <paramref name="anchor"/>.</summary>
    public static Node AddLinks(Node root, IReadOnlyList<UIPageIds> links, Vector2 anchor, Vector2 position, float buttonWidth = 300)
    {
        var row = UiKit.Child(root, "Links", out var rect);
        UiKit.Place(rect, anchor, new Vector2(1700, 110), position);
        var layout = row.AddComponent<HorizontalLayout>();
        layout.Spacing = 28;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        foreach (var target in links)
        {
            var (button, _, _) = UiKit.Button(row, "Link" + target, Titles[target], new Vector2(buttonWidth, 96), UiKit.SecondaryFill);
            var link = button.Node.AddComponent<PageLink>();
            link.target = target;
            link.button = button;
        }
        return row;
    }
}

/// <summary>A button that opens a page in the first container (a page shortcut).</summary>
public sealed class PageLink : Behaviour
{
    public UIPageIds target;
    public Button? button;

    protected override void OnCreate()
    {
        if (button == null) return;
        button.ClearClickHandlers();
        button.OnClick += () => this.OpenShortcut(new Shortcut { type = ShortcutTypes.PAGE, value = ((int)target).ToString() });
    }
}
