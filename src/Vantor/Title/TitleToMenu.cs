using Vantor.Game.Data;
using Vantor.Game.Scenes;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Title;

/// <summary>
/// Until the start-up chain exists, START on the title opens the menu: the resource library and the runtime data
/// start with the built-in content and count as logged in, so the header shows the stored balances.
/// </summary>
public static class TitleToMenu
{
    public static void Install(Engine engine)
    {
        MenuScene.Register(engine);
        if (!engine.Scenes.IsRegistered(BattleScene.Name)) BattleScene.Register(engine);
        engine.Scenes.Loaded += name => { if (name == TitleScene.Name) Hook(engine); };
        if (engine.Scenes.ActiveName == TitleScene.Name) Hook(engine);
    }

    private static void Hook(Engine engine)
    {
        var overlay = Node.FindFirst<TitleOverlay>();
        if (overlay == null) return;
        bool started = false;
        overlay.StartPressed += () =>
        {
            if (started) return;
            started = true;
            Log.Info("[Title] Start: opening the menu.");
            ContentTemplates.Install();
            if (ResourceLibrary.instance == null) new Node(ResourceLibrary.InstanceName).AddComponent<ResourceLibrary>();
            var data = RuntimeData.instance ?? new Node(RuntimeData.InstanceName).AddComponent<RuntimeData>();
            data.loggedIn = true;
            // The run's progress controllers: missions track from here on, and purchases an earlier run was paid
            // for and did not grant are granted now.
            Vantor.Game.Progression.Missions.MissionController.Ensure();
            Vantor.Game.Progression.CurrencyPurchases.Ensure();
            // Change scenes between frames, not from inside the title's own update.
            // One frame more, so the new library has read the built-in content before the menu is built.
            int frames = 0;
            Action? once = null;
            once = () =>
            {
                if (++frames < 2) return;
                engine.RemovePoller(once!);
                UIController.EnterGame();
            };
            engine.AddPoller(once);
        };
    }
}
