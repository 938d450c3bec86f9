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
        [UIPageIds.STAGE_LIST] = "Stages", [UIPageIds.STAGE_ENTER] = "Stage Entry", [UIPageIds.GALLERY] = "Gallery",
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
            pages = Titles.Keys.OrderBy(k => (int)k).Select(id => (IContentEntry?)Frame(id, canBack: true)).ToList(),
        };
    }

    /// <summary>A page frame: title under the header, a back control, the "Coming soon" note and its links.</summary>
    public static UIPage Frame(UIPageIds id, bool canBack)
    {
        var root = Node.CreateTemplate(Titles.TryGetValue(id, out var t) ? t.Replace(" ", "") + "Page" : "Page");
        root.AddComponent<UiRect>().Stretch();
        root.AddComponent<Canvas>();
        UiKit.Fill(root, UiKit.Page);
        var page = root.AddComponent<UIPage>();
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

        var note = UiKit.Text(root, "Note", ComingSoon, UiKit.HeadingSize, UiKit.TextDim);
        UiKit.Place(note.Rect, new Vector2(0.5f, 0.5f), new Vector2(900, 80), new Vector2(0, 140));
        if (Links.TryGetValue(id, out var links)) AddLinks(root, page, links);
        root.SetActive(false);
        return page;
    }

    private static void AddLinks(Node root, UIPage page, IReadOnlyList<UIPageIds> links)
    {
        var row = UiKit.Child(root, "Links", out var rect);
        UiKit.Place(rect, new Vector2(0.5f, 0.5f), new Vector2(1700, 110), new Vector2(0, -20));
        var layout = row.AddComponent<HorizontalLayout>();
        layout.Spacing = 28;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        foreach (var target in links)
        {
            var (button, _, _) = UiKit.Button(row, "Link" + target, Titles[target], new Vector2(300, 96), UiKit.SecondaryFill);
            var link = button.Node.AddComponent<PageLink>();
            link.target = target;
            link.button = button;
        }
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
