using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlBlend = Raylib_cs.BlendMode;
using RlImage = Raylib_cs.Image;

namespace Vantor.Platform.Raylib;

using static Raylib_cs.Raylib;

/// <summary>
/// The window back end's drawing. Every call must come from the window thread (GL calls from another thread fail
/// silently).
/// <para>Everything goes through one shader into raylib's quad batch with one blend (premultiplied alpha): an
/// additive draw is a premultiplied one whose alpha is zero, so switching between alpha and additive costs
/// nothing and the batch is only cut where the texture changes (a font, a picture). Circles, rings, glows and
/// rounded corners are single quads (or a few sectors for large thin rings) whose edge the shader works out from
/// the distance to the centre, anti-aliased over one pixel; polygons and strips get a one-pixel fringe that fades
/// out. The window therefore needs no multisampling, which a software rasteriser pays for on every pixel.</para>
/// </summary>
public sealed unsafe class RaylibGraphics : IGraphics, IDisposable
{
    private const int Segments = 40;
    private const int RlTriangles = 0x0004;
    private const int RlQuads = 0x0007;
    private const int TextLineSpacing = 2;   // raylib's default between lines of one text

    // What the shader does with a vertex, carried in its position's z, which the shader takes out before
    // projecting (raylib's own calls send their depth, below 0: textured); +10: additive. The shape's two
    // parameters ride in the normal as (x, y, 1): raylib normalises normals, the ratios to z survive.
    private const float KindTexture = 1, KindFlat = 2, KindRing = 3, KindGlow = 4, KindPremultiplied = 5, KindBox = 6, KindBand = 7, Additive = 10;

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragParams;
        out float fragKind;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragParams = abs(vertexNormal.z) > 1e-12 ? vertexNormal.xy / vertexNormal.z : vec2(0.0);
            fragKind = vertexPosition.z;
            vec4 p = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
            gl_Position = vec4(p.xy, 0.0, p.w);
        }
        """;

    // texcoord: texture coordinates, or the position in pixels relative to the shape's centre (ring, glow), to
    // its corner's centre (box) or across the band (band). normal.xy: the shape's radii or half width.
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragParams;
        in float fragKind;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float kind = fragKind < 0.5 ? 1.0 : fragKind;
            float keep = 1.0;
            if (kind > 9.5) { keep = 0.0; kind -= 10.0; }
            vec4 c = fragColor * colDiffuse;
            if (kind < 1.5) c *= texture(texture0, fragTexCoord);
            else if (kind < 2.5) c.a *= clamp(fragTexCoord.x, 0.0, 1.0);
            else if (kind < 3.5)
            {
                float d = length(fragTexCoord);
                c.a *= clamp(fragParams.x - d + 0.5, 0.0, 1.0) * clamp(d - fragParams.y + 0.5, 0.0, 1.0);
            }
            else if (kind < 4.5)
            {
                float d = length(fragTexCoord);
                float span = fragParams.y - fragParams.x;
                float t = (d - fragParams.x) / (abs(span) < 1e-3 ? 1e-3 : span);
                c.a *= clamp(t * abs(span) + 0.5, 0.0, 1.0) * clamp(1.0 - t, 0.0, 1.0);
            }
            else if (kind < 5.5)
            {
                finalColor = texture(texture0, fragTexCoord) * vec4(c.rgb * c.a, c.a * keep);
                return;
            }
            else if (kind < 6.5)
            {
                vec2 q = fragTexCoord;
                float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0);
                c.a *= clamp(fragParams.x - d + 0.5, 0.0, 1.0) * clamp(d - fragParams.y + 0.5, 0.0, 1.0);
            }
            else c.a *= clamp(fragParams.x - abs(fragTexCoord.x) + 0.5, 0.0, 1.0);
            finalColor = vec4(c.rgb * c.a, c.a * keep);
        }
        """;

    private readonly Dictionary<int, Texture2D> _textures = new();
    private readonly Dictionary<int, Font> _fonts = new();
    private readonly Dictionary<int, Dictionary<int, int>> _glyphIndex = new();
    private readonly Dictionary<int, RenderTexture2D> _targets = new();
    private readonly List<Rect> _clips = new();
    private readonly Stack<List<Rect>> _savedClips = new();
    private int _nextId = 1;
    private int _boundTarget;
    private BlendMode _blend = BlendMode.Alpha;
    private readonly Shader _shader;
    private readonly bool _shaded;
    private readonly uint _white;
    private Vector2[] _offsets = new Vector2[64];

    public RaylibGraphics()
    {
        _white = Rlgl.GetTextureIdDefault();
        _shader = LoadShaderFromMemory(VertexShader, FragmentShader);
        _shaded = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!_shaded) Log.Error("[RaylibGraphics] The drawing shader cannot be compiled; shapes are drawn by raylib, without anti-aliasing.");
    }

    /// <summary>True when the shader path draws (false: raylib's own shapes, for a GL without GLSL 3.3).</summary>
    public bool Shaded => _shaded;

    public int Width => _boundTarget != 0 && _targets.TryGetValue(_boundTarget, out var rt) ? rt.Texture.Width : GetRenderWidth();
    public int Height => _boundTarget != 0 && _targets.TryGetValue(_boundTarget, out var rt) ? rt.Texture.Height : GetRenderHeight();

    /// <summary>Sets the shader and blend for a frame; call after BeginDrawing.</summary>
    public void BeginFrame()
    {
        _blend = BlendMode.Alpha;
        if (!_shaded) return;
        BeginShaderMode(_shader);
        BeginBlendMode(RlBlend.AlphaPremultiply);
    }

    /// <summary>Sends what is batched; call before the buffers are swapped.</summary>
    public void EndFrame()
    {
        if (_shaded) { EndBlendMode(); EndShaderMode(); }
        else if (_blend != BlendMode.Alpha) { EndBlendMode(); _blend = BlendMode.Alpha; }
        Rlgl.DrawRenderBatchActive();
    }

    private static RlColor C(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private static Rectangle R(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    public void Clear(Color color)
    {
        // GL clears at once, the batch draws later: send what is batched first so it is cleared too.
        Rlgl.DrawRenderBatchActive();
        ClearBackground(C(color));
    }

    public void SetBlend(BlendMode mode)
    {
        if (mode == _blend) return;
        // With the shader the blend is per vertex; raylib's path switches the GL blend.
        if (!_shaded)
        {
            if (_blend != BlendMode.Alpha) EndBlendMode();
            if (mode == BlendMode.Additive) BeginBlendMode(RlBlend.Additive);
        }
        _blend = mode;
    }

    private float Kind(float kind) => _blend == BlendMode.Additive ? kind + Additive : kind;

    // ---- the quad stream ----

    private float _z;

    private void Start(float kind, float nx, float ny, Color color, uint texture = 0)
    {
        var (r, g, b, a) = color.ToBytes();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture == 0 ? _white : texture);
        Rlgl.Begin(RlQuads);
        Rlgl.Normal3f(nx, ny, 1f);
        Rlgl.Color4ub(r, g, b, a);
        _z = Kind(kind);
    }

    private void V(float x, float y, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(x, y, _z);
    }

    // raylib's quads are counter-clockwise on screen (y down): top-left, bottom-left, bottom-right, top-right.
    private void Quad(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Vector2 ctl, Vector2 cbl, Vector2 cbr, Vector2 ctr)
    {
        V(tl.X, tl.Y, ctl.X, ctl.Y); V(bl.X, bl.Y, cbl.X, cbl.Y); V(br.X, br.Y, cbr.X, cbr.Y); V(tr.X, tr.Y, ctr.X, ctr.Y);
    }

    /// <summary>An annulus (or disc) drawn by the shader: one quad when it is mostly filled or small, else sectors
    /// that only cover the band, their number by the on-screen size.</summary>
    private void Annulus(Vector2 c, float rMin, float rMax, float startAngle, float endAngle, float kind, float nx, float ny, Color color)
    {
        float sweep = Math.Clamp(endAngle - startAngle, -360f, 360f);
        if (MathF.Abs(sweep) < 1e-3f || rMax <= 0) return;
        rMax += 1f;
        rMin = MathF.Max(0f, rMin - 1f);
        bool full = MathF.Abs(sweep) >= 360f;
        Start(kind, nx, ny, color);
        if (full && (rMin < rMax * 0.5f || rMax < 24f))
        {
            Quad(new(c.X - rMax, c.Y - rMax), new(c.X - rMax, c.Y + rMax), new(c.X + rMax, c.Y + rMax), new(c.X + rMax, c.Y - rMax),
                new(-rMax, -rMax), new(-rMax, rMax), new(rMax, rMax), new(rMax, -rMax));
            Rlgl.End();
            return;
        }
        // Sectors of at most 45 degrees and about 48 pixels of outer edge.
        int n = (int)MathF.Ceiling(MathF.Max(MathF.Abs(sweep) / 45f, MathF.Abs(sweep) / 360f * MathF.Tau * rMax / 48f));
        n = Math.Clamp(n, 1, 96);
        float step = sweep / n * (MathF.PI / 180f);
        float outer = rMax / MathF.Cos(MathF.Abs(step) / 2f);
        float a = startAngle * (MathF.PI / 180f);
        var (s0, c0) = MathF.SinCos(a);
        for (int i = 0; i < n; i++)
        {
            if (i > 0) { Rlgl.End(); Rlgl.CheckRenderBatchLimit(4); Rlgl.Begin(RlQuads); }
            var (s1, c1) = MathF.SinCos(a + step * (i + 1));
            // Clockwise on screen for a positive sweep: emit the wedge so that it faces the viewer either way.
            var i0 = new Vector2(c0, s0) * rMin; var o0 = new Vector2(c0, s0) * outer;
            var i1 = new Vector2(c1, s1) * rMin; var o1 = new Vector2(c1, s1) * outer;
            if (step > 0) Quad(c + i0, c + i1, c + o1, c + o0, i0, i1, o1, o0);
            else Quad(c + i1, c + i0, c + o0, c + o1, i1, i0, o0, o1);
            (s0, c0) = (s1, c1);
        }
        Rlgl.End();
    }

    public void FillRect(Rect rect, Color color)
    {
        if (!_shaded) { DrawRectangleRec(R(rect), C(color)); return; }
        if (rect.Width <= 0 || rect.Height <= 0) return;
        Start(KindFlat, 0, 0, color);
        var one = new Vector2(1, 0);
        Quad(new(rect.X, rect.Y), new(rect.X, rect.YMax), new(rect.XMax, rect.YMax), new(rect.XMax, rect.Y), one, one, one, one);
        Rlgl.End();
    }

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        float m = MathF.Min(rect.Width, rect.Height);
        if (m <= 0) return;
        if (!_shaded) { DrawRectangleRounded(R(rect), Math.Clamp(2f * radius / m, 0f, 1f), 12, C(color)); return; }
        Box(rect, radius, -1e4f, color);
    }

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color)
    {
        float m = MathF.Min(rect.Width, rect.Height);
        if (m <= 0) return;
        if (!_shaded) { DrawRectangleRoundedLinesEx(R(rect), Math.Clamp(2f * radius / m, 0f, 1f), 12, thickness, C(color)); return; }
        // raylib strokes outside the rectangle; so does this.
        float t = MathF.Max(thickness, 0.5f);
        var outer = new Rect(rect.X - t, rect.Y - t, rect.Width + 2 * t, rect.Height + 2 * t);
        float r = Math.Clamp(radius, 0f, m / 2f);
        Box(outer, r + t, r, color);
    }

    /// <summary>A rounded rectangle as four quarter quads, each measuring the distance to its corner's circle.
    /// Coverage lies between <paramref name="innerDistance"/> and the edge.</summary>
    private void Box(Rect rect, float radius, float innerDistance, Color color)
    {
        float hw = rect.Width / 2f, hh = rect.Height / 2f;
        float r = Math.Clamp(radius, 0f, MathF.Min(hw, hh));
        var c = rect.Center;
        // In each quarter: local q = distance past the corner circle's centre, outwards positive.
        float qx0 = -(hw - r), qy0 = -(hh - r), qx1 = r + 1f, qy1 = r + 1f;
        float inner = innerDistance - r;   // the shader's distances are from the rounded edge shifted by r
        Start(KindBox, r, r + inner, color);
        for (int k = 0; k < 4; k++)
        {
            float sx = k is 0 or 3 ? 1 : -1, sy = k < 2 ? 1 : -1;
            if (k > 0) { Rlgl.End(); Rlgl.CheckRenderBatchLimit(4); Rlgl.Begin(RlQuads); }
            // Screen corners of the quarter from the centre outwards; q follows the same corners.
            var p0 = new Vector2(c.X, c.Y); var p1 = new Vector2(c.X + sx * (hw + 1f), c.Y + sy * (hh + 1f));
            var a = new Vector2(p0.X, p0.Y); var b = new Vector2(p0.X, p1.Y); var d = new Vector2(p1.X, p1.Y); var e = new Vector2(p1.X, p0.Y);
            var qa = new Vector2(qx0, qy0); var qb = new Vector2(qx0, qy1); var qd = new Vector2(qx1, qy1); var qe = new Vector2(qx1, qy0);
            // Keep the winding counter-clockwise on screen whatever the quarter's mirroring.
            if (sx * sy > 0) Quad(a, b, d, e, qa, qb, qd, qe);
            else Quad(a, e, d, b, qa, qe, qd, qb);
        }
        Rlgl.End();
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (radius <= 0) return;
        if (!_shaded)
        {
            int seg = Math.Clamp((int)(radius * 0.75f), 16, 96);
            DrawCircleSector(center, radius, 0, 360, seg, C(color));
            return;
        }
        Annulus(center, 0, radius, 0, 360, KindRing, radius, -1e4f, color);
    }

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
    {
        if (outerRadius <= 0) return;
        if (!_shaded)
        {
            int seg = Math.Clamp((int)(outerRadius * 0.75f), Segments, 128);
            DrawRing(center, MathF.Max(0, innerRadius), outerRadius, startAngle, endAngle, seg, C(color));
            return;
        }
        float inner = innerRadius > 0 ? innerRadius : -1e4f;
        Annulus(center, MathF.Max(0, innerRadius), outerRadius, startAngle, endAngle, KindRing, outerRadius, inner, color);
    }

    public void FillGlow(Vector2 center, float edgeRadius, float farRadius, float startAngle, float endAngle, Color color)
    {
        if (!_shaded)
        {
            // The stepped fallback of the interface, through raylib's rings.
            const int steps = 4;
            for (int i = 0; i < steps; i++)
            {
                float t0 = i / (float)steps, t1 = (i + 1) / (float)steps;
                float r0 = edgeRadius + (farRadius - edgeRadius) * t0, r1 = edgeRadius + (farRadius - edgeRadius) * t1;
                FillRing(center, MathF.Min(r0, r1), MathF.Max(r0, r1), startAngle, endAngle, color.WithAlpha(color.A * (1f - (t0 + t1) / 2f)));
            }
            return;
        }
        float lo = MathF.Min(edgeRadius, farRadius), hi = MathF.Max(edgeRadius, farRadius);
        if (hi <= 0) return;
        Annulus(center, lo, hi, startAngle, endAngle, KindGlow, edgeRadius, farRadius, color);
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3) return;
        if (!_shaded)
        {
            var c = C(color);
            Rlgl.Begin(RlTriangles);
            for (int i = 1; i + 1 < points.Length; i++) Triangle(points[0], points[i], points[i + 1], c, c, c);
            Rlgl.End();
            return;
        }
        // The fan, then a one-pixel fringe outside every edge that fades to nothing.
        int n = points.Length;
        float area = 0;
        for (int i = 0; i < n; i++) { var p = points[i]; var q = points[(i + 1) % n]; area += p.X * q.Y - q.X * p.Y; }
        if (MathF.Abs(area) < 1e-6f) return;
        if (_offsets.Length < n) _offsets = new Vector2[Math.Max(n, _offsets.Length * 2)];
        var offsets = _offsets.AsSpan(0, n);
        Strip.Offsets(points, loop: true, offsets);
        // Offsets point left of the walking direction; outwards is left for a clockwise-on-screen outline.
        float side = area > 0 ? -1f : 1f;
        var one = new Vector2(1, 0);
        var zero = Vector2.Zero;
        Start(KindFlat, 0, 0, color);
        for (int i = 1; i + 1 < n; i++)
        {
            if (i > 1) { Rlgl.End(); Rlgl.CheckRenderBatchLimit(4); Rlgl.Begin(RlQuads); }
            TriangleQuad(points[0], points[i], points[i + 1], one, one, one);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Rlgl.End(); Rlgl.CheckRenderBatchLimit(4); Rlgl.Begin(RlQuads);
            var a = points[i]; var b = points[j];
            var ao = a + offsets[i] * side; var bo = b + offsets[j] * side;
            QuadAnyWinding(a, b, bo, ao, one, one, zero, zero);
        }
        Rlgl.End();
    }

    // A triangle as a quad whose last corner repeats (the batch draws quads only, one draw call for all).
    private void TriangleQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) { (b, c) = (c, b); (ub, uc) = (uc, ub); }
        V(a.X, a.Y, ua.X, ua.Y); V(b.X, b.Y, ub.X, ub.Y); V(c.X, c.Y, uc.X, uc.Y); V(c.X, c.Y, uc.X, uc.Y);
    }

    private void QuadAnyWinding(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) { V(a.X, a.Y, ua.X, ua.Y); V(d.X, d.Y, ud.X, ud.Y); V(c.X, c.Y, uc.X, uc.Y); V(b.X, b.Y, ub.X, ub.Y); }
        else { V(a.X, a.Y, ua.X, ua.Y); V(b.X, b.Y, ub.X, ub.Y); V(c.X, c.Y, uc.X, uc.Y); V(d.X, d.Y, ud.X, ud.Y); }
    }

    public void FillTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Color> colors)
    {
        int n = vertices.Length / 3 * 3;
        if (n == 0) return;
        bool perVertex = colors.Length >= n;
        var single = colors.Length > 0 ? C(colors[0]) : RlColor.White;
        if (!_shaded)
        {
            Rlgl.Begin(RlTriangles);
            for (int i = 0; i < n; i += 3)
            {
                Rlgl.CheckRenderBatchLimit(3);
                if (perVertex) Triangle(vertices[i], vertices[i + 1], vertices[i + 2], C(colors[i]), C(colors[i + 1]), C(colors[i + 2]));
                else Triangle(vertices[i], vertices[i + 1], vertices[i + 2], single, single, single);
            }
            Rlgl.End();
            return;
        }
        Start(KindFlat, 0, 0, colors.Length > 0 ? colors[0] : Color.White);
        Rlgl.TexCoord2f(1, 0);
        for (int i = 0; i < n; i += 3)
        {
            if (i > 0) { Rlgl.End(); Rlgl.CheckRenderBatchLimit(4); Rlgl.Begin(RlQuads); }
            var a = vertices[i]; var b = vertices[i + 1]; var c = vertices[i + 2];
            RlColor ca = single, cb = single, cc = single;
            if (perVertex) { ca = C(colors[i]); cb = C(colors[i + 1]); cc = C(colors[i + 2]); }
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (cross > 0) { (b, c) = (c, b); (cb, cc) = (cc, cb); }
            Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Rlgl.Vertex3f(a.X, a.Y, _z);
            Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Rlgl.Vertex3f(b.X, b.Y, _z);
            Rlgl.Color4ub(cc.R, cc.G, cc.B, cc.A); Rlgl.Vertex3f(c.X, c.Y, _z); Rlgl.Vertex3f(c.X, c.Y, _z);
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

    public void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        if (!_shaded) { DrawLineEx(a, b, MathF.Max(thickness, 0.5f), C(color)); return; }
        Span<Vector2> pts = [a, b];
        Span<float> widths = [MathF.Max(thickness, 0.5f), MathF.Max(thickness, 0.5f)];
        Span<Color> colors = [color, color];
        FillStrip(pts, widths, colors, false);
    }

    public void FillStrip(ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors, bool loop)
    {
        int n = points.Length;
        if (n < 2) return;
        if (!_shaded) { Strip.DrawTriangles(this, points, widths, colors, loop); return; }
        if (_offsets.Length < n) _offsets = new Vector2[Math.Max(n, _offsets.Length * 2)];
        var offsets = _offsets.AsSpan(0, n);
        Strip.Offsets(points, loop, offsets);
        // Each segment is one quad reaching a pixel past both edges; the shader fades the last pixel by the
        // distance across (texcoord x) against the half width (normal x), both interpolated along the segment.
        int segments = loop ? n : n - 1;
        Start(KindBand, 0, 0, colors[0]);
        for (int s = 0; s < segments; s++)
        {
            int i = s, j = (s + 1) % n;
            if (s > 0) { Rlgl.End(); Rlgl.CheckRenderBatchLimit(4); Rlgl.Begin(RlQuads); }
            float hi = widths[i] / 2f, hj = widths[j] / 2f;
            if (hi <= 0 && hj <= 0) continue;
            var pi = points[i]; var pj = points[j];
            var oi = offsets[i] * (hi + 1f); var oj = offsets[j] * (hj + 1f);
            var ci = C(colors[i]); var cj = C(colors[j]);
            // left i, right i, right j, left j: counter-clockwise on screen when the left is the screen's left.
            var li = pi + oi; var ri = pi - oi; var lj = pj + oj; var rj = pj - oj;
            float cross = (ri.X - li.X) * (rj.Y - li.Y) - (ri.Y - li.Y) * (rj.X - li.X);
            if (cross <= 0)
            {
                Corner(li, hi + 1f, hi, ci); Corner(ri, -(hi + 1f), hi, ci); Corner(rj, -(hj + 1f), hj, cj); Corner(lj, hj + 1f, hj, cj);
            }
            else
            {
                Corner(li, hi + 1f, hi, ci); Corner(lj, hj + 1f, hj, cj); Corner(rj, -(hj + 1f), hj, cj); Corner(ri, -(hi + 1f), hi, ci);
            }
        }
        Rlgl.End();
    }

    private void Corner(Vector2 p, float across, float half, RlColor c)
    {
        Rlgl.Normal3f(half, 0, 1f);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(across, 0);
        Rlgl.Vertex3f(p.X, p.Y, _z);
    }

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
        if (!_shaded)
        {
            var dest = new Rectangle(destination.X + half.X, destination.Y + half.Y, MathF.Abs(destination.Width), MathF.Abs(destination.Height));
            DrawTexturePro(tex, R(source), dest, half, rotation, C(tint));
            return;
        }
        TexturedQuad(tex, source, destination.Center, half, rotation, tint, KindTexture);
    }

    /// <summary>A picture's part in a quad about <paramref name="centre"/>; a negative source size mirrors.</summary>
    private void TexturedQuad(Texture2D tex, Rect source, Vector2 centre, Vector2 half, float rotation, Color tint, float kind)
    {
        float w = tex.Width, h = tex.Height;
        if (w <= 0 || h <= 0) return;
        float u0 = source.X / w, v0 = source.Y / h, u1 = (source.X + source.Width) / w, v1 = (source.Y + source.Height) / h;
        var (sin, cos) = MathF.SinCos(rotation * (MathF.PI / 180f));
        var ax = new Vector2(cos, sin) * half.X;
        var ay = new Vector2(-sin, cos) * half.Y;
        Start(kind, 0, 0, tint, tex.Id);
        Quad(centre - ax - ay, centre - ax + ay, centre + ax + ay, centre + ax - ay, new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0));
        Rlgl.End();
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
        return Keep(font);
    }

    private FontHandle Keep(Font font)
    {
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        int id = _nextId++;
        _fonts[id] = font;
        return new FontHandle(id);
    }

    public bool RasterizesAhead => true;

    // What the loader does before its upload: the glyphs, their atlas and each glyph's own image, all in memory.
    public FontRaster? RasterizeFont(byte[] fontFile, int[] codepoints, int baseSize)
    {
        if (codepoints.Length == 0) return null;
        fixed (byte* data = fontFile)
        fixed (int* points = codepoints)
        {
            var glyphs = LoadFontData(data, fontFile.Length, baseSize, points, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, baseSize, FontPadding, 0);
            for (int i = 0; i < codepoints.Length; i++)
            {
                UnloadImage(glyphs[i].Image);
                glyphs[i].Image = ImageFromImage(atlas, recs[i]);
            }
            return new RaylibFontRaster(codepoints, baseSize, glyphs, recs, atlas);
        }
    }

    public FontHandle LoadFont(FontRaster raster)
    {
        var r = (RaylibFontRaster)raster;
        var font = new Font
        {
            BaseSize = r.BaseSize,
            GlyphCount = r.Codepoints.Count,
            GlyphPadding = FontPadding,
            Glyphs = r.Glyphs,
            Recs = r.Recs,
            Texture = LoadTextureFromImage(r.Atlas),
        };
        r.Release();
        if (font.Texture.Id == 0)
        {
            Raylib_cs.Raylib.UnloadFont(font);
            Log.Error("[RaylibGraphics] LoadFont: the glyph atlas cannot be uploaded; using the built-in font.");
            return new FontHandle(0);
        }
        return Keep(font);
    }

    // The loader's own padding between glyphs in the atlas.
    private const int FontPadding = 4;

    private sealed class RaylibFontRaster(int[] codepoints, int baseSize, GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas) : FontRaster
    {
        private int _owned = 1;
        public override IReadOnlyList<int> Codepoints => codepoints;
        public override int BaseSize => baseSize;
        public GlyphInfo* Glyphs => glyphs;
        public Rectangle* Recs => recs;
        public Raylib_cs.Image Atlas => atlas;

        /// <summary>The font now owns the glyphs and rectangles; the atlas image is no longer needed.</summary>
        public void Release()
        {
            if (Interlocked.Exchange(ref _owned, 0) == 0) return;
            UnloadImage(atlas);
        }

        public override void Dispose()
        {
            if (Interlocked.Exchange(ref _owned, 0) == 0) return;
            UnloadFontData(glyphs, codepoints.Length);
            MemFree(recs);
            UnloadImage(atlas);
        }
    }

    public void UnloadFont(FontHandle font)
    {
        if (_fonts.Remove(font.Id, out var f)) Raylib_cs.Raylib.UnloadFont(f);
        _glyphIndex.Remove(font.Id);
    }

    private Font FontOf(FontHandle h) => _fonts.TryGetValue(h.Id, out var f) ? f : GetFontDefault();

    private static float Spacing(FontHandle h, float size) => h.Id == 0 ? size / 10f : 0f;

    public void DrawText(FontHandle font, string text, Vector2 position, float size, Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (!_shaded) { DrawTextEx(FontOf(font), text, position, size, Spacing(font, size), C(color)); return; }
        // raylib's text drawing, glyph by glyph into the batch (one draw call per font while the font stays),
        // with a lookup table instead of raylib's search through every glyph of the face.
        var f = FontOf(font);
        var index = GlyphIndex(font.Id, f);
        float scale = size / f.BaseSize, spacing = Spacing(font, size), pad = f.GlyphPadding;
        float x = 0, y = 0;
        var (r, g, b, a) = color.ToBytes();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(f.Texture.Id);
        Rlgl.Begin(RlQuads);
        Rlgl.Normal3f(0, 0, 1f);
        Rlgl.Color4ub(r, g, b, a);
        _z = Kind(KindTexture);
        float tw = f.Texture.Width, th = f.Texture.Height;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp == '\n') { y += size + TextLineSpacing; x = 0; continue; }
            int gi = index.TryGetValue(cp, out var k) ? k : index.GetValueOrDefault('?', 0);
            var glyph = f.Glyphs[gi];
            var rec = f.Recs[gi];
            if (cp != ' ' && cp != '\t')
            {
                float dx = position.X + x + glyph.OffsetX * scale - pad * scale, dy = position.Y + y + glyph.OffsetY * scale - pad * scale;
                float dw = (rec.Width + 2 * pad) * scale, dh = (rec.Height + 2 * pad) * scale;
                float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                Rlgl.End(); Rlgl.CheckRenderBatchLimit(4); Rlgl.Begin(RlQuads);
                V(dx, dy, u0, v0); V(dx, dy + dh, u0, v1); V(dx + dw, dy + dh, u1, v1); V(dx + dw, dy, u1, v0);
            }
            x += (glyph.AdvanceX == 0 ? rec.Width * scale : glyph.AdvanceX * scale) + spacing;
        }
        Rlgl.End();
    }

    private Dictionary<int, int> GlyphIndex(int id, Font f)
    {
        if (_glyphIndex.TryGetValue(id, out var map)) return map;
        map = new Dictionary<int, int>(f.GlyphCount);
        // The first glyph of a code point wins, as in raylib's search.
        for (int i = f.GlyphCount - 1; i >= 0; i--) map[f.Glyphs[i].Value] = i;
        _glyphIndex[id] = map;
        return map;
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
        if (!_shaded) { DrawTexturePro(rt.Texture, src, R(destination), Vector2.Zero, 0, C(tint)); return; }
        // What was drawn into it is premultiplied already.
        TexturedQuad(rt.Texture, new Rect(0, rt.Texture.Height, rt.Texture.Width, -rt.Texture.Height), destination.Center,
            new Vector2(destination.Width / 2f, destination.Height / 2f), 0f, tint, KindPremultiplied);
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
            if (_shaded) Unpremultiply(image);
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

    // A target holds premultiplied colours; a picture file wants them straight.
    private static void Unpremultiply(RlImage image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Data == null) return;
        var px = new Span<byte>(image.Data, image.Width * image.Height * 4);
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            if (a == 0 || a == 255) continue;
            for (int k = 0; k < 3; k++) px[i + k] = (byte)Math.Min(255, (px[i + k] * 255 + a / 2) / a);
        }
    }

    public void Dispose()
    {
        if (_shaded) UnloadShader(_shader);
        foreach (var t in _textures.Values) Raylib_cs.Raylib.UnloadTexture(t);
        foreach (var f in _fonts.Values) Raylib_cs.Raylib.UnloadFont(f);
        foreach (var rt in _targets.Values) UnloadRenderTexture(rt);
        _textures.Clear(); _fonts.Clear(); _targets.Clear();
    }
}
