namespace Vantor.Game.Tests.Core;

public class DescriptionTextTests : CoreTest
{
    public static TheoryData<string, object?[], string, bool> Cases => new()
    {
        { "Restores {0} hit points.", [20], "Restores 20 hit points.", false },
        { "{1} s: {0} times", [1.5f, 6], "6 s: 1.5 times", false },
        { "{0:0.00} times", [1.5f], "1.50 times", false },
        { "No numbers here.", [], "No numbers here.", false },
        { "{{braces}} stay {0}", [1], "{braces} stay 1", false },
        // A place the code has no value for, an empty value, a place that is not a number.
        { "Restores {0} hit points.", [], "Restores ? hit points.", true },
        { "{0} for {1} s", [2], "2 for ? s", true },
        { "Heals {0}", [""], "Heals ?", true },
        { "Heals {0}", [null], "Heals ?", true },
        { "Heals {x}", [1], "Heals ?", true },
        // Stray braces are left out.
        { "Broken { place", [1], "Broken  place", true },
        { "Broken } place", [1], "Broken  place", true },
        // A format the value does not take shows the value as it is.
        { "{0:D2}", [1.5f], "1.5", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Places_take_their_values_and_a_place_without_one_never_shows_braces(string text, object?[] values, string expected, bool logged)
    {
        Assert.Equal(expected, DescriptionText.Fill(text, "[Test] Fill", values));
        Assert.Equal(logged ? 1 : 0, Logs.Errors.Count(e => e.StartsWith("[Test] Fill: ", StringComparison.Ordinal)));
    }
}
