/*
 * Checks the way from the chapter list through the stage list to the stage entry page and on into
 * the battle scene. Each test gets a fresh engine with a fixed clock, a stamina account that
 * records what is spent, and a small library with one map, one character and two items. A test
 * sets up chapters, formations or stored marks first, then shows a page, fills it and runs frames
 * before it reads the widgets. Handlers such as OnClick are often called directly, so a refusal
 * has to come from the handler and not just from a disabled button.
 */
using Vantor.Game.Data;
using Vantor.Game.Scenes.Templates;
using Vantor.Game.Tests.Core;
using Vantor.Game.Ui;
using Vantor.Game.Ui.Pages;
using Vantor.Platform;

namespace Vantor.Game.Tests.Ui;

/// <summary>The chapter list, the stage list and the stage entry page from their templates built in code.</summary>
public class StagePagesTests : UiTest
{
    /// <summary>
    /// Holds stamina in memory and raises its events inside the call, so a page listening to it has
    /// reacted by the time UseStamina or StaminaRecover returns. There is no lower bound: using 5
    /// of 3 would leave -2.
    /// </summary>
    private sealed class Account(int stamina) : IAccountController
    {
        public int stamina { get; set; } = stamina;
        public int money => 0;
        public int diamond => 0;
        public int remainingTime => 0;
        public event Action<int>? onStaminaChanged;
        public event Action<int>? onStaminaRecovering;
        /// <summary>
        /// One entry per UseStamina call, so a test can tell a single charge of 5 from two charges,
        /// and a refusal from a charge of zero.
        /// </summary>
        public readonly List<int> spent = new();
        public void UseStamina(long currentTime, int usage) { spent.Add(usage); stamina -= usage; onStaminaChanged?.Invoke(stamina); }
        public void StaminaRecover(int value) { stamina += value; onStaminaChanged?.Invoke(stamina); onStaminaRecovering?.Invoke(0); }
        public void RecoverStaminaAds() { }
        public void PlayMoneyAds() { }
    }

    /// <summary>
    /// Answers inside the call with the constant Now and leaves onFailure unused. Moving
    /// _data.loginTime in a test does not move this clock.
    /// </summary>
    private sealed class Clock : IWorldTime
    {
        public void GetWorldTime(Action<WorldTimeResponse> onSuccess, Action<string> onFailure) => onSuccess(new WorldTimeResponse { unixtime = Now });
    }

    /// <summary>
    /// Unix seconds, 09:53:20 in UTC and so 17:53 at UTC+8, which the end label test below relies
    /// on. Openings and endings are written as offsets from it.
    /// </summary>
    private const long Now = 1_766_570_000;
    private readonly RuntimeData _data;
    private readonly UIController _ui;
    private readonly Account _account = new(30);
    /// <summary>
    /// Name of the scene the game asked for, written by the loader registered in the constructor.
    /// Null means that no battle was started.
    /// </summary>
    private string? _loaded;

    /// <summary>
    /// Runs after the base constructor, which has already made the engine, the library and the
    /// dialogs. Services and content go in before the navigation is built, so pages find them when
    /// they open.
    /// </summary>
    public StagePagesTests()
    {
        _data = new Node(RuntimeData.InstanceName).AddComponent<RuntimeData>();
        // The login time and the engine time at login are set as a pair to make the game clock
        // start at Now. Tests later jump the clock by changing loginTime alone.
        _data.loginTime = Now;
        _data.loginTimeSinceStartup = Engine.Time.RealSinceStartupPrecise;
        GameServices.Set<IAccountController>(_account);
        GameServices.Set<IWorldTime>(new Clock());
        // The main scene is replaced by a recorder, so entering a stage leaves the pages in place
        // to be inspected.
        Engine.Scenes.Register(UIController.MainScene, _ => _loaded = UIController.MainScene);
        // Map 1 is the only map, which is why NewStage uses it by default and why a stage naming
        // map 9 counts as broken.
        Library.maps = new MapCollection { maps = [new MapData { id = 1 }] };
        // Two skill slots make the third slot on the entry page a locked one.
        Library.players = new PlayerCollection { players = [new PlayerData { id = 1, _skillSlots = 2, unlocked = true }] };
        // Both items are unlocked, but 7 has power and 8 has none. Putting 8 in a formation is
        // what brings up the power warning.
        Library.items = new ItemCollection { items = [new ItemData { id = 7, power = 3, maxPower = 3, unlocked = true }, new ItemData { id = 8, power = 0, maxPower = 3, unlocked = true }] };
        // An item id of -1 is an empty slot, so the default formation has one item and one free
        // slot and can enter without a warning.
        Library.formations = [new Formation { characterId = 1, itemIds = [7, -1] }];
        _ui = Navigation();
        // Navigation fills only the first container, while the entry page is opened in the third,
        // so both point at the same node.
        _ui.pageContainer3 = _ui.pageContainer1;
    }

    /// <summary>
    /// The defaults give a stage that can be entered: it costs 5 of the 30 stamina held, uses the
    /// existing map and has one wave. With waves set to false the list is empty, and as no time
    /// limit is set either, the stage counts as broken.
    /// </summary>
    private static Stage NewStage(string id, int stamina = 5, int mapId = 1, bool waves = true) => new()
    {
        id = id, name = "lbl_stage_" + id, stamina = stamina, mapId = mapId,
        waves = waves ? [new Wave([new EnemySet(1, 1)], 1, -1, false)] : [],
    };

    /// <summary>
    /// Stores the chapter as the only story, then shows the page before filling it, and waits out
    /// the opening animation. The stages are listed in the order given, less those whose
    /// prerequisites are not met.
    /// </summary>
    private StageList OpenStages(params Stage[] stages)
    {
        var chapter = new Chapter { id = "c1", name = "lbl_c1", stages = [.. stages] };
        _data.stories = [chapter];
        var page = _ui.ShowPage<StageList>(UIPageIds.STAGE_LIST, _ui.pageContainer1)!;
        page.SetChapter(chapter);
        Settle();
        return page;
    }

    // ---- chapter list ----

    public static TheoryData<long, long, string?> RemainingCases => new()
    {
        // end minus now, now, time left as shown (null: over)
        { 3 * 86400 + 5 * 3600 + 59, Now, "3d 5h left" },
        { 86400, Now, "1d 0h left" },
        { 86399, Now, "23h 59m left" },
        { 3600, Now, "1h 0m left" },
        { 3599, Now, "60 min left" },
        { 61, Now, "2 min left" },
        { 1, Now, "1 min left" },
        { 0, Now, null },
        { -5, Now, null },
    };

    /// <summary>
    /// From a day up the text has days and hours, from an hour up hours and minutes, and what is
    /// left over is dropped: 3 days, 5 hours and 59 seconds reads 3d 5h. Below an hour minutes are
    /// rounded up, so 61 seconds reads 2 min and 3599 reads 60 min. Zero or less gives null.
    /// </summary>
    [Theory]
    [MemberData(nameof(RemainingCases))]
    public void The_time_left_of_a_timed_chapter_reads_in_days_hours_or_minutes(long left, long now, string? expected)
    {
        // Real texts are needed here to see the numbers. Tests that install none expect the bare
        // key, such as lbl_event_over, as the label's text.
        TestTexts.Use(
            "key,EN\nlbl_time_left_dh,{0}d {1}h left\nlbl_time_left_hm,{0}h {1}m left\nlbl_time_left_m,{0} min left\n");
        Assert.Equal(expected, StageBadge.RemainingText(now + left, now));
    }

    /// <summary>
    /// Eight hours are added to the Unix time before it is formatted with the day ahead of the
    /// month. Zero is formatted like any other time and gives 08:00 on the first of January.
    /// </summary>
    [Theory]
    [InlineData(1_766_570_000L, "Until UTC+8 24/12 17:53")]
    [InlineData(1_767_196_800L, "Until UTC+8 01/01 00:00")]   // 31 Dec 16:00 UTC is already the new year at UTC+8
    [InlineData(0L, "Until UTC+8 01/01 08:00")]
    public void The_end_of_a_timed_chapter_is_shown_at_UTC_plus_8(long openTime, string expected) =>
        Assert.Equal(expected, StageBadge.UntilText(openTime));

    [Theory]
    [InlineData("tutorial", true)]
    [InlineData("chapter_3", true)]
    [InlineData("event_lantern", true)]
    // A chapter without a picture keeps the card's drawn look and says which chapter it is, once.
    [InlineData("chapter_99", false)]
    public void A_chapter_card_shows_the_chapters_picture(string id, bool pictured)
    {
        // Registered before the page is shown, so that a graphics service is in place when the
        // card takes its picture and the texture's validity can be checked.
        Engine.Services.Set<IGraphics>(new NullGraphics());
        var page = _ui.ShowPage<ChapterListPage>(UIPageIds.CHAPTER_LIST, _ui.pageContainer1)!;

        page.DisplayChapter([new Chapter { id = id, name = "A" }]);

        var card = Assert.Single(page.chapterItems);
        Assert.Equal(pictured, card.bannerImg!.Texture.IsValid);
        // The drawn glyph and the picture exclude each other: exactly one of them is visible on a
        // card.
        Assert.Equal(!pictured, card.bannerGlyph!.Node.ActiveSelf);
        var missing = $"[ChapterListItem] SetChapter: chapter {id} has no picture (card_{id}); its card keeps the drawn look.";
        // Counts exact matches, so a second copy of the warning would fail as well as a missing
        // one.
        Assert.Equal(pictured ? 0 : 1, Logs.Warnings.Count(w => w == missing));
    }

    /// <summary>
    /// Covers four cases in one list: no conditions, timed with its prerequisite met, prerequisite
    /// unmet, and time over. Only the unmet prerequisite removes a chapter from the list.
    /// </summary>
    [Fact]
    public void The_chapter_list_shows_chapters_whose_prerequisites_hold_with_time_bars_only_when_timed()
    {
        // The clear mark is the string True under a key that contains the stage id. It meets the
        // prerequisite of chapter b, while stage 1-2 has no mark and so keeps chapter c out.
        Prefs.SetString("STAGE_1-1_CLEARED", "True");
        var open = new Chapter { id = "a", name = "A" };
        var timed = new Chapter { id = "b", name = "B", openTime = Now + 7200, prerequisites = [new Prerequisite { type = PrerequisiteTypes.ClearStage, value = "1-1" }] };
        var hidden = new Chapter { id = "c", name = "C", prerequisites = [new Prerequisite { type = PrerequisiteTypes.ClearStage, value = "1-2" }] };
        var over = new Chapter { id = "d", name = "D", openTime = Now - 10 };
        var page = _ui.ShowPage<ChapterListPage>(UIPageIds.CHAPTER_LIST, _ui.pageContainer1)!;

        page.DisplayChapter([open, timed, hidden, over]);

        Assert.Equal(["a", "b", "d"], page.chapterItems.Select(i => i.chapter!.id));
        // The indexes count listed cards, not chapters passed in: c was skipped, so d is the third
        // card.
        var (a, b, d) = (page.chapterItems[0], page.chapterItems[1], page.chapterItems[2]);
        Assert.False(a.timeBar!.ActiveSelf);
        Assert.True(b.timeBar!.ActiveSelf);
        Assert.StartsWith("Until UTC+8 ", b.timeLbl!.Text);
        Assert.True(b.button!.Interactable);
        // A timed chapter whose time is over stays listed, closed and marked as ended.
        Assert.True(d.isOver);
        Assert.False(d.button!.Interactable);
        Assert.Equal("lbl_event_over", d.remainingLbl!.Text);
        // Called directly although the button is disabled, which shows that the handler itself
        // refuses an ended chapter.
        d.OnClick();
        Assert.DoesNotContain(_ui.openedPages, p => p.id == UIPageIds.STAGE_LIST);
        Assert.False(page.emptyNote!.ActiveSelf);

        page.DisplayChapter(null);   // no event running
        Assert.Empty(page.chapterItems);
        Assert.True(page.emptyNote.ActiveSelf);
    }

    /// <summary>
    /// Once a stage is open the label gives the time to the chapter's end, 7200 seconds giving the
    /// hours form. With no stage open yet it gives the time to an opening, 600 seconds giving the
    /// minutes form. A past end overrides both. The first value only names the row and is ignored
    /// by the test.
    /// </summary>
    public static TheoryData<string, long, long[], bool, string> WindowCases => new()
    {
        // case, chapter end (openTime), its stages' openTime, pressable, remaining-time label
        { "running", Now + 7200, [Now - 60, Now - 60], true, "lbl_time_left_hm" },
        { "over", Now - 10, [Now - 86400], false, "lbl_event_over" },
        { "coming", Now + 30 * 86400, [Now + 2 * 86400, Now + 3 * 86400], false, "lbl_opens_in_dh" },
        { "coming within the hour", Now + 30 * 86400, [Now + 600], false, "lbl_opens_in_m" },
        // One stage open already opens the chapter; the later ones wait on the stage list.
        { "partly open", Now + 30 * 86400, [Now - 1, Now + 86400], true, "lbl_time_left_dh" },
    };

    /// <summary>
    /// The time bar and the end date stay visible in all these states. What changes is the
    /// remaining-time label, the button, and the overlay, which is shown exactly when the button is
    /// disabled.
    /// </summary>
    [Theory]
    [MemberData(nameof(WindowCases))]
    public void A_timed_chapter_opens_only_within_its_window_and_says_when_it_opens_or_that_it_ended(
        string _, long end, long[] stageOpenings, bool pressable, string remaining)
    {
        var chapter = new Chapter
        {
            id = "ev", name = "EV", openTime = end,
            stages = [.. stageOpenings.Select((t, i) => { var s = NewStage("E-" + i); s.openTime = t; return s; })],
        };
        _data.events = [chapter];
        var page = _ui.ShowPage<ChapterListPage>(UIPageIds.CHAPTER_LIST, _ui.pageContainer1)!;
        page.DisplayChapter(_data.events);
        var item = Assert.Single(page.chapterItems);

        Assert.True(item.timeBar!.ActiveSelf);
        Assert.StartsWith("Until UTC+8 ", item.timeLbl!.Text);
        Assert.Equal(remaining, item.remainingLbl!.Text);
        Assert.Equal(pressable, item.button!.Interactable);
        Assert.Equal(!pressable, item.overlay!.Node.ActiveSelf);
        item.OnClick();
        Settle();
        Assert.Equal(pressable, _ui.openedPages.Any(p => p.id == UIPageIds.STAGE_LIST));
    }

    /// <summary>
    /// The card has to follow the clock by itself, because DisplayChapter is not called again after
    /// the time moves.
    /// </summary>
    [Fact]
    public void An_event_that_opens_while_its_card_is_shown_opens_within_the_second()
    {
        var stage = NewStage("E-0");
        stage.openTime = Now + 600;
        _data.events = [new Chapter { id = "ev", name = "EV", openTime = Now + 86400, stages = [stage] }];
        var page = _ui.ShowPage<ChapterListPage>(UIPageIds.CHAPTER_LIST, _ui.pageContainer1)!;
        page.DisplayChapter(_data.events);
        Settle();
        var card = Assert.Single(page.chapterItems);
        Assert.Equal(("lbl_opens_in_m", false), (card.remainingLbl!.Text, card.button!.Interactable));

        // One second past the opening at Now + 600. The event then has 85799 seconds to run, just
        // under a day, so the label changes to the hours form of the time left.
        _data.loginTime = Now + 601;
        Step();

        Assert.Equal(("lbl_time_left_hm", true), (card.remainingLbl.Text, card.button.Interactable));
        card.OnClick();
        Settle();
        Assert.Contains(_ui.openedPages, p => p.id == UIPageIds.STAGE_LIST);
    }

    /// <summary>
    /// The same check for the stage list: the end moves from 5 seconds ahead to 1 second past, and
    /// a single frame must close the card without the chapter being set again.
    /// </summary>
    [Fact]
    public void A_stage_card_closes_when_its_event_ends_while_the_list_is_shown()
    {
        var stage = NewStage("E-0");
        stage.openTime = Now - 60;
        var chapter = new Chapter { id = "ev", name = "EV", openTime = Now + 5, stages = [stage] };
        _data.events = [chapter];
        var page = _ui.ShowPage<StageList>(UIPageIds.STAGE_LIST, _ui.pageContainer1)!;
        page.SetChapter(chapter);
        Settle();
        var card = Assert.Single(page.stages);
        Assert.True(card.button!.Interactable);

        _data.loginTime = Now + 6;
        Step();

        Assert.Equal(("lbl_event_over", false), (card.timeLbl!.Text, card.button.Interactable));
    }

    /// <summary>
    /// The shortcut passes only a list type and an id, so the chapter must already be in
    /// _data.events when SetData looks it up. An ended event still lists its stages, but closed. A
    /// start exactly 3600 seconds ahead takes the hours form of the label.
    /// </summary>
    [Theory]
    [InlineData(Now - 10, Now - 86400, "lbl_event_over")]      // ended
    [InlineData(Now + 86400, Now + 3600, "lbl_opens_in_hm")]   // not started
    [InlineData(Now + 86400, Now - 60, "")]                    // running
    public void A_banner_shortcut_into_an_event_lists_its_stages_closed_outside_its_time_and_says_why(long end, long start, string note)
    {
        var stage = NewStage("E1-1");
        stage.openTime = start;
        _data.events = [new Chapter { id = "ev", name = "EV", openTime = end, stages = [stage] }];
        var page = _ui.ShowPage<StageList>(UIPageIds.STAGE_LIST, _ui.pageContainer1)!;
        page.SetData(new Dictionary<string, string> { ["type"] = "event", ["id"] = "ev" });
        Settle();

        var item = Assert.Single(page.stages);
        // An empty note means the stage is running, so the expected button state and the result of
        // the click both follow from it.
        bool open = note.Length == 0;
        Assert.Equal(open, item.button!.Interactable);
        Assert.Equal(note, item.timeLbl!.Text);
        item.OnClick();
        Settle();
        Assert.Equal(open, _ui.openedPages.Any(p => p.id == UIPageIds.STAGE_ENTER));
    }

    /// <summary>
    /// The two flags are set on the chapter itself, so no stored marks are involved. When the tag
    /// is hidden its text does not matter, and null skips that check.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, "NEW")]
    [InlineData(true, false, false, null)]
    [InlineData(true, true, true, "CLEAR")]
    public void The_badge_reads_new_before_entry_clear_after_a_full_clear_and_hides_between(bool entered, bool cleared, bool shown, string? text)
    {
        var page = _ui.ShowPage<ChapterListPage>(UIPageIds.CHAPTER_LIST, _ui.pageContainer1)!;
        page.DisplayChapter([new Chapter { id = "a", name = "A", anyEntered = entered, allCleared = cleared }]);
        var item = Assert.Single(page.chapterItems);
        Assert.Equal(shown, item.tag!.ActiveSelf);
        if (text != null) Assert.Equal(text, item.tagLbl!.Text);
    }

    /// <summary>
    /// A null list stands for data without the key, while side is a value the page does not know.
    /// Each case has its own error text, and the page begins to close within the SetData call.
    /// </summary>
    [Theory]
    [InlineData(null, "[ChapterListPage] SetData: key \"list\" cannot be found.")]
    [InlineData("side", "[ChapterListPage] SetData: key \"list\" side cannot be resolved.")]
    public void Chapter_list_data_without_a_known_list_closes_the_page(string? list, string error)
    {
        var page = _ui.ShowPage<ChapterListPage>(UIPageIds.CHAPTER_LIST, _ui.pageContainer1)!;
        page.SetData(list == null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["list"] = list });
        Assert.Contains(error, Logs.Errors);
        Assert.True(page.isClosing);
    }

    /// <summary>
    /// Each row is written as key=value pairs split by commas. The row with type=side has no id and
    /// yet reports the type, so the type is checked before the id.
    /// </summary>
    [Theory]
    [InlineData("type=story", "[StageList] SetData: key \"id\" cannot be found.")]
    [InlineData("type=story,id=zz", "[StageList] SetData: chapter zz cannot be found in list story.")]
    [InlineData("type=side", "[StageList] SetData: key \"type\" side cannot be resolved.")]
    [InlineData("", "[StageList] SetData: key \"type\" cannot be found.")]
    public void Stage_list_data_naming_no_chapter_closes_the_page(string data, string error)
    {
        _data.stories = [new Chapter { id = "c1" }];
        var page = _ui.ShowPage<StageList>(UIPageIds.STAGE_LIST, _ui.pageContainer1)!;
        // Removing empty entries turns the empty row into an empty dictionary. Without it the one
        // empty piece would have no value part and kv[1] would throw.
        page.SetData(data.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => kv[1]));
        Assert.Contains(error, Logs.Errors);
        Assert.True(page.isClosing);
    }

    // ---- stage list ----

    [Fact]
    public void A_stage_costing_more_stamina_than_held_is_dimmed_refuses_entry_and_opens_once_stamina_recovers()
    {
        // One less than the cost of 5. The later recovery of 1 reaches the cost exactly, which is
        // enough to enter.
        _account.stamina = 4;
        var page = OpenStages(NewStage("1-1", stamina: 5));
        var item = Assert.Single(page.stages);
        Assert.False(item.button!.Interactable);
        Assert.True(item.overlay!.Node.ActiveSelf);

        item.OnClick();
        // Half a second, longer than the 0.4 second tap lock, so a lock that simply re-enabled the
        // button when it ran out would be caught.
        Step(30);
        Assert.DoesNotContain(_ui.openedPages, p => p.id == UIPageIds.STAGE_ENTER);
        Assert.False(item.button.Interactable);   // the double-tap lock ends as the stamina says

        // The account raises its event inside this call, so the card is expected to be open on the
        // next line without a frame in between.
        _account.StaminaRecover(1);
        Assert.True(item.button.Interactable);
        Assert.False(item.overlay.Node.ActiveSelf);
        item.OnClick();
        Assert.Contains(_ui.openedPages, p => p.id == UIPageIds.STAGE_ENTER);
    }

    /// <summary>
    /// The lock is measured in frames of 1/60 second: 20 frames are still inside it, and 26 frames,
    /// about 0.43 seconds, are past it.
    /// </summary>
    [Fact]
    public void A_tap_locks_the_stage_button_for_0_4_seconds_so_a_double_tap_opens_one_entry_page()
    {
        var page = OpenStages(NewStage("1-1"));
        var item = page.stages[0];
        item.OnClick();
        Assert.False(item.button!.Interactable);
        Step(20);   // 0.33 s
        Assert.False(item.button.Interactable);
        Step(6);    // past 0.4 s
        Assert.True(item.button.Interactable);
        Assert.Single(_ui.openedPages, p => p.id == UIPageIds.STAGE_ENTER);
    }

    /// <summary>
    /// One row breaks the map, the other leaves out the waves. A sound stage stands beside the
    /// broken one to show that the rest of the list stays usable.
    /// </summary>
    [Theory]
    [InlineData(9, true, "[StageListItem] SetStage: stage 1-9 names map 9, which the content lacks; shown disabled.")]
    [InlineData(1, false, "[StageListItem] SetStage: stage 1-9 has no waves and no time limit; shown disabled.")]
    public void A_broken_stage_is_listed_disabled_with_one_line_naming_it(int mapId, bool waves, string error)
    {
        var page = OpenStages(NewStage("1-1"), NewStage("1-9", mapId: mapId, waves: waves));
        Assert.True(page.stages[0].button!.Interactable);
        var broken = page.stages[1];
        Assert.False(broken.button!.Interactable);
        Assert.Single(Logs.Errors, error);

        // Gaining stamina and regaining focus are both occasions to refresh the cards. Neither may
        // enable the broken stage or log its error a second time.
        _account.StaminaRecover(5);
        page.SetFocus(true);
        Assert.False(broken.button.Interactable);
        Assert.Single(Logs.Errors, error);
    }

    /// <summary>
    /// The chapter here has no end time, so the stage's own opening time decides. The notice must
    /// appear once, although Settle runs the card through 20 frames.
    /// </summary>
    [Fact]
    public void A_stage_whose_opening_time_has_not_come_is_listed_closed()
    {
        var early = NewStage("E1-1");
        early.openTime = Now + 3600;
        var open = NewStage("E1-2");
        open.openTime = Now - 1;
        var page = OpenStages(early, open);
        Assert.Equal([false, true], page.stages.Select(s => s.button!.Interactable));
        Assert.Single(Logs.Texts, t => t.Contains("stage E1-1 opens at", StringComparison.Ordinal));
    }

    /// <summary>
    /// No clear mark is stored for 1-1, so 1-2 is left out altogether, unlike a stage that is too
    /// early or too costly, which is listed but disabled.
    /// </summary>
    [Fact]
    public void A_stage_behind_an_unmet_prerequisite_is_not_listed()
    {
        var locked = NewStage("1-2");
        locked.prerequisites = [new Prerequisite { type = PrerequisiteTypes.ClearStage, value = "1-1" }];
        var page = OpenStages(NewStage("1-1"), locked);
        Assert.Equal(["1-1"], page.stages.Select(s => s.stage!.id));
    }

    // ---- stage entry ----

    private StageEnter OpenEntry(Stage stage)
    {
        // Goes straight to the entry page without a stage list below it, so after closing it there
        // would be nothing left to return to.
        var chapter = new Chapter { id = "c1", name = "lbl_c1", stages = [stage] };
        _data.stories = [chapter];
        var page = _ui.ShowPage<StageEnter>(UIPageIds.STAGE_ENTER, _ui.pageContainer3)!;
        page.SetStage(stage, chapter);
        Settle();
        return page;
    }

    /// <summary>
    /// The stamina label shows the stage's cost of 5, not the 30 that the account holds. Three
    /// slots are drawn although the formation has two entries.
    /// </summary>
    [Fact]
    public void The_entry_page_shows_the_stage_its_missions_and_the_formation_slots()
    {
        var stage = NewStage("1-1");
        stage.submissions = [new MissionInfo { id = "m1", description = "lbl_m1", rewards = [new RewardPackage { type = RewardTypes.MONEY, amount = 50 }] }];
        var page = OpenEntry(stage);

        Assert.Equal("lbl_stage_1-1", page.stageLbl!.Text);
        Assert.Equal("5", page.staminaLbl!.Text);
        Assert.Equal("lbl_formation >", page.formationLbl!.Text);
        var mission = Assert.Single(page.missions);
        Assert.Equal("50", Assert.Single(mission.rewards).tagLbl!.Text);
        // Character 1 has two slots: item 7, an empty slot, then a locked one.
        Assert.Equal([7, null, null], page.items.Select(s => s.item?.id));
        Assert.Equal([false, false, true], page.items.Select(s => s.isLocked));
        // The add mark belongs to a free slot only: neither a filled slot nor a locked one shows
        // it.
        Assert.Equal([false, true, false], page.items.Select(s => s.addOverlay!.ActiveSelf));
    }

    [Fact]
    public void The_entry_page_marks_the_missions_paid_in_an_earlier_battle_as_done()
    {
        var stage = NewStage("1-1");
        stage.submissions = [new MissionInfo { id = "paid", rewards = [] }, new MissionInfo { id = "open", rewards = [] }];
        // Stored before the page is opened, because the missions are matched by id against this
        // list when the page is filled.
        StoredValues.SetList(Constant.PrefKeys.ClosedMissions, ["paid"]);

        var page = OpenEntry(stage);

        Assert.Equal([true, false], page.missions.Select(m => m.finish!.Enabled));
    }

    /// <summary>
    /// For the locked slot the expected page is the entry page itself, as nothing opens over it.
    /// The icon of item 7 is paused only in the case where its details were opened.
    /// </summary>
    [Theory]
    [InlineData(0, UIPageIds.ITEM_DETAIL)]   // item 7
    [InlineData(1, UIPageIds.FORMATION)]     // empty
    [InlineData(2, UIPageIds.STAGE_ENTER)]   // locked: nothing opens
    public void A_slot_press_opens_the_item_details_the_formation_or_nothing(int slot, UIPageIds expected)
    {
        var page = OpenEntry(NewStage("1-1"));
        page.items[slot].icon!.button!.Click();
        Settle();
        Assert.Equal(expected, _ui.currentPage!.id);
        Assert.Equal(slot == 0, page.items[0].icon!.paused);
    }

    /// <summary>
    /// An entirely empty formation and a formation with a powerless item give different warnings.
    /// One free slot beside a usable item gives none. In both dialogs the first button is the one
    /// that goes on.
    /// </summary>
    public static TheoryData<int[], string?, string[]> EnterCases => new()
    {
        // equipped item ids, warning text (null: enters at once), dialog buttons
        { [7, -1], null, [] },
        { [-1, -1], "lbl_no_formation", ["lbl_enter_stage", "lbl_formation", "lbl_close"] },
        { [7, 8], "lbl_no_power", ["lbl_OK", "lbl_Cancel"] },
    };

    [Theory]
    [MemberData(nameof(EnterCases))]
    public void Entering_warns_without_items_or_with_an_empty_one_and_the_first_button_still_enters(int[] itemIds, string? warning, string[] buttons)
    {
        // Replaces the default formation before the page opens, since the page reads its slots
        // from the library.
        Library.formations = [new Formation { characterId = 1, itemIds = [.. itemIds] }];
        var page = OpenEntry(NewStage("1-1"));

        page.OnEnterClick();
        Settle();

        if (warning != null)
        {
            var dialog = Assert.Single(Dialogs.openDialogs);
            Assert.Equal("lbl_warning", dialog.title!.Text);
            Assert.Equal(warning, dialog.description!.Text);
            Assert.Equal(buttons, dialog.buttons!.Select(b => b.label!.Text));
            // While the question is open nothing has been loaded. The load must follow from the
            // answer.
            Assert.Null(_loaded);
            dialog.buttons![0].button!.Click();
            Settle();
        }
        // One charge of 5 in each case, so passing through a warning does not charge twice.
        Assert.Equal([5], _account.spent);
        Assert.Equal(UIController.MainScene, _loaded);
        // Entering also remembers the chapter, which is what lets the menu reopen its stage list
        // after the battle.
        Assert.Same(page.chapter, Engine.Services.Get<StageReturn>()?.chapter);
    }

    // A kill while entering keeps the whole entry or none of it: never item energy spent on a stage not entered.
    [Fact]
    public void Entering_saves_the_energy_spent_and_the_entered_mark_in_one_commit()
    {
        var saved = new Progression.CommittedStore(Store);
        // Must be swapped in before the page is used, so that the writes made while entering pass
        // through the store that reports its commits.
        Prefs.Store = saved;
        var commits = new List<(bool spent, bool entered)>();
        // Item 7 starts with power 3, so a stored 2 means one unit was spent. Each commit is
        // reduced to two flags: energy spent, and stage marked as entered.
        saved.onCommit += c => commits.Add((Equals(c.GetValueOrDefault("ITEM_7_POWER"), 2), Equals(c.GetValueOrDefault("STAGE_1-1_ENETERED"), "True")));
        var page = OpenEntry(NewStage("1-1"));

        page.OnEnterClick();
        Settle();

        Assert.Equal(UIController.MainScene, _loaded);
        Assert.Contains((true, true), commits);
        // At least one commit must carry both changes, and none may carry just one of them. A save
        // between the two writes would show up here as an unequal pair.
        Assert.DoesNotContain(commits, c => c.spent != c.entered);
    }

    /// <summary>
    /// Calls EnterStage directly, as if the entry panel had been open for a while. The clock
    /// answers Now, which is 10 seconds past the end in the first row and 60 seconds before the
    /// opening in the second. The refusal must come before the charge, the entered mark and the
    /// scene load.
    /// </summary>
    [Theory]
    [InlineData(Now - 10, 0L)]            // the event ended while the entry panel was open
    [InlineData(Now + 86400, Now + 60)]   // the world time says the stage is not open yet
    public void Entering_a_stage_the_world_time_finds_closed_is_refused_with_a_notice_and_spends_nothing(long end, long start)
    {
        var stage = NewStage("E1-1");
        stage.openTime = start;
        var chapter = new Chapter { id = "ev", name = "EV", openTime = end, stages = [stage] };
        _data.events = [chapter];

        UIController.EnterStage(stage, chapter);
        Settle();

        var dialog = Assert.Single(Dialogs.openDialogs);
        Assert.Equal("lbl_stage_closed", dialog.description!.Text);
        Assert.Empty(_account.spent);
        Assert.Null(_loaded);
        Assert.False(Prefs.HasKey("STAGE_E1-1_ENETERED"));
        Assert.Contains(Logs.Texts, t => t.StartsWith("[UIController] EnterStage: stage E1-1 is closed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Opening the formation only hides the entry page by setting its alpha to 0, and it stays
    /// alive underneath. Going back must therefore close it along with the others, or an invisible
    /// page would remain.
    /// </summary>
    [Fact]
    public void The_back_key_on_the_formation_page_leaves_no_entry_panel_behind_over_a_closed_list()
    {
        var list = OpenStages(NewStage("1-1"));
        list.stages[0].OnClick();
        Settle();
        var entry = (StageEnter)_ui.currentPage!;
        entry.OnFormationClick(null);
        Settle();
        Assert.Equal(UIPageIds.FORMATION, _ui.currentPage!.id);
        Assert.Equal(0f, entry.GetComponent<CanvasGroup>()!.Alpha);

        PressBack();
        Settle();

        Assert.Empty(_ui.openedPages);
        Assert.False(Node.IsAlive(entry));
    }

    /// <summary>
    /// The button is disabled, but the handler is called anyway, and any dialog it raises is
    /// answered with its first button. Even then nothing is spent or loaded.
    /// </summary>
    [Fact]
    public void Without_a_character_the_stage_cannot_be_entered()
    {
        Library.formations = [];
        var page = OpenEntry(NewStage("1-1"));
        Assert.False(page.enterBtn!.Interactable);
        page.OnEnterClick();
        Settle();
        // Loops over a copy, because a click may close a dialog and change the open list during
        // the loop.
        foreach (var d in Dialogs.openDialogs.ToList()) d.buttons![0].button!.Click();
        Settle();
        Assert.Empty(_account.spent);
        Assert.Null(_loaded);
    }

    /// <summary>
    /// Reopen shows the chapter list first and the stage list on top of it, so going back leads the
    /// usual way. The marks are stored after Remember, so the CLEAR badge shows they are read on
    /// reopening. The remembered chapter is used up by the first call, and a second one returns
    /// null.
    /// </summary>
    [Fact]
    public void Back_from_the_battle_the_menu_opens_the_stage_list_of_the_chapter_with_its_new_marks()
    {
        var stage = NewStage("1-1");
        var chapter = new Chapter { id = "c1", name = "lbl_c1", stages = [stage] };
        _data.stories = [chapter];
        StageReturn.Remember(chapter);
        Prefs.SetString("STAGE_1-1_ENETERED", "True");
        Prefs.SetString("STAGE_1-1_CLEARED", "True");

        var list = StageReturn.Reopen(_ui);
        Settle();

        Assert.Equal([UIPageIds.CHAPTER_LIST, UIPageIds.STAGE_LIST], _ui.openedPages.Select(p => p.id));
        Assert.Equal("CLEAR", Assert.Single(list!.stages).tagLbl!.Text);
        Assert.Null(StageReturn.Reopen(_ui));   // only once
    }
}
