namespace Vantor.Platform;

/// <summary>Runs the loop without a window at a fixed frame time, as fast as the machine allows.</summary>
public static class HeadlessRunner
{
    public const float DefaultFrameTime = 1f / 60f;

    /// <summary>Runs frames until a limit is hit or something asks to quit. Returns the frames run.
    /// <paramref name="frameTimes"/>, when given, supplies each frame's time step instead of
    /// <paramref name="frameTime"/> (a recording's, see <see cref="ScriptedInput.NextFrame"/>); the run ends when
    /// it returns null.</summary>
    public static int Run(Engine engine, int? frames = null, float? seconds = null, float frameTime = DefaultFrameTime,
        Func<bool>? stop = null, Func<float?>? frameTimes = null)
    {
        int run = 0;
        double simulated = 0;
        while (!engine.QuitRequested)
        {
            if (frames is { } f && run >= f) break;
            if (seconds is { } s && simulated + 1e-9 >= s) break;
            if (stop != null && stop()) break;
            float dt = frameTime;
            if (frameTimes != null)
            {
                if (frameTimes() is not { } next) break;
                dt = next;
            }
            engine.Frame(dt);
            simulated += dt;
            run++;
        }
        return run;
    }
}
