/*
 * Compares the characters of the texts with the code points each font file covers. One test reads
 * the language's column of the translation table, the other the JSON files the server hands out in
 * that language. Both run once per entry of FontLibrary.FaceFiles, so a newly added face is tested
 * without a change here.
 */
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Tests.Content;

/// <summary>Every translated text must be drawable with the face of its language; a text added without running
/// tools/fonts/make-fonts.sh would otherwise show holes in the game.</summary>
public class FontCoverageTests
{
    /// <summary>
    /// Climbs five folders from the test's output folder, through the target framework,
    /// configuration, bin, project and tests folders, to reach the repository root.
    /// </summary>
    private static string Repo(params string[] parts) =>
        Path.Combine([AppContext.BaseDirectory, "..", "..", "..", "..", "..", .. parts]);

    public static TheoryData<string> Languages => new(FontLibrary.FaceFiles.Keys);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_translation_is_covered_by_its_face(string language)
    {
        var table = LocaleTable.Read(File.ReadAllText(Repo("content", "translation", "Dictionary.csv")), "Dictionary.csv");
        int column = table.langs!.IndexOf(language);
        // IndexOf gives -1 for a language with a face but no column; this names it before the
        // index is used.
        Assert.True(column >= 0, $"no {language} column");
        var face = FontFace.ReadCodepoints(File.ReadAllBytes(Repo("content", "fonts", FontLibrary.FaceFiles[language])));
        var missing = new SortedSet<string>();
        // Runes are whole code points, so a character stored as a surrogate pair is looked up
        // once, by its real value. Values up to 0x20, the space and control characters such as
        // line breaks, need no glyph.
        for (int row = 0; row < table.keys!.Count; row++)
            foreach (var rune in table.content![row][column].EnumerateRunes())
                if (rune.Value > 0x20 && !face.Contains(rune.Value)) missing.Add($"{rune} (U+{rune.Value:X4}) in {table.keys[row]}");
        Assert.True(missing.Count == 0, "Run tools/fonts/make-fonts.sh; missing: " + string.Join(", ", missing.Take(20)));
    }

    // The server's mails, news and catalogue are shown in the face of their language too.
    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_served_text_is_covered_by_its_face(string language)
    {
        var face = FontFace.ReadCodepoints(File.ReadAllBytes(Repo("content", "fonts", FontLibrary.FaceFiles[language])));
        var missing = new SortedSet<string>();
        // The whole file is scanned as raw text, so its property names and punctuation must be
        // covered too.
        foreach (var file in Directory.GetFiles(Repo("server-data"), language + ".json", SearchOption.AllDirectories))
            foreach (var rune in File.ReadAllText(file).EnumerateRunes())
                if (rune.Value > 0x20 && !face.Contains(rune.Value))
                    missing.Add($"{rune} (U+{rune.Value:X4}) in {Path.GetFileName(Path.GetDirectoryName(file))}/{language}.json");
        Assert.True(missing.Count == 0, "Run tools/fonts/make-fonts.sh; missing: " + string.Join(", ", missing.Take(20)));
    }
}
