using Vantor.Game.Data;
using Vantor.Game.Scenes;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Title;

/// <summary>
/// Until the start-up chain exists, START on the title opens the menu: the resource library and the runtime data
/// start with the built-in content and the login runs on the world clock, as a battle run's does, so the menu
/// shows the account's balances, characters and items.
/// </summary>
public static class TitleToMenu
{
    private const int LoginWaitFrames = 600;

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
            Vantor.Game.Progression.Login.EnsureLoggedIn();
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
                // The menu follows the login, so its pages are built from the account; a login that fails (it logs
                // why) still opens the menu after ten seconds, with the stored balances.
                if (++frames < 2 || RuntimeData.instance is not { loggedIn: true } && frames < LoginWaitFrames) return;
                engine.RemovePoller(once!);
                UIController.EnterGame();
            };
            engine.AddPoller(once);
        };
    }
}
