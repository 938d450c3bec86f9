namespace Vantor.Server;

/// <summary>Settings of one server instance.</summary>
public sealed class ServerOptions
{
    /// <summary>Addresses to listen on. The default is loopback on a free port.</summary>
    public IReadOnlyList<string> Urls { get; set; } = ["http://127.0.0.1:0"];
    /// <summary>The records folder; null finds "server-data" (see <see cref="ServerData.Locate"/>).</summary>
    public string? DataDirectory { get; set; }
    /// <summary>A content source folder to build bundles from; null serves the built-in content.</summary>
    public string? ContentDirectory { get; set; }
    /// <summary>The address written into every link of the records; null uses the address the server listens on
    /// (or, when it listens on every interface, the address the request was sent to).</summary>
    public string? PublicBaseUrl { get; set; }
    /// <summary>Added to the clock of the world-time answer (for testers).</summary>
    public TimeSpan TimeOffset { get; set; }
    /// <summary>The server's clock.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;
    /// <summary>Server log lines of this level and above go to the game's log.</summary>
    public Microsoft.Extensions.Logging.LogLevel MinimumLogLevel { get; set; } = Microsoft.Extensions.Logging.LogLevel.Warning;

    /// <summary>Parses "90", "90s", "-15m", "2h", "1d" or a time span such as "1.02:00:00".</summary>
    public static bool TryParseOffset(string text, out TimeSpan offset)
    {
        offset = default;
        text = text.Trim();
        if (text.Length == 0) return false;
        char unit = text[^1];
        double factor = unit switch { 's' => 1, 'm' => 60, 'h' => 3600, 'd' => 86400, _ => 0 };
        var number = factor == 0 ? text : text[..^1];
        if (factor == 0) factor = 1;
        if (double.TryParse(number, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v)
            && double.IsFinite(v) && Math.Abs(v * factor) < 1e10)
        {
            offset = TimeSpan.FromSeconds(v * factor);
            return true;
        }
        return TimeSpan.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out offset);
    }
}
