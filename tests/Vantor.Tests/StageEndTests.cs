/*
 * Checks StageEnd.WhyEndless, which takes a stage record and the set of known sentry ids and
 * returns null when the battle can end, or else a reason naming the wave that prevents it. The
 * rows build small stages from JSON fragments and judge them against a fixed set of ids. The last
 * test puts the built-in stages through the same call with the built-in ids.
 */
using Vantor.Game;

namespace Vantor.Tests;

public class StageEndTests
{
    /// <summary>
    /// The rows use 998 and 999 as ids outside this set. Only known sentries count towards a wave's
    /// amount: with amount 4, sentry 1 makes 2 and sentry 2 makes 1, so 3 are too few. Sentry 999
    /// adds nothing there, even with the amount 0 that lets a known sentry fill a wave of 3.
    /// </summary>
    private static readonly HashSet<int> Known = [1, 2, 3];

    /// <summary>
    /// The fragment comes after the defaults, so a row can repeat a key: with "maximum":0 the later
    /// value replaces the 5, and the expected reason speaks of 0 sentries.
    /// </summary>
    private static Stage Stage(string fields) => JsonRecords.FromJson<Stage>("{\"id\":\"t\",\"mapId\":1,\"maximum\":5," + fields + "}");

    // null: the battle can end by itself.
    [Theory]
    [InlineData("\"timeLimit\":30,\"waves\":[{\"amount\":-1,\"duration\":-1,\"enemies\":[{\"sentryId\":1}]}]", null)]
    [InlineData("\"waves\":[]", null)]
    [InlineData("\"waves\":[null,{\"amount\":0,\"duration\":-1,\"enemies\":[]}]", null)]
    [InlineData("\"waves\":[{\"amount\":3,\"duration\":-1,\"enemies\":[{\"sentryId\":1,\"amount\":0}]}]", null)]
    [InlineData("\"waves\":[{\"amount\":3,\"duration\":-1,\"enemies\":[{\"sentryId\":1,\"amount\":2},{\"sentryId\":2,\"amount\":1}]}]", null)]
    [InlineData("\"waves\":[{\"amount\":3,\"duration\":-1,\"enemies\":[{\"sentryId\":1,\"amount\":0},{\"sentryId\":999}]}]", null)]
    [InlineData("\"waves\":[{\"amount\":-1,\"duration\":20,\"stopSpawnOnTimesup\":true,\"enemies\":[{\"sentryId\":1}]}]", null)]
    [InlineData("\"waves\":[{\"amount\":-1,\"duration\":-1,\"enemies\":[{\"sentryId\":1}]}]", "wave 1 spawns without end")]
    [InlineData("\"timeLimit\":0,\"waves\":[{\"amount\":-5,\"duration\":-1,\"enemies\":[{\"sentryId\":1}]}]", "wave 1 spawns without end")]
    [InlineData("\"timeLimit\":\"NaN\",\"waves\":[{\"amount\":-1,\"duration\":-1,\"enemies\":[{\"sentryId\":1}]}]", "wave 1 spawns without end")]
    [InlineData("\"timeLimit\":\"Infinity\",\"waves\":[{\"amount\":-1,\"duration\":-1,\"enemies\":[{\"sentryId\":1}]}]", "wave 1 spawns without end")]
    [InlineData("\"waves\":[{\"amount\":-1,\"duration\":20,\"stopSpawnOnTimesup\":false,\"enemies\":[{\"sentryId\":1}]}]", "wave 1 spawns without end")]
    [InlineData("\"waves\":[{\"amount\":-1,\"duration\":\"Infinity\",\"stopSpawnOnTimesup\":true,\"enemies\":[{\"sentryId\":1}]}]", "wave 1 spawns without end")]
    [InlineData("\"waves\":[{\"amount\":2,\"duration\":-1,\"enemies\":[{\"sentryId\":999},{\"sentryId\":998},{\"sentryId\":999}]}]", "wave 1 names only unknown sentries (999, 998)")]
    [InlineData("\"waves\":[{\"amount\":2,\"duration\":-1,\"enemies\":[]}]", "wave 1 has no sentries to spawn")]
    [InlineData("\"waves\":[{\"amount\":2,\"duration\":-1}]", "wave 1 has no sentries to spawn")]
    [InlineData("\"waves\":[{\"amount\":4,\"duration\":-1,\"enemies\":[{\"sentryId\":1,\"amount\":2},{\"sentryId\":999,\"amount\":0},{\"sentryId\":2,\"amount\":1}]}]", "wave 1 needs 4 sentries but its known sentries make only 3")]
    [InlineData("\"maximum\":0,\"waves\":[{\"amount\":1,\"duration\":-1,\"enemies\":[{\"sentryId\":1}]}]", "wave 1 can never spawn (the stage allows 0 sentries at once)")]
    [InlineData("\"waves\":[{\"amount\":1,\"duration\":-1,\"enemies\":[{\"sentryId\":1}]},{\"amount\":-1,\"duration\":-1,\"enemies\":[{\"sentryId\":2}]}]", "wave 2 spawns without end")]
    public void The_stage_record_tells_whether_the_battle_can_end(string fields, string? expected) =>
        Assert.Equal(expected, StageEnd.WhyEndless(Stage(fields), Known));

    // The shipped content: the story ends, the endless chapter (and its stress stage) does not.
    [Fact]
    public void Of_the_built_in_stages_only_the_endless_chapter_has_no_end()
    {
        var ids = BattleSandbox.BuiltInSentryIds();
        // With no known ids, the sentries a wave names would count as unknown, and the list below
        // would be wrong for that reason.
        Assert.NotEmpty(ids);
        var endless = BattleSandbox.BuiltInStages().Where(s => StageEnd.WhyEndless(s, ids) != null).Select(s => s.id).ToList();
        // The comparison is ordered, so the endless stages must also come from BuiltInStages in
        // this order.
        Assert.Equal(["inf-1", "inf-arsenal", "inf-stress"], endless);
    }
}
