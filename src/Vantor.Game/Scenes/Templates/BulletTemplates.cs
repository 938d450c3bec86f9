using System.Numerics;
using Vantor.Game.Battle.Bullets;
using Vantor.Platform;

namespace Vantor.Game.Scenes.Templates;

/// <summary>How a bullet looks and moves, as the sentry content gives it.</summary>
public sealed class BulletLook
{
    /// <summary>Colour of the glowing core; the rim and the trail are lighter and softer versions of it.</summary>
    public Color color = new(1f, 0.55f, 0.2f);
    public float radius = 0.17f;
    /// <summary>Mass of the body: the launch speed is the sentry's bullet speed × the physics step ÷ the mass.</summary>
    public float mass = 0.02f;
    public float trailTime = 0.12f;
    public bool destroyOnHit = true;
}

/// <summary>
/// The bullet templates built in code: a small glowing core with a lighter rim and a short trail on a bouncy
/// body, the laser line, the flame emitter, the projectile's landing marker, the sparks and the damage number.
/// </summary>
public static class BulletTemplates
{
    public static readonly int BulletLayer = PhysicsLayerTable.DefaultLayer("Bullet");
    public static readonly PhysicsMaterial Bouncy = new(1f, 0f);

    public static Color Lighter(Color c, float t) => Color.Lerp(c, Color.White, t);

    // Templates are nodes of one engine: each engine builds and keeps its own.
    private sealed class SharedTemplates
    {
        public Node? damageEffect, sparks;
    }

    private static SharedTemplates Shared => GameServices.Get(() => new SharedTemplates());

    /// <summary>The floating damage number, shared by every bullet.</summary>
    public static DamageEffect DamageEffectTemplate()
    {
        if (Shared.damageEffect is { IsDestroyed: false } made) return made.GetComponent<DamageEffect>()!;
        var node = Node.CreateTemplate("DamageEffect");
        var label = node.AddComponent<WorldLabel>();
        // Large enough to read in the thick of a fight; warm so it stands apart from the cyan character.
        label.size = 0.6f;
        label.color = new Color(1f, 0.92f, 0.45f);
        label.outline = new Color(0.06f, 0.02f, 0.08f, 0.95f);
        var fx = node.AddComponent<DamageEffect>();
        fx._valueLbl = label;
        Shared.damageEffect = node;
        return fx;
    }

    /// <summary>Sparks at a hit, thrown along the contact normal.</summary>
    public static Node Sparks(Color color)
    {
        var node = Node.CreateTemplate("HitSparks");
        (ParticlePreset.OneShot(8, Lighter(color, 0.5f), color.WithAlpha(0f)) with
        {
            Duration = 0.05f, Lifetime = (0.18f, 0.3f), Speed = (2.5f, 5f), Size = (0.08f, 0.14f), Spread = 150f, Drag = 3f,
            EndSizeScale = 0.3f,
        }).AddTo(node);
        return node;
    }

    private static Node SharedSparks()
    {
        if (Shared.sparks is { IsDestroyed: false } made) return made;
        return Shared.sparks = Sparks(new Color(1f, 0.8f, 0.45f));
    }

    private static Node Base(string name, BulletLook look)
    {
        var node = Node.CreateTemplate(name);
        node.Layer = BulletLayer;
        node.Tag = "Bullet";
        return node;
    }

    private static void Dress(Node node, BulletLook look)
    {
        var glow = ShapeRenderer.Circle(node, look.radius, Lighter(look.color, 0.15f));
        glow.OutlineWidth = look.radius * 0.4f;
        glow.Outline = Lighter(look.color, 0.65f);
        glow.GlowWidth = look.radius * 1.8f;
        glow.Glow = look.color.WithAlpha(0.45f);
        glow.GlowRings = 3;
        glow.SortingLayer = "Foreground";
        glow.SortingOrder = 2;
    }

    private static T AddBulletParts<T>(Node node, BulletLook look) where T : Bullet, new()
    {
        var body = node.AddComponent<Body>();
        body.Type = BodyType.Dynamic;
        body.Mass = look.mass;
        body.FixedRotation = true;
        // Continuous collision only in the steps where a bullet is fast enough to need it (see Body.IsBullet).
        var col = node.AddComponent<CircleCollider>();
        col.Radius = look.radius;
        col.Material = Bouncy;
        var trail = node.AddComponent<TrailRenderer>();
        trail.Time = look.trailTime;
        trail.StartWidth = look.radius * 1.6f;
        trail.EndWidth = 0f;
        trail.StartColor = look.color.WithAlpha(0.75f);
        trail.EndColor = look.color.WithAlpha(0f);
        trail.MinVertexDistance = 0.04f;
        trail.SortingLayer = "Foreground";
        Dress(node, look);
        var b = node.AddComponent<T>();
        b.collider = col;
        b.rigidbody = body;
        b.tail = trail;
        b.destroyOnHit = look.destroyOnHit;
        b.hitEffect = SharedSparks();
        b.damageEffect = DamageEffectTemplate();
        return b;
    }

    public static Bullet Plain(BulletLook look) => AddBulletParts<Bullet>(Base("Bullet", look), look);

    public static TrackingBullet Tracking(BulletLook look, float updateInterval = 0.1f)
    {
        var b = AddBulletParts<TrackingBullet>(Base("TrackingBullet", look), look);
        b.updateInterval = updateInterval;
        return b;
    }

    public static ProjectileBullet Projectile(BulletLook look)
    {
        var node = Base("ProjectileBullet", look);
        var b = AddBulletParts<ProjectileBullet>(node, look);
        var marker = node.CreateChild("Marker");
        var ring = ShapeRenderer.Ring(marker, 0.28f, 0.36f, look.color.WithAlpha(0.8f));
        ring.SortingLayer = "Background";
        ring.SortingOrder = 5;
        var dot = ShapeRenderer.Circle(marker, 0.08f, Lighter(look.color, 0.4f).WithAlpha(0.8f));
        dot.SortingLayer = "Background";
        dot.SortingOrder = 6;
        b.marker = marker;
        return b;
    }

    public static Laser Laser(BulletLook look, float detectInterval = 0.05f)
    {
        var node = Base("Laser", look);
        var line = node.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.StartWidth = look.radius * 1.4f;
        line.EndWidth = look.radius;
        line.StartColor = Lighter(look.color, 0.6f);
        line.EndColor = look.color.WithAlpha(0.85f);
        line.SortingLayer = "Foreground";
        var glowNode = node.CreateChild("Glow");
        var glow = glowNode.AddComponent<LineRenderer>();
        glow.UseWorldSpace = false;
        glow.StartWidth = look.radius * 4f;
        glow.EndWidth = look.radius * 3f;
        glow.StartColor = look.color.WithAlpha(0.3f);
        glow.EndColor = look.color.WithAlpha(0.15f);
        glow.SortingLayer = "Foreground";
        glow.SortingOrder = -1;
        var follow = glowNode.AddComponent<LineFollower>();
        follow.source = line;
        follow.target = glow;
        var l = node.AddComponent<Laser>();
        l.lineRenderer = line;
        l.detectInterval = detectInterval;
        l.destroyOnHit = false;
        l.hitEffect = SharedSparks();
        l.damageEffect = DamageEffectTemplate();
        return l;
    }

    /// <summary>A flame: a cone of short-lived embers that burn what they reach and die on it.</summary>
    public static FireThrower Flame(BulletLook look, int atk, float duration = 0.9f, float reach = 5f)
    {
        var node = Base("FireThrower", look);
        // Fewer, larger embers: each one casts a ray every frame to find what it burns.
        var ps = new ParticlePreset
        {
            PlayOnEnable = false, Duration = duration, Rate = 40f, Lifetime = (0.45f, 0.6f),
            Speed = (reach / 0.55f * 0.8f, reach / 0.55f), Size = (0.32f, 0.5f), EndSizeScale = 2.4f, Spread = 26f,
            StartColor = Lighter(look.color, 0.5f), EndColor = new Color(0.8f, 0.1f, 0.05f, 0f),
        }.AddTo(node);
        ps.CollideWithPhysics = true;
        ps.CollisionMode = ParticleCollisionMode.Die;
        // Map areas are triggers on the default layer; flames pass through them.
        ps.CollisionMask = PhysicsLayers.GetMask("Player", "Sentry", "Shield", "Boundary");
        var t = node.AddComponent<FireThrower>();
        t.thrower = ps;
        t.atk = atk;
        t.destroyOnHit = false;
        t.damageEffect = DamageEffectTemplate();
        return t;
    }
}

/// <summary>Keeps a second line on the points of another (a soft glow under a laser).</summary>
public class LineFollower : Behaviour
{
    public LineRenderer? source;
    public LineRenderer? target;

    protected override void OnLateUpdate()
    {
        if (source == null || target == null) return;
        if (target.Points.Count == source.Points.Count)
        {
            bool same = true;
            for (int i = 0; i < source.Points.Count && same; i++) same = source.Points[i] == target.Points[i];
            if (same) return;
        }
        target.SetPositions(source.Points);
    }
}
