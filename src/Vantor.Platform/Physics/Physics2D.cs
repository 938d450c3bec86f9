/*
 * Forwards each call to PhysicsWorld.Current, looked up anew every time, so nothing is held here
 * between calls. The world runs one ray cast or overlap test at a time: one started inside another
 * logs a warning and finds nothing. Trigger colliders count only while the world's
 * QueriesHitTriggers is on.
 */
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

/// <summary>Queries of the current engine's physics world.</summary>
public static class Physics2D
{
    public static Vector2 Gravity { get => PhysicsWorld.Current.Gravity; set => PhysicsWorld.Current.Gravity = value; }

    /// <summary>
    /// Direction is normalised, so only distance sets the reach. It is capped at MaxRayDistance,
    /// and each hit's Fraction is relative to that capped length.
    /// </summary>
    public static List<RaycastHit2D> RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers) =>
        PhysicsWorld.Current.RaycastAll(origin, direction, distance, layerMask);

    /// <summary>Fills the caller's list (cleared first), nearest first; returns the count.</summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers) =>
        PhysicsWorld.Current.RaycastAll(origin, direction, results, distance, layerMask);

    /// <summary>The nearest hits that fit the caller's buffer, nearest first; returns the count.</summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, Span<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers) =>
        PhysicsWorld.Current.RaycastAll(origin, direction, results, distance, layerMask);

    /// <summary>
    /// Each accepted hit shortens the ray to its own fraction, so farther shapes drop out early. A
    /// near-zero direction or a distance of 0 or less gives null.
    /// </summary>
    public static RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers) =>
        PhysicsWorld.Current.Raycast(origin, direction, distance, layerMask);

    /// <summary>
    /// Takes the first collider the broad phase reports, which need not be the nearest to the
    /// centre.
    /// </summary>
    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = PhysicsLayers.AllLayers) =>
        PhysicsWorld.Current.OverlapCircle(center, radius, layerMask);

    /// <summary>
    /// Touching counts: radius 1 reaches a circle collider of radius 0.5 up to 1.5 between centres.
    /// A negative or non-finite radius finds nothing.
    /// </summary>
    public static List<Collider2D> OverlapCircleAll(Vector2 center, float radius, int layerMask = PhysicsLayers.AllLayers) =>
        PhysicsWorld.Current.OverlapCircleAll(center, radius, layerMask);

    /// <summary>
    /// The list is cleared even when the input is then rejected.
    /// </summary>
    public static int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = PhysicsLayers.AllLayers) =>
        PhysicsWorld.Current.OverlapCircleAll(center, radius, results, layerMask);

    /// <summary>
    /// With six overlaps and a buffer of four, the first four reported are written; entries past
    /// the returned count keep their old values.
    /// </summary>
    public static int OverlapCircleAll(Vector2 center, float radius, Span<Collider2D> results, int layerMask = PhysicsLayers.AllLayers) =>
        PhysicsWorld.Current.OverlapCircleAll(center, radius, results, layerMask);

    /// <summary>
    /// Stops at the first match, so among stacked colliders the broad phase order decides.
    /// </summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = PhysicsLayers.AllLayers) =>
        PhysicsWorld.Current.OverlapPoint(point, layerMask);

    /// <summary>Moves bodies of nodes moved since the last step, so queries see them now.</summary>
    public static void SyncTransforms() => PhysicsWorld.Current.SyncTransforms();
}
