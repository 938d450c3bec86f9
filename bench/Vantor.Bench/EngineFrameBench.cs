using System.Collections;
using BenchmarkDotNet.Attributes;
using Vantor.Platform;

namespace Vantor.Bench;

/// <summary>Does a little arithmetic every frame, as a typical game behaviour does.</summary>
public sealed class BusyBehaviour : Behaviour
{
    public float phase, sum;
    protected internal override void OnUpdate()
    {
        phase += Time.Delta;
        sum += MathF.Sin(phase) * 0.5f;
    }
}

/// <summary>Has no per-frame work (colliders, markers, data holders).</summary>
public sealed class IdleBehaviour : Behaviour;

/// <summary>
/// One engine frame (headless, 1/60 s) with 2000 live behaviours, half of them updating, and 200 running routines
/// (a quarter each waiting a frame, scaled seconds, the physics step and the end of the frame), plus a physics
/// hook the way the physics world plugs in and four per-frame pollers (transfers, store, audio, UI).
/// </summary>
[ShortRunJob, MemoryDiagnoser]
public class EngineFrameBench
{
    private const int Behaviours = 2000;
    private const int Routines = 200;

    private Engine _engine = null!;
    private long _steps, _polls;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _engine.Scenes.Register("Bench", _ => { });
        _engine.Scenes.Load("Bench");
        _engine.PhysicsStep += _ => _steps++;
        // Transfers, the preference store, audio and the UI poll once per frame.
        for (int i = 0; i < 4; i++) _engine.AddPoller(() => _polls++);
        var hosts = new List<Behaviour>();
        for (int i = 0; i < Behaviours; i++)
        {
            var node = new Node("n" + i);
            hosts.Add(i % 2 == 0 ? node.AddComponent<BusyBehaviour>() : node.AddComponent<IdleBehaviour>());
        }
        for (int i = 0; i < Routines; i++) hosts[i * 7 % Behaviours].StartRoutine(Body(i % 4));
        for (int i = 0; i < 10; i++) _engine.Frame(1f / 60f); // everything started
    }

    private static IEnumerator Body(int kind)
    {
        // The wait objects are made once per routine, as a careful game would.
        var seconds = Wait.Seconds(0.1f);
        while (true)
        {
            switch (kind)
            {
                case 0: yield return null; break;
                case 1: yield return seconds; break;
                case 2: yield return Wait.PhysicsStep; break;
                default: yield return Wait.EndOfFrame; break;
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();

    [Benchmark]
    public void Frame() => _engine.Frame(1f / 60f);
}
