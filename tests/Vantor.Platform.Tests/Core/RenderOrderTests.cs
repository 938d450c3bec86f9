/*
 * Checks the order in which renderers and screen overlays are drawn, also after their sorting
 * values change between draws. Each renderer or overlay writes itself to a list when drawn. For
 * renderers that list is compared with a plain LINQ sort by layer, order and creation.
 */
namespace Vantor.Platform.Tests.Core;

public class RenderOrderTests : EngineTest
{
    private sealed class Probe : Renderer
    {
        /// <summary>
        /// Shared by all probes, so it has to be cleared before each draw that is checked.
        /// </summary>
        public static readonly List<Probe> Drawn = new();
        public int made;
        public override void Render(RenderContext ctx) => Drawn.Add(this);
    }

    // Orders change between draws (height sorting); negative orders, unknown layers and ties must all hold.
    [Theory]
    [InlineData(1, 50, 0)]
    [InlineData(2, 300, 10)]
    [InlineData(3, 300, 300)]
    [InlineData(4, 20, 5)]
    public void Draw_order_follows_layer_then_order_then_creation_after_changes(int seed, int count, int changesPerDraw)
    {
        // Seeded, so a failing case repeats exactly.
        var rng = new Random(seed);
        string[] layers = ["Overlay", "Default", "Background", "NoSuchLayer", "Effects"];
        new Node("cam").AddComponent<Camera>();
        var all = new List<Probe>();
        for (int i = 0; i < count; i++)
        {
            var p = new Node("r" + i).AddComponent<Probe>();
            p.made = i;
            p.SortingLayer = layers[rng.Next(layers.Length)];
            // Small orders produce ties, and large ones reach 3 * 536870911 = 1610612733 either
            // way. Two such orders can lie further apart than an int can hold, so a comparison by
            // subtraction would overflow and sort them wrongly.
            p.SortingOrder = rng.Next(-3, 4) * (rng.Next(2) == 0 ? 1 : int.MaxValue / 4);
            all.Add(p);
        }
        var g = new NullGraphics();
        for (int draw = 0; draw < 4; draw++)
        {
            for (int k = 0; k < changesPerDraw; k++)
            {
                var p = all[rng.Next(all.Count)];
                if (rng.Next(4) == 0) p.SortingLayer = layers[rng.Next(layers.Length)];
                p.SortingOrder = rng.Next(int.MinValue, int.MaxValue);
            }
            Probe.Drawn.Clear();
            Engine.Rendering.Draw(g);
            // The creation number settles ties. Unknown layers go through the same
            // SortingLayers.IndexOf, so the test fixes no place of its own for them.
            var expected = all.OrderBy(p => SortingLayers.IndexOf(p.SortingLayer)).ThenBy(p => p.SortingOrder).ThenBy(p => p.made);
            Assert.Equal(expected.Select(p => p.made), Probe.Drawn.Select(p => p.made));
        }
    }

    private sealed class Overlay(int order, List<int> log) : IScreenOverlay
    {
        public int SortingOrder { get; set; } = order;
        public void RenderOverlay(IGraphics graphics) => log.Add(SortingOrder);
    }

    [Fact]
    public void Overlays_draw_by_sorting_order_as_it_changes()
    {
        var log = new List<int>();
        var a = new Overlay(5, log);
        var b = new Overlay(-2, log);
        Engine.Rendering.AddOverlay(a);
        Engine.Rendering.AddOverlay(b);
        Engine.Rendering.Draw(new NullGraphics());
        Assert.Equal([-2, 5], log);
        log.Clear();
        // Changed without adding the overlay again, so Draw has to notice the new value itself.
        a.SortingOrder = -10;
        Engine.Rendering.Draw(new NullGraphics());
        Assert.Equal([-10, -2], log);
    }
}
