using Vantor.Platform;

namespace Vantor.Game.Battle.Sentries;

/// <summary>The wave spawner: this battle's copies of the stage's waves and the live sentries.</summary>
public class SentryController : Behaviour
{
    [CloneIgnore] private static SentryController? s_instance;
    public static SentryController? instance => s_instance != null && Node.IsAlive(s_instance) ? s_instance : null;

    [CloneIgnore] public Node? sentryContainer;
    [CloneIgnore] public Stage? stage;
    [CloneIgnore] public List<Wave> waves = new();
    [CloneIgnore] public List<Sentry> sentries = new();
    [CloneIgnore] public int currentWave = -1;

    protected override void OnCreate() => s_instance = this;

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    /// <summary>Takes the stage and containers from the battle and clones the stage's waves.</summary>
    public virtual void Init()
    {
        var gc = GameController.instance;
        stage = gc?.stage;
        sentryContainer = gc?.sentryContainer;
        waves = new List<Wave>();
        foreach (var w in stage?.waves ?? new List<Wave>())
        {
            var copy = w.Clone();
            copy.cleared = false;
            waves.Add(copy);
        }
        sentries = new List<Sentry>();
    }

    public virtual void StartWave(int index) => currentWave = index;

    public virtual void SentryDie(Sentry sentry) => sentries.Remove(sentry);

    /// <summary>Every wave finished and no sentry left.</summary>
    public virtual bool AllWaveCleared() => waves.TrueForAll(w => w.cleared) && sentries.Count == 0;
}
