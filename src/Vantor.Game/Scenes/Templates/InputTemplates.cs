using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vantor.Content;
using Vantor.Game.Battle;
using Vantor.Platform;

namespace Vantor.Game.Scenes.Templates;

/// <summary>One entry of the input collection file: which scheme, its carried texts and its shield keys.</summary>
public sealed class InputSchemeEntry
{
    public string template = "";
    public string name = "";
    public string description = "";
    public string key = "";
    public List<string> shieldKeys = new();
}

/// <summary>The input collection file: the scheme entries in the order "INPUT_ID" indexes.</summary>
public sealed class InputCollectionFile
{
    public List<InputSchemeEntry?> inputs = new();
}

/// <summary>
/// Builds the input scheme templates: a screen canvas with one full-screen touch area, the two movement markers in
/// the world, the shield countdown display and, per scheme, its switch (a tap, a tap on the character, a toggle).
/// </summary>
public static class InputTemplates
{
    public const int CanvasOrder = 5;
    public const string FileName = "input/collection.json";

    public static readonly IReadOnlyList<string> SchemeNames = ["Input_Classic", "Input_Screen", "Input_Self", "Input_Toggle"];

    private static readonly Color Accent = new(0.45f, 0.92f, 1f, 1f);

    /// <summary>The scheme templates of a collection file text, in file order; an entry that cannot be built is
    /// logged and left null so the indexes of the others stay.</summary>
    public static Node?[] FromJson(string? text, string source = FileName)
    {
        InputCollectionFile? file;
        try
        {
            file = string.IsNullOrWhiteSpace(text) ? null : JsonSerializer.Deserialize<InputCollectionFile>(text, Options);
        }
        catch (JsonException e)
        {
            Log.Error($"[InputTemplates] FromJson: \"{source}\" cannot be read: {e.Message}");
            return Array.Empty<Node?>();
        }
        if (file?.inputs == null)
        {
            Log.Error($"[InputTemplates] FromJson: \"{source}\" has no inputs.");
            return Array.Empty<Node?>();
        }
        return file.inputs.Select((e, i) => e == null ? Missing(i, source) : Build(e)).ToArray();
    }

    /// <summary>Reads the collection file; a missing file is logged and gives no schemes.</summary>
    public static Node?[] Load(string path)
    {
        try
        {
            return FromJson(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[InputTemplates] Load: \"{path}\" cannot be read: {e.Message}");
            return Array.Empty<Node?>();
        }
    }

    /// <summary>The input collection shipped inside the game (content/input/collection.json), used until the
    /// content bundles bring theirs.</summary>
    public static Node?[] BuiltIn()
    {
        if (GameContent.Embedded.ReadFile(FileName) is not { } bytes)
        {
            Log.Error($"[InputTemplates] BuiltIn: \"{FileName}\" is not in the game.");
            return Array.Empty<Node?>();
        }
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false));
        return FromJson(reader.ReadToEnd(), FileName);
    }

    /// <summary>The scheme stored under "INPUT_ID" (0 when unset); a bad index is logged and gives null.</summary>
    public static Node? Choose(IReadOnlyList<Node?> inputs)
    {
        if (inputs.Count == 0)
        {
            Log.Error("No any input controllers inside the collection.");
            return null;
        }
        int id = Prefs.GetInt(Constant.PrefKeys.InputId, 0);
        if (id < 0)
        {
            Log.Error($"Unexpected input controller id: {id}");
            return null;
        }
        if (id >= inputs.Count)
        {
            Log.Error($"Out of index exception, id {id} cannot be found");
            return null;
        }
        return inputs[id];
    }

    private static Node? Missing(int index, string source)
    {
        Log.Error($"[InputTemplates] FromJson: entry {index} of \"{source}\" is empty.");
        return null;
    }

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The template of one entry; an unknown scheme or key is logged (unknown keys are left out).</summary>
    public static Node? Build(InputSchemeEntry entry)
    {
        var root = Node.CreateTemplate(entry.template);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = CanvasOrder;
        InputController? scheme = entry.template switch
        {
            "Input_Classic" => root.AddComponent<Input_Classic>(),
            "Input_Screen" => root.AddComponent<Input_Screen>(),
            "Input_Self" => root.AddComponent<Input_Self>(),
            "Input_Toggle" => root.AddComponent<Input_Toggle>(),
            _ => null,
        };
        if (scheme is not Input_Classic classic)
        {
            Log.Error($"[InputTemplates] Build: unknown input scheme \"{entry.template}\".");
            return null;
        }
        scheme.name = entry.name;
        scheme.description = entry.description;
        scheme.key = entry.key;
        foreach (var k in entry.shieldKeys ?? new List<string>())
        {
            if (Enum.TryParse<Key>(k, ignoreCase: true, out var parsed) && parsed != Key.None && !int.TryParse(k, out _))
                scheme.shieldKeys.Add(parsed);
            else Log.Error($"[InputTemplates] Build: \"{entry.template}\" names an unknown key \"{k}\".");
        }

        var area = TouchAreaNode(root, "TouchArea", classic);
        BuildMarkers(root, classic);

        switch (classic)
        {
            case Input_Screen screen:
                area.tapToggles = true;
                screen.shieldTimerObj = WorldTimer(root, screen);
                break;
            case Input_Self self:
            {
                var lockerNode = root.CreateChild("Locker");
                self.locker = lockerNode.AddComponent<TransformLocker>();
                var onCharacter = area.Node.CreateChild("SelfArea");
                var r = onCharacter.AddComponent<UiRect>();
                r.SetAnchors(Vector2.Zero, Vector2.Zero);
                r.SizeDelta = new Vector2(190, 190);
                var image = onCharacter.AddComponent<Image>();
                image.Color = Accent.WithAlpha(0.08f);
                image.CornerRadius = 95;
                var tap = onCharacter.AddComponent<TouchArea>();
                tap.scheme = self;
                tap.tapToggles = true;
                onCharacter.AddComponent<ScreenFollower>().target = lockerNode;
                self.shieldTimerObj = WorldTimer(root, self);
                break;
            }
            case Input_Toggle toggleScheme:
                toggleScheme.toggle = BuildToggle(root);
                ScreenTimer(root, toggleScheme);
                break;
            default:
                ScreenTimer(root, classic);
                break;
        }
        return root;
    }

    private static TouchArea TouchAreaNode(Node root, string name, Input_Classic scheme)
    {
        var node = root.CreateChild(name);
        node.AddComponent<UiRect>().Stretch();
        var image = node.AddComponent<Image>();
        image.Color = Color.White.WithAlpha(0f);
        var area = node.AddComponent<TouchArea>();
        area.scheme = scheme;
        return area;
    }

    private static void BuildMarkers(Node root, Input_Classic scheme)
    {
        var start = root.CreateChild("StartPoint");
        var ring = ShapeRenderer.Ring(start, 0.42f, 0.52f, Accent.WithAlpha(0.7f));
        ring.SortingLayer = "Effects";
        ring.GlowWidth = 0.12f;
        ring.Glow = Accent.WithAlpha(0.25f);
        var dot = ShapeRenderer.Circle(start, 0.1f, Accent.WithAlpha(0.8f));
        dot.SortingLayer = "Effects";
        var end = root.CreateChild("EndPoint");
        var arrow = ShapeRenderer.Polygon(end, [new(0.38f, 0), new(-0.22f, 0.26f), new(-0.1f, 0), new(-0.22f, -0.26f)], Color.White.WithAlpha(0.9f));
        arrow.SortingLayer = "Effects";
        arrow.GlowWidth = 0.1f;
        arrow.Glow = Accent.WithAlpha(0.35f);
        scheme.startPoint = start;
        scheme.endPoint = end;
    }

    /// <summary>A ring around the character that empties as the shield runs out.</summary>
    private static Node WorldTimer(Node root, InputController scheme)
    {
        var node = root.CreateChild("ShieldTimer");
        var ring = ShapeRenderer.Ring(node, 0.78f, 0.9f, Accent.WithAlpha(0.85f));
        ring.SortingLayer = "Foreground";
        ring.GlowWidth = 0.1f;
        ring.Glow = Accent.WithAlpha(0.3f);
        scheme.shieldTimer = node.AddComponent<ShieldTimer>();
        return node;
    }

    /// <summary>A bar under the top of the screen that empties as the shield runs out.</summary>
    private static void ScreenTimer(Node root, InputController scheme)
    {
        // Placed over the arena as it shows, not the window: on a window of another shape it would sit on the rim.
        var arena = root.CreateChild("Arena");
        arena.AddComponent<UiRect>().Stretch();
        arena.AddComponent<ArenaRect>();
        var node = arena.CreateChild("ShieldTimer");
        var r = node.AddComponent<UiRect>();
        r.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        r.Pivot = new Vector2(0.5f, 1f);
        // Below the time and score of the display, clear of the arena's rim.
        r.AnchoredPosition = new Vector2(0, -110);
        r.SizeDelta = new Vector2(360, 18);
        var back = node.AddComponent<Image>();
        back.Color = new Color(0.06f, 0.12f, 0.24f, 0.85f);
        back.CornerRadius = 9;
        back.RaycastTarget = false;
        var fillNode = node.CreateChild("Fill");
        fillNode.AddComponent<UiRect>().Stretch(3, 3, 3, 3);
        var fill = fillNode.AddComponent<Image>();
        fill.Color = Accent.WithAlpha(0.95f);
        fill.CornerRadius = 6;
        fill.Fill = ImageFill.Horizontal;
        fill.RaycastTarget = false;
        var timer = node.AddComponent<ShieldTimer>();
        timer.fillImage = fill;
        scheme.shieldTimer = timer;
    }

    private static Toggle BuildToggle(Node root)
    {
        var node = root.CreateChild("ShieldToggle");
        var r = node.AddComponent<UiRect>();
        r.SetAnchors(new Vector2(1, 0), new Vector2(1, 0));
        r.Pivot = new Vector2(1, 0);
        r.AnchoredPosition = new Vector2(-60, 60);
        r.SizeDelta = new Vector2(170, 170);
        var image = node.AddComponent<Image>();
        image.Color = new Color(0.06f, 0.12f, 0.24f, 0.85f);
        image.CornerRadius = 85;
        // An inner ring says what the control is for; the filled disc shows it is on.
        var hint = node.CreateChild("Ring");
        hint.AddComponent<UiRect>().Stretch(14, 14, 14, 14);
        var hi = hint.AddComponent<Image>();
        hi.Color = Accent.WithAlpha(0.55f);
        hi.CornerRadius = 71;
        hi.RaycastTarget = false;
        var hole = hint.CreateChild("Hole");
        hole.AddComponent<UiRect>().Stretch(8, 8, 8, 8);
        var ho = hole.AddComponent<Image>();
        ho.Color = new Color(0.06f, 0.12f, 0.24f, 1f);
        ho.CornerRadius = 63;
        ho.RaycastTarget = false;
        var check = node.CreateChild("On");
        var cr = check.AddComponent<UiRect>();
        cr.Stretch(22, 22, 22, 22);
        var ci = check.AddComponent<Image>();
        ci.Color = Accent;
        ci.CornerRadius = 63;
        ci.RaycastTarget = false;
        var toggle = node.AddComponent<Toggle>();
        toggle.TargetGraphic = image;
        toggle.Checkmark = ci;
        ci.Enabled = false;
        return toggle;
    }
}
