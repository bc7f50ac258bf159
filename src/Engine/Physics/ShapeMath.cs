/*
 * Answers contact and ray queries between oriented boxes and capsules given in world space; a
 * sphere is a capsule whose two end points coincide. Capsule queries reduce to the closest points
 * of a segment against another segment or a box, and the radii are then compared with that
 * distance. Box queries are solved in the box's own frame, where its faces are axis-aligned, while
 * two boxes go through a separating-axis test. Nothing is kept between calls, so order does not
 * matter, but rays need a unit direction because their parameter is read directly as a distance.
 */
using System.Numerics;

namespace MakeoverRun.Engine.Physics;

/// <summary>Overlap, penetration and ray tests between world shapes.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Exact touching counts as overlap in each pairing: the capsule tests use &lt;=, and two boxes
    /// are apart only when a gap is strictly positive.
    /// </summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (a.IsBox && b.IsBox) return BoxBox(a, b);
        if (!a.IsBox && !b.IsBox)
        {
            SegmentSegment(a.P0, a.P1, b.P0, b.P1, out var pa, out var pb);
            float r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(pa, pb) <= r * r;
        }
        // Sorting the mixed pair into box and capsule makes the answer independent of argument
        // order.
        var box = a.IsBox ? a : b;
        var cap = a.IsBox ? b : a;
        return SegmentBoxDistance(cap.P0, cap.P1, box, out _, out _) <= cap.Radius;
    }

    /// <summary>
    /// How far a capsule must move along <paramref name="normal"/> (pointing away from the obstacle) to stop
    /// overlapping it; false when they are apart by more than <paramref name="contactOffset"/>.
    /// <paramref name="depth"/> is negative for a contact within the offset that does not overlap.
    /// </summary>
    public static bool CapsulePenetration(in WorldShape capsule, in WorldShape other, float contactOffset,
        out Vector3 normal, out float depth, out Vector3 point)
    {
        normal = Vector3.UnitY; depth = 0f; point = default;
        float r = capsule.Radius;
        if (!other.IsBox)
        {
            // With radii 0.5 and 0.5 and axes 0.9 apart, depth is 0.1. At 1.03 apart and an offset
            // of 0.05 the contact is still reported, with depth -0.03.
            SegmentSegment(capsule.P0, capsule.P1, other.P0, other.P1, out var pa, out var pb);
            var d = pa - pb;
            float dist = d.Length();
            float rr = r + other.Radius;
            if (dist > rr + contactOffset) return false;
            // Crossing axes leave no direction to divide out, so up is chosen rather than
            // producing NaN.
            normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
            depth = rr - dist;
            point = pb + normal * other.Radius;
            return true;
        }
        float sd = SegmentBoxDistance(capsule.P0, capsule.P1, other, out var onSeg, out var onBox);
        if (sd > r + contactOffset) return false;
        // The normal comes from dividing by sd, so a distance near zero, where the two closest
        // points coincide, must take the face-based route below.
        if (sd > 1e-6f)
        {
            normal = (onSeg - onBox) / sd;
            depth = r - sd;
            point = onBox;
            return true;
        }
        // The segment is inside the box: leave through the nearest face.
        var inv = Quaternion.Inverse(other.Rotation);
        var local = Vector3.Transform(onSeg - other.Center, inv);
        var h = other.HalfExtents;
        // Distance left to the nearer face on each axis. The smallest is the shortest way out.
        float dx = h.X - MathF.Abs(local.X), dy = h.Y - MathF.Abs(local.Y), dz = h.Z - MathF.Abs(local.Z);
        Vector3 n;
        float face;
        // Ties favour Y, then X. A point exactly midway has sign 0 and takes the positive face,
        // since a zero normal would push nowhere. For half extents (1, 2, 3) and local (0.5, 0, 0)
        // the margins are 0.5, 2 and 3, so the exit is +X with face 0.5.
        if (dy <= dx && dy <= dz) { n = new Vector3(0, MathF.Sign(local.Y) == 0 ? 1 : MathF.Sign(local.Y), 0); face = dy; }
        else if (dx <= dz) { n = new Vector3(MathF.Sign(local.X) == 0 ? 1 : MathF.Sign(local.X), 0, 0); face = dx; }
        else { n = new Vector3(0, 0, MathF.Sign(local.Z) == 0 ? 1 : MathF.Sign(local.Z)); face = dz; }
        normal = Vector3.Transform(n, other.Rotation);
        // Moving by face only brings the axis point to the surface; the radius must clear it as
        // well.
        depth = face + r;
        point = onSeg + normal * face;
        return true;
    }

    /// <summary>Closest points of two segments.</summary>
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        // Zero-length segments, as spheres have, are handled before the general solution because a
        // and e are divisors below.
        if (a <= 1e-9f && e <= 1e-9f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-9f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-9f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // A denominator near zero means the segments are parallel. Many pairs are then
                // equally close, so s starts at 0 and t follows from it.
                s = denom > 1e-9f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is pinned to an end of the second segment, the earlier s no longer
                // matches it and is solved again for that end point.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Distance between a segment and an oriented box, with the closest points.</summary>
    public static float SegmentBoxDistance(Vector3 p0, Vector3 p1, in WorldShape box, out Vector3 onSeg, out Vector3 onBox)
    {
        // Undoing the box's rotation turns the problem into one against an axis-aligned box about
        // the origin. Rotation keeps lengths, so the distance returned is also the world distance.
        var inv = Quaternion.Inverse(box.Rotation);
        var a = Vector3.Transform(p0 - box.Center, inv);
        var b = Vector3.Transform(p1 - box.Center, inv);
        var h = box.HalfExtents;
        float t = ClosestOnSegmentToBox(a, b - a, h);
        var p = Vector3.Lerp(a, b, t);
        var q = Vector3.Clamp(p, -h, h);
        onSeg = Vector3.Transform(p, box.Rotation) + box.Center;
        onBox = Vector3.Transform(q, box.Rotation) + box.Center;
        // Zero means the segment touches or enters the box; onSeg and onBox then coincide and give
        // no direction.
        return Vector3.Distance(p, q);
    }

    private static float DistSq(Vector3 p, Vector3 h) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h));

    /// <summary>
    /// The first t in [0, 1] where a + t·d is nearest the box of half size h about the origin. The squared distance is a
    /// quadratic between the points where the segment crosses a face plane, so each piece is solved exactly.
    /// </summary>
    internal static float ClosestOnSegmentToBox(Vector3 a, Vector3 d, Vector3 h)
    {
        if (d.LengthSquared() <= 1e-10f) return 0.5f;
        // Eight slots suffice: the two ends plus at most two face crossings on each of three axes.
        Span<float> cuts = stackalloc float[8];
        int n = 0;
        cuts[n++] = 0f;
        AddCuts(a.X, d.X, h.X, cuts, ref n);
        AddCuts(a.Y, d.Y, h.Y, cuts, ref n);
        AddCuts(a.Z, d.Z, h.Z, cuts, ref n);
        cuts[n++] = 1f;
        // Few entries: insertion sort.
        for (int i = 1; i < n; i++)
        {
            float v = cuts[i];
            int j = i - 1;
            while (j >= 0 && cuts[j] > v) { cuts[j + 1] = cuts[j]; j--; }
            cuts[j + 1] = v;
        }
        float bestT = 0f, best = float.PositiveInfinity;
        for (int i = 0; i + 1 < n; i++)
        {
            float t0 = cuts[i], t1 = cuts[i + 1];
            if (t1 < t0) continue;
            // No face plane is crossed inside a piece, so its midpoint tells which side of each
            // slab the whole piece lies on.
            float tm = (t0 + t1) * 0.5f;
            float qa = 0f, qb = 0f;
            Piece(a.X, d.X, h.X, tm, ref qa, ref qb);
            Piece(a.Y, d.Y, h.Y, tm, ref qa, ref qb);
            Piece(a.Z, d.Z, h.Z, tm, ref qa, ref qb);
            // The minimum of qa·t² + 2·qb·t is at -qb/qa, held within the piece. A qa near zero
            // means the distance does not change here, so the start serves. With a.X = -3, d.X =
            // 4, h.X = 1 and the other axes inside, the first piece is 0 to 0.5, qa = 16, qb = -8
            // and t = 0.5, where x reaches -1.
            float t = qa > 1e-12f ? Math.Clamp(-qb / qa, t0, t1) : t0;
            float f = DistSq(a + d * t, h);
            // The strict comparison keeps the earliest t when several are equally near.
            if (f < best) { best = f; bestT = t; }
        }
        return bestT;
    }

    private static void AddCuts(float a, float d, float h, Span<float> cuts, ref int n)
    {
        if (MathF.Abs(d) < 1e-12f) return;
        float t1 = (h - a) / d, t2 = (-h - a) / d;
        // Crossings at or beyond the ends are dropped, since 0 and 1 are already in the list.
        if (t1 > 0f && t1 < 1f) cuts[n++] = t1;
        if (t2 > 0f && t2 < 1f) cuts[n++] = t2;
    }

    // Adds one axis's share of the squared distance's t² and t terms (halved) on the piece holding tm.
    private static void Piece(float a, float d, float h, float tm, ref float qa, ref float qb)
    {
        // Between the two faces this axis adds no distance, so neither sum changes.
        float x = a + tm * d;
        if (x > h) { qa += d * d; qb += d * (a - h); }
        else if (x < -h) { qa += d * d; qb += d * (a + h); }
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        var ma = Matrix4x4.CreateFromQuaternion(a.Rotation);
        var mb = Matrix4x4.CreateFromQuaternion(b.Rotation);
        // Under the row-vector convention the matrix rows are the box's own axes in world space.
        Span<Vector3> ax = stackalloc Vector3[3] { new(ma.M11, ma.M12, ma.M13), new(ma.M21, ma.M22, ma.M23), new(ma.M31, ma.M32, ma.M33) };
        Span<Vector3> bx = stackalloc Vector3[3] { new(mb.M11, mb.M12, mb.M13), new(mb.M21, mb.M22, mb.M23), new(mb.M31, mb.M32, mb.M33) };
        var t = b.Center - a.Center;
        for (int i = 0; i < 3; i++) if (Separated(ax[i], t, a, b, ax, bx)) return false;
        for (int i = 0; i < 3; i++) if (Separated(bx[i], t, a, b, ax, bx)) return false;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(ax[i], bx[j]);
                // Nearly parallel edges give a cross product that is mostly rounding noise, which
                // could report a false gap; the face axes already cover that direction.
                if (axis.LengthSquared() < 1e-8f) continue;
                if (Separated(axis, t, a, b, ax, bx)) return false;
            }
        return true;
    }

    private static bool Separated(Vector3 axis, Vector3 t, in WorldShape a, in WorldShape b, ReadOnlySpan<Vector3> ax, ReadOnlySpan<Vector3> bx)
    {
        // Half the box's width projected on the axis. The axis need not be unit length, because
        // its length scales both sides of the comparison equally.
        float ra = a.HalfExtents.X * MathF.Abs(Vector3.Dot(ax[0], axis)) + a.HalfExtents.Y * MathF.Abs(Vector3.Dot(ax[1], axis))
            + a.HalfExtents.Z * MathF.Abs(Vector3.Dot(ax[2], axis));
        float rb = b.HalfExtents.X * MathF.Abs(Vector3.Dot(bx[0], axis)) + b.HalfExtents.Y * MathF.Abs(Vector3.Dot(bx[1], axis))
            + b.HalfExtents.Z * MathF.Abs(Vector3.Dot(bx[2], axis));
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }

    /// <summary>Distance along a ray (unit direction) to a shape, or false when it misses within <paramref name="maxDistance"/>.</summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // Use the outputs only on true: after a miss, distance is 0 for a box but maxDistance for
        // a capsule.
        distance = 0f; normal = default;
        if (s.IsBox)
        {
            var inv = Quaternion.Inverse(s.Rotation);
            var o = Vector3.Transform(origin - s.Center, inv);
            var d = Vector3.Transform(dir, inv);
            // The interval of the ray inside the slabs seen so far. Starting at 0 excludes hits
            // behind the origin and makes a ray that begins inside report distance 0.
            float tmin = 0f, tmax = maxDistance;
            int axis = -1; float sign = 0f;
            for (int i = 0; i < 3; i++)
            {
                float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
                float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
                float hi = i == 0 ? s.HalfExtents.X : i == 1 ? s.HalfExtents.Y : s.HalfExtents.Z;
                // A ray parallel to this slab can never enter it, so it misses if it starts
                // outside; skipping the division also avoids infinities.
                if (MathF.Abs(di) < 1e-9f) { if (MathF.Abs(oi) > hi) return false; continue; }
                float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
                float sg = -1f;
                if (t1 > t2) { (t1, t2) = (t2, t1); sg = 1f; }
                // The last slab entered decides the face. From x = -3 along +X with half extent 1,
                // t runs from 2 to 4, giving distance 2 and normal -X.
                if (t1 > tmin) { tmin = t1; axis = i; sign = sg; }
                if (t2 < tmax) tmax = t2;
                if (tmin > tmax) return false;
            }
            distance = tmin;
            // No axis was recorded when the ray starts inside, so the normal faces back along the
            // ray.
            var ln = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), 2 => new Vector3(0, 0, sign), _ => -d };
            normal = Vector3.Transform(ln, s.Rotation);
            return true;
        }
        // Capsule: the nearest of the two end spheres and the side of the cylinder between them.
        bool hit = false;
        // Shared by the three capsule tests, it shrinks with each hit, so the nearest one wins
        // whatever the order.
        float best = maxDistance;
        Vector3 bestN = default;
        if (RaySphere(origin, dir, s.P0, s.Radius, ref best, ref bestN)) hit = true;
        if (RaySphere(origin, dir, s.P1, s.Radius, ref best, ref bestN)) hit = true;
        var axisV = s.P1 - s.P0;
        float len = axisV.Length();
        if (len > 1e-6f)
        {
            var u = axisV / len;
            var oc = origin - s.P0;
            // Dropping the parts along the axis leaves a ray against a circle. When A is near zero
            // the ray runs along the axis and only the end spheres can be hit.
            var dPerp = dir - u * Vector3.Dot(dir, u);
            var oPerp = oc - u * Vector3.Dot(oc, u);
            float A = dPerp.LengthSquared(), B = 2f * Vector3.Dot(dPerp, oPerp), C = oPerp.LengthSquared() - s.Radius * s.Radius;
            float disc = B * B - 4f * A * C;
            if (A > 1e-9f && disc >= 0f)
            {
                float t = (-B - MathF.Sqrt(disc)) / (2f * A);
                // The origin is already within the endless cylinder, so contact is immediate,
                // provided the length check below places it between the ends.
                if (t < 0f && C <= 0f) t = 0f;
                if (t >= 0f && t <= best)
                {
                    var p = origin + dir * t;
                    float along = Vector3.Dot(p - s.P0, u);
                    if (along >= 0f && along <= len)
                    {
                        best = t; hit = true;
                        var n = p - (s.P0 + u * along);
                        bestN = n.LengthSquared() > 1e-9f ? Vector3.Normalize(n) : -dir;
                    }
                }
            }
        }
        distance = best; normal = bestN;
        return hit;
    }

    private static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, ref float best, ref Vector3 n)
    {
        var oc = o - c;
        // With a unit direction the quadratic's leading term is 1, and b is half the usual middle
        // term. From 5 away, aimed at the centre of a radius 1 sphere, b = -5, cc = 24 and t = 4.
        float b = Vector3.Dot(oc, d), cc = oc.LengthSquared() - r * r;
        // Outside and heading away: both roots lie behind the origin, and the clamp to 0 below
        // would turn them into a false hit.
        if (cc > 0f && b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        float t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        if (t > best) return false;
        best = t;
        var p = o + d * t - c;
        n = p.LengthSquared() > 1e-9f ? Vector3.Normalize(p) : -d;
        return true;
    }
}
