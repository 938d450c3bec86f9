/*
 * Drives ContentWatch over a private copy of the content folder. The constructor copies the files,
 * starts a library and runtime data on the built-in content, and only then opens the watch. A test
 * edits a file through Write, calls Scan or Poll to have the change found and listed as a pending
 * bundle, and calls Apply with a scene name to put it into play. The checks then read the library,
 * the runtime data and the log. Dispose shuts the engine down and deletes the copy.
 */
using Vantor.Content;
using Vantor.Game.Data;
using Vantor.Game.Scenes;

namespace Vantor.Game.Tests.Data;

/// <summary>Live editing on a copy of the shipped content folder: an edit is rebuilt at once and played from the
/// next scene change on; a file that does not parse is reported and changes nothing.</summary>
public class ContentWatchTests : DataTest
{
    /// <summary>
    /// The random name gives each test a folder of its own, so edits do not meet and Dispose can
    /// delete the whole tree.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vantor-watch-" + Guid.NewGuid().ToString("N"));
    private readonly ResourceLibrary _library;
    private readonly RuntimeData _data;
    private readonly ContentWatch _watch;
    private int _edits;

    /// <summary>
    /// Climbs five folders from the test output: three out of a bin/configuration/framework path to
    /// the project, two more to the root that holds content.
    /// </summary>
    private static string Repo(params string[] parts) =>
        Path.Combine([AppContext.BaseDirectory, "..", "..", "..", "..", "..", .. parts]);

    public ContentWatchTests()
    {
        foreach (var file in Directory.EnumerateFiles(Repo("content"), "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_root, Path.GetRelativePath(Repo("content"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        _library = CreateLibrary(BuiltInAssets.Instance);
        _data = CreateRuntimeData();
        // The watch is made before any edit, so a later Scan has only the test's own changes to
        // find.
        _watch = new ContentWatch(_root, GameContent.Embedded.Build);
    }

    private const string StoryFile = "stage/story/Stories.json";

    /// <summary>Rewrites a file with a time stamp of its own, as a save in an editor does.</summary>
    private void Write(string rel, string text)
    {
        var path = Path.Combine(_root, rel);
        File.WriteAllText(path, text);
        // The first edit is stamped 00:01, the second 00:02, so two writes in quick succession
        // still differ in time.
        File.SetLastWriteTimeUtc(path, new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(++_edits));
    }

    private string Read(string rel) => File.ReadAllText(Path.Combine(_root, rel));

    /// <summary>
    /// Looks the stage up anew at each call, so a list replaced by Apply is seen. Single throws
    /// when the id is missing or occurs twice.
    /// </summary>
    private Stage Stage(string id) => _data.stories!.SelectMany(c => c.stages!).Single(s => s.id == id);

    [Fact]
    public void An_unchanged_folder_has_nothing_to_reload()
    {
        _watch.Scan();
        _watch.Apply("MainScene");

        Assert.Empty(_watch.PendingBundles);
        Assert.DoesNotContain(Logs.Texts, l => l.Contains("Reloaded"));
    }

    [Fact]
    public void An_edited_stage_is_played_as_edited_from_the_next_scene_change()
    {
        var before = Stage("1-2");
        // The old stage object is also held by the runtime data and the battle content; both must
        // show the new maximum after Apply, not just the list.
        _data.stage = before;
        var battle = new LibraryBattleContent { stage = before };
        GameServices.BattleContent = battle;

        Write(StoryFile, Read(StoryFile).Replace("\"maximum\": 5,", "\"maximum\": 17,"));
        _watch.Scan();

        Assert.Equal(["stage/s"], _watch.PendingBundles);
        Assert.Equal(5, Stage("1-2").maximum); // not before the scene change

        _watch.Apply("MainScene");

        Assert.Equal(17, Stage("1-2").maximum);
        Assert.Equal(17, _data.stage!.maximum);
        Assert.Equal(17, battle.stage!.maximum);
        // What is asked of the bundle controller directly (pictures) comes from the edits too.
        Assert.Contains("\"maximum\": 17,", Bundles.Source.LoadText(ResourceLibrary.StoryBundle, ResourceLibrary.StoryAsset));
        Assert.Single(Logs.Texts, l => l.Contains("[ContentWatch] Reloaded stage/s (stage/story/Stories.json) at the change to MainScene."));
        Assert.Empty(Logs.Errors);
        Assert.Empty(_watch.PendingBundles);
    }

    [Fact]
    public void An_edited_collection_reaches_the_library()
    {
        const string file = "unit/sentry/sentrycollection.json";
        Write(file, Read(file).Replace("\"_maxHp\": 30,", "\"_maxHp\": 31,"));
        _watch.Scan();
        _watch.Apply("MenuScene");

        Assert.Equal(31, _library.sentries!.Get(1)!._maxHp);
        Assert.Contains(Logs.Texts, l => l.Contains("Reloaded unit/sentry/collection (unit/sentry/sentrycollection.json)"));
    }

    [Fact]
    public void An_edited_mission_file_rebuilds_the_mission_list()
    {
        // The controller exists and has run a frame before the edit, so the checks show a list
        // already built being built again.
        var missions = Vantor.Game.Progression.Missions.MissionController.Ensure();
        Step();
        const string file = "mission/regular/RegularMissions.json";
        Write(file, Read(file).Replace("\"id\": \"login_3\"", "\"id\": \"login_3_edited\""));

        _watch.Scan();
        _watch.Apply("MenuScene");

        Assert.Contains(missions.regularMissions, m => m.id == "login_3_edited");
        Assert.DoesNotContain(missions.regularMissions, m => m.id == "login_3");
    }

    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        // file, its broken text, what the error must say
        { StoryFile, """{ "chapterList": [ { "id": "chapter_1", """, "stage/story/Stories.json does not parse" },
        { "translation/Dictionary.csv", "key,EN,JP\nlbl_a,\"A, open,B", "Dictionary.csv: line 2: a quoted text is not closed" },
        { "bundles.json", """{ "bundles": [ { "name": "config", "folder": "config" }, { "name": "config", "folder": "map" } ] }""", "bundle 'config' is listed twice" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_file_that_does_not_parse_is_reported_and_the_game_keeps_what_it_has(string file, string text, string message)
    {
        var story = _library.storyStageFile;
        var dictionary = _library.dictionary;
        Write(file, text);

        _watch.Scan();
        _watch.Apply("MainScene");

        Assert.Contains(Logs.Errors, e => e.Contains("[ContentWatch]") && e.Contains(message));
        // The same objects, not merely equal ones, show that nothing was loaded again.
        Assert.Same(story, _library.storyStageFile);
        Assert.Same(dictionary, _library.dictionary);
        Assert.DoesNotContain(Logs.Texts, l => l.Contains("Reloaded"));
    }

    [Fact]
    public void A_file_mended_after_a_broken_save_is_taken_up()
    {
        var good = Read(StoryFile);
        // The broken text is scanned first and the mended one before any scene change, so the
        // failed scan must not keep the later one from counting.
        Write(StoryFile, "{ broken");
        _watch.Scan();
        Write(StoryFile, good.Replace("\"maximum\": 4,", "\"maximum\": 9,"));
        _watch.Scan();
        _watch.Apply("MainScene");

        Assert.Equal(9, Stage("1-1").maximum);
    }

    [Fact]
    public void Edits_come_back_after_a_content_update_replaced_them()
    {
        Write(StoryFile, Read(StoryFile).Replace("\"maximum\": 4,", "\"maximum\": 9,"));
        _watch.Scan();
        _watch.Apply("MenuScene");

        // A content update loads the bundles it downloaded (here: the built-in ones) over the edits.
        _library.LoadFrom(BuiltInAssets.Instance);
        // The runtime data keeps its own stage list, so it has to load again after the library
        // before the shipped value 4 shows.
        RunToEnd(_data.LoadStageFiles());
        Assert.Equal(4, Stage("1-1").maximum);

        // No Scan comes before this: the edit found earlier is put back from what the watch
        // already holds.
        _watch.Apply("MainScene");

        Assert.Equal(9, Stage("1-1").maximum);
        Assert.Contains(Logs.Texts, l => l.Contains("a content update had replaced it"));
    }

    [Fact]
    public void The_folder_is_looked_at_only_every_poll_interval()
    {
        Write(StoryFile, Read(StoryFile).Replace("\"maximum\": 4,", "\"maximum\": 9,"));
        _watch.Poll(0f);
        Assert.Equal(["stage/s"], _watch.PendingBundles);

        // Apply empties the pending list, so the check after half an interval would fail if the
        // folder had been looked at again.
        _watch.Apply("MainScene");
        Write(StoryFile, Read(StoryFile).Replace("\"maximum\": 9,", "\"maximum\": 8,"));
        _watch.Poll(ContentWatch.PollSeconds / 2);
        Assert.Empty(_watch.PendingBundles);
        _watch.Poll(ContentWatch.PollSeconds);
        Assert.Equal(["stage/s"], _watch.PendingBundles);
    }

    [Theory]
    [InlineData(true, null)]
    [InlineData(false, "is not a content folder")]
    public void A_given_folder_must_hold_a_bundle_map(bool isContent, string? problem)
    {
        // The config subfolder exists but is no content folder by itself, so it is refused with a
        // reason and a null path.
        var dir = isContent ? _root : Path.Combine(_root, "config");

        var found = ContentWatch.Locate(dir, out var why);

        Assert.Equal(isContent ? Path.GetFullPath(_root) : null, found);
        if (problem != null) Assert.Contains(problem, why);
    }

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}
