using System.Collections;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game;

/// <summary>The content-bundle controller as the data code uses it.</summary>
public interface IContentBundles
{
    /// <summary>Registers a routine to run, in registration order, once the bundles are up to date.</summary>
    void AddAfterLoadRoutine(Func<IEnumerator> routine);

    /// <summary>Where the loading routines read bundle assets from: the built-in content until the bundle
    /// controller installs the downloaded bundles.</summary>
    IAssetSource Source { get; }
}

/// <summary>Stands in until the bundle controller starts: keeps the routines registered so far, in order, for
/// the controller to take over, and reads the built-in content.</summary>
public sealed class PendingContentBundles : IContentBundles
{
    private readonly List<Func<IEnumerator>> _pending = new();

    public IAssetSource Source { get; set; } = BuiltInAssets.Instance;

    /// <summary>Routines registered while no bundle controller was installed, in registration order.</summary>
    public IReadOnlyList<Func<IEnumerator>> PendingRoutines => _pending;

    public void AddAfterLoadRoutine(Func<IEnumerator> routine)
    {
        _pending.Add(routine);
        Log.Info("[ContentBundles] AddAfterLoadRoutine: no bundle controller yet; the routine waits for it.");
    }

    /// <summary>Takes the routines registered so far (the controller picks them up when it starts).</summary>
    public List<Func<IEnumerator>> TakePending()
    {
        var list = new List<Func<IEnumerator>>(_pending);
        _pending.Clear();
        return list;
    }
}
