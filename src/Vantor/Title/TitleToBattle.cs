using Vantor.Platform;

namespace Vantor.Title;

/// <summary>
/// Until the menus exist, START on the title plays the first story stage, and the end of that battle comes
/// back to the title.
/// </summary>
public static class TitleToBattle
{
    public static void Install(Engine engine)
    {
        engine.Scenes.Loaded += name => { if (name == TitleSceneBuilder.Name) Hook(engine); };
        if (engine.Scenes.ActiveName == TitleSceneBuilder.Name) Hook(engine);
    }

    private static void Hook(Engine engine)
    {
        var overlay = Node.FindFirst<TitleOverlay>();
        if (overlay == null) return;
        bool started = false;
        overlay.StartPressed += () =>
        {
            if (started) return;
            var stage = BattleSandbox.BuiltInStages().FirstOrDefault();
            if (stage == null)
            {
                Log.Error("[Title] Start: the built-in content has no stage to play.");
                return;
            }
            started = true;
            Log.Info($"[Title] Start: playing stage {stage.id}.");
            // Change scenes between frames, not from inside the title's own update.
            Action? once = null;
            once = () =>
            {
                engine.RemovePoller(once!);
                BattleSandbox.Play(engine, stage, () => engine.Scenes.LoadInBackground(TitleSceneBuilder.Name));
            };
            engine.AddPoller(once);
        };
    }
}
