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
            var node = rec.node;
            var body = rec.body;
            if (node.pendingDestroy || node.destroyed)
            {
                if (body.Enabled) body.Enabled = false;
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
                if (scale != 1f && scale != 0f) rec.body.ApplyForce(g * (scale * rec.body.Mass));
            }
        }

        _world.Step(dt);
        RunDeferred();
        WriteBack();
        Dispatch();
        RunDeferred();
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
