/*
 * Advances an engine's tweens once per Tick, handing each the scaled and the real frame time; the
 * Tween constructor enters them through Add.
 */
using System.Numerics;

namespace Vantor.Platform;

public sealed class TweenRunner
{
    private readonly Engine _engine;
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _added = new();

    internal TweenRunner(Engine engine) { _engine = engine; }

    public int Count => _tweens.Count + _added.Count;

    /// <summary>
    /// Held apart until the next Tick, so a tween built inside a callback does not join the pass
    /// under way.
    /// </summary>
    internal void Add(Tween t) => _added.Add(t);

    internal void Tick()
    {
        if (_added.Count > 0) { _tweens.AddRange(_added); _added.Clear(); }
        var time = _engine.Time;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            try { t.Tick(time.delta, time.unscaledDelta); }
            catch (Exception e) { Log.Exception(e, "tween"); t.Cancel(); }
        }
        // Swept after the loop, so indexes stay valid while callbacks cancel tweens.
        _tweens.RemoveAll(t => !t.IsPlaying);
    }

    /// <summary>Cancels every tween (scene changes do not do this; tweens of destroyed nodes stop by themselves).</summary>
    public void CancelAll()
    {
        foreach (var t in _tweens) t.Cancel();
        foreach (var t in _added) t.Cancel();
    }
}
