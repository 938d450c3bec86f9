/*
 * Stands in for a drawing surface when there is no window: drawing, clipping and unload calls do
 * nothing, while calls that return something still give usable answers. Loads and render targets
 * hand out numbers from one shared counter, and texture sizes are read from the image header.
 * Width and Height are plain state that input scripts set and that pointer scaling and recording
 * read back.
 */
using System.Numerics;

namespace Vantor.Platform;

/// <summary>Draws nothing. Text measures follow a fixed advance (half the size for narrow characters, the full
/// size for wide ones), so layout code behaves the same with and without a window.</summary>
public sealed class NullGraphics : IGraphics
{
    /// <summary>
    /// Shared by textures, fonts and render targets, so their ids do not overlap; starting at 1
    /// keeps 0, the default target of ReadPixelsPng, unassigned.
    /// </summary>
    private int _nextId = 1;

    public NullGraphics(int width = 1920, int height = 1080) { Width = width; Height = height; }

    /// <summary>
    /// Zero or less in either side makes script replay and recording fall back to the 1920×1080
    /// reference size.
    /// </summary>
    public int Width { get; set; }
    public int Height { get; set; }

    public void Clear(Color color) { }
    public void SetBlend(BlendMode mode) { }
    public void FillRect(Rect rect, Color color) { }
    public void FillRoundedRect(Rect rect, float radius, Color color) { }
    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) { }
    public void FillCircle(Vector2 center, float radius, Color color) { }
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) { }
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) { }
    public void FillTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Color> colors) { }
    public void Line(Vector2 a, Vector2 b, float thickness, Color color) { }

    public TextureHandle LoadTexture(byte[] encodedImage)
    {
        var (w, h) = PngSize(encodedImage);
        return new TextureHandle(_nextId++, w, h);
    }

    public void UnloadTexture(TextureHandle texture) { }
    public void DrawTexture(TextureHandle texture, Rect source, Rect destination, float rotation, Color tint) { }
    public FontHandle LoadFont(byte[] fontFile, int[]? codepoints, int baseSize) => new(_nextId++);
    public void DrawText(FontHandle font, string text, Vector2 position, float size, Color color) { }

    public Vector2 MeasureText(FontHandle font, string text, float size)
    {
        float widest = 0, line = 0;
        int lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') { widest = Math.Max(widest, line); line = 0; lines++; continue; }
            line += (rune.Value >= 0x1100 ? 1f : 0.5f) * size;
        }
        // The last line has no break after it, so it is compared here.
        return new Vector2(Math.Max(widest, line), lines * size);
    }

    public void PushClip(Rect rect) { }
    public void PopClip() { }
    public int CreateRenderTarget(int width, int height) => _nextId++;
    public void BeginRenderTarget(int target) { }
    public void EndRenderTarget() { }
    public void DrawRenderTarget(int target, Rect destination, Color tint) { }
    public void DestroyRenderTarget(int target) { }
    public byte[] ReadPixelsPng(Rect rect, int renderTarget = 0) => [];

    /// <summary>Width and height from a PNG header; (0, 0) for anything else.</summary>
    internal static (int, int) PngSize(byte[] data)
    {
        // The length check keeps the reads up to index 23 in bounds.
        if (data.Length < 24 || data[0] != 0x89 || data[1] != (byte)'P') return (0, 0);
        // Big-endian: bytes 0, 0, 5, 0 give 5 << 8 = 1280.
        int w = data[16] << 24 | data[17] << 16 | data[18] << 8 | data[19];
        int h = data[20] << 24 | data[21] << 16 | data[22] << 8 | data[23];
        return (w, h);
    }
}
