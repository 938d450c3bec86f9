/*
 * Checks how RuntimeData derives balances, game time, library contents and chapter state from
 * stored values, server records and stage files. Totals and stage flags are read from stored
 * preferences, so a test writes those first and then reads the result through RuntimeData.
 * Assigning loginResponse or infoResponse does the copying at once, so the library, the
 * localization service and any held chapters must be in place before the assignment. Time passes
 * through Step, which advances the engine by frames, sixty to the second.
 */
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Tests.Data;

public class RuntimeDataTests : DataTest
{
    /// <summary>
    /// Login answer with a fixed time. The language and lists stay null unless a test sets them, so
    /// the clock tests also show that a login without any lists is accepted.
    /// </summary>
    private sealed class LoginRecord(long time) : ILoginRecord
    {
        public long WorldUnixTime => time;
        public string? LanguageKey { get; init; }
        public IReadOnlyList<CharacterInfo>? Characters { get; init; }
        public IReadOnlyList<ItemInfo>? Items { get; init; }
        public IReadOnlyList<MaterialInfo>? Materials { get; init; }
    }

    /// <summary>
    /// Carries the stage record and machine list into infoResponse. Announcements are dropped
    /// because no test here looks at them.
    /// </summary>
    private sealed class InfoRecord(StageResponse? stages) : IInfoRecord
    {
        public StageResponse? Stages => stages;
        public System.Collections.IList? Gachapons { get; init; }
        public void StoreAnnouncements(object? list) { }
    }

    /// <summary>
    /// Without stage ids this gives an empty stage list, not null; the test for a chapter without
    /// stages builds its chapter directly to get the null case.
    /// </summary>
    private static Chapter ChapterOf(string id, params string[] stageIds) =>
        new() { id = id, stages = stageIds.Select(s => new Stage { id = s }).ToList() };

    /// <summary>
    /// The announced balance is the earned total minus the spent total after the change: 500 - 120
    /// - 50 = 330 when spending grows, 500 + 50 - 120 = 430 when earning grows. Adding 0 still
    /// announces, and spending 150 of 100 gives -50, so the balance is not clamped at zero.
    /// </summary>
    public static TheoryData<string, int, int, int, int[]> GoldCases => new()
    {
        // which total grows, SCORE, USED_SCORE, added, balances announced
        { "usedGold", 500, 120, 50, new[] { 330 } },
        { "gold", 500, 120, 50, new[] { 430 } },
        { "gold", 0, 0, 0, new[] { 0 } },
        { "usedGold", 100, 0, 150, new[] { -50 } },
    };

    [Theory]
    [MemberData(nameof(GoldCases))]
    public void Money_is_earned_minus_spent_and_every_change_announces_the_balance(string total, int score, int used, int added, int[] announced)
    {
        Prefs.SetInt(Constant.PrefKeys.Score, score);
        Prefs.SetInt(Constant.PrefKeys.UsedScore, used);
        var seen = new List<int>();
        RuntimeData.onGoldChanged += seen.Add;
        // Taken after the setup, so the comparison at the end covers just the change of the total,
        // which must not write the store out.
        int saves = Store.SaveCount;

        Assert.Equal(score - used, RuntimeData.currentGold);
        // The compound assignment reads the stored total and writes back the sum, so the setter
        // runs once and one announcement is expected.
        if (total == "gold") RuntimeData.gold += added;
        else RuntimeData.usedGold += added;

        Assert.Equal(announced, seen);
        Assert.Equal(announced[^1], RuntimeData.currentGold);
        Assert.Equal(saves, Store.SaveCount);
    }

    [Fact]
    public void Diamonds_work_the_same_and_writing_the_balance_only_announces_it()
    {
        Prefs.SetInt(Constant.PrefKeys.Diamond, 80);
        Prefs.SetInt(Constant.PrefKeys.UsedDiamond, 30);
        var seen = new List<int>();
        RuntimeData.onDiamondChanged += seen.Add;

        RuntimeData.usedDiamond += 20;
        RuntimeData.diamond += 5;
        // The assigned number is ignored: the earned and spent totals stay as they are, and
        // listeners get the derived balance of 35 again instead of 999.
        RuntimeData.currentDiamond = 999;

        // From 80 earned and 30 spent, spending 20 leaves 80 - 50 = 30, and earning 5 makes it 85
        // - 50 = 35.
        Assert.Equal([30, 35, 35], seen);
        Assert.Equal(85, RuntimeData.diamond);
        Assert.Equal(50, RuntimeData.usedDiamond);
    }

    [Fact]
    public void Money_and_diamond_rewards_add_to_the_earned_totals()
    {
        CreateRuntimeData();

        new RewardPackage { type = RewardTypes.MONEY, amount = 120 }.Redeem();
        new RewardPackage { type = RewardTypes.DIAMOND, amount = 7 }.Redeem();

        Assert.Equal(120, RuntimeData.gold);
        Assert.Equal(7, RuntimeData.diamond);
        // A reward must raise the earned total; lowering the spent total would give the same
        // balance, and this line tells the two apart.
        Assert.Equal(0, RuntimeData.usedGold);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(59, 0)]
    [InlineData(90, 1)]
    [InlineData(125, 2)]
    [InlineData(6010, 100)]
    public void Game_clock_is_login_time_plus_whole_real_seconds(int framesAfterLogin, long secondsAhead)
    {
        var data = CreateRuntimeData();
        const long login = 1_800_000_000;
        // Half a second passes before the login and must not count. If it did, the case of 59
        // frames would reach 89 frames and read 1 instead of 0.
        Step(30);
        data.loginResponse = new LoginRecord(login);

        // Whole seconds are cut, not rounded: 90 frames are 1.5 seconds and add 1, and 6010 frames
        // are about 100.17 seconds and add 100.
        Step(framesAfterLogin);

        Assert.Equal(login + secondsAhead, data.currentTime);
        Assert.Equal(data.currentTime, RuntimeData.GameClock);
    }

    [Fact]
    public void Game_clock_runs_in_real_time_while_paused()
    {
        var data = CreateRuntimeData();
        data.loginResponse = new LoginRecord(1000);
        // A scale of 0 stops scaled time, so the 125 frames, a little over 2 seconds, can reach
        // the clock through unscaled time alone.
        Engine.Time.Scale = 0;

        Step(125);

        Assert.Equal(1002, data.currentTime);
    }

    [Fact]
    public void Before_the_login_the_clock_counts_seconds_since_start()
    {
        var data = CreateRuntimeData();
        // With no login the base is zero, and 184 frames are about 3.07 seconds, cut to 3.
        Step(184);

        Assert.Equal(3, data.currentTime);
    }

    [Fact]
    public void Login_copies_the_owned_characters_items_and_materials()
    {
        var library = CreateLibrary();
        library.players = new PlayerCollection { players = [new PlayerData { id = 1 }, new PlayerData { id = 2 }] };
        library.items = new ItemCollection { items = [new ItemData { id = 5 }] };
        library.materials = new UpgradeMaterialCollection { materials = [new UpgradeMaterial { id = 3 }] };
        var locale = new LocaleService();
        GameServices.Set<ILocalization>(locale);
        var data = CreateRuntimeData();

        // Entries are matched to the library by id. Character 9 has no library entry and is passed
        // over without an error, while player 1 is missing from the login and stays locked. The
        // item's time arrives as text and is parsed to a long.
        data.loginResponse = new LoginRecord(1000)
        {
            LanguageKey = "KR",
            Characters = [new CharacterInfo { id = 2, level = 4 }, new CharacterInfo { id = 9, level = 1 }],
            Items = [new ItemInfo { id = 5, power = 2, level = 3, fullPowerTime = "1800000600", isRecharging = true, amount = 4 }],
            Materials = [new MaterialInfo { id = 3, amount = 11 }],
        };

        var character = library.players.Get(2)!;
        var item = library.items.Get(5)!;
        Assert.Equal((true, 4), (character.unlocked, character.level));
        Assert.False(library.players.Get(1)!.unlocked);
        Assert.Equal((true, 2, 3, 1800000600L, true, 4), (item.unlocked, item.power, item.level, item.fullPowerTime, item.isRecharging, item.amount));
        Assert.Equal(11, library.materials.Get(3)!.amount);
        Assert.Equal("KR", locale.language);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void A_login_item_time_that_is_not_a_number_reads_as_zero_with_an_error()
    {
        var library = CreateLibrary();
        // Starts at 77 so that a zero afterwards proves the field was overwritten and not merely
        // left alone.
        library.items = new ItemCollection { items = [new ItemData { id = 5, fullPowerTime = 77 }] };
        var data = CreateRuntimeData();

        data.loginResponse = new LoginRecord(0) { Items = [new ItemInfo { id = 5, fullPowerTime = "soon" }] };

        Assert.Equal(0, library.items.Get(5)!.fullPowerTime);
        Assert.Contains(Logs.Errors, e => e.Contains("\"soon\""));
    }

    /// <summary>
    /// A null list and an empty list both count as having no events and leave the held chapters in
    /// place.
    /// </summary>
    public static TheoryData<string, bool> EventCases => new()
    {
        // events of the new stage record, replaced
        { "missing", false },
        { "empty", false },
        { "one", true },
    };

    [Theory]
    [MemberData(nameof(EventCases))]
    public void Only_a_stage_record_with_events_replaces_the_held_ones(string events, bool replaced)
    {
        var data = CreateRuntimeData();
        var held = new List<Chapter> { ChapterOf("old", "o-1") };
        data.events = held;
        var incoming = events switch
        {
            "missing" => null,
            "empty" => new List<Chapter>(),
            _ => new List<Chapter> { ChapterOf("new", "n-1") },
        };
        // Must be stored before infoResponse is assigned, because the flags of the new chapters
        // are worked out during that assignment.
        StoredValues.SetBool(Constant.PrefKeys.Of(Constant.PrefKeys.StageEntered, "n-1"), true);
        var machines = new List<string> { "machine" };

        data.infoResponse = new InfoRecord(new StageResponse { events = incoming }) { Gachapons = machines };

        // Compares references: the incoming list itself is taken over, not a copy. The machine
        // list is taken in each case, whatever happens to the events.
        Assert.Same(replaced ? incoming : held, data.events);
        Assert.Same(machines, data.gachapons);
        Assert.NotNull(data.stageResponse);
        if (replaced) Assert.True(data.events![0].anyEntered);
    }

    /// <summary>
    /// One entered stage is enough for anyEntered, whereas allCleared needs both: with a and b
    /// entered but just a cleared it remains false.
    /// </summary>
    public static TheoryData<string[], string[], bool, bool> FlagCases => new()
    {
        // entered stages, cleared stages, anyEntered, allCleared (chapter of a, b)
        { new string[0], new string[0], false, false },
        { new[] { "a" }, new string[0], true, false },
        { new[] { "a", "b" }, new[] { "a" }, true, false },
        { new[] { "a", "b" }, new[] { "a", "b" }, true, true },
    };

    [Theory]
    [MemberData(nameof(FlagCases))]
    public void Chapter_flags_follow_the_stored_entered_and_cleared_stages(string[] entered, string[] cleared, bool any, bool all)
    {
        var chapter = ChapterOf("c", "a", "b");
        foreach (var s in entered) StoredValues.SetBool(Constant.PrefKeys.Of(Constant.PrefKeys.StageEntered, s), true);
        foreach (var s in cleared) StoredValues.SetBool(Constant.PrefKeys.Of(Constant.PrefKeys.StageCleared, s), true);

        // Writes the flags into the chapter and its stages from the stored values, so these have
        // to be set beforehand.
        RuntimeData.UpdateChapter(chapter);

        Assert.Equal((any, all), (chapter.anyEntered, chapter.allCleared));
        Assert.Equal(entered.Contains("a"), chapter.stages![0].isEntered);
        Assert.Equal(cleared.Contains("b"), chapter.stages[1].isCleared);
    }

    [Fact]
    public void A_chapter_without_stages_is_all_cleared_and_not_entered()
    {
        var chapter = new Chapter { id = "none" };

        RuntimeData.UpdateChapter(chapter);

        // With no stages there is nothing uncleared, so allCleared is true, and nothing entered,
        // so anyEntered is false. The null stage list must not throw.
        Assert.Equal((false, true), (chapter.anyEntered, chapter.allCleared));
    }

    [Fact]
    public void Stage_files_become_the_story_and_endless_chapters_with_their_flags()
    {
        var library = CreateLibrary();
        var data = CreateRuntimeData();
        // The file claims s1 is cleared, but nothing is stored for it. The stored value wins,
        // which is why isCleared is expected to be false below.
        library.storyStageFile = """{"chapterList":[{"id":"c1","stages":[{"id":"s1","isCleared":true},{"id":"s2"}]}]}""";
        library.infinityChapterFile = """{"id":"inf","stages":[{"id":"i1"}]}""";
        StoredValues.SetBool(Constant.PrefKeys.Of(Constant.PrefKeys.StageEntered, "s2"), true);

        RunToEnd(data.LoadStageFiles());

        var story = Assert.Single(data.stories!);
        Assert.Equal(["s1", "s2"], story.stages!.Select(s => s.id));
        Assert.False(story.stages![0].isCleared);
        Assert.True(story.anyEntered);
        Assert.Equal("inf", data.infinity!.id);
        Assert.False(data.infinity.allCleared);
    }

    [Fact]
    public void A_broken_story_file_keeps_the_chapters_held_before()
    {
        var library = CreateLibrary();
        var data = CreateRuntimeData();
        var held = new List<Chapter> { ChapterOf("c", "a") };
        data.stories = held;
        // The text breaks off in the middle of an object, so parsing fails; the list held before
        // must survive and the error must name Stories.
        library.storyStageFile = """{"chapterList":[{"id":""";
        library.infinityChapterFile = """{"id":"inf"}""";

        RunToEnd(data.LoadStageFiles());

        Assert.Same(held, data.stories);
        Assert.Contains(Logs.Errors, e => e.Contains("Stories"));
    }

    [Fact]
    public void Loading_a_scene_now_or_in_the_background()
    {
        var data = CreateRuntimeData();
        Engine.Scenes.Register("MenuScene", _ => { });
        Engine.Scenes.Register("MainScene", _ => { });
        bool done = false;

        data.LoadScene("MenuScene");
        Assert.Equal("MenuScene", Engine.Scenes.ActiveName);
        // With a callback the change is deferred: MenuScene is still active right after the call,
        // and the next frame switches. The callback records whether MainScene was already active
        // when it ran.
        data.LoadScene("MainScene", () => done = Engine.Scenes.ActiveName == "MainScene");
        Assert.Equal("MenuScene", Engine.Scenes.ActiveName);
        Step();

        Assert.True(done);
        // The same object must still be the instance after both scene changes.
        Assert.Same(data, RuntimeData.instance);
    }

    [Fact]
    public void The_instance_is_found_by_its_object_name()
    {
        var data = CreateRuntimeData();

        Assert.Same(data, RuntimeData.instance);
        Assert.Equal("RuntimeData", RuntimeData.InstanceName);
    }
}
