/*
 * Tests the records behind stages: prerequisites, chapter flags, waves with their enemy sets, and
 * the choice of event chapters. Prerequisites and chapter flags are worked out from text entries
 * in Store, except that mission prerequisites go to IMissionProgress once one is set. The wave
 * tests pin down which parts of a copy are new objects and which are shared with the stage's own
 * data, because counts are spent on the copy.
 */
namespace Vantor.Game.Tests.Core;

public class StageRecordTests : CoreTest
{
    private static Prerequisite P(PrerequisiteTypes type, string value = "") => new() { type = type, value = value };

    /// <summary>
    /// Only the word "true", in any letter case, counts as cleared. A missing entry or other text
    /// such as "yes" does not.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("False", false)]
    [InlineData("yes", false)]
    public void A_clear_stage_prerequisite_reads_the_stage_cleared_flag(string? stored, bool fulfilled)
    {
        if (stored != null) Store.SetString("STAGE_s-1_CLEARED", stored);
        Assert.Equal(fulfilled, P(PrerequisiteTypes.ClearStage, "s-1").IsFulfilled());
        // The stage id is part of the key, so clearing s-1 must not open s-2.
        Assert.False(P(PrerequisiteTypes.ClearStage, "s-2").IsFulfilled());
    }

    /// <summary>
    /// Ids are separated by commas, spaces around them are ignored, and they match as a whole: m17
    /// does not stand for m7. A pending mission does not count.
    /// </summary>
    [Theory]
    [InlineData("DONE_MISSIONS", "m1, m7", "m7", true)]
    [InlineData("CLOSED_MISSIONS", "m7", "m7", true)]
    [InlineData("PENDING_MISSIONS", "m7", "m7", false)]
    [InlineData("DONE_MISSIONS", "m17", "m7", false)]
    public void A_mission_prerequisite_reads_the_done_and_closed_lists(string entry, string ids, string mission, bool fulfilled)
    {
        Store.SetString(entry, ids);
        Assert.Equal(fulfilled, P(PrerequisiteTypes.Mission, mission).IsFulfilled());
    }

    [Fact]
    public void A_mission_prerequisite_asks_the_mission_hook_once_it_is_set()
    {
        GameServices.Set<Vantor.Game.Progression.IMissionProgress>(new FakeMissions(id => id == "live"));
        Store.SetString("DONE_MISSIONS", "stored");
        Assert.True(P(PrerequisiteTypes.Mission, "live").IsFulfilled());
        // Once the hook is set it alone decides, so an id found only in the stored DONE_MISSIONS
        // list is not fulfilled.
        Assert.False(P(PrerequisiteTypes.Mission, "stored").IsFulfilled());
    }

    /// <summary>
    /// An undefined kind counts as unfulfilled, so a prerequisite the code does not know blocks
    /// instead of opening.
    /// </summary>
    [Theory]
    [InlineData(PrerequisiteTypes.None, true)]
    [InlineData((PrerequisiteTypes)5, false)]
    public void Other_prerequisite_kinds(PrerequisiteTypes type, bool fulfilled) =>
        Assert.Equal(fulfilled, P(type, "anything").IsFulfilled());

    /// <summary>
    /// A null or empty list asks for nothing and so is fulfilled. The test marks only stage a as
    /// cleared, which is why the last row fails on b.
    /// </summary>
    public static TheoryData<List<Prerequisite>?, bool> Lists => new()
    {
        { null, true },
        { new List<Prerequisite>(), true },
        { new List<Prerequisite> { P(PrerequisiteTypes.None), P(PrerequisiteTypes.ClearStage, "a") }, true },
        { new List<Prerequisite> { P(PrerequisiteTypes.ClearStage, "a"), P(PrerequisiteTypes.ClearStage, "b") }, false },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void IsAllFulfilled_needs_every_element(List<Prerequisite>? list, bool fulfilled)
    {
        Store.SetString("STAGE_a_CLEARED", "True");
        Assert.Equal(fulfilled, Prerequisite.IsAllFulfilled(list));
    }

    [Fact]
    public void IsAllFulfilled_stops_at_the_first_unfulfilled()
    {
        var asked = new List<string>();
        GameServices.Set<Vantor.Game.Progression.IMissionProgress>(new FakeMissions(id => { asked.Add(id); return id == "1"; }));
        Prerequisite.IsAllFulfilled([P(PrerequisiteTypes.Mission, "1"), P(PrerequisiteTypes.Mission, "2"), P(PrerequisiteTypes.Mission, "3")]);
        // Mission 2 is refused, so 3 is never asked about.
        Assert.Equal(["1", "2"], asked);
    }

    // entered / cleared per stage: "E" entered, "C" cleared, "EC" both, "" neither
    [Theory]
    [InlineData(new string[0], false, true)]
    [InlineData(new[] { "", "" }, false, false)]
    [InlineData(new[] { "E", "" }, true, false)]
    [InlineData(new[] { "EC", "EC" }, true, true)]
    [InlineData(new[] { "EC", "E" }, true, false)]
    public void Chapter_flags_come_from_the_store(string[] stages, bool anyEntered, bool allCleared)
    {
        // The flags start as the opposite of what is expected, and each stage starts with both
        // flags true, so a value that UpdateRuntimeFlags fails to set shows up.
        var chapter = new Chapter { anyEntered = !anyEntered, allCleared = !allCleared, stages = [] };
        for (int i = 0; i < stages.Length; i++)
        {
            string id = $"st{i}";
            // The key must match letter for letter the entry that UpdateRuntimeFlags reads, or the
            // stage would count as not entered.
            if (stages[i].Contains('E')) Store.SetString($"STAGE_{id}_ENETERED", "True");
            if (stages[i].Contains('C')) Store.SetString($"STAGE_{id}_CLEARED", "True");
            chapter.stages.Add(new Stage { id = id, isEntered = true, isCleared = true });
        }

        chapter.UpdateRuntimeFlags();

        Assert.Equal((anyEntered, allCleared), (chapter.anyEntered, chapter.allCleared));
        for (int i = 0; i < stages.Length; i++)
        {
            Assert.Equal(stages[i].Contains('E'), chapter.stages[i].isEntered);
            Assert.Equal(stages[i].Contains('C'), chapter.stages[i].isCleared);
        }
    }

    [Fact]
    public void A_chapter_without_a_stage_list_counts_as_cleared_and_not_entered()
    {
        var chapter = new Chapter { anyEntered = true };
        chapter.UpdateRuntimeFlags();
        // Without a list there is no uncleared stage, so allCleared becomes true, as it does for
        // an empty list, and the old anyEntered is reset.
        Assert.Equal((false, true), (chapter.anyEntered, chapter.allCleared));
    }

    [Fact]
    public void A_cloned_wave_spends_its_counts_while_the_stage_wave_stays_and_lists_stay_shared()
    {
        var overrides = new List<UpgradeInfo> { new() { key = "hp", value = "*2" } };
        var drops = new List<RewardPool> { new() };
        var origin = new Wave
        {
            cleared = true, amount = 5, duration = 12f, stopSpawnOnTimesup = true,
            enemies = [new EnemySet { sentryId = 1, amount = 1, overrideInfos = overrides, dropPools = drops }, new EnemySet(2, 3)],
        };

        // Clone copies the list and each set in it, so the three changes below must not reach the
        // stage's wave.
        var clone = origin.Clone();
        clone.amount--;
        clone.enemies![1].amount--;
        clone.enemies.RemoveAt(0);

        // The copy starts uncleared even though the original is marked cleared.
        Assert.False(clone.cleared);
        Assert.Equal((12f, true), (clone.duration, clone.stopSpawnOnTimesup));
        Assert.Equal(5, origin.amount);
        Assert.Equal(2, origin.enemies.Count);
        Assert.Equal(3, origin.enemies[1].amount);
        // Both ways of copying a set keep the same override and drop lists, so a change made to
        // such a list through a copy would also change the stage's data.
        Assert.Same(overrides, new EnemySet(origin.enemies[0]).overrideInfos);
        Assert.Same(drops, origin.enemies[0].Clone().dropPools);
        // After RemoveAt(0) the clone's first set is the copy of the original's second, hence the
        // different indexes.
        Assert.NotSame(origin.enemies[1], clone.enemies[0]);
    }

    [Fact]
    public void Wave_copies_handle_missing_sets()
    {
        var fromParts = new Wave(null, -1, -1f, false);
        // A null set list becomes an empty one, both in this constructor and in Clone, so a copied
        // wave can be looped over without a null check.
        Assert.NotNull(fromParts.enemies);
        Assert.Empty(fromParts.enemies);
        Assert.Empty(new Wave { enemies = null }.Clone().enemies!);

        var parts = new List<EnemySet> { new(4, 0) };
        var built = new Wave(parts, 3, 1f, false);
        // The constructor copies the list passed in and the sets inside it, so the caller's parts
        // stay independent of the wave.
        Assert.NotSame(parts, built.enemies);
        Assert.NotSame(parts[0], built.enemies![0]);
        Assert.Equal((4, 0), (built.enemies[0].sentryId, built.enemies[0].amount));
        Assert.Null(built.enemies[0].overrideInfos);
        Assert.Null(built.enemies[0].dropPools);
    }

    [Fact]
    public void Event_chapters_are_taken_only_when_the_response_has_some()
    {
        var held = new List<Chapter> { new() { id = "old" } };
        // Both an empty and a missing event list keep the held chapters, and the same list object
        // comes back, not a copy.
        Assert.Same(held, new StageResponse { events = [] }.EventsOr(held));
        Assert.Same(held, new StageResponse().EventsOr(held));
        var fresh = new List<Chapter> { new() { id = "new" } };
        Assert.Same(fresh, new StageResponse { events = fresh }.EventsOr(held));
    }
}
