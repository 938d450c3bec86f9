namespace Vantor.Platform.Tests.Graphics;

public class FontLibraryTests : EngineTest
{
    private readonly RecordingGraphics _g = new();
    private readonly List<string> _reads = new();

    /// <summary>
    /// The bytes are just the file's name, not a readable font, and the tests still expect the
    /// characters asked for to be loaded. A name listed as missing gives null, which stands for an
    /// absent file.
    /// </summary>
    private FontLibrary Library(params string[] missing) => new(_g, name =>
    {
        _reads.Add(name);
        return missing.Contains(name) ? null : System.Text.Encoding.UTF8.GetBytes(name);
    });

    /// <summary>
    /// The language code is matched without regard to case, and a code with no face of its own gets
    /// the English one.
    /// </summary>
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
        // The same characters in another order need nothing new, so the font already loaded comes
        // back.
        Assert.Equal(first, lib.Get("JP", "ップタ", 40));
        Assert.Equal(1, lib.LoadCount);
        var cps = _g.FontLoads[0].codepoints!;
        Assert.Contains((int)'タ', cps);
        Assert.Contains((int)'A', cps); // printable ASCII always comes along

        // ス, ー and ト are new. A font is replaced rather than extended: the second load holds the
        // old characters as well as the new ones, and the first font is unloaded.
        var second = lib.Get("JP", "スタート", 40);
        Assert.NotEqual(first, second);
        Assert.Equal(2, lib.LoadCount);
        Assert.Contains((int)'ス', _g.FontLoads[1].codepoints!);
        Assert.Contains((int)'タ', _g.FontLoads[1].codepoints!);
        Assert.Equal([first.Id], _g.UnloadedFonts);
        Assert.Single(_reads); // the file is read once
    }

    /// <summary>
    /// A size goes up to the next base size, so 40 becomes 64 and 64 stays; above the largest it is
    /// held at 128, as 400 shows.
    /// </summary>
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
        // The space between the words was in neither prepared text, but it is printable ASCII and
        // so already loaded.
        lib.Get("KR", "탭하여 시작", 40);
        Assert.Equal(1, lib.LoadCount);
    }

    // Rasters dropped by a later prefetch are freed when their worker is done, not at once; that worker may not
    // even have begun when the later one is taken.
    private static void AssertDroppedRasterFreedSoon(List<TestRaster> made, TestRaster kept)
    {
        // The raster is freed on another thread, so the test polls for up to five seconds instead
        // of checking at once. The list is locked because workers may still be adding to it, and
        // Single also requires that exactly one other raster was made.
        var until = DateTime.UtcNow.AddSeconds(5);
        bool Freed() { lock (made) return made.Any(r => r != kept && r.Disposed); }
        while (!Freed() && DateTime.UtcNow < until) Thread.Sleep(1);
        lock (made) Assert.True(made.Single(r => r != kept).Disposed);
    }

    [Fact]
    public void Prefetched_texts_are_uploaded_from_the_raster_made_ahead_and_cover_every_prefetch()
    {
        _g.Ahead = true;
        var made = new List<TestRaster>();
        _g.RasterizeWith = (cps, size) => { var r = new TestRaster(cps, size); lock (made) made.Add(r); return r; };
        var lib = Library();
        lib.Prefetch("JP", "スタート", 40);
        // The second prefetch has to cover the first text too, since its raster replaces the
        // earlier one. That is why the uploaded raster must hold both ス and ッ.
        lib.Prefetch("JP", "タップ", 40);
        var font = lib.Get("JP", "スタート", 40);
        Assert.Equal(font, lib.Get("JP", "タップ", 40));

        var uploaded = Assert.IsType<TestRaster>(Assert.Single(_g.Uploaded));
        // An upload from a raster also counts as a font load, so one entry here means that no
        // ordinary load took place beside it.
        Assert.Single(_g.FontLoads);
        Assert.Equal(1, lib.LoadCount);
        Assert.Contains((int)'ス', uploaded.Codepoints);
        Assert.Contains((int)'ッ', uploaded.Codepoints);
        Assert.Contains((int)'A', uploaded.Codepoints);
        Assert.False(uploaded.Disposed);
        AssertDroppedRasterFreedSoon(made, uploaded);
        Assert.Single(_reads);
    }

    [Fact]
    public void A_text_beyond_the_prefetch_loads_afresh_and_frees_the_raster()
    {
        _g.Ahead = true;
        TestRaster? made = null;
        _g.RasterizeWith = (cps, size) => made = new TestRaster(cps, size);
        var lib = Library();
        lib.Prefetch("KR", "시작", 40);
        // 다 is not in the raster made ahead, so the raster cannot serve this text: it is disposed
        // without an upload by the time Get returns, and an ordinary load takes over.
        lib.Get("KR", "다시 시작", 40);
        Assert.Empty(_g.Uploaded);
        Assert.Contains((int)'다', _g.FontLoads.Single().codepoints!);
        Assert.True(made!.Disposed);
    }

    [Fact]
    public void A_prefetch_does_nothing_where_the_back_end_cannot_work_ahead_or_the_text_is_loaded()
    {
        var lib = Library();
        // Working ahead is off here, so the prefetch must return before it even reads the file.
        lib.Prefetch("JP", "スタート", 40);
        Assert.Empty(_reads);

        _g.Ahead = true;
        int rasters = 0;
        _g.RasterizeWith = (cps, size) => { Interlocked.Increment(ref rasters); return new TestRaster(cps, size); };
        lib.Get("JP", "スタート", 40);
        // The characters of タート are all in the loaded スタート, so there is nothing left to rasterize.
        lib.Prefetch("JP", "タート", 40);
        Assert.Equal(0, rasters);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_raster_falls_back_to_the_ordinary_load(bool throws)
    {
        _g.Ahead = true;
        // A raster can fail in two ways: an exception is logged once, a null result passes without
        // an error. Either way Get must still return a real font, one whose id is not 0.
        _g.RasterizeWith = (_, _) => throws ? throw new InvalidOperationException("atlas too large") : null;
        var lib = Library();
        using var log = Log.Capture();
        lib.Prefetch("ZH", "開始", 40);
        Assert.NotEqual(0, lib.Get("ZH", "開始", 40).Id);
        Assert.Empty(_g.Uploaded);
        Assert.Contains((int)'開', _g.FontLoads.Single().codepoints!);
        Assert.Equal(throws ? 1 : 0, log.Errors.Count(e => e.Contains("atlas too large")));
    }

    [Fact]
    public void A_missing_face_prefetched_logs_once_and_falls_back_to_the_built_in_font()
    {
        _g.Ahead = true;
        var lib = Library("vantor-kr.otf");
        using var log = Log.Capture();
        lib.Prefetch("KR", "시작", 40);
        // Id 0 is the built-in font. Prefetch and Get both need the missing file, yet they share
        // one error.
        Assert.Equal(0, lib.Get("KR", "시작", 40).Id);
        Assert.Single(log.Errors, e => e.Contains("vantor-kr.otf"));
        Assert.Empty(_g.FontLoads);
    }

    [Fact]
    public void A_missing_face_logs_once_and_falls_back_to_the_built_in_font()
    {
        var lib = Library("vantor-kr.otf");
        using var log = Log.Capture();
        Assert.Equal(0, lib.Get("KR", "시작", 40).Id);
        // This text has new characters, which would normally cause another load; the missing file
        // must not be reported again for them.
        Assert.Equal(0, lib.Get("KR", "시작하다", 40).Id);
        Assert.Single(log.Errors, e => e.Contains("vantor-kr.otf"));
        Assert.Empty(_g.FontLoads);
    }

    /// <summary>
    /// Climbs five levels from the test's output directory to reach the shipped fonts.
    /// </summary>
    private static readonly string FontDir = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", "fonts");

    [Theory]
    [InlineData("EN", "The quick brown fox, 0123456789! ?")]
    [InlineData("JP", "ひらがな カタカナ 日本語の文章、「引用」。")]
    [InlineData("KR", "한국어 문장입니다. 다시 시도")]
    [InlineData("ZH_S", "简体中文的句子，设置与商店。")]
    [InlineData("ZH", "繁體中文的句子，設定與商店。")]
    public void The_shipped_faces_cover_everyday_text_of_their_language(string language, string text)
    {
        var lib = FontLibrary.FromDirectory(_g, FontDir);
        Assert.True(lib.Covers(language, text), $"{language} misses some of: {text}");
    }

    [Fact]
    public void Characters_the_face_lacks_are_left_out_of_the_load_and_reported_once()
    {
        var lib = FontLibrary.FromDirectory(_g, FontDir);
        using var log = Log.Capture();
        lib.Get("EN", "a\uA66Eb", 40);
        // Asks for nothing but the missing character, which must cause neither a second load nor a
        // second warning.
        lib.Get("EN", "\uA66E", 40);
        Assert.DoesNotContain(0xA66E, _g.FontLoads.Single().codepoints!);
        Assert.Single(log.Warnings, w => w.Contains("U+A66E"));
        Assert.False(lib.Covers("EN", "\uA66E"));
    }

    /// <summary>
    /// Each row breaks the file in another way. The reader must answer with an empty set and one
    /// warning that names the reason, and must not throw.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0 }, "collection")]
    [InlineData(new byte[] { 0x4F, 0x54, 0x54, 0x4F, 0, 0, 0, 0, 0, 0, 0, 0 }, "no character map")]
    [InlineData(new byte[] { 0x4F, 0x54, 0x54, 0x4F, 0, 5 }, "broken")]
    public void Unreadable_font_files_give_no_code_points_and_a_reason(byte[] file, string reason)
    {
        using var log = Log.Capture();
        Assert.Empty(FontFace.ReadCodepoints(file));
        Assert.Single(log.Warnings, w => w.Contains(reason));
    }

    [Fact]
    public void The_shipped_faces_are_all_present()
    {
        var dir = FontDir;
        // Goes through the library's own table, so a face added there is checked without a change
        // here.
        foreach (var file in FontLibrary.FaceFiles.Values)
        {
            var path = Path.Combine(dir, file);
            Assert.True(File.Exists(path), $"missing {path}");
            var head = File.ReadAllBytes(path).AsSpan(0, 4).ToArray();
            Assert.Equal("OTTO"u8.ToArray(), head); // a single CFF face, not a collection
        }
    }
}
