using System.Numerics;
using Vantor.Game.Battle;
using Vantor.Game.Battle.Bullets;
using Vantor.Game.Battle.Sentries;
using Vantor.Game.Scenes.Templates;
using Vantor.Platform;

namespace Vantor.Game.Tests.Sentries;

/// <summary>What a battle takes from the content, for one test: the stage, a character and a small map.</summary>
public sealed class FixtureContent(Stage stage, Player character, Map map) : IBattleContent
{
    public Stage? ChosenStage => stage;
    public Player? ChosenCharacter => character;
    public InputController? ChosenInput => null;
    public Map? GetMap(int id) => map;
    public Vantor.Game.Battle.Skills.Skill? GetSkill(int id) => null;
    public IReadOnlyList<IBattleItem?> EquippedItems => Array.Empty<IBattleItem?>();
    public float MoveCoeff => 1f;
    public int ContinueDiamond => 0;
    public IReadOnlyList<DiamondPack> DiamondPacks => Array.Empty<DiamondPack>();
}

/// <summary>
/// A battle scene on the real loop at 60 frames a second: the battle controller with its containers and the
/// spawner, the character at the origin, a map whose only spawn point is <see cref="SpawnPoint"/> and sentry
/// templates registered by id. Without a display there is no countdown, so the first wave starts in the first
/// frame.
/// </summary>
public abstract class BattleTest : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected readonly Engine Engine;
    protected readonly LogCapture Logs;
    protected readonly Dictionary<int, Sentry> Templates = new();
    protected Vector2 SpawnPoint = new(6, 0);
    protected bool PlayerHasCollider;
    protected List<UpgradeInfo> PlayerLevels = new();

    protected GameController Game => GameController.instance!;
    protected SentryController Spawner => SentryController.instance!;
    protected Player Character => Game.player!;

    protected BattleTest()
    {
        Engine = new Engine();
        Prefs.Store = new MemoryPreferenceStore();
        PhysicsLayers.Reset();
        Logs = Log.Capture();
        Rand.Seed(7);
        GameServices.Set<ISentryTemplates>(new FixtureSentries(Templates));
    }

    public virtual void Dispose()
    {
        Logs.Dispose();
        Engine.Shutdown();
        GC.SuppressFinalize(this);
    }

    protected static Wave Wave(int amount, float duration = -1, bool stop = false, params EnemySet[] sets) =>
        new(sets, amount, duration, stop);

    protected static EnemySet Set(int sentryId, int amount = 0, params UpgradeInfo[] overrides) =>
        new(sentryId, amount) { overrideInfos = overrides.Length > 0 ? overrides.ToList() : null };

    protected static Stage Stage(int maximum, float spawnInterval, params Wave[] waves) =>
        new() { id = "test", mapId = 1, maximum = maximum, spawnInterval = spawnInterval, waves = waves.ToList() };

    /// <summary>Loads the battle scene and runs its first frame (the battle starts in it).</summary>
    protected void StartBattle(Stage stage)
    {
        GameServices.BattleContent = new FixtureContent(stage, PlayerTemplate(), MapTemplate());
        Engine.Scenes.Register("MainScene", _ =>
        {
            var root = new Node("GameController");
            var gc = root.AddComponent<GameController>();
            gc.mapContainer = root.CreateChild("Map");
            gc.bulletContainer = root.CreateChild("Bullets");
            gc.effectContainer = root.CreateChild("Effects");
            gc.sentryContainer = root.CreateChild("Units");
            gc.playerContainer = gc.sentryContainer;
            gc.fragmentContainer = root.CreateChild("Fragments");
            gc.sentryController = root.CreateChild("Spawner").AddComponent<SentryController>();
        });
        Engine.Scenes.Load("MainScene");
        Step();
    }

    protected void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(Frame);
    }

    /// <summary>Runs whole frames until at least this much game time has passed.</summary>
    protected void Seconds(float seconds) => Step((int)Math.Ceiling(seconds / Frame - 1e-3));

    protected float Now => Engine.Time.Elapsed;

    private Player PlayerTemplate()
    {
        var node = Node.CreateTemplate("Player");
        node.Tag = "Player";
        node.Layer = PhysicsLayers.NameToLayer("Player");
        var p = node.AddComponent<Player>();
        p._maxHp = 10_000;
        p._agility = 0f;
        p._levelInfo = PlayerLevels;
        p.indicatorContainer = node.CreateChild("Indicators");
        if (PlayerHasCollider)
        {
            node.AddComponent<Body>().Type = BodyType.Kinematic;
            node.AddComponent<CircleCollider>().Radius = 0.4f;
        }
        return p;
    }

    private Map MapTemplate()
    {
        var node = Node.CreateTemplate("Map");
        var map = node.AddComponent<Map>();
        map.spawnAreas = node.CreateChild("Spawns");
        var spawn = map.spawnAreas.CreateChild("A");
        spawn.LocalPosition = new Vector3(SpawnPoint, 0);
        Area(spawn);
        map.outsideAreas = node.CreateChild("Outside");
        var outside = map.outsideAreas.CreateChild("A");
        outside.LocalPosition = new Vector3(20, 0, 0);
        Area(outside);
        map.uiEffectContainer = node.CreateChild("UiEffects");
        return map;
    }

    /// <summary>A tiny area, so every point drawn in it is its centre.</summary>
    private static void Area(Node node)
    {
        var box = node.AddComponent<BoxCollider>();
        box.Size = new Vector2(1e-3f, 1e-3f);
        box.IsTrigger = true;
    }

    /// <summary>A plain sentry (the common firing cycle, one aimed bullet per shot) whose shooting the test starts.</summary>
    protected Sentry PlainSentry(int id, int atk = 1, float interval = 2f, float bulletSpeed = 8f, int maxHp = 100, int def = 0)
    {
        var node = Node.CreateTemplate($"Sentry_{id}");
        node.Tag = Sentry.Tag;
        node.Layer = PhysicsLayers.NameToLayer("Sentry");
        var s = node.AddComponent<Sentry>();
        s.id = id;
        s._atk = atk;
        s._interval = interval;
        s._bulletSpeed = bulletSpeed;
        s._maxHp = maxHp;
        s._def = def;
        node.AddComponent<Body>().Type = BodyType.Kinematic;
        node.AddComponent<CircleCollider>().Radius = 0.45f;
        var muzzle = node.CreateChild("Muzzle");
        muzzle.LocalPosition = new Vector3(0.7f, 0, 0);
        s.muzzle = muzzle;
        s.bullet = BulletTemplates.Plain(new BulletLook());
        Templates[id] = s;
        return s;
    }

    /// <summary>A kind's template built from content values, registered under its id.</summary>
    protected Sentry KindSentry(int id, string kind, string values = "{}", float interval = 2f, float bulletSpeed = 8f, int atk = 1)
    {
        var bp = new SentryBlueprint
        {
            id = id,
            kind = kind,
            _maxHp = 100,
            _atk = atk,
            _interval = interval,
            _bulletSpeed = bulletSpeed,
            values = System.Text.Json.JsonDocument.Parse(values).RootElement.Clone(),
        };
        var s = SentryTemplates.Build(bp)!.GetComponent<Sentry>()!;
        Templates[id] = s;
        return s;
    }

    /// <summary>A static wall with the given tag between two points (a shield stroke, a boundary).</summary>
    protected Node Wall(string tag, Vector2 a, Vector2 b, string layer = "Shield")
    {
        var node = new Node(tag);
        node.Tag = tag;
        node.Layer = PhysicsLayers.NameToLayer(layer);
        var edge = node.AddComponent<EdgeCollider>();
        edge.SetPoints([a, b]);
        edge.Material = BulletTemplates.Bouncy;
        return node;
    }

    /// <summary>Makes <paramref name="wall"/> the character's shield (the one a reflection counts for).</summary>
    protected void MakeCurrentShield(Node wall) => Character.shield = wall.AddComponent<Shield>();

    /// <summary>Records every bullet the spawner's sentries fire, with the game time of the shot.</summary>
    protected List<(float time, Sentry sentry, Bullet bullet)> RecordShots()
    {
        var shots = new List<(float, Sentry, Bullet)>();
        Spawner.onSentrySpawn += s => s.onShootBullet += (sentry, b) => shots.Add((Now, sentry, b));
        return shots;
    }

    /// <summary>The heading (degrees) of a bullet's launch, relative to the line from the sentry to the character.</summary>
    protected static float RelativeHeading(Vector2 velocity, Sentry sentry, Vector2 character)
    {
        float line = MathF.Atan2(character.Y - sentry.Node.Position.Y, character.X - sentry.Node.Position.X) * 57.29578f;
        float heading = MathF.Atan2(velocity.Y, velocity.X) * 57.29578f;
        float d = (heading - line) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}

/// <summary>The sentry templates a test made, by id.</summary>
public sealed class FixtureSentries(Dictionary<int, Sentry> templates) : ISentryTemplates
{
    public Sentry? Get(int sentryId) => templates.TryGetValue(sentryId, out var s) ? s : null;
}
