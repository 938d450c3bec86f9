/*
 * Checks the particle system from outside: emission, lifetime, collisions and drawing, plus the
 * seeded random generator. A test sets up nodes and components, advances the engine with Step or
 * StepSeconds, and then reads particle counts, state flags or the hits gathered by a listener on
 * the emitting node. The drawing tests go one stage further and pass a recording proxy to the
 * renderer, so that colours, sizes and blend changes can be read back as a list of calls.
 * Properties are set before the first step, because a burst at time 0 is spawned with the values
 * then in force.
 */
using System.Numerics;
using Vantor.Platform;

namespace Vantor.Platform.Tests.Particles;

public sealed class ParticleHits : Behaviour, IParticleCollision
{
    /// <summary>
    /// One entry is one report, not one particle, so the list length shows how often the node was
    /// told.
    /// </summary>
    public readonly List<Node> Hits = new();
    public void OnParticleCollision(Node other) => Hits.Add(other);
}

public class ParticleSystemTests : EngineTest
{
    /// <summary>
    /// Zero spread and a speed of 10 send all particles along one line, so travel times can be
    /// worked out. The rate defaults to 0, which leaves emission to whatever burst or rate a test
    /// adds.
    /// </summary>
    private static ParticleSystem Emitter(Node node, float duration = 1f, bool looping = false, float rate = 0f, float lifetime = 1f)
    {
        var ps = node.AddComponent<ParticleSystem>();
        ps.Duration = duration;
        ps.Looping = looping;
        ps.EmissionRate = rate;
        ps.StartLifetime = lifetime;
        ps.StartSpeed = 10f;
        ps.SpreadAngle = 0f;
        return ps;
    }

    /// <summary>
    /// The box is 4 wide and 0.5 high, so a target placed at y = 3 is first met at y = 2.75.
    /// </summary>
    private static Node Target(string name, Vector2 at, string layer = "Default")
    {
        var n = new Node(name) { Layer = PhysicsLayers.NameToLayer(layer) };
        n.Position2D = at;
        n.AddComponent<BoxCollider>().Size = new Vector2(4, 0.5f);
        return n;
    }

    [Theory]
    [InlineData(ParticleCollisionMode.Die)]
    [InlineData(ParticleCollisionMode.Bounce)]
    public void Particles_that_hit_a_collider_report_its_node_once_per_frame_then_die_or_bounce(ParticleCollisionMode mode)
    {
        Target("Player", new Vector2(0, 3));
        var node = new Node("Flame");
        // At 10 units/s the burst reaches y = 2.75 after about 0.275 s, inside the 0.5 s run. The
        // 2 s lifetime keeps ageing out of it, so a count of 0 can only come from the Die mode.
        var ps = Emitter(node, lifetime: 2f);
        ps.Bursts.Add(new ParticleBurst(0f, 5));
        ps.CollideWithPhysics = true;
        ps.CollisionMode = mode;
        var hits = node.AddComponent<ParticleHits>();

        StepSeconds(0.5f);

        Assert.NotEmpty(hits.Hits);
        Assert.All(hits.Hits, h => Assert.Equal("Player", h.Name));
        Assert.Single(hits.Hits);   // five particles hit in the same frame: one report
        Assert.Equal(mode == ParticleCollisionMode.Die ? 0 : 5, ps.ParticleCount);
    }

    [Fact]
    public void Particles_skip_layers_outside_the_mask_and_the_systems_own_colliders()
    {
        var sentry = new Node("Sentry");
        sentry.AddComponent<CircleCollider>().Radius = 1f;
        var thrower = sentry.CreateChild("Thrower");
        thrower.LocalPosition = new Vector3(0, 0.5f, 0);   // inside the sentry's own circle
        var ps = Emitter(thrower, rate: 50f, lifetime: 2f);
        ps.CollideWithPhysics = true;
        // The Shield box at y = 2 stands between the emitter and the Boundary at y = 5. The
        // particles must pass through it to score the expected hit, which takes about 0.43 s from
        // y = 0.5.
        ps.CollisionMask = ~PhysicsLayers.GetMask("Shield");
        var hits = thrower.AddComponent<ParticleHits>();
        Target("Shield", new Vector2(0, 2), layer: "Shield");
        Target("Boundary", new Vector2(0, 5));

        StepSeconds(1f);

        Assert.NotEmpty(hits.Hits);
        Assert.All(hits.Hits, h => Assert.Equal("Boundary", h.Name));
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 1f)]
    public void A_one_shot_system_is_alive_until_duration_plus_lifetime(float duration, float lifetime)
    {
        // Both rows end at 1.5 s. At 1.4 s emission is over, so IsPlaying is false, but particles
        // spawned late still fly and keep IsAlive true; at 1.55 s the last one has expired.
        var ps = Emitter(new Node("Spark"), duration, rate: 20f, lifetime: lifetime);
        float end = duration + lifetime;

        StepSeconds(end - 0.1f);
        Assert.True(ps.IsAlive());
        Assert.False(ps.IsPlaying);

        StepSeconds(0.15f);
        Assert.False(ps.IsAlive());
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(duration + lifetime, ps.TotalLifetime, 4);
    }

    [Theory]
    [InlineData(false, true)]   // stopped: flying particles live on
    [InlineData(true, false)]   // stopped and cleared: gone at once
    public void Stop_ends_emission_and_optionally_clears(bool clear, bool aliveAfterStop)
    {
        var ps = Emitter(new Node("Flame"), looping: true, rate: 30f, lifetime: 1f);
        StepSeconds(0.5f);
        int before = ps.ParticleCount;
        // About 15 particles are expected after 0.5 s at 30 per second; the loose bound only
        // proves that there is something to stop.
        Assert.True(before > 5);

        ps.Stop(clear);
        Assert.Equal(aliveAfterStop, ps.IsAlive());
        Step();
        Assert.True(ps.ParticleCount <= before);
        // Longer than the 1 s lifetime, so particles left flying by a plain stop have expired too.
        // Play must then start emission again on the same component.
        StepSeconds(1.1f);
        Assert.False(ps.IsAlive());

        ps.Play();
        StepSeconds(0.2f);
        Assert.True(ps.ParticleCount > 0);
    }

    [Fact]
    public void A_looping_system_repeats_its_bursts_every_loop()
    {
        // The 10 s lifetime outlasts the run, so the live count equals the number spawned.
        var ps = Emitter(new Node("Pulse"), duration: 0.5f, looping: true, lifetime: 10f);
        ps.Bursts.Add(new ParticleBurst(0f, 3));
        StepSeconds(1.1f);
        Assert.Equal(9, ps.ParticleCount);   // at 0, 0.5 and 1.0 s
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Emission_rate_spawns_that_many_per_second_and_caps_at_max_particles()
    {
        var ps = Emitter(new Node("Smoke"), duration: 5f, rate: 30f, lifetime: 10f);
        StepSeconds(1f);
        Assert.InRange(ps.ParticleCount, 29, 31);
        // Without the cap the second second would bring the count from 30 to about 60.
        ps.MaxParticles = 40;
        StepSeconds(1f);
        Assert.Equal(40, ps.ParticleCount);
    }

    [Fact]
    public void Play_on_enable_off_waits_for_play()
    {
        var node = Node.CreateTemplate("Muzzle");
        var ps = node.AddComponent<ParticleSystem>();
        // Set on the template so that the clone already carries the value when it goes live;
        // setting it on the live clone would come after its enabling.
        ps.PlayOnEnable = false;
        ps.EmissionRate = 20f;
        var live = Node.Clone(node).GetComponent<ParticleSystem>()!;
        StepSeconds(0.5f);
        Assert.False(live.IsAlive());
        live.Play();
        StepSeconds(0.5f);
        Assert.True(live.ParticleCount > 0);
    }
}

/// <summary>Records the drawing calls it receives; sizes are 1920×1080.</summary>
public class RecordingGraphics : System.Reflection.DispatchProxy
{
    /// <summary>
    /// Kept in call order, which the blend test depends on. Width and height queries are answered
    /// but not logged.
    /// </summary>
    public readonly List<(string name, object?[] args)> Calls = new();

    /// <summary>
    /// The proxy is one object that is both an IGraphics and a RecordingGraphics; the tuple hands
    /// it out under both types, one to draw on and one to read.
    /// </summary>
    public static (IGraphics graphics, RecordingGraphics log) Create()
    {
        var g = Create<IGraphics, RecordingGraphics>();
        return (g, (RecordingGraphics)(object)g);
    }

    protected override object? Invoke(System.Reflection.MethodInfo? method, object?[]? args)
    {
        var name = method!.Name;
        if (name == "get_Width") return 1920;
        if (name == "get_Height") return 1080;
        Calls.Add((name, args ?? []));
        var rt = method.ReturnType;
        // A value-type result must not be null, or the proxy could not unbox it, so a zeroed
        // instance is made; void and reference results get null.
        return rt == typeof(void) ? null : rt.IsValueType ? Activator.CreateInstance(rt) : null;
    }
}

public class ParticleDrawingTests : EngineTest
{
    [Theory]
    [InlineData(ParticleShape.Circle, false)]
    [InlineData(ParticleShape.Square, true)]
    public void Particles_draw_with_their_colour_and_size_over_lifetime(ParticleShape shape, bool additive)
    {
        new Node("Cam").AddComponent<Camera>().OrthographicSize = 5f;   // 108 pixels per unit on 1080 rows
        var ps = new Node("Glow").AddComponent<ParticleSystem>();
        ps.EmissionRate = 0;
        ps.Bursts.Add(new ParticleBurst(0f, 3));
        ps.StartSpeed = 0f;
        ps.StartSize = 0.5f;
        ps.EndSizeScale = 0f;
        ps.StartLifetime = 1f;
        ps.StartColor = Color.Red;
        ps.EndColor = Color.Red.WithAlpha(0f);
        ps.Shape = shape;
        ps.Additive = additive;
        // Half of the 1 s lifetime: alpha has faded from 1 to about 0.5 and the radius from 27 to
        // about 13.5 pixels, the middle of the ranges checked below.
        StepSeconds(0.5f);

        var (g, rec) = RecordingGraphics.Create();
        Engine.Rendering.Draw(g);

        // The colour is the last argument of both calls; matching red keeps other fills out of the
        // count.
        var shapes = rec.Calls.Where(c => c.name == (shape == ParticleShape.Circle ? "FillCircle" : "FillRect")
                                          && c.args[^1] is Color { R: 1f, G: 0f }).ToList();
        Assert.Equal(3, shapes.Count);
        foreach (var (_, args) in shapes)
        {
            var color = Assert.IsType<Color>(args[^1]);
            Assert.InRange(color.A, 0.4f, 0.6f);
            if (shape == ParticleShape.Circle)
            {
                Assert.Equal(new Vector2(960, 540), Assert.IsType<Vector2>(args[0]));
                Assert.InRange(Assert.IsType<float>(args[1]), 0.4f * 27f, 0.6f * 27f);   // half of 0.5 units, shrinking to 0
            }
            else Assert.Equal(new Vector2(960, 540), Assert.IsType<Rect>(args[0]).Center);
        }
        // Additive drawing must switch the blend on and restore Alpha afterwards, while the plain
        // case must not touch the blend at all.
        var blends = rec.Calls.Where(c => c.name == "SetBlend").Select(c => (BlendMode)c.args[0]!).ToList();
        Assert.Equal(additive ? new[] { BlendMode.Additive, BlendMode.Alpha } : Array.Empty<BlendMode>(), blends);
    }
    [Theory]
    [InlineData(SimulationSpace.World, 960f)]
    [InlineData(SimulationSpace.Local, 960f + 108f)]   // carried along one unit with the node
    public void Local_particles_move_with_their_node_and_world_particles_stay(SimulationSpace space, float expectedX)
    {
        new Node("Cam").AddComponent<Camera>().OrthographicSize = 5f;
        var node = new Node("Trail");
        var ps = node.AddComponent<ParticleSystem>();
        ps.Space = space;
        ps.EmissionRate = 0;
        ps.Bursts.Add(new ParticleBurst(0f, 1));
        ps.StartSpeed = 0f;
        ps.EndColor = Color.White;
        // The burst has to spawn at the origin before the node moves, otherwise both spaces would
        // draw the particle at the same place.
        Step();
        node.Position = new Vector3(1, 0, 0);
        Step();

        var (g, rec) = RecordingGraphics.Create();
        Engine.Rendering.Draw(g);
        var circle = Assert.Single(rec.Calls, c => c.name == "FillCircle");
        Assert.Equal(expectedX, Assert.IsType<Vector2>(circle.args[0]).X, 2);
    }
}

public class SeededRandomTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(123456789)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(-42)]
    public void It_draws_what_the_runtimes_seeded_generator_draws_and_starts_over_when_seeded_again(int seed)
    {
        var ours = new SeededRandom();
        // Seeding differently and drawing once leaves used state behind, so the comparison fails
        // if the second Reseed does not fully replace it.
        ours.Reseed(seed ^ 0x5555);
        ours.NextDouble();
        ours.Reseed(seed);
        var theirs = new Random(seed);
        for (int i = 0; i < 500; i++) Assert.Equal(theirs.NextDouble(), ours.NextDouble());
    }
}
