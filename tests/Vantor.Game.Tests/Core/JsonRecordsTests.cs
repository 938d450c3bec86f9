/*
 * Pins down the JSON format that JsonRecords reads and writes: which members belong to it, what
 * missing, unknown or malformed input does, and what an error message must contain. Tests pass
 * short texts to FromJson, which builds a new record, or to FromJsonOverwrite, which fills an
 * existing one, and then check the fields. Several follow a fill with a plain read, since a fill
 * must leave nothing behind that changes the next read. ToJson is checked through its text and by
 * reading that text back.
 */
namespace Vantor.Game.Tests.Core;

public class JsonRecordsTests : CoreTest
{
    /// <summary>
    /// Has members of different kinds, so one text can show which of them belong to the format:
    /// public fields, unmarked properties, a marked property and a marked private field.
    /// JsonRecordsContextTests also uses it as a type outside the generated set.
    /// </summary>
    public class Tree
    {
        public int value;
        public string label = "none";
        public Tree? child;
        public List<int> ids = new();
        public int Computed => value * 2;
        /// <summary>
        /// Starts at 5 rather than 0, so a test can tell an ignored key from one that was read.
        /// </summary>
        public int Settable { get; set; } = 5;
        [System.Text.Json.Serialization.JsonInclude] public int Marked { get; set; }
        /// <summary>
        /// Private, so it joins the format only through JsonInclude. Hidden lets the tests see the
        /// value and is not written itself.
        /// </summary>
        [System.Text.Json.Serialization.JsonInclude] private int _hidden = 0;
        public int Hidden => _hidden;
    }

    [Fact]
    public void A_stage_file_reads_with_missing_keys_at_their_defaults_and_unknown_keys_ignored()
    {
        const string text = """
            {"chapterList":[{"id":"c1","openTime":1700000000123,"unknown":{"deep":[1,2]},
              "stages":[{"id":"s1","stamina":5,"spawnInterval":1.5,"winOnTimesup":true,"tags":[1,3],
                "waves":[{"amount":-1,"duration":30,"enemies":[{"sentryId":7,"amount":2,
                  "dropPools":[{"poolItems":[{"package":{"type":1,"targetId":0,"amount":3},"probability":0.5}]}]}]}],
                "clearRewards":[{"type":0,"amount":100}],
                "submissions":[{"id":"m","typeID":103,"additionalInfo":[{"key":"count","value":"10"}]}],
                "overrideFormation":{"characterId":2,"itemIds":[1,-1]}}]}]}
            """;
        var list = JsonRecords.FromJson<ChapterList>(text, "Stories");

        var chapter = Assert.Single(list.chapterList!);
        // The text gives no name or allCleared, so they hold their defaults. The open time,
        // 1700000000123, is beyond the range of an int and has to be read as a long.
        Assert.Equal(("c1", "", 1700000000123L, false), (chapter.id, chapter.name, chapter.openTime, chapter.allCleared));
        Assert.Null(chapter.prerequisites);
        var stage = Assert.Single(chapter.stages!);
        Assert.Equal((5, 1.5f, true, 0f), (stage.stamina, stage.spawnInterval, stage.winOnTimesup, stage.timeLimit));
        Assert.Equal([StageTags.STORY, StageTags.INIFINITY], stage.tags);
        // A list without a key stays null here instead of becoming empty, so code using these
        // fields has to allow for null.
        Assert.Null(stage.firstClearRewards);
        var set = Assert.Single(Assert.Single(stage.waves!).enemies!);
        Assert.Equal((7, 2), (set.sentryId, set.amount));
        // Enumerations are stored as numbers: 1 reads as DIAMOND, 0 as MONEY below, and 103 as
        // StageKillCount.
        Assert.Equal(RewardTypes.DIAMOND, set.dropPools![0].poolItems[0].package!.type);
        Assert.Equal(RewardTypes.MONEY, stage.clearRewards![0].type);
        Assert.Equal(MissionTypes.StageKillCount, stage.submissions![0].typeID);
        Assert.Equal("10", stage.submissions[0].GetKey("count", ""));
        Assert.Equal([1, -1], stage.overrideFormation!.itemIds);
    }

    [Fact]
    public void Keys_are_case_sensitive_field_names_and_properties_are_not_part_of_the_format()
    {
        // "Value" differs from the field value only in case, so the field stays 0. Settable and
        // Computed are unmarked properties and their keys are skipped, while Marked and _hidden
        // take 2 and 3.
        var tree = JsonRecords.FromJson<Tree>("""{"Value":4,"label":"x","Settable":9,"Computed":1,"Marked":2,"_hidden":3}""");
        Assert.Equal((0, "x", 5, 2, 3), (tree.value, tree.label, tree.Settable, tree.Marked, tree.Hidden));

        string written = JsonRecords.ToJson(new Tree { value = 3, child = new Tree { label = "c" } });
        using var doc = System.Text.Json.JsonDocument.Parse(written);
        // Sorting by ordinal makes the check independent of the order of writing; capitals come
        // before the underscore, and that before small letters. Computed, Settable and Hidden must
        // not appear.
        Assert.Equal(["Marked", "_hidden", "child", "ids", "label", "value"],
            doc.RootElement.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
        Assert.Equal(3, doc.RootElement.GetProperty("value").GetInt32());
        Assert.Equal("c", doc.RootElement.GetProperty("child").GetProperty("label").GetString());
    }

    [Fact]
    public void Filling_in_place_keeps_fields_whose_keys_are_missing()
    {
        var child = new Tree { value = 1 };
        var tree = new Tree { value = 7, label = "kept", child = child, ids = [1, 2] };

        // Filling in place goes one level deep. The list becomes [3] rather than [1, 2, 3], and
        // child is replaced by a new Tree, so its value falls from 1 to the default 0 instead of
        // being merged.
        JsonRecords.FromJsonOverwrite("""{"value":8,"ids":[3],"child":{"label":"new"}}""", tree);

        Assert.Equal((8, "kept"), (tree.value, tree.label));
        Assert.Equal([3], tree.ids);
        Assert.NotSame(child, tree.child);
        Assert.Equal((0, "new"), (tree.child!.value, tree.child.label));
    }

    [Fact]
    public void Filling_in_place_works_through_a_base_typed_reference_and_leaves_later_reads_alone()
    {
        var update = new SaveDataUpdate { id = "keep", key = "K" };
        // The static type is now object, which has no fields of its own, so the fill has to go by
        // the runtime type to reach value and frequency.
        object boxed = update;
        JsonRecords.FromJsonOverwrite("""{"value":"v","frequency":0}""", boxed);
        Assert.Equal(("keep", "K", "v", SaveDataUpdateFrequency.ONE_OFF), (update.id, update.key, update.value, update.frequency));

        // A null text leaves the target as it was, whereas FromJson throws for the same text.
        JsonRecords.FromJsonOverwrite("null", update);
        Assert.Equal("v", update.value);

        // Shows that the target of the earlier fills is not handed out again: the new record has
        // an empty id, not "keep".
        var fresh = JsonRecords.FromJson<SaveDataUpdate>("{}");
        Assert.NotSame(update, fresh);
        Assert.Equal("", fresh.id);
    }

    [Fact]
    public void Records_round_trip_through_the_writer()
    {
        var pool = new RewardPool
        {
            poolItems = [new RewardPoolItem { probability = 0.25f, package = new RewardPackage { type = RewardTypes.NONE, targetId = 2, amount = -1 } }],
        };
        string text = JsonRecords.ToJson(pool);
        // NONE is written as the number -1, not as its name.
        Assert.Contains("\"type\":-1", text);
        var back = JsonRecords.FromJson<RewardPool>(text);
        Assert.Equal((RewardTypes.NONE, 2, -1, 0.25f),
            (back.poolItems[0].package!.type, back.poolItems[0].package!.targetId, back.poolItems[0].package!.amount, back.poolItems[0].probability));
        // Writing the record that was read back must give the identical text, which also covers
        // fields not compared above.
        Assert.Equal(text, JsonRecords.ToJson(back));
    }

    [Fact]
    public void Formations_read_the_stored_shape()
    {
        var stored = JsonRecords.FromJson<Formations>("""{"formations":[{"characterId":3,"itemIds":[4,-1,6]}]}""");
        Assert.Equal(3, stored.formations[0].characterId);
        Assert.Equal([4, -1, 6], stored.formations[0].itemIds);
        // Without its key, formations is an empty list and not null, so it can be walked without a
        // check.
        Assert.Empty(JsonRecords.FromJson<Formations>("{}").formations);
    }

    /// <summary>
    /// The inputs are a cut-off object, a number where a list belongs, a string where a number
    /// belongs, an array in place of the record, and a second object after the first. The expected
    /// place is a line number or the JSON path of the field.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":\"c1\",", "line 1")]
    [InlineData("{\"stages\":5}", "$.stages")]
    [InlineData("{\"openTime\":\"soon\"}", "$.openTime")]
    [InlineData("[1,2]", "line 1")]
    [InlineData("{\"id\":\"a\"}\n{\"id\":\"b\"}", "line 2")]
    public void A_malformed_text_is_an_error_naming_the_record_the_source_and_the_place(string text, string place)
    {
        var e = Assert.Throws<JsonReadException>(() => JsonRecords.FromJson<Chapter>(text, "Infinity"));
        Assert.Contains("Chapter", e.Message);
        Assert.Contains("\"Infinity\"", e.Message);
        Assert.Contains(place, e.Message);

        var target = new Chapter { id = "held" };
        Assert.Throws<JsonReadException>(() => JsonRecords.FromJsonOverwrite(text, target, "Infinity"));
        // A failed fill must not affect later reads either, so a plain read straight after the
        // exception still has to succeed and give the default.
        Assert.Equal(0, JsonRecords.FromJson<Chapter>("{}").openTime);
    }

    /// <summary>
    /// A missing coordinate is 0, and an unknown key is skipped together with its whole value, here
    /// the array under "w".
    /// </summary>
    [Theory]
    [InlineData("{\"x\":12.5,\"y\":-3}", 12.5f, -3f)]
    [InlineData("{\"y\":4,\"w\":[1]}", 0f, 4f)]
    [InlineData("{}", 0f, 0f)]
    public void Vectors_read_and_write_lowercase_fields(string text, float x, float y)
    {
        var v = JsonRecords.FromJson<System.Numerics.Vector2>(text);
        Assert.Equal((x, y), (v.X, v.Y));
        Assert.Equal(v, JsonRecords.FromJson<System.Numerics.Vector2>(JsonRecords.ToJson(v)));
        // Whole numbers are written without a decimal part, and the keys are lowercase although
        // the fields of Vector3 are capitals.
        Assert.Equal("{\"x\":1,\"y\":2,\"z\":3}", JsonRecords.ToJson(new System.Numerics.Vector3(1, 2, 3)));
    }

    /// <summary>
    /// A number in quotes is not converted, an array is not taken as coordinates, and an unclosed
    /// object is refused.
    /// </summary>
    [Theory]
    [InlineData("{\"x\":\"1\"}")]
    [InlineData("[1,2]")]
    [InlineData("{\"x\":1")]
    public void A_malformed_vector_is_an_error(string text) =>
        Assert.Throws<JsonReadException>(() => JsonRecords.FromJson<System.Numerics.Vector2>(text, "SHIELD_POS"));

    [Fact]
    public void A_record_type_known_at_run_time_reads_the_same_way()
    {
        // This overload takes the type as a value, so IsType confirms that the result is exactly a
        // KeyValue.
        var read = Assert.IsType<KeyValue>(JsonRecords.FromJson(typeof(KeyValue), "{\"key\":\"k\"}"));
        Assert.Equal(("k", ""), (read.key, read.value));
        var e = Assert.Throws<JsonReadException>(() => JsonRecords.FromJson(typeof(KeyValue), "{\"key\":1}", "mission file"));
        Assert.Contains("KeyValue from \"mission file\"", e.Message);
    }

    [Fact]
    public void A_leading_byte_order_mark_is_ignored()
    {
        // System.Text.Json rejects this character at the start of a string, so it has to be
        // dropped before parsing, in FromJson and in FromJsonOverwrite alike.
        Assert.Equal("c", JsonRecords.FromJson<Chapter>("\uFEFF{\"id\":\"c\"}").id);
        var chapter = new Chapter();
        JsonRecords.FromJsonOverwrite("\uFEFF{\"name\":\"n\"}", chapter);
        Assert.Equal("n", chapter.name);
    }

    /// <summary>
    /// The literal null is valid JSON but gives no record, so it fails like a blank text and
    /// callers of FromJson need not test for null.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    public void An_empty_text_is_an_error(string? text) =>
        Assert.Throws<JsonReadException>(() => JsonRecords.FromJson<Chapter>(text));

    [Fact]
    public void TryFromJson_logs_one_line_and_returns_nothing()
    {
        // The parse error becomes a null result and one logged line with the record type and
        // source, for callers that can go on without the record.
        Assert.Null(JsonRecords.TryFromJson<MissionList>("{oops", "RegularMissions"));
        Assert.Single(Logs.Errors, e => e.Contains("MissionList") && e.Contains("RegularMissions"));
    }

    [Fact]
    public void Enumerations_outside_their_values_read_as_numbers()
    {
        // Numbers without a named value are kept as they are instead of failing the read, so code
        // that switches on these fields can meet values outside the declared names.
        var update = JsonRecords.FromJson<SaveDataUpdate>("""{"updateType":8,"type":9}""");
        Assert.Equal(((SaveDataUpdateTypes)8, (SaveDataTypes)9), (update.updateType, update.type));
    }
}
