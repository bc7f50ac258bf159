using System.Numerics;

namespace MakeoverRun.Engine.Physics;

/// <summary>A collider placed in the world: an oriented box, or a capsule (a sphere is a capsule of no length).</summary>
internal struct WorldShape
{
    public bool IsBox;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 HalfExtents;
    // Capsule: the segment between the centres of its end spheres.
    public Vector3 P0, P1;
    public float Radius;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) =>
        new() { IsBox = true, Center = center, Rotation = rotation, HalfExtents = Vector3.Abs(halfExtents) };

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius) =>
        new() { IsBox = false, Center = (p0 + p1) * 0.5f, Rotation = Quaternion.Identity, P0 = p0, P1 = p1, Radius = MathF.Abs(radius) };

    public readonly Bounds GetBounds()
    {
        if (!IsBox)
        {
            var mn = Vector3.Min(P0, P1) - new Vector3(Radius);
            var mx = Vector3.Max(P0, P1) + new Vector3(Radius);
            return Bounds.FromMinMax(mn, mx);
        }
        var m = Matrix4x4.CreateFromQuaternion(Rotation);
        var e = new Vector3(
            MathF.Abs(m.M11) * HalfExtents.X + MathF.Abs(m.M21) * HalfExtents.Y + MathF.Abs(m.M31) * HalfExtents.Z,
            MathF.Abs(m.M12) * HalfExtents.X + MathF.Abs(m.M22) * HalfExtents.Y + MathF.Abs(m.M32) * HalfExtents.Z,
            MathF.Abs(m.M13) * HalfExtents.X + MathF.Abs(m.M23) * HalfExtents.Y + MathF.Abs(m.M33) * HalfExtents.Z);
        return new Bounds(Center, e * 2f);
    }
}
