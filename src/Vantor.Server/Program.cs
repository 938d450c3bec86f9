/*
 * Runs the server or the static export as a console process and turns the outcome into an exit
 * code. Main attaches logging to standard error, then hands over to Run, which reads the arguments
 * into a dictionary, loads the records and the content, and either writes files and returns or
 * builds the web application and blocks in it. Both modes share the same loading step, so bad
 * records or content end either one before anything is served or exported.
 */
using Vantor.Platform;
using Vantor.Platform.Content;

namespace Vantor.Server;

/// <summary>The standalone server: <c>[--urls U] [--data DIR] [--content DIR] [--public-url U] [--time-offset T]</c>,
/// or <c>export DIR [--force] [--base U] [--data DIR] [--content DIR]</c>.</summary>
public static class Program
{
    private const string Usage = """
        usage: Vantor.Server [--urls URL[;URL]] [--data DIR] [--content DIR] [--public-url URL] [--time-offset T]
               Vantor.Server export DIR [--force] [--base URL] [--data DIR] [--content DIR]
          --urls         where to listen (default http://127.0.0.1:8080; loopback unless told otherwise)
          --data         the records folder (default: server-data next to the program or above the working folder)
          --content      build bundles from this content folder instead of the built-in content
          --public-url   the base address written into the records' links (default: the listening address)
          --time-offset  moves the world clock, e.g. 3600, -2h, 1d
          --base         export: the address the exported files will be served from (default http://127.0.0.1:8080)
          --force        export: replace what a non-empty DIR holds
        """;

    public static int Main(string[] args)
    {
        // Log lines go to standard error, which leaves standard output to the usage text and the
        // export summary. The sink is detached when Main returns.
        using var sink = Log.AddSink(Log.WriterSink(Console.Error));
        // The exception types listed below become a one-line message and exit code 2; other types
        // escape as unhandled exceptions.
        try { return Run(args); }
        catch (Exception e) when (e is ServerDataException or ContentBuildException or ArgumentException or IOException)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 2;
        }
    }

    private static int Run(string[] args)
    {
        bool export = args.Length > 0 && args[0] == "export";
        string? exportDir = null;
        var opts = new Dictionary<string, string>(StringComparer.Ordinal);
        bool force = false;
        // The word export counts only as the first argument, so parsing starts after it.
        for (int i = export ? 1 : 0; i < args.Length; i++)
        {
            var a = args[i];
            if (a is "-h" or "--help") { Console.WriteLine(Usage); return 0; }
            if (export && a == "--force") { force = true; continue; }
            if (a.StartsWith("--", StringComparison.Ordinal))
            {
                var eq = a.IndexOf('=');
                string key = eq > 0 ? a[..eq] : a, value;
                if (key is not ("--urls" or "--data" or "--content" or "--public-url" or "--time-offset" or "--base"))
                    throw new ArgumentException($"unknown option {key}.\n{Usage}");
                if (eq > 0) value = a[(eq + 1)..];
                else if (i + 1 < args.Length) value = args[++i];
                else throw new ArgumentException($"{a} needs a value.\n{Usage}");
                // A repeated option keeps its last value.
                opts[key] = value;
            }
            else if (export && exportDir == null) exportDir = a;
            else throw new ArgumentException($"unexpected argument {a}.\n{Usage}");
        }

        // Checked ahead of loading, so an unsuitable target ends the run before the records are
        // read and bundles built.
        if (export && exportDir != null) StaticExport.CheckTarget(exportDir, force);
        var data = ServerData.Load(ServerData.Locate(opts.GetValueOrDefault("--data")));
        var content = EmbeddedServer.LoadContent(opts.GetValueOrDefault("--content"));
        foreach (var w in content.Warnings) Log.Warning("[Content] " + w);

        if (export)
        {
            if (exportDir == null) throw new ArgumentException($"export needs a folder.\n{Usage}");
            var baseUrl = CheckUrl(opts.GetValueOrDefault("--base") ?? "http://127.0.0.1:8080", "--base");
            int n = StaticExport.Export(exportDir, force, baseUrl, data, content);
            Console.WriteLine($"Wrote {n} files to {Path.GetFullPath(exportDir)} for {baseUrl} (serve /getTime from a live server).");
            return 0;
        }

        var options = new ServerOptions
        {
            Urls = (opts.GetValueOrDefault("--urls") ?? "http://127.0.0.1:8080").Split(';', StringSplitOptions.RemoveEmptyEntries),
            DataDirectory = data.Directory,
            ContentDirectory = opts.GetValueOrDefault("--content"),
            PublicBaseUrl = opts.TryGetValue("--public-url", out var pub) ? CheckUrl(pub, "--public-url") : null,
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Information,
        };
        if (opts.TryGetValue("--time-offset", out var off))
        {
            if (!ServerOptions.TryParseOffset(off, out var span)) throw new ArgumentException($"--time-offset: '{off}' is not a time offset.");
            options.TimeOffset = span;
        }
        var app = GameServer.Build(options, data, content);
        // Blocks until the host shuts down. Build was called without embedded, so the host's own
        // console lifetime handles Ctrl+C and SIGTERM.
        app.Run();
        return 0;
    }

    private static string CheckUrl(string url, string option)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != "http" && u.Scheme != "https"))
            throw new ArgumentException($"{option}: '{url}' is not an http or https address.");
        return url.TrimEnd('/');
    }
}
