/*
 * Tests how labels and images become measured lines and draw calls, without a real renderer.
 * MakeLabel and MakeImage put one element on a new canvas; a drawing test then passes a
 * RecordingGraphics to Engine.Rendering.Draw and inspects the recorded kinds, rectangles, colours,
 * text or points. Expected values are window pixels worked out by hand, except for radial fills,
 * where WedgeArea integrates the expected area numerically. Recorded calls pile up over repeated
 * draws, so a test that counts the same kind twice clears the list in between.
 */
using System.Numerics;
using Vantor.Platform;

namespace Vantor.Platform.Tests.Ui;

public class GraphicTests : UiTest
{
    /// <summary>
    /// Centres the label on (960, 540) with a height of 100, so it covers window y 490 to 590 and
    /// reaches width / 2 to either side of x 960.
    /// </summary>
    private Label MakeLabel(string text, float width, float size = 20, bool wrap = true)
    {
        Canvas = MakeCanvas();
        var r = Box(Canvas.Node, "Label", 960, 540, width, 100);
        var l = r.Node.AddComponent<Label>();
        l.FontSize = size;
        l.Wrap = wrap;
        l.Text = text;
        return l;
    }

    // Headless measure: narrow characters are half the size wide (10 units at size 20), wide ones the full size.
    [Theory]
    [InlineData("hello world again", 100f, "hello|world|again")]
    [InlineData("hello world", 110f, "hello world")]
    [InlineData("<color=#FF0000>hello</color> world", 110f, "hello world")]     // tags take no room
    [InlineData("<color=#FF0000>hello</color> <b>big</b> world", 90f, "hello big|world")]
    [InlineData("abcdefghijklmnop", 100f, "abcdefghij|klmnop")]                    // a long word breaks by characters
    [InlineData("日本語のテキスト", 100f, "日本語のテ|キスト")]                      // wide characters break anywhere
    [InlineData("あいうえお。", 100f, "あいうえ|お。")]                            // closing marks never start a line
    [InlineData("セントリー", 80f, "セント|リー")]
    [InlineData("あいうえ「お」", 100f, "あいうえ|「お」")]                        // opening marks never end one
    [InlineData("클래식 센트리", 100f, "클래식|센트리")]                           // Korean breaks between words
    [InlineData("클래식센트리", 100f, "클래식센트|리")]                            // unless a word is longer than the line
    [InlineData("日本語のテ、キ", 100f, "日本語の|テ、キ")]
    [InlineData("one\ntwo", 500f, "one|two")]
    [InlineData("a <color=#zz>b</color>", 500f, "a <color=#zz>b")]             // a bad colour tag stays text
    [InlineData("", 100f, "")]
    public void Label_wraps_to_its_width(string text, float width, string expected)
    {
        // At 10 units a character "hello world" needs 110, so it breaks at width 100 and fits at
        // 110. For "あいうえお。" five wide characters would fill 100, but the full stop may not start a
        // line, so the character before it moves down as well.
        var l = MakeLabel(text, width);
        Assert.Equal(expected, string.Join("|", l.Lines));
        // A line is as high as the font size, 20 here, so the preferred height must follow the
        // line count.
        Assert.Equal(l.Lines.Count * 20f, l.PreferredHeight);
    }

    [Fact]
    public void Label_without_wrapping_keeps_one_line_and_reports_its_width()
    {
        // The width of 50 has no effect without wrapping: 11 visible characters at 10 units give
        // the preferred width of 110, and the tags are left out of both the measure and the plain
        // text.
        var l = MakeLabel("<color=#00FF00>hello</color> world", 50, wrap: false);
        Assert.Equal(new[] { "hello world" }, l.Lines);
        Assert.Equal(110f, l.PreferredWidth);
        Assert.Equal("hello world", l.PlainText);
    }

    [Fact]
    public void Fitter_sizes_a_label_to_its_preferred_height_and_layout_stacks_it()
    {
        Canvas = MakeCanvas();
        var list = Box(Canvas.Node, "List", 960, 540, 100, 10);
        var layout = list.Node.AddComponent<VerticalLayout>();
        // The width must be passed down before heights are measured: at 100 units the first label
        // wraps to three lines, while its initial width of 10 would break it into single
        // characters.
        layout.ControlChildWidth = layout.ChildForceExpandWidth = true;
        layout.ControlChildHeight = true;
        list.Node.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var a = Box(list.Node, "A", 0, 0, 10, 10).Node.AddComponent<Label>();
        a.FontSize = 20;
        a.Text = "hello world again";   // three lines at width 100
        var b = Box(list.Node, "B", 0, 0, 10, 10).Node.AddComponent<Label>();
        b.FontSize = 20;
        b.Text = "<color=#123456>short</color>";
        // Three lines of 20 plus one line of 20 give 80. No frame is run before this, so reading
        // Size has to bring the layout up to date by itself.
        Assert.Equal(80f, list.Size.Y);
        Assert.Equal(new Vector2(100, 60), a.Rect.Size);
        a.Text = "hi";
        // The shorter text leaves two single lines, 20 + 20, which shows that a text change
        // reaches the fitter on the parent.
        Assert.Equal(40f, list.Size.Y);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 910f, 490f)]
    [InlineData(TextAnchor.MiddleCenter, 935f, 530f)]
    [InlineData(TextAnchor.LowerRight, 960f, 570f)]
    public void Label_draws_aligned_with_run_colours(TextAnchor align, float x, float y)
    {
        // Rect spans window x 910..1010, y 490..590; "ab cd" is 50 wide and one 20-high line.
        var l = MakeLabel("ab <color=#FF0000>cd</color>", 100);
        // The free space is 100 - 50 = 50 across and 100 - 20 = 80 down; centring takes half of
        // each, giving 910 + 25 = 935 and 490 + 40 = 530.
        l.Alignment = align;
        l.Color = Color.White.WithAlpha(0.5f);
        var g = new RecordingGraphics();
        Engine.Rendering.Draw(g);
        var texts = g.Calls.Where(c => c.Kind == "text").ToList();
        Assert.Equal(new[] { "ab ", "cd" }, texts.Select(t => t.Text));
        Assert.Equal(x, texts[0].Rect.X, 2);
        Assert.Equal(y, texts[0].Rect.Y, 2);
        // The first run, "ab " with its trailing space, is three characters or 30 units wide, and
        // the second run must start right after it.
        Assert.Equal(x + 30, texts[1].Rect.X, 2);
        // A colour tag replaces red, green and blue, while the label's own alpha of 0.5 still
        // applies to the run.
        Assert.Equal(new Color(1, 0, 0, 0.5f), texts[1].Color);
    }

    [Fact]
    public void Truncated_label_draws_only_whole_lines_and_clip_pushes_its_rect()
    {
        var l = MakeLabel("aa bb cc dd ee ff gg", 30);   // one word per line, 7 lines of 20 in a 100-high rect
        l.Overflow = TextOverflow.Truncate;
        var g = new RecordingGraphics();
        Engine.Rendering.Draw(g);
        // Only 100 / 20 = 5 lines fit whole; the remaining two are dropped rather than cut.
        Assert.Equal(5, g.Calls.Count(c => c.Kind == "text"));
        l.Overflow = TextOverflow.Clip;
        // Without clearing, the five text calls of the first draw would be added to the seven of
        // the second.
        g.Calls.Clear();
        Engine.Rendering.Draw(g);
        Assert.Equal(7, g.Calls.Count(c => c.Kind == "text"));
        // Clipping draws the lines that overflow as well and leaves the cutting to the clip
        // rectangle, which is the label's own: 960 - 15 = 945 across, 30 wide.
        Assert.Equal(new Rect(945, 490, 30, 100), g.Calls.Single(c => c.Kind == "clip").Rect);
    }

    private sealed class Fonts : IFontProvider
    {
        public FontHandle FontFor(string language) => new(language == "ja" ? 7 : 3);
    }

    [Fact]
    public void Font_comes_from_the_provider_for_the_current_language()
    {
        var l = MakeLabel("x", 100);
        try
        {
            // Provider and Language are static and outlive the test, so the finally block puts
            // them back even when an assertion throws.
            UiFonts.Provider = new Fonts();
            UiFonts.Language = "ja";
            Assert.Equal(new FontHandle(7), l.ResolvedFont);
            UiFonts.Language = "en";
            Assert.Equal(new FontHandle(3), l.ResolvedFont);
            // A font set on the label itself wins over the provider, whatever the language.
            l.Font = new FontHandle(9);
            Assert.Equal(new FontHandle(9), l.ResolvedFont);
        }
        finally
        {
            UiFonts.Provider = null;
            UiFonts.Language = "en";
        }
    }

    private Image MakeImage(ImageFill fill, float amount, int origin = 0, bool clockwise = true)
    {
        Canvas = MakeCanvas();
        var r = Box(Canvas.Node, "Image", 960, 540, 200, 100);   // window (860, 490, 200, 100)
        var img = r.Node.AddComponent<Image>();
        img.Fill = fill;
        img.FillAmount = amount;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        return img;
    }

    [Theory]
    [InlineData(ImageFill.None, 0.3f, 0, 860, 490, 200, 100)]
    [InlineData(ImageFill.Horizontal, 0.25f, 0, 860, 490, 50, 100)]
    [InlineData(ImageFill.Horizontal, 0.25f, 1, 1010, 490, 50, 100)]
    [InlineData(ImageFill.Vertical, 0.3f, 0, 860, 560, 200, 30)]
    [InlineData(ImageFill.Vertical, 0.3f, 1, 860, 490, 200, 30)]
    [InlineData(ImageFill.Horizontal, 7f, 0, 860, 490, 200, 100)]    // amounts are clamped to 0..1
    public void Linear_fill_draws_the_filled_part(ImageFill fill, float amount, int origin, float x, float y, float w, float h)
    {
        // Origin 0 fills from the left or the bottom, origin 1 from the right or the top. A
        // quarter of 200 from the right starts at 1060 - 50 = 1010; 0.3 of the height from the
        // bottom starts at 590 - 30 = 560.
        MakeImage(fill, amount, origin);
        var g = new RecordingGraphics();
        Engine.Rendering.Draw(g);
        var r = Assert.Single(g.Calls, c => c.Kind == "rect").Rect;
        AssertRect(new Rect(x, y, w, h), r);
    }

    // A round cooldown shade cut to its lower part stays the lower part of the circle, not a smaller pill.
    [Fact]
    public void A_partial_fill_of_a_rounded_plain_image_draws_the_whole_shape_clipped_to_the_filled_part()
    {
        var img = MakeImage(ImageFill.Vertical, 0.3f);
        img.CornerRadius = 50;
        var g = new RecordingGraphics();
        Engine.Rendering.Draw(g);
        int at = g.Calls.FindIndex(c => c.Kind == "rounded");
        // FindIndex gives -1 when no rounded shape was drawn, and index 0 would leave no call
        // before it to check, so this one test covers both.
        Assert.True(at > 0, "a rounded shape is drawn");
        AssertRect(new Rect(860, 490, 200, 100), g.Calls[at].Rect);
        // The order matters: the clip must be in force before the shape is drawn and lifted
        // straight after, or it would cut later elements too.
        Assert.Equal("clip", g.Calls[at - 1].Kind);
        AssertRect(new Rect(860, 560, 200, 30), g.Calls[at - 1].Rect);
        Assert.Equal("unclip", g.Calls[at + 1].Kind);
    }

    [Fact]
    public void Empty_fill_draws_nothing_and_a_textured_fill_crops_the_source()
    {
        var img = MakeImage(ImageFill.Horizontal, 0f);
        var g = new RecordingGraphics();
        Engine.Rendering.Draw(g);
        Assert.DoesNotContain(g.Calls, c => c.Kind is "rect" or "texture");
        img.Texture = new TextureHandle(5, 64, 32);
        img.FillAmount = 0.5f;
        // The same recorder can be reused without clearing, because the empty fill above recorded
        // no texture call.
        Engine.Rendering.Draw(g);
        var t = Assert.Single(g.Calls, c => c.Kind == "texture");
        Assert.Equal(new Rect(860, 490, 100, 100), t.Rect);
        // Text holds the source rectangle for texture calls. Half of the 64-wide texture goes with
        // half of the 200-wide image, so the picture is cropped and not squeezed.
        Assert.Equal("0,0,32,32", t.Text);
    }

    // The radial wedge covers the filled share of the rectangle's area whatever the origin and direction.
    [Theory]
    [InlineData(0.125f, 0, true)]
    [InlineData(0.25f, 0, true)]
    [InlineData(0.5f, 1, false)]
    [InlineData(0.8f, 2, true)]
    [InlineData(0.3f, 3, false)]
    public void Radial_fill_covers_its_share_of_the_area(float amount, int origin, bool clockwise)
    {
        MakeImage(ImageFill.Radial, amount, origin, clockwise);
        var g = new RecordingGraphics();
        Engine.Rendering.Draw(g);
        // Points come in threes, one triangle each, so the loop adds up half the cross product of
        // two sides; the absolute value makes the winding direction irrelevant.
        var pts = Assert.Single(g.Calls, c => c.Kind == "triangles").Points!;
        float area = 0;
        for (int i = 0; i < pts.Length; i += 3)
        {
            var a = pts[i]; var b = pts[i + 1]; var c = pts[i + 2];
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
            Assert.All(new[] { b, c }, p => Assert.True(p.X >= 859.99f && p.X <= 1060.01f && p.Y >= 489.99f && p.Y <= 590.01f));
        }
        // A square's wedge area is exactly proportional; for a 2:1 rect compare to the angle-based share.
        float expected = WedgeArea(200, 100, origin, clockwise, amount);
        // Precision 0 compares whole square pixels, which leaves room for the sampling error and
        // for float rounding.
        Assert.Equal(expected, area, 0);
    }

    /// <summary>
    /// Gives the area swept from the centre of a w by h rectangle. The amount is a share of the
    /// full turn, not of the area: 0.125 of 200 by 100 from the top sweeps 45 degrees and covers a
    /// triangle of 50 * 50 / 2 = 1250, not 20000 / 8 = 2500.
    /// </summary>
    private static float WedgeArea(float w, float h, int origin, bool clockwise, float amount)
    {
        // Numeric integration of the wedge by sampling directions.
        float start = origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f };
        float sweep = 360f * amount * (clockwise ? 1 : -1);
        int n = 20000;
        double area = 0;
        for (int i = 0; i < n; i++)
        {
            double a = (start + sweep * (i + 0.5) / n) * Math.PI / 180;
            double dx = Math.Cos(a), dy = Math.Sin(a);
            // The distance from the centre to the edge is the nearer of the vertical and
            // horizontal sides along this direction. A direction almost parallel to a side never
            // meets it, and the guard avoids dividing by nearly zero.
            double t = Math.Min(Math.Abs(dx) < 1e-9 ? double.MaxValue : w / 2 / Math.Abs(dx), Math.Abs(dy) < 1e-9 ? double.MaxValue : h / 2 / Math.Abs(dy));
            // Adds a thin sector, half the radius squared times its angle in radians; the absolute
            // sweep keeps counter-clockwise areas positive.
            area += 0.5 * t * t * Math.Abs(sweep) * Math.PI / 180 / n;
        }
        return (float)area;
    }

    [Fact]
    public void Preserve_aspect_fits_the_texture_inside_the_rect()
    {
        var img = MakeImage(ImageFill.None, 1);
        img.Texture = new TextureHandle(5, 50, 50);
        img.PreserveAspect = true;
        var g = new RecordingGraphics();
        Engine.Rendering.Draw(g);
        // The square texture is limited by the height of 100, and the spare 100 units of width are
        // split evenly, so it starts at 860 + 50 = 910.
        Assert.Equal(new Rect(910, 490, 100, 100), Assert.Single(g.Calls, c => c.Kind == "texture").Rect);
    }

    [Fact]
    public void Alpha_tween_fades_an_image()
    {
        var img = MakeImage(ImageFill.None, 1);
        Tween.Alpha(img, 0f, 0.5f);
        StepSeconds(0.25f);
        // Halfway through the fade the alpha should be near 0.5; the range allows for time passing
        // in whole frames.
        Assert.InRange(img.Alpha, 0.4f, 0.6f);
        StepSeconds(0.3f);
        // The total of 0.55 seconds runs past the end of the tween, which must land exactly on its
        // target.
        Assert.Equal(0f, img.Alpha);
    }
}
