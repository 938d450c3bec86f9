using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Tests.Data;

/// <summary>The built-in content read on workers before the library starts: the library must start with exactly
/// what its own read at the start would have given, with the same log lines in the same order.</summary>
public class BuiltInContentReadTests : DataTest
{
    /// <summary>The built-in content with assets replaced (an edit giving null: missing).</summary>
    private sealed class EditedSource(params (string Bundle, string Asset, Func<string, string?> Edit)[] edits) : IAssetSource
    {
        private static IAssetSource Inner => BuiltInAssets.Instance;

        public string? LoadText(string b, string a)
        {
            var text = Inner.LoadText(b, a);
            var edit = edits.FirstOrDefault(e => e.Bundle == b && e.Asset == a).Edit;
            if (edit == null || text == null) return text;
            var edited = edit(text);
            if (edited == null) Log.Error($"[Test] {a} of bundle {b} is missing.");
            return edited;
        }

        public byte[]? LoadBytes(string b, string a) => Inner.LoadBytes(b, a);
        public string Describe(string b, string a) => Inner.Describe(b, a);
    }

    public static TheoryData<string, bool, bool> Cases => new()
    {
        // edit of the content, the library starts with the content read, the read is taken
        { "as shipped", true, true },
        { "empty map and sentry slots, reported and still read", true, true },
        { "a collection that is not JSON", true, false },
        { "a missing mission file", true, false },
        { "as shipped, but the library has other content", false, false },
    };

    private static EditedSource Edit(string name) => name switch
    {
        // Two steps' lines: they must come in the steps' order.
        "empty map and sentry slots, reported and still read" => new(
            (ResourceLibrary.MapBundle, ResourceLibrary.MapAsset, t => t.Replace("\"maps\": [", "\"maps\": [null, ")),
            (ResourceLibrary.SentryBundle, ResourceLibrary.SentryAsset, t => t.Replace("\"sentries\": [", "\"sentries\": [null, "))),
        "a collection that is not JSON" => new((ResourceLibrary.ItemBundle, ResourceLibrary.ItemAsset, _ => "{")),
        "a missing mission file" => new((ResourceLibrary.RegularMissionBundle, ResourceLibrary.RegularMissionAsset, _ => null)),
        _ => new(),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_library_starts_as_if_it_had_read_its_content_itself(string edit, bool sameContent, bool taken)
    {
        var read = Edit(edit);
        IAssetSource content = sameContent ? read : BuiltInAssets.Instance;
        var (expected, expectedLines) = ReadAtOnce(content);
        Engine.Services.Set(BuiltInContentRead.Begin(read));

        var library = new Node("ResourceLibrary").AddComponent<ResourceLibrary>();
        library.builtInContent = content;
        Logs.Clear();
        Step();

        Assert.Null(Engine.Services.Get<BuiltInContentRead>());
        Assert.Equal(taken, library.TookPreparedBuiltIn);
        Assert.Equal(Snapshot(expected), Snapshot(library));
        Assert.Equal(expectedLines, Logs.Lines.Take(expectedLines.Length));
        if (edit.StartsWith("empty map"))
        {
            var texts = expectedLines.Select(l => l.Text).ToList();
            int maps = texts.FindIndex(t => t.Contains("maps[0] is empty")), sentries = texts.FindIndex(t => t.Contains("sentries[0] is empty"));
            Assert.True(maps >= 0 && sentries > maps, string.Join("\n", texts));
        }
    }

    [Fact]
    public void Without_a_read_begun_the_library_reads_at_its_start()
    {
        var library = CreateLibrary(BuiltInAssets.Instance);

        Assert.False(library.TookPreparedBuiltIn);
        Assert.Equal(Snapshot(ReadAtOnce(BuiltInAssets.Instance).Library), Snapshot(library));
    }

    /// <summary>The content as one read after the other gives it, outside any engine, with its log lines.</summary>
    private static (ResourceLibrary Library, LogLine[] Lines) ReadAtOnce(IAssetSource source)
    {
        var library = new ResourceLibrary { builtInContent = null };
        using var capture = Log.Capture();
        library.LoadBuiltIn(source);
        return (library, [.. capture.Lines]);
    }

    private static string Snapshot(ResourceLibrary l) => string.Join("\n", new object?[]
    {
        l.config, l.serviceSettings, l.dictionary, l.catalogIcons, l.catalog, l.maps, l.players, l.sentries, l.items,
        l.skills, l.materials, l.regularMissionFile, l.eventMissionFile, l.storyStageFile, l.infinityChapterFile,
    }.Select(v => v switch { null => "null", string s => s, _ => JsonRecords.ToJson(v) }));
}
