using Vantor.Game.Data;
using Vantor.Game.Tests.Data;

namespace Vantor.Game.Tests.Content;

/// <summary>The shipped items' descriptions in every language: each place a translation names has its number.</summary>
public class ItemTextContentTests : DataTest
{
    private static string Repo(params string[] parts) =>
        Path.Combine([AppContext.BaseDirectory, "..", "..", "..", "..", "..", .. parts]);

    public static TheoryData<string> Languages => new() { "EN", "JP", "KR", "ZH", "ZH_S" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_item_description_shows_its_numbers(string language)
    {
        var library = CreateLibrary(builtIn: BuiltInAssets.Instance);
        GameServices.Localization.localeDict = LocaleTable.Read(File.ReadAllText(Repo("content", "translation", "Dictionary.csv")), "Dictionary.csv");
        GameServices.Localization.language = language;
        var items = library.items!.items!.Where(i => i != null).Select(i => i!).ToList();
        Assert.NotEmpty(items);

        foreach (var item in items)
        {
            var text = item.Description();
            Assert.False(text.Contains(DescriptionText.Missing, StringComparison.Ordinal), $"{item.id} ({language}): {text}");
            // Every one names at least one of its numbers: a bare sentence tells the player nothing to compare.
            Assert.True(text.Any(char.IsAsciiDigit), $"{item.id} ({language}): {text}");
        }
        Assert.Empty(Logs.Errors);
    }
}
