/*
 * Checks how the content collections find an entry by id, and what they log when they find none.
 * The case tables build a small collection, call Get and compare both the result and the exact
 * list of errors. Skill lookups explain a miss, player lookups stay silent on an ordinary one, and
 * collections without entries have a line of their own. A seeded random run then compares the
 * player search with a plain scan. Error lines gather in one capture that is opened with the test
 * object and closed by Dispose.
 */
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Tests.Data;

public class CollectionLookupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so the capture starts empty and the
    /// exact comparisons below do not see lines of an earlier case.
    /// </summary>
    private readonly LogCapture _logs = Log.Capture();

    public void Dispose()
    {
        _logs.Dispose();
        GC.SuppressFinalize(this);
    }

    private static SkillCollection Skills(int[]? ids) =>
        new() { skills = ids?.Select(id => (SkillData?)new SkillData { id = id }).ToList() };

    /// <summary>Ids with 0 meaning an empty slot.</summary>
    private static PlayerCollection Players(int[]? ids) =>
        new() { players = ids?.Select(id => id == 0 ? null : new PlayerData { id = id }).ToList() };

    /// <summary>
    /// An id outside the first and last entry gets the range line: with 1, 3, 5, 7 these are 0 and
    /// 8. An id such as 4 lies inside and gets the cannot-be-found line. A null list and an empty
    /// one give the same error.
    /// </summary>
    public static TheoryData<int[]?, int, bool, string?> SkillCases => new()
    {
        // ids, looked-up id, found, error logged
        { new[] { 1, 3, 5, 7 }, 1, true, null },
        { new[] { 1, 3, 5, 7 }, 7, true, null },
        { new[] { 1, 3, 5, 7 }, 5, true, null },
        { new[] { 1, 3, 5, 7 }, 4, false, "[Skill collection] skill id 4 cannot be found in this collection." },
        { new[] { 1, 3, 5, 7 }, 2, false, "[Skill collection] skill id 2 cannot be found in this collection." },
        { new[] { 1, 3, 5, 7 }, 6, false, "[Skill collection] skill id 6 cannot be found in this collection." },
        { new[] { 1, 3, 5, 7 }, 0, false, "[Skill collection] skill id ranged from 1 to 7, but 0 is received" },
        { new[] { 1, 3, 5, 7 }, 8, false, "[Skill collection] skill id ranged from 1 to 7, but 8 is received" },
        { new[] { 2, 4 }, 3, false, "[Skill collection] skill id 3 cannot be found in this collection." },
        { new[] { 5 }, 5, true, null },
        { new[] { 5 }, 4, false, "[Skill collection] skill id ranged from 5 to 5, but 4 is received" },
        { new int[0], 1, false, "[Skill Collection] no skills in this collection." },
        { null, 1, false, "[Skill Collection] no skills in this collection." },
    };

    [Theory]
    [MemberData(nameof(SkillCases))]
    public void Skill_lookup_finds_ids_and_says_why_it_did_not(int[]? ids, int id, bool found, string? error)
    {
        var result = Skills(ids).Get(id);

        Assert.Equal(found, result != null);
        if (found) Assert.Equal(id, result!.id);
        Assert.Equal(error == null ? [] : [error], _logs.Errors);
    }

    /// <summary>
    /// A miss logs nothing, whether the id is past the last entry (4 after 1, 2, 3) or in a gap (2
    /// between 1 and 4). A list holding nothing but empty slots does log an error.
    /// </summary>
    public static TheoryData<int[]?, int, bool, string?> PlayerCases => new()
    {
        // ids (0 = empty slot), looked-up id, found, error logged
        { new[] { 1, 2, 3, 0, 0 }, 3, true, null },
        { new[] { 1, 2, 3, 0, 0 }, 1, true, null },
        { new[] { 1, 2, 3, 0, 0 }, 4, false, null },
        { new[] { 1, 4, 0 }, 2, false, null },
        { new[] { 7, 0 }, 7, true, null },
        { new[] { 0, 0 }, 1, false, "All players are null?" },
        { new int[0], 1, false, null },
        { null, 1, false, null },
    };

    [Theory]
    [MemberData(nameof(PlayerCases))]
    public void Character_lookup_skips_trailing_empty_slots(int[]? ids, int id, bool found, string? error)
    {
        var result = Players(ids).Get(id);

        Assert.Equal(found, result != null);
        if (found) Assert.Equal(id, result!.id);
        Assert.Equal(error == null ? [] : [error], _logs.Errors);
    }

    [Fact]
    public void Item_collection_of_empty_slots_only_says_so()
    {
        var items = new ItemCollection { items = [null, null, null] };

        Assert.Null(items.Get(1));
        Assert.Equal(["All items are null?"], _logs.Errors);
    }

    /// <summary>
    /// Each lookup is wrapped in a function so that it runs inside the test, after the capture is
    /// open, and not while the table is built.
    /// </summary>
    public static TheoryData<string, Func<object?>> EmptyCollections => new()
    {
        { "[Sentry Collection] no sentries in this collection.", () => new SentryCollection { sentries = [] }.Get(1) },
        { "[Map Collection] no maps in this collection.", () => new MapCollection().Get(1) },
        { "[UpgradeMaterial Collection] no materials in this collection.", () => new UpgradeMaterialCollection { materials = [] }.Get(1) },
        { "[Dialog Collection] no dialogs in this collection.", () => new DialogCollection().Get(1) },
        { "[UIPage Collection] no pages in this collection.", () => new UIPageCollection { pages = [] }.Get(PageId.HOME) },
    };

    [Theory]
    [MemberData(nameof(EmptyCollections))]
    public void Empty_collections_log_their_own_line(string error, Func<object?> lookup)
    {
        Assert.Null(lookup());
        Assert.Equal([error], _logs.Errors);
    }

    private enum PageId { HOME = 300, FORMATION = 101 }

    private sealed class Page(int id) : IContentEntry
    {
        public int id { get; } = id;
    }

    [Fact]
    public void Page_lookup_by_its_id_enumeration_forwards_to_the_number()
    {
        var formation = new Page(101);
        var pages = new UIPageCollection { pages = [formation, new Page(300)] };

        Assert.Same(formation, pages.Get(PageId.FORMATION));
        Assert.Same(formation, pages.Get(101));
    }

    [Fact]
    public void Search_agrees_with_a_scan_for_every_id_around_sorted_lists()
    {
        var random = new Random(7);
        for (int round = 0; round < 300; round++)
        {
            int count = random.Next(1, 40);
            var ids = Enumerable.Range(0, count).Select(_ => random.Next(-50, 200)).Distinct().Order().ToArray();
            int trailing = random.Next(0, 3);
            // Players reads 0 as an empty slot, so a drawn id 0 becomes 1000 and the list is
            // sorted again to stay ascending; the empty slots go at the end.
            var players = Players([.. ids.Select(i => i == 0 ? 1000 : i).Order(), .. Enumerable.Repeat(0, trailing)]);
            var real = players.All().Select(p => p.id).ToHashSet();
            for (int id = -52; id <= 202; id++)
                Assert.Equal(real.Contains(id), players.Get(id)?.id == id);
            // The substitute 1000 lies outside the loop above, so the ids present are looked up
            // once more by themselves.
            foreach (var id in real) Assert.Equal(id, players.Get(id)!.id);
        }
        Assert.Empty(_logs.Errors);
    }
}
