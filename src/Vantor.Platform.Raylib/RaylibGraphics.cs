using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlBlend = Raylib_cs.BlendMode;
using RlImage = Raylib_cs.Image;

namespace Vantor.Platform.Raylib;

using static Raylib_cs.Raylib;

/// <summary>The window back end's drawing. Every call must come from the window thread (GL calls from another
/// thread fail silently).</summary>
public sealed unsafe class RaylibGraphics : IGraphics, IDisposable
{
    private const int Segments = 40;
    private const int RlTriangles = 0x0004;

    private readonly Dictionary<int, Texture2D> _textures = new();
    private readonly Dictionary<int, Font> _fonts = new();
    private readonly Dictionary<int, RenderTexture2D> _targets = new();
    private readonly List<Rect> _clips = new();
    private readonly Stack<List<Rect>> _savedClips = new();
    private int _nextId = 1;
    private int _boundTarget;
    private BlendMode _blend = BlendMode.Alpha;

    public int Width => _boundTarget != 0 && _targets.TryGetValue(_boundTarget, out var rt) ? rt.Texture.Width : GetRenderWidth();
    public int Height => _boundTarget != 0 && _targets.TryGetValue(_boundTarget, out var rt) ? rt.Texture.Height : GetRenderHeight();

    private static RlColor C(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private static Rectangle R(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    public void Clear(Color color) => ClearBackground(C(color));

    public void SetBlend(BlendMode mode)
    {
        if (mode == _blend) return;
        if (_blend != BlendMode.Alpha) EndBlendMode();
        _blend = mode;
        if (mode == BlendMode.Additive) BeginBlendMode(RlBlend.Additive);
    }

    public void FillRect(Rect rect, Color color) => DrawRectangleRec(R(rect), C(color));

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        float m = MathF.Min(rect.Width, rect.Height);
        if (m <= 0) return;
        DrawRectangleRounded(R(rect), Math.Clamp(2f * radius / m, 0f, 1f), 12, C(color));
    }

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color)
    {
        float m = MathF.Min(rect.Width, rect.Height);
        if (m <= 0) return;
        DrawRectangleRoundedLinesEx(R(rect), Math.Clamp(2f * radius / m, 0f, 1f), 12, thickness, C(color));
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (radius <= 0) return;
        int seg = Math.Clamp((int)(radius * 0.75f), 16, 96);
        DrawCircleSector(center, radius, 0, 360, seg, C(color));
    }

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
    {
        if (outerRadius <= 0) return;
        int seg = Math.Clamp((int)(outerRadius * 0.75f), Segments, 128);
        DrawRing(center, MathF.Max(0, innerRadius), outerRadius, startAngle, endAngle, seg, C(color));
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3) return;
        var c = C(color);
        Rlgl.Begin(RlTriangles);
        for (int i = 1; i + 1 < points.Length; i++) Triangle(points[0], points[i], points[i + 1], c, c, c);
        Rlgl.End();
    }

    public void FillTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Color> colors)
    {
        int n = vertices.Length / 3 * 3;
        if (n == 0) return;
        bool perVertex = colors.Length >= n;
        var single = colors.Length > 0 ? C(colors[0]) : RlColor.White;
        Rlgl.Begin(RlTriangles);
        for (int i = 0; i < n; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(3);
            if (perVertex) Triangle(vertices[i], vertices[i + 1], vertices[i + 2], C(colors[i]), C(colors[i + 1]), C(colors[i + 2]));
            else Triangle(vertices[i], vertices[i + 1], vertices[i + 2], single, single, single);
        }
        Rlgl.End();
    }

    // Back faces are culled: emit every triangle counter-clockwise as seen on screen (y down).
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor ca, RlColor cb, RlColor cc)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) { (b, c) = (c, b); (cb, cc) = (cc, cb); }
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Color4ub(cc.R, cc.G, cc.B, cc.A); Rlgl.Vertex2f(c.X, c.Y);
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color color) => DrawLineEx(a, b, MathF.Max(thickness, 0.5f), C(color));

    // ---- textures ----

    public TextureHandle LoadTexture(byte[] encodedImage)
    {
        string type = ImageType(encodedImage);
        if (type.Length == 0) { Log.Warning("[RaylibGraphics] LoadTexture: not a PNG, JPEG or BMP picture."); return default; }
        var image = LoadImageFromMemory(type, encodedImage);
        if (image.Data == null) { Log.Warning("[RaylibGraphics] LoadTexture: the picture cannot be decoded."); return default; }
        var tex = LoadTextureFromImage(image);
        UnloadImage(image);
        if (tex.Id == 0) { Log.Warning("[RaylibGraphics] LoadTexture: upload failed."); return default; }
        SetTextureFilter(tex, TextureFilter.Bilinear);
        int id = _nextId++;
        _textures[id] = tex;
        return new TextureHandle(id, tex.Width, tex.Height);
    }

    private static string ImageType(byte[] d)
    {
        if (d.Length >= 8 && d[0] == 0x89 && d[1] == 'P' && d[2] == 'N' && d[3] == 'G') return ".png";
        if (d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF) return ".jpg";
        if (d.Length >= 2 && d[0] == 'B' && d[1] == 'M') return ".bmp";
        return "";
    }

    public void UnloadTexture(TextureHandle texture)
    {
        if (_textures.Remove(texture.Id, out var tex)) Raylib_cs.Raylib.UnloadTexture(tex);
    }

    public void DrawTexture(TextureHandle texture, Rect source, Rect destination, float rotation, Color tint)
    {
        if (!_textures.TryGetValue(texture.Id, out var tex)) return;
        // Rotate about the destination's centre: raylib places the origin at the destination position.
        var half = new Vector2(MathF.Abs(destination.Width) / 2f, MathF.Abs(destination.Height) / 2f);
        var dest = new Rectangle(destination.X + half.X, destination.Y + half.Y, MathF.Abs(destination.Width), MathF.Abs(destination.Height));
        DrawTexturePro(tex, R(source), dest, half, rotation, C(tint));
    }

    // ---- fonts ----

    public FontHandle LoadFont(byte[] fontFile, int[]? codepoints, int baseSize)
    {
        string type = fontFile.Length >= 4 && fontFile[0] == 'O' && fontFile[1] == 'T' && fontFile[2] == 'T' && fontFile[3] == 'O' ? ".otf" : ".ttf";
        var font = codepoints is { Length: > 0 }
            ? LoadFontFromMemory(type, fontFile, baseSize, codepoints, codepoints.Length)
            : LoadFontFromMemory(type, fontFile, baseSize, null!, 0);
        // A font the loader cannot read comes back as the built-in font, still "valid".
        if (font.Texture.Id == 0 || font.Texture.Id == GetFontDefault().Texture.Id)
        {
            Log.Error("[RaylibGraphics] LoadFont: the font file cannot be read (a collection or a broken file?); using the built-in font.");
            return new FontHandle(0);
        }
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        int id = _nextId++;
        _fonts[id] = font;
        return new FontHandle(id);
    }

    public void UnloadFont(FontHandle font)
    {
        if (_fonts.Remove(font.Id, out var f)) Raylib_cs.Raylib.UnloadFont(f);
    }

    private Font FontOf(FontHandle h) => _fonts.TryGetValue(h.Id, out var f) ? f : GetFontDefault();

    private static float Spacing(FontHandle h, float size) => h.Id == 0 ? size / 10f : 0f;

    public void DrawText(FontHandle font, string text, Vector2 position, float size, Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        DrawTextEx(FontOf(font), text, position, size, Spacing(font, size), C(color));
    }

    public Vector2 MeasureText(FontHandle font, string text, float size) =>
        string.IsNullOrEmpty(text) ? new Vector2(0, size) : MeasureTextEx(FontOf(font), text, size, Spacing(font, size));

    // ---- clipping ----

    public void PushClip(Rect rect)
    {
        if (_clips.Count > 0)
        {
            var top = _clips[^1];
            float x0 = MathF.Max(top.X, rect.X), y0 = MathF.Max(top.Y, rect.Y);
            float x1 = MathF.Min(top.XMax, rect.XMax), y1 = MathF.Min(top.YMax, rect.YMax);
            rect = new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        _clips.Add(rect);
        ApplyClip();
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.RemoveAt(_clips.Count - 1);
        ApplyClip();
    }

    private void ApplyClip()
    {
        EndScissorMode();
        if (_clips.Count == 0) return;
        var r = _clips[^1];
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), Math.Max(0, (int)MathF.Ceiling(r.YMax) - y));
    }

    // ---- render targets ----

    public int CreateRenderTarget(int width, int height)
    {
        if (width <= 0 || height <= 0) { Log.Warning($"[RaylibGraphics] CreateRenderTarget: bad size {width}x{height}."); return 0; }
        var rt = LoadRenderTexture(width, height);
        if (rt.Id == 0) { Log.Warning("[RaylibGraphics] CreateRenderTarget: the target cannot be created."); return 0; }
        SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        int id = _nextId++;
        _targets[id] = rt;
        return id;
    }

    public void BeginRenderTarget(int target)
    {
        if (!_targets.TryGetValue(target, out var rt)) { Log.Warning($"[RaylibGraphics] BeginRenderTarget: no target {target}."); return; }
        // The screen's clip does not apply inside the target; keep it for the return.
        _savedClips.Push(new List<Rect>(_clips));
        _clips.Clear();
        EndScissorMode();
        BeginTextureMode(rt);
        _boundTarget = target;
    }

    public void EndRenderTarget()
    {
        if (_boundTarget == 0) return;
        EndScissorMode();
        EndTextureMode();
        _boundTarget = 0;
        _clips.Clear();
        if (_savedClips.Count > 0) _clips.AddRange(_savedClips.Pop());
        ApplyClip();
    }

    public void DrawRenderTarget(int target, Rect destination, Color tint)
    {
        if (!_targets.TryGetValue(target, out var rt)) return;
        // Render textures are stored upside down.
        var src = new Rectangle(0, 0, rt.Texture.Width, -rt.Texture.Height);
        DrawTexturePro(rt.Texture, src, R(destination), Vector2.Zero, 0, C(tint));
    }

    public void DestroyRenderTarget(int target)
    {
        if (target == _boundTarget) EndRenderTarget();
        if (_targets.Remove(target, out var rt)) UnloadRenderTexture(rt);
    }

    // ---- read-back ----

    public byte[] ReadPixelsPng(Rect rect, int renderTarget = 0)
    {
        RlImage image;
        if (renderTarget == 0)
        {
            Rlgl.DrawRenderBatchActive();
            image = LoadImageFromScreen();
        }
        else
        {
            if (!_targets.TryGetValue(renderTarget, out var rt)) { Log.Warning($"[RaylibGraphics] ReadPixelsPng: no target {renderTarget}."); return []; }
            Rlgl.DrawRenderBatchActive();
            image = LoadImageFromTexture(rt.Texture);
            ImageFlipVertical(ref image);
        }
        try
        {
            if (image.Data == null || image.Width <= 0) return [];
            float x0 = Math.Clamp(rect.X, 0, image.Width), y0 = Math.Clamp(rect.Y, 0, image.Height);
            float x1 = Math.Clamp(rect.XMax, 0, image.Width), y1 = Math.Clamp(rect.YMax, 0, image.Height);
            if (x1 - x0 < 1 || y1 - y0 < 1) { Log.Warning("[RaylibGraphics] ReadPixelsPng: the rectangle lies outside the target."); return []; }
            if (x0 > 0 || y0 > 0 || x1 < image.Width || y1 < image.Height)
                ImageCrop(ref image, new Rectangle(x0, y0, x1 - x0, y1 - y0));
            int size = 0;
            byte* data;
            byte* type = stackalloc byte[] { (byte)'.', (byte)'p', (byte)'n', (byte)'g', 0 };
            data = ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null || size <= 0) return [];
            var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
            MemFree(data);
            return bytes;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib_cs.Raylib.UnloadTexture(t);
        foreach (var f in _fonts.Values) Raylib_cs.Raylib.UnloadFont(f);
        foreach (var rt in _targets.Values) UnloadRenderTexture(rt);
        _textures.Clear(); _fonts.Clear(); _targets.Clear();
    }
}
