/*
 * Checks the way from content to sentry: JSON is read into sentry entries, and
 * SentryTemplates.Build turns an entry into a node carrying the component of its kind.
 * BuiltInSentries supplies the shipped entries to the tests that cover all kinds and the endless
 * chapter. No battle is started, so the tests look at templates and data, and the swing's offset
 * is stepped by hand.
 */
using System.Text.Json;
using Vantor.Game.Battle.Sentries;
using Vantor.Game.Data;
using Vantor.Game.Scenes.Templates;
using Vantor.Platform;

namespace Vantor.Game.Tests.Sentries;

public class SentryContentTests : BattleTest
{
    /// <summary>
    /// Reads in two passes, first the collection and then the values that depend on each kind. Both
    /// report into the same list, so any problem in the built-in content fails the calling test
    /// here.
    /// </summary>
    private static List<SentryData> BuiltInSentries()
    {
        var problems = new List<string>();
        var text = BuiltInAssets.Instance.LoadText(ResourceLibrary.SentryBundle, ResourceLibrary.SentryAsset);
        var collection = ContentReader.Read<SentryCollection>(text, "sentrycollection", problems)!;
        ContentReader.ReadSentryValues(collection, "sentrycollection", problems);
        Assert.Empty(problems);
        return collection.All().ToList();
    }

    [Fact]
    public void Every_built_in_sentry_builds_a_template_of_its_kind_with_its_parts()
    {
        var sentries = BuiltInSentries();
        // Compares both ways: a kind without a built-in sentry fails, and so does an entry whose
        // kind is not in the list.
        Assert.Equal(SentryKinds.All.OrderBy(k => k), sentries.Select(s => s.kind).Distinct().OrderBy(k => k));
        foreach (var data in sentries)
        {
            var node = SentryTemplates.Build(data);
            Assert.NotNull(node);
            var sentry = node!.GetComponent<Sentry>()!;
            // The kind's text has to equal the class name, so renaming a sentry class breaks the
            // content.
            Assert.Equal(data.kind, sentry.GetType().Name);
            Assert.Equal(data.id, sentry.id);
            Assert.Equal(data._maxHp, sentry.maxHp);
            Assert.NotNull(sentry.bullet);
            Assert.NotNull(sentry.muzzle);
            Assert.NotNull(sentry.indicator);
            Assert.Equal(Sentry.Tag, node.Tag);
        }
    }

    [Fact]
    public void The_kinds_values_come_from_the_entry_and_missing_keys_take_the_kinds_defaults()
    {
        // Only two keys are given. loopMode 0 becomes Loop, and the absent maxAngleOffset takes
        // its default of 30.
        var swing = (SwingSentry)SentryTemplates.Build(new SentryBlueprint
        {
            id = 1,
            kind = "SwingSentry",
            values = JsonDocument.Parse("""{"bulletPerShoot":9,"loopMode":0}""").RootElement.Clone(),
        })!.GetComponent<Sentry>()!;
        Assert.Equal(9, swing.bulletPerShoot);
        Assert.Equal(SwingSentry.LoopModes.Loop, swing.loopMode);
        Assert.Equal(30f, swing.maxAngleOffset);

        var twin = (TwinSentry)SentryTemplates.Build(new SentryBlueprint
        {
            id = 2,
            kind = "TwinSentry",
            values = JsonDocument.Parse("""{"muzzles":[{"x":0.6,"y":0.3},{"x":0.6,"y":0},{"x":0.6,"y":-0.3}]}""").RootElement.Clone(),
        })!.GetComponent<Sentry>()!;
        Assert.Equal([0.3f, 0f, -0.3f], twin.muzzles.Select(m => m.LocalPosition.Y));
    }

    [Fact]
    public void A_kind_that_does_not_exist_builds_nothing_and_says_why()
    {
        // An unknown kind gives null and a log entry with the id and the kind, not an exception.
        Assert.Null(SentryTemplates.Build(new SentryBlueprint { id = 5, kind = "RailSentry" }));
        Assert.Contains(Logs.Errors, e => e.Contains("sentry 5") && e.Contains("RailSentry"));
    }

    [Fact]
    public void The_endless_chapter_shows_every_kind_at_once_and_holds_the_stress_stage()
    {
        var text = BuiltInAssets.Instance.LoadText(ResourceLibrary.InfinityBundle, ResourceLibrary.InfinityAsset);
        var chapter = JsonRecords.FromJson<Chapter>(text, "Infinity");
        // Ids must be unique, or ToDictionary throws. An enemy id in the chapter that no built-in
        // sentry has throws at the lookup below.
        var kindOf = BuiltInSentries().ToDictionary(s => s.id, s => s.kind);

        var arsenal = chapter.stages!.Single(s => s!.id == "inf-arsenal")!;
        Assert.Equal(SentryKinds.All.Count, arsenal.waves![0].enemies!.Select(e => kindOf[e.sentryId]).Distinct().Count());
        // The first wave holds every kind, and this limit must be at least as large for all of
        // them to be alive together.
        Assert.True(arsenal.maximum >= SentryKinds.All.Count);

        var stress = chapter.stages!.Single(s => s!.id == "inf-stress")!;
        Assert.True(stress.maximum >= 40);
        Assert.Equal(-1, stress.waves![0].amount);
        Assert.Equal(SentryKinds.All.Count, stress.waves[0].enemies!.Select(e => kindOf[e.sentryId]).Distinct().Count());
    }

    /// <summary>
    /// Steps of 10 with a limit of 30. Mode 1 turns round at each end, so 30 is followed by 20 and
    /// -30 by -20. Mode 0 jumps from 30 back to 0 and never goes negative.
    /// </summary>
    public static TheoryData<int, float[]> PingPong => new()
    {
        { 1, [10, 20, 30, 20, 10, 0, -10, -20, -30, -20, -10] },
        { 0, [10, 20, 30, 0, 10, 20, 30, 0] },
    };

    [Theory, MemberData(nameof(PingPong))]
    public void A_swing_steps_its_offset_by_loop_or_ping_pong_and_never_holds_an_extreme_twice(int loopMode, float[] expected)
    {
        var node = Node.CreateTemplate("Swing");
        var swing = node.AddComponent<SwingSentry>();
        swing.maxAngleOffset = 30f;
        swing.loopMode = (SwingSentry.LoopModes)loopMode;
        swing.ResetSwing(0f);
        var offsets = new List<float>();
        foreach (var _ in expected)
        {
            swing.AdvanceOffset(10f);
            offsets.Add(swing.offset);
        }

        // Exact comparison works because multiples of 10 this small have no rounding error in a
        // float.
        Assert.Equal(expected, offsets);
    }
}
