/*
 * A mutable value type whose operators work per component and return new vectors. Distance,
 * normalized and MoveTowards are built on those operators and magnitude, while Lerp clamps its
 * factor and hands over to LerpUnclamped. Equality is tolerant, and both Equals overloads go
 * through the == operator, so changing its threshold changes them too.
 */
namespace Velmora.Platform;

/// <summary>A 3D vector; the scenes are 2D, so z only orders and offsets.</summary>
public struct Vector3 : IEquatable<Vector3>
{
    public float x;
    public float y;
    public float z;

    public Vector3(float x, float y, float z = 0) { this.x = x; this.y = y; this.z = z; }

    public static readonly Vector3 zero = new(0, 0, 0);
    public static readonly Vector3 one = new(1, 1, 1);
    public static readonly Vector3 up = new(0, 1, 0);
    public static readonly Vector3 down = new(0, -1, 0);
    public static readonly Vector3 left = new(-1, 0, 0);
    public static readonly Vector3 right = new(1, 0, 0);
    public static readonly Vector3 forward = new(0, 0, 1);

    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);
    /// <summary>
    /// Skips the square root, which is enough for comparing lengths, provided the other side is
    /// squared as well.
    /// </summary>
    public readonly float sqrMagnitude => x * x + y * y + z * z;
    /// <summary>
    /// Vectors no longer than 1e-6 give zero, since dividing by so small a length would yield NaN
    /// or an unreliable direction.
    /// </summary>
    public readonly Vector3 normalized { get { float m = magnitude; return m > 1e-6f ? this / m : zero; } }

    public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;
    /// <summary>
    /// A factor outside 0 to 1 stops at an end; use LerpUnclamped to run past it.
    /// </summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) { t = Mathf.Clamp01(t); return LerpUnclamped(a, b, t); }
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 d = target - current;
        float m = d.magnitude;
        // Moves along the straight line, not per axis: from (0, 0) towards (3, 4) with maxDelta 1,
        // m is 5 and the result is (0.6, 0.8). The m == 0 test prevents a division by zero when
        // maxDelta is negative.
        return m <= maxDelta || m == 0f ? target : current + d / m * maxDelta;
    }
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float d) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator *(float d, Vector3 a) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator /(Vector3 a, float d) => new(a.x / d, a.y / d, a.z / d);
    /// <summary>
    /// Compares the squared distance, so vectors less than about 1e-5 apart are equal. This is not
    /// transitive: a can equal b and b equal c while a differs from c.
    /// </summary>
    public static bool operator ==(Vector3 a, Vector3 b) => (a - b).sqrMagnitude < 1e-10f;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    public readonly bool Equals(Vector3 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vector3 v && this == v;
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    /// <summary>
    /// Invariant formatting keeps the decimal point whatever the system's culture; values are
    /// rounded to three decimals.
    /// </summary>
    public override readonly string ToString() => FormattableString.Invariant($"({x:0.###}, {y:0.###}, {z:0.###})");
}
