using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Vantor.Game;
using Vantor.Game.Progression;

namespace Vantor.Server;

public sealed class ServerDataException(string message) : Exception(message);

/// <summary>
/// The server's records, read from the data folder at start: "version.json" (the default version record),
/// "version/{1_4_2}.json" (records for particular installed versions), "info.json", and per language
/// "mail/{LANG}.json", "announcement/{LANG}.json", "catalog/{LANG}.json" ("EN" required; other languages fall
/// back to it). Every string value may carry "{base}", which becomes the server's public base address.
/// </summary>
public sealed partial class ServerData
{
    public const string BasePlaceholder = "{base}";
    /// <summary>The game's languages; each one is answered (and exported) even without its own files.</summary>
    public static readonly IReadOnlyList<string> GameLanguages = ["EN", "JP", "KR", "ZH", "ZH_S"];
    public static readonly IReadOnlyList<string> ListKinds = ["mail", "announcement", "catalog"];

    // The game's own reading rules (keys are the public fields, enumerations are integers), made strict: an
    // unknown key, a comment, a trailing comma or a number written as text is refused.
    private static readonly JsonSerializerOptions s_strict = new(JsonRecords.Options)
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        NumberHandling = JsonNumberHandling.Strict,
    };

    // Texts in every language go out as UTF-8, not as \u escapes.
    private static readonly JsonSerializerOptions s_output = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly JsonNode _defaultVersion;
    private readonly Dictionary<string, JsonNode> _versions;
    private readonly JsonNode _info;
    private readonly Dictionary<(string Kind, string Lang), JsonNode> _lists;
    private readonly ConcurrentDictionary<(string Key, string Base), byte[]> _rendered = new();

    private ServerData(string dir, JsonNode defaultVersion, Dictionary<string, JsonNode> versions, JsonNode info,
        Dictionary<(string, string), JsonNode> lists, List<string> releases)
    {
        Directory = dir;
        _defaultVersion = defaultVersion;
        _versions = versions;
        _info = info;
        _lists = lists;
        Releases = releases;
        Languages = GameLanguages.Concat(lists.Keys.Select(k => k.Item2)).Distinct().ToList();
    }

    public string Directory { get; }
    /// <summary>Languages answered: the game's five and any other that has files.</summary>
    public IReadOnlyList<string> Languages { get; }
    /// <summary>Installed versions (as 1_4_2) written by the static export besides the per-version files.</summary>
    public IReadOnlyList<string> Releases { get; }
    /// <summary>Installed versions (as 1_4_2) that have a record of their own.</summary>
    public IEnumerable<string> VersionOverrides => _versions.Keys;

    [GeneratedRegex(@"^(0|[1-9][0-9]{0,8})_(0|[1-9][0-9]{0,8})_(0|[1-9][0-9]{0,8})$")]
    private static partial Regex VersionKey();

    [GeneratedRegex(@"^[A-Z]{2,3}(_[A-Z]{1,4})?$")]
    private static partial Regex LanguageKey();

    public static bool IsVersionKey(string v) => VersionKey().IsMatch(v);
    public static bool IsLanguageKey(string l) => LanguageKey().IsMatch(l);

    /// <summary>Reads and checks every record; a missing file, bad JSON or a key the record does not have is a
    /// <see cref="ServerDataException"/> naming the file.</summary>
    public static ServerData Load(string dir)
    {
        dir = Path.GetFullPath(dir);
        if (!System.IO.Directory.Exists(dir)) throw new ServerDataException($"The server data folder {dir} does not exist.");
        var version = Read<VersionResponse>(dir, "version.json", required: true)!;
        var versions = new Dictionary<string, JsonNode>(StringComparer.Ordinal);
        var vdir = Path.Combine(dir, "version");
        if (System.IO.Directory.Exists(vdir))
        {
            foreach (var f in System.IO.Directory.EnumerateFiles(vdir, "*.json").Order(StringComparer.Ordinal))
            {
                var key = Path.GetFileNameWithoutExtension(f);
                if (!IsVersionKey(key)) throw new ServerDataException($"{f}: the file name must be a version such as 1_4_2.json.");
                versions[key] = Read<VersionResponse>(dir, $"version/{key}.json", required: true)!;
            }
        }
        var info = Read<InfoResponse>(dir, "info.json", required: true)!;
        CheckMachines(Path.Combine(dir, "info.json"), info);
        var lists = new Dictionary<(string, string), JsonNode>();
        foreach (var kind in ListKinds)
        {
            var kdir = Path.Combine(dir, kind);
            if (!File.Exists(Path.Combine(kdir, "EN.json")))
                throw new ServerDataException($"{Path.Combine(kdir, "EN.json")}: missing (EN is the fallback of every language).");
            foreach (var f in System.IO.Directory.EnumerateFiles(kdir, "*.json").Order(StringComparer.Ordinal))
            {
                var lang = Path.GetFileNameWithoutExtension(f);
                if (!IsLanguageKey(lang)) throw new ServerDataException($"{f}: the file name must be a language key in upper case, such as ZH_S.json.");
                var rel = $"{kind}/{lang}.json";
                lists[(kind, lang)] = kind switch
                {
                    "mail" => Read<MailList>(dir, rel, true)!,
                    "announcement" => Read<AnnouncementList>(dir, rel, true)!,
                    _ => Read<Catalog>(dir, rel, true)!,
                };
            }
        }
        var releases = new List<string>();
        var rel2 = Path.Combine(dir, "releases.json");
        if (File.Exists(rel2))
        {
            try
            {
                foreach (var v in JsonSerializer.Deserialize<List<string>>(File.ReadAllText(rel2)) ?? [])
                {
                    if (!IsVersionKey(v)) throw new ServerDataException($"{rel2}: '{v}' is not a version such as 1_4_2.");
                    releases.Add(v);
                }
            }
            catch (JsonException e) { throw new ServerDataException($"{rel2}: {e.Message}"); }
        }
        return new ServerData(dir, version, versions, info, lists, releases);
    }

    // The game leaves out a gacha option it cannot sell; the server refuses to serve one.
    private static void CheckMachines(string path, JsonNode info)
    {
        var record = JsonSerializer.Deserialize<InfoResponse>(info.ToJsonString(), s_strict)!;
        foreach (var machine in record.gachapons)
        {
            foreach (var option in machine?.infos ?? [])
            {
                if (option?.Problem() is { } problem)
                    throw new ServerDataException($"{path}: gacha machine {machine!.id}, option {option.id}: {problem}.");
            }
        }
    }

    private static JsonNode? Read<T>(string dir, string rel, bool required)
    {
        var path = Path.Combine(dir, rel);
        if (!File.Exists(path))
        {
            if (required) throw new ServerDataException($"{path}: missing.");
            return null;
        }
        var text = File.ReadAllText(path);
        try
        {
            JsonSerializer.Deserialize<T>(text, s_strict);
            return JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })
                ?? throw new ServerDataException($"{path}: empty.");
        }
        catch (JsonException e)
        {
            throw new ServerDataException($"{path}: not a valid {typeof(T).Name} ({e.Message}).");
        }
    }

    /// <summary>The version record for an installed version (1_4_2 form), or null when the text is not one.</summary>
    public byte[]? Version(string installed, string baseUrl)
    {
        if (!IsVersionKey(installed)) return null;
        return _versions.TryGetValue(installed, out var node)
            ? Render("version/" + installed, node, baseUrl)
            : Render("version", _defaultVersion, baseUrl);
    }

    public byte[] DefaultVersion(string baseUrl) => Render("version", _defaultVersion, baseUrl);

    public byte[] Info(string baseUrl) => Render("info", _info, baseUrl);

    /// <summary>A mail, announcement or catalogue list in a language (EN when the language has none), or null
    /// for an unknown kind or language.</summary>
    public byte[]? List(string kind, string language, string baseUrl)
    {
        if (!ListKinds.Contains(kind) || !Languages.Contains(language)) return null;
        if (_lists.TryGetValue((kind, language), out var node)) return Render($"{kind}/{language}", node, baseUrl);
        return Render($"{kind}/EN", _lists[(kind, "EN")], baseUrl);
    }

    private byte[] Render(string key, JsonNode node, string baseUrl)
    {
        if (_rendered.TryGetValue((key, baseUrl), out var cached)) return cached;
        var copy = node.DeepClone();
        ReplaceBase(copy, baseUrl);
        var bytes = Encoding.UTF8.GetBytes(copy.ToJsonString(s_output));
        // Bases come from configuration or a bounded set of request hosts; keep the cache from growing without end.
        if (_rendered.Count < 512) _rendered[(key, baseUrl)] = bytes;
        return bytes;
    }

    private static void ReplaceBase(JsonNode node, string baseUrl)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o.ToList())
                {
                    if (v is JsonValue sv && sv.TryGetValue<string>(out var s) && s.Contains(BasePlaceholder))
                        o[k] = s.Replace(BasePlaceholder, baseUrl);
                    else if (v != null) ReplaceBase(v, baseUrl);
                }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    var v = a[i];
                    if (v is JsonValue sv && sv.TryGetValue<string>(out var s) && s.Contains(BasePlaceholder))
                        a[i] = s.Replace(BasePlaceholder, baseUrl);
                    else if (v != null) ReplaceBase(v, baseUrl);
                }
                break;
        }
    }

    /// <summary>The data folder: the given one, else $VANTOR_SERVER_DATA, else "server-data" next to the program
    /// (copied there by the build), else the first "server-data" found walking up from the working folder.</summary>
    public static string Locate(string? explicitDir)
    {
        if (!string.IsNullOrEmpty(explicitDir)) return Path.GetFullPath(explicitDir);
        var env = Environment.GetEnvironmentVariable("VANTOR_SERVER_DATA");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        var beside = Path.Combine(AppContext.BaseDirectory, "server-data");
        if (File.Exists(Path.Combine(beside, "version.json"))) return beside;
        for (var d = new DirectoryInfo(System.IO.Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "server-data");
            if (File.Exists(Path.Combine(c, "version.json"))) return c;
        }
        throw new ServerDataException("No server-data folder was found (give one with --data DIR or VANTOR_SERVER_DATA).");
    }
}
