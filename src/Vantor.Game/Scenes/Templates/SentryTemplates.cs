/*
 * Turns one sentry entry of the content into a complete node template. Install registers the
 * builder with the game services; the SentryData overload copies the entry into a SentryBlueprint,
 * and the blueprint overload does the work. There a switch on the kind's name adds the matching
 * Sentry component and its bullet, then the shared steps add stats, physics, sound, hull, muzzle,
 * bar, explosion, shards and pointer. The kind's name also selects colour, muzzle reach and
 * silhouette in separate switches, which have fallbacks where the main one fails with null. The
 * shot sound and the firing animation are made once on first use and shared by the templates.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Vantor.Game.Battle;
using Vantor.Game.Battle.Bullets;
using Vantor.Game.Battle.Sentries;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Scenes.Templates;

/// <summary>
/// A sentry as the content describes it: its kind, base values, the kind's own values and its look. The names
/// are those of the sentry collection's entries.
/// </summary>
public sealed class SentryBlueprint
{
    /// <summary>
    /// The defaults here matter only for a blueprint filled in by hand, because the SentryData
    /// overload of Build overwrites each field. A field added here has to be copied there as well.
    /// </summary>
    public int id;
    public string name = "";
    public string kind = "";
    public string icon = "";
    /// <summary>
    /// Raised to at least 1 when the sentry is built; defence, attack, interval and bullet speed
    /// below reach the component unchanged.
    /// </summary>
    public int _maxHp = 10;
    public int _def;
    public int _atk = 1;
    public float _interval = 2f;
    public float _bulletSpeed = 8f;
    /// <summary>The kind's own values (an object; missing keys take the kind's defaults).</summary>
    public JsonElement values;
    /// <summary>Hull colour as "#rrggbb"; empty: the kind's colour.</summary>
    public string color = "";
    /// <summary>Bullet core colour as "#rrggbb"; empty: a lighter version of the hull colour.</summary>
    public string bulletColor = "";
    /// <summary>Size of the hull in world units (its width across).</summary>
    public float size = 1f;
}

/// <summary>
/// Builds the sentry templates in code: one clear silhouette per kind in warm colours, a barrel that points along
/// the aim, a muzzle flash, a hit-point bar, the direction pointer around the character and the bullet of the
/// kind. Values come from the content; looks that the content leaves open take the kind's defaults.
/// </summary>
public static class SentryTemplates
{
    /// <summary>
    /// Looked up once, when the class is initialised, and then used for the root of each template.
    /// </summary>
    public static readonly int SentryLayer = PhysicsLayerTable.DefaultLayer("Sentry");

    /// <summary>The default hull colour of each kind.</summary>
    public static Color KindColor(string kind) => kind switch
    {
        "ClassicSentry" => new Color(1f, 0.52f, 0.2f),
        "BurstSentry" => new Color(0.95f, 0.3f, 0.22f),
        "ShotSentry" => new Color(1f, 0.74f, 0.2f),
        "TwinSentry" => new Color(0.98f, 0.42f, 0.36f),
        "TrackingSentry" => new Color(0.95f, 0.3f, 0.5f),
        "ProjectileSentry" => new Color(0.88f, 0.6f, 0.25f),
        "LaserSentry" => new Color(1f, 0.25f, 0.3f),
        "PyroSentry" => new Color(1f, 0.4f, 0.1f),
        "SwingSentry" => new Color(0.95f, 0.62f, 0.45f),
        _ => new Color(0.9f, 0.5f, 0.3f),
    };

    /// <summary>
    /// Blank text and text that does not parse both give the fallback without a log line, so a
    /// mistyped colour shows up only as the default one.
    /// </summary>
    public static Color ParseColor(string text, Color fallback) =>
        !string.IsNullOrWhiteSpace(text) && Color.TryParse(text, out var c) ? c : fallback;

    /// <summary>The template of a sentry collection entry.</summary>
    public static Node? Build(SentryData data) => Build(new SentryBlueprint
    {
        id = data.id,
        name = data.name,
        kind = data.kind,
        icon = data.icon,
        _maxHp = data._maxHp,
        _def = data._def,
        _atk = data._atk,
        _interval = data._interval,
        _bulletSpeed = data._bulletSpeed,
        values = data.values,
        color = data.color,
        bulletColor = data.bulletColor,
        size = data.size,
    });

    /// <summary>Makes the sentry collection build its templates here and the spawner find them there.</summary>
    public static void Install()
    {
        // Sets the builder only where none is registered, so a builder put there earlier wins and
        // calling this again changes nothing.
        GameServices.Templates.Sentry ??= Build;
    }

    /// <summary>The template for one content entry, or null (with one logged line) for a kind that does not exist.</summary>
    public static Node? Build(SentryBlueprint bp)
    {
        // The hull colour has to be settled first, because the bullet's fallback is derived from
        // it: an entry that gives only a hull colour gets a bullet that matches it.
        var hull = ParseColor(bp.color, KindColor(bp.kind));
        var shot = ParseColor(bp.bulletColor, BulletTemplates.Lighter(hull, 0.1f));
        var v = new Values(bp.values);
        var root = Node.CreateTemplate($"Sentry_{bp.id}");
        root.Tag = Sentry.Tag;
        root.Layer = SentryLayer;
        // A size of zero or less counts as 1. Child offsets below are in unscaled units and grow
        // with the root: at size 1.5 a muzzle at 0.75 ends up 1.125 from the pivot.
        float scale = bp.size > 0 ? bp.size : 1f;
        root.LocalScale = new Vector3(scale, scale, 1f);

        Sentry sentry;
        // Holds the bullet's look for whichever kind is chosen. A case that changes radius or mass
        // must do so before it passes the look to the bullet builder.
        var look = new BulletLook { color = shot };
        // Has to run before the shared part, which writes to the component assigned here. Each
        // case must therefore set both the sentry and its bullet or leave the method, and a new
        // kind needs a case of its own.
        switch (bp.kind)
        {
            case "ClassicSentry":
            {
                var s = root.AddComponent<ClassicSentry>();
                s.moveSpeed = v.Float("moveSpeed", 6f);
                sentry = s;
                sentry.bullet = BulletTemplates.Plain(look);
                break;
            }
            case "BurstSentry":
            {
                var s = root.AddComponent<BurstSentry>();
                s.BulletPerShoot = v.Int("BulletPerShoot", 3);
                s.ShootInterval = v.Float("ShootInterval", 0.2f);
                s.landingTime = v.Float("landingTime", 0.6f);
                sentry = s;
                sentry.bullet = BulletTemplates.Plain(look);
                break;
            }
            case "ShotSentry":
            {
                var s = root.AddComponent<ShotSentry>();
                s.bulletPerShoot = v.Int("bulletPerShoot", 4);
                s.angleInterval = v.Int("angleInterval", 15);
                // The number is cast to the enum without a lookup, so the content must use the
                // numeric values of ShotTypes; renumbering that enum changes the meaning of
                // existing entries.
                s.shotType = (ShotSentry.ShotTypes)v.Int("shotType", 2);
                s.shootInterval = v.Float("shootInterval", 0.1f);
                sentry = s;
                sentry.bullet = BulletTemplates.Plain(look);
                break;
            }
            case "TwinSentry":
            {
                var s = root.AddComponent<TwinSentry>();
                sentry = s;
                sentry.bullet = BulletTemplates.Plain(look);
                break;
            }
            case "TrackingSentry":
            {
                var s = root.AddComponent<TrackingSentry>();
                s.maxBulletSpeed = v.Float("maxBulletSpeed", 7f);
                s.minBulletSpeed = v.Float("minBulletSpeed", 3f);
                s.trackPower = v.Float("trackPower", 0.04f);
                s.bulletDreamTime = v.Float("bulletDreamTime", 2f);
                sentry = s;
                // Radius and mass are set ahead of the call below, so that the tracking bullet is
                // built with them.
                look.radius = 0.16f;
                // Heavier than a plain bullet, so the steering pull reads as a curve and not a snap.
                look.mass = 0.5f;
                sentry.bullet = BulletTemplates.Tracking(look);
                break;
            }
            case "ProjectileSentry":
            {
                var s = root.AddComponent<ProjectileSentry>();
                s.bulletDistance = v.Float("bulletDistance", 7f);
                sentry = s;
                look.radius = 0.2f;
                sentry.bullet = BulletTemplates.Projectile(look);
                break;
            }
            case "LaserSentry":
            {
                var s = root.AddComponent<LaserSentry>();
                sentry = s;
                look.radius = 0.12f;
                var laser = BulletTemplates.Laser(look);
                // The beam carries an attack value of its own, never below 1: an entry with _atk 0
                // gives a beam of 1, while the sentry itself keeps 0.
                laser.atk = Math.Max(1, bp._atk);
                sentry.bullet = laser;
                break;
            }
            case "PyroSentry":
            {
                var s = root.AddComponent<PyroSentry>();
                sentry = s;
                // The floor of 1 covers only the fallback. With _atk 0 and no throwerAtk the flame
                // gets 1, with _atk 5 it gets 5, and a throwerAtk from the content is passed on as
                // it stands.
                sentry.bullet = BulletTemplates.Flame(look, v.Int("throwerAtk", Math.Max(1, bp._atk)));
                break;
            }
            case "SwingSentry":
            {
                var s = root.AddComponent<SwingSentry>();
                s.shootInterval = v.Float("shootInterval", 0.1f);
                s.bulletPerShoot = v.Int("bulletPerShoot", 6);
                // This mode, the direction and the loop mode are stored in the content as enum
                // numbers, so the order of those enums is part of the content format.
                s.shootMode = (SwingSentry.ShootModes)v.Int("shootMode", 1);
                s.muzzleMoveSpeed = v.Float("muzzleMoveSpeed", 3f);
                s.angleInterval = v.Float("angleInterval", 10f);
                s.direction = (SwingSentry.Directions)v.Int("direction", 0);
                s.maxAngleOffset = v.Float("maxAngleOffset", 30f);
                s.loopMode = (SwingSentry.LoopModes)v.Int("loopMode", 1);
                sentry = s;
                sentry.bullet = BulletTemplates.Plain(look);
                break;
            }
            // Names are compared exactly, so a kind that differs only in upper or lower case lands
            // here too. Callers have to be ready for null.
            default:
                Log.Error($"[SentryTemplates] Build: sentry {bp.id} has the kind \"{bp.kind}\", which does not exist.");
                return null;
        }

        sentry.id = bp.id;
        sentry.icon = bp.icon;
        // Keeps a sentry from starting with no hit points when the entry gives zero or a negative
        // number.
        sentry._maxHp = Math.Max(1, bp._maxHp);
        sentry._def = bp._def;
        sentry._atk = bp._atk;
        sentry._interval = bp._interval;
        sentry._bulletSpeed = bp._bulletSpeed;

        var body = root.AddComponent<Body>();
        // Kinematic: the sentry is moved by code and is not pushed about by forces, unlike its
        // shards, which are dynamic.
        body.Type = BodyType.Kinematic;
        var col = root.AddComponent<CircleCollider>();
        // MuzzleReach is measured against this radius: the default reach of 0.75 leaves 0.3
        // between the collider's edge and the spawn point. Enlarging the collider means checking
        // those distances.
        col.Radius = 0.45f;
        sentry.source = root.AddComponent<AudioSource>();
        sentry.shootSfx = s_shot.Value;
        sentry.explodeSfx = Sounds.Explosion;

        DrawHull(root, bp.kind, hull);
        var muzzle = root.CreateChild("Muzzle");
        // Lies on +x, the way the hull faces, and as a child of the root it follows the sentry's
        // position, rotation and scale.
        muzzle.LocalPosition = new Vector3(MuzzleReach(bp.kind), 0, 0);
        sentry.muzzle = muzzle;
        var flash = MuzzleFlash(muzzle, shot);
        // Fills the fields that only some kinds have. It comes after the hull and the shared
        // muzzle because the flash hangs on that muzzle and the firing animation moves a barrel
        // drawn with the hull.
        switch (sentry)
        {
            case ClassicSentry c:
                c.fire = flash;
                c.tail = Exhaust(root, hull);
                c.animator = FireAnimation(root);
                break;
            case BurstSentry b:
                b.fireEffect = flash;
                break;
            case LaserSentry l:
                l.fire = flash;
                break;
            case TwinSentry t:
                t.muzzles = new List<Node>();
                var points = v.Points("muzzles");
                // Covers a missing list as well as one without a usable point. The heights of 0.22
                // and -0.22 match the two barrels in DrawHull, which are drawn at fixed places and
                // do not follow points from the content.
                if (points.Count == 0) points = [new Vector2(0.75f, 0.22f), new Vector2(0.75f, -0.22f)];
                for (int i = 0; i < points.Count; i++)
                {
                    // The index keeps the names distinct, and the list keeps the order in which
                    // the content gives the points.
                    var m = root.CreateChild("Muzzle" + i);
                    m.LocalPosition = new Vector3(points[i], 0);
                    t.muzzles.Add(m);
                }
                break;
        }

        // The bar moves to the map's UI container when the battle starts; it follows the sentry from there
        // (a sentry that flies would otherwise leave its bar where it spawned).
        var ui = root.CreateChild("UI");
        ui.AddComponent<TransformLocker>().SetPositionLock(root);
        var barNode = ui.CreateChild("HpBar");
        barNode.LocalPosition = new Vector3(0, 0.8f, 0);
        var bar = barNode.AddComponent<FillBar>();
        bar.size = new Vector2(0.9f, 0.12f);
        sentry.uiObject = ui;
        sentry.hpBar = bar;
        // A template of its own and not a child, so the root's scale does not apply to it; the
        // shards and the pointer below do hang on the root.
        sentry.explode = Explosion(hull);
        sentry.fragments = Shards(root, hull);
        sentry.explosionForce = 0.35f;
        sentry.indicator = Pointer(root, hull);
        return root;
    }

    /// <summary>How far in front of the pivot bullets appear: clear of the sentry's own collider (0.45) by a
    /// bullet's radius, so a shot never starts inside the turret that fires it.</summary>
    private static float MuzzleReach(string kind) => kind switch
    {
        "LaserSentry" => 0.8f,
        "PyroSentry" => 0.8f,
        "SwingSentry" => 0.85f,
        _ => 0.75f,
    };

    private static ShapeRenderer Shape(ShapeRenderer s, Color fill, int order)
    {
        // The outline is derived from the fill, so a caller picks one colour. The orders on a
        // sentry build up from barrels at 1 through hull at 2 and core at 3 to shards at 4, which
        // tucks the barrels' inner ends under the hull.
        s.Fill = fill;
        s.OutlineWidth = 0.06f;
        s.Outline = BulletTemplates.Lighter(fill, 0.45f);
        s.SortingOrder = order;
        return s;
    }

    private static void Barrel(Node root, string name, Vector2 at, Vector2 size, Color color)
    {
        // The name matters beyond this method: the firing animation finds the part it moves by the
        // name "Barrel".
        var n = root.CreateChild(name);
        n.LocalPosition = new Vector3(at, 0);
        // Corners are rounded by 0.3 of the shorter side, so a 0.42 by 0.16 barrel gets a radius
        // of 0.048, and the colour goes 35% of the way to black to set it off from the hull.
        Shape(ShapeRenderer.RoundedRect(n, size, Math.Min(size.X, size.Y) * 0.3f, Color.Lerp(color, Color.Black, 0.35f)), Color.Lerp(color, Color.Black, 0.35f), 1);
    }

    /// <summary>One silhouette per kind; every hull faces +x, the aim direction.</summary>
    private static void DrawHull(Node root, string kind, Color c)
    {
        var hullNode = root.CreateChild("Hull");
        var dark = Color.Lerp(c, Color.Black, 0.5f);
        // Each case must assign this, because the outline, draw order and glow of the hull are
        // applied once after the switch.
        ShapeRenderer main;
        switch (kind)
        {
            case "ClassicSentry":
                // The x of 0.45 is repeated in the firing animation's first and last keyframes. If
                // only one of them changes, the barrel jumps when a shot starts.
                Barrel(root, "Barrel", new Vector2(0.45f, 0), new Vector2(0.42f, 0.16f), c);
                main = ShapeRenderer.Polygon(hullNode, [new(0.55f, 0), new(-0.42f, 0.44f), new(-0.42f, -0.44f)], c);
                break;
            case "BurstSentry":
                Barrel(root, "Barrel", new Vector2(0.5f, 0), new Vector2(0.45f, 0.22f), c);
                main = ShapeRenderer.Polygon(hullNode, ShapeRenderer.RegularPolygon(6, 0.5f), c);
                break;
            case "ShotSentry":
                main = ShapeRenderer.Polygon(hullNode, [new(0.4f, 0.52f), new(-0.38f, 0.3f), new(-0.46f, 0), new(-0.38f, -0.3f), new(0.4f, -0.52f)], c);
                // Gives heights of -0.2, 0 and 0.2 with tilts of -20, 0 and 20 degrees, so that
                // the barrels fan outward.
                for (int i = -1; i <= 1; i++)
                {
                    var n = root.CreateChild("Barrel" + i);
                    n.LocalPosition = new Vector3(0.42f, 0.2f * i, 0);
                    n.LocalEulerAngles = new Vector3(0, 0, 20f * i);
                    Shape(ShapeRenderer.RoundedRect(n, new Vector2(0.3f, 0.1f), 0.03f, dark), dark, 1);
                }
                break;
            case "TwinSentry":
                Barrel(root, "BarrelL", new Vector2(0.5f, 0.22f), new Vector2(0.5f, 0.13f), c);
                Barrel(root, "BarrelR", new Vector2(0.5f, -0.22f), new Vector2(0.5f, 0.13f), c);
                main = ShapeRenderer.RoundedRect(hullNode, new Vector2(0.78f, 0.9f), 0.18f, c);
                break;
            case "TrackingSentry":
                Barrel(root, "Barrel", new Vector2(0.45f, 0), new Vector2(0.4f, 0.14f), c);
                main = ShapeRenderer.Polygon(hullNode, [new(0.52f, 0), new(0, 0.48f), new(-0.52f, 0), new(0, -0.48f)], c);
                break;
            case "ProjectileSentry":
                Barrel(root, "Barrel", new Vector2(0.45f, 0), new Vector2(0.42f, 0.34f), c);
                // The turn of 22.5 degrees is half the 45 between the corners of an eight-sided
                // shape, which swaps the places of corners and flat sides.
                main = ShapeRenderer.Polygon(hullNode, ShapeRenderer.RegularPolygon(8, 0.5f, 22.5f), c);
                break;
            case "LaserSentry":
                main = ShapeRenderer.Polygon(hullNode, [new(0.7f, 0), new(0, 0.3f), new(-0.5f, 0), new(0, -0.3f)], c);
                break;
            case "PyroSentry":
            {
                var nozzle = root.CreateChild("Nozzle");
                // Flares from a half-width of 0.12 at x 0.3 to 0.24 at x 0.72, ending just short
                // of this kind's muzzle at 0.8.
                Shape(ShapeRenderer.Polygon(nozzle, [new(0.3f, 0.12f), new(0.72f, 0.24f), new(0.72f, -0.24f), new(0.3f, -0.12f)], dark), dark, 1);
                main = ShapeRenderer.Circle(hullNode, 0.46f, c);
                break;
            }
            case "SwingSentry":
                Barrel(root, "Barrel", new Vector2(0.55f, 0), new Vector2(0.62f, 0.12f), c);
                // Turning a four-sided shape by 45 degrees, half its corner spacing, swaps corners
                // and flat sides, which sets it apart from the diamond of the tracking kind.
                main = ShapeRenderer.Polygon(hullNode, ShapeRenderer.RegularPolygon(4, 0.5f, 45f), c);
                break;
            default:
                main = ShapeRenderer.Circle(hullNode, 0.45f, c);
                break;
        }
        Shape(main, c, 2);
        main.GlowWidth = 0.25f;
        main.Glow = c.WithAlpha(0.25f);
        main.GlowRings = 3;
        // A light core in the middle marks the turret's pivot and reads as its "eye".
        var core = root.CreateChild("Core");
        // The laser hull is only 0.3 high on either side of its middle, so its eye is a little
        // smaller.
        var eye = ShapeRenderer.Circle(core, kind == "LaserSentry" ? 0.14f : 0.16f, BulletTemplates.Lighter(c, 0.7f));
        eye.SortingOrder = 3;
        if (kind == "LaserSentry")
        {
            var lens = root.CreateChild("Lens");
            // Lies inside the hull's tip, which ends at 0.7, and so needs the higher sorting order
            // to stay visible.
            lens.LocalPosition = new Vector3(0.52f, 0, 0);
            ShapeRenderer.Circle(lens, 0.1f, Color.White).SortingOrder = 3;
        }
    }

    private static ParticleSystem MuzzleFlash(Node muzzle, Color color)
    {
        var n = muzzle.CreateChild("Flash");
        // The emitter's up axis points along the barrel.
        n.LocalEulerAngles = new Vector3(0, 0, -90f);
        // The flash does not play when the node is enabled; the sentry component that receives it
        // has to start it. The with expression changes a copy of the preset and fades the colour
        // to transparent.
        return (ParticlePreset.OneShot(10, BulletTemplates.Lighter(color, 0.7f), color.WithAlpha(0f)) with
        {
            PlayOnEnable = false, Duration = 0.06f, Lifetime = (0.08f, 0.14f), Speed = (2f, 4.5f), Size = (0.22f, 0.34f),
            Spread = 50f, EndSizeScale = 0.4f,
        }).AddTo(n);
    }

    private static ParticleSystem Exhaust(Node root, Color color)
    {
        var n = root.CreateChild("Exhaust");
        n.LocalPosition = new Vector3(-0.4f, 0, 0);
        // The opposite turn to the muzzle flash: the emitter's up axis now points along -x, so the
        // trail leaves from the back of the hull.
        n.LocalEulerAngles = new Vector3(0, 0, 90f);
        // Loops once started but does not start by itself. At a rate of 40 and a lifetime of 0.25,
        // about ten particles are alive at a time.
        return new ParticlePreset
        {
            PlayOnEnable = false, Looping = true, Duration = 1f, Rate = 40f, Lifetime = (0.25f, 0.25f), Speed = (2f, 2f),
            Size = (0.2f, 0.2f), Spread = 30f, StartColor = BulletTemplates.Lighter(color, 0.5f), EndColor = color.WithAlpha(0f),
            EndSizeScale = 0.2f,
        }.AddTo(n);
    }

    private static Node Explosion(Color color)
    {
        // Sprays over the full 360 degrees, so the node needs no turn toward the aim. PlayOnEnable
        // is left as the one-shot preset has it, where the muzzle flash switches it off.
        var node = Node.CreateTemplate("Explosion");
        (ParticlePreset.OneShot(36, BulletTemplates.Lighter(color, 0.6f), color.WithAlpha(0f)) with
        {
            Lifetime = (0.35f, 0.7f), Speed = (2f, 7f), Size = (0.2f, 0.45f), Spread = 360f, Drag = 2.5f, EndSizeScale = 0.2f,
        }).AddTo(node);
        return node;
    }

    /// <summary>Three shards of the hull that fly apart on death and can be collected.</summary>
    private static Body[] Shards(Node root, Color color)
    {
        var shards = new Body[3];
        // A negative index from the lookup becomes layer 0, so that the shards get a valid layer
        // even if the name is not found.
        int layer = Math.Max(0, PhysicsLayers.NameToLayer("Fragment"));
        for (int i = 0; i < shards.Length; i++)
        {
            // The factor converts degrees to radians. Shard 1 at 120 degrees sits at about (-0.1,
            // 0.17), and the same angle is used for its rotation, so each shard's tip points away
            // from the centre.
            float a = i * 120f * 0.017453292f;
            var n = root.CreateChild("Shard" + i);
            n.Layer = layer;
            n.LocalPosition = new Vector3(MathF.Cos(a) * 0.2f, MathF.Sin(a) * 0.2f, 0);
            n.LocalEulerAngles = new Vector3(0, 0, i * 120f);
            var piece = ShapeRenderer.Polygon(n, [new(0.16f, 0), new(-0.1f, 0.12f), new(-0.08f, -0.1f)], color);
            piece.OutlineWidth = 0.03f;
            piece.Outline = BulletTemplates.Lighter(color, 0.5f);
            piece.SortingOrder = 4;
            var body = n.AddComponent<Body>();
            // Dynamic, so a force can throw the shards; the low mass lets them start fast and the
            // damping brings them to rest.
            body.Type = BodyType.Dynamic;
            body.Mass = 0.1f;
            body.LinearDamping = 2.5f;
            body.AngularDamping = 2f;
            var box = n.AddComponent<BoxCollider>();
            box.Size = new Vector2(0.22f, 0.22f);
            n.AddComponent<SentryShard>();
            // Hidden for as long as the sentry is whole. Whatever breaks the sentry apart has to
            // activate the shards before they can be seen or pushed.
            n.SetActive(false);
            shards[i] = body;
        }
        return shards;
    }

    /// <summary>The pointer sits around the character: a bubble at a fixed reach along +x that the sentry turns
    /// toward itself, with the kind's colour as its icon.</summary>
    private static SentryPointer Pointer(Node root, Color color)
    {
        // Stays at the centre while the bubble sits 1.25 out along +x, so turning this node swings
        // the bubble around a circle without moving it by hand.
        var n = root.CreateChild("Pointer");
        var bubble = n.CreateChild("Bubble");
        bubble.LocalPosition = new Vector3(1.25f, 0, 0);
        // The corner at 0.3 is the tip and faces outward along +x, in line with the direction the
        // node is turned to.
        var frame = ShapeRenderer.Polygon(bubble, [new(0.3f, 0), new(0.02f, 0.2f), new(-0.16f, 0.14f), new(-0.16f, -0.14f), new(0.02f, -0.2f)], new Color(0.08f, 0.1f, 0.2f, 0.8f));
        frame.OutlineWidth = 0.04f;
        // A pale rim: the pointer is the player's marker, only its dot takes the sentry's colour.
        frame.Outline = new Color(0.85f, 0.95f, 1f, 0.8f);
        frame.SortingLayer = "Overlay";
        var icon = bubble.CreateChild("Icon");
        var dot = ShapeRenderer.Circle(icon, 0.09f, color);
        dot.SortingLayer = "Overlay";
        // Frame and dot share the overlay layer, so the dot needs the higher order to be drawn on
        // top.
        dot.SortingOrder = 1;
        var p = n.AddComponent<SentryPointer>();
        p.bubble = bubble;
        p.icon = icon;
        return p;
    }

    /// <summary>
    /// The clip is synthesised when the first template asks for it, and the result is kept, null
    /// included, so loading is not tried again for later templates.
    /// </summary>
    private static readonly Lazy<AudioClip?> s_shot = new(() => AudioClip.Load(SynthClips.Shot(), "shot"));

    /// <summary>
    /// One controller serves each classic sentry template, so a change made to it at run time would
    /// reach them all.
    /// </summary>
    private static readonly Lazy<AnimatorController> s_fireController = new(() =>
    {
        var ctl = new AnimatorController();
        ctl.Parameters["isAlive"] = AnimatorParameterKind.Bool;
        ctl.Parameters["isMoving"] = AnimatorParameterKind.Bool;
        ctl.Parameters["Fire"] = AnimatorParameterKind.Trigger;
        // Has no curves: the fire clip ends with the barrel back at 0.45, so there is nothing for
        // the idle state to restore.
        var idle = new AnimationClip { Name = "Idle", Length = 1f, Loop = true };
        // The shot leaves at the moment the barrel kicks back.
        var fire = new AnimationClip
        {
            Name = "Fire",
            Length = 0.24f,
            Curves =
            {
                new AnimationCurve(AnimatedProperty.PositionX, new Keyframe(0f, 0.45f), new Keyframe(0.06f, 0.3f), new Keyframe(0.24f, 0.45f)) { Path = "Barrel" },
            },
            Events = { new AnimationEvent(0.06f, "Fire") },
        };
        ctl.AddState("Idle", idle);
        // In the fire clip the event and the keyframe of the barrel's rearmost position, x 0.3,
        // share the time 0.06. Change both together, or shot and recoil drift apart.
        ctl.AddState("Fire", fire);
        ctl.DefaultState = "Idle";
        // A trigger and not a bool, so one request gives one shot and nothing has to be reset
        // afterwards.
        ctl.AddTransition("Idle", "Fire", null, new AnimatorCondition("Fire", ConditionMode.Trigger));
        ctl.AddTransition("Fire", "Idle", 1f);
        return ctl;
    });

    private static Animator FireAnimation(Node root)
    {
        // Belongs on the root, because the clip's path "Barrel" names a direct child of the
        // animated node.
        var a = root.AddComponent<Animator>();
        a.Controller = s_fireController.Value;
        return a;
    }

    /// <summary>Reads the kind's values, taking the default for a missing key.</summary>
    private readonly struct Values(JsonElement e)
    {
        /// <summary>
        /// The kind of the element is checked first because TryGetProperty throws on anything but
        /// an object. An entry without values, or with a number written as a string such as "3",
        /// therefore falls back to the default.
        /// </summary>
        private bool TryGet(string key, out JsonElement v)
        {
            v = default;
            return e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out v) && v.ValueKind == JsonValueKind.Number;
        }

        public float Float(string key, float fallback) => TryGet(key, out var v) ? v.GetSingle() : fallback;
        /// <summary>
        /// Only whole numbers in the int range count: 12.5 for angleInterval is a number but not an
        /// int, so the default of 15 is used and not a rounded 12.
        /// </summary>
        public int Int(string key, int fallback) => TryGet(key, out var v) && v.TryGetInt32(out int i) ? i : fallback;

        /// <summary>A list of {"x", "y"} points; entries that are not points are skipped.</summary>
        public List<Vector2> Points(string key)
        {
            var list = new List<Vector2>();
            // A missing key or a value of the wrong type gives an empty list, never null, which
            // the twin case reads as a request for its default muzzles.
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(key, out var arr) || arr.ValueKind != JsonValueKind.Array) return list;
            foreach (var p in arr.EnumerateArray())
            {
                // Both coordinates must be numbers: {"x": 0.5, "y": 0} becomes (0.5, 0), while
                // {"x": 0.5} or a "y" in quotes drops that entry and keeps the rest in order.
                if (p.ValueKind == JsonValueKind.Object && p.TryGetProperty("x", out var x) && p.TryGetProperty("y", out var y)
                    && x.ValueKind == JsonValueKind.Number && y.ValueKind == JsonValueKind.Number)
                    list.Add(new Vector2(x.GetSingle(), y.GetSingle()));
            }
            return list;
        }
    }
}
