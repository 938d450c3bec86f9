using System.Numerics;

namespace Vantor.Platform;

/// <summary>What a renderer draws with: the back end, the camera and world-to-pixel helpers.</summary>
public sealed class RenderContext
{
    public IGraphics Graphics { get; internal set; } = null!;
    public Camera Camera { get; internal set; } = null!;
    public float PixelsPerUnit { get; internal set; }

    public Vector2 ToScreen(Vector3 world) => Camera.WorldToScreen(world);
    public Vector2 ToScreen(Vector2 world) => Camera.WorldToScreen(world);

    /// <summary>A point given in a node's local space, in pixels.</summary>
    public Vector2 ToScreen(Node node, Vector2 local) => Camera.WorldToScreen(Vector3.Transform(new Vector3(local, 0), node.WorldMatrix));

    /// <summary>A node's world z rotation as a clockwise screen angle in degrees.</summary>
    public static float ScreenRotation(Node node) => -node.EulerAngles.Z;
}
