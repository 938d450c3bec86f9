/*
 * Tests the battle arena: map areas and their random points, position locking, camera viewports
 * and framing, scenery combining, and the templates built from the built-in content. The
 * constructor starts an engine with an empty loaded scene, and the tests then build nodes in it
 * and call a component directly or run one frame to let it act by itself. Map tests build a
 * template, clone its node and call CollectAreas on the clone before asking for points. The
 * viewport and framing tests compare plain arithmetic, with the expected numbers worked out by
 * hand in their data rows.
 */
using System.Numerics;
using Vantor.Game.Battle;
using Vantor.Game.Data;
using Vantor.Game.Scenes;
using Vantor.Platform;
using SceneryCombiner = Vantor.Game.Battle.MeshCombiner;

namespace Vantor.Game.Tests.Battle;

public class ArenaTests : IDisposable
{
    private readonly Engine _engine;

    /// <summary>
    /// xUnit makes a new instance for each test case, theory rows included, so no case sees
    /// another's nodes. The tests create nodes without passing an engine or a scene, so both must
    /// be ready before a test body runs.
    /// </summary>
    public ArenaTests()
    {
        _engine = new Engine();
        _engine.Scenes.Register("Test", _ => { });
        _engine.Scenes.Load("Test");
        // A fixed seed makes draws from Rand repeat from run to run, which keeps a test that
        // counts random hits from failing now and then.
        Rand.Seed(11);
    }

    public void Dispose()
    {
        _engine.Shutdown();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Only the spawn list is filled; itemAreaList stays unset, so a map made here has no item
    /// areas whatever is passed in.
    /// </summary>
    private static Map MapWith(params AreaData[] spawn) =>
        BattleTemplates.BuildMap(new MapData { id = 9, name = "m", width = 20, height = 10, spawnAreaList = [.. spawn] });

    /// <summary>
    /// x and y are the centre of the box, not a corner: x = -5 with width 2 covers -6 to -4.
    /// </summary>
    private static AreaData Area(float x, float y, float width, float height) => new() { x = x, y = y, width = width, height = height };

    /// <summary>
    /// With no area to pick from, the asked depth is dropped as well: z = -20 still gives (0, 0,
    /// 0), not (0, 0, -20).
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-20f)]
    public void MapWithoutAreasGivesTheOrigin(float z)
    {
        var map = Node.Clone(MapWith().Node).GetComponent<Map>()!;
        map.CollectAreas();
        Assert.Equal(Vector3.Zero, map.GetItemPoint(z));
        Assert.Equal(Vector3.Zero, map.GetSpawnPoint(z));
    }

    [Fact]
    public void RandomPointsLieInOneOfTheAreasAtTheGivenDepth()
    {
        var template = MapWith(Area(-5, 2, 2, 1), Area(6, -3, 1, 4));
        // The clone's offset of (1, 1) must carry over to the areas. The first centre (-5, 2)
        // becomes (-4, 3), so its box spans x -5 to -3 and y 2.5 to 3.5; the second becomes (7,
        // -2), spanning x 6.5 to 7.5 and y -4 to 0.
        var map = Node.Clone(template.Node, new Vector3(1, 1, 0)).GetComponent<Map>()!;
        map.CollectAreas();
        Assert.Equal(2, map.spawnAreaList.Count);
        Assert.All(map.spawnAreaList, a => Assert.True(a.IsTrigger));
        // Read for their boxes only: nothing in the world meets them.
        _engine.Frame(1f / 60f);
        // (-4, 3) is the centre of the first shifted area, so a collider taking part in the
        // physics world would be found here.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(-4, 3)));
        var hits = new int[2];
        for (int i = 0; i < 400; i++)
        {
            var p = map.GetSpawnPoint(-3f);
            Assert.Equal(-3f, p.Z);
            bool inFirst = p.X >= -5 && p.X <= -3 && p.Y >= 2.5f && p.Y <= 3.5f;
            bool inSecond = p.X >= 6.5f && p.X <= 7.5f && p.Y >= -4 && p.Y <= 0;
            Assert.True(inFirst || inSecond, $"{p} is in no area");
            hits[inFirst ? 0 : 1]++;
        }
        // The areas are picked about equally often, whatever their size: 200 hits each are
        // expected. Weighting by surface (2 against 4) would expect about 133 and 267, both
        // outside the band.
        Assert.All(hits, h => Assert.InRange(h, 140, 260));
    }

    [Fact]
    public void EmptySlotsOfAnAreaListAreLeftOut()
    {
        // One list mixes a hole with a real area and the other holds only a hole, which must act
        // like an empty list and give the origin.
        var data = new MapData { id = 9, width = 20, height = 10, spawnAreaList = [null!, Area(2, 1, 1, 1)], itemAreaList = [null!] };
        var map = Node.Clone(BattleTemplates.BuildMap(data).Node).GetComponent<Map>()!;
        map.CollectAreas();
        var area = Assert.Single(map.spawnAreaList);
        Assert.Equal(new Vector3(2, 1, 0), area.Node.Position);
        Assert.Equal(Vector3.Zero, map.GetItemPoint(0f));
    }

    [Fact]
    public void InactiveAreasCountToo()
    {
        var template = MapWith(Area(0, 0, 1, 1), Area(3, 0, 1, 1));
        // Switched off on the template before cloning, so the clone's second area is inactive when
        // CollectAreas looks for it.
        template.spawnAreas!.GetChild(1).SetActive(false);
        var map = Node.Clone(template.Node).GetComponent<Map>()!;
        map.CollectAreas();
        Assert.Equal(2, map.spawnAreaList.Count);
    }

    [Fact]
    public void LockerFollowsInWorldThenOverridesLocalAxes()
    {
        var target = new Node("Target") { Position = new Vector3(3, 4, 5) };
        var parent = new Node("Parent") { Position = new Vector3(10, 0, 0) };
        var follower = parent.CreateChild("Follower");
        var locker = follower.AddComponent<TransformLocker>();
        // posY is left out, so y keeps following the target and ends at its 4.
        locker.SetPositionLock(target, posX: 1f, posZ: -20f);
        locker.isLocalX = true;
        locker.Apply();
        // x follows the target in world space, then the local x is replaced; z is a world lock.
        Assert.Equal(new Vector3(1, 4, -20), follower.LocalPosition);
        // The parent stands at x = 10, so local x 1 is world x 11.
        Assert.Equal(new Vector3(11, 4, -20), follower.Position);
    }

    [Fact]
    public void LockerHoldsAFixedPositionRotationAndScaleWhenNotFollowing()
    {
        var node = new Node("Held") { Position = new Vector3(5, 5, 5) };
        var locker = node.AddComponent<TransformLocker>();
        locker.lockPosition = true;
        locker.position = new Vector3(1, 2, 3);
        locker.lockRotation = true;
        locker.rotation = new Vector3(0, 0, 45);
        locker.lockScale = true;
        locker.scale = new Vector3(2, 2, 1);
        // Apply is not called here: the frame alone must make the locker act.
        _engine.Frame(1 / 60f);
        Assert.Equal(new Vector3(1, 2, 3), node.Position);
        Assert.Equal(45f, node.EulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 2, 1), node.LocalScale);
    }

    /// <summary>
    /// The viewport height is the screen's aspect divided by the target's, capped at 1, and the
    /// rest is split into two bars. For 1440×1080, (4/3) / (16/9) = 0.75, leaving 0.125 below and
    /// above.
    /// </summary>
    [Theory]
    [InlineData(0, 1920, 1080, 0f, 0f, 1f, 1f)]      // 16:9 on 16:9: unchanged
    [InlineData(0, 2560, 1080, 0f, 0f, 1f, 1f)]      // wider screen: unchanged
    [InlineData(0, 1440, 1080, 0f, 0.125f, 1f, 0.75f)] // 4:3: bars above and below
    [InlineData(5, 1080, 1080, 0f, 0f, 1f, 1f)]      // index out of range: a 1:1 target
    [InlineData(5, 1080, 1440, 0f, 0.125f, 1f, 0.75f)]
    public void CameraRatioLetterboxesNarrowScreens(int index, float w, float h, float x, float y, float vw, float vh)
    {
        var cam = new Node("Cam").AddComponent<Camera>();
        var fit = cam.Node.AddComponent<CameraRatio>();
        fit.ratios = [new Vector2(16, 9)];
        fit.ratioIndex = index;
        fit.screenSize = new Vector2(w, h);
        fit.ResizeViewport();
        Assert.Equal(new Rect(x, y, vw, vh), cam.Viewport);
    }

    /// <summary>
    /// In the last row the insets are 100 on the left and 20 on the right. Their sum of 120 is
    /// shared as 60 a side, so x = 0.06 and the width is 0.88.
    /// </summary>
    [Theory]
    [InlineData(1000, 500, 0, 0, 1000, 500, 0f, 0f, 1f, 1f)]
    [InlineData(1000, 500, 50, 0, 900, 500, 0.05f, 0f, 0.9f, 1f)]
    [InlineData(1000, 500, 100, 0, 880, 500, 0.06f, 0f, 0.88f, 1f)] // uneven insets are split equally
    public void SafeAreaViewportIsCentred(float w, float h, float sx, float sy, float sw, float sh, float x, float y, float vw, float vh)
    {
        var r = CameraSafeArea.Fit(w, h, new SafeArea(sx, sy, sw, sh));
        Assert.Equal(x, r.X, 4);
        Assert.Equal(y, r.Y, 4);
        Assert.Equal(vw, r.Width, 4);
        Assert.Equal(vh, r.Height, 4);
    }

    /// <summary>
    /// The size is half the view's height, and the tighter axis decides. A 40×10 arena at aspect 2
    /// needs 5 for its height but 20 / 2 = 10 for its width, so 10 wins; the margin adds to the
    /// half extent, as in 10 + 1 = 11.
    /// </summary>
    [Theory]
    [InlineData(32f, 18f, 16f / 9f, 0f, 9f)]
    [InlineData(20f, 20f, 16f / 9f, 1f, 11f)]
    [InlineData(40f, 10f, 2f, 0f, 10f)]
    public void FramingShowsTheWholeArena(float w, float h, float aspect, float margin, float size) =>
        Assert.Equal(size, ArenaFraming.SizeFor(new Vector2(w, h), aspect, margin), 4);

    /// <summary>
    /// Here w and h are half extents, doubled in the call. With half extent 10 and a view reaching
    /// 4 from its centre, the centre may move 10 - 4 = 6 either way, so 9 is held at 6. A view of
    /// 12 leaves no room, and the centre goes to 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 10f, 10f, 4f, 1f, 0f, 5f, 3f)]   // room to move: the follow stands
    [InlineData(9f, -9f, 10f, 10f, 4f, 1f, 0f, 6f, -6f)]  // beyond the frame: held at its edge
    [InlineData(3f, 3f, 10f, 10f, 12f, 1f, 0f, 0f, 0f)]    // view larger than the arena: centred
    public void FollowStaysInsideTheFramedArena(float ox, float oy, float w, float h, float size, float aspect, float margin, float x, float y)
    {
        var c = ArenaFraming.Clamp(new Vector2(ox, oy), new Vector2(w, h) * 2f, size, aspect, margin);
        Assert.Equal(new Vector2(x, y), c);
    }

    [Fact]
    public void CombiningTwiceWarnsAndForceRecombineRebuilds()
    {
        var root = new Node("Scenery");
        var combiner = root.AddComponent<SceneryCombiner>();
        for (int i = 0; i < 3; i++)
        {
            var n = root.CreateChild("Tile" + i);
            n.LocalPosition = new Vector3(i, 0, 0);
            ShapeRenderer.RoundedRect(n, Vector2.One, 0.1f, Color.Blue);
        }
        // The dot differs from the three tiles, so it forms a second group beside theirs.
        ShapeRenderer.Circle(root.CreateChild("Dot"), 0.3f, Color.Red);
        _engine.Frame(1 / 60f);
        Assert.True(combiner.isCombined);
        Assert.Equal(2, combiner.combinedMeshes.Count);
        Assert.Equal(3, combiner.combinedMeshes[0].combine.Count);
        Assert.Empty(root.FindChild("Tile0")!.GetComponents<ShapeRenderer>());

        using var log = Log.Capture();
        combiner.Combine();
        Assert.Contains("[MeshCombiner] Combine: Already combined before, skipping...", log.Warnings);
        Assert.Equal(2, combiner.combinedMeshes.Count);

        combiner.ForceRecombine();
        _engine.Frame(1 / 60f);
        // The sources were merged the first time; rebuilding starts over from an empty container.
        Assert.True(combiner.isCombined);
        Assert.Empty(combiner.combinedMeshes);
        Assert.Empty(combiner.container!.Children);
    }

    [Fact]
    public void NestedCombinersHandTheirGroupsUp()
    {
        var root = new Node("Outer");
        var outer = root.AddComponent<SceneryCombiner>();
        var innerNode = root.CreateChild("Inner");
        var inner = innerNode.AddComponent<SceneryCombiner>();
        ShapeRenderer.Circle(innerNode.CreateChild("A"), 0.5f, Color.Green);
        ShapeRenderer.Circle(root.CreateChild("B"), 0.5f, Color.Green);
        // Called before any frame has run, so the inner combiner has not merged its own circle
        // first.
        outer.Combine();
        Assert.Empty(inner.combinedMeshes);
        var group = Assert.Single(outer.combinedMeshes);
        Assert.Equal(2, group.combine.Count);
    }

    [Fact]
    public void EveryCharacterAndMapOfTheContentHasATemplate()
    {
        // The template builders are installed before the library loads, since the checks below
        // need a template on each record.
        ContentTemplates.Install();
        var library = new ResourceLibrary();
        library.LoadBuiltIn(BuiltInAssets.Instance);
        var players = library.players!.All().ToList();
        // Without this check an empty library would pass, as the loop below would check nothing.
        Assert.NotEmpty(players);
        foreach (var data in players)
        {
            var p = data.template!.GetComponent<Player>()!;
            Assert.Equal(data._maxHp, p._maxHp);
            Assert.Equal(data._speed, p._speed);
            Assert.NotNull(p.hpBar);
            Assert.NotNull(p.shield);
            Assert.NotNull(p.animator);
            Assert.Equal("Player", p.Node.Tag);
        }
        var maps = library.maps!.All().ToList();
        Assert.True(maps.Count >= 2);
        foreach (var data in maps)
        {
            var map = data.template!.GetComponent<Map>()!;
            Assert.Equal(data.id, map.id);
            // A record without an area list must still have the parent node for its areas, with no
            // children.
            Assert.Equal(data.spawnAreaList?.Count ?? 0, map.spawnAreas!.ChildCount);
            Assert.Equal(data.itemAreaList?.Count ?? 0, map.itemAreas!.ChildCount);
            var wall = map.Node.FindChild("Boundary")!;
            Assert.Equal("Boundary", wall.Tag);
            Assert.NotNull(wall.GetComponent<EdgeCollider>());
        }
    }
}
