using Vantor.Platform;

namespace Vantor.Platform.Tests;

/// <summary>A fresh engine with an empty scene named "Test", stepped at a fixed frame time.</summary>
public class EngineTest : IDisposable
{
    protected readonly Engine Engine;
    protected const float Frame = 1f / 60f;

    protected EngineTest()
    {
        Engine = new Engine();
        Engine.Scenes.Register("Test", _ => { });
        Engine.Scenes.Load("Test");
    }

    protected void Step(int frames = 1, float frameTime = Frame)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(frameTime);
    }

    /// <summary>Steps until the given amount of real time has passed (rounded up to whole frames).</summary>
    protected void StepSeconds(float seconds, float frameTime = Frame) =>
        Step((int)Math.Ceiling(seconds / frameTime - 1e-4), frameTime);

    public virtual void Dispose()
    {
        Engine.Shutdown();
        GC.SuppressFinalize(this);
    }
}
