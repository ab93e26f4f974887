/*
 * Converts both ways between quaternions and Euler angles, with X as pitch, Y as yaw and Z as
 * roll. ToEuler expects a unit quaternion and returns angles from 0 up to 360, so -90 comes back
 * as 270.
 */
using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>Conversions between quaternions and Euler angles in degrees.</summary>
public static class EulerMath
{
    const float Deg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y / Deg, degrees.X / Deg, degrees.Z / Deg);

    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (yaw about Y, pitch about X, roll about Z).
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push the sine past 1, where Asin returns NaN; pitch is then held at 90
        // degrees.
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Normalize(pitch * Deg), Normalize(yaw * Deg), Normalize(roll * Deg));
    }

    static float Normalize(float a)
    {
        a %= 360f;
        if (a < 0) a += 360f;
        return MathF.Abs(a - 360f) < 1e-4f ? 0f : a;
    }
}
