using System.Numerics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Vantor.Platform;

/// <summary>
/// A physics body for its node: the colliders on the node and below it (down to the next body) move with it.
/// Dynamic bodies drive their node after every step; moving the node moves the body (a teleport). Angles are
/// degrees, forces and torques use world units as metres with the mass from the colliders' density (or
/// <see cref="Mass"/>).
/// </summary>
public sealed class Body : Behaviour, IReusable
{
    private BodyType _type = BodyType.Dynamic;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _mass;
    private float _linearDamping;
    private float _angularDamping;
    private float _gravityScale = 1f;
    private bool _fixedRotation;
    private bool _bullet;

    [CloneIgnore] internal PhysicsWorld.BodyRecord? record;
    [CloneIgnore] internal bool wantActive;
    [CloneIgnore] private Vector2 _pendingForce, _pendingImpulse;
    [CloneIgnore] private float _pendingTorque, _pendingAngularImpulse;

    private nkast.Aether.Physics2D.Dynamics.Body? Native => record?.body;

    public BodyType Type
    {
        get => _type;
        set
        {
            if (_type == value) return;
            _type = value;
            if (record != null) record.world.Structural(() => { if (Native != null) { Native.BodyType = ToNative(value); Native.Awake = true; } });
        }
    }

    public Vector2 Velocity
    {
        get => Native is { } b ? new Vector2(b.LinearVelocity.X, b.LinearVelocity.Y) : _velocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) { Log.Error($"[Body] Velocity: {value} is not finite; kept."); return; }
            if (value.LengthSquared() > PhysicsWorld.MaxSpeed * PhysicsWorld.MaxSpeed && PhysicsWorld.Current is { warnedSpeed: false } world)
            {
                world.warnedSpeed = true;
                Log.Warning($"[Body] Velocity: {value.Length():0.#} units/s on '{Node?.Name}' is above the solver's {PhysicsWorld.MaxSpeed:0} units/s; it moves at that speed.");
            }
            _velocity = value;
            if (Native is { } b) { b.LinearVelocity = new AVec2(value.X, value.Y); b.Awake = true; }
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Native is { } b ? b.AngularVelocity * (180f / MathF.PI) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Native is { } b) { b.AngularVelocity = value * (MathF.PI / 180f); b.Awake = true; }
        }
    }

    /// <summary>Mass of the body; 0 (the default) means "from the colliders' area and density".</summary>
    public float Mass
    {
        get => Native is { } b ? b.Mass : _mass;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) { Log.Error($"[Body] Mass: {value} is not a mass; kept {_mass}."); return; }
            _mass = value;
            ApplyMass();
        }
    }

    public float LinearDamping { get => _linearDamping; set { _linearDamping = Math.Max(0, value); if (Native is { } b) b.LinearDamping = _linearDamping; } }
    public float AngularDamping { get => _angularDamping; set { _angularDamping = Math.Max(0, value); if (Native is { } b) b.AngularDamping = _angularDamping; } }
    public float GravityScale { get => _gravityScale; set { _gravityScale = value; if (Native is { } b) b.IgnoreGravity = value != 1f; } }
    public bool FixedRotation { get => _fixedRotation; set { _fixedRotation = value; if (Native is { } b) b.FixedRotation = value; } }

    /// <summary>Continuous collision at any speed and against other moving bodies too. Without it a body gets
    /// continuous collision in the steps where it moves farther than its own smallest radius, against
    /// everything; slower bodies cannot pass through anything between two steps.</summary>
    public bool IsBullet { get => _bullet; set { _bullet = value; if (Native is { } b) b.IsBullet = value; } }

    /// <summary>World position of the body (the node's until the body exists).</summary>
    public Vector2 Position
    {
        get => Native is { } b ? new Vector2(b.Position.X, b.Position.Y) : Node.Position2D;
        set
        {
            Node.Position2D = value;
            // Queries before the next step see the body there too.
            if (Native is { } b && !record!.world.IsLocked) { b.SetTransform(new AVec2(value.X, value.Y), b.Rotation); b.Awake = true; record.world.BoxesChanged(); }
        }
    }

    /// <summary>True while the body takes part in the simulation.</summary>
    public bool IsSimulated => Native is { Enabled: true };

    public bool IsAwake => Native is { Awake: true };

    public void WakeUp() { if (Native is { } b) b.Awake = true; }

    /// <summary>A force for the next step (Δv = F/m·dt), or an impulse that changes the velocity at once.</summary>
    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y)) { Log.Error($"[Body] AddForce: {force} is not finite."); return; }
        if (Native is { } b)
        {
            var f = new AVec2(force.X, force.Y);
            if (mode == ForceMode.Force) { b.ApplyForce(f); record!.stepForce += f; }
            else b.ApplyLinearImpulse(f);
            b.Awake = true;
        }
        else if (mode == ForceMode.Force) _pendingForce += force;
        else _pendingImpulse += force;
    }

    public void AddImpulse(Vector2 impulse) => AddForce(impulse, ForceMode.Impulse);

    /// <summary>A torque for the next step, or an angular impulse at once (counter-clockwise positive).</summary>
    public void AddTorque(float torque, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(torque)) { Log.Error($"[Body] AddTorque: {torque} is not finite."); return; }
        if (Native is { } b)
        {
            if (mode == ForceMode.Force) b.ApplyTorque(torque); else b.ApplyAngularImpulse(torque);
            b.Awake = true;
        }
        else if (mode == ForceMode.Force) _pendingTorque += torque;
        else _pendingAngularImpulse += torque;
    }

    /// <summary>The colliders that move with this body.</summary>
    public IReadOnlyList<Collider2D> Colliders => record?.colliders ?? (IReadOnlyList<Collider2D>)Array.Empty<Collider2D>();

    protected internal override void OnEnable()
    {
        wantActive = true;
        if (record is { parked: true } kept) kept.world.Unpark(kept);
        else PhysicsWorld.Of(Engine.Current).Refresh(this);
    }

    protected internal override void OnDisable()
    {
        wantActive = false;
        if (record == null) return;
        // Into the node pool: the solver's body waits, disabled, for the node's next use.
        if (PhysicsWorld.Parking(Node) && record.world.Park(record)) return;
        record.world.Refresh(this);
    }

    protected internal override void OnDestroy()
    {
        if (record is { parked: true } kept) kept.world.Discard(kept);
    }

    /// <summary>A pooled copy taken again starts at rest with nothing pending; it kept its motion from when it
    /// left the world.</summary>
    public void OnReuse()
    {
        _velocity = Vector2.Zero;
        _angularVelocity = 0f;
        _pendingForce = _pendingImpulse = Vector2.Zero;
        _pendingTorque = _pendingAngularImpulse = 0f;
    }

    protected internal override void OnCloned(Behaviour source)
    {
        // A copy of a live body starts with the source's current motion.
        var s = (Body)source;
        if (s.Native != null) { _velocity = s.Velocity; _angularVelocity = s.AngularVelocity; }
    }

    internal static ABodyType ToNative(BodyType t) => t switch
    {
        BodyType.Kinematic => ABodyType.Kinematic,
        BodyType.Static => ABodyType.Static,
        _ => ABodyType.Dynamic,
    };

    /// <summary>Puts the stored values on a freshly made native body.</summary>
    internal void ApplyTo(nkast.Aether.Physics2D.Dynamics.Body b)
    {
        b.BodyType = ToNative(_type);
        b.LinearDamping = _linearDamping;
        b.AngularDamping = _angularDamping;
        b.IgnoreGravity = _gravityScale != 1f;
        b.FixedRotation = _fixedRotation;
        b.IsBullet = _bullet;
        b.LinearVelocity = new AVec2(_velocity.X, _velocity.Y);
        b.AngularVelocity = _angularVelocity * (MathF.PI / 180f);
    }

    internal void ApplyPending(nkast.Aether.Physics2D.Dynamics.Body b)
    {
        if (_pendingForce != Vector2.Zero)
        {
            b.ApplyForce(new AVec2(_pendingForce.X, _pendingForce.Y));
            if (record != null) record.stepForce += new AVec2(_pendingForce.X, _pendingForce.Y);
        }
        if (_pendingImpulse != Vector2.Zero) b.ApplyLinearImpulse(new AVec2(_pendingImpulse.X, _pendingImpulse.Y));
        if (_pendingTorque != 0) b.ApplyTorque(_pendingTorque);
        if (_pendingAngularImpulse != 0) b.ApplyAngularImpulse(_pendingAngularImpulse);
        _pendingForce = _pendingImpulse = Vector2.Zero;
        _pendingTorque = _pendingAngularImpulse = 0;
    }

    /// <summary>Remembers the motion of a body that is about to leave the world (so re-enabling resumes it).</summary>
    internal void SaveState(nkast.Aether.Physics2D.Dynamics.Body b)
    {
        _velocity = new Vector2(b.LinearVelocity.X, b.LinearVelocity.Y);
        _angularVelocity = b.AngularVelocity * (180f / MathF.PI);
    }

    internal void ApplyMass()
    {
        if (Native is not { } b || b.BodyType != ABodyType.Dynamic) return;
        if (_mass > 0) b.Mass = _mass;
        else b.ResetMassData();
    }

    internal float GravityScaleValue => _gravityScale;
}
