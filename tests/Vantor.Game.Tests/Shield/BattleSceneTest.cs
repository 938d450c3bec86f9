using System.Numerics;
using Vantor.Game.Battle;
using Vantor.Game.Scenes.Templates;
using Vantor.Platform;

namespace Vantor.Game.Tests.Shielding;

/// <summary>What a test battle is made of: a stage without waves, one character with its shield, one scheme.</summary>
public sealed class TestBattleContent : IBattleContent
{
    public Stage? ChosenStage { get; set; } = new() { id = "test", waves = new List<Wave>() };
    public Player? ChosenCharacter { get; set; }
    public InputController? ChosenInput { get; set; }
    public Map? GetMap(int id) => null;
    public Vantor.Game.Battle.Skills.Skill? GetSkill(int id) => null;
    public IReadOnlyList<IBattleItem?> EquippedItems => Array.Empty<IBattleItem?>();
    public float MoveCoeff { get; set; } = 6f;
    public int ContinueDiamond => 0;
    public IReadOnlyList<DiamondPack> DiamondPacks => Array.Empty<DiamondPack>();
}

/// <summary>
/// A running battle scene on the real loop: camera 20 units in front of the plane (5 units half height at
/// 1920×1080, so 108 pixels per unit), the battle controller, the shield controller, the character with its
/// shield and the chosen input scheme built from its template. Pointer and key events go through the engine's
/// input and the UI event system.
/// </summary>
public abstract class BattleSceneTest : IDisposable
{
    protected const float FrameTime = 1f / 60f;
    protected readonly Engine Engine;
    protected readonly MemoryPreferenceStore Store = new();
    protected readonly LogCapture Logs;
    protected readonly TestBattleContent Content = new();
    protected GameController Game = null!;
    protected ShieldController Shields = null!;
    protected Camera Cam = null!;
    protected Player PlayerTemplate = null!;

    protected BattleSceneTest()
    {
        Engine = new Engine();
        Prefs.Store = Store;
        Logs = Log.Capture();
        GameServices.BattleContent = Content;
        PlayerTemplate = MakeCharacter();
    }

    protected Player Player => Game.player!;
    protected InputController Scheme => InputController.instance!;

    /// <summary>A character with no speed statuses and a shield whose collider bounces everything back.</summary>
    private static Player MakeCharacter()
    {
        var node = Node.CreateTemplate("Character");
        var p = node.AddComponent<Player>();
        p._maxHp = 100;
        p._speed = 1f;
        p._maxLength = 6f;
        p._maxDistance = 4f;
        p._lifeTime = 3f;
        var attr = node.CreateChild("Attributes");
        attr.CreateChild("HpBar");
        attr.CreateChild("Name");
        p.attrContainer = attr;
        var shieldNode = Node.CreateTemplate("ShieldTemplate");
        shieldNode.Tag = global::Vantor.Game.Battle.Shield.Tag;
        var shield = shieldNode.AddComponent<global::Vantor.Game.Battle.Shield>();
        shield.line = shieldNode.AddComponent<LineRenderer>();
        shield.collider = shieldNode.AddComponent<EdgeCollider>();
        shield.collider.Material = new PhysicsMaterial(1f, 0f);
        p.shield = shield;
        return p;
    }

    /// <summary>Builds the scene with the scheme of the given name and runs it until the battle has started.</summary>
    protected void StartBattle(string scheme = "Input_Classic", Action<Player>? character = null, Action<ShieldController>? shields = null)
    {
        character?.Invoke(PlayerTemplate);
        var template = InputTemplates.Build(new InputSchemeEntry
        {
            template = scheme,
            shieldKeys = scheme == "Input_Classic" ? ["Space", "LeftShift"] : [],
        })!;
        Content.ChosenCharacter = PlayerTemplate;
        Content.ChosenInput = template.GetComponent<InputController>();
        Engine.Scenes.Register("MainScene", _ =>
        {
            var camNode = new Node("Main Camera") { Tag = Camera.MainTag };
            camNode.Position = new Vector3(0, 0, GameController.CameraZ);
            var cam = camNode.AddComponent<Camera>();
            camNode.AddComponent<TransformLocker>();
            var sc = new Node("ShieldController").AddComponent<ShieldController>();
            sc.shieldingTime = 0.2f;
            shields?.Invoke(sc);
            var gameNode = new Node("GameController");
            var game = gameNode.AddComponent<GameController>();
            game.cam = cam;
            game.inputContainer = gameNode.CreateChild("Input");
            game.playerContainer = gameNode.CreateChild("Units");
            game.bulletContainer = gameNode.CreateChild("Bullets");
        });
        Engine.Scenes.Load("MainScene");
        Step(3);
        Game = GameController.instance!;
        Shields = ShieldController.instance!;
        Cam = Game.cam!;
        Assert.True(Game.isStarted);
        Assert.NotNull(InputController.instance);
    }

    protected void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(FrameTime);
    }

    /// <summary>The window pixel over a world point (with the camera where it is now).</summary>
    protected Vector2 Screen(Vector2 world) => Cam.WorldToScreen(new Vector3(world, 0));

    protected void Send(InputEventKind kind, Vector2 screen) => Engine.Input.Enqueue(new InputEvent(kind, Position: screen));

    protected void KeyDown(Key k) { Engine.Input.Enqueue(new InputEvent(InputEventKind.KeyDown, k)); Step(); }
    protected void KeyUp(Key k) { Engine.Input.Enqueue(new InputEvent(InputEventKind.KeyUp, k)); Step(); }

    /// <summary>Press at the first world point, then one frame per further point, then release at the last.
    /// Screen points are fixed before the press, so a camera that follows the character does not bend the path.</summary>
    protected void DragWorld(params Vector2[] points) => DragScreen(points.Select(Screen).ToArray());

    protected void DragScreen(params Vector2[] points)
    {
        Press(points[0]);
        for (int i = 1; i < points.Length; i++) MoveTo(points[i]);
        Release(points[^1]);
    }

    protected void Press(Vector2 screen)
    {
        Send(InputEventKind.PointerMove, screen);
        Send(InputEventKind.PointerDown, screen);
        Step();
    }

    protected void MoveTo(Vector2 screen)
    {
        Send(InputEventKind.PointerMove, screen);
        Step();
    }

    protected void Release(Vector2 screen)
    {
        Send(InputEventKind.PointerUp, screen);
        Step();
    }

    /// <summary>Press and release on the same pixel (a tap).</summary>
    protected void Tap(Vector2 screen)
    {
        Press(screen);
        Release(screen);
    }

    /// <summary>Points along a straight world path.</summary>
    protected static Vector2[] Path(Vector2 from, Vector2 to, int samples) =>
        Enumerable.Range(0, samples + 1).Select(i => Vector2.Lerp(from, to, i / (float)samples)).ToArray();

    protected static void Near(Vector2 expected, Vector2 actual, float tolerance = 2e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public virtual void Dispose()
    {
        Time.Scale = 1f;
        Engine.Shutdown();
        Logs.Dispose();
        GC.SuppressFinalize(this);
    }
}
