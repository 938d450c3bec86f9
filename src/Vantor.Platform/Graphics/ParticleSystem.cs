using System.Numerics;

namespace Vantor.Platform;

public enum SimulationSpace { World, Local }
public enum ParticleShape { Circle, Square }
public enum ParticleCollisionMode { Die, Bounce }

/// <summary>A number of particles emitted at a time after each (loop) start.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>Behaviours on a particle system's node hear which nodes its particles hit (once per node per frame).</summary>
public interface IParticleCollision { void OnParticleCollision(Node other); }

/// <summary>
/// A small CPU particle system drawn as circles or squares. Particles leave along the node's up axis within a
/// cone, live <see cref="StartLifetime"/> seconds, fade from <see cref="StartColor"/> to <see cref="EndColor"/>
/// and scale by <see cref="EndSizeScale"/> over their life. It runs on scaled time. With
/// <see cref="CollideWithPhysics"/> each particle casts a ray along its move every frame and dies or bounces on
/// what it hits; colliders of the system's own node, its parents and children are not hit.
/// </summary>
public sealed class ParticleSystem : Renderer, IReusable
{
    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Size;
    }

    // Emission
    /// <summary>Seconds of one emission cycle (default 1).</summary>
    public float Duration = 1f;
    /// <summary>Starts a new cycle when one ends (default on).</summary>
    public bool Looping = true;
    /// <summary>Plays when the node becomes active (default on).</summary>
    public bool PlayOnEnable = true;
    /// <summary>Scaled seconds between play and the first emission (default 0).</summary>
    public float StartDelay;
    /// <summary>Particles per second while emitting (default 10).</summary>
    public float EmissionRate = 10f;
    /// <summary>Particles thrown at once at given seconds into each cycle (default none).</summary>
    public List<ParticleBurst> Bursts = new();
    /// <summary>Most particles alive at once; emission waits beyond it (default 500).</summary>
    public int MaxParticles = 500;

    // Start values: a constant, or a random value between X and XMax when XMax is larger.
    /// <summary>Seconds a particle lives (default 1).</summary>
    public float StartLifetime = 1f;
    public float StartLifetimeMax;
    /// <summary>World units per second (default 5).</summary>
    public float StartSpeed = 5f;
    public float StartSpeedMax;
    /// <summary>Diameter in world units (default 0.2).</summary>
    public float StartSize = 0.2f;
    public float StartSizeMax;
    /// <summary>Full angle of the emission cone in degrees around the node's up axis (360: all around; default 30).</summary>
    public float SpreadAngle = 30f;
    /// <summary>Particles start anywhere within this radius of the node, in world units (default 0).</summary>
    public float ShapeRadius;

    // Over the lifetime
    /// <summary>Colour at birth (default white), blended to <see cref="EndColor"/> at death (default clear white).</summary>
    public Color StartColor = Color.White;
    public Color EndColor = new(1, 1, 1, 0);
    /// <summary>Size at death as a multiple of the start size (default 1).</summary>
    public float EndSizeScale = 1f;
    /// <summary>Acceleration in world units per second squared (default none).</summary>
    public Vector2 Gravity;
    /// <summary>Fraction of the speed lost per second (default 0).</summary>
    public float Drag;

    // Drawing
    /// <summary>Particles move in the world (default) or follow their node.</summary>
    public SimulationSpace Space = SimulationSpace.World;
    public ParticleShape Shape = ParticleShape.Circle;
    /// <summary>Adds light instead of covering (glows; default off).</summary>
    public bool Additive;

    // Collision
    /// <summary>Each particle casts a ray along its move every frame (default off).</summary>
    public bool CollideWithPhysics;
    /// <summary>Physics layers the rays see (default all).</summary>
    public int CollisionMask = PhysicsLayers.AllLayers;
    public ParticleCollisionMode CollisionMode = ParticleCollisionMode.Die;
    /// <summary>Share of the speed kept along the normal when bouncing, 0..1 (default 0.5).</summary>
    public float Bounciness = 0.5f;

    [CloneIgnore] private Particle[] _particles = [];
    [CloneIgnore] private int _count;
    [CloneIgnore] private float _time;
    [CloneIgnore] private float _emitCarry;
    [CloneIgnore] private int _nextBurst;
    [CloneIgnore] private bool _playing;
    [CloneIgnore] private SeededRandom? _rng;
    [CloneIgnore] private bool _seeded;
    [CloneIgnore] private readonly List<Node> _hitThisFrame = new();
    [CloneIgnore] private readonly List<RaycastHit2D> _rayHits = new();

    /// <summary>Emitting (within its duration, or looping).</summary>
    public bool IsPlaying => _playing;
    public int ParticleCount => _count;
    /// <summary>Seconds since the current loop started emitting.</summary>
    public float Time => Math.Max(0f, _time - StartDelay);

    /// <summary>Still emitting or still showing particles.</summary>
    public bool IsAlive() => _playing || _count > 0;

    /// <summary>Starts emitting from the beginning; a system that is already emitting goes on.</summary>
    public void Play()
    {
        if (_playing) return;
        _playing = true;
        _time = 0f;
        _emitCarry = 0f;
        _nextBurst = 0;
    }

    /// <summary>Stops emitting; the particles in flight live out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Stop(clear: true);
    }

    /// <summary>A pooled copy taken again draws its numbers like a fresh copy: a new generator seeded from the
    /// engine's at the first emission.</summary>
    public void OnReuse()
    {
        Stop(clear: true);
        _seeded = false;
        _hitThisFrame.Clear();
    }

    protected internal override void OnUpdate() => Simulate(Engine.Current.Time.Delta);

    /// <summary>Advances the system by <paramref name="dt"/> scaled seconds (the engine calls it every frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (_playing) Advance(dt);
        Move(dt);
    }

    private void Advance(float dt)
    {
        float before = _time - StartDelay;
        _time += dt;
        float now = _time - StartDelay;
        if (now < 0f) return;
        float from = Math.Max(before, 0f);
        float duration = Math.Max(Duration, 1e-3f);
        float end = Math.Min(now, duration);

        _emitCarry += EmissionRate * Math.Max(0f, end - from);
        while (_emitCarry >= 1f) { _emitCarry -= 1f; Spawn(); }
        while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= end)
        {
            if (Bursts[_nextBurst].Time >= from || from == 0f) Emit(Bursts[_nextBurst].Count);
            _nextBurst++;
        }

        if (now >= duration)
        {
            if (!Looping) { _playing = false; return; }
            // Next loop: what is left of this frame counts toward it.
            _time = StartDelay + (now - duration);
            _nextBurst = 0;
            _emitCarry += EmissionRate * (_time - StartDelay);
            while (_emitCarry >= 1f) { _emitCarry -= 1f; Spawn(); }
            while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= _time - StartDelay) Emit(Bursts[_nextBurst++].Count);
        }
    }

    private float Pick(float min, float max) => max > min ? min + (float)_rng!.NextDouble() * (max - min) : min;

    private void Spawn()
    {
        if (_count >= MaxParticles) return;
        if (!_seeded)
        {
            (_rng ??= new SeededRandom()).Reseed(Rand.Range(0, int.MaxValue));
            _seeded = true;
        }
        if (_particles.Length <= _count) Array.Resize(ref _particles, Math.Max(16, Math.Min(MaxParticles, _particles.Length * 2)));

        float half = SpreadAngle * 0.5f * (MathF.PI / 180f);
        float a = Pick(-half, half);
        var dir = new Vector2(-MathF.Sin(a), MathF.Cos(a));   // up, turned by a
        var offset = Vector2.Zero;
        if (ShapeRadius > 0)
        {
            float r = ShapeRadius * MathF.Sqrt((float)_rng!.NextDouble()), t = (float)_rng.NextDouble() * MathF.Tau;
            offset = new Vector2(MathF.Cos(t), MathF.Sin(t)) * r;
        }
        Vector2 pos = offset;
        if (Space == SimulationSpace.World)
        {
            var m = Node.WorldMatrix;
            var up = Vector2.Normalize(new Vector2(m.M21, m.M22));
            var right = new Vector2(up.Y, -up.X);
            dir = right * dir.X + up * dir.Y;
            pos = Node.Position2D + offset;
        }
        _particles[_count++] = new Particle
        {
            Position = pos,
            Velocity = dir * Pick(StartSpeed, StartSpeedMax),
            Life = Math.Max(1e-3f, Pick(StartLifetime, StartLifetimeMax)),
            Size = Pick(StartSize, StartSizeMax),
        };
    }

    private void Move(float dt)
    {
        if (_count == 0) return;
        bool collide = CollideWithPhysics && Node.Live;
        var world = collide ? PhysicsWorld.Of(Engine.Current) : null;
        var toWorld = Node.WorldMatrix;
        float keep = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        _hitThisFrame.Clear();

        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { _particles[i--] = _particles[--_count]; continue; }
            p.Velocity = (p.Velocity + Gravity * dt) * keep;
            var next = p.Position + p.Velocity * dt;
            if (world != null && TryHit(world, p.Position, next, toWorld, out var hit))
            {
                if (!_hitThisFrame.Contains(hit.Node)) _hitThisFrame.Add(hit.Node);
                if (CollisionMode == ParticleCollisionMode.Die) { _particles[i--] = _particles[--_count]; continue; }
                var n = hit.Normal;
                if (Space == SimulationSpace.Local) n = ToLocalDirection(n, toWorld);
                var vn = Vector2.Dot(p.Velocity, n);
                if (vn < 0) p.Velocity -= (1f + Bounciness) * vn * n;
                var hp = Space == SimulationSpace.World ? hit.Point : ToLocalPoint(hit.Point, toWorld);
                next = hp + n * 1e-3f;
            }
            p.Position = next;
        }

        foreach (var other in _hitThisFrame) Report(other);
    }

    private bool TryHit(PhysicsWorld world, Vector2 from, Vector2 to, Matrix4x4 toWorld, out RaycastHit2D hit)
    {
        hit = default;
        if (Space == SimulationSpace.Local)
        {
            from = Transform2(from, toWorld);
            to = Transform2(to, toWorld);
        }
        var delta = to - from;
        float len = delta.Length();
        if (len < 1e-6f) return false;
        var first = world.Raycast(from, delta, len, CollisionMask);
        if (first is not { } h) return false;
        if (!IsOwn(h.Node)) { hit = h; return true; }
        world.RaycastAll(from, delta, _rayHits, len, CollisionMask);
        foreach (var other in _rayHits)
            if (!IsOwn(other.Node)) { hit = other; _rayHits.Clear(); return true; }
        _rayHits.Clear();
        return false;
    }

    private bool IsOwn(Node other) => other.IsAncestorOf(Node) || Node.IsAncestorOf(other);

    private void Report(Node other)
    {
        var comps = Node.components;
        for (int k = 0; k < comps.Count; k++)
        {
            if (comps[k] is not IParticleCollision h || comps[k].destroyed || !comps[k].enabledCalled) continue;
            try { h.OnParticleCollision(other); }
            catch (Exception e) { Log.Exception(e, $"{comps[k].GetType().Name} on '{Node.Name}' particle collision"); }
        }
    }

    private static Vector2 Transform2(Vector2 p, in Matrix4x4 m)
    {
        var w = Vector3.Transform(new Vector3(p, 0), m);
        return new Vector2(w.X, w.Y);
    }

    private static Vector2 ToLocalPoint(Vector2 p, in Matrix4x4 m)
    {
        Matrix4x4.Invert(m, out var inv);
        return Transform2(p, inv);
    }

    private static Vector2 ToLocalDirection(Vector2 d, in Matrix4x4 m)
    {
        Matrix4x4.Invert(m, out var inv);
        var w = Vector3.TransformNormal(new Vector3(d, 0), inv);
        var v = new Vector2(w.X, w.Y);
        return v.LengthSquared() > 0 ? Vector2.Normalize(v) : v;
    }

    public override void Render(RenderContext ctx)
    {
        if (_count == 0) return;
        var g = ctx.Graphics;
        if (Additive) g.SetBlend(BlendMode.Additive);
        try
        {
            var m = Node.WorldMatrix;
            float z = Node.Position.Z;
            for (int i = 0; i < _count; i++)
            {
                ref var p = ref _particles[i];
                float t = p.Age / p.Life;
                var color = Color.Lerp(StartColor, EndColor, t);
                if (color.A <= 0.002f) continue;
                var wp = Space == SimulationSpace.World ? p.Position : Transform2(p.Position, m);
                var s = ctx.ToScreen(new Vector3(wp, z));
                float px = p.Size * (1f + (EndSizeScale - 1f) * t) * ctx.PixelsPerUnit;
                if (px <= 0.05f) continue;
                if (Shape == ParticleShape.Circle) g.FillCircle(s, px * 0.5f, color);
                else g.FillRect(new Rect(s.X - px * 0.5f, s.Y - px * 0.5f, px, px), color);
            }
        }
        finally
        {
            if (Additive) g.SetBlend(BlendMode.Alpha);
        }
    }

    /// <summary>Longest time an effect made of these systems stays visible after it starts (duration + lifetime).</summary>
    public float TotalLifetime => StartDelay + Duration + Math.Max(StartLifetime, StartLifetimeMax);
}

/// <summary>
/// The numbers of <c>new System.Random(seed)</c>, draw for draw, from a generator that can be seeded again: a
/// reused particle system starts a new sequence without a new object (the seeded runtime generator cannot be
/// reseeded). The subtractive generator of the runtime's seeded <see cref="Random"/>.
/// </summary>
internal sealed class SeededRandom
{
    private const int Big = int.MaxValue;
    private const int Seed = 161803398;
    private readonly int[] _state = new int[56];
    private int _next, _nextP;

    public void Reseed(int seed)
    {
        var a = _state;
        Array.Clear(a);
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = Seed - subtraction;
        a[55] = mj;
        int mk = 1, ii = 0;
        for (int i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            a[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += Big;
            mj = a[ii];
        }
        for (int k = 1; k < 5; k++)
            for (int i = 1; i < 56; i++)
            {
                int n = i + 30;
                if (n >= 55) n -= 55;
                a[i] -= a[1 + n];
                if (a[i] < 0) a[i] += Big;
            }
        _next = 0;
        _nextP = 21;
    }

    private int Sample()
    {
        int next = _next, nextP = _nextP;
        if (++next >= 56) next = 1;
        if (++nextP >= 56) nextP = 1;
        int value = _state[next] - _state[nextP];
        if (value == Big) value--;
        if (value < 0) value += Big;
        _state[next] = value;
        _next = next;
        _nextP = nextP;
        return value;
    }

    public double NextDouble() => Sample() * (1.0 / Big);
}
