/*
 * Checks how LocaleTable turns translation tables into a dictionary of keys, languages and rows of
 * texts, from CSV through Parse and from JSON through Read. Both forms follow the same split: a
 * table without a usable header or language throws ContentException, while a bad row is logged
 * once and the rest still loads. The tests compare the message, or its start, with the file name
 * and place it reports. They need no engine, only a log capture where a line is expected.
 */
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Tests.Data;

public class LocaleTableTests
{
    [Fact]
    public void Rows_become_keys_languages_and_texts_in_order()
    {
        // The input starts with a byte order mark, uses CRLF line ends and has a blank line; none
        // of them may reach a key or text. With the mark left in, the first header cell would not
        // equal key.
        var dict = LocaleTable.Parse("\uFEFFkey,EN,JP\r\nlbl_a,A,エー\r\n\r\nlbl_b,B,ビー", "t.csv");

        Assert.Equal(["EN", "JP"], dict.langs);
        Assert.Equal(["lbl_a", "lbl_b"], dict.keys);
        Assert.Equal(["B", "ビー"], dict.content![1].target);
    }

    [Theory]
    [InlineData("\"Buy {1}, for {0}?\"", "Buy {1}, for {0}?")]
    [InlineData("\"Say \"\"hi\"\"\"", "Say \"hi\"")]
    [InlineData("\"two\nlines\"", "two\nlines")]
    [InlineData("\"\"", "")]
    [InlineData("plain text", "plain text")]
    public void Quoted_texts_keep_commas_quotes_and_line_breaks(string field, string text)
    {
        // The row after the field shows that reading goes on at the right place once the quotes
        // close, even when the text spans two lines.
        var dict = LocaleTable.Parse($"key,EN\nlbl_x,{field}\nlbl_y,after", "t.csv");

        Assert.Equal(text, dict.content![0][0]);
        Assert.Equal("after", dict.content[1][0]);
    }

    [Theory]
    [InlineData("", "t.csv: the table is empty")]
    [InlineData("id,EN\nlbl_a,A", "t.csv: line 1 must be the header")]
    [InlineData("key,,\nlbl_a,A,B", "t.csv: line 1 names no language")]
    [InlineData("key,EN\nlbl_a,\"open", "t.csv: line 2: a quoted text is not closed")]
    public void A_table_that_cannot_be_read_names_the_file_and_the_line(string text, string message)
    {
        var e = Assert.Throws<ContentException>(() => LocaleTable.Parse(text, "t.csv"));

        // Only the start is compared, so the message may go on with more detail.
        Assert.StartsWith(message, e.Message);
    }

    /// <summary>A bad row: the one line it is reported with, and the keys and first texts that load.</summary>
    public static TheoryData<string, string, string[], string[]> BadRows => new()
    {
        { "key,EN,JP\nlbl_a,A\nlbl_b,B,ビー", "[Locale] Read: t.csv: line 2: key lbl_a has 1 texts for 2 languages (no JP); those show the key.",
            ["lbl_a", "lbl_b"], ["A|", "B|ビー"] },
        { "key,EN,JP\nlbl_a,,エー\nlbl_b,B,ビー", "[Locale] Read: t.csv: line 2: key lbl_a has an empty text for EN; those show the key.",
            ["lbl_a", "lbl_b"], ["|エー", "B|ビー"] },
        { "key,EN\nlbl_a,A\nlbl_b,B\nlbl_a,C", "[Locale] Read: t.csv: line 4: key lbl_a is already on line 2; the first is kept.",
            ["lbl_a", "lbl_b"], ["A", "B"] },
        { "key,EN\nlbl_a,A,B\nlbl_b,B", "[Locale] Read: t.csv: line 2: key lbl_a has 2 texts for 1 languages; the extra ones are dropped.",
            ["lbl_a", "lbl_b"], ["A", "B"] },
        { "key,EN\n,A\nlbl_b,B", "[Locale] Read: t.csv: line 2 has no key; it is left out.", ["lbl_b"], ["B"] },
        { "key,EN,EN\nlbl_a,A,B", "[Locale] Read: t.csv: line 1 names language EN twice; the second column is left out.", ["lbl_a"], ["A"] },
        { "key,EN\nlbl_a,\"x\ny\"\nlbl_b\nlbl_c,C", "[Locale] Read: t.csv: line 4: key lbl_b has 0 texts for 1 languages (no EN); those show the key.",
            ["lbl_a", "lbl_b", "lbl_c"], ["x\ny", "", "C"] },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_bad_row_is_logged_once_with_its_line_and_the_rest_loads(string text, string logged, string[] keys, string[] rows)
    {
        using var logs = Log.Capture();

        var dict = LocaleTable.Parse(text, "t.csv");

        Assert.Equal([logged], logs.Errors);
        Assert.Equal(keys, dict.keys);
        Assert.Equal(rows, dict.content!.Select(r => string.Join("|", r.target)));
    }
}

public class LocaleTableJsonTests
{
    [Fact]
    public void The_json_form_reads_as_the_same_table()
    {
        var dict = LocaleTable.Read("""{"keys":["lbl_a"],"langs":["EN","JP"],"content":[{"target":["A","エー"]}]}""", "t.json");

        Assert.Equal(["lbl_a"], dict.keys);
        Assert.Equal(["A", "エー"], dict.content![0].target);
    }

    [Theory]
    [InlineData("""{"keys":["a"],"langs":[],"content":[{"target":[]}]}""", "t.json: the table has no language.")]
    [InlineData("""{"keys":["a"],"langs":["EN","EN"],"content":[{"target":["x","y"]}]}""", "t.json: a language is named twice.")]
    public void A_json_table_without_usable_languages_is_refused(string text, string message) =>
        Assert.Equal(message, Assert.Throws<ContentException>(() => LocaleTable.Read(text, "t.json")).Message);

    /// <summary>
    /// Rows are numbered from 0 here, so the second of two equal keys is row 1. Key and row belong
    /// together by position: two keys with one row leave b without texts, and b is dropped.
    /// </summary>
    [Theory]
    [InlineData("""{"keys":["a","a"],"langs":["EN"],"content":[{"target":["x"]},{"target":["y"]}]}""",
        "[Locale] Read: t.json: row 1 (key a): the key is repeated; the first row is kept.", "a=x")]
    [InlineData("""{"keys":["a","b"],"langs":["EN","JP"],"content":[{"target":["x"]},{"target":["y","z"]}]}""",
        "[Locale] Read: t.json: row 0 (key a) has 1 texts for 2 languages (no JP); those show the key.", "a=x|;b=y|z")]
    [InlineData("""{"keys":["a","b"],"langs":["EN"],"content":[{"target":["x"]}]}""",
        "[Locale] Read: t.json: 2 keys for 1 rows; the unmatched ones are left out.", "a=x")]
    public void A_bad_json_row_is_logged_once_and_the_rest_loads(string text, string logged, string table)
    {
        using var logs = Log.Capture();

        var dict = LocaleTable.Read(text, "t.json");

        Assert.Equal([logged], logs.Errors);
        Assert.Equal(table, string.Join(";", dict.keys!.Zip(dict.content!, (k, r) => $"{k}={string.Join("|", r.target)}")));
    }
}
