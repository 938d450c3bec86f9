namespace Vantor.Game;

/// <summary>
/// Where this run's game server answers: the embedded one on a loopback port, or the one named by --server /
/// VANTOR_SERVER. The version and world-time addresses follow from it.
/// </summary>
public sealed record ServerAddress(string BaseUrl)
{
    /// <summary>Version record address with {0} for the installed version ("1_4_2").</summary>
    public string VersionUrlFormat => BaseUrl.TrimEnd('/') + "/version/{0}.json";

    public string TimeUrl => BaseUrl.TrimEnd('/') + Constant.timeApiPath;

    /// <summary>Completes once a server started beside the game listens; requests to it wait for that.</summary>
    public Task? Starting { get; init; }

    /// <summary>True while <paramref name="url"/> is on this server and the server is still starting.</summary>
    public bool IsStarting(string url) =>
        Starting is { IsCompleted: false } && url.StartsWith(BaseUrl, StringComparison.OrdinalIgnoreCase);

    /// <summary>Checks a user-given address: absolute http or https, nothing else.</summary>
    public static bool TryParse(string? text, out ServerAddress address, out string error)
    {
        address = null!;
        error = "";
        if (!Uri.TryCreate(text?.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            error = $"'{text}' is not an http:// or https:// address.";
            return false;
        }
        address = new ServerAddress(uri.GetLeftPart(UriPartial.Path).TrimEnd('/'));
        return true;
    }
}
