using System.Numerics;

namespace Vokar.Engine.Tweening;

/// <summary>
/// Conversions between Euler angles in degrees, in the transform's order (z, then x, then y), and
/// quaternions, for rotations that must be composed rather than interpolated angle by angle.
/// </summary>
internal static class EulerRotation
{
    public static Quaternion ToQuaternion(Vector3 euler) =>
        Quaternion.CreateFromYawPitchRoll(euler.Y * Mathf.Deg2Rad, euler.X * Mathf.Deg2Rad, euler.Z * Mathf.Deg2Rad);

    /// <summary>Euler angles (degrees, each in -180..180) of a rotation.</summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        // The rotation matrix is Rz * Rx * Ry (row vectors): M32 = -sin(x), M31/M33 give y, M12/M22 give z.
        var m = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(q));
        var sinX = Math.Clamp(-m.M32, -1f, 1f);
        float x, y, z;
        if (MathF.Abs(sinX) > 0.99999f)
        {
            // Looking straight along the axis: y and z turn about the same axis; put it all in y.
            x = MathF.Asin(sinX);
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        return new Vector3(x, y, z) * Mathf.Rad2Deg;
    }

    /// <summary>An angle reduced into -360..360 with its sign kept (whole turns are invisible).</summary>
    public static float WholeTurnsRemoved(float degrees) => degrees % 360f;
}
