/*
 * Compares two ways of reading and writing the game's JSON records: JsonRecords.Options, which
 * takes type information from JsonRecordsContext, and a set of options that uses reflection only.
 * Cases pairs a name with a record type and a text from built-in assets, server files or literals.
 * CaseNames hands the names to the theory, which finds its case again by name and runs the text
 * through both paths. Two further tests cover filling a generated record in place and the fallback
 * for a type outside the generated set.
 */
using System.Text.Json;
using Vantor.Game.Battle;
using Vantor.Game.Data;
using Vantor.Game.Progression;
using Vantor.Game.Tutorial;

namespace Vantor.Game.Tests.Core;

/// <summary>The type information made at build time must read and write every record exactly as reflection does.</summary>
public class JsonRecordsContextTests : CoreTest
{
    /// <summary>
    /// The baseline of the comparison. It must not resolve a type through JsonRecordsContext, or
    /// the theory would compare the generated path with itself.
    /// </summary>
    private static readonly JsonSerializerOptions s_reflection = JsonRecords.ReflectionOnly();

    /// <summary>
    /// Climbs five levels from the folder of the test binaries, for example net, Debug, bin,
    /// Vantor.Game.Tests and tests, to reach the repository root.
    /// </summary>
    private static string Repo(params string[] parts) =>
        Path.Combine([AppContext.BaseDirectory, "..", "..", "..", "..", "..", .. parts]);

    /// <summary>
    /// Throws on an absent asset, so the failure names the bundle and asset instead of surfacing
    /// later as a null text.
    /// </summary>
    private static string BuiltIn(string bundle, string asset) =>
        BuiltInAssets.Instance.LoadText(bundle, asset) ?? throw new InvalidOperationException($"{bundle}/{asset} is missing.");

    /// <summary>
    /// Names must be unique, because the theory picks its case with Single. Text is a function, so
    /// listing the names does not load each record's source; the sentry and item collections are
    /// the exception, since their contents decide which cases exist.
    /// </summary>
    private static IEnumerable<(string Name, Type Type, Func<string> Text)> Cases()
    {
        (string, Type, Func<string>) Asset<T>(string bundle, string asset) => ($"{bundle}/{asset}", typeof(T), () => BuiltIn(bundle, asset));

        yield return Asset<GameConfig>(ResourceLibrary.ConfigBundle, ResourceLibrary.ConfigAsset);
        yield return Asset<CatalogIconCollection>(ResourceLibrary.CatalogBundle, ResourceLibrary.CatalogIconsAsset);
        yield return Asset<CurrencyCatalog>(ResourceLibrary.CatalogBundle, ResourceLibrary.CatalogAsset);
        yield return Asset<MapCollection>(ResourceLibrary.MapBundle, ResourceLibrary.MapAsset);
        yield return Asset<PlayerCollection>(ResourceLibrary.PlayerBundle, ResourceLibrary.PlayerAsset);
        yield return Asset<SentryCollection>(ResourceLibrary.SentryBundle, ResourceLibrary.SentryAsset);
        yield return Asset<ItemCollection>(ResourceLibrary.ItemBundle, ResourceLibrary.ItemAsset);
        yield return Asset<SkillCollection>(ResourceLibrary.SkillBundle, ResourceLibrary.SkillAsset);
        yield return Asset<UpgradeMaterialCollection>(ResourceLibrary.MaterialBundle, ResourceLibrary.MaterialAsset);
        yield return Asset<MissionList>(ResourceLibrary.RegularMissionBundle, ResourceLibrary.RegularMissionAsset);
        yield return Asset<MissionList>(ResourceLibrary.EventMissionBundle, ResourceLibrary.EventMissionAsset);
        yield return Asset<ChapterList>(ResourceLibrary.StoryBundle, ResourceLibrary.StoryAsset);
        yield return Asset<Chapter>(ResourceLibrary.InfinityBundle, ResourceLibrary.InfinityAsset);
        yield return Asset<Chapter>(TutorialController.Bundle, TutorialController.ChapterAsset);
        yield return Asset<DrawingMachine>(TutorialController.Bundle, TutorialController.MachineAsset);

        // The table's source is comma-separated; its record form is what a content update may carry.
        yield return ("translation as a record", typeof(LocaleDictionary), () => JsonSerializer.Serialize(
            LocaleTable.Read(BuiltIn(ResourceLibrary.DictionaryBundle, ResourceLibrary.DictionaryAsset), "Dictionary"), s_reflection));

        // Each sentry kind's values, read by the type its kind names.
        var sentries = JsonRecords.FromJson<SentryCollection>(BuiltIn(ResourceLibrary.SentryBundle, ResourceLibrary.SentryAsset));
        // The filter runs before DistinctBy, so a kind whose first sentry has no values object is
        // still represented by a later sentry that has one.
        foreach (var sentry in sentries.sentries!.Where(s => s != null && s.values.ValueKind == JsonValueKind.Object).DistinctBy(s => s!.kind))
            yield return ($"values of sentry kind {sentry!.kind}", SentryKinds.ValuesType(sentry.kind)!, () => sentry.values.GetRawText());

        // Each item as its kind, the way the item pages copy the collection's entries.
        var items = JsonRecords.FromJson<ItemCollection>(BuiltIn(ResourceLibrary.ItemBundle, ResourceLibrary.ItemAsset));
        foreach (var item in items.items!.Where(i => i != null).DistinctBy(i => i!.kind))
        {
            // The runtime type of the converted item decides the case. Kinds that stay plain
            // ItemData are skipped, and the text is written from the collection's entry rather
            // than from the converted object.
            var kind = ItemKindTypes.AsKind(item!).GetType();
            if (kind != typeof(ItemData)) yield return ($"item of kind {item!.kind}", kind, () => JsonSerializer.Serialize(item, s_reflection));
        }

        // The server's answers of the login chain, from its own records.
        yield return ("server version", typeof(VersionResponse), () => File.ReadAllText(Repo("server-data", "version.json")));
        yield return ("server info", typeof(InfoResponse), () => File.ReadAllText(Repo("server-data", "info.json")));
        yield return ("server mail", typeof(MailList), () => File.ReadAllText(Repo("server-data", "mail", "EN.json")));
        yield return ("server announcements", typeof(AnnouncementList), () => File.ReadAllText(Repo("server-data", "announcement", "EN.json")));
        yield return ("server catalogue", typeof(Catalog), () => File.ReadAllText(Repo("server-data", "catalog", "EN.json")));
        // Carries a null and the key "extra", so the comparison also covers those inputs.
        yield return ("world time", typeof(WorldTimeResponse), () => """{"unixtime":1700000000,"utc_offset":"+08:00","dst_from":null,"dst_until":"2025-03-30","extra":1}""");

        // Stored player records.
        yield return ("stored formations", typeof(Formations), () => """{"formations":[{"characterId":2,"itemIds":[5,-1,7]},{"characterId":1}]}""");
        // Holds one list of objects and one list of plain strings, both filled, so that neither is
        // compared only as empty.
        yield return ("stored purchase ledger", typeof(PurchaseLedger),
            () => """{"pending":[{"transactionId":"t-2","productId":"gem_s"}],"granted":["t-1"]}""");
    }

    /// <summary>
    /// Only the name is passed as theory data: it can be serialised and shown for each case, which
    /// a function cannot.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases().Select(c => c.Name));

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_record_reads_and_writes_the_same_through_the_generated_and_the_reflected_type_information(string name)
    {
        // Runs the whole list again and fails if two cases share the name.
        var (_, type, text) = Cases().Single(c => c.Name == name);
        string source = text();

        // Without this check a type missing from the generated set would fall back to reflection,
        // and the comparison below would pass without testing anything. The check on s_reflection
        // guards the other side in the same way.
        Assert.IsType<JsonRecordsContext>(JsonRecords.Options.GetTypeInfo(type).OriginatingResolver);
        var generated = JsonRecords.FromJson(type, source, name);
        var reflected = JsonSerializer.Deserialize(source, type, s_reflection)!;
        Assert.IsNotType<JsonRecordsContext>(s_reflection.GetTypeInfo(type).OriginatingResolver);

        // Each object is written by the path that read it, so a field lost in reading or in
        // writing shows up. The texts are compared whole, which makes key order and number format
        // count too.
        Assert.Equal(JsonSerializer.Serialize(reflected, type, s_reflection), JsonRecords.ToJson(generated));
    }

    [Fact]
    public void Filling_a_generated_record_in_place_keeps_it_and_the_fields_whose_keys_are_missing()
    {
        // Held in a variable so that Assert.Same can tell the untouched list from an equal copy.
        var kept = new List<Formation> { new() { characterId = 4 } };
        var config = new GameConfig { versionUrl = "v/{0}", maxStamina = 30, newbieName = "kept", newbieFormations = kept };
        Assert.IsType<JsonRecordsContext>(JsonRecords.Options.GetTypeInfo(typeof(GameConfig)).OriginatingResolver);

        // Only maxStamina and newbieCharacters have matching keys: 30 becomes 45 and the character
        // list is filled. "Unknown" is ignored, and the other fields keep what the initialiser
        // gave them.
        JsonRecords.FromJsonOverwrite("""{"maxStamina":45,"newbieCharacters":[{"id":2,"level":3}],"Unknown":1}""", config, "GameConfig");

        Assert.Equal(("v/{0}", 45, "kept"), (config.versionUrl, config.maxStamina, config.newbieName));
        Assert.Same(kept, config.newbieFormations);
        var character = Assert.Single(config.newbieCharacters!);
        Assert.Equal((2, 3), (character.id, character.level));

        // A plain read after a fill must build its own object. If the earlier target were still in
        // use, versionUrl would come back as "v/{0}" instead of the empty default.
        var fresh = JsonRecords.FromJson<GameConfig>("""{"maxStamina":1}""");
        Assert.NotSame(config, fresh);
        Assert.Equal(("", 1), (fresh.versionUrl, fresh.maxStamina));
    }

    [Fact]
    public void A_record_not_in_the_generated_set_still_reads_by_reflection_with_the_same_rules()
    {
        // Proves that Tree takes the fallback path, so the values below really test reflection
        // under the same options.
        Assert.IsNotType<JsonRecordsContext>(JsonRecords.Options.GetTypeInfo(typeof(JsonRecordsTests.Tree)).OriginatingResolver);
        var tree = JsonRecords.FromJson<JsonRecordsTests.Tree>("""{"value":4,"Settable":9,"Marked":2}""");
        // Settable stays at its initial 5 although the text says 9, because an unmarked property
        // is outside the format; Marked carries JsonInclude and takes 2.
        Assert.Equal((4, 5, 2), (tree.value, tree.Settable, tree.Marked));
    }
}
