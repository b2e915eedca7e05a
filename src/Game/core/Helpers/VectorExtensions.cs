/*
 * Builds changed or reshaped copies of two- and three-component vectors, in parallel sets for the
 * integer types and the System.Numerics float types. Each method works from its arguments alone
 * and returns a new value, so a caller must keep the result; the input is not written. The integer
 * sets also convert to the float types, measure length and format text, while the three-component
 * float set adds moves along rotated axes.
 */
using System;
using System.Globalization;
using System.Numerics;

namespace Kelvaro.Vintari;

public static class IVector2Extensions
{
    /// <summary>
    /// With replaces one component and Adjust adds to it: on (3, 7), WithX(5) gives (5, 7) and
    /// AdjustX(5) gives (8, 7). A negative amount moves the other way.
    /// </summary>
    public static IVector2 WithX(this IVector2 v, int x) => new(x, v.y);
    public static IVector2 WithY(this IVector2 v, int y) => new(v.x, y);
    public static IVector2 AdjustX(this IVector2 v, int x) => new(v.x + x, v.y);
    public static IVector2 AdjustY(this IVector2 v, int y) => new(v.x, v.y + y);

    /// <summary>
    /// The letters after MakeV3 name what fills x, y and z in that order, with 0 for a zero. From
    /// (3, 7), MakeV3X0Y gives (3, 0, 7) and MakeV30YX gives (0, 7, 3).
    /// </summary>
    public static IVector3 MakeV3XX0(this IVector2 v) => new(v.x, v.x, 0);
    public static IVector3 MakeV3XY0(this IVector2 v) => new(v.x, v.y, 0);
    public static IVector3 MakeV3X0X(this IVector2 v) => new(v.x, 0, v.x);
    public static IVector3 MakeV3X0Y(this IVector2 v) => new(v.x, 0, v.y);
    public static IVector3 MakeV30XX(this IVector2 v) => new(0, v.x, v.x);
    public static IVector3 MakeV30XY(this IVector2 v) => new(0, v.x, v.y);
    public static IVector3 MakeV3YY0(this IVector2 v) => new(v.y, v.y, 0);
    public static IVector3 MakeV3YX0(this IVector2 v) => new(v.y, v.x, 0);
    public static IVector3 MakeV3Y0Y(this IVector2 v) => new(v.y, 0, v.y);
    public static IVector3 MakeV3Y0X(this IVector2 v) => new(v.y, 0, v.x);
    public static IVector3 MakeV30YY(this IVector2 v) => new(0, v.y, v.y);
    public static IVector3 MakeV30YX(this IVector2 v) => new(0, v.y, v.x);

    /// <summary>
    /// The squares are summed before the root, so (3, 4) gives 25 and then 5. The unchecked context
    /// makes an overflowing integer sum wrap instead of throwing.
    /// </summary>
    public static float magnitude(this IVector2 v) => MathF.Sqrt(unchecked(v.x * v.x + v.y * v.y));
    public static Vector2 MakeVector2(this IVector2 v) => new(v.x, v.y);
    /// <summary>
    /// The invariant culture keeps the text the same whatever the machine's regional settings; (3,
    /// -4) becomes "(3, -4)".
    /// </summary>
    public static string toString(this IVector2 v)
        => "(" + v.x.ToString(CultureInfo.InvariantCulture) + ", " + v.y.ToString(CultureInfo.InvariantCulture) + ")";
}

public static class IVector3Extensions
{
    public static IVector3 WithX(this IVector3 v, int x) => new(x, v.y, v.z);
    public static IVector3 WithY(this IVector3 v, int y) => new(v.x, y, v.z);
    public static IVector3 WithZ(this IVector3 v, int z) => new(v.x, v.y, z);
    public static IVector3 AdjustX(this IVector3 v, int x) => new(v.x + x, v.y, v.z);
    public static IVector3 AdjustY(this IVector3 v, int y) => new(v.x, v.y + y, v.z);
    public static IVector3 AdjustZ(this IVector3 v, int z) => new(v.x, v.y, v.z + z);

    /// <summary>
    /// The two letters pick the source of x and then of y, and the unnamed components are dropped.
    /// From (1, 2, 3), MakeV2ZX gives (3, 1) and MakeV2YY gives (2, 2).
    /// </summary>
    public static IVector2 MakeV2XX(this IVector3 v) => new(v.x, v.x);
    public static IVector2 MakeV2XY(this IVector3 v) => new(v.x, v.y);
    public static IVector2 MakeV2XZ(this IVector3 v) => new(v.x, v.z);
    public static IVector2 MakeV2YX(this IVector3 v) => new(v.y, v.x);
    public static IVector2 MakeV2YY(this IVector3 v) => new(v.y, v.y);
    public static IVector2 MakeV2YZ(this IVector3 v) => new(v.y, v.z);
    public static IVector2 MakeV2ZX(this IVector3 v) => new(v.z, v.x);
    public static IVector2 MakeV2ZY(this IVector3 v) => new(v.z, v.y);
    public static IVector2 MakeV2ZZ(this IVector3 v) => new(v.z, v.z);

    /// <summary>
    /// Same method as for two components: (2, 3, 6) sums to 49 and gives 7.
    /// </summary>
    public static float magnitude(this IVector3 v) => MathF.Sqrt(unchecked(v.x * v.x + v.y * v.y + v.z * v.z));
    public static Vector3 MakeVector3(this IVector3 v) => new(v.x, v.y, v.z);
    public static string toString(this IVector3 v)
        => "(" + v.x.ToString(CultureInfo.InvariantCulture) + ", " + v.y.ToString(CultureInfo.InvariantCulture) + ", " + v.z.ToString(CultureInfo.InvariantCulture) + ")";
}

public static class Vector2Extensions
{
    public static Vector2 WithX(this Vector2 v, float x) => new(x, v.Y);
    public static Vector2 WithY(this Vector2 v, float y) => new(v.X, y);
    public static Vector2 AdjustX(this Vector2 v, float x) => new(v.X + x, v.Y);
    public static Vector2 AdjustY(this Vector2 v, float y) => new(v.X, v.Y + y);

    /// <summary>
    /// Same slot naming as the integer versions, but components stay floats, so (1.5, 2) through
    /// MakeV3X0Y gives (1.5, 0, 2).
    /// </summary>
    public static Vector3 MakeV3XX0(this Vector2 v) => new(v.X, v.X, 0f);
    public static Vector3 MakeV3XY0(this Vector2 v) => new(v.X, v.Y, 0f);
    public static Vector3 MakeV3X0X(this Vector2 v) => new(v.X, 0f, v.X);
    public static Vector3 MakeV3X0Y(this Vector2 v) => new(v.X, 0f, v.Y);
    public static Vector3 MakeV30XX(this Vector2 v) => new(0f, v.X, v.X);
    public static Vector3 MakeV30XY(this Vector2 v) => new(0f, v.X, v.Y);
    public static Vector3 MakeV3YY0(this Vector2 v) => new(v.Y, v.Y, 0f);
    public static Vector3 MakeV3YX0(this Vector2 v) => new(v.Y, v.X, 0f);
    public static Vector3 MakeV3Y0Y(this Vector2 v) => new(v.Y, 0f, v.Y);
    public static Vector3 MakeV3Y0X(this Vector2 v) => new(v.Y, 0f, v.X);
    public static Vector3 MakeV30YY(this Vector2 v) => new(0f, v.Y, v.Y);
    public static Vector3 MakeV30YX(this Vector2 v) => new(0f, v.Y, v.X);
}

public static class Vector3Extensions
{
    public static Vector3 WithX(this Vector3 v, float x) => new(x, v.Y, v.Z);
    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);
    public static Vector3 WithZ(this Vector3 v, float z) => new(v.X, v.Y, z);
    public static Vector3 AdjustX(this Vector3 v, float x) => new(v.X + x, v.Y, v.Z);
    public static Vector3 AdjustY(this Vector3 v, float y) => new(v.X, v.Y + y, v.Z);
    public static Vector3 AdjustZ(this Vector3 v, float z) => new(v.X, v.Y, v.Z + z);

    /// <summary>
    /// MakeV2XZ undoes MakeV3X0Y, since it takes back the two slots that one filled; MakeV2XY does
    /// the same for MakeV3XY0.
    /// </summary>
    public static Vector2 MakeV2XX(this Vector3 v) => new(v.X, v.X);
    public static Vector2 MakeV2XY(this Vector3 v) => new(v.X, v.Y);
    public static Vector2 MakeV2XZ(this Vector3 v) => new(v.X, v.Z);
    public static Vector2 MakeV2YX(this Vector3 v) => new(v.Y, v.X);
    public static Vector2 MakeV2YY(this Vector3 v) => new(v.Y, v.Y);
    public static Vector2 MakeV2YZ(this Vector3 v) => new(v.Y, v.Z);
    public static Vector2 MakeV2ZX(this Vector3 v) => new(v.Z, v.X);
    public static Vector2 MakeV2ZY(this Vector3 v) => new(v.Z, v.Y);
    public static Vector2 MakeV2ZZ(this Vector3 v) => new(v.Z, v.Z);

    /// <summary>Move by adjustBy expressed in the frame of relativeTo.</summary>
    public static Vector3 AdjustRelative(this Vector3 v, Vector3 adjustBy, Quaternion relativeTo) => v + Vector3.Transform(adjustBy, relativeTo);
    /// <summary>
    /// Only the offset is rotated, not v. With a quarter turn about Y, an adjustBy of 2 becomes
    /// about (0, 0, -2) before it is added; with the identity rotation the result equals AdjustX.
    /// relativeTo must be a unit quaternion for the step to keep its length.
    /// </summary>
    public static Vector3 AdjustXRelative(this Vector3 v, float adjustBy, Quaternion relativeTo) => v + Vector3.Transform(new Vector3(adjustBy, 0f, 0f), relativeTo);
    public static Vector3 AdjustYRelative(this Vector3 v, float adjustBy, Quaternion relativeTo) => v + Vector3.Transform(new Vector3(0f, adjustBy, 0f), relativeTo);
    /// <summary>
    /// A quarter turn about Y carries a step of 2 along z to about (2, 0, 0).
    /// </summary>
    public static Vector3 AdjustZRelative(this Vector3 v, float adjustBy, Quaternion relativeTo) => v + Vector3.Transform(new Vector3(0f, 0f, adjustBy), relativeTo);
}
