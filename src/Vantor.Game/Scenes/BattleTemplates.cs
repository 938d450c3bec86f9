/*
 * Turns content entries into template node trees, built from code-drawn shapes, colliders and
 * components, which a battle then clones. BuildCharacter copies the entry's stats, draws the body
 * and attaches the results of CharacterPoses, BuildSparks and BuildShield; BuildMap lays out
 * floor, grid, plates, boundary, areas and empty containers around the origin. The class keeps no
 * state, so each call makes a new tree. Node names bind the parts together: the pose clips find
 * "Hull", "Core" and "ShieldPose" by path, so a rename has to be made in both places.
 */
using System.Numerics;
using Vantor.Game.Battle;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Scenes;

/// <summary>
/// Builds the templates a battle clones from the content entries: characters (procedural look, hit-point bar,
/// shielding pose, shield), maps (floor, grid, scenery, areas, boundary, containers) and the score token.
/// </summary>
public static class BattleTemplates
{
    public const string PlayerTag = "Player";
    public const string BoundaryTag = "Boundary";
    /// <summary>
    /// Only the width of the drawn outline. The collider is a line on the w × h rectangle and does
    /// not use this number.
    /// </summary>
    public const float BoundaryThickness = 0.3f;

    // ---- character ----

    public static Player BuildCharacter(PlayerData data)
    {
        // Stats are copied one by one, so a new field of PlayerData reaches the battle only when
        // it gets its own line here or is handled by ContentTemplates.Refresh.
        var root = Node.CreateTemplate("Player_" + data.id);
        root.Tag = PlayerTag;
        // A negative index from the name lookup becomes layer 0, so the node never gets a layer
        // below zero. The shield and the boundary do the same.
        root.Layer = Math.Max(0, PhysicsLayers.NameToLayer("Player"));
        var player = root.AddComponent<Player>();
        player.id = data.id;
        player.name = data.name;
        player._maxHp = data._maxHp;
        player._def = data._def;
        player._speed = data._speed;
        player._agility = data._agility;
        player._lifeTime = data._lifeTime;
        player._maxLength = data._maxLength;
        player._maxDistance = data._maxDistance;
        player._skillSlots = data._skillSlots;
        player.maxSkillSlots = data.maxSkillSlots;
        // Level, ownership and skills are progress: the entry's values now, refreshed again before each battle.
        ContentTemplates.Refresh(player, data);

        var body = root.AddComponent<Body>();
        // A kinematic body is moved by code and not by forces, so collisions do not push the
        // character about.
        body.Type = BodyType.Kinematic;
        var collider = root.AddComponent<CircleCollider>();
        // The same radius as the hull circle below: what hits is what is drawn, and the glow
        // around it does not count. Change both together.
        collider.Radius = 0.55f;

        // The look: a bright hull (cyan unless the entry gives its own colour) with a soft glow, a dark inner ring
        // and a white core; a white pointer turns with the aim.
        var hullColor = Templates.SentryTemplates.ParseColor(data.color, BattleLook.Cyan);
        // An entry with a colour glows in that colour at alpha 0.35; an empty one takes CyanGlow
        // as it is, whose green differs slightly from Cyan's. The colour text must not be null, as
        // its length is read.
        var hullGlow = data.color.Length > 0 ? hullColor.WithAlpha(BattleLook.CyanGlow.A) : BattleLook.CyanGlow;
        var hull = root.CreateChild("Hull");
        var rim = ShapeRenderer.Circle(hull, 0.55f, hullColor);
        rim.GlowWidth = 0.35f;
        rim.Glow = hullGlow;
        rim.SortingOrder = 10;
        // The dark band from 0.28 to 0.38 lies between the core (0.22) and the hull's edge (0.55),
        // so hull colour shows on both sides of it. Sorting orders stack the parts: pose ring 9,
        // hull 10, this band and the pointer 11, core 12.
        var inner = ShapeRenderer.Ring(hull.CreateChild("Inner"), 0.28f, 0.38f, BattleLook.CharacterBody);
        inner.SortingOrder = 11;
        var core = root.CreateChild("Core");
        var coreShape = ShapeRenderer.Circle(core, 0.22f, BattleLook.CharacterCore);
        coreShape.GlowWidth = 0.15f;
        coreShape.Glow = new Color(1, 1, 1, 0.45f);
        coreShape.SortingOrder = 12;

        var aim = root.CreateChild("Aim");
        var pointer = aim.CreateChild("Pointer");
        // The pointer sits off centre on the x axis of "Aim", so turning that parent swings it
        // around the character. Its tip reaches 0.78 + 0.2 = 0.98 and its base 0.68, just outside
        // the hull's 0.55.
        pointer.LocalPosition = new Vector3(0.78f, 0, 0);
        var tri = ShapeRenderer.Polygon(pointer, [new Vector2(0.2f, 0), new Vector2(-0.1f, 0.15f), new Vector2(-0.1f, -0.15f)], Color.White);
        tri.SortingOrder = 11;
        player.aimTransform = aim;

        // Shielding pose: a bright ring that opens around the character while drawing mode is on.
        var pose = root.CreateChild("ShieldPose");
        var ring = ShapeRenderer.Ring(pose, 0.85f, 0.97f, hullColor.WithAlpha(0.9f));
        ring.GlowWidth = 0.2f;
        ring.Glow = hullGlow;
        ring.SortingOrder = 9;
        // Starts hidden; from then on the ring's alpha belongs to the pose clips.
        ring.Alpha = 0f;

        var animator = root.AddComponent<Animator>();
        animator.Controller = CharacterPoses();
        player.animator = animator;

        // The floating bar lives under the map's UI container and follows the character there.
        var ui = root.CreateChild("UI");
        var follow = ui.AddComponent<TransformLocker>();
        follow.SetPositionLock(root);
        var barNode = ui.CreateChild("HpBar");
        // High enough to clear the shield ring, whose outer radius 0.97 grows to about 1.05 at the
        // 1.08 peak of the Shielding clip.
        barNode.LocalPosition = new Vector3(0, 1.2f, 0);
        var bar = barNode.AddComponent<FillBar>();
        bar.size = new Vector2(1.6f, 0.18f);
        player.hpBar = bar;
        player.uiObject = ui;

        player.source = root.AddComponent<AudioSource>();
        player.explodeSfx = Sounds.Explosion;
        player.getHitEffect = BuildSparks(BattleLook.Cyan);

        // The shield is a template of its own that the player only refers to, not a child of the
        // character's tree.
        player.shield = BuildShield(data.id);
        return player;
    }

    /// <summary>Alive, Shielding and Dead poses driven by the "isAlive" and "isShielding" flags.</summary>
    public static AnimatorController CharacterPoses()
    {
        var c = new AnimatorController { DefaultState = "Alive" };
        c.Parameters["isAlive"] = AnimatorParameterKind.Bool;
        c.Parameters["isShielding"] = AnimatorParameterKind.Bool;
        var alive = new AnimationClip { Name = "Alive", Length = 1.2f, Loop = true };
        // One key holds the value for the whole clip. It hides the ring again after Shielding,
        // just as the Hull curve below restores the alpha that Dead took down to 0.25; without
        // them those values could stay behind.
        alive.Curves.Add(new AnimationCurve(AnimatedProperty.Alpha, new Keyframe(0, 0)) { Path = "ShieldPose" });
        alive.Curves.Add(new AnimationCurve(AnimatedProperty.Scale, new Keyframe(0, 1f), new Keyframe(0.6f, 1.06f), new Keyframe(1.2f, 1f)) { Path = "Core" });
        alive.Curves.Add(new AnimationCurve(AnimatedProperty.Alpha, new Keyframe(0, 1)) { Path = "Hull" });
        var shielding = new AnimationClip { Name = "Shielding", Length = 0.5f, Loop = true };
        // First and last keys are equal (0.6, and 0.95 for the scale), so the loop has no jump.
        shielding.Curves.Add(new AnimationCurve(AnimatedProperty.Alpha, new Keyframe(0, 0.6f), new Keyframe(0.25f, 1f), new Keyframe(0.5f, 0.6f)) { Path = "ShieldPose" });
        shielding.Curves.Add(new AnimationCurve(AnimatedProperty.Scale, new Keyframe(0, 0.95f), new Keyframe(0.25f, 1.08f), new Keyframe(0.5f, 0.95f)) { Path = "ShieldPose" });
        var dead = new AnimationClip { Name = "Dead", Length = 0.8f };
        dead.Curves.Add(new AnimationCurve(AnimatedProperty.Alpha, new Keyframe(0, 1f), new Keyframe(0.8f, 0.25f, Ease.OutCubic)) { Path = "Hull" });
        dead.Curves.Add(new AnimationCurve(AnimatedProperty.Scale, new Keyframe(0, 1f), new Keyframe(0.8f, 0.3f, Ease.InBack)) { Path = "Core" });
        dead.Curves.Add(new AnimationCurve(AnimatedProperty.Alpha, new Keyframe(0, 0)) { Path = "ShieldPose" });
        c.AddState("Alive", alive);
        c.AddState("Shielding", shielding);
        c.AddState("Dead", dead);
        var isAlive = new AnimatorCondition("isAlive", ConditionMode.If);
        var notAlive = new AnimatorCondition("isAlive", ConditionMode.IfNot);
        var on = new AnimatorCondition("isShielding", ConditionMode.If);
        var off = new AnimatorCondition("isShielding", ConditionMode.IfNot);
        // Drawing mode shows only on a living character, hence both conditions. If both flags drop
        // together while shielding, the way through Alive and the direct one both end in Dead.
        // Dead is left only when isAlive is set again, and always through Alive.
        c.AddTransition("Alive", "Shielding", 0f, isAlive, on);
        c.AddTransition("Shielding", "Alive", 0f, off);
        c.AddTransition("Alive", "Dead", 0f, notAlive);
        c.AddTransition("Shielding", "Dead", 0f, notAlive);
        c.AddTransition("Dead", "Alive", 0f, isAlive);
        return c;
    }

    /// <summary>The character's shield template: the object the drawn strokes live under.</summary>
    public static Shield BuildShield(int characterId)
    {
        var node = Node.CreateTemplate("Shield_" + characterId);
        node.Tag = Shield.Tag;
        node.Layer = Math.Max(0, PhysicsLayers.NameToLayer("Shield"));
        return node.AddComponent<Shield>();
    }

    // ---- map ----

    public static Map BuildMap(MapData data)
    {
        var root = Node.CreateTemplate("Map_" + data.id);
        var map = root.AddComponent<Map>();
        map.id = data.id;
        float w = data.width, h = data.height;
        // ArenaFraming finds this component on the map and fits the camera to it, so it must hold
        // the same size as the floor and the boundary.
        root.AddComponent<ArenaBounds>().size = new Vector2(w, h);

        var scenery = root.CreateChild("Scenery");
        scenery.AddComponent<Battle.MeshCombiner>();
        var floor = scenery.CreateChild("Floor");
        var floorShape = ShapeRenderer.RoundedRect(floor, new Vector2(w, h), 0.4f, BattleLook.ArenaFloor);
        floorShape.SortingLayer = "Background";
        floorShape.SortingOrder = 0;
        AddGrid(scenery, w, h);
        AddPlates(scenery, data);

        var boundary = root.CreateChild("Boundary");
        boundary.Tag = BoundaryTag;
        boundary.Layer = Math.Max(0, PhysicsLayers.NameToLayer("Boundary"));
        var edge = boundary.AddComponent<EdgeCollider>();
        // Five points for four sides: the last repeats the first, because an edge chain does not
        // close itself. Being a line and not a filled box, it leaves the inside free for the
        // character.
        edge.SetPoints([new(-w / 2, -h / 2), new(w / 2, -h / 2), new(w / 2, h / 2), new(-w / 2, h / 2), new(-w / 2, -h / 2)]);
        edge.Material = new PhysicsMaterial(1f, 0f);
        // Only the outline and glow are drawn, on order 5, above the floor (0), grid lines (1) and
        // plates (2).
        var wall = ShapeRenderer.RoundedRect(boundary, new Vector2(w, h), 0.4f, Color.Clear);
        wall.Filled = false;
        wall.OutlineWidth = BoundaryThickness;
        wall.Outline = BattleLook.Boundary;
        wall.GlowWidth = 0.6f;
        wall.Glow = BattleLook.BoundaryGlow;
        wall.SortingLayer = "Background";
        wall.SortingOrder = 5;

        map.spawnAreas = Areas(root, "SpawnAreas", data.spawnAreaList);
        map.outsideAreas = Areas(root, "OutsideAreas", data.outsideAreaList);
        map.itemAreas = Areas(root, "ItemAreas", data.itemAreaList);
        map.unitContainer = root.CreateChild("Units");
        map.bulletContainer = root.CreateChild("Bullets");
        map.effectContainer = root.CreateChild("Effects");
        map.uiEffectContainer = root.CreateChild("UIEffects");
        return map;
    }

    private static void AddGrid(Node parent, float w, float h)
    {
        var grid = parent.CreateChild("Grid");
        const float step = 1f;
        int nx = (int)MathF.Floor(w / step), ny = (int)MathF.Floor(h / step);
        // Starts at 1 and stops before nx, so no line falls on the walls. A width of 28 gives x
        // from -13 to 13, with the stronger lines at -10, -6, -2, 2, 6 and 10. Lines count from
        // the left wall, so a width of 28.5 leaves the odd half unit at the right. Each line ends
        // 0.1 short of the walls.
        for (int i = 1; i < nx; i++)
        {
            float x = -w / 2 + i * step;
            bool major = i % 4 == 0;
            Line(grid, new Vector2(x, 0), new Vector2(major ? 0.05f : 0.025f, h - 0.2f), major ? BattleLook.GridMajor : BattleLook.Grid);
        }
        for (int j = 1; j < ny; j++)
        {
            // The same from the bottom wall up: a height of 16 gives y from -7 to 7, with stronger
            // lines at -4, 0 and 4.
            float y = -h / 2 + j * step;
            bool major = j % 4 == 0;
            Line(grid, new Vector2(0, y), new Vector2(w - 0.2f, major ? 0.05f : 0.025f), major ? BattleLook.GridMajor : BattleLook.Grid);
        }
    }

    private static void Line(Node parent, Vector2 at, Vector2 size, Color color)
    {
        var n = parent.CreateChild("Line");
        n.LocalPosition = new Vector3(at, 0);
        var s = ShapeRenderer.RoundedRect(n, size, 0f, color);
        s.SortingLayer = "Background";
        s.SortingOrder = 1;
    }

    /// <summary>Floor plates under the spawn areas and a centre ring: scenery that reads as an arena.</summary>
    private static void AddPlates(Node parent, MapData data)
    {
        var plates = parent.CreateChild("Plates");
        // Uses the same positions and sizes as the trigger boxes that Areas makes from this list,
        // so a plate shows exactly where its spawn area is.
        foreach (var a in Present(data.spawnAreaList))
        {
            var n = plates.CreateChild("Plate");
            n.LocalPosition = new Vector3(a.x, a.y, 0);
            var s = ShapeRenderer.RoundedRect(n, new Vector2(a.width, a.height), 0.3f, BattleLook.Plate);
            s.OutlineWidth = 0.05f;
            s.Outline = BattleLook.PlateEdge;
            s.SortingLayer = "Background";
            s.SortingOrder = 2;
        }
        // Each arena has its own centre and corner marks, so the two read apart at a glance.
        float w = data.width, h = data.height;
        if (data.id % 2 == 0)
        {
            // Outer radii 1.2, 2.3 and 3.4.
            for (int i = 0; i < 3; i++)
                Mark(plates.CreateChild("CentreRing" + i), ShapeKind.Ring, Vector2.Zero, 1.2f + i * 1.1f, BattleLook.GridMajor);
            foreach (var c in Corners(w, h, 2.2f))
                Mark(plates.CreateChild("CornerRing"), ShapeKind.Ring, c, 0.9f, BattleLook.GridMajor);
        }
        else
        {
            Mark(plates.CreateChild("CentreRing"), ShapeKind.Ring, Vector2.Zero, 1.7f, BattleLook.GridMajor);
            var hex = plates.CreateChild("CentreHex");
            var poly = ShapeRenderer.Polygon(hex, ShapeRenderer.RegularPolygon(6, 0.9f, 30f), BattleLook.Plate);
            poly.OutlineWidth = 0.04f;
            poly.Outline = BattleLook.PlateEdge;
            poly.SortingLayer = "Background";
            poly.SortingOrder = 2;
            foreach (var c in Corners(w, h, 1.6f))
            {
                var n = plates.CreateChild("CornerPlate");
                n.LocalPosition = new Vector3(c, 0);
                // Turned into a diamond, the 1.1 square reaches about 0.78 from its centre, which
                // the inset of 1.6 keeps clear of the wall.
                n.LocalEulerAngles = new Vector3(0, 0, 45);
                var sq = ShapeRenderer.RoundedRect(n, new Vector2(1.1f, 1.1f), 0.15f, BattleLook.Plate);
                sq.OutlineWidth = 0.05f;
                sq.Outline = BattleLook.PlateEdge;
                sq.SortingLayer = "Background";
                sq.SortingOrder = 2;
            }
        }
    }

    /// <summary>
    /// The four points lie inset from both walls of their corner: 28 × 16 with 2.2 gives (±11.8,
    /// ±5.8). The inset has to stay below half the shorter side, or the points cross over the
    /// centre.
    /// </summary>
    private static IEnumerable<Vector2> Corners(float w, float h, float inset)
    {
        yield return new Vector2(-w / 2 + inset, -h / 2 + inset);
        yield return new Vector2(w / 2 - inset, -h / 2 + inset);
        yield return new Vector2(-w / 2 + inset, h / 2 - inset);
        yield return new Vector2(w / 2 - inset, h / 2 - inset);
    }

    /// <summary>
    /// The radius is the outer edge and the band runs 0.06 inwards, so 1.7 covers 1.64 to 1.7.
    /// </summary>
    private static void Mark(Node n, ShapeKind kind, Vector2 at, float radius, Color color)
    {
        n.LocalPosition = new Vector3(at, 0);
        var ring = ShapeRenderer.Ring(n, radius - 0.06f, radius, color);
        ring.Kind = kind;
        ring.SortingLayer = "Background";
        ring.SortingOrder = 2;
    }

    /// <summary>The areas of a list that a content editor filled in (a null slot is left out).</summary>
    private static IEnumerable<AreaData> Present(IEnumerable<AreaData?>? areas) => areas?.OfType<AreaData>() ?? [];

    /// <summary>
    /// Makes one child with a box for each area, centred on the area's x and y. A null list still
    /// yields the parent node, only empty, and skipped slots use up no number: area, null, area
    /// become Area0 and Area1.
    /// </summary>
    private static Node Areas(Node root, string name, IEnumerable<AreaData?>? areas)
    {
        var node = root.CreateChild(name);
        int i = 0;
        foreach (var a in Present(areas))
        {
            var n = node.CreateChild($"Area{i++}");
            n.LocalPosition = new Vector3(a.x, a.y, 0);
            var box = n.AddComponent<BoxCollider>();
            box.Size = new Vector2(a.width, a.height);
            // A trigger reports overlaps without blocking, so units and bullets pass through the
            // area.
            box.IsTrigger = true;
        }
        return node;
    }

    /// <summary>A short burst of sparks where a bullet hits.</summary>
    public static Node BuildSparks(Color color)
    {
        // The end colour has alpha 0, so the sparks fade out instead of vanishing at once. The
        // values in the "with" block replace the preset's own, and drag slows the burst down.
        var root = Node.CreateTemplate("Sparks");
        (ParticlePreset.OneShot(14, Color.White, color.WithAlpha(0f)) with
        {
            Lifetime = (0.25f, 0.45f), Speed = (3f, 7f), Size = (0.08f, 0.14f), Spread = 70f, Drag = 4f,
        }).AddTo(root);
        return root;
    }

    // ---- score token ----

    public static Node BuildScoreToken()
    {
        var root = Node.CreateTemplate("Score");
        root.AddComponent<Score>();
        // Four corners at radius 0.16 make a small square gem. It goes on the "Effects" sorting
        // layer, apart from the map's shapes on "Background".
        var s = ShapeRenderer.Polygon(root, ShapeRenderer.RegularPolygon(4, 0.16f), BattleLook.Gold);
        s.GlowWidth = 0.12f;
        s.Glow = BattleLook.GoldGlow;
        s.SortingLayer = "Effects";
        return root;
    }
}
