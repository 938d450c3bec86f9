using Vantor.Game.Data;

namespace Vantor.Game;

/// <summary>The version record asked for at start-up: the newest app version, maintenance, and the addresses of
/// the information record and the content bundles. A value: <see cref="Copy"/> whenever it is passed on.</summary>
public class VersionResponse : IVersionRecord
{
    /// <summary>Newest app version, three numbers joined by points.</summary>
    public string version = "";
    /// <summary>Where the desktop build is downloaded; opened by both update dialogs on the desktop.</summary>
    public string downloadLink = "";
    /// <summary>The phone store page.</summary>
    public string androidLink = "";
    public string iosLink = "";
    public bool isMaintaining;
    /// <summary>Shown while the server is in maintenance.</summary>
    public string systemMessage = "";
    /// <summary>Base address of the content bundles.</summary>
    public string assetLink = "";
    public int bundleVersion;
    /// <summary>Address of the information record.</summary>
    public string infoLink = "";
    public string stageLink = "";
    public string siteLink = "";
    public string officialFacebookLink = "";
    public string gameFacebookLink = "";
    public string officialTwitterLink = "";
    public string gameTwitterLink = "";
    public string officialDiscordLink = "";
    public string gameDiscordLink = "";
    public string termsOfServiceLink = "";
    public string privacyPolicyLink = "";

    public VersionResponse Copy() => (VersionResponse)MemberwiseClone();

    string IVersionRecord.Version => version;
    string IVersionRecord.AssetLink => assetLink;
    string IVersionRecord.InfoLink => infoLink;
}
