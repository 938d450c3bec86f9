using System.Numerics;

namespace Vantor.Game.Battle;

/// <summary>
/// Rules that decide whether a change between two points (or scales) is large enough: a length, per-axis signed
/// distances, angles about each axis, and scale steps. The shield uses the two-point distance and angle rules.
/// </summary>
public class TransformThreshold
{
    public bool checkVector;
    public float vectorDistance;
    public bool checkAxis;
    public Vector3 axisDistance;
    /// <summary>Least angles in degrees about x, y and z (0..360).</summary>
    public Vector3 angle;
    public Vector3 scale;

    public bool ValidateDistance(Vector3 from, Vector3 to) => ValidateDistance(to - from);

    public bool ValidateDistance(Vector3 diff) =>
        (!checkVector || diff.Length() >= vectorDistance) && (!checkAxis || ValidateAxis(diff, axisDistance));

    public bool ValidateAngle(Vector3 from, Vector3 to) => ValidateAngle(to - from);

    /// <summary>The vector's angles about x, y and z, each in [0, 360), must reach <see cref="angle"/>.</summary>
    public bool ValidateAngle(Vector3 v)
    {
        float ax = Degrees(MathF.Atan2(v.Y, -v.Z));
        float ay = Degrees(MathF.Atan2(-v.Z, v.X));
        float az = Degrees(MathF.Atan2(v.Y, v.X));
        return ax >= angle.X && ay >= angle.Y && az >= angle.Z;
    }

    public bool ValidateAxis(Vector3 from, Vector3 to, Vector3 threshold)
    {
        var d = Vector3.Abs(to - from);
        return d.X >= threshold.X && d.Y >= threshold.Y && d.Z >= threshold.Z;
    }

    public bool ValidateAxis(Vector3 diff, Vector3 threshold) =>
        diff.X >= threshold.X && diff.Y >= threshold.Y && diff.Z >= threshold.Z;

    public bool ValidateScale(Vector3 from, Vector3 to) => ValidateAxis(from, to, scale);

    public bool ValidateScale(Vector3 scaleDiff) => ValidateAxis(scaleDiff, scale);

    public bool ValidateVector(Vector3 from, Vector3 to, float threshold) => Vector3.Distance(from, to) >= threshold;

    public bool ValidateVector(Vector3 diff, float threshold) => diff.Length() >= threshold;

    private static float Degrees(float radians)
    {
        float d = radians * 180f / MathF.PI;
        while (d < 0) d += 360f;
        return d;
    }
}
