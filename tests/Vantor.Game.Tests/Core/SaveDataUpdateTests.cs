/*
 * Tests updates to stored data, first one at a time and then in the start-up and daily passes over
 * a list. An update must pass its version comparison before it writes, renames or deletes an entry
 * in Store, and a one-off update also leaves a marker under its id that keeps it from running
 * again. The start-up pass takes one-off, every-time and daily updates in that order and stores
 * the new version after them. The tests fill Store, run the updates and compare what is left, with
 * Logs.Errors showing the skipped ones.
 */
namespace Vantor.Game.Tests.Core;

public class SaveDataUpdateTests : CoreTest
{
    /// <summary>
    /// The undefined comparison 99 lets the update through at any version, so tests that are not
    /// about the version gate need no fromVersion.
    /// </summary>
    private static SaveDataUpdate Update(string key, string value, SaveDataTypes type = SaveDataTypes.STRING,
        SaveDataUpdateFrequency frequency = SaveDataUpdateFrequency.EVERYTIME, string id = "u1") => new()
    {
        id = id, updateType = SaveDataUpdateTypes.UPDATE, type = type, frequency = frequency,
        comparison = (Comparisons)99, key = key, value = value,
    };

    /// <summary>
    /// The saved version is the left operand: SMALLER applies when saved is below fromVersion. The
    /// parts compare as numbers, since 1.10.0 counts as greater than 1.9.0 although it sorts before
    /// it as text. A comparison outside the known ones applies.
    /// </summary>
    [Theory]
    [InlineData(Comparisons.SMALLER, "1.1.9", "1.2.0", true)]
    [InlineData(Comparisons.SMALLER, "1.2.0", "1.2.0", false)]
    [InlineData(Comparisons.SMALLER, "0.0.0", "1.2.0", true)]
    [InlineData(Comparisons.SMALLER_EQUAL, "1.2.0", "1.2.0", true)]
    [InlineData(Comparisons.SMALLER_EQUAL, "1.2.1", "1.2.0", false)]
    [InlineData(Comparisons.EQUAL, "1.2.0", "1.2.0", true)]
    [InlineData(Comparisons.EQUAL, "1.2.1", "1.2.0", false)]
    [InlineData(Comparisons.NOT_EQUAL, "1.2.1", "1.2.0", true)]
    [InlineData(Comparisons.NOT_EQUAL, "1.2.0", "1.2.0", false)]
    [InlineData(Comparisons.GREATER, "1.10.0", "1.9.0", true)]
    [InlineData(Comparisons.GREATER, "1.2.0", "1.2.0", false)]
    [InlineData(Comparisons.GREATER_EQUAL, "1.2.0", "1.2.0", true)]
    [InlineData(Comparisons.GREATER_EQUAL, "1.1.0", "1.2.0", false)]
    [InlineData((Comparisons)7, "9.9.9", "1.0.0", true)]
    public void The_version_gate(Comparisons comparison, string saved, string from, bool applies)
    {
        // ONE_OFF makes a successful run write its marker under u1, so the test can see that a
        // refused update leaves no marker either.
        var update = Update("K", "v", frequency: SaveDataUpdateFrequency.ONE_OFF);
        update.comparison = comparison;
        update.fromVersion = from;

        Assert.Equal(applies, update.Apply(Version.FromString(saved)));

        Assert.Equal(applies, Store.HasKey("K"));
        Assert.Equal(applies, Store.HasKey("u1"));
        // The value and the marker share one save, and a refused update saves nothing.
        Assert.Equal(applies ? 1 : 0, Store.SaveCount);
    }

    [Fact]
    public void Apply_without_a_version_reads_the_stored_one()
    {
        var update = Update("K", "v");
        update.comparison = Comparisons.SMALLER;
        update.fromVersion = "1.0.0";
        Store.SetString("VERSION", "1.0.0");
        // The stored 1.0.0 is not smaller than 1.0.0, so the update is refused.
        Assert.False(update.Apply());
        Store.DeleteKey("VERSION");
        // With no VERSION entry the saved version counts as lower than 1.0.0, so the same update
        // now applies.
        Assert.True(update.Apply());
    }

    [Theory]
    [InlineData(SaveDataTypes.STRING, "abc", "abc")]
    [InlineData(SaveDataTypes.INT, "42", 42)]
    [InlineData(SaveDataTypes.INT, "-7", -7)]
    [InlineData(SaveDataTypes.FLOAT, "0.25", 0.25f)]
    [InlineData(SaveDataTypes.FLOAT, "3", 3f)]
    public void Update_writes_the_value_as_its_type(SaveDataTypes type, string value, object expected)
    {
        Assert.True(Update("K", value, type).Apply(new Version(1, 0, 0)));
        // The entry is compared with its type, so "3" written as FLOAT has to come back as 3f and
        // "42" as INT has to be a number, not text.
        Assert.Equal(expected, Store.Values["K"]);
    }

    [Fact]
    public void Update_of_an_unknown_type_writes_nothing_but_a_one_off_still_marks()
    {
        Update("K", "1", SaveDataTypes.UNKNOWN, SaveDataUpdateFrequency.ONE_OFF, "mark").Apply(new Version(1, 0, 0));
        var odd = Update("L", "1", (SaveDataTypes)9, SaveDataUpdateFrequency.ONE_OFF, "odd");
        // Here the update type is undefined too, so no branch writes L, yet the marker is still
        // set.
        odd.updateType = (SaveDataUpdateTypes)8;
        odd.Apply(new Version(1, 0, 0));

        Assert.Equal(["mark", "odd"], Store.Values.Keys.Order(StringComparer.Ordinal));
        // The marker's text is the type, key and value joined by spaces. An undefined type appears
        // as its number, as in the next check.
        Assert.Equal("UNKNOWN K 1", Store.GetString("mark"));
        Assert.Equal("9 L 1", Store.GetString("odd"));
    }

    /// <summary>
    /// Fractions, empty text and numbers beyond the int range (99999999999 is above 2147483647) all
    /// count as unreadable for INT.
    /// </summary>
    [Theory]
    [InlineData(SaveDataTypes.INT, "4.5")]
    [InlineData(SaveDataTypes.INT, "")]
    [InlineData(SaveDataTypes.INT, "99999999999")]
    [InlineData(SaveDataTypes.FLOAT, "abc")]
    public void An_update_whose_value_is_not_its_number_is_skipped_with_an_error_naming_it(SaveDataTypes type, string value)
    {
        var update = Update("K", value, type, SaveDataUpdateFrequency.ONE_OFF, "bad-update");
        Assert.False(update.Apply(new Version(1, 0, 0)));
        // No marker is written for the failed one-off, so it stays eligible for a later pass.
        Assert.Empty(Store.Values);
        Assert.Equal(0, Store.SaveCount);
        Assert.Single(Logs.Errors, e => e.Contains("\"bad-update\"") && e.Contains($"\"{value}\""));
    }

    /// <summary>
    /// A null second column means there is no old entry, and then the default is converted and
    /// written. The row with "not a number" succeeds because the default is not read while an old
    /// entry exists.
    /// </summary>
    public static TheoryData<SaveDataTypes, object?, string, object> Renames => new()
    {
        { SaveDataTypes.STRING, "kept", "dflt", "kept" },
        { SaveDataTypes.STRING, null, "dflt", "dflt" },
        { SaveDataTypes.INT, 5, "9", 5 },
        { SaveDataTypes.INT, null, "9", 9 },
        { SaveDataTypes.INT, 5, "not a number", 5 },
        { SaveDataTypes.FLOAT, 1.5f, "2", 1.5f },
        { SaveDataTypes.FLOAT, null, "2.5", 2.5f },
    };

    [Theory]
    [MemberData(nameof(Renames))]
    public void Rename_moves_the_entry_or_writes_the_default(SaveDataTypes type, object? old, string defaultValue, object expected)
    {
        // A null matches no case, which leaves OLD absent.
        switch (old)
        {
            case string s: Store.SetString("OLD", s); break;
            case int i: Store.SetInt("OLD", i); break;
            case float f: Store.SetFloat("OLD", f); break;
        }
        // In a rename, key holds the old name and value the new one.
        var rename = new SaveDataUpdate
        {
            id = "r", updateType = SaveDataUpdateTypes.RENAME, type = type, key = "OLD", value = "NEW",
            defaultValue = defaultValue, comparison = (Comparisons)99,
        };

        Assert.True(rename.Apply(new Version(1, 0, 0)));

        Assert.False(Store.HasKey("OLD"));
        Assert.Equal(expected, Store.Values["NEW"]);
    }

    [Fact]
    public void Rename_of_a_missing_number_entry_with_a_bad_default_is_skipped()
    {
        var rename = new SaveDataUpdate
        {
            id = "r", updateType = SaveDataUpdateTypes.RENAME, type = SaveDataTypes.INT, key = "OLD", value = "NEW",
            defaultValue = "", comparison = (Comparisons)99,
        };
        // With no old entry the empty default has to be read as an int, which fails, so Apply
        // returns false and NEW is not created.
        Assert.False(rename.Apply(new Version(1, 0, 0)));
        Assert.Empty(Store.Values);
        Assert.Single(Logs.Errors, e => e.Contains("\"r\""));
    }

    [Fact]
    public void Rename_of_an_entry_onto_itself_keeps_it()
    {
        Store.SetInt("SCORE", 300);
        var rename = new SaveDataUpdate
        {
            id = "r", updateType = SaveDataUpdateTypes.RENAME, type = SaveDataTypes.INT, key = "SCORE", value = "SCORE",
            comparison = (Comparisons)99,
        };
        // Old and new name are the same key here, so deleting the old name after writing the new
        // one would lose the score.
        Assert.True(rename.Apply(new Version(1, 0, 0)));
        Assert.Equal(300, Store.GetInt("SCORE"));
    }

    [Fact]
    public void Rename_of_an_unknown_type_deletes_the_old_entry()
    {
        Store.SetString("OLD", "x");
        // No type is set, so it stays UNKNOWN: nothing is written to NEW, but the old entry is
        // removed all the same.
        new SaveDataUpdate { updateType = SaveDataUpdateTypes.RENAME, key = "OLD", value = "NEW", comparison = (Comparisons)99 }
            .Apply(new Version(1, 0, 0));
        Assert.Empty(Store.Values);
    }

    [Fact]
    public void Delete_removes_one_entry_and_a_missing_entry_is_no_error()
    {
        Store.SetInt("A", 1);
        Store.SetInt("B", 2);
        var delete = new SaveDataUpdate { updateType = SaveDataUpdateTypes.DELETE, key = "A", comparison = (Comparisons)99 };
        Assert.True(delete.Apply(new Version(1, 0, 0)));
        // The second run finds no A and still returns true, so a delete can be repeated without
        // harm.
        Assert.True(delete.Apply(new Version(1, 0, 0)));
        Assert.Equal(["B"], Store.Values.Keys);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void Delete_all_followed_by_later_updates_keeps_only_what_came_after()
    {
        Store.SetInt("SCORE", 500);
        Store.SetString("USERNAME", "ann");
        Store.SetString("VERSION", "1.0.0");
        var updates = new List<SaveDataUpdate>
        {
            new() { id = "wipe", updateType = SaveDataUpdateTypes.DELETE, frequency = SaveDataUpdateFrequency.ONE_OFF, key = "@all", comparison = (Comparisons)99 },
            Update("LANG", "EN", frequency: SaveDataUpdateFrequency.ONE_OFF, id: "lang"),
            Update("DIAMOND", "10", SaveDataTypes.INT),
        };

        SaveDataUpdate.ApplyAtStartup(updates, new Version(1, 1, 0));

        // SCORE and USERNAME are gone. The wipe's own marker remains because it is written after
        // the deletion, and VERSION is back because the pass stores it last.
        Assert.Equal(["DIAMOND", "LANG", "VERSION", "lang", "wipe"], Store.Values.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("1.1.0", Store.GetString("VERSION"));
        // The text ends in a space because the update has no value.
        Assert.Equal("UNKNOWN @all ", Store.GetString("wipe"));
    }

    [Fact]
    public void A_one_off_update_runs_once_until_its_marker_is_deleted()
    {
        Store.SetInt("DIAMOND", 0);
        var grant = new SaveDataUpdate
        {
            id = "gift-1", updateType = SaveDataUpdateTypes.UPDATE, type = SaveDataTypes.INT,
            frequency = SaveDataUpdateFrequency.ONE_OFF, key = "DIAMOND", value = "100", comparison = (Comparisons)99,
        };

        SaveDataUpdate.ApplyAtStartup([grant], new Version(1, 0, 0));
        Assert.Equal("INT DIAMOND 100", Store.GetString("gift-1"));
        // A changed amount makes a second run visible: the marker must keep the 3 from going back
        // to 100.
        Store.SetInt("DIAMOND", 3);

        SaveDataUpdate.ApplyAtStartup([grant], new Version(1, 0, 0));
        Assert.Equal(3, Store.GetInt("DIAMOND"));

        Store.DeleteKey("gift-1");
        SaveDataUpdate.ApplyAtStartup([grant], new Version(1, 0, 0));
        // The update sets the entry and does not add to it, so 3 becomes 100, not 103.
        Assert.Equal(100, Store.GetInt("DIAMOND"));
    }

    [Fact]
    public void A_daily_update_only_fills_a_missing_entry_at_start_up_and_overwrites_it_on_a_new_day()
    {
        var daily = Update("MONEY_ADS", "3", SaveDataTypes.INT, SaveDataUpdateFrequency.DAILY);

        SaveDataUpdate.ApplyAtStartup([daily], new Version(1, 0, 0));
        Assert.Equal(3, Store.GetInt("MONEY_ADS"));

        // Stands for an entry changed during the day, which a restart must not refill.
        Store.SetInt("MONEY_ADS", 1);
        SaveDataUpdate.ApplyAtStartup([daily], new Version(1, 0, 0));
        Assert.Equal(1, Store.GetInt("MONEY_ADS"));

        // The daily pass overwrites the 1 that start-up left alone. It takes only DAILY updates,
        // so the every-time OTHER is not written.
        SaveDataUpdate.ApplyDaily([daily, Update("OTHER", "x")]);
        Assert.Equal(3, Store.GetInt("MONEY_ADS"));
        Assert.False(Store.HasKey("OTHER"));
    }

    [Fact]
    public void The_daily_pass_checks_the_stored_version()
    {
        var daily = Update("MONEY_ADS", "3", SaveDataTypes.INT, SaveDataUpdateFrequency.DAILY);
        daily.comparison = Comparisons.SMALLER;
        daily.fromVersion = "2.0.0";

        // ApplyDaily gets no version argument, so the gate uses this entry: 2.0.0 is not smaller
        // than 2.0.0, while 1.5.0 below is.
        Store.SetString("VERSION", "2.0.0");
        SaveDataUpdate.ApplyDaily([daily]);
        Assert.False(Store.HasKey("MONEY_ADS"));

        Store.SetString("VERSION", "1.5.0");
        SaveDataUpdate.ApplyDaily([daily]);
        Assert.Equal(3, Store.GetInt("MONEY_ADS"));
    }

    [Fact]
    public void The_start_up_pass_runs_one_off_then_every_time_then_daily_against_the_version_saved_before()
    {
        Store.SetString("VERSION", "1.0.0");
        // The list runs opposite to the order of the pass, so LOG tells them apart. One-off writes
        // "once", every-time replaces it with "every", and daily finds the entry present. Plain
        // list order would end with "once".
        var order = new List<SaveDataUpdate>
        {
            Update("LOG", "daily", frequency: SaveDataUpdateFrequency.DAILY),
            Update("LOG", "every", frequency: SaveDataUpdateFrequency.EVERYTIME),
            Update("LOG", "once", frequency: SaveDataUpdateFrequency.ONE_OFF, id: "m"),
            Update("ONLY_OLD", "yes", frequency: SaveDataUpdateFrequency.EVERYTIME),
        };
        // SMALLER than 2.0.0 holds for the saved 1.0.0 but not for the new 2.0.0, so ONLY_OLD is
        // written only if the pass compares before it stores the new version.
        order[3].comparison = Comparisons.SMALLER;
        order[3].fromVersion = "2.0.0";

        SaveDataUpdate.ApplyAtStartup(order, new Version(2, 0, 0));

        // The daily one sees LOG already written by the others and leaves it.
        Assert.Equal("every", Store.GetString("LOG"));
        Assert.Equal("yes", Store.GetString("ONLY_OLD"));
        Assert.Equal("2.0.0", Store.GetString("VERSION"));
    }

    [Fact]
    public void A_skipped_update_does_not_stop_the_pass()
    {
        var updates = new List<SaveDataUpdate>
        {
            Update("A", "x", SaveDataTypes.INT, id: "broken"),
            Update("B", "2", SaveDataTypes.INT),
        };
        SaveDataUpdate.ApplyAtStartup(updates, new Version(1, 0, 0));
        // "x" cannot be read as INT, so A is skipped with an error, and B after it must still be
        // written.
        Assert.False(Store.HasKey("A"));
        Assert.Equal(2, Store.GetInt("B"));
        Assert.Single(Logs.Errors, e => e.Contains("\"broken\""));
    }

    [Fact]
    public void A_missing_frequency_reads_as_every_time()
    {
        var update = JsonRecords.FromJson<SaveDataUpdate>("""{"id":"x","updateType":1,"type":2,"key":"K","value":"1"}""");
        Assert.Equal(SaveDataUpdateFrequency.EVERYTIME, update.frequency);
        // Fields absent from the JSON keep their defaults, so a record that leaves out comparison
        // is gated on equality and not let through at every version.
        Assert.Equal(Comparisons.EQUAL, update.comparison);
    }
}
