/*
 * Checks the two validators of ContentReader, for the order of a list and for references between
 * collections. CheckOrder is called directly on small lists and once through a loading library,
 * which shows that an unsorted file is reported but still usable. CrossCheck gets a library
 * assembled by hand in which good and bad references sit side by side. The expected messages are
 * compared in full and in order where the validator is called directly, so a change of wording or
 * of checking order must be made here too.
 */
using Vantor.Game.Data;
using Vantor.Game.Tests.Data;

namespace Vantor.Game.Tests.Content;

public class ContentReaderTests : DataTest
{
    /// <summary>Ids with 0 meaning an empty slot.</summary>
    private static List<ItemData?> ItemsOf(params int[] ids) => ids.Select(id => id == 0 ? null : new ItemData { id = id }).ToList();

    /// <summary>
    /// Each entry is measured against the one just before it: in 3, 1, 2 only the 1 is reported,
    /// since 2 correctly follows 1, and the list is still sorted to 1, 2, 3. An empty slot in the
    /// middle moves to the end, so 1, 0, 2 becomes 1, 2, 0. A forbidden empty slot or a repeated id
    /// is reported but stays in the list.
    /// </summary>
    public static TheoryData<int[], bool, int[], string[]> OrderCases => new()
    {
        // ids (0 = empty slot), empty slots allowed, ids afterwards, problems
        { new[] { 1, 2, 5 }, false, new[] { 1, 2, 5 }, new string[0] },
        { new[] { 1, 2, 0, 0 }, true, new[] { 1, 2, 0, 0 }, new string[0] },
        { new[] { 3, 1, 2 }, false, new[] { 1, 2, 3 }, new[] { "f: items[1] (id 1) comes after id 3; ids must ascend." } },
        { new[] { 1, 0, 2 }, true, new[] { 1, 2, 0 }, new[] { "f: items[2] (id 2) comes after an empty slot; empty slots go last." } },
        { new[] { 1, 0 }, false, new[] { 1, 0 }, new[] { "f: items[1] is empty; this list has no empty slots." } },
        { new[] { 1, 1 }, false, new[] { 1, 1 }, new[] { "f: items[1] (id 1) repeats the id of items[0]." } },
    };

    [Theory]
    [MemberData(nameof(OrderCases))]
    public void Order_check_reports_each_misplaced_entry_and_sorts(int[] ids, bool emptyAllowed, int[] after, string[] problems)
    {
        var list = ItemsOf(ids);
        var found = new List<string>();

        // CheckOrder works in place: it sorts the list it is given and appends its messages to
        // found, so both are examined afterwards.
        ContentReader.CheckOrder(list, "f", "items", emptyAllowed, found);

        Assert.Equal(after, list.Select(i => i?.id ?? 0));
        Assert.Equal(problems, found);
    }

    [Fact]
    public void An_unsorted_collection_still_finds_every_entry_after_loading()
    {
        var source = new MemoryAssetSource().Set(ResourceLibrary.MaterialBundle, ResourceLibrary.MaterialAsset,
            """{"materials":[{"id":9},{"id":2},{"id":5}]}""");

        var library = CreateLibrary(source);

        Assert.Equal([2, 5, 9], library.materials!.All().Select(m => m.id));
        Assert.All(new[] { 2, 5, 9 }, id => Assert.NotNull(library.materials.Get(id)));
        // The message uses the position in the file, not the one after sorting: id 2 stands at
        // index 1 in the text but ends up first.
        Assert.Contains(Logs.Errors, e => e.Contains("materials[1] (id 2) comes after id 9"));
    }

    [Fact]
    public void Cross_check_names_what_points_at_nothing()
    {
        // Every collection below holds a single entry with id 1, so a reference to 1 is good and
        // any other id points at nothing.
        var library = CreateLibrary();
        library.skills = new SkillCollection { skills = [new SkillData { id = 1 }] };
        library.materials = new UpgradeMaterialCollection { materials = [new UpgradeMaterial { id = 1 }] };
        library.maps = new MapCollection { maps = [new MapData { id = 1 }] };
        library.sentries = new SentryCollection { sentries = [new SentryData { id = 1 }] };
        // Skill 1 exists, material 4 does not. The recipe item sets no type, and the expected
        // message reports it as MATERIAL.
        library.items = new ItemCollection
        {
            items = [new ItemData { id = 1, skillId = 1, recipe = [new UpgradeRecipe { items = [new UpgradeRecipeItem { materialId = 4 }] }] }],
        };
        // Each list pairs a good value with a bad one: skill 1 with 2, and "*1.5" with "+ten",
        // which has a valid sign but no number after it.
        library.players = new PlayerCollection
        {
            players =
            [
                new PlayerData
                {
                    id = 1, maxLevel = 1, recipe = [new UpgradeRecipe()], skillIds = [1, 2],
                    levelInfo = [new UpgradeInfo { key = "speed", value = "*1.5" }, new UpgradeInfo { key = "maxHp", value = "+ten" }],
                },
            ],
        };
        // Map 2, sentry 3 and item 8 are missing. The money reward has no target id and must not
        // be reported.
        var stage = new Stage
        {
            id = "s1",
            mapId = 2,
            waves = [new Wave { enemies = [new EnemySet(1, 0), new EnemySet(3, 0)] }],
            clearRewards = [new RewardPackage { type = RewardTypes.ITEM, targetId = 8 }, new RewardPackage { type = RewardTypes.MONEY, amount = 5 }],
        };
        var missions = new[] { new MissionInfo { id = "m", typeID = MissionTypes.StageClear, additionalInfo = [new KeyValue("stageId", "s9")] } };

        var problems = ContentReader.CrossCheck(library, [("Stories", [new Chapter { id = "c", stages = [stage] }])], [("RegularMissions", missions)]);

        // The whole list is compared, so a complaint about one of the good references would fail
        // as well. The order is players, items, chapters, then missions, each message opening with
        // its source.
        Assert.Equal(
        [
            "playercollection: players[0] (id 1): skill 2 does not exist.",
            "playercollection: players[0] (id 1).levelInfo[1]: value \"+ten\" of key \"maxHp\" is not a number with an optional + - * / in front.",
            "itemcollection: items[0] (id 1).recipe[0].items[0]: MATERIAL 4 does not exist.",
            "Stories: chapter c, stage s1: map 2 does not exist.",
            "Stories: chapter c, stage s1: waves[0]: sentry 3 does not exist.",
            "Stories: chapter c, stage s1: clearRewards[0]: ITEM 8 does not exist.",
            "RegularMissions: mission m: stage s9 does not exist.",
        ], problems);
    }
}
