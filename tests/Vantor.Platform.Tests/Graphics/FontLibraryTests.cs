namespace Vantor.Platform.Tests.Graphics;

public class FontLibraryTests : EngineTest
{
    private readonly RecordingGraphics _g = new();
    private readonly List<string> _reads = new();

    private FontLibrary Library(params string[] missing) => new(_g, name =>
    {
        _reads.Add(name);
        return missing.Contains(name) ? null : System.Text.Encoding.UTF8.GetBytes(name);
    });

    [Theory]
    [InlineData("EN", "vantor-en.otf")]
    [InlineData("JP", "vantor-jp.otf")]
    [InlineData("KR", "vantor-kr.otf")]
    [InlineData("ZH", "vantor-zh.otf")]
    [InlineData("ZH_S", "vantor-zh-s.otf")]
    [InlineData("zh_s", "vantor-zh-s.otf")]
    [InlineData("FR", "vantor-en.otf")]
    [InlineData("", "vantor-en.otf")]
    public void Each_language_uses_its_own_face(string language, string file)
    {
        Library().Get(language, "x", 40);
        Assert.Equal([file], _reads);
    }

    [Fact]
    public void A_face_is_loaded_once_for_the_code_points_seen_and_again_only_for_new_ones()
    {
        var lib = Library();
        var first = lib.Get("JP", "タップ", 40);
        Assert.Equal(first, lib.Get("JP", "ップタ", 40));
        Assert.Equal(1, lib.LoadCount);
        var cps = _g.FontLoads[0].codepoints!;
        Assert.Contains((int)'タ', cps);
        Assert.Contains((int)'A', cps); // printable ASCII always comes along

        var second = lib.Get("JP", "スタート", 40);
        Assert.NotEqual(first, second);
        Assert.Equal(2, lib.LoadCount);
        Assert.Contains((int)'ス', _g.FontLoads[1].codepoints!);
        Assert.Contains((int)'タ', _g.FontLoads[1].codepoints!);
        Assert.Equal([first.Id], _g.UnloadedFonts);
        Assert.Single(_reads); // the file is read once
    }

    [Theory]
    [InlineData(12f, 32)]
    [InlineData(40f, 64)]
    [InlineData(64f, 64)]
    [InlineData(100f, 128)]
    [InlineData(400f, 128)]
    public void Sizes_share_a_few_base_sizes(float size, int baseSize)
    {
        Assert.Equal(baseSize, FontLibrary.BaseSizeFor(size));
        Library().Get("EN", "a", size);
        Assert.Equal(baseSize, _g.FontLoads.Single().size);
    }

    [Fact]
    public void Prepare_covers_several_texts_with_one_load()
    {
        var lib = Library();
        lib.Prepare("KR", ["탭하여", "시작"], 40);
        lib.Get("KR", "시작", 40);
        lib.Get("KR", "탭하여 시작", 40);
        Assert.Equal(1, lib.LoadCount);
    }

    [Fact]
    public void A_missing_face_logs_once_and_falls_back_to_the_built_in_font()
    {
        var lib = Library("vantor-kr.otf");
        using var log = Log.Capture();
        Assert.Equal(0, lib.Get("KR", "시작", 40).Id);
        Assert.Equal(0, lib.Get("KR", "시작하다", 40).Id);
        Assert.Single(log.Errors, e => e.Contains("vantor-kr.otf"));
        Assert.Empty(_g.FontLoads);
    }

    [Fact]
    public void The_shipped_faces_are_all_present()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", "fonts");
        foreach (var file in FontLibrary.FaceFiles.Values)
        {
            var path = Path.Combine(dir, file);
            Assert.True(File.Exists(path), $"missing {path}");
            var head = File.ReadAllBytes(path).AsSpan(0, 4).ToArray();
            Assert.Equal("OTTO"u8.ToArray(), head); // a single CFF face, not a collection
        }
    }
}
