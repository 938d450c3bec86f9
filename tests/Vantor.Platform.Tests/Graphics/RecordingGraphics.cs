/*
 * Implements IGraphics without drawing, so tests can inspect what renderers asked for. Drawing,
 * clipping, target switching and pixel reads pass through Add, which appends a DrawCall to Calls
 * in order; resource loads are not in that list, but font loads and raster uploads have lists of
 * their own. The reported Width and Height follow the bound render target, or the window when none
 * is bound. Textures, fonts and targets draw their ids from one counter. TestRaster is the default
 * result of RasterizeFont and lets a test see whether it was disposed.
 */
using System.Numerics;

namespace Vantor.Platform.Tests.Graphics;

/// <summary>One call a renderer made, with the arguments that matter for placement.</summary>
public sealed record DrawCall(string Op, Vector2[] Points, float[] Values, Color Color, Color[]? Colors = null, int Id = 0, Rect Rect = default);

/// <summary>An <see cref="IGraphics"/> that draws nothing and records every call in order.</summary>
public sealed class RecordingGraphics : IGraphics
{
    /// <summary>
    /// Grows until the user of the recorder clears it; nothing in this class does.
    /// </summary>
    public readonly List<DrawCall> Calls = new();
    /// <summary>
    /// Filled by both LoadFont overloads. The code points are null when the caller passed null.
    /// </summary>
    public readonly List<(int[]? codepoints, int size)> FontLoads = new();
    public readonly List<int> UnloadedFonts = new();
    /// <summary>
    /// Starts at 1 so that no resource gets id 0, which stands for the window in _bound and in
    /// ReadPixelsPng.
    /// </summary>
    private int _nextId = 1;
    /// <summary>
    /// Id of the render target being drawn into, or 0 for the window.
    /// </summary>
    private int _bound;
    public byte[] ReadBack = [1, 2, 3];

    public RecordingGraphics(int width = 1920, int height = 1080) { WindowWidth = width; WindowHeight = height; }

    public int WindowWidth { get; set; }
    public int WindowHeight { get; set; }
    public Dictionary<int, (int w, int h)> Targets { get; } = new();

    /// <summary>
    /// Looks the size up on each read, so code that asks while a target is bound gets the target's
    /// size. A bound id that is not in Targets throws KeyNotFoundException.
    /// </summary>
    public int Width => _bound != 0 ? Targets[_bound].w : WindowWidth;
    public int Height => _bound != 0 ? Targets[_bound].h : WindowHeight;

    /// <summary>
    /// Evaluated lazily: enumerating the result again sees calls added since. Use ToList to keep a
    /// snapshot.
    /// </summary>
    public IEnumerable<DrawCall> Drawn(string op) => Calls.Where(c => c.Op == op);

    /// <summary>
    /// Missing points and values become empty arrays, so a test can index or count them without a
    /// null check; Colors stays null unless given.
    /// </summary>
    private void Add(string op, Color color, Vector2[]? points = null, float[]? values = null, Color[]? colors = null, int id = 0, Rect rect = default) =>
        Calls.Add(new DrawCall(op, points ?? [], values ?? [], color, colors, id, rect));

    public void Clear(Color color) => Add("Clear", color);
    /// <summary>
    /// The mode is stored as its enum number, which tests read back from Values[0].
    /// </summary>
    public void SetBlend(BlendMode mode) => Add("Blend", default, values: [(float)mode]);
    public void FillRect(Rect rect, Color color) => Add("FillRect", color, rect: rect);
    public void FillRoundedRect(Rect rect, float radius, Color color) => Add("FillRoundedRect", color, values: [radius], rect: rect);
    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) => Add("StrokeRoundedRect", color, values: [radius, thickness], rect: rect);
    public void FillCircle(Vector2 center, float radius, Color color) => Add("FillCircle", color, [center], [radius]);
    /// <summary>
    /// Values order is inner radius, outer radius, start angle, end angle; tests index by it.
    /// </summary>
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) =>
        Add("FillRing", color, [center], [innerRadius, outerRadius, startAngle, endAngle]);
    /// <summary>
    /// A span cannot be kept in a list, so the points are copied and later changes to the caller's
    /// buffer do not alter the record.
    /// </summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => Add("FillPolygon", color, points.ToArray());
    /// <summary>
    /// Color repeats the first vertex colour, or the default when there are none; Colors has the
    /// full copy.
    /// </summary>
    public void FillTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Color> colors) =>
        Add("FillTriangles", colors.Length > 0 ? colors[0] : default, vertices.ToArray(), colors: colors.ToArray());
    public void Line(Vector2 a, Vector2 b, float thickness, Color color) => Add("Line", color, [a, b], [thickness]);

    /// <summary>
    /// Any bytes give a 64 by 32 texture with a new id. Tests rely on that size for source
    /// rectangles.
    /// </summary>
    public TextureHandle LoadTexture(byte[] encodedImage) => new(_nextId++, 64, 32);
    public void UnloadTexture(TextureHandle texture) { }
    public void DrawTexture(TextureHandle texture, Rect source, Rect destination, float rotation, Color tint) =>
        Add("DrawTexture", tint, values: [rotation, source.X, source.Y, source.Width, source.Height], id: texture.Id, rect: destination);

    public FontHandle LoadFont(byte[] fontFile, int[]? codepoints, int baseSize)
    {
        FontLoads.Add((codepoints, baseSize));
        return new FontHandle(_nextId++);
    }

    public void UnloadFont(FontHandle font) => UnloadedFonts.Add(font.Id);

    /// <summary>Works ahead like a drawing back end: rasters are <see cref="TestRaster"/>s (or what
    /// <see cref="RasterizeWith"/> makes) and uploads are recorded in <see cref="Uploaded"/> and the font loads.</summary>
    public bool Ahead { get; set; }
    /// <summary>
    /// When set, its result is returned as it is, null included, so a test can imitate a font that
    /// cannot be rasterised.
    /// </summary>
    public Func<int[], int, FontRaster?>? RasterizeWith { get; set; }
    public readonly List<FontRaster> Uploaded = new();
    public bool RasterizesAhead => Ahead;
    public FontRaster? RasterizeFont(byte[] fontFile, int[] codepoints, int baseSize) =>
        RasterizeWith != null ? RasterizeWith(codepoints, baseSize) : new TestRaster(codepoints, baseSize);
    /// <summary>
    /// Records the upload in both lists, so tests that count FontLoads see fonts from either path.
    /// The raster is not disposed here.
    /// </summary>
    public FontHandle LoadFont(FontRaster raster)
    {
        Uploaded.Add(raster);
        FontLoads.Add(([.. raster.Codepoints], raster.BaseSize));
        return new FontHandle(_nextId++);
    }
    public void DrawText(FontHandle font, string text, Vector2 position, float size, Color color) => Add("DrawText", color, [position], [size], id: font.Id);
    /// <summary>
    /// Each char is half the size wide and the height is the size: "abcd" at 20 measures 40 by 20.
    /// </summary>
    public Vector2 MeasureText(FontHandle font, string text, float size) => new(text.Length * size / 2f, size);

    public void PushClip(Rect rect) => Add("PushClip", default, rect: rect);
    public void PopClip() => Add("PopClip", default);

    public int CreateRenderTarget(int width, int height)
    {
        int id = _nextId++;
        Targets[id] = (width, height);
        return id;
    }

    /// <summary>
    /// Binding does not nest: a second Begin replaces the first, and End goes back to the window.
    /// </summary>
    public void BeginRenderTarget(int target) { _bound = target; Add("BeginTarget", default, id: target); }
    public void EndRenderTarget() { _bound = 0; Add("EndTarget", default); }
    public void DrawRenderTarget(int target, Rect destination, Color tint) => Add("DrawTarget", tint, id: target, rect: destination);
    public void DestroyRenderTarget(int target) => Targets.Remove(target);

    /// <summary>
    /// Returns the same ReadBack array whatever the rectangle or target; the request itself is
    /// found in Calls.
    /// </summary>
    public byte[] ReadPixelsPng(Rect rect, int renderTarget = 0)
    {
        Add("ReadPixels", default, id: renderTarget, rect: rect);
        return ReadBack;
    }
}

/// <summary>A raster that only remembers what it holds and whether it was freed.</summary>
public sealed class TestRaster(int[] codepoints, int baseSize) : FontRaster
{
    /// <summary>
    /// An int rather than a bool so that it can be set with Interlocked and read with Volatile,
    /// which makes a dispose on another thread visible here. Disposing twice leaves it at 1.
    /// </summary>
    private int _disposed;
    public bool Disposed => Volatile.Read(ref _disposed) != 0;
    public override IReadOnlyList<int> Codepoints => codepoints;
    public override int BaseSize => baseSize;
    public override void Dispose() => Interlocked.Exchange(ref _disposed, 1);
}
