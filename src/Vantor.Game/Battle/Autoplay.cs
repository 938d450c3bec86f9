using System.Numerics;
using Vantor.Game.Battle.Bullets;
using Vantor.Game.Battle.Sentries;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>
/// A simple player for testers (--autoplay): steers the character away from the bullets coming at it and from
/// the sentries, draws a shield across a bullet about to hit, angled so it bounces toward the nearest sentry,
/// and uses every active skill as soon as it is ready. It reads only the battle's own state, so a run with it
/// stays as reproducible as any other.
/// </summary>
public sealed class Autoplay : Behaviour
{
    /// <summary>A bullet passing closer than this (world units) counts as coming at the character.</summary>
    public float dangerRadius = 1.4f;
    /// <summary>A bullet passing closer than this (world units) is worth a shield: bounced back it can destroy
    /// its sentry.</summary>
    public float shieldRadius = 2.2f;
    /// <summary>Seconds ahead a coming bullet makes the bot draw a shield.</summary>
    public float shieldAhead = 0.6f;
    /// <summary>World units from the character at which the stroke crosses the bullet's way.</summary>
    public float shieldReach = 1.3f;
    /// <summary>Seconds ahead the bot starts stepping aside.</summary>
    public float dodgeAhead = 1.6f;
    /// <summary>Distance (world units) the bot keeps from sentries.</summary>
    public float sentryDistance = 3.5f;

    /// <summary>From now on every battle scene of this engine gets the bot.</summary>
    public static void Install(Engine engine)
    {
        engine.Scenes.Loaded += name =>
        {
            if (name != Scenes.BattleScene.Name) return;
            new Node(nameof(Autoplay)).AddComponent<Autoplay>();
            Log.Info("[Autoplay] The bot plays this battle.");
        };
    }

    private readonly record struct Threat(Vector2 position, Vector2 velocity, float timeToClosest, float missBy);

    protected override void OnUpdate()
    {
        var gc = GameController.instance;
        var player = gc?.player;
        if (gc == null || player == null || gc.isOvered || Time.Scale == 0f) return;
        UseSkills(player);
        var pos = Flat(player.Node.Position);
        var threats = Threats(pos);
        // A laser on the character is sent back at its sentry the same way, as a very fast bullet.
        foreach (var laser in Node.FindAll<Laser>())
        {
            if (!laser.harmsPlayer || !laser.Node.ActiveInHierarchy || laser.direction.LengthSquared() < 1e-4f) continue;
            var dir = Vector2.Normalize(laser.direction);
            var from = Flat(laser.Node.Position) + dir * 0.5f;
            var d = pos - from;
            float along = Vector2.Dot(d, dir);
            float off = (d - dir * along).Length();
            if (along > 0f && off < shieldRadius) threats.Add(new Threat(from, dir * 40f, 0f, off));
        }
        var shields = ShieldController.instance;
        var first = threats.Count > 0 ? threats.MinBy(t => t.timeToClosest) : (Threat?)null;
        if (first is { } t && t.timeToClosest < shieldAhead && shields is { CreatingShield: false, DestroyingShield: false })
            DrawShield(player, shields, pos, t, gc, shieldReach);
        Steer(player, pos, threats.Where(x => x.missBy < dangerRadius).ToList(), gc);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static void UseSkills(Player player)
    {
        foreach (var skill in player.skills)
            if (skill.skillInfo?.type == SkillTypes.ACTIVE && skill.enable) skill.Activate();
    }

    private List<Threat> Threats(Vector2 pos)
    {
        var list = new List<Threat>();
        foreach (var bullet in Node.FindAll<Bullet>())
        {
            var body = bullet.rigidbody;
            if (body == null || !bullet.Node.ActiveInHierarchy) continue;
            var v = body.Velocity;
            float speed2 = v.LengthSquared();
            if (speed2 < 0.01f) continue;
            var rel = Flat(bullet.Node.Position) - pos;
            if (bullet is TrackingBullet)
            {
                // It turns toward the character: it will come, straight in, in about its distance over its speed.
                float dist = rel.Length();
                float eta = dist / MathF.Sqrt(speed2);
                if (eta <= dodgeAhead && dist > 1e-3f)
                    list.Add(new Threat(pos + rel, -rel / dist * MathF.Sqrt(speed2), eta, 0f));
                continue;
            }
            float tc = -Vector2.Dot(rel, v) / speed2;
            if (tc < 0f || tc > dodgeAhead) continue;
            float miss = (rel + v * tc).Length();
            if (miss < shieldRadius) list.Add(new Threat(pos + rel, v, tc, miss));
        }
        return list;
    }

    private static Vector2? NearestSentry(Vector2 pos, GameController gc)
    {
        Vector2? best = null;
        float bestD = float.MaxValue;
        foreach (var s in gc.sentryController?.sentries ?? new List<Sentry>())
        {
            if (!Node.IsAlive(s) || !s.isAlive) continue;
            var p = Flat(s.Node.Position);
            float d = Vector2.DistanceSquared(p, pos);
            if (d < bestD) { bestD = d; best = p; }
        }
        return best;
    }

    /// <summary>The sentry nearest to the way the bullet came, behind it: most likely the one that fired it, and
    /// one that stands where a bullet sent back along that way arrives.</summary>
    private static Vector2? Shooter(Threat t, GameController gc)
    {
        var back = -Vector2.Normalize(t.velocity);
        Vector2? best = null;
        float bestOff = 1.5f;
        foreach (var s in gc.sentryController?.sentries ?? new List<Sentry>())
        {
            if (!Node.IsAlive(s) || !s.isAlive) continue;
            var d = Flat(s.Node.Position) - t.position;
            float along = Vector2.Dot(d, back);
            if (along <= 0f) continue;
            float off = (d - back * along).Length();
            if (off < bestOff) { bestOff = off; best = Flat(s.Node.Position); }
        }
        return best;
    }

    /// <summary>A straight stroke across the bullet's way in, its normal halfway between the way back and the
    /// way to the nearest sentry, so the bullet leaves toward the sentry.</summary>
    private static void DrawShield(Player player, ShieldController shields, Vector2 pos, Threat t, GameController gc, float reach)
    {
        var incoming = Vector2.Normalize(t.velocity);
        var target = Shooter(t, gc) ?? NearestSentry(pos, gc);
        // The bullet turns where it meets the stroke: aim from there.
        var centre = Crossing(pos, t, reach);
        var toSentry = target is { } s && Vector2.DistanceSquared(s, centre) > 1e-4f ? Vector2.Normalize(s - centre) : -incoming;
        var n = toSentry - incoming;
        n = n.LengthSquared() > 1e-4f ? Vector2.Normalize(n) : -incoming;
        var tangent = new Vector2(-n.Y, n.X);
        float half = MathF.Min(player.maxLength * 0.45f, 1.5f);
        var z = shields.shieldOffset;
        var a = new Vector3(centre - tangent * half, 0) - z;
        var b = new Vector3(centre + tangent * half, 0) - z;
        var input = InputController.instance;
        if (input != null) input.ToggleDrawMode(true);
        else shields.StartDrawMode();
        if (!shields.InDrawMode) return;
        // The stroke starts from the character as it stands now.
        shields.origin = player.Node.Position;
        shields.StartDraw(a);
        shields.DrawShield(b);
        if (input != null) input.ToggleDrawMode(false);
        else shields.EndDrawMode();
    }

    /// <summary>Where the bullet's way first comes within <paramref name="reach"/> of the character, or its
    /// closest point when it passes farther off.</summary>
    private static Vector2 Crossing(Vector2 pos, Threat t, float reach)
    {
        var rel = t.position - pos;
        var v = t.velocity;
        float a = v.LengthSquared(), b = 2f * Vector2.Dot(rel, v), c = rel.LengthSquared() - reach * reach;
        float disc = b * b - 4f * a * c;
        float time = disc >= 0f ? (-b - MathF.Sqrt(disc)) / (2f * a) : t.timeToClosest;
        if (time < 0f) time = 0f;
        return t.position + v * time;
    }

    private void Steer(Player player, Vector2 pos, List<Threat> threats, GameController gc)
    {
        var push = Vector2.Zero;
        foreach (var t in threats)
        {
            // Away from where the bullet passes closest, sooner and closer weighing more.
            var closest = t.position + t.velocity * t.timeToClosest - pos;
            var away = closest.LengthSquared() > 1e-4f ? -Vector2.Normalize(closest) : new Vector2(-t.velocity.Y, t.velocity.X) / t.velocity.Length();
            push += away * (dangerRadius - t.missBy + 0.2f) / (t.timeToClosest + 0.25f);
        }
        foreach (var s in gc.sentryController?.sentries ?? new List<Sentry>())
        {
            if (!Node.IsAlive(s) || !s.isAlive) continue;
            var d = pos - Flat(s.Node.Position);
            float len = d.Length();
            if (len > 1e-3f && len < sentryDistance) push += d / len * (sentryDistance - len) * 0.6f;
        }
        // Out of the line of a laser.
        foreach (var laser in Node.FindAll<Laser>())
        {
            if (!laser.harmsPlayer || !laser.Node.ActiveInHierarchy || laser.direction.LengthSquared() < 1e-4f) continue;
            var dir = Vector2.Normalize(laser.direction);
            var d = pos - Flat(laser.Node.Position);
            float along = Vector2.Dot(d, dir);
            if (along <= 0f) continue;
            var side = d - dir * along;
            float off = side.Length();
            if (off < 2f) push += (off > 1e-3f ? side / off : new Vector2(-dir.Y, dir.X)) * (2f - off) * 2f;
        }
        // Toward the nearest pickup: it readies a skill.
        if (ItemController.instance is { } items)
        {
            ItemPickup? nearest = null;
            foreach (var p in items.pickups)
                if (Node.IsAlive(p) && (nearest == null || Vector2.DistanceSquared(Flat(p.Node.Position), pos) < Vector2.DistanceSquared(Flat(nearest.Node.Position), pos)))
                    nearest = p;
            if (nearest != null)
            {
                var d = Flat(nearest.Node.Position) - pos;
                if (d.LengthSquared() > 1e-4f) push += Vector2.Normalize(d) * 0.5f;
            }
        }
        // Back toward the middle, where there is room to step aside.
        push -= pos * 0.12f;
        if (push.LengthSquared() < 0.04f) return;
        player.Move(push.LengthSquared() > 1f ? Vector2.Normalize(push) : push);
    }
}
