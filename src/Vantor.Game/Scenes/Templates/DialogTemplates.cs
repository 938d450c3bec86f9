/*
 * Builds the dialog templates and hands them to the controller and the resource library. Install
 * is the entry point; it calls the factory methods, and each factory goes through Build, which
 * makes the common frame and then runs the factory's callback to add, move or hide parts. The
 * callback gets a complete frame, so it may rely on the title, description and button container
 * being there. Finished templates are inactive roots whose component fields point at the parts
 * inside. Spinner is the piece that works per frame: Loading fills its dot list and OnUpdate fades
 * the dots.
 */
using System.Numerics;
using Vantor.Game.Data;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Scenes.Templates;

/// <summary>
/// The dialog templates built in code: the generic dialog, the option list, the wait, progress, reward, sound
/// settings, tutorial hint and announcement dialogs. <see cref="Install"/> puts them where the dialog code looks:
/// the controller's generic template, the library's dialog collection (sorted by id) and its tutorial hint.
/// </summary>
public static class DialogTemplates
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Starts the dialog controller if there is none and fills in the templates that are missing.</summary>
    public static DialogController Install(ResourceLibrary? library)
    {
        // An existing controller is reused, so a later call makes no second node. The template
        // steps below fill only what is null, which keeps templates assigned earlier.
        var controller = DialogController.instance ?? new Node(DialogController.InstanceName).AddComponent<DialogController>();
        // The controller lives for the whole run, so it carries the labels' fonts too.
        LabelFonts.Install(controller.Node);
        controller.dialogTemplate ??= Generic();
        if (library != null)
        {
            // The collection is filled as a whole or not at all: when the library already has one,
            // none of these templates is built, and an id missing from it is not added.
            library.dialogs ??= new DialogCollection
            {
                dialogs =
                [
                    Loading(), Setting(), Tutorial(), Progress(), Announcement(), Language(), List(), Reward(),
                ],
            };
            // This has to follow the step above, because the hint is looked up in the collection.
            // If the lookup does not give a Dialog, the field stays null.
            library.tutorialDialog ??= library.dialogs.Get(DialogIds.TUTORIAL) is Dialog t ? t.Node : null;
        }
        return controller;
    }

    /// <summary>Title, icon, text and a row of buttons on a panel over a dimmed screen.</summary>
    public static Dialog Generic() => Build<Dialog>("Dialog", DialogIds.TEMPLATE, new Vector2(1040, 560), (_, _) => { });

    /// <summary>A column of option buttons with icons (the header's offers).</summary>
    public static Dialog List() => Build<Dialog>("ListDialog", DialogIds.LIST, new Vector2(900, 520), (d, panel) =>
    {
        // The option column starts 160 below the panel's top, which is 260 - 160 = 100 above the
        // centre. The text's centre moves from 20 up to 120 so that it lies above that edge.
        d.description!.Rect.AnchoredPosition = new Vector2(0, 120);
    }, column: true);

    /// <summary>A blocking wait: a spinner and a line of text, nothing to press.</summary>
    public static Dialog Loading() => Build<Dialog>("LoadingDialog", DialogIds.LOADING, new Vector2(560, 300), (d, panel) =>
    {
        d.title!.Node.SetActive(false);
        var spinner = UiKit.Child(panel, "Spinner", out var rect);
        UiKit.Place(rect, Centre, new Vector2(110, 110), new Vector2(0, 40));
        var turn = spinner.AddComponent<Spinner>();
        // Dot i stands at i eighths of a turn on a circle of radius 42: dot 0 at (42, 0) on the
        // right, dot 2 at (0, 42) on top, so the index grows counter-clockwise. Spinner takes the
        // list index as the position on the ring, so the dots must be added in this order.
        for (int i = 0; i < Spinner.Dots; i++)
        {
            float a = i * MathF.Tau / Spinner.Dots;
            var dot = UiKit.Child(spinner, "Dot" + i, out var dotRect);
            UiKit.Place(dotRect, Centre, new Vector2(20, 20), new Vector2(MathF.Cos(a), MathF.Sin(a)) * 42);
            var g = dot.AddComponent<Glyph>();
            g.Color = UiKit.Accent;
            turn.dots.Add(g);
        }
        Localize(d.description!, "lbl_loading");
        d.description!.Rect.AnchoredPosition = new Vector2(0, -80);
    });

    /// <summary>
    /// A slider used as a display: interaction is off and the handle is hidden. From top to bottom
    /// the panel holds the text at 60, the bar at -10 and the small label at -70, measured from the
    /// centre.
    /// </summary>
    public static ProgressDialog Progress() => Build<ProgressDialog>("ProgressDialog", DialogIds.PROGRESS, new Vector2(900, 380), (d, panel) =>
    {
        d.progressBar = UiKit.Slider(panel, "ProgressBar", new Vector2(720, 28));
        d.progressBar.Interactable = false;
        d.progressBar.Rect().AnchoredPosition = new Vector2(0, -10);
        // With the same white in all four places, the bar keeps its colour whichever state it is
        // in, the non-interactable one included.
        d.progressBar.Colors = new ColorBlock(Color.White, Color.White, Color.White, Color.White);
        d.progressBar.HandleRect!.Node.SetActive(false);
        d.progressLabel = UiKit.Text(panel, "ProgressLabel", "", UiKit.SmallSize, UiKit.TextDim);
        UiKit.Place(d.progressLabel.Rect, Centre, new Vector2(720, 50), new Vector2(0, -70));
        d.description!.Rect.AnchoredPosition = new Vector2(0, 60);
    });

    /// <summary>
    /// Shows a centred row of reward icons instead of text, so the description is hidden. The icon
    /// template is a child of the row it serves and is switched off, so it does not appear as a
    /// reward itself.
    /// </summary>
    public static RewardDialog Reward() => Build<RewardDialog>("RewardDialog", DialogIds.REWARD, new Vector2(1100, 480), (d, panel) =>
    {
        var row = UiKit.Child(panel, "Rewards", out var rect);
        UiKit.Place(rect, Centre, new Vector2(1040, 200), new Vector2(0, 0));
        var layout = row.AddComponent<HorizontalLayout>();
        layout.Spacing = 24;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        d.container = row;
        d.template = IconTemplates.Reward(row);
        d.template.Node.SetActive(false);
        d.description!.Node.SetActive(false);
    });

    public static SettingDialog Setting() => Build<SettingDialog>("SettingDialog", DialogIds.SETTING, new Vector2(1000, 560), (d, panel) =>
    {
        Localize(d.title!, "lbl_sound");
        d.BGM_Bar = VolumeRow(panel, "BGM", "lbl_music_volume", 60);
        d.SFX_Bar = VolumeRow(panel, "SFX", "lbl_effect_volume", -50);
        d.description!.Node.SetActive(false);
        // Its own way out: the settings come with no buttons or cancel from their callers.
        var close = UiKit.Button(panel, "Close", "Close", new Vector2(280, 90));
        UiKit.Place(close.button.Rect(), new Vector2(0.5f, 0), new Vector2(280, 90), new Vector2(0, 40), new Vector2(0.5f, 0));
        close.button.OnClick += () => d.Close();
        Localize(close.label, "lbl_close");
        d.buttonContainer!.SetActive(false);
    });

    /// <summary>
    /// Adds one labelled volume slider at height y and returns the slider for the dialog to keep.
    /// The label covers x from -410 to -190 and the slider from -150 to 370, which leaves 40
    /// between them.
    /// </summary>
    private static Slider VolumeRow(Node panel, string name, string key, float y)
    {
        var label = UiKit.Text(panel, name + "Label", "", UiKit.BodySize, UiKit.TextDim, TextAnchor.MiddleLeft);
        Localize(label, key);
        UiKit.Place(label.Rect, Centre, new Vector2(220, 60), new Vector2(-300, y));
        var slider = UiKit.Slider(panel, name + "_Bar", new Vector2(520, 24));
        slider.Rect().AnchoredPosition = new Vector2(110, y);
        // Volumes are decibels: silent at the left end, full (0 dB) at the right.
        slider.MinValue = -40f;
        slider.MaxValue = 0f;
        return slider;
    }

    /// <summary>One on/off row per language, each named in its own language, and a close control.</summary>
    public static LanguageDialog Language() => Build<LanguageDialog>("LanguageDialog", DialogIds.LANGUAGE, new Vector2(900, 820), (d, panel) =>
    {
        Localize(d.title!, "lbl_language");
        d.description!.Node.SetActive(false);
        var list = UiKit.Child(panel, "Languages", out var listRect);
        // The list starts 140 below the panel's top and is 520 high. Rows take 84 each with 14
        // between, so five need 5 * 84 + 4 * 14 = 476 and fit. Six need 574 and would end at 714,
        // past the close button's top edge at 820 - 130 = 690.
        UiKit.Place(listRect, new Vector2(0.5f, 1), new Vector2(620, 520), new Vector2(0, -140), new Vector2(0.5f, 1));
        var column = list.AddComponent<VerticalLayout>();
        column.Spacing = 14;
        column.ChildAlignment = TextAnchor.UpperCenter;
        d.container = list;

        var row = UiKit.Child(list, "Language", out var rowRect);
        rowRect.SizeDelta = new Vector2(620, 84);
        rowRect.PreferredWidth = 620;
        rowRect.PreferredHeight = 84;
        var bg = UiKit.Fill(row, UiKit.SecondaryFill, 18);
        var mark = UiKit.Child(row, "Mark", out var markRect);
        UiKit.Place(markRect, new Vector2(0, 0.5f), new Vector2(36, 36), new Vector2(32, 0), new Vector2(0, 0.5f));
        // Neither the mark nor the label takes raycasts, so a press on them lands on the row's
        // background, which is the toggle's target graphic.
        UiKit.Fill(mark, UiKit.Accent, 18).RaycastTarget = false;
        var name = UiKit.Text(row, "Label", "", UiKit.BodySize, UiKit.TextDim, TextAnchor.MiddleLeft);
        name.Rect.Stretch(96, 0, 24, 0);
        name.RaycastTarget = false;
        var toggle = row.AddComponent<Toggle>();
        toggle.TargetGraphic = bg;
        toggle.Checkmark = mark.GetComponent<Image>();
        // The group lives on the list, not on the row, so that rows made from this template can
        // share one group. A group on the row itself would hold a single toggle.
        toggle.Group = list.AddComponent<ToggleGroup>();
        row.SetActive(false);
        d.langTemplate = toggle;

        var close = UiKit.Button(panel, "Close", "Close", new Vector2(280, 90));
        UiKit.Place(close.button.Rect(), new Vector2(0.5f, 0), new Vector2(280, 90), new Vector2(0, 40), new Vector2(0.5f, 0));
        close.button.OnClick += d.OnClose;
        Localize(close.label, "lbl_close");
        d.buttonContainer!.SetActive(false);
    });

    public static TutorialDialog Tutorial() => Build<TutorialDialog>("TutorialDialog", DialogIds.TUTORIAL, new Vector2(1100, 620), (d, panel) =>
    {
        Localize(d.title!, "lbl_hints_title");
        Localize(d.description!, "lbl_hints_content");
        var box = UiKit.Child(panel, "NotAgain", out var rect);
        // The check box and the OK button sit at opposite ends of one line: 150 + 64 / 2 and 134 +
        // 96 / 2 both put their centres 182 above the panel's bottom. Move or resize them together
        // to keep them level.
        UiKit.Place(rect, new Vector2(0, 0), new Vector2(440, 64), new Vector2(60, 150), new Vector2(0, 0));
        var (toggle, text) = UiKit.CheckBox(box, 48, 10, UiKit.SmallSize, 66);
        Localize(text, "lbl_hints_not_again");
        toggle.OnValueChanged += d.OnNotAgainToggled;
        d.notAgain = toggle;
        var close = UiKit.Button(panel, "Close", "OK", new Vector2(280, 96));
        Localize(close.label, "lbl_OK");
        UiKit.Place(close.button.Rect(), new Vector2(1, 0), new Vector2(280, 96), new Vector2(-60, 134), new Vector2(1, 0));
        close.button.OnClick += d.OnClose;
        d.buttonContainer!.SetActive(false);
    });

    public static AnnouncementDialog Announcement() => Build<AnnouncementDialog>("AnnouncementDialog", DialogIds.ANNOUNCEMENT, new Vector2(1400, 860), (d, panel) =>
    {
        Localize(d.title!, "lbl_news");
        d.description!.Node.SetActive(false);
        var view = UiKit.Child(panel, "Scroll", out var viewRect);
        // The insets run left, bottom, right, top. The 150 at the bottom clears the close button,
        // which ends at 36 + 90 = 126, and the 120 at the top clears the title, which ends at 36 +
        // 80 = 116.
        viewRect.Stretch(48, 150, 48, 120);
        UiKit.Fill(view, new Color(0, 0, 0, 0.18f), 16);
        var scroll = view.AddComponent<ScrollView>();
        var content = UiKit.Child(view, "Content", out var contentRect);
        // The content hangs from the view's top edge: the anchors give it the view's full width,
        // and the pivot at its top makes it grow downwards as items are added. Its height starts
        // at zero and comes from the size fitter below, which follows the column's preferred
        // height.
        contentRect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        contentRect.Pivot = new Vector2(0.5f, 1);
        contentRect.SizeDelta = Vector2.Zero;
        var column = content.AddComponent<VerticalLayout>();
        column.Spacing = 18;
        column.Padding = Padding.All(20);
        column.ControlChildWidth = true;
        column.ChildForceExpandWidth = true;
        column.ControlChildHeight = true;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = contentRect;
        d.scrollRect = scroll;
        d.container = content;
        d.template = IconTemplates.AnnouncementItem(content);
        d.template.Node.SetActive(false);
        // No buttons or cancel from code: the template's own control closes it.
        var close = UiKit.Button(panel, "Close", "Close", new Vector2(280, 90));
        UiKit.Place(close.button.Rect(), new Vector2(0.5f, 0), new Vector2(280, 90), new Vector2(0, 36), new Vector2(0.5f, 0));
        close.button.OnClick += () => d.Close();
        Localize(close.label, "lbl_close");
        d.buttonContainer!.SetActive(false);
    });

    /// <summary>The frame every dialog shares: overlay, panel, title, icon, text and the button row.</summary>
    private static T Build<T>(string name, DialogIds id, Vector2 size, Action<T, Node> finish, bool column = false) where T : Dialog, new()
    {
        // The steps run in drawing order, later siblings in front. The root stretches over the
        // screen, while the panel has the fixed size that the offsets below are worked out from.
        var root = Node.CreateTemplate(name);
        root.AddComponent<UiRect>().Stretch();
        var d = root.AddComponent<T>();
        d.id = id;
        d.screenOverlay = UiKit.Overlay(root, UiKit.Backdrop);
        var panel = UiKit.Panel(root, "Panel", size);
        d.dialog = panel;
        d.title = UiKit.Text(panel, "Title", "", UiKit.TitleSize, UiKit.Accent);
        UiKit.Place(d.title.Rect, new Vector2(0.5f, 1), new Vector2(size.X - 100, 80), new Vector2(0, -36), new Vector2(0.5f, 1));
        d.title.Wrap = false;
        var iconNode = UiKit.Child(panel, "Icon", out var iconRect);
        UiKit.Place(iconRect, new Vector2(0.5f, 1), new Vector2(88, 88), new Vector2(0, -130), new Vector2(0.5f, 1));
        d.icon = iconNode.AddComponent<Glyph>();
        // The icon starts hidden, so a dialog without one shows no empty glyph.
        iconNode.SetActive(false);
        d.description = UiKit.Text(panel, "Description", "", UiKit.BodySize, UiKit.TextDim);
        // The text box is 140 narrower and 300 lower than the panel: Generic's 1040 by 560 gives
        // 900 by 260. Its centre is 20 above the panel's, and several callbacks move it.
        UiKit.Place(d.description.Rect, Centre, new Vector2(size.X - 140, size.Y - 300), new Vector2(0, 20));
        var row = UiKit.Child(panel, "Buttons", out var rowRect);
        LinearLayout layout;
        if (column)
        {
            // Options hang from the top, below the title, and the column ends 40 above the panel's
            // bottom: List's 900 by 520 gives a column of 780 by 320. The other layout is a single
            // row 110 high along the bottom.
            UiKit.Place(rowRect, new Vector2(0.5f, 1), new Vector2(size.X - 120, size.Y - 200), new Vector2(0, -160), new Vector2(0.5f, 1));
            layout = row.AddComponent<VerticalLayout>();
            layout.Spacing = 22;
            layout.ChildAlignment = TextAnchor.UpperCenter;
        }
        else
        {
            UiKit.Place(rowRect, new Vector2(0.5f, 0), new Vector2(size.X - 80, 110), new Vector2(0, 40), new Vector2(0.5f, 0));
            layout = row.AddComponent<HorizontalLayout>();
            layout.Spacing = 32;
        }
        if (!column) layout.ChildAlignment = TextAnchor.MiddleCenter;
        d.buttonContainer = row;
        // One hidden button serves as the pattern for the row. DialogButton keeps its button,
        // label and glyph together, so code that fills a button need not search its children.
        var (button, label, glyph) = UiKit.Button(row, "Button", "", column ? new Vector2(size.X - 160, 100) : new Vector2(300, 96));
        var db = button.Node.AddComponent<DialogButton>();
        db.button = button;
        db.label = label;
        db.image = glyph;
        button.Node.SetActive(false);
        d.buttonTemplate = db;
        // The callback runs after the frame is complete, since it changes or hides the frame's
        // parts, and before the root is switched off.
        finish(d, panel);
        root.SetActive(false);
        return d;
    }

    /// <summary>
    /// Shortcut to the rectangle of a component on the same node, used here for sliders and
    /// buttons. The component must sit on a node with a UiRect; the exclamation mark only silences
    /// the compiler and checks nothing at run time.
    /// </summary>
    private static UiRect Rect(this Behaviour b) => b.GetComponent<UiRect>()!;

    /// <summary>
    /// Ties a label to a translation key. The key also becomes the label's text, replacing what it
    /// was created with, such as "Close". Call it once per label, because each call adds another
    /// LocalizedLabel. Generic's title and description skip it and start empty.
    /// </summary>
    private static void Localize(Label label, string key)
    {
        label.Text = key;
        label.Node.AddComponent<LocalizedLabel>().key = key;
    }
}

/// <summary>A ring of dots whose brightness runs round in real time (the wait goes on in a paused battle).</summary>
public sealed class Spinner : Behaviour
{
    public const int Dots = 8;
    /// <summary>
    /// The index is the dot's place on the ring, counter-clockwise from the right. OnUpdate wraps
    /// its distances at Dots, so the list should hold no more than that.
    /// </summary>
    public List<Glyph> dots = new();
    [CloneIgnore] private float _t;

    protected override void OnUpdate()
    {
        _t += Engine.Current.Time.UnscaledDelta;
        // The head moves 10 dots a second and wraps at 8, so one turn takes 0.8 seconds.
        float head = _t * 10f % Dots;
        for (int i = 0; i < dots.Count; i++)
        {
            // Counter-clockwise behind the bright head: a fading tail.
            float behind = (head - i + Dots) % Dots;
            // The distance behind the head lies from 0 up to 8; adding Dots before the remainder
            // keeps it from going negative for dots ahead of the head. Opacity falls from 1 to 0.2
            // over 8 * 0.6 = 4.8 dots. With the head at 2, dot 2 gets 1, dot 0 is 2 behind and
            // gets about 0.67, and dot 3 is 7 behind and stays at 0.2.
            dots[i].Color = dots[i].Color.WithAlpha(0.2f + 0.8f * MathF.Max(0f, 1f - behind / (Dots * 0.6f)));
        }
    }
}
