using System.Text.Json.Serialization;
using Vantor.Game.Battle;
using Vantor.Game.Data;
using Vantor.Game.Progression;

namespace Vantor.Game;

/// <summary>
/// Type information, made at build time, for the records read from start-up to the menu's home page: building
/// it by reflection on first use was most of the cost of reading the built-in content. Only the shape of each
/// record comes from here; <see cref="JsonRecords.Options"/> still decides the format, and a record not listed
/// falls back to reflection. The nested records of each listed one are generated with it. A [JsonInclude] member the
/// generator cannot reach (a private one) stops the build rather than go missing from the records.
/// </summary>
[JsonSourceGenerationOptions(GenerationMode = JsonSourceGenerationMode.Metadata, IncludeFields = true)]
// Built-in content.
[JsonSerializable(typeof(GameConfig))]
[JsonSerializable(typeof(LocaleDictionary))]
[JsonSerializable(typeof(CatalogIconCollection))]
[JsonSerializable(typeof(CurrencyCatalog))]
[JsonSerializable(typeof(MapCollection))]
[JsonSerializable(typeof(PlayerCollection))]
[JsonSerializable(typeof(SentryCollection))]
[JsonSerializable(typeof(ItemCollection))]
[JsonSerializable(typeof(SkillCollection))]
[JsonSerializable(typeof(UpgradeMaterialCollection))]
[JsonSerializable(typeof(ChapterList))]
[JsonSerializable(typeof(Chapter))]
[JsonSerializable(typeof(MissionList))]
[JsonSerializable(typeof(DrawingMachine))]
// The values of each sentry kind, read by their run-time type.
[JsonSerializable(typeof(ClassicSentryValues))]
[JsonSerializable(typeof(BurstSentryValues))]
[JsonSerializable(typeof(ShotSentryValues))]
[JsonSerializable(typeof(TwinSentryValues))]
[JsonSerializable(typeof(TrackingSentryValues))]
[JsonSerializable(typeof(ProjectileSentryValues))]
[JsonSerializable(typeof(LaserSentryValues))]
[JsonSerializable(typeof(PyroSentryValues))]
[JsonSerializable(typeof(SwingSentryValues))]
// Items as their kind, copied from the collection's entries.
[JsonSerializable(typeof(RecoveryItem))]
[JsonSerializable(typeof(LengthenItem))]
[JsonSerializable(typeof(SpeedUpItem))]
[JsonSerializable(typeof(StrengthenItem))]
[JsonSerializable(typeof(FurtherItem))]
// Stored player records.
[JsonSerializable(typeof(Formations))]
[JsonSerializable(typeof(PurchaseLedger))]
// Server answers of the login chain, and the server's own check of its records.
[JsonSerializable(typeof(VersionResponse))]
[JsonSerializable(typeof(InfoResponse))]
[JsonSerializable(typeof(WorldTimeResponse))]
[JsonSerializable(typeof(MailList))]
[JsonSerializable(typeof(AnnouncementList))]
[JsonSerializable(typeof(Catalog))]
internal sealed partial class JsonRecordsContext : JsonSerializerContext;
