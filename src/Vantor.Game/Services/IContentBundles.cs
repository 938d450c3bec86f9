using System.Collections;
using Vantor.Game.Data;

namespace Vantor.Game;

/// <summary>The content-bundle controller as the data code uses it.</summary>
public interface IContentBundles
{
    /// <summary>Registers a routine to run, in registration order, once the bundles are up to date.</summary>
    void AddAfterLoadRoutine(Func<IEnumerator> routine);

    /// <summary>Where the loading routines read bundle assets from: the built-in content until an update has
    /// loaded the downloaded bundles.</summary>
    IAssetSource Source { get; }
}
