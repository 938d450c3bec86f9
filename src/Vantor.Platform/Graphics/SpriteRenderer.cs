using System.Numerics;

namespace Vantor.Platform;

/// <summary>
/// A picture (or a plain coloured rectangle when there is none) of <see cref="Size"/> world units, placed by its
/// node's transform around <see cref="Pivot"/>, tinted by <see cref="Color"/>.
/// </summary>
public sealed class SpriteRenderer : Renderer, IHasAlpha
{
    public TextureHandle Texture;
    /// <summary>Part of the texture in texture pixels (null: all of it).</summary>
    public Rect? Source;
    public Vector2 Size = Vector2.One;
    /// <summary>Point of the picture at the node's position, 0..1 from the bottom-left.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Color Color = Color.White;
    public bool FlipX, FlipY;

    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(value); }

    /// <summary>Decodes a PNG through the running back end and shows it; false (and a log line) when it cannot.</summary>
    public bool LoadPicture(byte[] png)
    {
        var g = Engine.Current.Services.Get<IGraphics>();
        if (g == null) { Log.Warning($"[SpriteRenderer] LoadPicture: no graphics back end on '{Node?.Name}'."); return false; }
        var t = g.LoadTexture(png);
        if (!t.IsValid) { Log.Warning($"[SpriteRenderer] LoadPicture: the picture for '{Node?.Name}' cannot be decoded."); return false; }
        Texture = t;
        return true;
    }

    /// <summary>The four corners in world space: bottom-left, bottom-right, top-right, top-left.</summary>
    public void WorldCorners(Span<Vector3> corners)
    {
        var m = Node.WorldMatrix;
        float x0 = -Pivot.X * Size.X, y0 = -Pivot.Y * Size.Y, x1 = x0 + Size.X, y1 = y0 + Size.Y;
        corners[0] = Vector3.Transform(new Vector3(x0, y0, 0), m);
        corners[1] = Vector3.Transform(new Vector3(x1, y0, 0), m);
        corners[2] = Vector3.Transform(new Vector3(x1, y1, 0), m);
        corners[3] = Vector3.Transform(new Vector3(x0, y1, 0), m);
    }

    public override void Render(RenderContext ctx)
    {
        if (Color.A <= 0f || Size.X == 0 || Size.Y == 0) return;
        Span<Vector3> w = stackalloc Vector3[4];
        WorldCorners(w);
        Span<Vector2> s = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++) s[i] = ctx.ToScreen(w[i]);

        if (!Texture.IsValid)
        {
            ctx.Graphics.FillPolygon(s, Color);
            return;
        }
        var scale = Node.LossyScale;
        float width = MathF.Abs(Size.X * scale.X) * ctx.PixelsPerUnit, height = MathF.Abs(Size.Y * scale.Y) * ctx.PixelsPerUnit;
        var centre = (s[0] + s[2]) / 2f;
        var src = Source ?? new Rect(0, 0, Texture.Width, Texture.Height);
        // A negative scale mirrors like a flip does.
        bool fx = FlipX ^ (scale.X < 0), fy = FlipY ^ (scale.Y < 0);
        if (fx) src = src with { Width = -src.Width };
        if (fy) src = src with { Height = -src.Height };
        var dest = new Rect(centre.X - width / 2f, centre.Y - height / 2f, width, height);
        ctx.Graphics.DrawTexture(Texture, src, dest, RenderContext.ScreenRotation(Node), Color);
    }
}
