using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Transform = nkast.Aether.Physics2D.Common.Transform;
namespace Vantor.Platform;

// One physics step: syncing moved nodes in, solving, writing positions back.
public sealed partial class PhysicsWorld
{
    /// <summary>Moves bodies whose nodes were moved since the last step (queries see them at once).</summary>
    public void SyncTransforms()
    {
        int matrixVersion = _engine.PhysicsLayers.Version;
        for (int i = 0; i < _records.Count; i++)
        {
            var rec = _records[i];
            // A parked body waits as it left; its node is set up again before it comes back.
            if (rec.parked) continue;
            var node = rec.node;
            var body = rec.body;
            if (node.pendingDestroy || node.destroyed)
            {
                if (body.Enabled) { body.Enabled = false; BoxesChanged(); }
                continue;
            }
            if (node.TransformVersion != rec.version)
            {
                var p = node.Position2D;
                var pos = new AVec2(p.X, p.Y);
                float rot = node.EulerAngles.Z * (MathF.PI / 180f);
                if (pos != body.Position || MathF.Abs(rot - body.Rotation) > 1e-6f)
                {
                    body.SetTransform(pos, rot);
                    body.Awake = true;
                    BoxesChanged();
                }
                SnapVersion(rec);
                CheckShapes(rec);
            }
            var cols = rec.colliders;
            for (int j = 0; j < cols.Count; j++)
            {
                var c = cols[j];
                if (c.filterLayer != c.Node.Layer || c.filterVersion != matrixVersion) ApplyFilter(c);
                if (c.nodeVersion != c.Node.TransformVersion) { CheckShapes(rec); break; }
            }
        }
    }

    /// <summary>After a teleport: a collider whose placement on its body changed (a moved child, a new scale) is rebuilt.</summary>
    private void CheckShapes(BodyRecord rec)
    {
        for (int j = rec.colliders.Count - 1; j >= 0; j--)
        {
            var c = rec.colliders[j];
            if (c.nodeVersion == c.Node.TransformVersion) continue;
            var rel = Relation(c, rec);
            c.nodeVersion = c.Node.TransformVersion;
            if (NearlyEqual(rel, c.relation)) continue;
            ResolveCollider(c, rebuild: true);
        }
    }

    private static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float e = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M21 - b.M21) < e
            && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M41 - b.M41) < e && MathF.Abs(a.M42 - b.M42) < e;
    }

    /// <summary>One physics step: nodes to bodies, the solver, bodies to nodes, then the touch reports.</summary>
    public void Step(float dt)
    {
        if (_disposed) return;
        SyncTransforms();
        var g = _world.Gravity;
        if (g != AVec2.Zero)
        {
            for (int i = 0; i < _records.Count; i++)
            {
                var rec = _records[i];
                if (rec.owner is not { } o || rec.body.BodyType != ABodyType.Dynamic) continue;
                float scale = o.GravityScaleValue;
                // Bodies with a scale other than 1 ignore the world's gravity and get their share as a force.
                if (scale != 1f && scale != 0f)
                {
                    var f = g * (scale * rec.body.Mass);
                    rec.body.ApplyForce(f);
                    rec.stepForce += f;
                }
            }
        }
        GateContinuous(dt);

        _world.Step(dt);
        BoxesChanged();
        RunDeferred();
        WriteBack();
        Dispatch();
        RunDeferred();
    }

    /// <summary>
    /// Continuous collision (time of impact) only for the bodies that need it in this step: a body that moves
    /// less than its own <see cref="BodyRecord.reach"/> cannot cross a thin edge or another body's middle
    /// between two steps, so the discrete solver catches its touch; faster ones, and <see cref="Body.IsBullet"/>
    /// bodies, get it against everything. Without this the solver computes an impact time for every pair of
    /// overlapping boxes that has a static or kinematic side, and most of the battle's bullets are slow. Static and
    /// kinematic shapes on <see cref="PreciseLayers"/> keep it against every body that meets them.
    /// </summary>
    private void GateContinuous(float dt)
    {
        var g = _world.Gravity;
        for (int i = 0; i < _records.Count; i++)
        {
            var rec = _records[i];
            var body = rec.body;
            var type = body.BodyType;
            if (rec.owner is not { } owner || type == ABodyType.Static)
            {
                body.IgnoreCCD = !Precise(rec);
                rec.stepForce = AVec2.Zero;
                continue;
            }
            bool needs = owner.IsBullet || MovesPastReach(rec, g, dt);
            rec.stepForce = AVec2.Zero;
            if (type == ABodyType.Dynamic)
            {
                body.IgnoreCCD = false;
                body.IsBullet = needs;
            }
            else body.IgnoreCCD = !needs && !Precise(rec);
        }
    }

    /// <summary>
    /// Layers of static and kinematic shapes whose touches must come at the exact moment and point, whatever the
    /// other body's speed (the battle's shields: a bounce off one aims the shot back, and a touch found a step late
    /// sends it off a little aside). Every other pair takes the gate of <see cref="GateContinuous"/>.
    /// </summary>
    public int PreciseLayers { get; set; }

    private bool Precise(BodyRecord rec)
    {
        if (PreciseLayers == 0) return false;
        var cols = rec.colliders;
        for (int i = 0; i < cols.Count; i++)
        {
            int layer = cols[i].Node.Layer;
            if (layer is >= 0 and < 32 && (PreciseLayers & (1 << layer)) != 0) return true;
        }
        return false;
    }

    private static bool MovesPastReach(BodyRecord rec, AVec2 gravity, float dt)
    {
        var body = rec.body;
        var v = body.LinearVelocity;
        if (body.BodyType == ABodyType.Dynamic)
        {
            // The velocity the solver will move with: this step's forces and gravity count (a launch is one).
            float inv = body.Mass > 0 ? 1f / body.Mass : 0f;
            v += (rec.stepForce * inv) * dt;
            if (!body.IgnoreGravity) v += gravity * dt;
        }
        float travel = MathF.Min(v.Length() * dt, nkast.Aether.Physics2D.Settings.MaxTranslation)
                       + MathF.Abs(body.AngularVelocity) * rec.extent * dt;
        return travel > rec.reach;
    }

    /// <summary>Measures the record's shapes for <see cref="GateContinuous"/>.</summary>
    private static void MeasureReach(BodyRecord rec)
    {
        float reach = float.PositiveInfinity, extent = 0f;
        foreach (var c in rec.colliders)
            foreach (var f in c.fixtures)
            {
                var (r, e) = ReachOf(f.Shape);
                reach = MathF.Min(reach, r);
                extent = MathF.Max(extent, e);
            }
        rec.reach = float.IsFinite(reach) ? reach : 0f;
        rec.extent = extent;
    }

    private static (float reach, float extent) ReachOf(Shape shape)
    {
        switch (shape)
        {
            case CircleShape c:
                return (c.Radius, c.Position.Length() + c.Radius);
            case PolygonShape p:
            {
                var centre = p.MassData.Centroid;
                float reach = float.PositiveInfinity, extent = 0f;
                for (int i = 0; i < p.Vertices.Count; i++)
                {
                    var n = p.Normals[i];
                    var d = p.Vertices[i] - centre;
                    reach = MathF.Min(reach, n.X * d.X + n.Y * d.Y);
                    extent = MathF.Max(extent, p.Vertices[i].Length());
                }
                return (MathF.Max(0f, reach) + p.Radius, extent + p.Radius);
            }
            case EdgeShape e:
                return (e.Radius, MathF.Max(e.Vertex1.Length(), e.Vertex2.Length()) + e.Radius);
            case ChainShape ch:
            {
                float extent = 0f;
                foreach (var v in ch.Vertices) extent = MathF.Max(extent, v.Length());
                return (ch.Radius, extent + ch.Radius);
            }
            default:
                return (0f, 0f);
        }
    }

    private void WriteBack()
    {
        for (int i = 0; i < _records.Count; i++)
        {
            var rec = _records[i];
            var body = rec.body;
            if (rec.owner == null || body.BodyType == ABodyType.Static || !body.Enabled) continue;
            var pos = body.Position;
            float rot = body.Rotation;
            if (pos == rec.lastPos && rot == rec.lastRot) continue;
            var node = rec.node;
            var old = node.Position;
            node.Position = new Vector3(pos.X, pos.Y, old.Z);
            if (rot != rec.lastRot)
            {
                var e = node.EulerAngles;
                node.EulerAngles = new Vector3(e.X, e.Y, rot * (180f / MathF.PI));
            }
            SnapVersion(rec);
            // Child collider nodes moved with the node: keep them counted as unmoved.
            var cols = rec.colliders;
            for (int j = 0; j < cols.Count; j++)
            {
                var cn = cols[j].Node;
                if (cn == node) { cols[j].nodeVersion = node.TransformVersion; continue; }
                _ = cn.WorldMatrix;
                cols[j].nodeVersion = cn.TransformVersion;
            }
        }
    }

    private void RunDeferred()
    {
        for (int i = 0; i < _deferred.Count; i++)
        {
            try { _deferred[i](); }
            catch (Exception e) { Log.Exception(e, "physics change"); }
        }
        _deferred.Clear();
    }
}
