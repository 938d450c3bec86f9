/*
 * Builds the menu, player information, settings, help and credits pages, each from a page shell
 * with a localized title, and stores the controls in the page component's fields. All but the menu
 * put their content in a panel that Below hangs under the header. Two small behaviours do the work
 * that must wait until the nodes are live: OtherMenuButton joins a press to the menu above it, and
 * LanguageName keeps a label in step with the current language.
 */
using System.Numerics;
using Vantor.Game.Ui;
using Vantor.Game.Ui.Pages;
using Vantor.Platform;

namespace Vantor.Game.Scenes.Templates;

/// <summary>The other-menu pages built in code: the menu of buttons, player information with the statistics,
/// settings, help and credits.</summary>
public static class OtherTemplates
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The number of help pages and their text keys.</summary>
    public static readonly IReadOnlyList<(GlyphShape picture, string title, string text)> HelpPages =
    [
        (GlyphShape.Circle, "lbl_help_move_title", "lbl_help_move_text"),
        (GlyphShape.Hexagon, "lbl_help_shield_title", "lbl_help_shield_text"),
        (GlyphShape.Bolt, "lbl_help_items_title", "lbl_help_items_text"),
    ];

    /// <summary>Puts a page's panel under its title bar, centred across.</summary>
    private static Node Below(Node panel)
    {
        // The panel must already carry a UiRect. Its size is left as it was; only the anchors,
        // pivot and position change.
        var r = panel.GetComponent<UiRect>()!;
        r.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        r.Pivot = new Vector2(0.5f, 1);
        // With anchor and pivot at the top centre, panels of different heights share one top edge,
        // 130 below the header.
        r.AnchoredPosition = new Vector2(0, -PageTemplates.HeaderHeight - 130);
        return panel;
    }

    /// <summary>
    /// Driven by the table below, so a new button is one more entry. The handlers take the menu as
    /// an argument and capture nothing, which ties them to no particular page instance.
    /// </summary>
    public static UIPage Menu(bool canBack)
    {
        var page = PageTemplates.Shell<OtherMenu>(UIPageIds.OTHER, canBack);
        PageTemplates.LocalTitle(page, "lbl_other_title");
        var grid = UiKit.Child(page.Node, "Buttons", out var gridRect);
        gridRect.Stretch(120, 60, 120, PageTemplates.HeaderHeight + 140);
        var layout = grid.AddComponent<GridLayout>();
        // Columns come from the space available: with gaps of 40, three columns need 1640 units
        // and two need 1080.
        layout.CellSize = new Vector2(520, 120);
        layout.Spacing = new Vector2(40, 30);
        layout.ChildAlignment = TextAnchor.UpperCenter;
        (string key, GlyphShape shape, Action<OtherMenu, Button> onClick)[] buttons =
        [
            ("lbl_player_info", GlyphShape.Star, (m, b) => m.OnPlayerInfoClick(b)),
            ("lbl_settings", GlyphShape.Gear, (m, b) => m.OnSettingClick(b)),
            ("lbl_help", GlyphShape.Question, (m, b) => m.OnHelpClick(b)),
            ("lbl_credits", GlyphShape.Diamond, (m, b) => m.OnCreditClick(b)),
            ("lbl_gallery", GlyphShape.Coin, (m, b) => m.OnGalleryClick(b)),
            ("lbl_contact", GlyphShape.Envelope, (m, b) => m.OnContactClick(b)),
            ("lbl_terms", GlyphShape.Page, (m, b) => m.OnTermsClick(b)),
            ("Facebook", GlyphShape.Bubble, (m, b) => m.OnFacebookClick(b)),
            ("Twitter", GlyphShape.Bubble, (m, b) => m.OnTwitterClick(b)),
            ("Discord", GlyphShape.Bubble, (m, b) => m.OnDiscordClick(b)),
            ("lbl_back_title", GlyphShape.Chevron, (m, b) => m.OnTitleClick(b)),
        ];
        foreach (var (key, shape, onClick) in buttons)
        {
            // The key serves as node name and first text. Keys that start with "lbl_" are then
            // localized below, while a name such as "Discord" stays as written in every language.
            var (button, label, icon) = UiKit.Button(grid, "Button_" + key, key, new Vector2(520, 120), UiKit.SecondaryFill);
            icon.Node.SetActive(true);
            icon.Shape = shape;
            icon.Color = UiKit.Accent;
            // The left inset of 140 leaves room for the icon beside the left-aligned text.
            label.Rect.Stretch(140, 0, 24, 0);
            label.Alignment = TextAnchor.MiddleLeft;
            if (key.StartsWith("lbl_", StringComparison.Ordinal)) UiKit.Localized(label, key);
            // No click handler is attached here. The link carries the button and action, and hooks
            // them up in its own OnCreate, once it can look up the menu above it.
            var link = button.Node.AddComponent<OtherMenuButton>();
            link.button = button;
            link.action = onClick;
        }
        return page;
    }

    /// <summary>
    /// The left half holds four fixed totals, the right half a grid cloned per kind of enemy. The
    /// Stat component on the panel receives the labels and the grid's template.
    /// </summary>
    public static UIPage Info(bool canBack)
    {
        var page = PageTemplates.Shell<PlayerInfo>(UIPageIds.PLAYER_INFO, canBack);
        PageTemplates.LocalTitle(page, "lbl_player_info");
        var panel = Below(UiKit.Panel(page.Node, "StatPanel", new Vector2(1700, 640)));
        var stat = panel.AddComponent<Stat>();
        (string key, Action<Label> set)[] rows =
        [
            ("lbl_stat_best_score", l => stat.scoreLbl = l), ("lbl_stat_best_combo", l => stat.comboLbl = l),
            ("lbl_stat_longest_survival", l => stat.timeLbl = l), ("lbl_stat_total_kills", l => stat.killedLbl = l),
        ];
        // Rows step down by 80 from 50 below the top: 50, 130, 210 and 290.
        for (int i = 0; i < rows.Length; i++)
        {
            var name = UiKit.Text(panel, "Name" + i, rows[i].key, UiKit.BodySize, UiKit.TextDim, TextAnchor.MiddleLeft);
            UiKit.Place(name.Rect, new Vector2(0, 1), new Vector2(440, 60), new Vector2(60, -50 - i * 80), new Vector2(0, 1));
            UiKit.Localized(name, rows[i].key);
            var value = UiKit.Text(panel, "Value" + i, "-", UiKit.HeadingSize, UiKit.TextMain, TextAnchor.MiddleRight);
            UiKit.Place(value.Rect, new Vector2(0, 1), new Vector2(260, 60), new Vector2(500, -50 - i * 80), new Vector2(0, 1));
            value.Wrap = false;
            // The setter from the table puts the label into its Stat field, which keeps each
            // caption and its field together in one entry.
            rows[i].set(value);
        }
        var split = UiKit.Child(panel, "Split", out var splitRect);
        UiKit.Place(splitRect, new Vector2(0, 0.5f), new Vector2(3, 560), new Vector2(810, 0));
        UiKit.Fill(split, UiKit.PanelEdge);
        var killsTitle = UiKit.Text(panel, "KillsTitle", "", UiKit.BodySize, UiKit.TextDim, TextAnchor.MiddleLeft);
        UiKit.Place(killsTitle.Rect, new Vector2(0, 1), new Vector2(800, 60), new Vector2(860, -50), new Vector2(0, 1));
        UiKit.Localized(killsTitle, "lbl_stat_kills_by_kind");
        var list = UiKit.Child(panel, "KillCounts", out var listRect);
        // Two columns of six kinds fit the panel.
        UiKit.Place(listRect, new Vector2(0, 1), new Vector2(800, 480), new Vector2(860, -120), new Vector2(0, 1));
        var grid = list.AddComponent<GridLayout>();
        // Two columns take 2 * 390 + 16 = 796 of the 800 width, and six rows take 6 * 72 + 5 * 8 =
        // 472 of the 480 height. A thirteenth kind would run past the list's rectangle.
        grid.CellSize = new Vector2(390, 72);
        grid.Spacing = new Vector2(16, 8);
        stat.killCountList = list;
        var item = UiKit.Child(list, "KillCount", out _);
        UiKit.Fill(item, new Color(1, 1, 1, 0.05f), 16);
        var kill = item.AddComponent<KillCountListItem>();
        var avatar = UiKit.Child(item, "Avatar", out var avatarRect);
        UiKit.Place(avatarRect, new Vector2(0, 0.5f), new Vector2(50, 50), new Vector2(14, 0), new Vector2(0, 0.5f));
        kill.avatar = avatar.AddComponent<Glyph>();
        kill.nameLbl = UiKit.Text(item, "Name", "", UiKit.SmallSize - 2, UiKit.TextDim, TextAnchor.MiddleLeft);
        kill.nameLbl.Rect.Stretch(78, 0, 96, 0);
        kill.label = UiKit.Text(item, "Count", "0", UiKit.BodySize, UiKit.TextMain, TextAnchor.MiddleRight);
        // In a cell 390 wide the count spans 300 to 372 and the name ends at 294, so the two do
        // not meet.
        kill.label.Rect.Stretch(300, 0, 18, 0);
        kill.label.Wrap = false;
        // The template lives in the grid it is cloned into, so it is hidden to keep a blank cell
        // from showing.
        item.SetActive(false);
        stat.listItemTemplate = kill;
        return page;
    }

    /// <summary>
    /// Two volume rows and a language row, placed by their height from the panel's middle. No
    /// current values are set here; the page component gets the sliders and labels to fill in.
    /// </summary>
    public static UIPage Settings(bool canBack)
    {
        var page = PageTemplates.Shell<Setting>(UIPageIds.SETTING, canBack);
        PageTemplates.LocalTitle(page, "lbl_settings");
        var panel = Below(UiKit.Panel(page.Node, "Panel", new Vector2(1200, 560)));
        page.BGM_Bar = Volume(panel, "BGM", "lbl_music_volume", 150, out page.bgmLbl);
        page.SFX_Bar = Volume(panel, "SFX", "lbl_effect_volume", 20, out page.sfxLbl);
        var lang = UiKit.Text(panel, "LanguageLabel", "", UiKit.BodySize, UiKit.TextDim, TextAnchor.MiddleLeft);
        UiKit.Place(lang.Rect, Centre, new Vector2(380, 70), new Vector2(-330, -130));
        UiKit.Localized(lang, "lbl_language");
        var (button, label, icon) = UiKit.Button(panel, "Language", "", new Vector2(500, 104));
        // The same offset and width as the sliders in Volume, so the three controls line up in one
        // column.
        button.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(110, -130);
        button.GetComponent<UiRect>()!.SetAnchors(Centre, Centre);
        icon.Node.SetActive(true);
        icon.Shape = GlyphShape.Circle;
        // The button's text is left empty above because this behaviour writes the language name
        // into it.
        label.Node.AddComponent<LanguageName>();
        page.langBtn = button;
        return page;
    }

    /// <summary>
    /// Makes one row of caption, slider and value text at height y. The slider is returned and the
    /// value label goes out through the parameter, so the caller can store both in one statement.
    /// </summary>
    private static Slider Volume(Node panel, string name, string key, float y, out Label? value)
    {
        value = UiKit.Text(panel, name + "Value", "", UiKit.BodySize, UiKit.TextMain, TextAnchor.MiddleRight);
        UiKit.Place(value.Rect, new Vector2(0.5f, 0.5f), new Vector2(130, 70), new Vector2(490, y));
        value.Wrap = false;
        var label = UiKit.Text(panel, name + "Label", "", UiKit.BodySize, UiKit.TextDim, TextAnchor.MiddleLeft);
        UiKit.Place(label.Rect, Centre, new Vector2(380, 70), new Vector2(-330, y));
        UiKit.Localized(label, key);
        var slider = UiKit.Slider(panel, name + "_Bar", new Vector2(500, 28));
        var r = slider.GetComponent<UiRect>()!;
        r.SetAnchors(Centre, Centre);
        r.AnchoredPosition = new Vector2(110, y);
        // Decibels, as the sound dialog has them: silent at the left end, full at the right.
        slider.MinValue = -40f;
        // The scale runs in decibels, so the middle of the bar is -20, a tenth of the full
        // amplitude and not half of it.
        slider.MaxValue = 0f;
        return slider;
    }

    /// <summary>
    /// The help pages are stacked in the same place and are all left active here, so showing one at
    /// a time is up to the code that drives the page and its viewer.
    /// </summary>
    public static UIPage HelpPage(bool canBack)
    {
        var page = PageTemplates.Shell<Help>(UIPageIds.HELP, canBack);
        PageTemplates.LocalTitle(page, "lbl_help");
        var panel = Below(UiKit.Panel(page.Node, "Panel", new Vector2(1500, 540)));
        foreach (var (picture, title, text) in HelpPages)
        {
            var p = UiKit.Child(panel, "Page_" + title, out var pRect);
            // The side inset of 150 keeps the text off the arrows, which start 30 in and are 96
            // wide, so they end at 126.
            pRect.Stretch(150, 40, 150, 40);
            var glyphNode = UiKit.Child(p, "Picture", out var gRect);
            UiKit.Place(gRect, new Vector2(0, 0.5f), new Vector2(240, 240), new Vector2(20, 0), new Vector2(0, 0.5f));
            var g = glyphNode.AddComponent<Glyph>();
            g.Shape = picture;
            g.Color = UiKit.Accent;
            var t = UiKit.Text(p, "Title", "", UiKit.HeadingSize, UiKit.TextMain, TextAnchor.MiddleLeft);
            UiKit.Place(t.Rect, new Vector2(0, 1), new Vector2(860, 80), new Vector2(320, -40), new Vector2(0, 1));
            UiKit.Localized(t, title);
            var body = UiKit.Text(p, "Text", "", UiKit.BodySize - 2, UiKit.TextDim, TextAnchor.UpperLeft);
            UiKit.Place(body.Rect, new Vector2(0, 1), new Vector2(860, 360), new Vector2(320, -140), new Vector2(0, 1));
            UiKit.Localized(body, text);
            // Added in the order of HelpPages, so an index in this list matches the entry in the
            // table.
            page.pages.Add(p);
        }
        var viewer = panel.AddComponent<PageViewer>();
        // Taken from the same table as the pages, so the viewer's count and the list stay equal
        // when an entry is added.
        viewer.pageCount = HelpPages.Count;
        var left = Arrow(panel, "Previous", new Vector2(0, 0.5f), new Vector2(30, 0), flip: true);
        var right = Arrow(panel, "Next", new Vector2(1, 0.5f), new Vector2(-30, 0), flip: false);
        viewer.leftBtn = left;
        viewer.rightBtn = right;
        page.viewer = viewer;

        // Hung on the page and not on the panel, so the check box is no part of a help page and
        // stays put while they are turned.
        var box = UiKit.Child(page.Node, "DontHelp", out var rect);
        UiKit.Place(rect, new Vector2(0.5f, 0), new Vector2(900, 70), new Vector2(0, 40), new Vector2(0.5f, 0));
        var (toggle, label) = UiKit.CheckBox(box, 54, 11, UiKit.BodySize - 4, 76);
        UiKit.Localized(label, "lbl_dont_help");
        page.dontHelpToggle = toggle;
        return page;
    }

    private static Button Arrow(Node parent, string name, Vector2 anchor, Vector2 position, bool flip)
    {
        var (button, label, icon) = UiKit.Button(parent, name, "", new Vector2(96, 96), UiKit.SecondaryFill);
        // The anchor is also the pivot, so the position is the gap between the button and that
        // edge of the panel: 30 inward on either side.
        UiKit.Place(button.GetComponent<UiRect>()!, anchor, new Vector2(96, 96), position, anchor);
        // Two plain arrows the font draws alike in every language.
        label.Text = flip ? "<" : ">";
        label.FontSize = UiKit.HeadingSize;
        return button;
    }

    public static UIPage Credits(bool canBack)
    {
        var page = PageTemplates.Shell<Credit>(UIPageIds.CREDIT, canBack);
        PageTemplates.LocalTitle(page, "lbl_credits");
        var panel = Below(UiKit.Panel(page.Node, "Panel", new Vector2(1200, 600)));
        var name = UiKit.Text(panel, "Game", "VANTOR", UiKit.TitleSize + 20, UiKit.Accent);
        UiKit.Place(name.Rect, new Vector2(0.5f, 1), new Vector2(1000, 110), new Vector2(0, -40), new Vector2(0.5f, 1));
        (string role, string who)[] lines =
        [
            ("lbl_credit_design", "Morvane Studio"), ("lbl_credit_code", "Morvane Studio"),
            ("lbl_credit_art", "Morvane Studio"), ("lbl_credit_sound", "Morvane Studio"),
        ];
        // Each line pairs a localized role with a name shown as written. The boxes are 480 wide
        // and centred 270 to either side, which leaves 60 between the right-aligned role and the
        // left-aligned name. The fourth line ends 474 below the top and the thanks start at 500,
        // so a fifth, ending at 554, would need a taller panel.
        for (int i = 0; i < lines.Length; i++)
        {
            var role = UiKit.Text(panel, "Role" + i, "", UiKit.BodySize, UiKit.TextDim, TextAnchor.MiddleRight);
            UiKit.Place(role.Rect, new Vector2(0.5f, 1), new Vector2(480, 64), new Vector2(-270, -170 - i * 80), new Vector2(0.5f, 1));
            UiKit.Localized(role, lines[i].role);
            var who = UiKit.Text(panel, "Who" + i, lines[i].who, UiKit.BodySize, UiKit.TextMain, TextAnchor.MiddleLeft);
            UiKit.Place(who.Rect, new Vector2(0.5f, 1), new Vector2(480, 64), new Vector2(270, -170 - i * 80), new Vector2(0.5f, 1));
        }
        var thanks = UiKit.Text(panel, "Thanks", "", UiKit.SmallSize + 2, UiKit.TextDim);
        UiKit.Place(thanks.Rect, new Vector2(0.5f, 0), new Vector2(1000, 60), new Vector2(0, 40), new Vector2(0.5f, 0));
        UiKit.Localized(thanks, "lbl_credit_thanks");
        return page;
    }
}

/// <summary>A button of the other menu: its press goes to the menu page's handler with the button.</summary>
public sealed class OtherMenuButton : Behaviour
{
    /// <summary>
    /// Both fields must be set before OnCreate runs; with either missing it returns early and
    /// leaves the button's handlers as they were.
    /// </summary>
    public Button? button;
    public Action<OtherMenu, Button>? action;

    protected override void OnCreate()
    {
        if (button == null || action == null) return;
        // Clears what the button already carries, so one press runs the action once. Handlers
        // added elsewhere before this point are lost too.
        button.ClearClickHandlers();
        // Looked up once at creation, so the button must already sit under its menu. Without one,
        // a press does nothing.
        var menu = Node.GetComponentInParent<OtherMenu>();
        button.OnClick += () => { if (menu != null) action(menu, button); };
    }
}

/// <summary>Shows the current language in its own name and follows a change.</summary>
public sealed class LanguageName : Behaviour
{
    /// <summary>
    /// The delegate is bound to this instance and doubles as the mark that it has subscribed. A
    /// clone that took it over would skip its own subscription and never follow a change.
    /// </summary>
    [CloneIgnore] private Action<string>? _onChange;

    protected override void OnEnable()
    {
        // Runs on each enabling, while the subscription below is made the first time only. It is
        // kept while the label is disabled, so a change of language reaches a hidden label too.
        Refresh();
        if (_onChange != null) return;
        _onChange = _ => Refresh();
        GameServices.Localization.onLanguageChanged += _onChange;
    }

    protected override void OnDestroy()
    {
        // Removes the same delegate that was added; otherwise the language service would keep
        // calling a destroyed component. It is null if the label was never enabled.
        if (_onChange != null) GameServices.Localization.onLanguageChanged -= _onChange;
    }

    private void Refresh()
    {
        // Reads the "name" entry of the current language's texts; on a node without a Label
        // nothing happens.
        if (Node.GetComponent<Label>() is { } label) label.Text = Locale.GetString("name");
    }
}
