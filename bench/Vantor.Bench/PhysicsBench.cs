/*
 * Builds the same bullet arena twice, once from the platform's nodes and colliders and once
 * directly in the Aether solver, then times a step of each. Both worlds take their bodies from
 * Starts and their outline from Walls, so a change to one side's materials, layers or handlers
 * needs its match on the other or the ratio loses its meaning. A third case runs a whole engine
 * frame around the platform's step.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Dynamics;
using Vantor.Platform;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using Body = Vantor.Platform.Body;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Vantor.Bench;

/// <summary>Counts the touches its bullet hears about (the touch-report rows).</summary>
public sealed class TouchCounter : Behaviour, ICollisionEnter2D
{
    /// <summary>
    /// Static, so the counters on all bullets add to one running total.
    /// </summary>
    public static long Touches;
    public void OnCollisionEnter(Collision2D collision) => Touches += collision.ContactCount;
}

/// <summary>
/// 1000 small bullets bouncing in a walled arena (restitution 1, no gravity, bullets pass through bullets):
/// one physics step through the platform against the bare solver with the same bodies. With touch reports every
/// bullet hears its wall touches with their contact points (the solver's rows: a handler per fixture that reads
/// the contact's world manifold).
/// </summary>
[ShortRunJob, MemoryDiagnoser]
public class PhysicsStepBench
{
    private const int Bullets = 1000;
    private const float Half = 30f;
    private const float Radius = 0.1f;

    private Engine _engine = null!;
    private PhysicsWorld _platform = null!;
    private World _raw = null!;
    private long _rawTouches;

    [Params(false, true)]
    public bool TouchReports;

    /// <summary>
    /// The fixed seed makes each call return the same list, which is what gives both worlds
    /// identical bullets. Centres lie within 29 units of the origin on each axis, one unit inside
    /// the walls at 30, and the speed is 12 in a random direction.
    /// </summary>
    private static (Vector2 pos, Vector2 vel)[] Starts()
    {
        var rng = new Random(7);
        var list = new (Vector2, Vector2)[Bullets];
        for (int i = 0; i < Bullets; i++)
        {
            var p = new Vector2((float)(rng.NextDouble() * 2 - 1) * (Half - 1), (float)(rng.NextDouble() * 2 - 1) * (Half - 1));
            double a = rng.NextDouble() * Math.PI * 2;
            list[i] = (p, new Vector2((float)Math.Cos(a), (float)Math.Sin(a)) * 12f);
        }
        return list;
    }

    /// <summary>
    /// The first corner is repeated at the end because the points form an open chain: five points
    /// give the four sides of a 60 by 60 square.
    /// </summary>
    private static readonly Vector2[] Walls =
        [new(-Half, -Half), new(Half, -Half), new(Half, Half), new(-Half, Half), new(-Half, -Half)];

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _engine.Scenes.Register("Bench", _ => { });
        _engine.Scenes.Load("Bench");
        var bounce = new PhysicsMaterial(1f, 0f);
        var wall = new Node("Boundary") { Layer = PhysicsLayers.NameToLayer("Boundary") };
        var edge = wall.AddComponent<EdgeCollider>();
        edge.SetPoints(Walls);
        edge.Material = bounce;
        int bulletLayer = PhysicsLayers.NameToLayer("Bullet");
        foreach (var (pos, vel) in Starts())
        {
            var n = new Node("Bullet") { Layer = bulletLayer };
            n.Position = new Vector3(pos, 0);
            var c = n.AddComponent<CircleCollider>();
            c.Radius = Radius;
            c.Material = bounce;
            n.AddComponent<Body>().Velocity = vel;
            if (TouchReports) n.AddComponent<TouchCounter>();
        }
        _platform = PhysicsWorld.Of(_engine);
        _engine.Frame(0f);

        _raw = new World(new AVec2(0, 0));
        var rawWall = _raw.CreateBody(AVec2.Zero, 0, BodyType.Static);
        var verts = new nkast.Aether.Physics2D.Common.Vertices(Walls.Select(w => new AVec2(w.X, w.Y)));
        var wf = rawWall.CreateFixture(new nkast.Aether.Physics2D.Collision.Shapes.ChainShape(verts, false));
        wf.Restitution = 1f; wf.Friction = 0f;
        wf.CollisionCategories = Category.Cat6;
        wf.CollidesWith = Category.All;
        foreach (var (pos, vel) in Starts())
        {
            var b = _raw.CreateBody(new AVec2(pos.X, pos.Y), 0, BodyType.Dynamic);
            var f = b.CreateCircle(Radius, 1f);
            f.Restitution = 1f; f.Friction = 0f;
            f.CollisionCategories = Category.Cat4;
            // Two fixtures collide only if each one's mask accepts the other's category. Bullet
            // and wall pass both ways, while two bullets fail on Cat4, so bullets never touch each
            // other.
            f.CollidesWith = Category.All & ~Category.Cat4;
            b.LinearVelocity = new AVec2(vel.X, vel.Y);
            if (TouchReports)
                f.OnCollision += (self, other, contact) =>
                {
                    // The manifold's values are discarded; the call is there so that the bare
                    // solver also pays for computing contact points.
                    contact.GetWorldManifold(out _, out _);
                    _rawTouches += contact.Manifold.PointCount;
                    // Returning true keeps the contact enabled; with false the bullet would pass
                    // through the wall instead of bouncing.
                    return true;
                };
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();

    /// <summary>
    /// The world is not reset between calls, so each step continues from the last; full restitution
    /// and zero friction keep the bullets moving however many steps run.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void RawSolverStep() => _raw.Step(Engine.FixedStep);

    /// <summary>
    /// Steps the physics world directly, leaving out the rest of the engine's frame, so it compares
    /// with the bare solver.
    /// </summary>
    [Benchmark]
    public void PlatformStep() => _platform.Step(Engine.FixedStep);

    /// <summary>A whole engine frame of one step (every behaviour's per-step and per-frame hooks included).</summary>
    [Benchmark]
    public void EngineFrameOfOneStep() => _engine.Frame(Engine.FixedStep);
}
