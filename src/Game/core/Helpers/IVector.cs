/*
 * Integer vectors of two and three components that are classes, yet compare by value through ==,
 * Equals and GetHashCode. The operators build new instances, but the fields are public and
 * writable, so two variables holding one instance both see a field change. Hashed containers can
 * use either the vectors' own hash or the comparer classes at the end, which share the same == and
 * differ only in the hash.
 */
using System.Collections.Generic;

namespace Kelvaro.Vintari;

/// <summary>Integer 2-vector. Operations return new instances; nothing is changed in place.</summary>
public class IVector2
{
    public int x;
    public int y;

    public IVector2() { }
    public IVector2(int all) { x = all; y = all; }
    public IVector2(int x, int y) { this.x = x; this.y = y; }

    /// <summary>
    /// A new instance per read, because the fields are writable and a shared zero could be altered
    /// by one of its users.
    /// </summary>
    public static IVector2 zero => new();

    public static IVector2 operator +(IVector2 a, IVector2 b) => new(a.x + b.x, a.y + b.y);
    public static IVector2 operator -(IVector2 a, IVector2 b) => new(a.x - b.x, a.y - b.y);
    /// <summary>
    /// The variable is pointed at a new instance, so after b = a; a++ the vector in b keeps its old
    /// values.
    /// </summary>
    public static IVector2 operator ++(IVector2 a) => new(a.x + 1, a.y + 1);
    public static IVector2 operator --(IVector2 a) => new(a.x - 1, a.y - 1);
    public static IVector2 operator *(IVector2 a, int m) => new(a.x * m, a.y * m);
    /// <summary>Truncates toward zero; a divisor of 0 gives zero rather than a crash.</summary>
    public static IVector2 operator /(IVector2 a, int d) => d == 0 ? new IVector2() : new IVector2(a.x / d, a.y / d);

    public static bool operator ==(IVector2? a, IVector2? b)
    {
        // Also settles the case of two nulls, so past the next check both operands are real
        // objects.
        if (ReferenceEquals(a, b)) return true;
        // The is null pattern bypasses the overloaded ==, which would otherwise call itself here.
        if (a is null || b is null) return false;
        return a.x == b.x && a.y == b.y;
    }

    public static bool operator !=(IVector2? a, IVector2? b) => !(a == b);

    public override bool Equals(object? obj) => obj is IVector2 o && o == this;

    /// <summary>
    /// Equals 13 * 7 + x, times 7, plus y, wrapping on overflow; (1, 2) gives 646. It follows the
    /// fields, so a vector must not be changed while it is a key in a hashed container.
    /// </summary>
    public override int GetHashCode() => unchecked(637 + 7 * x + y);

    /// <summary>
    /// The lower-case toString is a different method; ToString here would recurse.
    /// </summary>
    public override string ToString() => this.toString();
}

/// <summary>Integer 3-vector. Operations return new instances; nothing is changed in place.</summary>
public class IVector3
{
    public int x;
    public int y;
    public int z;

    public IVector3() { }
    public IVector3(int all) { x = all; y = all; z = all; }
    /// <summary>
    /// z is left at 0.
    /// </summary>
    public IVector3(int x, int y) { this.x = x; this.y = y; }
    public IVector3(int x, int y, int z) { this.x = x; this.y = y; this.z = z; }

    public static IVector3 zero => new();

    public static IVector3 operator +(IVector3 a, IVector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static IVector3 operator -(IVector3 a, IVector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static IVector3 operator ++(IVector3 a) => new(a.x + 1, a.y + 1, a.z + 1);
    public static IVector3 operator --(IVector3 a) => new(a.x - 1, a.y - 1, a.z - 1);
    public static IVector3 operator *(IVector3 a, int m) => new(a.x * m, a.y * m, a.z * m);
    /// <summary>
    /// Same rule as for two components: (7, -7, 1) / 2 gives (3, -3, 0).
    /// </summary>
    public static IVector3 operator /(IVector3 a, int d) => d == 0 ? new IVector3() : new IVector3(a.x / d, a.y / d, a.z / d);

    public static bool operator ==(IVector3? a, IVector3? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is null || b is null) return false;
        return a.x == b.x && a.y == b.y && a.z == b.z;
    }

    public static bool operator !=(IVector3? a, IVector3? b) => !(a == b);

    public override bool Equals(object? obj) => obj is IVector3 o && o == this;

    public override int GetHashCode() => unchecked(4459 + 49 * x + 7 * y + z);

    public override string ToString() => this.toString();
}

/// <summary>Equality for hashed containers; the hash is deliberately coarse (x ^ y).</summary>
public class IVector2Comp : IEqualityComparer<IVector2>
{
    public bool Equals(IVector2? one, IVector2? two) => one == two;
    /// <summary>
    /// Equal vectors get equal hashes, as a comparer must ensure, while unequal ones may collide:
    /// (1, 2) and (2, 1) both give 3, and == then tells them apart.
    /// </summary>
    public int GetHashCode(IVector2 v) => v.x ^ v.y;
}

public class IVector3Comp : IEqualityComparer<IVector3>
{
    public bool Equals(IVector3? one, IVector3? two) => one == two;
    public int GetHashCode(IVector3 v) => v.x ^ v.y ^ v.z;
}
