/*
 * Loads the shipped bundles through the same routines as the game and checks that the result is
 * complete and consistent. LoadEverything builds an empty library and runtime data and runs the
 * registered routines; the tests then inspect ids, kinds, chapters, the starter formation and
 * translations. The last two tests swap Bundles.Source for a MemoryAssetSource with one asset
 * replaced or removed, to see what is logged and what survives. Loading problems surface in
 * Logs.Errors rather than as exceptions, which is why so many tests look there.
 */
using System.Text.RegularExpressions;
using Vantor.Game.Data;
using Vantor.Game.Tests.Data;
using Vantor.Platform;

namespace Vantor.Game.Tests.Content;

/// <summary>The content shipped in content/, read the way the game reads it: through the after-load routines.</summary>
public class BuiltInContentTests : DataTest
{
    private static readonly string[] s_languages = ["EN", "JP", "KR", "ZH", "ZH_S"];

    /// <summary>A library and runtime data that start empty, then run every registered after-load routine in
    /// order over the built-in bundles, as the content update does.</summary>
    private (ResourceLibrary library, RuntimeData data) LoadEverything()
    {
        var library = CreateLibrary(builtIn: null);
        var data = CreateRuntimeData();
        var routines = Bundles.onAssetLoaded.ToList();
        // Creating one library and one runtime data must leave exactly two routines registered. If
        // one were missing, the tests below would fail on null content with no hint of the cause.
        Assert.Equal(2, routines.Count);
        foreach (var routine in routines) RunToEnd(routine());
        return (library, data);
    }

    [Fact]
    public void Every_asset_loads_without_a_content_error()
    {
        var (library, data) = LoadEverything();

        Assert.Empty(Logs.Errors);
        Assert.NotNull(library.config);
        Assert.NotNull(library.serviceSettings);
        Assert.NotNull(library.dictionary);
        Assert.NotNull(library.catalogIcons?.icons);
        Assert.NotNull(library.regularMissionFile);
        Assert.NotNull(library.eventMissionFile);
        Assert.NotNull(data.stories);
        Assert.NotNull(data.infinity);
    }

    [Fact]
    public void A_library_starts_with_the_built_in_content_before_any_update()
    {
        // No routine is run here: the content has to be in place as soon as the two objects are
        // created.
        var library = CreateLibrary(BuiltInAssets.Instance);
        var data = CreateRuntimeData();

        Assert.Empty(Logs.Errors);
        Assert.NotNull(library.config);
        Assert.NotNull(library.players);
        Assert.NotEmpty(library.catalog!.packs!);
        Assert.NotEmpty(library.catalog.featurePacks!);
        Assert.NotEmpty(data.stories!);
        Assert.NotNull(data.infinity);
    }

    [Fact]
    public void Every_entry_is_found_by_its_id()
    {
        var (library, _) = LoadEverything();

        // The minimum count keeps the loop from passing on an empty or nearly empty collection.
        // Comparing by reference also catches duplicate ids: if two entries shared id 3, Get(3)
        // could return only one of them and the check would fail for the other.
        void AllFound<T>(ContentCollection<T>? collection, int atLeast) where T : class, IContentEntry
        {
            Assert.NotNull(collection);
            var entries = collection.All().ToList();
            Assert.True(entries.Count >= atLeast, $"{typeof(T).Name}: {entries.Count} entries, at least {atLeast} expected");
            foreach (var entry in entries) Assert.Same(entry, collection.Get(entry.id));
        }

        AllFound(library.players, 3);
        AllFound(library.items, 6);
        AllFound(library.skills, 5);
        AllFound(library.materials, 4);
        AllFound(library.maps, 2);
        AllFound(library.sentries, 9);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void Every_kind_has_an_entry()
    {
        var (library, data) = LoadEverything();

        // Both sides are sorted and compared whole, so the check works in two directions: a kind
        // that no entry uses fails, and so does an entry whose kind is not in the list.
        Assert.Equal(ItemKinds.All.Order(), library.items!.All().Select(i => i.kind).Distinct().Order());
        Assert.Equal(SkillKinds.All.Order(), library.skills!.All().Select(s => s.kind).Distinct().Order());
        Assert.Equal(SentryKinds.All.Order(), library.sentries!.All().Select(s => s.kind).Distinct().Order());
        // IsType wants the exact class, so values read into a base class or into another kind's
        // class fail.
        foreach (var sentry in library.sentries.All())
            Assert.IsType(SentryKinds.ValuesType(sentry.kind)!, sentry.kindValues);

        // Only the regular and event mission files count towards covering each MissionTypes value.
        // The missions attached to stages are gathered separately and merely have to exist.
        var missions = library.ParseMissionFiles().SelectMany(f => f.Item2 ?? []).ToList();
        var stageMissions = data.stories!.SelectMany(c => c.stages ?? []).SelectMany(s => s.submissions ?? []);
        Assert.Equal(Enum.GetValues<MissionTypes>().Order(), missions.Select(m => m!.typeID).Distinct().Order());
        Assert.NotEmpty(stageMissions);
    }

    [Fact]
    public void Story_has_a_first_chapter_of_six_stages_and_the_endless_chapter_one_stage_at_least()
    {
        var (_, data) = LoadEverything();

        var first = data.stories![0];
        Assert.True(first.stages!.Count >= 6);
        Assert.All(first.stages, s => Assert.NotEmpty(s.waves!));
        Assert.NotEmpty(data.infinity!.stages!);
        Assert.False(first.anyEntered);
    }

    [Fact]
    public void Starter_set_makes_a_usable_formation()
    {
        var (library, _) = LoadEverything();
        var config = library.config!;
        // The formation goes through Prefs because library.player and library.equippedItems take
        // no argument: they work from the stored formation and the unlocked flags, so both must be
        // set before those properties are read.
        Prefs.SetString(Constant.PrefKeys.Formations, JsonRecords.ToJson(new Formations(config.newbieFormations)));
        // The login grants the starter set; a formation fields only what is owned.
        var starter = config.newbieFormations![0];
        library.players!.Get(starter.characterId)!.unlocked = true;
        // A negative id marks an empty item slot, so it is skipped rather than looked up.
        foreach (var id in starter.itemIds.Where(i => i >= 0)) library.items!.Get(id)!.unlocked = true;

        var player = library.player;
        var items = library.equippedItems;

        Assert.NotNull(player);
        // The starter character must have each of its skill slots filled: a character with three
        // slots needs three items, and the next check rejects a null among them.
        Assert.Equal(player.skillSlots, items.Count);
        Assert.All(items, Assert.NotNull);
        // These pin the shipped settings, so changing one in the config means changing it here as
        // well.
        Assert.Equal(30, config.maxStamina);
        Assert.Equal(300, config.staminaRecoverTime);
        Assert.Equal(4, config.newDayClock);
    }

    [Fact]
    public void Translation_table_has_every_language_and_a_text_for_every_key()
    {
        var (library, _) = LoadEverything();
        var dict = library.dictionary!;

        // The order counts, not just the set: the test below takes column 0 as the English
        // reference.
        Assert.Equal(s_languages, dict.langs);
        // Keys and content are parallel lists: row n of one belongs to row n of the other.
        for (int row = 0; row < dict.keys!.Count; row++)
        {
            var texts = dict.content![row].target;
            Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t), $"key {dict.keys[row]} has an empty text"));
            // The other languages are compared with the English placeholders as sets, so a
            // translation may reorder or repeat them. "{1} / {0}" matches "{0} of {1}", but
            // dropping {1} or adding {2} fails.
            var expected = Placeholders(texts[0]);
            for (int lang = 1; lang < texts.Count; lang++)
                Assert.True(expected.SetEquals(Placeholders(texts[lang])),
                    $"key {dict.keys[row]}: {dict.langs![lang]} has placeholders {string.Join(",", Placeholders(texts[lang]))}, EN has {string.Join(",", expected)}");
        }
    }

    [Fact]
    public void Every_key_the_content_names_is_translated()
    {
        var (library, data) = LoadEverything();
        var keys = library.dictionary!.keys!.ToHashSet();
        // Names and descriptions in the content are translation keys, not texts. Each is stored
        // with the place that uses it, so the failure can list all missing keys at once along with
        // where to find them.
        var named = new List<(string where, string key)>();
        foreach (var p in library.players!.All()) named.AddRange([($"character {p.id}", p.name), ($"character {p.id}", p.description)]);
        foreach (var i in library.items!.All())
        {
            named.AddRange([($"item {i.id}", i.name), ($"item {i.id}", i.descriptionKey)]);
            named.AddRange((i.details ?? []).Select(d => ($"item {i.id} details", d.key)));
            named.AddRange((i.levelInfo ?? []).Select(l => ($"item {i.id} levelInfo", l.description)));
        }
        foreach (var p in library.players.All()) named.AddRange((p.levelInfo ?? []).Select(l => ($"character {p.id} levelInfo", l.description)));
        foreach (var m in library.materials!.All()) named.AddRange([($"material {m.id}", m.name), ($"material {m.id}", m.description)]);
        foreach (var s in library.sentries!.All()) named.Add(($"sentry {s.id}", s.name));
        foreach (var m in library.maps!.All()) named.Add(($"map {m.id}", m.name));
        // The endless chapter is held apart from the stories, so it is appended to have its own
        // and its stages' keys checked too.
        foreach (var c in data.stories!.Append(data.infinity!))
        {
            named.Add(($"chapter {c.id}", c.name));
            foreach (var s in c.stages!)
            {
                named.Add(($"stage {s.id}", s.name));
                named.AddRange((s.submissions ?? []).Select(m => ($"stage {s.id} mission {m.id}", m.description)));
            }
        }

        var missing = named.Where(n => !keys.Contains(n.key)).Select(n => $"{n.where}: {n.key}").ToList();
        Assert.Empty(missing);
    }

    /// <summary>
    /// Returns the distinct placeholder numbers and ignores any format after the colon: "{0} of
    /// {1:0.0}, {0}" gives 0 and 1. Braces around anything but digits are not matched.
    /// </summary>
    private static HashSet<string> Placeholders(string text) =>
        Regex.Matches(text, @"\{(\d+)(:[^}]*)?\}").Select(m => m.Groups[1].Value).ToHashSet();

    /// <summary>
    /// Each row breaks one asset in one way: a misspelt key in an entry or inside its values, an
    /// unknown kind, ids out of order, an empty entry, text cut off before its end, or a reference
    /// to a skill that does not exist. The cut-off text yields no entry to point at, so only the
    /// asset is expected in that error.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenContent => new()
    {
        // bundle, asset, text, what the error must name
        { ResourceLibrary.PlayerBundle, ResourceLibrary.PlayerAsset,
            """{"players":[{"id":1},{"id":2,"_speeed":3}]}""", "players[1] (id 2): unknown key \"_speeed\"" },
        { ResourceLibrary.SentryBundle, ResourceLibrary.SentryAsset,
            """{"sentries":[{"id":1,"kind":"ClassicSentry","values":{"moveSpeed":1}},{"id":2,"kind":"FlakSentry"}]}""", "sentries[1] (id 2): kind \"FlakSentry\"" },
        { ResourceLibrary.SentryBundle, ResourceLibrary.SentryAsset,
            """{"sentries":[{"id":1,"kind":"BurstSentry","values":{"bulletPerShoot":3}}]}""", "sentries[0] (id 1).values: unknown key \"bulletPerShoot\"" },
        { ResourceLibrary.ItemBundle, ResourceLibrary.ItemAsset,
            """{"items":[{"id":4,"kind":"RecoveryItem","skillId":1},{"id":3,"kind":"RecoveryItem","skillId":1}]}""", "items[1] (id 3) comes after id 4" },
        { ResourceLibrary.SkillBundle, ResourceLibrary.SkillAsset,
            """{"skills":[{"id":1,"kind":"RecoverySkill"},null]}""", "skills[1] is empty" },
        { ResourceLibrary.MapBundle, ResourceLibrary.MapAsset,
            """{"maps":[{"id":1},{"id":2}""", "mapcollection" },
        { ResourceLibrary.ItemBundle, ResourceLibrary.ItemAsset,
            """{"items":[{"id":1,"kind":"RecoveryItem","skillId":99}]}""", "items[0] (id 1): skill 99 does not exist" },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void A_content_error_names_the_file_and_the_entry(string bundle, string asset, string text, string expected)
    {
        // The replaced asset lies on top of the built-in ones, so the rest of the content still
        // loads and the logged error can be traced to this one change.
        var source = new MemoryAssetSource(BuiltInAssets.Instance).Set(bundle, asset, text);
        Bundles.Source = source;
        var library = CreateLibrary(builtIn: null);
        CreateRuntimeData();

        foreach (var routine in Bundles.onAssetLoaded.ToList()) RunToEnd(routine());

        // One and the same message must hold both the entry's description and the asset name; two
        // messages with half each would not do.
        Assert.Contains(Logs.Errors, e => e.Contains(expected) && e.Contains(asset));
        // A broken asset must not stop the load: the config still has to arrive.
        Assert.NotNull(library.config);
    }

    [Fact]
    public void A_missing_asset_keeps_what_the_library_held()
    {
        // The library is filled first so that there is something to keep; the source without the
        // sentry asset is set only afterwards, and LoadAssets then runs again over the filled
        // library.
        var library = CreateLibrary(builtIn: BuiltInAssets.Instance);
        var before = library.sentries;
        Bundles.Source = new MemoryAssetSource(BuiltInAssets.Instance).Remove(ResourceLibrary.SentryBundle, ResourceLibrary.SentryAsset);

        RunToEnd(library.LoadAssets());

        Assert.Same(before, library.sentries);
        // Without this check, two nulls would count as the same collection and the test would pass
        // having kept nothing.
        Assert.NotNull(before);
        Assert.Contains(Logs.Errors, e => e.Contains("sentrycollection") && e.Contains("unit/sentry/collection"));
    }
}
