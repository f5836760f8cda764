/*
 * Maps points between 2D spaces: TRS builds a transform, the product chains several and inverse
 * leads back. The z offset is only ever added or negated, so rotation and scale leave depth alone.
 */
namespace Velmora.Platform;

/// <summary>An affine 2D transform (x' = a·x + c·y + tx, y' = b·x + d·y + ty) carrying a z offset.</summary>
public readonly struct Matrix2D
{
    public readonly float a, b, c, d, tx, ty, tz;

    public Matrix2D(float a, float b, float c, float d, float tx, float ty, float tz)
    {
        this.a = a; this.b = b; this.c = c; this.d = d; this.tx = tx; this.ty = ty; this.tz = tz;
    }

    public static readonly Matrix2D identity = new(1, 0, 0, 1, 0, 0, 0);

    /// <summary>
    /// Scales first, then rotates counter-clockwise, then moves. With 90 degrees and scale (2, 1),
    /// the point (1, 0) becomes (2, 0), then (0, 2), before position is added.
    /// </summary>
    public static Matrix2D TRS(Vector3 position, float rotationDegrees, Vector3 scale)
    {
        float r = rotationDegrees * Mathf.Deg2Rad;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        return new Matrix2D(cos * scale.x, sin * scale.x, -sin * scale.y, cos * scale.y, position.x, position.y, position.z);
    }

    /// <summary>
    /// The right operand acts first: (m * n) applied to p equals m applied to (n applied to p), so
    /// a parent goes on the left.
    /// </summary>
    public static Matrix2D operator *(Matrix2D m, Matrix2D n) => new(
        m.a * n.a + m.c * n.b,
        m.b * n.a + m.d * n.b,
        m.a * n.c + m.c * n.d,
        m.b * n.c + m.d * n.d,
        m.a * n.tx + m.c * n.ty + m.tx,
        m.b * n.tx + m.d * n.ty + m.ty,
        m.tz + n.tz);

    public Vector3 MultiplyPoint(Vector3 p) => new(a * p.x + c * p.y + tx, b * p.x + d * p.y + ty, p.z + tz);
    public Vector2 MultiplyPoint(Vector2 p) => new(a * p.x + c * p.y + tx, b * p.x + d * p.y + ty);
    /// <summary>
    /// Leaves out the translation and tz, as suits directions and distances.
    /// </summary>
    public Vector3 MultiplyVector(Vector3 v) => new(a * v.x + c * v.y, b * v.x + d * v.y, v.z);

    public float determinant => a * d - b * c;

    public Matrix2D inverse
    {
        get
        {
            float det = determinant;
            // A flattened transform, such as one with scale.x = 0, can't be undone; identity is
            // returned instead of dividing by zero.
            if (MathF.Abs(det) < 1e-12f) return identity;
            float inv = 1f / det;
            float ia = d * inv, ib = -b * inv, ic = -c * inv, id = a * inv;
            // The offset is carried through the inverted axes: scale 2 with tx = 6 inverts to
            // scale 0.5 with tx = -3.
            return new Matrix2D(ia, ib, ic, id, -(ia * tx + ic * ty), -(ib * tx + id * ty), -tz);
        }
    }
}
