using System.Collections;
using Vantor.Game.Battle;
using Vantor.Game.Battle.Sentries;
using Vantor.Platform;

namespace Vantor.Game.Tutorial;

/// <summary>
/// What a battle lesson hangs on its battle: the result once known, and the sentries' fire held while the lesson
/// explains (each sentry that appears gets "interval" = "0", so it does not shoot) and resumed after.
/// </summary>
public sealed class BattleHooks
{
    private GameController? _battle;
    private SentryController? _spawner;
    private readonly Dictionary<Sentry, UpgradeInfo> _held = new(ReferenceEqualityComparer.Instance);

    /// <summary>The battle's result once it has ended: true won, false lost.</summary>
    public bool? result { get; private set; }

    /// <summary>The battle has ended, or its scene has gone without a result (left from the pause menu): a
    /// lesson waiting on it stops and counts it as not won.</summary>
    public bool ended => result != null || _battle == null || !ReferenceEquals(GameController.instance, _battle);

    /// <summary>Hooks the running battle; false when there is none.</summary>
    public bool Attach()
    {
        _battle = GameController.instance;
        if (_battle == null) return false;
        _battle.onEndGame += OnEnd;
        return true;
    }

    private void OnEnd(bool won) => result = won;

    /// <summary>Sentries there now and every one that appears stop firing.</summary>
    public void HoldFire()
    {
        _spawner = _battle?.sentryController ?? SentryController.instance;
        if (_spawner != null) _spawner.onSentrySpawn += Hold;
        foreach (var s in Node.FindAll<Sentry>()) Hold(s);
    }

    private void Hold(Sentry s)
    {
        if (_held.ContainsKey(s)) return;
        var stop = new UpgradeInfo { key = "interval", value = "0" };
        s.overrideInfos ??= new List<UpgradeInfo>();
        s.overrideInfos.Add(stop);
        _held[s] = stop;
    }

    /// <summary>Every held sentry fires once at once and half its own interval later goes back to its cycle; the
    /// routines run on <paramref name="runner"/>.</summary>
    public void ResumeFire(Behaviour runner)
    {
        if (_spawner != null) _spawner.onSentrySpawn -= Hold;
        _spawner = null;
        foreach (var (s, stop) in _held)
            if (Node.IsAlive(s)) runner.StartRoutine(Resume(s, stop));
        _held.Clear();
    }

    private static IEnumerator Resume(Sentry s, UpgradeInfo stop)
    {
        float own = UpgradeInfo.Calculate(s.overrideInfos?.Where(i => !ReferenceEquals(i, stop)), "interval", s._interval);
        if (!GameController.IsOvered && s.isAlive)
        {
            // A shot like one of its cycle: announced, then fired.
            s.onShoot?.Invoke(s);
            s.StartRoutine(s.Shoot());
        }
        yield return Wait.Seconds(own * 0.5f);
        s.overrideInfos?.Remove(stop);
    }

    /// <summary>Lets go of the battle (the lesson ends or the scene changes).</summary>
    public void Release()
    {
        if (_battle != null) _battle.onEndGame -= OnEnd;
        if (_spawner != null) _spawner.onSentrySpawn -= Hold;
        _battle = null;
        _spawner = null;
    }
}
