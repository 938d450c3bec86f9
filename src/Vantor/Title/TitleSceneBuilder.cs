using System.Numerics;
using Vantor.Game;
using Vantor.Game.Data;
using Vantor.Game.Scenes;
using Vantor.Platform;

namespace Vantor.Title;

/// <summary>The title scene: the name and one line per display language on the arena's navy grid, the start
/// button and the version (<see cref="Vantor.Game.Scenes.TitleScene"/>, which runs the start-up chain), and the
/// controllers of the whole run.</summary>
public static class TitleSceneBuilder
{
    public const string Name = "TitleScene";

    /// <summary>The lines shown under the name, one per display language (also listed in content/text/title.txt
    /// so the font tool keeps their characters).</summary>
    public static IReadOnlyList<(string Language, string Text)> Lines { get; } =
    [
        ("EN", "Click to start"),
        ("JP", "クリックでスタート"),
        ("KR", "클릭하여 시작"),
        ("ZH", "點擊開始"),
        ("ZH_S", "点击开始"),
    ];

    public static readonly Color Navy = new(0.03f, 0.05f, 0.12f);
    public static readonly Color Accent = new(0.2f, 0.9f, 1f);

    public static void Build(Scene scene) => Build(scene, null);

    /// <summary>Builds the title; with <paramref name="contentRead"/> still going, the title's art is drawn at once
    /// and the run's controllers and the title's controls come when it ends (<see cref="ControllersAfterRead"/>).</summary>
    public static void Build(Scene scene, BuiltInContentRead? contentRead)
    {
        var camNode = new Node("Main Camera") { Tag = Camera.MainTag };
        camNode.LocalPosition = new Vector3(0, 0, -20);
        var cam = camNode.AddComponent<Camera>();
        cam.OrthographicSize = 5.4f;
        cam.Background = Navy;

        var grid = new Node("Grid").AddComponent<GridBackdrop>();
        grid.SortingLayer = "Background";

        // A slowly turning emblem behind the name: rings and a hexagon core with a glow.
        var emblem = new Node("Emblem");
        emblem.LocalPosition = new Vector3(0, 1.3f, 0);
        var outer = ShapeRenderer.Ring(emblem, 3.1f, 3.2f, Accent.WithAlpha(0.35f), 20, 160);
        outer.GlowWidth = 0.25f; outer.Glow = Accent.WithAlpha(0.25f);
        var arc = ShapeRenderer.Ring(emblem, 3.1f, 3.2f, Accent.WithAlpha(0.35f), 200, 340);
        arc.GlowWidth = 0.25f; arc.Glow = Accent.WithAlpha(0.25f);
        emblem.AddComponent<Spin>().DegreesPerSecond = 12f;

        var pulse = PulseController();
        for (int i = 0; i < 3; i++)
        {
            var orbit = new Node($"Orbit {i}");
            orbit.LocalPosition = emblem.LocalPosition;
            var spin = orbit.AddComponent<Spin>();
            spin.DegreesPerSecond = 40f + 25f * i;
            orbit.LocalEulerAngles = new Vector3(0, 0, i * 120f);
            var dot = orbit.CreateChild("Bullet");
            dot.LocalPosition = new Vector3(3.6f + 0.35f * i, 0, 0);
            var core = ShapeRenderer.Circle(dot, 0.09f, Color.White);
            core.OutlineWidth = 0.04f; core.Outline = Accent;
            core.GlowWidth = 0.18f; core.Glow = Accent.WithAlpha(0.5f);
            core.SortingOrder = 2;
            var trail = dot.AddComponent<TrailRenderer>();
            trail.Time = 0.5f; trail.StartWidth = 0.12f; trail.EndWidth = 0f;
            trail.StartColor = Accent.WithAlpha(0.8f); trail.EndColor = Accent.WithAlpha(0f);
            trail.SortingOrder = 1;
            var animator = dot.AddComponent<Animator>();
            animator.Controller = pulse;
            animator.Speed = 1f + 0.3f * i;
        }

        new Node("Title Overlay").AddComponent<TitleOverlay>();
        new Node("Language Hotkey").AddComponent<LanguageHotkey>();

        if (contentRead is { IsDone: false }) new Node(ControllersAfterRead.NodeName).AddComponent<ControllersAfterRead>().Read = contentRead;
        else AddControls();
    }

    /// <summary>The controllers of the whole run (copies brought by a later load of the title destroy themselves)
    /// and the title's start button and version.</summary>
    internal static void AddControls()
    {
        Vantor.Game.Scenes.TitleScene.AddControllers();
        Vantor.Game.Scenes.TitleScene.Create();
    }

    /// <summary>Registers the scenes the start-up leads to and the content's template builders.</summary>
    public static void Install(Engine engine)
    {
        MenuScene.Register(engine);
        if (!engine.Scenes.IsRegistered(BattleScene.Name)) BattleScene.Register(engine);
        ContentTemplates.Install();
    }

    /// <summary>A looping beat for the orbiting bullets: they swell and settle.</summary>
    private static AnimatorController PulseController()
    {
        var clip = new AnimationClip { Name = "Pulse", Length = 1.2f, Loop = true };
        clip.Curves.Add(new AnimationCurve(AnimatedProperty.Scale,
            new Keyframe(0f, 1f, Ease.OutCubic), new Keyframe(0.25f, 1.5f, Ease.InOutSine), new Keyframe(1.2f, 1f)));
        var controller = new AnimatorController();
        controller.AddState("Pulse", clip);
        return controller;
    }
}

/// <summary>Turns its node about z at a steady rate (scaled time).</summary>
public sealed class Spin : Behaviour
{
    public float DegreesPerSecond = 30f;

    protected override void OnUpdate()
    {
        var e = Node.LocalEulerAngles;
        Node.LocalEulerAngles = e with { Z = e.Z + DegreesPerSecond * Time.Delta };
    }
}

/// <summary>The arena's faint grid over everything the camera sees.</summary>
public sealed class GridBackdrop : Renderer
{
    public float Spacing = 1f;
    public Color Minor = new(0.25f, 0.55f, 0.9f, 0.07f);
    public Color Major = new(0.25f, 0.55f, 0.9f, 0.16f);
    public int MajorEvery = 5;

    public override void Render(RenderContext ctx)
    {
        var b = ctx.Camera.WorldBounds;
        var g = ctx.Graphics;
        int x0 = (int)MathF.Floor(b.X / Spacing), x1 = (int)MathF.Ceiling(b.XMax / Spacing);
        int y0 = (int)MathF.Floor(b.Y / Spacing), y1 = (int)MathF.Ceiling(b.YMax / Spacing);
        for (int i = x0; i <= x1; i++)
        {
            float x = i * Spacing;
            g.Line(ctx.ToScreen(new Vector2(x, b.Y)), ctx.ToScreen(new Vector2(x, b.YMax)), 1f, i % MajorEvery == 0 ? Major : Minor);
        }
        for (int j = y0; j <= y1; j++)
        {
            float y = j * Spacing;
            g.Line(ctx.ToScreen(new Vector2(b.X, y)), ctx.ToScreen(new Vector2(b.XMax, y)), 1f, j % MajorEvery == 0 ? Major : Minor);
        }
    }
}
