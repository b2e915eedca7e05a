/*
 * Stateless float, angle and quaternion arithmetic over System.Numerics. Angles go in and out in
 * degrees, and Deg2Rad and Rad2Deg convert where a call needs radians. The angle helpers wrap
 * through Repeat, and the interpolations that limit t do so through Clamp01. Euler and ToEuler
 * rely on the same rotation order, so a change to one needs the matching change in the other.
 */
using System;
using System.Numerics;

namespace Voltwarden.Engine;

/// <summary>
/// Float helpers and rotations. The world is left-handed (x right, y up, z forward); Euler
/// angles are degrees applied z first, then x, then y, about the parent's axes.
/// </summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends give 0 instead of a division by zero. The ends may run downwards: InverseLerp(10,
    /// 0, 2) is -8 / -10 = 0.8.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    /// <summary>
    /// The tolerance is a millionth of the larger magnitude, with a floor of about 9.5e-7 that
    /// takes over near zero.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1.1920929E-07f * 8f);
    /// <summary>
    /// Floor makes negative input wrap upwards: Repeat(-30, 360) is -30 + 360 = 330. The clamp
    /// catches rounding just outside the range.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    public static float PingPong(float t, float length) { t = Repeat(t, length * 2f); return length - MathF.Abs(t - length); }
    public static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    /// <summary>
    /// Takes the short way round, within (-180, 180]: from 350 to 10, Repeat(-340, 360) gives 20.
    /// </summary>
    public static float DeltaAngle(float current, float target) { float d = Repeat(target - current, 360f); if (d > 180f) d -= 360f; return d; }
    /// <summary>
    /// The sum is not wrapped: LerpAngle(350, 10, 1) is 370.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Clamp01(t));

    /// <summary>Rotation from Euler angles in degrees: z, then x, then y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        // A quaternion product applies its right-hand factor first, so z acts first and y last.
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler angles (degrees, each in [0, 360)) of a rotation, the inverse of <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix entries of R = Ry * Rx * Rz (column vectors).
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float m22 = 1f - 2f * (x * x + z * z);
        float m31 = 2f * (x * z - w * y);
        float m33 = 1f - 2f * (x * x + y * y);
        float m13 = 2f * (x * z + w * y);
        float m11 = 1f - 2f * (y * y + z * z);
        float m21 = 2f * (x * y + w * z);
        // Rounding can push the sine slightly past 1, where Asin would return NaN.
        float sinX = Clamp(-(2f * (y * z - w * x)), -1f, 1f);
        float ex, ey, ez;
        ex = MathF.Asin(sinX);
        if (MathF.Abs(sinX) < 0.9999f)
        {
            ey = MathF.Atan2(m13, m33);
            ez = MathF.Atan2(m21, m22);
        }
        else
        {
            // Gimbal lock: fold z into y.
            ey = MathF.Atan2(-m31, m11);
            // Near x = 90 just y - z can be recovered: Euler(90, 30, 10) comes back as about (90,
            // 20, 0).
            ez = 0f;
        }
        return new Vector3(Wrap360(ex * Rad2Deg), Wrap360(ey * Rad2Deg), Wrap360(ez * Rad2Deg));
    }

    /// <summary>
    /// The remainder keeps its sign, so negatives gain a turn. A tiny negative would then round to
    /// 360, which the last test turns into 0.
    /// </summary>
    private static float Wrap360(float a) { a %= 360f; if (a < 0f) a += 360f; if (a >= 359.9999f) a = 0f; return a; }

    public static Quaternion AngleAxis(float degrees, Vector3 axis) => Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);

    /// <summary>Rotation whose forward (+z) looks along forward with up as close to up as it can.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // When up is zero or parallel to forward the cross product vanishes, so another axis
        // stands in, X if forward is nearly vertical.
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Numerics matrices act on row vectors, so the rows are the images of x, y and z.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, hence the absolute value. Angles under about 0.16
        // degrees are reported as 0.
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return d > 0.999999f ? 0f : MathF.Acos(d) * 2f * Rad2Deg;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Clamp01(t));
}
