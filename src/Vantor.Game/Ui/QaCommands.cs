using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Vantor.Platform;

namespace Vantor.Game.Ui;

/// <summary>
/// The script commands that make every screen observable and reachable: <c>dump</c> prints what is on screen as
/// one JSON line; <c>tap-text</c> presses a control by its label; <c>wait-text</c>, <c>wait-page</c> and
/// <c>wait-scene</c> hold the script until something shows (30 s of wall-clock time at most); <c>page</c> opens
/// a page by its id name; <c>purchase</c> buys a currency pack by its store product id. A command that cannot do
/// its work ends the run with exit code 3.
/// </summary>
public static class QaCommands
{
    /// <summary>Wall-clock seconds a wait gives up after: headless frames outrun real time, server answers do not.</summary>
    public const double WaitLimit = 30;

    public static ScriptCommands Create() => new ScriptCommands()
        .Add("dump", rest => rest.Length == 0 ? new Dump() : throw new FormatException($"unexpected '{rest}' after the command"))
        .Add("tap-text", rest => new TapText(Required(rest, "text")))
        .Add("wait-text", rest => new WaitFor($"wait-text: \"{Required(rest, "text")}\" did not appear", () => UiScreen.VisibleTexts().Contains(rest)))
        .Add("wait-page", rest => new WaitFor($"wait-page: page {Required(rest, "page name")} did not get the focus", () => Focus() == rest && FocusShown()))
        .Add("wait-scene", rest => new WaitScene(Required(rest, "scene name")))
        .Add("page", rest => new OpenPage(Required(rest, "page name")))
        .Add("dialog", ParseDialog)
        .Add("purchase", rest => new Progression.PurchaseCommand(Required(rest, "product id")));

    /// <summary><c>dialog NAME {json}</c>: the dialog id name, then an optional object of texts. "title", "text"
    /// and "buttons" (a comma list; each button closes the dialog) fill it; the rest goes to its SetData.</summary>
    private static IScriptCommand ParseDialog(string rest)
    {
        var split = Required(rest, "dialog name").Split((char[])[' ', '\t'], 2, StringSplitOptions.RemoveEmptyEntries);
        var table = new Dictionary<string, string>();
        if (split.Length > 1)
        {
            try
            {
                using var doc = JsonDocument.Parse(split[1]);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the dialog's data is not a JSON object");
                foreach (var p in doc.RootElement.EnumerateObject())
                    table[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            }
            catch (JsonException e) { throw new FormatException($"the dialog's data is not JSON: {e.Message}"); }
        }
        return new OpenDialog(split[0], table);
    }

    private static string Required(string rest, string what) => rest.Length > 0 ? rest : throw new FormatException($"missing {what}");

    /// <summary>The focused page: the top of the stack, else the active section of the menu.</summary>
    public static string Focus()
    {
        var ui = UIController.instance;
        if (ui?.currentPage is { } page) return page.id.ToString();
        var tabs = ShortcutExtension.MenuTabs;
        if (tabs != null && tabs.activeIndex >= 0 && tabs.activeIndex < tabs.tabs.Count
            && tabs.tabs[tabs.activeIndex].associatedObject?.GetComponent<UIPage>() is { } section)
            return section.id.ToString();
        return "";
    }

    /// <summary>The focused page has slid fully in (a section of the menu always has).</summary>
    private static bool FocusShown() => UIController.instance?.currentPage is not { } page || page.isShown;

    /// <summary>One line: the script time, the scene, the page stack, the focus, the dialogs and every visible text.</summary>
    public static string DumpLine(double time)
    {
        var engine = Engine.Current;
        var dialogs = (DialogController.instance?.openDialogs ?? []).Select(d => new
        {
            title = Shown(d.title),
            text = Shown(d.description),
            buttons = (d.buttons ?? []).Where(b => Node.IsAlive(b) && b.Node.ActiveInHierarchy).Select(b => Shown(b.label)).ToList(),
        }).ToList();
        return JsonSerializer.Serialize(new
        {
            dump = Math.Round(time, 3),
            scene = engine.Scenes.ActiveName,
            pages = (UIController.instance?.openedPages ?? []).Select(p => p.id.ToString()).ToList(),
            focus = Focus(),
            dialogs,
            texts = UiScreen.VisibleTexts(),
        }, Json);
    }

    private static readonly JsonSerializerOptions Json = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static string Shown(Label? label) => label != null && label.Node.ActiveInHierarchy ? label.PlainText : "";

    private static string Visible() => JsonSerializer.Serialize(UiScreen.VisibleTexts(), Json);

    private sealed class Dump : IScriptCommand
    {
        public bool Run(ScriptContext context)
        {
            context.Output.WriteLine(DumpLine(context.Time));
            context.Output.Flush();
            return true;
        }
    }

    /// <summary>Presses at the control's centre: down this frame, up the next.</summary>
    private sealed class TapText(string text) : IScriptCommand
    {
        private Vector2? _at;

        public bool Run(ScriptContext context)
        {
            var input = context.Engine.Input;
            if (_at is { } held)
            {
                input.Enqueue(new InputEvent(InputEventKind.PointerUp, Position: held));
                return true;
            }
            var control = UiScreen.FindPressable(text);
            if (control == null)
            {
                context.Fail($"[Script] tap-text: no pressable \"{text}\" on screen; visible: {Visible()}");
                return true;
            }
            var rect = control.GetComponent<UiRect>()!.ScreenRect;
            var centre = rect.Center;
            input.Enqueue(new InputEvent(InputEventKind.PointerMove, Position: centre));
            input.Enqueue(new InputEvent(InputEventKind.PointerDown, Position: centre));
            _at = centre;
            return false;
        }
    }

    private sealed class WaitFor(string what, Func<bool> done) : IScriptCommand
    {
        private Stopwatch? _clock;

        public bool Run(ScriptContext context)
        {
            if (done()) return true;
            _clock ??= Stopwatch.StartNew();
            if (_clock.Elapsed.TotalSeconds < WaitLimit) return false;
            context.Fail($"[Script] {what} within {WaitLimit.ToString(CultureInfo.InvariantCulture)} s; visible: {Visible()}");
            return true;
        }
    }

    /// <summary>The scene is active, loaded, and has run a frame (the menu: its navigation has started).</summary>
    private sealed class WaitScene(string name) : IScriptCommand
    {
        private int _seen;
        private readonly WaitFor _wait = new($"wait-scene: scene {name} did not start", () => false);

        public bool Run(ScriptContext context)
        {
            var scenes = context.Engine.Scenes;
            bool active = scenes.ActiveName == name && !scenes.IsLoading;
            _seen = active ? _seen + 1 : 0;
            bool ready = active && (UIController.instance is { } ui ? ui.started : _seen > 1);
            return ready || _wait.Run(context);
        }
    }

    private sealed class OpenDialog(string name, Dictionary<string, string> table) : IScriptCommand
    {
        public bool Run(ScriptContext context)
        {
            if (!Enum.TryParse<DialogIds>(name, ignoreCase: false, out var id) || int.TryParse(name, out _))
            {
                context.Fail($"[Script] dialog: there is no dialog named \"{name}\".");
                return true;
            }
            var d = id == DialogIds.TEMPLATE ? DialogController.CreateDialog() : DialogController.CreateDedicateDialog<Dialog>(id);
            if (d == null)
            {
                context.Fail($"[Script] dialog: dialog {name} cannot be made here.");
                return true;
            }
            if (table.ContainsKey("title") || table.ContainsKey("text") || table.ContainsKey("buttons"))
            {
                var buttons = (table.GetValueOrDefault("buttons") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                    .Select(b => new DialogButtonInfo(b, x => x.Close())).ToArray();
                d.Setup(new DialogInfo(table.GetValueOrDefault("title") ?? "", table.GetValueOrDefault("text") ?? "", x => x.Close(), buttons));
            }
            d.Popup();
            d.SetData(table);
            return true;
        }
    }

    private sealed class OpenPage(string name) : IScriptCommand
    {
        public bool Run(ScriptContext context)
        {
            if (!Enum.TryParse<UIPageIds>(name, ignoreCase: false, out var id) || int.TryParse(name, out _) || id == UIPageIds.TEMPLATE)
            {
                context.Fail($"[Script] page: there is no page named \"{name}\".");
                return true;
            }
            if (UIController.instance == null)
            {
                context.Fail($"[Script] page: no page container in scene {context.Engine.Scenes.ActiveName} to open {name} in.");
                return true;
            }
            ((Behaviour?)null).OpenShortcut(new Shortcut { type = ShortcutTypes.PAGE, value = ((int)id).ToString(CultureInfo.InvariantCulture) });
            return true;
        }
    }
}
