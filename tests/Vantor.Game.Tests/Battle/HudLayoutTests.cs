/*
 * Checks that the battle's HUD texts fit, without drawing anything. ArenaViewport works out which
 * part of the window the arena fills, and Placed runs a slot and a sample text through the
 * HudLabel steps to get its rectangle in pixels. The window tests apply this to each size in
 * Sizes, and the last two theories call Place and FrameFor directly with numbers worked out by
 * hand.
 */
using System.Numerics;
using Vantor.Game.Battle;
using Vantor.Game.Scenes;
using Vantor.Platform;

namespace Vantor.Game.Tests.Battle;

public class HudLayoutTests
{
    private static readonly Vector2 Arena = new(28, 16);

    /// <summary>The arena's part of a window of that size when the camera frames it whole.</summary>
    private static Rect ArenaViewport(int w, int h)
    {
        float aspect = (float)w / h;
        float size = ArenaFraming.SizeFor(Arena, aspect, 0.8f);
        // The camera sees 2 * size units in height and that times the aspect in width. With size
        // 10 and aspect 2, the arena takes 16 / 20 = 0.8 of the height and 28 / 40 = 0.7 of the
        // width, and the rest is split evenly on both sides.
        float fh = Arena.Y / (2f * size), fw = Arena.X / (2f * size * aspect);
        return new Rect((1f - fw) / 2f, (1f - fh) / 2f, fw, fh);
    }

    /// <summary>The widest texts each slot shows (counts, and the longest messages of the five languages).</summary>
    private static readonly Dictionary<string, string[]> Samples = new()
    {
        ["Countdown"] = ["3", "START", "Wave 10/10", "ウェーブ 10/10", "第 10/10 波"],
        ["Time"] = ["00:00", "59:59"],
        ["Score"] = ["0", "9999999"],
        ["AddScore"] = ["+1", "+99999"],
        ["Combo"] = ["x1", "x999"],
    };

    /// <summary>
    /// The arena's own ratio is 1.75. The sizes lie on both sides of it, from 0.56 to 2.37, so the
    /// arena is bounded by the height in some and by the width in others.
    /// </summary>
    public static TheoryData<int, int> Sizes => new()
    {
        { 1920, 1080 }, { 1280, 720 }, { 1000, 800 }, { 2560, 1080 }, { 800, 600 }, { 1080, 1920 }, { 3840, 2160 },
    };

    private static Rect Placed(NullGraphics g, BattleScene.HudSlot slot, string text, float scale = 1f)
    {
        var frame = HudLabel.FrameFor(slot.InArena, g.Width, g.Height, ArenaViewport(g.Width, g.Height));
        float ui = HudLabel.UiScale(frame);
        // The text is measured at its scaled size and the margin is scaled alike, so both follow
        // the frame.
        var measured = g.MeasureText(default, text, slot.Size * scale * ui);
        var at = HudLabel.Place(frame, slot.Anchor, slot.Pivot, measured, g.Width, g.Height, HudLabel.EdgeMargin * ui);
        return new Rect(at.X, at.Y, measured.X, measured.Y);
    }

    /// <summary>
    /// The 0.01 pixel of slack absorbs float rounding for a text that ends exactly on an edge.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f &&
        inner.X + inner.Width <= outer.X + outer.Width + 0.01f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.01f;

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryTextStaysInsideTheWindowAndTheArena(int w, int h)
    {
        var g = new NullGraphics(w, h);
        var window = new Rect(0, 0, w, h);
        var vp = ArenaViewport(w, h);
        var arena = new Rect(vp.X * w, vp.Y * h, vp.Width * w, vp.Height * h);
        // Samples is indexed by slot name, so a slot added to HudSlots needs an entry there or the
        // lookup throws.
        foreach (var slot in BattleScene.HudSlots)
            foreach (var text in Samples[slot.Name])
            {
                var r = Placed(g, slot, text);
                Assert.True(Inside(r, window), $"{slot.Name} '{text}' at {r} leaves the {w}x{h} window.");
                if (slot.InArena) Assert.True(Inside(r, arena), $"{slot.Name} '{text}' at {r} leaves the arena {arena}.");
            }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheCountersDoNotOverlapEachOtherNorTheMessages(int w, int h)
    {
        var g = new NullGraphics(w, h);
        var slots = BattleScene.HudSlots.ToDictionary(s => s.Name);
        // Each slot takes its sample with the most characters, such as "+99999" for AddScore.
        var rects = new[] { "Time", "Score", "AddScore", "Combo", "Countdown" }
            .Select(n => (n, r: Placed(g, slots[n], Samples[n].MaxBy(t => t.Length)!))).ToList();
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i].r, rects[j].r), $"{rects[i].n} {rects[i].r} overlaps {rects[j].n} {rects[j].r} at {w}x{h}.");
    }

    [Theory]
    // Anchored at the right edge with its right side on it: pulled in by the margin.
    [InlineData(1920f, 0.5f, 1f, 100f, 1920f - 16f - 100f)]
    // Anchored at the left edge, left side on it: pushed in by the margin.
    [InlineData(0f, 0.5f, 0f, 100f, 16f)]
    // Centred well inside: untouched.
    [InlineData(960f, 0.5f, 0.5f, 100f, 910f)]
    // Wider than the window less its margins: centred, both ends cut evenly.
    [InlineData(960f, 0.5f, 0.5f, 1900f, 10f)]
    public void PlaceKeepsATextOffTheEdges(float anchorX, float anchorY, float pivotX, float width, float expectedX)
    {
        // Vertically each row is the same: 540 less half of 40 gives 520, well inside the range.
        // In the last row 1900 exceeds 1920 - 2 * 16 = 1888, so x becomes (1920 - 1900) / 2 = 10,
        // less than the margin.
        var at = HudLabel.Place(new Rect(0, 0, 1920, 1080), new Vector2(anchorX, anchorY * 1080), new Vector2(pivotX, 0.5f),
            new Vector2(width, 40), 1920, 1080, 16f);
        Assert.Equal(expectedX, at.X, 3);
        Assert.InRange(at.Y, 16f, 1080f - 16f - 40f);
    }

    [Theory]
    [InlineData(false, true, 0f, 0f, 1000f, 800f)]
    [InlineData(true, false, 0f, 0f, 1000f, 800f)]
    [InlineData(true, true, 100f, 200f, 500f, 400f)]
    public void TheFrameIsTheArenaOnlyWhenAskedAndKnown(bool inArena, bool arenaKnown, float x, float y, float fw, float fh)
    {
        // The arena is given in fractions of the window, so at 1000 x 800 it becomes 100, 200,
        // 500, 400. If it is not asked for or not known, the frame is the whole window.
        Rect? arena = arenaKnown ? new Rect(0.1f, 0.25f, 0.5f, 0.5f) : null;
        Assert.Equal(new Rect(x, y, fw, fh), HudLabel.FrameFor(inArena, 1000, 800, arena));
    }
}
