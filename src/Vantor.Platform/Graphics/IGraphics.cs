using System.Numerics;

namespace Vantor.Platform;

public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public Vector2 Size => new(Width, Height);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}

/// <summary>A picture uploaded to the back end. Id 0 is "none".</summary>
public readonly record struct TextureHandle(int Id, int Width, int Height)
{
    public bool IsValid => Id != 0;
}

/// <summary>A font loaded by the back end for a set of code points. Id 0 is the built-in fallback.</summary>
public readonly record struct FontHandle(int Id);

public enum BlendMode { Alpha, Additive }

/// <summary>
/// What a back end draws with. Every coordinate is in pixels of the current target, y pointing down; the
/// camera and the canvases transform into pixels before they call. Headless back ends draw nothing.
/// </summary>
public interface IGraphics
{
    /// <summary>Size of the current target (the window, or a render target while one is bound).</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>Replaces every pixel inside the current clip (the whole target without one) with the colour.</summary>
    void Clear(Color color);
    void SetBlend(BlendMode mode);

    void FillRect(Rect rect, Color color);
    void FillRoundedRect(Rect rect, float radius, Color color);
    void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color);
    void FillCircle(Vector2 center, float radius, Color color);
    /// <summary>An annulus or arc; angles in degrees, clockwise on screen from +x.</summary>
    void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color);
    /// <summary>A convex polygon, points in order.</summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Color color);
    /// <summary>Triangles as vertex triples with one colour per vertex.</summary>
    void FillTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Color> colors);
    void Line(Vector2 a, Vector2 b, float thickness, Color color);

    /// <summary>A soft light: full <paramref name="color"/> at <paramref name="edgeRadius"/>, fading to nothing at
    /// <paramref name="farRadius"/> (a far radius below the edge glows inwards), nothing on the other side of the
    /// edge. Angles as for <see cref="FillRing"/>. This fallback draws the falloff in four steps.</summary>
    void FillGlow(Vector2 center, float edgeRadius, float farRadius, float startAngle, float endAngle, Color color)
    {
        const int steps = 4;
        for (int i = 0; i < steps; i++)
        {
            float t0 = i / (float)steps, t1 = (i + 1) / (float)steps;
            float r0 = edgeRadius + (farRadius - edgeRadius) * t0, r1 = edgeRadius + (farRadius - edgeRadius) * t1;
            // Each step carries the mean of the linear falloff over it.
            FillRing(center, MathF.Min(r0, r1), MathF.Max(r0, r1), startAngle, endAngle, color.WithAlpha(color.A * (1f - (t0 + t1) / 2f)));
        }
    }

    /// <summary>A thick polyline with a width and a colour per point and mitred joins, closed when
    /// <paramref name="loop"/>. This fallback hands the triangles of <see cref="Strip"/> to <see cref="FillTriangles"/>.</summary>
    void FillStrip(ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors, bool loop) =>
        Strip.DrawTriangles(this, points, widths, colors, loop);

    TextureHandle LoadTexture(byte[] encodedImage);
    void UnloadTexture(TextureHandle texture);
    /// <summary>Draws part of a texture into a destination rectangle rotated about its centre (degrees).</summary>
    void DrawTexture(TextureHandle texture, Rect source, Rect destination, float rotation, Color tint);

    /// <summary>Loads a font for the given code points (null: printable ASCII) at a base pixel size.</summary>
    FontHandle LoadFont(byte[] fontFile, int[]? codepoints, int baseSize);
    void DrawText(FontHandle font, string text, Vector2 position, float size, Color color);
    Vector2 MeasureText(FontHandle font, string text, float size);
    /// <summary>Frees a font loaded with <see cref="LoadFont(byte[], int[], int)"/> (a re-load for more code points
    /// replaces it).</summary>
    void UnloadFont(FontHandle font) { }

    /// <summary>Whether <see cref="RasterizeFont"/> works ahead here (a back end that draws nothing has no use for it).</summary>
    bool RasterizesAhead => false;
    /// <summary>The CPU half of <see cref="LoadFont(byte[], int[], int)"/>: safe on any thread, touches no GPU state.
    /// Null when the face cannot be read or the back end does not work ahead.</summary>
    FontRaster? RasterizeFont(byte[] fontFile, int[] codepoints, int baseSize) => null;
    /// <summary>Uploads a raster made by <see cref="RasterizeFont"/> and takes it over.</summary>
    FontHandle LoadFont(FontRaster raster) => throw new NotSupportedException("This back end does not rasterise fonts ahead.");

    /// <summary>Clips drawing to a rectangle until the matching pop (nests by intersection).</summary>
    void PushClip(Rect rect);
    void PopClip();

    int CreateRenderTarget(int width, int height);
    void BeginRenderTarget(int target);
    void EndRenderTarget();
    void DrawRenderTarget(int target, Rect destination, Color tint);
    void DestroyRenderTarget(int target);

    /// <summary>Reads back a rectangle of the window (or of a render target) as PNG bytes.</summary>
    byte[] ReadPixelsPng(Rect rect, int renderTarget = 0);
}
