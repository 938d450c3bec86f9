using Vantor.Game.Data;

namespace Vantor.Game.Tests.Data;

public class LocaleTableTests
{
    [Fact]
    public void Rows_become_keys_languages_and_texts_in_order()
    {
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
        var dict = LocaleTable.Parse($"key,EN\nlbl_x,{field}\nlbl_y,after", "t.csv");

        Assert.Equal(text, dict.content![0][0]);
        Assert.Equal("after", dict.content[1][0]);
    }

    [Theory]
    [InlineData("", "t.csv: the table is empty")]
    [InlineData("id,EN\nlbl_a,A", "t.csv: line 1 must be the header")]
    [InlineData("key,EN,EN\nlbl_a,A,B", "t.csv: line 1 names language EN twice")]
    [InlineData("key,EN,JP\nlbl_a,A", "t.csv: line 2: key lbl_a has 1 texts for 2 languages")]
    [InlineData("key,EN\nlbl_a,A\nlbl_b,B\nlbl_a,C", "t.csv: line 4: key lbl_a is already on line 2")]
    [InlineData("key,EN\n,A", "t.csv: line 2 has no key")]
    [InlineData("key,EN\nlbl_a,\"open", "t.csv: line 2: a quoted text is not closed")]
    [InlineData("key,EN\nlbl_a,\"x\ny\"\nlbl_b", "t.csv: line 4: key lbl_b has 0 texts for 1 languages")]
    public void Table_errors_name_the_file_the_line_and_the_key(string text, string message)
    {
        var e = Assert.Throws<ContentException>(() => LocaleTable.Parse(text, "t.csv"));

        Assert.StartsWith(message, e.Message);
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
    [InlineData("""{"keys":["a","a"],"langs":["EN"],"content":[{"target":["x"]},{"target":["y"]}]}""", "t.json: keys[1]: key a is repeated.")]
    [InlineData("""{"keys":["a"],"langs":["EN","JP"],"content":[{"target":["x"]}]}""", "t.json: content[0] (key a) has 1 texts for 2 languages.")]
    [InlineData("""{"keys":["a","b"],"langs":["EN"],"content":[{"target":["x"]}]}""", "t.json: 2 keys for 1 rows.")]
    public void Json_table_errors_name_the_file_and_the_row(string text, string message) =>
        Assert.Equal(message, Assert.Throws<ContentException>(() => LocaleTable.Read(text, "t.json")).Message);
}
