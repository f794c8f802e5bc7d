/*
 * Converts between angles in degrees and quaternions, and builds look rotations from a direction.
 * FromEuler and ToEuler share one rotation order, so they must change together: what ToEuler
 * extracts has to rebuild the same rotation through FromEuler. Nothing is stored, and each result
 * depends only on its arguments.
 */
using System.Numerics;

namespace Engine;

/// <summary>Euler angles in degrees, applied Z then X then Y (yaw last), and look rotations with +Z forward.</summary>
public static class EulerMath
{
    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DegToRad, degrees.X * DegToRad, degrees.Z * DegToRad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>
    /// The result is an equivalent set of angles, not necessarily the ones put in: pitch comes from
    /// an arcsine, so (100, 0, 0) returns as (80, 180, 180). Each angle ends in 0 to 360, so a
    /// pitch of -30 reads 330.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch, yaw, roll;
        // Near straight up or down, yaw and roll turn about the same axis and can't be told apart.
        // Within about 0.8 degrees of the pole, pitch snaps to 90 and yaw takes the whole turn:
        // (90, 30, 10) becomes (90, 20, 0). This also keeps rounding past 1 away from Asin, which
        // would return NaN.
        if (MathF.Abs(sinPitch) >= 0.9999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = 2f * MathF.Atan2(q.Y, q.W);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Normalize360(pitch * RadToDeg), Normalize360(yaw * RadToDeg), Normalize360(roll * RadToDeg));
    }

    /// <summary>Rotation that turns +Z onto <paramref name="forward"/> with +Y as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        // The direction must have a nonzero length, because normalizing a zero vector gives NaN.
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        // A direction parallel to up leaves no sideways axis, so world Z stands in for up; if the
        // direction lies along Z too, X is taken as right.
        if (right.LengthSquared() < 1e-10f) right = Vector3.Cross(Vector3.UnitZ, forward);
        if (right.LengthSquared() < 1e-10f) right = Vector3.UnitX;
        right = Vector3.Normalize(right);
        var newUp = Vector3.Cross(forward, right);
        // System.Numerics multiplies row vectors, so the rows are the images of X, Y and Z.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private static float Normalize360(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0f) degrees += 360f;
        // Values a hair below a full turn become 0, so rounding noise such as -0.0001 doesn't read
        // as 359.9999.
        return degrees >= 359.9995f ? 0f : degrees;
    }
}
