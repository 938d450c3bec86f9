/*
 * Loads the JSON records through ServerData.Load and checks the bytes it hands back for info,
 * version and the per-language lists. Tests that need special records edit a private copy in _dir
 * first and load afterwards, so Load sees the edited files. The good cases cover shipped content,
 * fallbacks, the {base} placeholder and records written by the game's own writer. The bad cases
 * put one broken file into an otherwise good copy and expect a ServerDataException that names it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantor.Game;
using Vantor.Game.Data;

namespace Vantor.Server.Tests;

public class ServerDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so this
    /// initializer gives each case its own copy and no edit leaks into another.
    /// </summary>
    private readonly string _dir = Kit.CopyOfShippedData();
    /// <summary>
    /// Only text that takes the place of {base}; no test here sends a request to it, so the host
    /// need not exist.
    /// </summary>
    private const string Base = "http://cdn.test";

    /// <summary>
    /// A null answer turns into empty input, which the JSON parser refuses, so a missing record
    /// fails here and not in a later lookup. The elements stay valid because the document behind
    /// them is not disposed.
    /// </summary>
    private JsonElement Parse(byte[]? bytes) => JsonDocument.Parse(bytes!).RootElement;

    [Fact]
    public void The_shipped_records_make_a_playable_first_release()
    {
        // Reads the shipped folder itself and not the copy, which is fine as long as this test
        // changes nothing.
        var data = ServerData.Load(ServerData.Locate(null));
        var info = Parse(data.Info(Base));
        // The [0] index and GetProperty throw when an entry is missing, so this line also demands
        // at least one gachapon that has a pool.
        Assert.NotEmpty(info.GetProperty("gachapons")[0].GetProperty("pool").GetProperty("poolItems").EnumerateArray());
        Assert.NotEmpty(info.GetProperty("gachapons")[0].GetProperty("infos").EnumerateArray());
        Assert.NotEmpty(info.GetProperty("stages").GetProperty("events")[0].GetProperty("stages").EnumerateArray());
        Assert.True(info.GetProperty("banners").GetArrayLength() >= 2);
        Assert.NotEmpty(info.GetProperty("moneyAds").GetProperty("poolItems").EnumerateArray());
        Assert.True(info.GetProperty("generalConfig").GetProperty("moneyAdsQuota").GetInt32() > 0);
        Assert.True(info.GetProperty("generalConfig").GetProperty("staminaRecoveryAdsQuota").GetInt32() > 0);
        Assert.NotEmpty(Parse(data.List("catalog", "EN", Base)).GetProperty("packs").EnumerateArray());
        // Looks at the files on disk because the loaded answers would hide a gap: a language
        // without a file gets the EN records. The language is passed as the message, so a failure
        // tells which one is missing.
        foreach (var lang in ServerData.GameLanguages)
        {
            Assert.True(File.Exists(Path.Combine(data.Directory, "mail", lang + ".json")), lang);
            Assert.True(File.Exists(Path.Combine(data.Directory, "announcement", lang + ".json")), lang);
        }
    }

    [Fact]
    public void A_language_without_files_gets_the_EN_records()
    {
        // KR must go before Load runs; the EN file has to stay, since the fallback reads from it.
        File.Delete(Path.Combine(_dir, "mail", "KR.json"));
        var data = ServerData.Load(_dir);
        Assert.Equal(data.List("mail", "EN", Base), data.List("mail", "KR", Base));
        // Guards against a fallback that answers EN for everything. It relies on the shipped JP
        // mail differing from the EN mail.
        Assert.NotEqual(data.List("mail", "EN", Base), data.List("mail", "JP", Base));
        // FR is not a game language, so it gets null and not the EN fallback.
        Assert.Null(data.List("mail", "FR", Base));
    }

    [Fact]
    public void A_version_with_a_record_of_its_own_gets_it_and_others_get_the_default()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "version"));
        // The file name is the key, with underscores for dots. The record inside says 1.0.0 on
        // purpose: asking for 0_9_0 must find it by file name, whatever its version field holds.
        File.WriteAllText(Path.Combine(_dir, "version", "0_9_0.json"),
            """{"version":"1.0.0","isMaintaining":true,"systemMessage":"Please update.","assetLink":"{base}/old"}""");
        var data = ServerData.Load(_dir);
        Assert.True(Parse(data.Version("0_9_0", Base)).GetProperty("isMaintaining").GetBoolean());
        Assert.Equal(Base + "/old", Parse(data.Version("0_9_0", Base)).GetProperty("assetLink").GetString());
        // 0_9_1 has no file of its own, so the default record answers, and that one is shipped
        // with maintenance off.
        Assert.False(Parse(data.Version("0_9_1", Base)).GetProperty("isMaintaining").GetBoolean());
    }

    [Fact]
    public void The_base_placeholder_is_replaced_inside_values_only()
    {
        // One value is nothing but the placeholder and the other holds it twice, so a replacement
        // that stops at the first hit would leave {base}/y behind.
        File.WriteAllText(Path.Combine(_dir, "mail", "EN.json"),
            """{"mailList":[{"id":"{base}","title":"see {base}/x and {base}/y","deadline":"","redeemTime":1}]}""");
        // A base with a port, different from the constant above, shows that the address comes from
        // the argument of the call.
        var mail = Parse(ServerData.Load(_dir).List("mail", "EN", "https://a.b:8443"))
            .GetProperty("mailList")[0];
        Assert.Equal("https://a.b:8443", mail.GetProperty("id").GetString());
        Assert.Equal("see https://a.b:8443/x and https://a.b:8443/y", mail.GetProperty("title").GetString());
    }

    [Fact]
    public void A_currency_pack_may_name_its_icon()
    {
        // The pack's own picture; the icon index is only its fallback.
        File.WriteAllText(Path.Combine(_dir, "catalog", "JP.json"),
            """{"packs":[{"id":1,"icon":"pack_starter","iconId":0}]}""");
        // The pack gives only three fields, so this also shows that a record may leave the others
        // out.
        var pack = Parse(ServerData.Load(_dir).List("catalog", "JP", Base)).GetProperty("packs")[0];
        Assert.Equal("pack_starter", pack.GetProperty("icon").GetString());
    }

    /// <summary>
    /// A round trip: records are built as game objects, written with JsonRecords.ToJson and read
    /// back by ServerData. A field that the writer emits and the check does not know makes Load
    /// throw, so a new field in these records must be known on both sides.
    /// </summary>
    [Fact]
    public void What_the_game_writes_the_server_takes()
    {
        // Every field of the nested records, as the game's own writer puts them: the check must take them all.
        var stage = new Stage
        {
            id = "event_test_1", tags = [StageTags.EVENT], prerequisites = [new Prerequisite { type = PrerequisiteTypes.ClearStage, value = "1-1" }],
            waves = [new Wave([new EnemySet(1, 3) { overrideInfos = [new UpgradeInfo { key = "hp", value = "*2" }], dropPools = [Pool()] }], 3, 10f, true)],
            overrideFormation = new Formation { characterId = 1, itemIds = [2, -1] },
            submissions = [new MissionInfo { id = "m", typeID = MissionTypes.StageClear, tags = [MissionTags.TIME], rewards = [Reward()], additionalInfo = [new KeyValue("k", "v")] }],
            clearRewards = [Reward()], firstClearRewards = [Reward()],
        };
        // Replaces info.json with these four sections only; Load has to accept a file that lacks
        // the rest, such as gachapons.
        var info = new JsonObject
        {
            ["saveDataUpdates"] = Written(new[] { new SaveDataUpdate { id = "u", updateType = SaveDataUpdateTypes.RENAME, key = "A", value = "B" } }),
            ["stages"] = Written(new StageResponse { events = [new Chapter { id = "event_test", stages = [stage] }], infinity = new Chapter() }),
            ["moneyAds"] = Written(Pool()),
            ["generalConfig"] = Written(new GeneralConfig { moneyAdsQuota = 3 }),
        };
        File.WriteAllText(Path.Combine(_dir, "info.json"), info.ToJsonString());
        // The price is a float, so this also covers a fractional number in the form the game's
        // writer gives it.
        var pack = new CurrencyPack { id = 7, iapId = "p7", icon = "pack", rewards = [Reward()], price = 0.99f };
        File.WriteAllText(Path.Combine(_dir, "catalog", "EN.json"), new JsonObject { ["packs"] = Written(new[] { pack }) }.ToJsonString());

        var data = ServerData.Load(_dir);
        // Load not throwing is the main check. Finding the ids again shows that the nested records
        // were passed on and not dropped.
        Assert.Equal("event_test_1", Parse(data.Info(Base)).GetProperty("stages").GetProperty("events")[0].GetProperty("stages")[0].GetProperty("id").GetString());
        Assert.Equal("p7", Parse(data.List("catalog", "EN", Base)).GetProperty("packs")[0].GetProperty("iapId").GetString());

        static RewardPackage Reward() => new() { type = RewardTypes.DIAMOND, amount = 5 };
        static RewardPool Pool() => new() { poolItems = [new RewardPoolItem { package = Reward(), probability = 0.5f }] };
        // Parses the text back into a node so that it nests as JSON; adding the string itself
        // would put one quoted text value into the file.
        static JsonNode Written(object record) => JsonNode.Parse(JsonRecords.ToJson(record))!;
    }

    /// <summary>
    /// A row gives the file to break, its new content (null deletes it), the file name the message
    /// must hold and, where useful, a detail such as the JSON path or key. Deleting mail/EN.json is
    /// an error while deleting KR is not, because EN is what the others fall back to.
    /// </summary>
    [Theory]
    [InlineData("info.json", """{"gachapon":[]}""", "info.json", "'gachapon'")]                   // misspelt key
    [InlineData("info.json", """{"gachapons":{"id":1}}""", "info.json", "$.gachapons")]           // wrong shape
    [InlineData("version.json", """{"version":"1.0.0",""", "version.json")]                       // broken JSON
    [InlineData("mail/EN.json", null, "EN.json")]                                                 // no fallback
    [InlineData("mail/english.json", """{"mailList":[]}""", "english.json")]                      // not a language key
    [InlineData("version/1.2.json", """{}""", "1.2.json")]                                        // not a version
    [InlineData("catalog/JP.json", """{"packs":[{"price":"cheap"}]}""", "JP.json", "$.packs[0].price")] // wrong type
    [InlineData("releases.json", """["1.0.0"]""", "releases.json")]                               // not 1_0_0
    // Inside the game's own records: a misspelt key, a kind by name instead of by number, a number as text.
    [InlineData("info.json", """{"stages":{"events":[{"stages":[{"mapid":1}]}]}}""", "info.json", "'mapid'")]
    [InlineData("info.json", """{"stages":{"events":[{"stages":[{"tags":["EVENT"]}]}]}}""", "info.json", "tags[0]")]
    [InlineData("info.json", """{"stages":{"events":[{"stages":[{"waves":[{"enemies":[{"sentryId":"3"}]}]}]}]}}""", "info.json", "sentryId")]
    [InlineData("info.json", """{"saveDataUpdates":[{"frequncy":1}]}""", "info.json", "'frequncy'")]
    [InlineData("info.json", """{"moneyAds":{"poolItems":[{"package":{"type":"MONEY"}}]}}""", "info.json", "package.type")]
    [InlineData("catalog/KR.json", """{"packs":[{"price":"NaN"}]}""", "KR.json", "price")]
    // Read, but refused by the game's rules: a gacha option the game would leave out.
    [InlineData("info.json", """{"gachapons":[{"id":2,"infos":[{"id":5,"type":0,"amount":1,"quota":-4}]}]}""", "info.json", "machine 2, option 5: quota -4 is below -1")]
    [InlineData("info.json", """{"gachapons":[{"id":2,"infos":[{"id":6,"type":9,"amount":1}]}]}""", "info.json", "option 6: type 9 is not a currency")]
    [InlineData("mail/JP.json", """{"mailList":[{"reward":{"amount":1,"targetid":0}}]}""", "JP.json", "'targetid'")]
    public void Broken_records_are_refused_with_the_file_named(string file, string? content, string named, string? detail = null)
    {
        var path = Path.Combine(_dir, file);
        // The shipped records may have no folder for the row's file, such as version, and
        // WriteAllText does not create one.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (content == null) File.Delete(path);
        else File.WriteAllText(path, content);
        // Assert.Throws wants exactly this type, so a raw JSON or file error that escapes from
        // Load fails the test.
        var e = Assert.Throws<ServerDataException>(() => ServerData.Load(_dir));
        Assert.Contains(named, e.Message);
        if (detail != null) Assert.Contains(detail, e.Message);
    }

    public void Dispose()
    {
        // xUnit calls this after each case, also after a failed one, so the temporary copies do
        // not pile up.
        Directory.Delete(_dir, recursive: true);
        GC.SuppressFinalize(this);
    }
}
