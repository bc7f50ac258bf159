/*
 * Stores a box as centre and half size, deriving its corners and full size from them; the overlap
 * and containment tests compare centre distances with the half sizes, axis by axis.
 */
using System.Numerics;

namespace MakeoverRun.Engine.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds
{
    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = Vector3.Abs(size) * 0.5f; }

    public Vector3 center;
    /// <summary>Half the size.</summary>
    public Vector3 extents;

    public readonly Vector3 size => extents * 2f;
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    /// <summary>
    /// Boxes that only touch count as intersecting, as the comparisons include equality.
    /// </summary>
    public readonly bool Intersects(Bounds other) =>
        MathF.Abs(center.X - other.center.X) <= extents.X + other.extents.X
        && MathF.Abs(center.Y - other.center.Y) <= extents.Y + other.extents.Y
        && MathF.Abs(center.Z - other.center.Z) <= extents.Z + other.extents.Z;

    public readonly bool Contains(Vector3 p) =>
        MathF.Abs(p.X - center.X) <= extents.X && MathF.Abs(p.Y - center.Y) <= extents.Y && MathF.Abs(p.Z - center.Z) <= extents.Z;

    /// <summary>
    /// The amount is added to the full size: expanding by 1 moves each face out by 0.5.
    /// </summary>
    public void Expand(float amount) => extents += new Vector3(amount * 0.5f);

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}
