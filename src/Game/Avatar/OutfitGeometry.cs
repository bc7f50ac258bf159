/*
 * Adds the vertices and triangles of one garment or hairstyle to a mesh builder, picked by a
 * variant number. Suit, Jacket and Pants layer bands from ClothTorso, ClothLegs, Sleeves, Skirt
 * and Straps, which take points and bone weights from GirlSurface for the given BodyShape; Hair is
 * built around the head centre instead. The builder is the state these calls share, and it only
 * grows. Row and segment counts depend on the heights and limb ranges, not on the shape, because
 * MorphMeshFactory compares runs with different shapes and throws if vertex counts or triangles
 * differ.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Game.Avatar;

/// <summary>
/// The outfit variants, each sampled from the body surface pushed outwards so it follows the body's blend shapes.
/// Slot 0 is the main fabric, slot 1 the trim.
/// </summary>
public static class OutfitGeometry
{
    /// <summary>
    /// The last variant of suits, hair and pants is the fallback branch of its switch or if, so an
    /// unknown number builds that one instead of throwing. Suit 4, 0 and 9 are all the gown.
    /// </summary>
    public const int SuitCount = 4;
    public const int HairCount = 4;
    public const int JacketCount = 1;
    public const int PantsCount = 2;

    // Where the pants' waist ends: well above the jacket's hem (1.12), inside the jacket (its cloth stands further off).
    private const float PantsWaistTop = 1.2f;

    /// <summary>
    /// Neighbouring pieces overlap in height so that no open edge shows, and trim gets a larger
    /// offset than the fabric under it so the two surfaces don't coincide.
    /// </summary>
    public static void Suit(AvatarMeshBuilder b, int number, BodyShape s)
    {
        switch (number)
        {
            case 1: // sundress with a white belt
                ClothTorso(b, s, 1.05f, 1.50f, 0.012f, 0);
                Skirt(b, s, 1.12f, 0.70f, 0.10f, 0.012f, 0, 0f);
                // The belt spans 1.10 to 1.155 and so covers the skirt's upper edge at 1.12; its
                // offset of 0.02 keeps it 0.008 outside both fabrics.
                ClothTorso(b, s, 1.10f, 1.155f, 0.02f, 1);
                Straps(b, s, 0.014f, 0);
                break;
            case 2: // tracksuit with white cuffs
                // The bottom, 0.86, lies below the lowest torso key at 0.88. The key lookup clamps
                // there, so the band runs on downwards and overlaps the tops of the trouser legs.
                ClothTorso(b, s, 0.86f, 1.545f, 0.014f, 0);
                ClothLegs(b, s, 0f, 0.9f, 0.013f, 0);
                ClothLegs(b, s, 0.88f, 0.96f, 0.02f, 1);
                Sleeves(b, s, -0.06f, 0.9f, 0.012f, 0);
                Sleeves(b, s, 0.88f, 0.97f, 0.018f, 1);
                ClothTorso(b, s, 1.52f, 1.575f, 0.024f, 1);
                break;
            case 3: // cheer top and pleated mini skirt
                ClothTorso(b, s, 1.27f, 1.52f, 0.014f, 0);
                Sleeves(b, s, -0.06f, 0.22f, 0.014f, 0);
                Skirt(b, s, 1.05f, 0.80f, 0.07f, 0.012f, 1, 0.012f);
                break;
            default: // evening gown with a golden sash
                ClothTorso(b, s, 1.00f, 1.50f, 0.012f, 0);
                Skirt(b, s, 1.08f, 0.10f, 0.24f, 0.014f, 0, 0f);
                ClothTorso(b, s, 1.16f, 1.21f, 0.02f, 1);
                Straps(b, s, 0.014f, 1);
                break;
        }
    }

    /// <summary>
    /// The number is not read, so any value gives the same jacket. Its 0.022 body offset leaves
    /// 0.009 to 0.010 over the pants' waist for the same shape; lowering it or raising the pants'
    /// offset eats into that gap.
    /// </summary>
    public static void Jacket(AvatarMeshBuilder b, int number, BodyShape s)
    {
        ClothTorso(b, s, 1.12f, 1.535f, 0.022f, 0);
        Sleeves(b, s, -0.07f, 0.93f, 0.018f, 0);
        Sleeves(b, s, 0.86f, 0.95f, 0.024f, 1);
        ClothTorso(b, s, 1.50f, 1.57f, 0.034f, 1);
        ClothTorso(b, s, 1.11f, 1.15f, 0.03f, 1);
    }

    /// <summary>
    /// Number 1 is the jeans; any other value gives the shorts.
    /// </summary>
    public static void Pants(AvatarMeshBuilder b, int number, BodyShape s)
    {
        if (number == 1)
        {
            // jeans with a brown belt; the waist runs on up under the jacket's hem, so no gap opens at the hips
            // when she bends or sways
            ClothTorso(b, s, 0.86f, PantsWaistTop, 0.012f, 0);
            ClothLegs(b, s, 0f, 0.97f, 0.013f, 0);
            ClothTorso(b, s, 1.07f, 1.115f, 0.02f, 1);
        }
        else
        {
            // shorts with turned-up hems, their waist also running on up under the jacket
            ClothTorso(b, s, 0.86f, PantsWaistTop, 0.013f, 0);
            ClothLegs(b, s, 0f, 0.26f, 0.016f, 0);
            ClothLegs(b, s, 0.22f, 0.28f, 0.024f, 1);
        }
    }

    /// <summary>
    /// The shape is not read: hair hangs on the head bone alone, and body size leaves the head
    /// unchanged, so runs for different shapes come out identical.
    /// </summary>
    public static void Hair(AvatarMeshBuilder b, int number, BodyShape s)
    {
        var head = BoneWeight.Single(GirlBones.IHead);
        var c = GirlSurface.HeadCenter;
        switch (number)
        {
            case 1: // long and straight, to below the shoulder blades
                GirlGeometry.Blob(b, 0, head, c, 26, 36, (th, az) => GirlGeometry.HairShell(th, az, 1.08f, 1.05f, 3.3f, 0.5f, 0.12f));
                break;
            case 2: // high ponytail with a pink tie
                GirlGeometry.Blob(b, 0, head, c, 20, 36, (th, az) => GirlGeometry.HairShell(th, az, 1.06f, 1.0f, 1.95f, 0f, 0f));
                Ponytail(b, head);
                break;
            case 3: // two buns with scrunchies
                GirlGeometry.Blob(b, 0, head, c, 20, 36, (th, az) => GirlGeometry.HairShell(th, az, 1.06f, 1.05f, 1.9f, 0f, 0f));
                for (int side = 0; side < 2; side++)
                {
                    float sg = side == 0 ? -1f : 1f;
                    var bun = c + new Vector3(sg * 0.125f, 0.15f, -0.03f);
                    GirlGeometry.Ellipsoid(b, 0, head, bun, Vector3.UnitX * 0.075f, Vector3.UnitY * 0.07f, Vector3.UnitZ * 0.075f, 10, 16);
                    var tie = c + new Vector3(sg * 0.105f, 0.1f, -0.025f);
                    // The sign of sg tilts the tie towards its bun. The first two axes stay
                    // perpendicular (0.05 * 0.012 equals 0.03 * 0.02), and both signs flip
                    // together, so the two sides keep the same handedness.
                    GirlGeometry.Ellipsoid(b, 1, head, tie, new Vector3(0.05f, -sg * 0.03f, 0f), new Vector3(sg * 0.012f, 0.02f, 0f),
                        Vector3.UnitZ * 0.05f, 6, 14);
                }
                break;
            default: // chin-length bob with full bangs
                GirlGeometry.Blob(b, 0, head, c, 26, 36, (th, az) => GirlGeometry.HairShell(th, az, 1.09f, 1.22f, 2.9f, 0.12f, 0.25f));
                break;
        }
    }

    private static void Ponytail(AvatarMeshBuilder b, BoneWeight head)
    {
        var c = GirlSurface.HeadCenter;
        var p0 = c + new Vector3(0f, 0.12f, -0.17f);
        var p1 = c + new Vector3(0f, 0.08f, -0.30f);
        var p2 = c + new Vector3(0f, -0.14f, -0.31f);
        var p3 = c + new Vector3(0f, -0.36f, -0.24f);
        Vector3 Curve(float t)
        {
            // Cubic Bezier: the tail starts at p0 and ends at p3, while p1 and p2 only pull it
            // backwards and down.
            float u = 1f - t;
            return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
        }
        // About 0.055 at the root, 0.057 halfway and 0.006 at the tip; the sine term adds the
        // fullness in the middle and vanishes at both ends.
        float Radius(float t) => 0.055f * (1f - t) * (1f - t) + 0.06f * 2f * t * (1f - t) + 0.006f * t * t + 0.012f * MathF.Sin(MathF.PI * t);
        var ts = GirlGeometry.Range(0f, 1f, 12);
        var rows = GirlGeometry.Tube(b, ts, 12, (t, a) =>
            {
                var p = Curve(t);
                // The samples are clamped to the curve, so at t = 0 and t = 1 the difference
                // becomes one-sided but never zero, and Normalize stays defined.
                var tan = Vector3.Normalize(Curve(MathF.Min(t + 0.01f, 1f)) - Curve(MathF.Max(t - 0.01f, 0f)));
                var side = Vector3.UnitX;
                // The control points share one x, so the tangent has no x part and UnitX is always
                // perpendicular to it. Moving a point sideways would break that and skew the
                // rings.
                var nrm = Vector3.Normalize(Vector3.Cross(tan, side));
                return p + (side * MathF.Sin(a) + nrm * MathF.Cos(a)) * Radius(t);
            }, _ => head, Curve, _ => 0);
        b.AddCap(0, rows[^1], p3 + new Vector3(0f, -0.01f, 0f), head, Color.white, p3 - p2);
        b.AddCap(0, rows[0], p0 + new Vector3(0f, 0.01f, 0.02f), head, Color.white, p0 - p1);
        var tie = Curve(0.08f);
        GirlGeometry.Ellipsoid(b, 1, head, tie, Vector3.UnitX * 0.052f, new Vector3(0f, 0.03f, 0.02f), new Vector3(0f, -0.02f, 0.045f), 6, 14);
    }

    // ---- cloth pieces ----

    /// <summary>A band of the torso between two heights, pushed out by <paramref name="inflate"/>.</summary>
    public static void ClothTorso(AvatarMeshBuilder b, BodyShape s, float y0, float y1, float inflate, int slot)
    {
        // Rings at most about 0.03 apart, with both ends included: the belt from 1.10 to 1.155
        // gives ceil(1.83) + 1 = 3. Two is the least that can form a band.
        int n = Math.Max(2, (int)MathF.Ceiling((y1 - y0) / 0.03f) + 1);
        GirlGeometry.Tube(b, GirlGeometry.Range(y0, y1, n), GirlGeometry.Segments, (y, a) => GirlSurface.Torso(y, a, s, inflate),
            GirlSurface.TorsoWeight, GirlSurface.TorsoAxis, _ => slot);
    }

    public static void ClothLegs(AvatarMeshBuilder b, BodyShape s, float u0, float u1, float inflate, int slot)
    {
        int n = Math.Max(2, (int)MathF.Ceiling((u1 - u0) / 0.07f) + 1);
        for (int side = 0; side < 2; side++)
        {
            bool left = side == 0;
            // The axis must use the same shape as the surface, since wider hips and a bigger body
            // move the leg centres apart.
            GirlGeometry.Tube(b, GirlGeometry.Range(u0, u1, n), 16, (u, a) => GirlSurface.Leg(left, u, a, s, inflate),
                u => GirlSurface.LegWeight(left, u), u => GirlSurface.LegCenter(left, u, s), _ => slot);
        }
    }

    /// <summary>
    /// Extra offset at full size: 0.018 at the shoulder joint and above it, 0.009 at v = 0.125,
    /// none from v = 0.25 on. Fabric and trim get the same amount, so their layering holds.
    /// </summary>
    private const float ArmpitRoom = 0.018f;

    public static void Sleeves(AvatarMeshBuilder b, BodyShape s, float v0, float v1, float inflate, int slot)
    {
        int n = Math.Max(2, (int)MathF.Ceiling((v1 - v0) / 0.08f) + 1);
        for (int side = 0; side < 2; side++)
        {
            bool left = side == 0;
            // A big body fills out at the armpit more than the sleeve's offset allows: more room there at full size.
            GirlGeometry.Tube(b, GirlGeometry.Range(v0, v1, n), 12,
                (v, a) => GirlSurface.Arm(left, v, a, s, inflate + ArmpitRoom * s.Size * Mathf.Clamp01(1f - v / 0.25f)),
                v => GirlSurface.ArmWeight(left, v), v => GirlSurface.ArmCenter(left, v, s), _ => slot);
        }
    }

    /// <summary>
    /// A skirt hanging from the waist, flaring out towards the hem, double-sided. Its lower part follows the thigh on
    /// its side, so striding legs carry the hem along instead of poking through it.
    /// </summary>
    public static void Skirt(AvatarMeshBuilder b, BodyShape s, float yTop, float yHem, float flare, float inflate, int slot, float pleats)
    {
        int n = Math.Max(3, (int)MathF.Ceiling((yTop - yHem) / 0.045f) + 1);
        var ts = GirlGeometry.Range(0f, 1f, n);
        Vector3 Point(float t, float a, float extra)
        {
            float y = yTop + (yHem - yTop) * t;
            // Below 0.95 the cross-section stops changing and only the height goes on down, so the
            // cloth hangs instead of following the torso's lower end.
            float ys = MathF.Max(y, 0.95f);
            // Never narrower than the widest part of the hips below the waist.
            var p = GirlSurface.Torso(ys, a, s, inflate + extra);
            // Each axis keeps whichever value lies further from the centre, so the cloth cannot
            // tuck in under the hips.
            if (y < 1.0f)
            {
                var hips = GirlSurface.Torso(0.985f, a, s, inflate + extra);
                p.X = MathF.Abs(hips.X) > MathF.Abs(p.X) ? hips.X : p.X;
                p.Z = MathF.Abs(hips.Z) > MathF.Abs(p.Z) ? hips.Z : p.Z;
            }
            var radial = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            // The flare starts at nothing and grows faster towards the hem: 0.10 gives 0.042 at t
            // = 0.5 and 0.10 at t = 1, or 0.14 at Size 1. Pleats are 16 waves around, also growing
            // from zero at the waist.
            float f = flare * MathF.Pow(t, 1.25f) * (1f + 0.4f * s.Size) + pleats * MathF.Sin(a * 16f) * t;
            return new Vector3(p.X, y, p.Z) + radial * f;
        }
        BoneWeight Weight(float t, float a)
        {
            float x = MathF.Sin(a);
            // The thigh share reaches its limit of 0.65 at t of about 0.77, so the pelvis keeps at
            // least 0.35 and steadies the hem.
            float k = 0.65f * Mathf.Clamp01(t * 1.3f);
            // Left is -x: the front and back centre split evenly, and beyond x = -0.42 or 0.42 one
            // thigh takes the whole share. The three weights add up to 1 for any k and l.
            float l = Mathf.Clamp01(0.5f - x * 1.2f);
            return new BoneWeight(GirlBones.IPelvis, 1f - k, GirlBones.ILThigh, k * l, GirlBones.IRThigh, k * (1f - l));
        }
        Vector3 Axis(float t) => new(0f, yTop + (yHem - yTop) * t, 0f);
        for (int layer = 0; layer < 2; layer++)
        {
            // The second layer sits 0.004 further in and uses the same weights, so both layers
            // bend together.
            float extra = layer == 0 ? 0f : -0.004f;
            var rows = new int[n][];
            for (int r = 0; r < n; r++)
            {
                rows[r] = new int[GirlGeometry.Segments];
                for (int j = 0; j < GirlGeometry.Segments; j++)
                {
                    float a = 2f * MathF.PI * j / GirlGeometry.Segments;
                    rows[r][j] = b.AddVertex(Point(ts[r], a, extra), Color.white, Weight(ts[r], a));
                }
            }
            // The outer layer passes its centre line as reference point, the inner one a point a
            // hundred times as far out as the row's front vertex. That reads b.Positions, so the
            // rows must be filled first.
            if (layer == 0) b.AddGrid(rows, true, r => Axis(ts[r]), _ => slot);
            else b.AddGrid(rows, true, r => Axis(ts[r]) + (b.Positions[rows[r][0]] - Axis(ts[r])) * 100f, _ => slot);
        }
    }

    /// <summary>Shoulder straps over the collarbones.</summary>
    private static void Straps(AvatarMeshBuilder b, BodyShape s, float inflate, int slot)
    {
        for (int side = 0; side < 2; side++)
        {
            float sg = side == 0 ? -1f : 1f;
            var front = GirlSurface.Torso(1.49f, sg * 0.55f, s, inflate);
            // sin(pi - x) equals sin(x), so the back point lands on the same side of the body as
            // the front one.
            var back = GirlSurface.Torso(1.49f, MathF.PI - sg * 0.55f, s, inflate);
            var top = new Vector3((front.X + back.X) * 0.5f, 1.545f, (front.Z + back.Z) * 0.5f);
            // One weight for the whole strap, taken at 1.50 where the bodices that use it end, so
            // the strap moves with that edge.
            var w = GirlSurface.TorsoWeight(1.5f);
            var p0 = b.AddVertex(front, Color.white, w);
            var p1 = b.AddVertex(top + new Vector3(0f, 0f, 0.0f), Color.white, w);
            var p2 = b.AddVertex(back, Color.white, w);
            var q0 = b.AddVertex(front + new Vector3(sg * 0.03f, 0f, 0f), Color.white, w);
            var q1 = b.AddVertex(top + new Vector3(sg * 0.03f, -0.004f, 0f), Color.white, w);
            var q2 = b.AddVertex(back + new Vector3(sg * 0.03f, 0f, 0f), Color.white, w);
            var rows = new[] { new[] { p0, p1, p2 }, new[] { q0, q1, q2 } };
            // A point below the strap and nearer the body's centre, giving the grid an inside to
            // refer to.
            var mid = new Vector3(top.X * 0.5f + sg * 0.015f, 1.44f, top.Z);
            b.AddGrid(rows, false, _ => mid, _ => slot);
        }
    }
}
