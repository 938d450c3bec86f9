using System.Numerics;

namespace Vantor.Platform;

/// <summary>
/// A texture or a plain (optionally rounded) rectangle. A fill shows only part of it: horizontal (origin 0 left,
/// 1 right), vertical (0 bottom, 1 top), or radial (origin 0 top, 1 right, 2 bottom, 3 left; clockwise by default).
/// A radial fill is drawn as a filled shape in the image colour (the back end has no textured triangles).
/// </summary>
public sealed class Image : UiGraphic, ILayoutContent
{
    public TextureHandle Texture;
    /// <summary>Part of the texture in texture pixels; empty: the whole texture.</summary>
    public Rect Source;
    public float CornerRadius;
    public bool PreserveAspect;
    public ImageFill Fill;
    public int FillOrigin;
    public bool FillClockwise = true;
    private float _fillAmount = 1f;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    private Rect SourceRect => Source.Width > 0 && Source.Height > 0 ? Source : new Rect(0, 0, Texture.Width, Texture.Height);

    public Vector2 GetPreferredSize(float width)
    {
        if (!Texture.IsValid) return Rect.Size;
        var s = SourceRect;
        return new Vector2(s.Width, s.Height);
    }

    /// <summary>The destination in window pixels after aspect fitting.</summary>
    internal Rect DrawRect()
    {
        var r = Rect.ScreenRect;
        if (!PreserveAspect || !Texture.IsValid) return r;
        var s = SourceRect;
        if (s.Width <= 0 || s.Height <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float aspect = s.Width / s.Height;
        float w = r.Width, h = r.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
    }

    /// <summary>The visible part for a horizontal or vertical fill, as fractions of the rect (x, y down, w, h).</summary>
    internal Rect FillFraction()
    {
        float a = _fillAmount;
        return Fill switch
        {
            ImageFill.Horizontal => FillOrigin == 1 ? new Rect(1 - a, 0, a, 1) : new Rect(0, 0, a, 1),
            ImageFill.Vertical => FillOrigin == 1 ? new Rect(0, 0, 1, a) : new Rect(0, 1 - a, 1, a),
            _ => new Rect(0, 0, 1, 1),
        };
    }

    internal override void Draw(IGraphics g, Canvas canvas, float alpha)
    {
        var color = FinalColor(alpha);
        if (color.A <= 0f) return;
        var dst = DrawRect();
        if (dst.Width <= 0 || dst.Height <= 0) return;
        if (Fill != ImageFill.None && _fillAmount <= 0f) return;
        if (Fill == ImageFill.Radial)
        {
            if (_fillAmount >= 1f)
            {
                if (Texture.IsValid) g.DrawTexture(Texture, SourceRect, dst, 0f, color);
                else DrawPlain(g, dst, color, canvas);
                return;
            }
            var pts = RadialFan(dst);
            Span<Color> colors = stackalloc Color[pts.Length];
            colors.Fill(color);
            g.FillTriangles(pts, colors);
            return;
        }
        var f = FillFraction();
        var part = new Rect(dst.X + f.X * dst.Width, dst.Y + f.Y * dst.Height, f.Width * dst.Width, f.Height * dst.Height);
        if (Texture.IsValid)
        {
            var s = SourceRect;
            var src = new Rect(s.X + f.X * s.Width, s.Y + f.Y * s.Height, f.Width * s.Width, f.Height * s.Height);
            g.DrawTexture(Texture, src, part, 0f, color);
        }
        else if (CornerRadius > 0f && (f.Width < 1f || f.Height < 1f))
        {
            // The rounded shape keeps its full outline; only the filled part of it shows.
            g.PushClip(part);
            DrawPlain(g, dst, color, canvas);
            g.PopClip();
        }
        else DrawPlain(g, part, color, canvas);
    }

    private void DrawPlain(IGraphics g, Rect r, Color color, Canvas canvas)
    {
        float radius = CornerRadius * canvas.ScaleFactor;
        if (radius > 0f) g.FillRoundedRect(r, Math.Min(radius, Math.Min(r.Width, r.Height) / 2f), color);
        else g.FillRect(r, color);
    }

    /// <summary>Triangles (vertex triples) covering the filled wedge of the rectangle.</summary>
    internal Vector2[] RadialFan(Rect r)
    {
        var c = r.Center;
        float hw = r.Width / 2, hh = r.Height / 2;
        float start = FillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f };   // screen degrees, clockwise
        float sweep = 360f * _fillAmount * (FillClockwise ? 1f : -1f);
        var angles = new List<float> { start };
        float[] corners =
        [
            MathF.Atan2(-hh, hw) * 180f / MathF.PI, MathF.Atan2(hh, hw) * 180f / MathF.PI,
            MathF.Atan2(hh, -hw) * 180f / MathF.PI, MathF.Atan2(-hh, -hw) * 180f / MathF.PI,
        ];
        var inner = new List<float>();
        foreach (var corner in corners)
            for (int k = -1; k <= 1; k++)
            {
                float a = corner + 360f * k;
                float d = (a - start) * MathF.Sign(sweep);
                if (d > 0 && d < MathF.Abs(sweep)) inner.Add(a);
            }
        inner.Sort((x, y) => ((x - start) * MathF.Sign(sweep)).CompareTo((y - start) * MathF.Sign(sweep)));
        angles.AddRange(inner);
        angles.Add(start + sweep);
        var tris = new Vector2[(angles.Count - 1) * 3];
        for (int i = 0; i < angles.Count - 1; i++)
        {
            tris[i * 3] = c;
            tris[i * 3 + 1] = Edge(c, hw, hh, angles[i]);
            tris[i * 3 + 2] = Edge(c, hw, hh, angles[i + 1]);
        }
        return tris;
    }

    private static Vector2 Edge(Vector2 c, float hw, float hh, float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        float tx = MathF.Abs(dx) < 1e-6f ? float.PositiveInfinity : hw / MathF.Abs(dx);
        float ty = MathF.Abs(dy) < 1e-6f ? float.PositiveInfinity : hh / MathF.Abs(dy);
        float t = MathF.Min(tx, ty);
        return c + new Vector2(dx, dy) * t;
    }
}
