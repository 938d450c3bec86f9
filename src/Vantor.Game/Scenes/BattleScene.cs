using System.Numerics;
using Vantor.Game.Battle;
using Vantor.Game.Battle.Sentries;
using Vantor.Platform;

namespace Vantor.Game.Scenes;

/// <summary>The battle scene "MainScene": camera, battle controller with its containers, spawner, shield
/// drawing, the display and the pause menu. The battle itself is built from the content when it starts.</summary>
public static class BattleScene
{
    public const string Name = "MainScene";
    public const float CameraSize = 9f;

    /// <summary>Registers the scene. The content collections build their battle templates here from now on; a
    /// battle takes the resource library's content unless the run registered another.</summary>
    public static void Register(Engine engine)
    {
        ContentTemplates.Install();
        engine.Scenes.Register(Name, Build);
    }

    public static void Build(Scene scene)
    {
        var camNode = new Node("Main Camera") { Tag = Camera.MainTag };
        camNode.Position = new Vector3(0, 0, GameController.CameraZ);
        var cam = camNode.AddComponent<Camera>();
        cam.OrthographicSize = CameraSize;
        cam.Background = BattleLook.Arena;
        camNode.AddComponent<TransformLocker>();
        camNode.AddComponent<ArenaFraming>();
        // The arena keeps its 16:9 picture on narrower screens (bars above and below).
        var fit = camNode.AddComponent<CameraRatio>();
        if (Engine.Current.Services.Get<IDevice>() is { ScreenWidth: > 0, ScreenHeight: > 0 } device)
            fit.screenSize = new Vector2(device.ScreenWidth, device.ScreenHeight);
        fit.camera = cam;
        fit.ResizeViewport();

        var gcNode = new Node("GameController");
        var gc = gcNode.AddComponent<GameController>();
        gc.cam = cam;
        gc.mapContainer = gcNode.CreateChild("MapContainer");
        gc.playerContainer = gcNode.CreateChild("PlayerContainer");
        gc.sentryContainer = gcNode.CreateChild("SentryContainer");
        gc.bulletContainer = gcNode.CreateChild("BulletContainer");
        gc.effectContainer = gcNode.CreateChild("EffectContainer");
        gc.fragmentContainer = gcNode.CreateChild("FragmentContainer");
        gc.scoreContainer = gcNode.CreateChild("ScoreContainer");
        gc.inputContainer = gcNode.CreateChild("InputContainer");
        gc.scoreTemplate = BattleTemplates.BuildScoreToken();

        var spawner = new Node("SentryController").AddComponent<SentryController>();
        gc.sentryController = spawner;
        new Node("ShieldController").AddComponent<ShieldController>();
        // The pickup spawner lives on from the title; a battle started without it brings one (a second copy
        // would destroy itself).
        if (ItemController.instance == null) new Node(ItemController.ControllerName).AddComponent<ItemController>();

        gc.UI = BuildHud();
        gc.PauseMenu = BuildPauseMenu(gc, gc.UI);
        gc.UI.continueDialog = Templates.ContinueTemplates.Build();
        gc.UI.resultPage = Templates.ResultTemplates.Build();
        // The navigation controller of the battle: the result page opens in its first layer, above everything
        // of the battle but the dialogs.
        var ui = new Node("UIController");
        ui.AddComponent<UiRect>().Stretch();
        ui.AddComponent<Canvas>().SortingOrder = ResultCanvasOrder;
        var controller = ui.AddComponent<Ui.UIController>();
        controller.pageContainer1 = ui.CreateChild("PageContainer1");
        controller.pageContainer1.AddComponent<UiRect>().Stretch();
        var layer = controller.pageContainer1.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = ResultCanvasOrder;
    }

    /// <summary>Where a text of the display sits: anchor and pivot on the 1920×1080 reference, its size, and
    /// whether the reference lies over the arena.</summary>
    public sealed record HudSlot(string Name, Vector2 Anchor, Vector2 Pivot, float Size, bool InArena);

    /// <summary>The display's texts: countdown and messages, time, score, points to come, combo. The running
    /// counters sit in the arena's top strip, between its rim and the corner marks, so they never lie on the rim
    /// nor run off a window of another shape; the big messages sit above the centre.</summary>
    public static readonly IReadOnlyList<HudSlot> HudSlots =
    [
        new("Countdown", new Vector2(960, 330), new Vector2(0.5f, 0.5f), 80f, true),
        new("Time", new Vector2(960, 52), new Vector2(0.5f, 0f), 46f, true),
        new("Score", new Vector2(1700, 52), new Vector2(1f, 0f), 46f, true),
        new("AddScore", new Vector2(1700, 104), new Vector2(1f, 0f), 30f, true),
        new("Combo", new Vector2(220, 52), new Vector2(0f, 0f), 42f, true),
    ];

    private static HudLabel Label(Node parent, HudSlot slot, Color color)
    {
        var label = Label(parent, slot.Name, slot.Anchor, slot.Pivot, slot.Size, color);
        label.inArena = slot.InArena;
        return label;
    }

    private static MainScene BuildHud()
    {
        var node = new Node("HUD");
        var hud = node.AddComponent<MainScene>();
        hud.countdownLbl = Label(node, HudSlots[0], BattleLook.HudText);
        hud.countdownLbl.Node.LocalScale = Vector3.Zero;
        hud.timeLbl = Label(node, HudSlots[1], BattleLook.HudText);
        hud.scoreLbl = Label(node, HudSlots[2], BattleLook.Gold);
        hud.addScoreLbl = Label(node, HudSlots[3], BattleLook.Gold);
        hud.comboLbl = Label(node, HudSlots[4], BattleLook.Cyan);
        hud.showScore = 0;
        BuildHudCanvas(node, hud);
        return hud;
    }

    /// <summary>Above the input schemes' touch areas, so a press on a button is the button's alone.</summary>
    public const int HudCanvasOrder = 20;

    private static void BuildHudCanvas(Node hudNode, MainScene hud)
    {
        var canvasNode = hudNode.CreateChild("HUDCanvas");
        canvasNode.AddComponent<Canvas>().SortingOrder = HudCanvasOrder;
        canvasNode.AddComponent<UiRect>().Stretch();
        // The widgets lie over the arena as it shows, not over the window.
        var node = canvasNode.CreateChild("Arena");
        node.AddComponent<UiRect>().Stretch();
        node.AddComponent<ArenaRect>();
        var icons = node.CreateChild("SkillIcons");
        var r = icons.AddComponent<UiRect>();
        r.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        r.Pivot = new Vector2(0.5f, 0f);
        // Bottom centre, clear of the arena's rim and of the shield button's corner.
        r.AnchoredPosition = new Vector2(0, 78);
        r.SizeDelta = new Vector2(600, 120);
        hud.skillIconContainer = icons;
        hud.skillItemTemplate = HudTemplates.SkillButton(icons);

        // Hit points and shield time under the combo, top left, clear of the arena's corner marks.
        hud.hpBar = HudTemplates.Bar(node, "HpBar", new Vector2(150, -110), new Vector2(260, 22), HudTemplates.HpColor);
        hud.shieldBar = HudTemplates.Bar(node, "ShieldBar", new Vector2(150, -142), new Vector2(200, 14), BattleLook.Cyan);
        // The shield-mode tint over everything but the display's own widgets.
        var tint = node.CreateChild("ShieldModeOverlay");
        tint.AddComponent<UiRect>().Stretch();
        tint.SetAsFirstSibling();
        hud.shieldModeOverlay = tint.AddComponent<Image>();
        hud.shieldModeOverlay.Color = new Color(0.1f, 0.55f, 0.9f, 0f);
        hud.shieldModeOverlay.RaycastTarget = false;
        // The stage's missions under the bars, smaller than in the menu.
        var missions = node.CreateChild("Missions");
        var mr = missions.AddComponent<UiRect>();
        mr.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        mr.Pivot = new Vector2(0f, 1f);
        mr.AnchoredPosition = new Vector2(150, -170);
        mr.SizeDelta = new Vector2(900, 400);
        missions.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        var column = missions.AddComponent<VerticalLayout>();
        column.Spacing = 10;
        column.ChildAlignment = TextAnchor.UpperLeft;
        hud.missionContainer = missions;
        hud.missionTemplate = Templates.IconTemplates.Mission(missions);
        hud.missionTemplate.Node.SetActive(false);
        hud.gameOverPanel = HudTemplates.GameOverPanel(node);
        var over = hud.gameOverPanel.Node.AddComponent<Canvas>();
        over.OverrideSorting = true;
        over.SortingOrder = GameOverCanvasOrder;
        var flash = canvasNode.CreateChild("DamageFlash");
        flash.AddComponent<UiRect>().Stretch();
        flash.SetAsFirstSibling();
        hud.damageFlash = flash.AddComponent<Image>();
        hud.damageFlash.Color = new Color(1f, 0.15f, 0.1f, 0f);
        hud.damageFlash.RaycastTarget = false;
    }

    /// <summary>Above the display (its texts draw at <see cref="HudLabel.sortingOrder"/> 100, so the dim covers
    /// them too): the dimmed battle, the stage's name and the three ways on.</summary>
    public const int PauseCanvasOrder = 150;
    public const int ResultCanvasOrder = 160;
    /// <summary>The game-over panel dims the display's texts as well.</summary>
    public const int GameOverCanvasOrder = 140;

    private static Node BuildPauseMenu(GameController gc, MainScene hud)
    {
        var node = new Node("PauseMenu");
        node.AddComponent<Canvas>().SortingOrder = PauseCanvasOrder;
        node.AddComponent<UiRect>().Stretch();
        var dim = node.AddComponent<Image>();
        dim.Color = new Color(0.01f, 0.02f, 0.06f, 0.72f);
        var panel = node.CreateChild("Panel");
        var pr = panel.AddComponent<UiRect>();
        pr.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        pr.SizeDelta = new Vector2(640, 560);
        var face = panel.AddComponent<Image>();
        face.Color = new Color(0.05f, 0.10f, 0.22f, 0.96f);
        face.CornerRadius = 24;
        HudTemplates.Text(panel, "Title", "lbl_paused", new Vector2(0, 200), new Vector2(560, 80), 60, BattleLook.HudText);
        var stageName = HudTemplates.Text(panel, "Stage", "", new Vector2(0, 130), new Vector2(560, 50), 34, BattleLook.Cyan);
        hud.pauseStageLbl = stageName;
        HudTemplates.TextButton(panel, "Resume", "lbl_resume", new Vector2(0, 30), () => gc.Pause(false));
        HudTemplates.TextButton(panel, "Settings", "lbl_settings", new Vector2(0, -80), hud.OnPauseSettingClick);
        HudTemplates.TextButton(panel, "Home", "lbl_back_menu", new Vector2(0, -190), hud.OnPauseHomeClick);
        node.SetActive(false);
        return node;
    }

    private static HudLabel Label(Node parent, string name, Vector2 anchor, Vector2 pivot, float size, Color color)
    {
        var label = parent.CreateChild(name).AddComponent<HudLabel>();
        label.anchor = anchor;
        label.pivot = pivot;
        label.size = size;
        label.color = color;
        return label;
    }
}
