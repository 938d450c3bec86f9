using System.Collections;
using System.Text;
using System.Text.Json;
using Vantor.Content;
using Vantor.Game.Scenes;
using Vantor.Platform;
using Vantor.Platform.Content;

namespace Vantor.Game.Data;

/// <summary>
/// Live content editing: watches a content folder, rebuilds the bundles whose files changed and hands them to
/// the resource library and the runtime data at the next scene change, so that a stage edited between two
/// battles is played as edited. The folder is polled on the game thread (file-system callbacks would arrive on
/// other threads). A file that does not parse is reported and left out: the game keeps the last version of it
/// that did.
/// </summary>
public sealed class ContentWatch
{
    /// <summary>Real seconds between two looks at the folder.</summary>
    public const float PollSeconds = 0.5f;

    private readonly string _root;
    private readonly Dictionary<string, (DateTime time, long length)> _stamps = new(StringComparer.Ordinal);
    // The last version of each file that parsed; a build is made from these.
    private readonly SortedDictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    // Bundle name → hash of what the game holds now (the built-in content until the first reload).
    private Dictionary<string, string> _held;
    private ContentBuild? _build;
    private readonly SortedSet<string> _changedFiles = new(StringComparer.Ordinal);
    private float _nextPoll;
    // What the library held right after the last reload: a content update that replaces it brings the
    // built-in bundles back, and the edits are then taken up again.
    private object? _appliedMarker;

    /// <param name="root">The content folder (the one holding bundles.json).</param>
    /// <param name="held">The build the game starts with (the built-in content).</param>
    public ContentWatch(string root, ContentBuild held)
    {
        _root = Path.GetFullPath(root);
        _held = held.BundleList.ToDictionary(b => b.Name, b => b.Hash, StringComparer.Ordinal);
        Scan(initial: true);
    }

    /// <summary>The content folder watched.</summary>
    public string Root => _root;

    /// <summary>Bundles rebuilt since the last reload, waiting for the next scene change.</summary>
    public IReadOnlyList<string> PendingBundles =>
        _build == null ? [] : _build.BundleList.Where(b => _held.GetValueOrDefault(b.Name) != b.Hash).Select(b => b.Name).ToList();

    /// <summary>Polls the folder from the engine's frame and reloads at every scene change.</summary>
    public static ContentWatch Start(Engine engine, string root)
    {
        var watch = new ContentWatch(root, GameContent.Embedded.Build);
        engine.AddPoller(() => watch.Poll(Time.RealSinceStartup));
        engine.Scenes.Loaded += watch.Apply;
        Log.Info($"[ContentWatch] Watching {watch.Root}: edits are taken up at the next scene change.");
        return watch;
    }

    /// <summary>The content folder for --watch: the one given, else the first "content" folder with a bundle
    /// map above the working folder or the program. Null with a reason when there is none.</summary>
    public static string? Locate(string? given, out string? problem)
    {
        problem = null;
        if (!string.IsNullOrEmpty(given))
        {
            if (File.Exists(Path.Combine(given, BundleMap.FileName))) return Path.GetFullPath(given);
            problem = $"'{given}' is not a content folder: it has no {BundleMap.FileName}.";
            return null;
        }
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                // The program's own copy of the faces is a "content" folder too, but without a bundle map.
                if (File.Exists(Path.Combine(candidate, BundleMap.FileName))) return candidate;
            }
        }
        problem = "no content folder with a bundles.json was found above the working folder; give one: --watch DIR.";
        return null;
    }

    /// <summary>Looks at the folder when <see cref="PollSeconds"/> have passed since the last look.</summary>
    public void Poll(float now)
    {
        if (now < _nextPoll) return;
        _nextPoll = now + PollSeconds;
        Scan(initial: false);
    }

    /// <summary>Looks for added, changed and removed files now and rebuilds when there are any.</summary>
    public void Scan() => Scan(initial: false);

    private void Scan(bool initial)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var changed = new List<string>();
        if (Directory.Exists(_root))
        {
            foreach (var path in Directory.EnumerateFiles(_root, "*", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(_root, path).Replace('\\', '/');
                if (ContentFiles.IsHidden(rel)) continue;
                seen.Add(rel);
                FileInfo info = new(path);
                var stamp = (info.LastWriteTimeUtc, info.Length);
                if (_stamps.TryGetValue(rel, out var old) && old == stamp) continue;
                _stamps[rel] = stamp;
                if (TryRead(path, rel, out var bytes))
                {
                    _files[rel] = bytes;
                    changed.Add(rel);
                }
            }
        }
        foreach (var gone in _stamps.Keys.Where(k => !seen.Contains(k)).ToList())
        {
            _stamps.Remove(gone);
            if (_files.Remove(gone)) changed.Add(gone);
        }
        if (changed.Count == 0) return;
        try
        {
            _build = ContentBuilder.Build(new ContentFiles(new SortedDictionary<string, byte[]>(_files, StringComparer.Ordinal), _root));
        }
        catch (ContentBuildException e)
        {
            Log.Error($"[ContentWatch] The content cannot be rebuilt; the game keeps what it has. {e.Message}");
            return;
        }
        if (initial)
        {
            // Files that already differ from the built-in content when the watch starts count as edits.
            var differing = PendingBundles;
            if (differing.Count > 0) Log.Info($"[ContentWatch] {string.Join(", ", differing)} differ from the built-in content; they are taken up at the next scene change.");
            return;
        }
        _changedFiles.UnionWith(changed);
        var pending = PendingBundles;
        if (pending.Count > 0)
            Log.Info($"[ContentWatch] {string.Join(", ", changed)} changed: {string.Join(", ", pending)} rebuilt, taken up at the next scene change.");
    }

    /// <summary>Reads a changed file and checks that it parses; a file that does not is reported once per
    /// change and its last good version stays.</summary>
    private bool TryRead(string path, string rel, out byte[] bytes)
    {
        try { bytes = File.ReadAllBytes(path); }
        catch (IOException e)
        {
            // Half-written by the editor: the next look takes it.
            _stamps.Remove(rel);
            Log.Warning($"[ContentWatch] {rel} cannot be read yet ({e.Message}).");
            bytes = [];
            return false;
        }
        var problem = ParseProblem(rel, bytes);
        if (problem == null) return true;
        Log.Error($"[ContentWatch] {rel} does not parse, so it is not reloaded (the game keeps its last good version): {problem}");
        return false;
    }

    /// <summary>Why a content file does not parse, or null. Only the text formats the game reads are checked.</summary>
    public static string? ParseProblem(string rel, byte[] bytes)
    {
        var ext = Path.GetExtension(rel).ToLowerInvariant();
        try
        {
            if (ext == ".json")
            {
                using var _ = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = false });
            }
            else if (ext == ".csv")
            {
                LocaleTable.Parse(Encoding.UTF8.GetString(bytes), Path.GetFileName(rel));
            }
        }
        catch (JsonException e) { return e.Message; }
        catch (ContentException e) { return e.Message; }
        return null;
    }

    /// <summary>The scene-change step: hands the rebuilt bundles to the library and the runtime data and points
    /// the stage chosen for the coming battle at its edited version.</summary>
    public void Apply(string sceneName)
    {
        var library = ResourceLibrary.instance;
        if (_build == null || library == null) return;
        var pending = PendingBundles;
        bool replaced = _appliedMarker != null && !ReferenceEquals(_appliedMarker, library.sentries);
        if (pending.Count == 0 && !replaced)
        {
            // A stage picked from the built-in content after the reload (the title's START, --battle) is played
            // in its edited version all the same.
            if (_appliedMarker != null) RepointChosenStage(library);
            return;
        }

        var bundles = _build.BundleList.Select(b => Bundle.FromBytes(b.Name, b.Bytes)).OfType<Bundle>().ToList();
        var source = new BundleAssets(bundles);
        library.LoadFrom(source);
        // A library that has not started yet would load the built-in content over the edits when it does.
        library.builtInContent = source;
        // Pictures and other assets are asked of the bundle controller's source directly.
        if (GameServices.ContentBundles is AssetBundleController controller) controller.Source = source;
        if (RuntimeData.instance is { } data) RunToEnd(data.LoadStageFiles());
        // The trackers of the regular and event missions are rebuilt from the files, as after a content update.
        if ((replaced || pending.Any(b => b is ResourceLibrary.RegularMissionBundle or ResourceLibrary.EventMissionBundle))
            && Progression.Missions.MissionController.instance is { } missions)
            RunToEnd(missions.LoadMissions());
        RepointChosenStage(library);
        _held = _build.BundleList.ToDictionary(b => b.Name, b => b.Hash, StringComparer.Ordinal);
        _appliedMarker = library.sentries;

        var files = _changedFiles.Count > 0 ? $" ({string.Join(", ", _changedFiles)})" : "";
        Log.Info(pending.Count > 0
            ? $"[ContentWatch] Reloaded {string.Join(", ", pending)}{files} at the change to {sceneName}."
            : $"[ContentWatch] Reloaded the edited content again at the change to {sceneName}: a content update had replaced it.");
        _changedFiles.Clear();
    }

    private static void RepointChosenStage(ResourceLibrary library)
    {
        var stages = new Dictionary<string, Stage>(StringComparer.Ordinal);
        var data = RuntimeData.instance;
        // The runtime data's own chapters first (the menus hand out those), then the library's files for a
        // runtime data that has not read them yet.
        IEnumerable<Chapter?> chapters = (data?.stories ?? []).Concat(data?.events ?? []).Append(data?.infinity)
            .Concat(JsonRecords.TryFromJson<ChapterList>(library.storyStageFile, ResourceLibrary.StoryAsset)?.chapterList ?? [])
            .Append(JsonRecords.TryFromJson<Chapter>(library.infinityChapterFile, ResourceLibrary.InfinityAsset));
        foreach (var chapter in chapters)
            foreach (var stage in chapter?.stages ?? [])
                if (stage != null) stages.TryAdd(stage.id, stage);

        if (GameServices.BattleContent is LibraryBattleContent { stage: { } chosen } content && stages.TryGetValue(chosen.id, out var edited))
            content.stage = edited;
        if (data?.stage is { } picked && stages.TryGetValue(picked.id, out var editedPick))
            data.stage = editedPick;
    }

    private static void RunToEnd(IEnumerator routine)
    {
        // The stage-file routine reads at once and then waits a frame; nothing after the wait matters here.
        for (int i = 0; i < 16 && routine.MoveNext(); i++) { }
    }
}
