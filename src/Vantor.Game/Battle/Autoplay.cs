using System.Numerics;
using Vantor.Game.Battle.Bullets;
using Vantor.Game.Battle.Sentries;
using Vantor.Game.Battle.Skills;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>
/// A player for testers and for the balance run (--autoplay). It keeps a shield up whenever sentries are in the
/// arena: a stroke round the character of flat pieces, one square to each sentry and to each shot on its way, so
/// that a shot aimed at the character meets its piece square on and flies back at the sentry that fired it
/// (pieces facing other sentries are turned to send their shots at a flame sentry, which nothing else hurts).
/// While the shield stands it stays at the stroke's centre and steps aside only from what the stroke does not
/// stop; between shields it dodges. When a shot is already inside the next stroke's reach it holds drawing mode
/// (the slow motion) while it steps clear, then draws. Seekers and mortars are beaten only from close by, so it
/// walks up to them, and to a pickup close by that readies a skill still cooling down. It uses skills when they
/// help: healing once the loss is worth it, the longer or lasting strokes right before a draw, speed when shots
/// come. It reads only the battle's own state, so a run with it stays as reproducible as any other.
/// </summary>
public sealed class Autoplay : Behaviour
{
    /// <summary>Seconds ahead a shot counts as coming.</summary>
    public float lookAhead = 1.6f;
    /// <summary>World units beyond the character's and the shot's own radii that a passing shot must keep.</summary>
    public float dodgeMargin = 0.35f;
    /// <summary>Distance (world units) from the character to each flat piece of its stroke.</summary>
    public float facetRadius = 0.95f;
    /// <summary>Half the width of a piece (world units): wide enough for a twin's two barrels.</summary>
    public float facetHalfWidth = 0.5f;
    /// <summary>Real seconds the bot may hold the slow motion before it draws anyway.</summary>
    public float maxSlowHold = 0.5f;
    /// <summary>Distance (world units) kept from a flame sentry that the shield does not face.</summary>
    public float flameDistance = 6f;
    /// <summary>Battle seconds the bot waits behind a fresh shield on its way to a sentry.</summary>
    public float maxShelterWait = 2.4f;
    /// <summary>Distance (world units) within which the bot walks to a pickup that readies a skill.</summary>
    public float pickupReach = 6f;
    /// <summary>Distance (world units) kept from any sentry.</summary>
    public float sentryDistance = 3f;
    /// <summary>A sentry this close (world units) beyond the shield's pieces spoils the shelter.</summary>
    public float closeSentry = 1.2f;
    /// <summary>Distance (world units) to stand from a steering sentry: its shots, dazed by the shield, fly straight
    /// only briefly.</summary>
    public float trackingDistance = 2.4f;
    /// <summary>Distance (world units) to stand from a mortar sentry: a shell bounced back flies only the rest of its
    /// range.</summary>
    public float mortarDistance = 3.8f;

    [CloneIgnore] private Vector2 _shieldCentre;
    [CloneIgnore] private bool _ownShield;
    [CloneIgnore] private float _slowHeld;
    [CloneIgnore] private float _drawnAt;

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

    /// <summary>A shot on its way: where it is, how it moves, how wide it is, and whether it steers.</summary>
    private readonly record struct Shot(Vector2 position, Vector2 velocity, float radius, float range, bool tracking);

    /// <summary>A shot that will pass within reach of the character: when, how far off, and whether the standing
    /// shield is in its way.</summary>
    private readonly record struct Threat(Shot shot, float time, float miss, bool blocked);

    protected override void OnUpdate()
    {
        var gc = GameController.instance;
        var player = gc?.player;
        var shields = ShieldController.instance;
        if (gc == null || player == null || gc.isOvered || Time.Scale == 0f || shields == null) return;
        var pos = Flat(player.Node.Position);
        float bodyRadius = player.Node.GetComponent<CircleCollider>()?.Radius ?? 0.55f;
        var sentries = LiveSentries(gc);
        var shots = Shots();
        bool shieldUp = ShieldStands(shields);
        if (!shieldUp) _ownShield = false;
        var threats = Threats(pos, bodyRadius, shots, shieldUp ? shields.shieldPoints : null);

        UseSkills(player, threats, sentries.Count > 0);

        // Steering shots and mortar shells come back to their sentry only from close by: the bot walks up to those
        // between two shields, and draws on the way only when something is about to hit.
        // A laser cannot be outrun, only stopped: while one of its sentries stands the bot stays behind a shield.
        bool lasers = sentries.Any(x => x is LaserSentry);
        var goal = lasers ? null : Goal(pos, sentries);
        // A pickup close by is worth the walk when it readies a skill still cooling down.
        if (!lasers && WorthyPickup(player, pos) is { } pick && (goal is not { } far || Vector2.Distance(pick, pos) < Vector2.Distance(far, pos)))
            goal = pick;
        bool walking = goal is { } g && Vector2.Distance(g, pos) > 0.8f;
        bool imminent = threats.Any(t => t.time < 0.45f) || Node.FindAll<Laser>().Any(l => l.harmsPlayer && l.Node.ActiveInHierarchy);
        if (!shieldUp && !shields.CreatingShield && (imminent || (!walking && (sentries.Count > 0 || threats.Count > 0))))
        {
            // A shot already inside the stroke's reach would be shut in with the character: step clear of it in
            // slow motion first.
            bool trapped = threats.Any(t => Vector2.Distance(t.shot.position, pos) < facetRadius + t.shot.radius && t.time < 0.6f);
            if (trapped && _slowHeld < maxSlowHold)
            {
                if (!shields.InDrawMode) SetDrawMode(shields, true);
                _slowHeld += Time.UnscaledDelta;
            }
            else
            {
                DrawShelter(player, shields, pos, sentries, threats);
                _slowHeld = 0f;
            }
        }
        else if (shields.InDrawMode && !shields.CreatingShield)
        {
            SetDrawMode(shields, false);
            _slowHeld = 0f;
        }

        shieldUp = ShieldStands(shields);
        if (shieldUp) threats = Threats(pos, bodyRadius, shots, shields.shieldPoints);
        // A sentry that lands inside the shelter shoots from within it: the bot leaves it.
        bool overrun = sentries.Any(x => Vector2.Distance(Flat(x.Node.Position), _shieldCentre) < facetRadius + closeSentry);
        // On the way to a sentry the bot waits behind a fresh shield until what it stops has come, then walks on.
        // Not for long: steering shots that keep bouncing between the shield and the character never stop coming.
        if (walking && shieldUp && gc.survivedTime - _drawnAt < maxShelterWait && threats.Any(t => t.blocked && t.time < 0.8f)) walking = false;
        Steer(player, pos, bodyRadius, threats, sentries, shieldUp && _ownShield && !walking && !overrun, walking ? goal : null);
    }

    /// <summary>The nearest pickup within <see cref="pickupReach"/> whose item's skill is cooling down.</summary>
    private Vector2? WorthyPickup(Player player, Vector2 pos)
    {
        if (ItemController.instance is not { } items) return null;
        Vector2? best = null;
        float bestD = pickupReach;
        foreach (var p in items.pickups)
        {
            if (!Node.IsAlive(p) || !player.skills.Any(s => Equals(s.item, p.item) && s.cooldownTimer > 0)) continue;
            var at = Flat(p.Node.Position);
            float d = Vector2.Distance(at, pos);
            if (d < bestD) { bestD = d; best = at; }
        }
        return best;
    }

    /// <summary>Where to stand: near the closest steering or mortar sentry, else anywhere.</summary>
    private Vector2? Goal(Vector2 pos, List<Sentry> sentries)
    {
        Vector2? goal = null;
        float best = float.MaxValue;
        foreach (var s in sentries)
        {
            float keep = s switch { TrackingSentry => trackingDistance, ProjectileSentry => mortarDistance, _ => 0f };
            if (keep <= 0f) continue;
            var at = Flat(s.Node.Position);
            var d = pos - at;
            float len = d.Length();
            if (len < best)
            {
                best = len;
                goal = at + (len > 1e-3f ? d / len : Vector2.UnitX) * keep;
            }
        }
        return goal;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>A finished stroke stands, with at least one piece.</summary>
    private static bool ShieldStands(ShieldController shields) => shields.DestroyingShield && shields.shieldPoints.Count >= 2;

    private static List<Sentry> LiveSentries(GameController gc)
    {
        var list = new List<Sentry>();
        foreach (var s in gc.sentryController?.sentries ?? new List<Sentry>())
            if (Node.IsAlive(s) && s.isAlive) list.Add(s);
        return list;
    }

    private static List<Shot> Shots()
    {
        var list = new List<Shot>();
        foreach (var bullet in Node.FindAll<Bullet>())
        {
            if (bullet is Laser or FireThrower) continue;
            var body = bullet.rigidbody;
            if (body == null || !bullet.Node.ActiveInHierarchy) continue;
            var v = body.Velocity;
            if (v.LengthSquared() < 0.01f) continue;
            float radius = bullet.Node.GetComponent<CircleCollider>()?.Radius ?? 0.17f;
            float range = bullet is ProjectileBullet p ? MathF.Max(0f, p.distance - p.overedDistance) : float.PositiveInfinity;
            list.Add(new Shot(Flat(bullet.Node.Position), v, radius, range, bullet is TrackingBullet { isDreaming: false }));
        }
        return list;
    }

    private List<Threat> Threats(Vector2 pos, float bodyRadius, List<Shot> shots, IReadOnlyList<Vector2>? shield)
    {
        var list = new List<Threat>();
        foreach (var s in shots)
        {
            var rel = s.position - pos;
            float speed = s.velocity.Length();
            float reach = bodyRadius + s.radius + dodgeMargin;
            float time, miss;
            Vector2 end;
            if (s.tracking)
            {
                // It turns toward the character: it comes, straight in, in about its distance over its speed.
                float dist = rel.Length();
                time = dist / speed;
                miss = 0f;
                end = pos;
            }
            else
            {
                (time, miss) = AutoplayGeometry.ClosestApproach(rel, s.velocity);
                if (time * speed > s.range)
                {
                    // A mortar shell lands before it comes closest: it matters only where it lands.
                    time = s.range / speed;
                    miss = (rel + s.velocity * time).Length();
                }
                end = s.position + s.velocity * time;
            }
            if (time > lookAhead || miss > reach + 0.6f) continue;
            bool blocked = shield != null && AutoplayGeometry.Crosses(s.position, end, shield);
            list.Add(new Threat(s, time, miss, blocked));
        }
        return list;
    }

    // ---- skills ----

    private static void UseSkills(Player player, List<Threat> threats, bool fighting)
    {
        foreach (var skill in player.skills)
        {
            var info = skill.skillInfo;
            if (info == null || info.type != SkillTypes.ACTIVE || !skill.enable) continue;
            switch (info)
            {
                case RecoverySkill:
                    // Healing is wasted above the maximum: wait until the loss is worth it, or it is urgent.
                    int heal = (int)MathF.Round(info.effects.FirstOrDefault(e => e.name == "s1")?.value ?? 0f);
                    if (player.maxHp - player.hp >= heal || player.hp < player.maxHp * 0.4f) skill.Activate();
                    break;
                case SpeedSkill:
                    if (threats.Any(t => !t.blocked)) skill.Activate();
                    break;
                case LengthSkill or DurationSkill:
                    // Used right before a stroke, by the draw.
                    break;
                default:
                    if (fighting) skill.Activate();
                    break;
            }
        }
    }

    private static void UseStrokeSkills(Player player)
    {
        foreach (var skill in player.skills)
            if (skill.skillInfo is LengthSkill or DurationSkill && skill.skillInfo.type == SkillTypes.ACTIVE && skill.enable)
                skill.Activate();
    }

    // ---- shield ----

    private static void SetDrawMode(ShieldController shields, bool on)
    {
        var input = InputController.instance;
        if (input != null) input.ToggleDrawMode(on);
        else shields.ToggleDrawMode(on);
    }

    /// <summary>A stroke round the character with a flat piece square to each sentry and to each shot coming:
    /// whatever is aimed at the character meets its piece square on and goes back the way it came.</summary>
    private void DrawShelter(Player player, ShieldController shields, Vector2 pos, List<Sentry> sentries, List<Threat> threats)
    {
        UseStrokeSkills(player);
        var facings = new List<AutoplayGeometry.Facing>();
        // Flame sentries are hurt only by other sentries' shots: while any stands, the pieces facing shooters on
        // the same side send their shots at it.
        var flames = sentries.OfType<PyroSentry>().Select(x => Flat(x.Node.Position)).ToList();
        foreach (var s in sentries)
        {
            var d = Flat(s.Node.Position) - pos;
            float dist = MathF.Max(1f, d.Length());
            Vector2? sendTo = null;
            if (s is not PyroSentry && flames.Count > 0 && d.LengthSquared() > 1e-6f)
            {
                var u = Vector2.Normalize(d);
                var mid = pos + u * facetRadius;
                float best = float.MaxValue;
                foreach (var f in flames)
                {
                    var w = f - mid;
                    float len = w.Length();
                    if (len > 1e-3f && Vector2.Dot(u, w / len) > 0.1f && len < best) { best = len; sendTo = f; }
                }
            }
            facings.Add(new AutoplayGeometry.Facing(AutoplayGeometry.Angle(d), 4f / dist, sendTo));
        }
        foreach (var t in threats)
        {
            if (t.shot.velocity.LengthSquared() < 1e-6f) continue;
            facings.Add(new AutoplayGeometry.Facing(AutoplayGeometry.Angle(-t.shot.velocity), 2f / (t.time + 0.2f)));
        }
        if (facings.Count == 0) return;
        var points = AutoplayGeometry.FacetStroke(pos, facings, facetRadius, facetHalfWidth, player.maxLength * 0.99f);
        if (points.Count < 2) return;

        if (!shields.InDrawMode) SetDrawMode(shields, true);
        if (!shields.InDrawMode) return;
        // The stroke starts from the character as it stands now; the controller adds its constant shift.
        shields.origin = player.Node.Position;
        var z = shields.shieldOffset;
        shields.StartDraw(new Vector3(points[0], 0) - z);
        for (int i = 1; i < points.Count && shields.InDrawMode; i++) shields.DrawShield(new Vector3(points[i], 0) - z);
        if (shields.InDrawMode) SetDrawMode(shields, false);
        _ownShield = true;
        _shieldCentre = pos;
        _drawnAt = GameController.instance?.survivedTime ?? 0f;
    }

    // ---- movement ----

    private void Steer(Player player, Vector2 pos, float bodyRadius, List<Threat> threats, List<Sentry> sentries, bool sheltered, Vector2? goal)
    {
        var push = Vector2.Zero;
        foreach (var t in threats)
        {
            if (t.blocked) continue;
            var s = t.shot;
            float reach = bodyRadius + s.radius + dodgeMargin;
            if (t.miss > reach) continue;
            // Away from where the shot passes closest, sooner and closer weighing more; a shot coming straight
            // in is left sideways.
            var closest = s.position + s.velocity * t.time - pos;
            Vector2 away;
            if (closest.LengthSquared() > 1e-4f && !s.tracking) away = -Vector2.Normalize(closest);
            else
            {
                var side = new Vector2(-s.velocity.Y, s.velocity.X);
                away = side.LengthSquared() > 1e-6f ? Vector2.Normalize(side) : Vector2.UnitX;
                // The side with more room, toward the middle.
                if (Vector2.Dot(away, -pos) < 0f) away = -away;
            }
            push += away * (reach - t.miss + 0.3f) / (t.time + 0.2f);
        }

        // Lasers: out of the line of one the shield does not stop.
        foreach (var laser in Node.FindAll<Laser>())
        {
            if (!laser.harmsPlayer || !laser.Node.ActiveInHierarchy || laser.direction.LengthSquared() < 1e-4f) continue;
            if (sheltered && laser.linePoints.Count > 0 && ShieldedFrom(Flat(laser.Node.Position), pos, player)) continue;
            var dir = Vector2.Normalize(laser.direction);
            var d = pos - Flat(laser.Node.Position);
            float along = Vector2.Dot(d, dir);
            if (along <= 0f) continue;
            var side = d - dir * along;
            float off = side.Length();
            if (off < 2f) push += (off > 1e-3f ? side / off : new Vector2(-dir.Y, dir.X)) * (2f - off) * 2f;
        }

        foreach (var s in sentries)
        {
            var d = pos - Flat(s.Node.Position);
            float len = d.Length();
            if (len < 1e-3f) continue;
            float keep = s is PyroSentry && !(sheltered && ShieldedFrom(Flat(s.Node.Position), pos, player)) ? flameDistance : sentryDistance;
            if (len < keep) push += d / len * (keep - len) * 0.8f;
        }

        if (sheltered)
        {
            // Behind the stroke: back to its centre, where every shot aimed at the character meets it square on.
            var home = _shieldCentre - pos;
            push += home * 4f;
        }
        else
        {
            bool quiet = threats.Count == 0;
            // Toward the nearest pickup when nothing is coming: it readies a skill.
            if (quiet && ItemController.instance is { } items)
            {
                ItemPickup? nearest = null;
                float best = float.MaxValue;
                foreach (var p in items.pickups)
                {
                    if (!Node.IsAlive(p)) continue;
                    float d = Vector2.DistanceSquared(Flat(p.Node.Position), pos);
                    if (d < best) { best = d; nearest = p; }
                }
                if (nearest != null)
                {
                    var d = Flat(nearest.Node.Position) - pos;
                    if (d.LengthSquared() > 1e-4f) push += Vector2.Normalize(d) * 0.6f;
                }
            }
            if (goal is { } g)
            {
                var d = g - pos;
                push += d.Length() > 1f ? Vector2.Normalize(d) : d;
            }
            // Back toward the middle, where there is room to step aside.
            else push -= pos * 0.08f;
        }
        if (push.LengthSquared() < 0.0025f) return;
        player.Move(push.LengthSquared() > 1f ? Vector2.Normalize(push) : push);
    }

    /// <summary>Whether the standing stroke lies between a point and the character.</summary>
    private static bool ShieldedFrom(Vector2 from, Vector2 pos, Player player)
    {
        var shields = ShieldController.instance;
        return shields != null && shields.shieldPoints.Count >= 2 && AutoplayGeometry.Crosses(from, pos, shields.shieldPoints);
    }
}
