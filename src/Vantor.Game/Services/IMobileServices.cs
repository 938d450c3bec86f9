using Vantor.Platform;

namespace Vantor.Game;

/// <summary>The advert and store-purchase services as the data code starts them.</summary>
public interface IMobileServices
{
    /// <summary>Starts the advertising and purchase service, the adverts and the store purchases.</summary>
    void Init();

    /// <summary>Hands the service's settings asset (its text) over and makes it reload them.</summary>
    void ReloadSettings(string settings);
}

/// <summary>Stands in until the advert and purchase services are installed: logs what did not start.</summary>
public sealed class MissingMobileServices : IMobileServices
{
    public void Init() => Log.Info("[PlatformServices] Init: no advert or purchase service installed.");

    public void ReloadSettings(string settings) =>
        Log.Info("[PlatformServices] ReloadSettings: no advert or purchase service installed.");
}
