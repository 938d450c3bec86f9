using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Battle.Sentries;

/// <summary>
/// The wave spawner: turns this battle's copies of the stage's waves into sentries, spawning one every
/// spawn interval while fewer than the stage's maximum are alive, and tells the battle when a wave is done.
/// Several waves can be spawning at once; a wave's timer and its clear each ask for the next wave.
/// </summary>
public class SentryController : Behaviour
{
    public static SentryController? instance => Engine.HasCurrent ? Engine.Current.Instances.GetAlive<SentryController>() : null;

    /// <summary>Where the sentry templates come from, by sentry id: the resource library's sentry collection
    /// unless the engine's services hold another <see cref="ISentryTemplates"/>.</summary>
    public static ISentryTemplates Templates => GameServices.Get<ISentryTemplates>(() => new LibrarySentryTemplates());

    [CloneIgnore] public Node? sentryContainer;
    [CloneIgnore] public Stage? stage;
    [CloneIgnore] public List<Wave> waves = new();
    [CloneIgnore] public List<Sentry> sentries = new();
    [CloneIgnore] public Action<Sentry>? onSentrySpawn;
    [CloneIgnore] public Action<Sentry>? onSentryDie;
    /// <summary>The index of the wave started last (−1 before the first).</summary>
    [CloneIgnore] public int currentWave = -1;

    protected override void OnCreate() => Engine.Current.Instances.Set(this);

    protected override void OnDestroy()
    {
        Engine.Current.Instances.Release(this);
    }

    /// <summary>Takes the stage and the container from the battle and copies the waves, so spending their
    /// counts leaves the stage record as it was.</summary>
    public virtual void Init()
    {
        var gc = GameController.instance;
        sentryContainer = gc?.sentryContainer;
        stage = gc?.stage;
        waves = new List<Wave>();
        foreach (var w in stage?.waves ?? new List<Wave>())
        {
            if (w == null)
            {
                // The battle numbers the waves by the stage's list: a hole keeps its place as a wave with nothing
                // to spawn, which clears as soon as it starts.
                Log.Error(string.Format(CultureInfo.InvariantCulture, "[SentryController] Init: wave {0} of stage {1} is empty; it is passed at once.", waves.Count, stage?.id));
                waves.Add(new Wave(null, 0, -1f, false));
                continue;
            }
            var copy = w.Clone();
            copy.cleared = false;
            waves.Add(copy);
        }
        sentries = new List<Sentry>();
        currentWave = -1;
    }

    public virtual void StartWave(int waveIndex)
    {
        if (waveIndex < 0 || waveIndex >= waves.Count)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[SentryController] Start wave: cannot get {0} out of {1} waves.", waveIndex, waves.Count));
            return;
        }
        var wave = waves[waveIndex];
        currentWave = waveIndex;
        // The first step runs at once: a wave with nothing to spawn clears (and asks for the next) right here.
        var spawning = StartRoutine(Spawning(waveIndex));
        if (wave.duration >= 0) StartRoutine(WaveTimer(waveIndex, spawning));
    }

    private float SpawnInterval => stage?.spawnInterval ?? 1f;

    private IEnumerator Spawning(int waveIndex)
    {
        var wave = waves[waveIndex];
        var spawned = new List<Sentry>();
        while (true)
        {
            if (GameController.IsOvered)
            {
                yield return Wait.Seconds(SpawnInterval);
                continue;
            }
            if (wave.amount == 0) break;
            if (sentries.Count < (stage?.maximum ?? 0))
            {
                var s = SpawnSentry(waveIndex);
                if (s != null)
                {
                    spawned.Add(s);
                    onSentrySpawn?.Invoke(s);
                }
            }
            yield return Wait.Seconds(SpawnInterval);
        }
        while (spawned.Count > 0)
        {
            for (int i = spawned.Count - 1; i >= 0; i--)
                if (!Node.IsAlive(spawned[i]) || !spawned[i].isAlive) spawned.RemoveAt(i);
            yield return null;
        }
        wave.cleared = true;
        GameController.instance?.NextWave();
    }

    private IEnumerator WaveTimer(int waveIndex, Routine spawning)
    {
        var wave = waves[waveIndex];
        yield return Wait.Seconds(wave.duration);
        if (wave.stopSpawnOnTimesup)
        {
            spawning.Stop();
            wave.cleared = true;
        }
        GameController.instance?.NextWave();
    }

    public virtual Sentry? SpawnSentry(int waveIndex)
    {
        var wave = waves[waveIndex];
        if (wave.enemies == null || wave.enemies.Count == 0)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[Sentry Controller] SpawnSentry: Wave {0} has no more enemies.", waveIndex));
            return null;
        }
        var set = wave.enemies[Rand.Range(0, wave.enemies.Count)];
        var template = Templates.Get(set.sentryId);
        if (template == null)
        {
            // A content error: the set stays and its counts are not spent, so the error shows at every attempt.
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[Sentry Controller] SpawnSentry: sentry {0} of wave {1} cannot be found; the spawn is skipped.", set.sentryId, waveIndex));
            return null;
        }
        if (set.overrideInfos != null) set.overrideInfos = ReadableOverrides(set.overrideInfos, waveIndex);
        var node = Node.Clone(template.Node, sentryContainer);
        node.Position = RandomPosition();
        var sentry = node.GetComponent<Sentry>()!;
        sentry.overrideInfos = set.overrideInfos != null ? new List<UpgradeInfo>(set.overrideInfos) : new List<UpgradeInfo>();
        sentry.Init();
        sentries.Add(sentry);
        if (set.amount > 0)
        {
            if (set.amount == 1) wave.enemies.Remove(set);
            else set.amount--;
        }
        if (wave.amount > 0) wave.amount--;
        sentry.dropPackages = new List<RewardPackage>();
        foreach (var pool in set.dropPools ?? new List<RewardPool>())
        {
            var package = pool?.Draw();
            if (package != null) sentry.dropPackages.Add(package);
        }
        return sentry;
    }

    /// <summary>The entries a sentry can read: one whose value is not a number would stop the spawn (and later
    /// the firing) with an error, so it is named once and left out of this battle's copy of the set.</summary>
    private List<UpgradeInfo> ReadableOverrides(List<UpgradeInfo> infos, int waveIndex)
    {
        var readable = new List<UpgradeInfo>(infos.Count);
        foreach (var info in infos)
        {
            if (info == null) continue;
            try
            {
                if (Sentry.IntKeys.Contains(info.key)) UpgradeInfo.Calculate([info], info.key, 0);
                else UpgradeInfo.Calculate([info], info.key, 0f);
                readable.Add(info);
            }
            catch (UpgradeValueException)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture,
                    "[Sentry Controller] SpawnSentry: override \"{0}\" = \"{1}\" of wave {2} of stage {3} is not a number; the sentries spawn without it.",
                    info.key, info.value, waveIndex, GameController.instance?.stage?.id));
            }
        }
        return readable.Count == infos.Count ? infos : readable;
    }

    /// <summary>A point of one of the map's spawn areas at the container's depth; the origin without a map.</summary>
    public virtual Vector3 RandomPosition()
    {
        float z = sentryContainer?.Position.Z ?? 0f;
        var map = BattleMap();
        return map != null ? map.GetSpawnPoint(z) : Vector3.Zero;
    }

    /// <summary>The battle's map with its areas collected: a battle without countdown spawns its first sentry in
    /// the same frame the map was cloned, before the map's own start has run.</summary>
    public static Map? BattleMap()
    {
        var map = GameController.instance?.map;
        if (map == null || !Node.IsAlive(map)) return null;
        if ((map.spawnAreaList.Count == 0 && map.spawnAreas != null) || (map.outsideAreaList.Count == 0 && map.outsideAreas != null))
            map.CollectAreas();
        return map;
    }

    public virtual void SentryDie(Sentry sentry)
    {
        sentries.Remove(sentry);
        onSentryDie?.Invoke(sentry);
    }

    /// <summary>Every working wave is cleared (true for a stage without waves).</summary>
    public virtual bool AllWaveCleared()
    {
        foreach (var w in waves)
            if (!w.cleared) return false;
        return true;
    }
}
