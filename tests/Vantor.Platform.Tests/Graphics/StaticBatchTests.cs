/*
 * Checks that StaticBatch draws many meshes in one FillTriangles call with correctly transformed
 * vertices, and which renderers Combine takes over. Tests fill a batch by hand or through Combine,
 * draw a frame and inspect the calls recorded in G. Expected pixels assume a 1920 by 1080 window,
 * so the centre is (960, 540) and a world unit is 108 pixels.
 */
using System.Numerics;

namespace Vantor.Platform.Tests.Graphics;

public class StaticBatchTests : GraphicsTest
{
    [Theory]
    [InlineData(1)]
    [InlineData(25)]
    [InlineData(400)]
    public void Copies_of_one_shape_are_drawn_in_one_call(int copies)
    {
        AddCamera(new Vector3(0, 0, -20));
        var quad = Mesh.Fan([new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)], Color.Green);
        var batch = new Node("Map").AddComponent<StaticBatch>();
        // Lays the copies out in rows of 20, using integer division for the row: copy 24 sits at
        // (4, 1).
        batch.AddRange(quad, Enumerable.Range(0, copies).Select(i => Matrix4x4.CreateTranslation(i % 20, i / 20, 0)));
        DrawFrame();

        var call = Assert.Single(G.Drawn("FillTriangles"));
        // A fan of four corners is two triangles, so each copy adds six vertices.
        Assert.Equal(copies * 6, call.Points.Length);
        Assert.All(call.Colors!, c => Assert.Equal(Color.Green, c));
        // The last copy's first corner, (x - 0.5, y - 0.5) in world space, in pixels.
        int last = copies - 1;
        var world = new Vector2(last % 20 - 0.5f, last / 20 - 0.5f);
        // Vertices keep the order in which copies were added, so the last copy starts at last * 6.
        // For 25 copies its corner is (3.5, 0.5), which is pixel (1338, 486).
        Near(new Vector2(960 + world.X * 108, 540 - world.Y * 108), call.Points[last * 6]);
    }

    [Fact]
    public void Instance_matrices_rotate_and_scale_each_copy()
    {
        AddCamera(new Vector3(0, 0, -20));
        var tri = Mesh.FromTriangles([new(0, 0), new(1, 0), new(0, 1)], [Color.Red, Color.Red, Color.Red]);
        var batch = new Node("B").AddComponent<StaticBatch>();
        // System.Numerics applies the leftmost matrix first: scale, then rotate, then move. The
        // point (1, 0) goes to (2, 0), (0, 2) and finally (1, 2); another order would give other
        // pixels.
        batch.Add(tri, Matrix4x4.CreateScale(2) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(1, 0, 0));
        DrawFrame();

        var pts = G.Drawn("FillTriangles").Single().Points;
        Near(new Vector2(960 + 108, 540), pts[0]);
        Near(new Vector2(960 + 108, 540 - 216), pts[1]);
        Near(new Vector2(960 - 108, 540), pts[2]);
    }

    [Fact]
    public void Combiner_merges_plain_shapes_and_sprites_and_leaves_glowing_or_textured_ones()
    {
        AddCamera(new Vector3(0, 0, -20));
        var root = new Node("Map");
        for (int i = 0; i < 10; i++)
        {
            var wall = root.CreateChild($"Wall {i}");
            wall.LocalPosition = new Vector3(i, 0, 0);
            ShapeRenderer.RoundedRect(wall, new Vector2(1, 0.5f), 0.1f, Color.Gray).OutlineWidth = 0.05f;
        }
        var tile = root.CreateChild("Tile").AddComponent<SpriteRenderer>();
        var glowing = ShapeRenderer.Circle(root.CreateChild("Lamp"), 0.3f, Color.Yellow);
        glowing.GlowWidth = 0.2f;
        var picture = root.CreateChild("Picture").AddComponent<SpriteRenderer>();
        picture.LoadPicture([0x89]);

        var batch = StaticBatch.Combine(root);
        Assert.NotNull(batch);
        // Ten walls and one tile. An outlined wall still counts as one instance.
        Assert.Equal(11, batch.InstanceCount);
        // A merged renderer is switched off so that it is not drawn a second time beside the
        // batch; those left out stay on and draw themselves.
        Assert.False(tile.Enabled);
        Assert.True(glowing.Enabled);
        Assert.True(picture.Enabled);
        DrawFrame();

        Assert.Single(G.Drawn("FillTriangles"));
        Assert.Empty(G.Drawn("FillPolygon"));
        Assert.Single(G.Drawn("DrawTexture"));
        Assert.Single(G.Drawn("FillCircle"));
    }

    [Fact]
    public void Combiner_with_nothing_to_merge_returns_null()
    {
        // With no renderer to merge the result is null rather than an empty batch, so callers must
        // check it.
        Assert.Null(StaticBatch.Combine(new Node("Empty")));
    }

    [Fact]
    public void Mesh_rejects_vertices_that_are_not_triples_or_lack_colours()
    {
        // Each call breaks one rule: the first has matching colours but two vertices, the second a
        // full triangle but a single colour.
        Assert.Throws<ArgumentException>(() => Mesh.FromTriangles([Vector2.Zero, Vector2.One], [Color.Red, Color.Red]));
        Assert.Throws<ArgumentException>(() => Mesh.FromTriangles([Vector2.Zero, Vector2.One, Vector2.UnitX], [Color.Red]));
    }
}
