/*
 * Checks the list, hash, time, angle and key lookup helpers of Utility, and the typed values that
 * StoredValues keeps as text. Most tests feed one row of data and compare with a fixed result. The
 * stored value tests go through StoredValues and then look at the raw text in Store, so the saved
 * format is pinned along with the value that is read back. Tests that switch the current culture
 * put it back in a finally block, because code that runs later on the same thread would otherwise
 * inherit it.
 */
using System.Numerics;

namespace Vantor.Game.Tests.Core;

public class UtilityTests : CoreTest
{
    /// <summary>
    /// Comma and space each split on their own, and empty pieces are dropped: "3,7 12,," gives
    /// three pieces and " , " gives none. Null counts as empty text.
    /// </summary>
    [Theory]
    [InlineData("", new string[0])]
    [InlineData(null, new string[0])]
    [InlineData("5", new[] { "5" })]
    [InlineData("3, 7, 12", new[] { "3", "7", "12" })]
    [InlineData("3,7 12,,", new[] { "3", "7", "12" })]
    [InlineData("3, 12, -1", new[] { "3", "12", "-1" })]
    [InlineData(" , ", new string[0])]
    public void StringToList_splits_at_every_separator_character(string? text, string[] expected) =>
        Assert.Equal(expected, Utility.StringToList(Constant.strSeparator, text));

    /// <summary>
    /// The last row holds both ends of the int range, so neither writing nor parsing may overflow.
    /// </summary>
    public static TheoryData<int[], string> IdLists => new()
    {
        { [3, 12, -1], "3, 12, -1" },
        { [5], "5" },
        { [], "" },
        { [0, 2147483647, -2147483648], "0, 2147483647, -2147483648" },
    };

    [Theory]
    [MemberData(nameof(IdLists))]
    public void Id_lists_round_trip_through_the_store(int[] ids, string text)
    {
        // The list and the array form must give the same text, which is also the text SetList has
        // to leave in the store below.
        Assert.Equal(text, Utility.ListToString(Constant.strSeparator, ids.ToList()));
        Assert.Equal(text, Utility.ArrayToString(Constant.strSeparator, ids));

        StoredValues.SetList(Constant.PrefKeys.UnlockedItemIds, ids);
        // The raw text is checked between writing and reading. A changed format could still
        // round-trip, yet values saved earlier would no longer be readable.
        Assert.Equal(text, Store.GetString(Constant.PrefKeys.UnlockedItemIds));
        Assert.Equal(ids, StoredValues.GetIntList(Constant.PrefKeys.UnlockedItemIds));
    }

    [Fact]
    public void A_missing_id_list_is_empty_and_a_bad_piece_is_skipped_with_an_error()
    {
        // Nothing was stored under this key yet. The single error expected at the end also shows
        // that reading a missing list logs nothing.
        Assert.Empty(StoredValues.GetIntList(Constant.PrefKeys.UnlockedPlayerIds));
        Store.SetString(Constant.PrefKeys.UnlockedPlayerIds, "1, x, 3");
        Assert.Equal([1, 3], StoredValues.GetIntList(Constant.PrefKeys.UnlockedPlayerIds));
        Assert.Single(Logs.Errors);
    }

    [Fact]
    public void Floats_are_written_with_a_decimal_point_in_any_culture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German writes 1.5 as "1,5". As the comma also separates the entries, such a value
            // would read back as two pieces.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("1.5, 2", Utility.ListToString(Constant.strSeparator, new[] { 1.5f, 2f }));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// "é" takes two bytes in UTF-8 and one in Latin-1, so its row fails if the text is encoded
    /// another way.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("é", "66ddcd97cfdeabb2f6fb8a999b4bc76f")]
    public void GetMD5String_is_lowercase_hex_of_utf8(string text, string expected)
    {
        Assert.Equal(expected, Utility.GetMD5String(text));
        // The second call must give the same hash, so nothing may carry over from the first.
        Assert.Equal(expected, Utility.GetMD5String(text));
    }

    /// <summary>
    /// Stamps are seconds since 1970 in UTC, shifted by eight hours. 16 * 3600 is 16:00 UTC and so
    /// midnight of the next day; one second less still falls on the first day.
    /// </summary>
    [Theory]
    [InlineData(0L, "1970-01-01 08:00:00")]
    [InlineData(16 * 3600L, "1970-01-02 00:00:00")]
    [InlineData(16 * 3600L - 1, "1970-01-01 23:59:59")]
    [InlineData(-8 * 3600L, "1970-01-01 00:00:00")]
    [InlineData(1_700_000_000L, "2023-11-15 06:13:20")]
    public void GetGameTime_is_the_wall_clock_at_utc_plus_eight(long timestamp, string expected) =>
        Assert.Equal(expected, Utility.GetGameTime(timestamp).ToString("yyyy-MM-dd HH:mm:ss"));

    /// <summary>
    /// Both stamps lie far outside what DateTime can hold. The result has to be one of its two
    /// bounds instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    public void GetGameTime_clamps_stamps_beyond_the_calendar(long timestamp)
    {
        var t = Utility.GetGameTime(timestamp);
        Assert.True(t == DateTime.MaxValue || t == DateTime.MinValue);
    }

    /// <summary>
    /// Angles start at the positive X axis and grow towards positive Y, so 90 gives (0, 1). Five
    /// decimals are compared because float cosines do not hit 0 exactly.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(90f, 0f, 1f)]
    [InlineData(180f, -1f, 0f)]
    [InlineData(-90f, 0f, -1f)]
    public void Deg2Vecto2_is_the_unit_vector(float degrees, float x, float y)
    {
        var v = Utility.Deg2Vecto2(degrees);
        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
        var r = Utility.Rad2Vector2(degrees * MathF.PI / 180f);
        Assert.Equal(x, r.X, 5);
        Assert.Equal(y, r.Y, 5);
    }

    /// <summary>
    /// The angle lies between -180 and 180 and ignores the length of the vector: (0, -2) gives -90
    /// just as (0, -1) would.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 90f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -2f, -90f)]
    [InlineData(1f, 1f, 45f)]
    public void Vector22Deg_and_Rad_read_x_and_y(float x, float y, float degrees)
    {
        Assert.Equal(degrees, Utility.Vector22Deg(new Vector2(x, y)), 3);
        // The large Z value would change the result if it were read at all.
        Assert.Equal(degrees, Utility.Vector22Deg(new Vector3(x, y, 99f)), 3);
        Assert.Equal(degrees * MathF.PI / 180f, Utility.Vector22Rad(new Vector2(x, y)), 5);
        Assert.Equal(degrees * MathF.PI / 180f, Utility.Vector22Rad(new Vector3(x, y, -5f)), 5);
    }

    [Fact]
    public void KeyValue_lookups_take_the_first_exact_match()
    {
        // "count" occurs twice with different values and "Count" once, so the lookups show both
        // that the first match wins ("3", not "5") and that case matters.
        var list = new List<KeyValue> { new("count", "3"), new("Count", "4"), new("count", "5") };
        Assert.False(new List<KeyValue>().HasKey("count"));
        // HasKey and GetKey are extension methods, so they can be called on a null list, which
        // then acts like an empty one.
        Assert.False(((List<KeyValue>?)null).HasKey("count"));
        Assert.True(list.HasKey("Count"));
        Assert.False(list.HasKey("COUNT"));
        Assert.Equal("3", list.GetKey("count", "d"));
        Assert.Equal("d", list.GetKey("days", "d"));
        Assert.Equal("d", ((List<KeyValue>?)null).GetKey("count", "d"));
    }
}

public class StoredValueTests : CoreTest
{
    /// <summary>
    /// The ids fill the places in the entry name in order. The result is the key under which a
    /// value is saved, so its exact spelling counts.
    /// </summary>
    [Theory]
    [InlineData(Constant.PrefKeys.ItemLevel, new object[] { 12 }, "ITEM_12_LEVEL")]
    [InlineData(Constant.PrefKeys.KillCount, new object[] { -3 }, "KILL_COUNT_-3")]
    [InlineData(Constant.PrefKeys.StageEntered, new object[] { "1-2" }, "STAGE_1-2_ENETERED")]
    [InlineData(Constant.PrefKeys.AdsGachaProgess, new object[] { 4, 0 }, "GACHA_4_0")]
    [InlineData(Constant.PrefKeys.GachaponInfoQuota, new object[] { 4, 1234567 }, "GACHA_QUOTA_4_1234567")]
    [InlineData(Constant.PrefKeys.AssetBundleHash, new object[] { "unit/player/collection" }, "ASSET_BUNDLE(unit/player/collection)_MANIFEST")]
    public void Entry_names_take_ids_in_plain_decimal(string name, object[] ids, string expected)
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // A culture with its own digit grouping and minus sign must not leak into entry names.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("sv-SE");
            Assert.Equal(expected, Constant.PrefKeys.Of(name, ids));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [InlineData(true, "True")]
    [InlineData(false, "False")]
    public void Flags_are_written_as_True_or_False(bool value, string text)
    {
        StoredValues.SetBool(Constant.PrefKeys.DontHelp, value);
        Assert.Equal(text, Store.GetString(Constant.PrefKeys.DontHelp));
        Assert.Equal(value, StoredValues.GetBool(Constant.PrefKeys.DontHelp));
    }

    /// <summary>
    /// A null row leaves the entry unwritten. Missing and unreadable text both give 0, so a caller
    /// cannot tell them apart from a stored 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0L)]
    [InlineData("1700000000", 1700000000L)]
    [InlineData("-5", -5L)]
    [InlineData("soon", 0L)]
    public void Times_are_decimal_seconds(string? stored, long expected)
    {
        if (stored != null) Store.SetString(Constant.PrefKeys.FullStaminaTime, stored);
        Assert.Equal(expected, StoredValues.GetTime(Constant.PrefKeys.FullStaminaTime));
        StoredValues.SetTime(Constant.PrefKeys.LastLoginTime, expected);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), Store.GetString(Constant.PrefKeys.LastLoginTime));
    }

    [Fact]
    public void The_world_time_address_follows_the_server_base()
    {
        // The base ends in a slash, and the finished address must have just one before getTime.
        Engine.Services.Set(new ServerAddress("http://127.0.0.1:5123/"));
        Assert.Equal("http://127.0.0.1:5123/getTime", Constant.timeApi);
    }
}
