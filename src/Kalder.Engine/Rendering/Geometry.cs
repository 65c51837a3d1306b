/*
 * Holds the box and ray value types for spatial maths. A box stores only its centre and half size;
 * size, min and max are worked out from those on each read, and edits by corner go back to that
 * form through SetMinMax. Both types are mutable structs, so changing a copy leaves the source as
 * it was.
 */
using System.Numerics;
using Kalder.Engine.Core;

namespace Kalder.Engine.Rendering;

/// <summary>An axis-aligned box given by its centre and half size.</summary>
[Serializable]
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public void SetMinMax(Vector3 min, Vector3 max) { center = (min + max) * 0.5f; extents = (max - min) * 0.5f; }

    /// <summary>
    /// Both new corners are computed from the old box before SetMinMax writes. A default box is the
    /// point (0, 0, 0), so growing one keeps the origin inside.
    /// </summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));
    public void Encapsulate(Bounds b) => SetMinMax(Vector3.Min(min, b.min), Vector3.Max(max, b.max));

    public readonly bool Contains(Vector3 p)
    {
        var lo = min; var hi = max;
        return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z;
    }

    public readonly bool Intersects(Bounds o)
    {
        // The comparisons include equality, so boxes that only touch count as intersecting.
        var a0 = min; var a1 = max; var b0 = o.min; var b1 = o.max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    /// <summary>The bounds of this box after a transform (row-vector matrix, as Transform uses).</summary>
    public readonly Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        var e = extents;
        // Absolute values add up the furthest reach along each axis, so the result encloses the
        // turned box, often loosely. Extents (1, 1, 1) turned 45° about z give x = 0.707 + 0.707 =
        // 1.414.
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds { center = c, extents = ex };
    }

    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}

/// <summary>A half line from an origin along a unit direction.</summary>
public struct Ray
{
    public Vector3 origin;
    /// <summary>
    /// Written only through NormalizedOrZero, so GetPoint's distance is in world units; a default
    /// ray has a zero direction and GetPoint returns its origin.
    /// </summary>
    private Vector3 directionValue;

    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; directionValue = MathX.NormalizedOrZero(direction); }

    public Vector3 direction { readonly get => directionValue; set => directionValue = MathX.NormalizedOrZero(value); }
    public readonly Vector3 GetPoint(float distance) => origin + directionValue * distance;
    public override readonly string ToString() => $"Origin: {origin}, Dir: {directionValue}";
}
