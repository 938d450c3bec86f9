using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>Keeps its object on another object's position (per axis, in world or local coordinates) and
/// optionally on a fixed rotation and scale. Runs every frame after the updates, so it sees where the followed
/// object moved to this frame.</summary>
public class TransformLocker : Behaviour
{
    public bool followPosition;
    public Node? positionObject;
    public bool lockPosX, lockPosY, lockPosZ;
    public bool isLocalX, isLocalY, isLocalZ;
    /// <summary>Holds <see cref="position"/> in world space when not following.</summary>
    public bool lockPosition;
    public Vector3 position;
    public bool lockRotation;
    public Node? rotationObject;
    public Vector3 rotation;
    public bool lockScale;
    public Node? scaleObject;
    public Vector3 scale = Vector3.One;

    /// <summary>Follows <paramref name="target"/>; each given coordinate is locked to that value.</summary>
    public void SetPositionLock(Node? target, float? posX = null, float? posY = null, float? posZ = null)
    {
        followPosition = true;
        positionObject = target;
        lockPosX = posX.HasValue;
        lockPosY = posY.HasValue;
        lockPosZ = posZ.HasValue;
        position = new Vector3(posX ?? 0f, posY ?? 0f, posZ ?? 0f);
    }

    protected override void OnLateUpdate() => Apply();

    /// <summary>One update of position, rotation and scale.</summary>
    public void Apply()
    {
        if (followPosition)
        {
            if (positionObject != null && Node.IsAlive(positionObject))
            {
                var p = positionObject.Position;
                var world = new Vector3(
                    lockPosX && !isLocalX ? position.X : p.X,
                    lockPosY && !isLocalY ? position.Y : p.Y,
                    lockPosZ && !isLocalZ ? position.Z : p.Z);
                Node.Position = world;
                var local = Node.LocalPosition;
                if (lockPosX && isLocalX) local.X = position.X;
                if (lockPosY && isLocalY) local.Y = position.Y;
                if (lockPosZ && isLocalZ) local.Z = position.Z;
                Node.LocalPosition = local;
            }
        }
        else if (lockPosition)
        {
            Node.Position = position;
        }

        if (lockRotation)
            Node.EulerAngles = rotationObject != null && Node.IsAlive(rotationObject) ? rotationObject.EulerAngles : rotation;
        if (lockScale)
            Node.LocalScale = scaleObject != null && Node.IsAlive(scaleObject) ? scaleObject.LocalScale : scale;
    }
}
