/*
 * Checks that the pictures named by the shipped content exist. Icon names are collected from the
 * JSON files and resolved through Pictures.Look, where a look equal to that of an unknown name
 * means the picture is missing. Chapter cards are checked differently, by looking for a PNG file
 * named after each chapter's id.
 */
using System.Text.Json;
using Vantor.Game.Tests.Core;
using Vantor.Game.Ui;
using Vantor.Game.Ui.Pages;

namespace Vantor.Game.Tests.Content;

/// <summary>Every icon the shipped content names is drawn as its own picture, not the plain stand-in a missing
/// picture shows.</summary>
public class PictureContentTests : CoreTest
{
    private static string Repo(params string[] parts) =>
        Path.Combine([AppContext.BaseDirectory, "..", "..", "..", "..", "..", .. parts]);

    /// <summary>
    /// Searches the JSON at any depth: {"icon":"a","list":[{"icon":"b"}]} gives a and b. An icon
    /// property that is not a string is searched like any other value.
    /// </summary>
    private static IEnumerable<string> Icons(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => e.EnumerateObject().SelectMany(p =>
            p.Name == "icon" && p.Value.ValueKind == JsonValueKind.String ? [p.Value.GetString()!] : Icons(p.Value)),
        JsonValueKind.Array => e.EnumerateArray().SelectMany(Icons),
        _ => [],
    };

    private static List<string> IconsOf(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Repo("content", file)));
        // The list must be built before the method returns: the search is lazy and would otherwise
        // read the document after its disposal. Empty icon names are left out.
        return Icons(doc.RootElement).Where(n => n.Length > 0).ToList();
    }

    public static TheoryData<string> Collections => new()
    {
        "unit/player/playercollection.json", "item/itemcollection.json", "skill/skillcollection.json",
        "upgrade_material/upgradematerialcollection.json", "unit/sentry/sentrycollection.json",
    };

    [Theory]
    [MemberData(nameof(Collections))]
    public void Every_icon_of_a_collection_has_its_own_picture(string file)
    {
        var standIn = Pictures.Look(new Picture("no such picture"));
        var icons = IconsOf(file);
        Assert.NotEmpty(icons);
        Assert.All(icons, name => Assert.True(Pictures.Look(new Picture(name)) != standIn, $"{file}: {name} shows the stand-in"));
    }

    [Fact]
    public void No_two_characters_look_alike()
    {
        var looks = IconsOf("unit/player/playercollection.json").Select(n => Pictures.Look(new Picture(n))).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    /// <summary>
    /// Follows the given property names down from the root and takes the ids found there: "stages",
    /// "events" leads to the list root.stages.events. With no names the root itself is used, and a
    /// single object counts as a list of one.
    /// </summary>
    private static IEnumerable<string> Ids(string path, params string[] lists)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var e = doc.RootElement;
        foreach (var name in lists) e = e.GetProperty(name);
        return e.ValueKind == JsonValueKind.Array
            ? e.EnumerateArray().Select(c => c.GetProperty("id").GetString()!).ToList()
            : [e.GetProperty("id").GetString()!];
    }

    /// <summary>The story chapters, the tutorial's and the events the shipped server hands out.</summary>
    [Fact]
    public void Every_shipped_chapter_has_a_card_picture()
    {
        var chapters = Ids(Repo("content", "stage", "story", "Stories.json"), "chapterList")
            .Concat(Ids(Repo("content", "tutorial", "TutorialChapter.json")))
            .Concat(Ids(Repo("server-data", "info.json"), "stages", "events"))
            .ToList();
        // Makes sure the server's event chapters really are among those checked.
        Assert.Contains("event_winter", chapters);
        Assert.All(chapters, id => Assert.True(
            File.Exists(Repo("content", "home", "stage", ChapterListItem.PicturePrefix + id + ".png")), $"chapter {id} has no card picture"));
    }
}
