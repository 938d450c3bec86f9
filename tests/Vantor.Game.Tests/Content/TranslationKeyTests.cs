using System.Text.Json;
using System.Text.RegularExpressions;
using Vantor.Game.Data;

namespace Vantor.Game.Tests.Content;

/// <summary>Every label key a content or server file names, wherever it sits in the record, has a row in the
/// translation table; a key without a row shows as the key itself in every language.</summary>
public class TranslationKeyTests
{
    private static string Repo(params string[] parts) =>
        Path.Combine([AppContext.BaseDirectory, "..", "..", "..", "..", "..", .. parts]);

    public static TheoryData<string> Folders => new() { "content", "server-data" };

    [Theory]
    [MemberData(nameof(Folders))]
    public void Every_label_a_record_names_has_a_translation(string folder)
    {
        var table = LocaleTable.Read(File.ReadAllText(Repo("content", "translation", "Dictionary.csv")), "Dictionary.csv");
        var keys = table.keys!.ToHashSet();
        var missing = new SortedSet<string>();
        var root = Repo(folder);
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var text in Strings(doc.RootElement))
                if (text.StartsWith("lbl_", StringComparison.Ordinal) && !keys.Contains(text))
                    missing.Add($"{Path.GetRelativePath(root, file)}: {text}");
        }

        Assert.Empty(missing);
    }

    [Fact]
    public void Every_label_the_code_names_has_a_translation()
    {
        var keys = LocaleTable.Read(File.ReadAllText(Repo("content", "translation", "Dictionary.csv")), "Dictionary.csv").keys!.ToHashSet();
        var root = Repo("src");
        var missing = new SortedSet<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file);
            if (rel.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj")) continue;
            // Whole literals only: a key built from parts ("lbl_stage_" + id) is checked where its parts are content.
            foreach (Match m in Regex.Matches(File.ReadAllText(file), "\"((?:lbl|tutorial)_[A-Za-z0-9_\\-]+)\""))
                if (!keys.Contains(m.Groups[1].Value)) missing.Add($"{rel}: {m.Groups[1].Value}");
        }

        Assert.Empty(missing);
    }

    private static IEnumerable<string> Strings(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => [e.GetString()!],
        JsonValueKind.Array => e.EnumerateArray().SelectMany(Strings),
        JsonValueKind.Object => e.EnumerateObject().SelectMany(p => Strings(p.Value)),
        _ => [],
    };
}
