using System.Text.Json;
using Vantor.Game.Data;
using Vantor.Game.Tests.Data;

namespace Vantor.Game.Tests.Content;

/// <summary>The shape of the shipped story and endless chapters: what a designer can break by editing a stage file
/// that still parses.</summary>
public class StoryContentTests : DataTest
{
    private (ResourceLibrary library, RuntimeData data) Load()
    {
        var library = CreateLibrary(builtIn: BuiltInAssets.Instance);
        var data = CreateRuntimeData();
        Assert.Empty(Logs.Errors);
        return (library, data);
    }

    private static string Repo(params string[] parts) =>
        Path.Combine([AppContext.BaseDirectory, "..", "..", "..", "..", "..", .. parts]);

    /// <summary>The event chapters the shipped server hands out with its information record.</summary>
    private static List<Chapter> EventChapters()
    {
        using var info = JsonDocument.Parse(File.ReadAllText(Repo("server-data", "info.json")));
        var events = info.RootElement.GetProperty("stages").GetProperty("events").GetRawText();
        return JsonRecords.FromJson<List<Chapter>>(events, "info.json");
    }

    private static IEnumerable<Stage> AllStages(RuntimeData data) =>
        data.stories!.Append(data.infinity!).Concat(EventChapters()).SelectMany(c => c.stages ?? []);

    [Fact]
    public void Every_stage_names_maps_and_sentries_the_content_has()
    {
        // The server's event stages are checked against the content only here: the game takes them as they come.
        var (library, data) = Load();
        var problems = new List<string>();
        foreach (var stage in AllStages(data))
        {
            if (library.maps!.Get(stage.mapId) == null) problems.Add($"stage {stage.id}: map {stage.mapId}");
            foreach (var set in stage.waves!.SelectMany(w => w.enemies ?? []))
                if (library.sentries!.Get(set.sentryId) == null) problems.Add($"stage {stage.id}: sentry {set.sentryId}");
        }

        Assert.Empty(problems);
    }

    // An announcement's banner is optional (empty: none); every language's list names its own.
    private static IEnumerable<string> AnnouncementBanners() =>
        Directory.GetFiles(Repo("server-data", "announcement"), "*.json").SelectMany(file =>
        {
            using var list = JsonDocument.Parse(File.ReadAllText(file));
            return list.RootElement.GetProperty("announcementList").EnumerateArray()
                .Select(a => a.TryGetProperty("banner", out var b) ? b.GetString() ?? "" : "")
                .Where(b => b.Length > 0).ToList();
        });

    [Fact]
    public void Every_picture_the_server_names_is_in_the_content()
    {
        using var info = JsonDocument.Parse(File.ReadAllText(Repo("server-data", "info.json")));
        var named = info.RootElement.GetProperty("banners").EnumerateArray().Select(b => Path.Combine("home", "banner", b.GetProperty("bannerName").GetString()!))
            .Concat(info.RootElement.GetProperty("gachapons").EnumerateArray().Select(g => Path.Combine("gachapon", "banner", g.GetProperty("icon").GetString()!)))
            .Concat(AnnouncementBanners().Select(b => Path.Combine("home", "banner", b)));

        Assert.All(named, n => Assert.True(File.Exists(Repo("content", n + ".png")), $"content/{n}.png is missing"));
    }

    [Fact]
    public void One_event_runs_now_and_one_is_coming()
    {
        // Today by the world clock of the shipped records: their event chapters end at `openTime`, and their stages
        // carry the start.
        var today = new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        var events = EventChapters();
        long Start(Chapter c) => c.stages!.Min(s => s.openTime);

        Assert.Contains(events, c => Start(c) <= today && today < c.openTime);
        Assert.Contains(events, c => Start(c) > today && c.openTime > Start(c));
    }

    // An override value is only read when a sentry or the character asks for its key, in the middle of a battle:
    // a fraction on a whole-number value or a misspelt key would otherwise pass every load check. The key lists
    // are the values each side reads through its overrides, with their number types.
    private static readonly Dictionary<string, bool> s_sentryKeys = new()
    {
        ["maxHp"] = true, ["atk"] = true, ["defense"] = true, ["interval"] = false, ["speed"] = false,
    };
    private static readonly Dictionary<string, bool> s_characterKeys = new()
    {
        ["maxHp"] = true, ["defense"] = true, ["slot"] = true, ["damage"] = true,
        ["speed"] = false, ["agility"] = false, ["duration"] = false, ["length"] = false, ["offset"] = false,
    };

    [Fact]
    public void Every_override_names_a_value_and_computes_for_its_number_type()
    {
        var (_, data) = Load();
        var problems = new List<string>();
        void Check(string where, UpgradeInfo info, Dictionary<string, bool> keys)
        {
            if (!keys.TryGetValue(info.key, out bool whole)) { problems.Add($"{where}: no value is called \"{info.key}\""); return; }
            try
            {
                if (whole) UpgradeInfo.Calculate([info], info.key, 10);
                else UpgradeInfo.Calculate([info], info.key, 10f);
            }
            catch (UpgradeValueException e) { problems.Add($"{where}: {e.Message}"); }
        }
        foreach (var stage in AllStages(data))
        {
            foreach (var info in stage.overrideInfos ?? []) Check($"stage {stage.id}", info, s_characterKeys);
            for (int w = 0; w < stage.waves!.Count; w++)
                foreach (var set in stage.waves[w].enemies ?? [])
                    foreach (var info in set.overrideInfos ?? []) Check($"stage {stage.id} wave {w} sentry {set.sentryId}", info, s_sentryKeys);
        }

        Assert.Empty(problems);
    }

    [Fact]
    public void Three_story_chapters_of_six_stages_follow_each_other()
    {
        var (_, data) = Load();
        var chapters = data.stories!;

        Assert.True(chapters.Count >= 3, $"{chapters.Count} story chapters");
        Assert.Equal(["1-1", "1-2", "1-3", "1-4", "1-5", "1-6"], chapters[0].stages!.Take(6).Select(s => s.id));
        string? previous = null;
        foreach (var chapter in chapters)
        {
            Assert.True(chapter.stages!.Count >= 6, $"{chapter.id}: {chapter.stages.Count} stages");
            // Each chapter opens with the last stage of the one before, each stage with the stage before it.
            if (previous != null) Assert.Contains(chapter.prerequisites!, p => p.value == previous);
            foreach (var stage in chapter.stages)
            {
                Assert.NotEmpty(stage.waves!);
                Assert.NotEmpty(stage.submissions!);
                Assert.NotEmpty(stage.clearRewards!);
                Assert.NotEmpty(stage.firstClearRewards!);
                if (previous != null) Assert.Contains(stage.prerequisites!, p => p.type == PrerequisiteTypes.ClearStage && p.value == previous);
                previous = stage.id;
            }
        }
    }

    [Fact]
    public void The_first_chapter_brings_every_kind_in_one_or_two_at_a_time()
    {
        var (library, data) = Load();
        var seen = new HashSet<string>();

        foreach (var stage in data.stories![0].stages!)
        {
            var kinds = stage.waves!.SelectMany(w => w.enemies ?? []).Select(e => library.sentries!.Get(e.sentryId)!.kind).ToHashSet();
            var fresh = kinds.Except(seen).ToList();
            Assert.True(fresh.Count <= 2, $"stage {stage.id} brings in {string.Join(", ", fresh)}");
            seen.UnionWith(kinds);
        }
        Assert.Equal(SentryKinds.All.Order(), seen.Order());
    }

    [Fact]
    public void Each_chapter_ends_with_its_toughest_sentry_among_several_kinds()
    {
        var (library, data) = Load();
        int Toughest(Stage stage) => stage.waves!.SelectMany(w => w.enemies ?? [])
            .Max(e => UpgradeInfo.Calculate(e.overrideInfos, "maxHp", library.sentries!.Get(e.sentryId)!._maxHp));

        foreach (var chapter in data.stories!)
        {
            var last = chapter.stages![^1];
            var kinds = last.waves!.SelectMany(w => w.enemies ?? []).Select(e => library.sentries!.Get(e.sentryId)!.kind).Distinct();
            Assert.True(kinds.Count() >= 3, $"{last.id} mixes {kinds.Count()} kinds");
            foreach (var other in chapter.stages.SkipLast(1))
                Assert.True(Toughest(last) > Toughest(other), $"{other.id} holds a sentry as tough as the boss of {last.id}");
            // A spawn tick picks any set of its wave: the boss is only sure to come when the wave spawns every
            // counted set to the end.
            var bossWave = last.waves!.Single(w => w.enemies!.Any(e => UpgradeInfo.Calculate(e.overrideInfos, "maxHp", library.sentries!.Get(e.sentryId)!._maxHp) == Toughest(last)));
            Assert.All(bossWave.enemies!, e => Assert.True(e.amount > 0, $"{last.id}: sentry {e.sentryId} of the boss wave is not counted"));
            Assert.Equal(bossWave.enemies!.Sum(e => e.amount), bossWave.amount);
        }
    }

    // A flame or laser sentry is hurt only by other sentries' shots: the last one left in a wave that must be cleared
    // could never be destroyed, and the stage would go on for ever. They belong in timed waves (cleared when their
    // time is up) or in stages won on time.
    [Fact]
    public void No_wave_that_must_be_cleared_holds_a_sentry_only_others_can_hurt()
    {
        var (library, data) = Load();
        string[] immune = [SentryKinds.Pyro, SentryKinds.Laser];
        var problems = new List<string>();
        foreach (var stage in data.stories!.SelectMany(c => c.stages!))
        {
            if (stage.winOnTimesup) continue;
            for (int w = 0; w < stage.waves!.Count; w++)
            {
                var wave = stage.waves[w];
                if (wave.duration >= 0 && wave.stopSpawnOnTimesup) continue;
                foreach (var set in wave.enemies ?? [])
                    if (immune.Contains(library.sentries!.Get(set.sentryId)!.kind)) problems.Add($"{stage.id} wave {w}: sentry {set.sentryId}");
            }
        }
        Assert.Empty(problems);
    }

    // A kill mission asks for no more sentries than one battle of its stage brings.
    [Fact]
    public void Every_kill_mission_can_be_done_in_one_battle()
    {
        var (_, data) = Load();
        foreach (var stage in data.stories!.SelectMany(c => c.stages!))
        {
            // A wave without a count spawns until its time is up: any number.
            int brought = stage.waves!.Any(w => w.amount < 0) ? int.MaxValue : stage.waves!.Sum(w => w.amount);
            foreach (var mission in stage.submissions ?? [])
            {
                if (mission?.typeID != MissionTypes.StageKillCount) continue;
                int count = int.Parse(mission.GetKey("count", "0"), System.Globalization.CultureInfo.InvariantCulture);
                Assert.True(count <= brought, $"{mission.id} asks for {count} sentries; {stage.id} brings {brought}");
            }
        }
    }

    [Fact]
    public void The_endless_stage_adds_a_stream_of_tougher_sentries_at_each_step()
    {
        var (library, data) = Load();
        var endless = data.infinity!.stages![0];
        double MeanHp(Wave w) => w.enemies!.Average(e => UpgradeInfo.Calculate(e.overrideInfos, "maxHp", library.sentries!.Get(e.sentryId)!._maxHp));

        Assert.Contains(data.infinity.stages, s => s.id == "inf-arsenal");
        Assert.Contains(data.infinity.stages, s => s.id == "inf-stress");
        Assert.True(endless.waves!.Count >= 3);
        // A timed wave that never runs dry keeps spawning after the next starts: the pressure adds up.
        Assert.All(endless.waves.SkipLast(1), w => Assert.True(w.amount < 0 && w.duration > 0 && !w.stopSpawnOnTimesup));
        Assert.True(endless.waves[^1].duration < 0, "the last step must run until the end");
        for (int i = 1; i < endless.waves.Count; i++)
            Assert.True(MeanHp(endless.waves[i]) > MeanHp(endless.waves[i - 1]), $"step {i} is not tougher than step {i - 1}");
    }
}
