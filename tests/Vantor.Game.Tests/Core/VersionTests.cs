/*
 * Pins how Version reads "major.minor.patch" text, writes it with a chosen connector and compares
 * two versions. Bad text is reported through the error log and never by an exception, so the
 * parsing test checks the log along with the numbers.
 */
namespace Vantor.Game.Tests.Core;

public class VersionTests : CoreTest
{
    [Theory]
    [InlineData("1.2.3", 1, 2, 3, null)]
    [InlineData("0.0.0", 0, 0, 0, null)]
    [InlineData("10.20.30", 10, 20, 30, null)]
    [InlineData("1.2.3.4", 1, 2, 0, "[Version] FromString: patch \"3.4\" cannot be converted to integer")]
    [InlineData("1.2", 1, 2, 0, null)]
    [InlineData("7", 7, 0, 0, null)]
    [InlineData("a.2.3", 0, 2, 3, "[Version] FromString: major \"a\" cannot be converted to integer")]
    [InlineData("1.b.3", 1, 0, 3, "[Version] FromString: minor \"b\" cannot be converted to integer")]
    [InlineData("", 0, 0, 0, null)]
    [InlineData(null, 0, 0, 0, null)]
    [InlineData(" 1 . 2 . 3 ", 1, 2, 3, null)]
    [InlineData("1..3", 1, 0, 3, "[Version] FromString: minor \"\" cannot be converted to integer")]
    public void FromString_reads_three_numbers_and_never_throws(string? text, int major, int minor, int patch, string? error)
    {
        var v = Version.FromString(text);
        Assert.Equal((major, minor, patch), (v.major, v.minor, v.patch));
        if (error == null) Assert.Empty(Logs.Errors);
        else Assert.Equal([error], Logs.Errors);
    }

    [Theory]
    [InlineData("1.2.3", ".", "1.2.3")]
    [InlineData("1.2.3", "_", "1_2_3")]
    [InlineData("4.0.12", "", "4012")]
    public void ToString_joins_with_the_connector(string text, string connector, string expected)
    {
        // The static and the instance form have to agree.
        Assert.Equal(expected, Version.ToString(Version.FromString(text), connector));
        Assert.Equal(expected, Version.FromString(text).ToString(connector));
    }

    // -1: a < b, 0: equal, 1: a > b
    [Theory]
    [InlineData("1.10.0", "1.9.9", 1)]
    [InlineData("1.2.3", "1.2.3", 0)]
    [InlineData("1.2.3", "1.2.4", -1)]
    [InlineData("2.0.0", "1.99.99", 1)]
    [InlineData("0.0.0", "0.0.1", -1)]
    [InlineData("1.3.0", "1.2.9", 1)]
    public void Operators_compare_part_by_part_as_numbers(string a, string b, int order)
    {
        // Each side is parsed on its own, so == has to compare the parts. As text "1.10.0" would
        // sort before "1.9.9"; as numbers it is the greater.
        Version x = Version.FromString(a), y = Version.FromString(b);
        Assert.Equal(order == 0, x == y);
        Assert.Equal(order != 0, x != y);
        Assert.Equal(order > 0, x > y);
        Assert.Equal(order < 0, x < y);
        Assert.Equal(order >= 0, x >= y);
        Assert.Equal(order <= 0, x <= y);
    }
}
