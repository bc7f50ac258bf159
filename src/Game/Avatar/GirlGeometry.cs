using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Game.Avatar;

/// <summary>
/// Emitters for the pieces of the avatar: sampled tubes, closed blobs and the body, all built from
/// <see cref="GirlSurface"/> for a given shape. Each emitter produces the same topology for every shape.
/// </summary>
public static class GirlGeometry
{
    public const int Segments = 24;

    /// <summary>A tube of rings: <paramref name="ts"/> along its axis, <paramref name="segments"/> around.</summary>
    public static int[][] Tube(AvatarMeshBuilder b, float[] ts, int segments, Func<float, float, Vector3> point,
        Func<float, BoneWeight> weight, Func<float, Vector3> axis, Func<float, int> slotOfBand, bool invert = false)
    {
        var rows = new int[ts.Length][];
        for (int r = 0; r < ts.Length; r++)
        {
            rows[r] = new int[segments];
            var w = weight(ts[r]);
            for (int j = 0; j < segments; j++)
            {
                float a = 2f * MathF.PI * j / segments;
                rows[r][j] = b.AddVertex(point(ts[r], a), Color.white, w);
            }
        }
        if (invert)
        {
            // Faces towards the axis: the inner side of a skirt or a sleeve.
            b.AddGrid(rows, true, r => FarOutside(b, rows[r], axis(ts[r])), r => slotOfBand(0.5f * (ts[r] + ts[r + 1])));
        }
        else b.AddGrid(rows, true, r => axis(ts[r]), r => slotOfBand(0.5f * (ts[r] + ts[r + 1])));
        return rows;
    }

    private static Vector3 FarOutside(AvatarMeshBuilder b, int[] ring, Vector3 axis)
    {
        var p = b.Positions[ring[0]];
        return axis + (p - axis) * 100f;
    }

    /// <summary>
    /// A closed blob around <paramref name="center"/>: <paramref name="point"/> maps polar angle (0 at the top) and
    /// azimuth to a surface point.
    /// </summary>
    public static void Blob(AvatarMeshBuilder b, int slot, BoneWeight weight, Vector3 center, int rings, int segments,
        Func<float, float, Vector3> point)
    {
        var rows = new int[rings - 1][];
        for (int k = 1; k < rings; k++)
        {
            float th = MathF.PI * k / rings;
            rows[k - 1] = new int[segments];
            for (int j = 0; j < segments; j++)
                rows[k - 1][j] = b.AddVertex(point(th, 2f * MathF.PI * j / segments), Color.white, weight);
        }
        b.AddGrid(rows, true, _ => center, _ => slot);
        var top = point(0f, 0f);
        var bottom = point(MathF.PI, 0f);
        b.AddCap(slot, rows[0], top, weight, Color.white, top - center);
        b.AddCap(slot, rows[^1], bottom, weight, Color.white, bottom - center);
    }

    /// <summary>An ellipsoid in its own frame (axes need not be unit length: they carry the radii).</summary>
    public static void Ellipsoid(AvatarMeshBuilder b, int slot, BoneWeight weight, Vector3 center, Vector3 ax, Vector3 ay, Vector3 az,
        int rings = 8, int segments = 12)
    {
        Blob(b, slot, weight, center, rings, segments, (th, phi) =>
            center + ax * (MathF.Sin(th) * MathF.Sin(phi)) + ay * MathF.Cos(th) + az * (MathF.Sin(th) * MathF.Cos(phi)));
    }

    public static float[] Range(float from, float to, int count)
    {
        var r = new float[count];
        for (int i = 0; i < count; i++) r[i] = from + (to - from) * i / (count - 1);
        return r;
    }

    // ---- the body "ren" ----

    /// <summary>The whole body in the nine slots of <see cref="SkinColorMatIndex"/> order.</summary>
    public static void Body(AvatarMeshBuilder b, BodyShape s)
    {
        // Torso: bands by height choose skin, underwear top and bottom.
        var ys = new[] { 0.88f, 0.905f, 0.935f, 0.965f, 1.0f, 1.035f, 1.07f, 1.105f, 1.14f, 1.175f, 1.21f, 1.245f, 1.28f, 1.31f,
                         1.34f, 1.37f, 1.40f, 1.43f, 1.46f, 1.49f, 1.515f, 1.54f, 1.565f, 1.59f };
        var torso = Tube(b, ys, Segments, (y, a) => GirlSurface.Torso(y, a, s, 0f), GirlSurface.TorsoWeight, GirlSurface.TorsoAxis,
            y => y < 1.045f ? 3 : y < 1.18f ? 2 : y < 1.295f ? 0 : y < 1.455f ? 1 : 0);
        b.AddCap(3, torso[0], GirlSurface.TorsoAxis(0.875f), BoneWeight.Single(GirlBones.IPelvis), Color.white, -Vector3.UnitY);
        b.AddCap(0, torso[^1], GirlSurface.TorsoAxis(1.60f), BoneWeight.Single(GirlBones.INeck), Color.white, Vector3.UnitY);

        // Legs start inside the hips and end inside the shoes.
        var us = new[] { 0f, 0.06f, 0.13f, 0.2f, 0.28f, 0.36f, 0.43f, 0.49f, 0.55f, 0.62f, 0.7f, 0.78f, 0.86f, 0.94f, 1.02f };
        for (int side = 0; side < 2; side++)
        {
            bool left = side == 0;
            Tube(b, us, 16, (u, a) => GirlSurface.Leg(left, u, a, s, 0f), u => GirlSurface.LegWeight(left, u),
                u => GirlSurface.LegCenter(left, u, s), _ => 2);
        }

        // Arms, shoulders and hands.
        var vs = new[] { -0.08f, 0.05f, 0.18f, 0.31f, 0.44f, 0.5f, 0.56f, 0.63f, 0.72f, 0.82f, 0.92f, 1.0f };
        for (int side = 0; side < 2; side++)
        {
            bool left = side == 0;
            var arm = Tube(b, vs, 12, (v, a) => GirlSurface.Arm(left, v, a, s, 0f), v => GirlSurface.ArmWeight(left, v),
                v => GirlSurface.ArmCenter(left, v, s), _ => 0);
            b.AddCap(0, arm[0], GirlSurface.ArmCenter(left, -0.1f, s), GirlSurface.ArmWeight(left, -0.1f), Color.white, -GirlBones.ArmDir(left));
            int upper = left ? GirlBones.ILUpperArm : GirlBones.IRUpperArm;
            float shoulderR = 0.054f * (1f + 0.55f * s.Size);
            Ellipsoid(b, 0, new BoneWeight(upper, 0.6f, GirlBones.ISpine2, 0.4f), GirlSurface.ArmCenter(left, 0f, s) + new Vector3(left ? 0.006f : -0.006f, 0.002f, 0f),
                Vector3.UnitX * shoulderR, Vector3.UnitY * shoulderR, Vector3.UnitZ * shoulderR * 0.9f);
            Hand(b, left, s, 0);
        }

        for (int side = 0; side < 2; side++) Shoe(b, side == 0, s, 8, 0f);

        // Neck.
        var ny = Range(1.53f, 1.72f, 6);
        Tube(b, ny, 12, (y, a) =>
            {
                float r = 0.05f * (1f + 0.3f * s.Size);
                return new Vector3(r * MathF.Sin(a), y, -0.012f + r * 0.95f * MathF.Cos(a));
            },
            y => y < 1.64f ? BoneWeight.Single(GirlBones.INeck) : new BoneWeight(GirlBones.INeck, 0.3f, GirlBones.IHead, 0.7f),
            y => new Vector3(0f, y, -0.012f), _ => 0);

        // Head and face.
        var head = BoneWeight.Single(GirlBones.IHead);
        Blob(b, 0, head, GirlSurface.HeadCenter, 14, Segments, (th, az) => GirlSurface.Head(th, az, 1f));
        Face(b, head);
        BaseHair(b, head);
    }

    public static void Hand(AvatarMeshBuilder b, bool left, BodyShape s, int slot)
    {
        var dir = GirlBones.ArmDir(left);
        var side = Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitZ));
        float k = 1f + 0.35f * s.Size;
        int hand = left ? GirlBones.ILHand : GirlBones.IRHand;
        var wrist = GirlSurface.ArmCenter(left, 1f, s);
        Ellipsoid(b, slot, BoneWeight.Single(hand), wrist + dir * 0.05f, side * 0.026f * k, dir * 0.058f, Vector3.UnitZ * 0.04f * k);
    }

    /// <summary>A rounded sneaker along +z around the ankle.</summary>
    public static void Shoe(AvatarMeshBuilder b, bool left, BodyShape s, int slot, float inflate)
    {
        float cx = GirlSurface.LegCenter(left, 1f, s).X;
        var zs = new[] { -0.075f, -0.055f, -0.02f, 0.03f, 0.08f, 0.125f, 0.155f, 0.172f };
        var rxs = new[] { 0.030f, 0.046f, 0.055f, 0.058f, 0.058f, 0.053f, 0.042f, 0.024f };
        var rys = new[] { 0.045f, 0.068f, 0.078f, 0.066f, 0.050f, 0.040f, 0.032f, 0.020f };
        float k = 1f + 0.15f * s.Size;
        int foot = left ? GirlBones.ILFoot : GirlBones.IRFoot;
        var w = BoneWeight.Single(foot);
        var ts = Range(0f, zs.Length - 1, zs.Length);
        var rows = Tube(b, ts, 14, (t, a) =>
            {
                int i = (int)MathF.Round(t);
                float rx = rxs[i] * k + inflate, ry = rys[i] + inflate;
                float y = MathF.Max(0f, ry + 0.002f + ry * MathF.Cos(a));
                return new Vector3(cx + rx * MathF.Sin(a), y, zs[i]);
            }, _ => w, t => new Vector3(cx, rys[(int)MathF.Round(t)], zs[(int)MathF.Round(t)]), _ => slot);
        b.AddCap(slot, rows[0], new Vector3(cx, rys[0], zs[0] - 0.01f), w, Color.white, -Vector3.UnitZ);
        b.AddCap(slot, rows[^1], new Vector3(cx, rys[^1], zs[^1] + 0.008f), w, Color.white, Vector3.UnitZ);
    }

    private static void Face(AvatarMeshBuilder b, BoneWeight head)
    {
        for (int side = 0; side < 2; side++)
        {
            float sgn = side == 0 ? -1f : 1f;
            // Eyes: large dark ovals a little below the middle of the head, with a white catch-light.
            float az = sgn * 0.36f, th = 1.66f;
            Feature(b, 5, head, th, az, 0.028f, 0.038f, 0.012f, 0f, -0.002f);
            Feature(b, 8, head, th - 0.08f, az + sgn * 0.04f, 0.008f, 0.009f, 0.006f, 0f, 0.009f);
            // Eyebrows: thin arches tilted up towards the middle.
            Feature(b, 4, head, 1.40f, sgn * 0.37f, 0.032f, 0.0075f, 0.007f, -sgn * 0.06f, 0.001f);
        }
        Feature(b, 6, head, 2.02f, 0f, 0.022f, 0.0095f, 0.008f, 0f, -0.001f);
        // A hint of a nose catches the light.
        Feature(b, 0, head, 1.84f, 0f, 0.011f, 0.012f, 0.012f, 0f, 0f);
    }

    private static void Feature(AvatarMeshBuilder b, int slot, BoneWeight head, float theta, float az, float rw, float rh, float rd,
        float tilt, float lift)
    {
        var p = GirlSurface.Head(theta, az, 1f);
        var n = GirlSurface.HeadNormal(theta, az);
        var tangent = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n));
        var bitangent = Vector3.Normalize(Vector3.Cross(n, tangent));
        float c = MathF.Cos(tilt), sn = MathF.Sin(tilt);
        var tx = tangent * c + bitangent * sn;
        var ty = bitangent * c - tangent * sn;
        Ellipsoid(b, slot, head, p + n * lift, tx * rw, ty * rh, n * rd, 6, 10);
    }

    /// <summary>A short cap of hair on the body itself, so a girl without a hair part is not bald.</summary>
    private static void BaseHair(AvatarMeshBuilder b, BoneWeight head)
    {
        Blob(b, 7, head, GirlSurface.HeadCenter, 18, 32, (th, az) =>
            HairShell(th, az, 1.045f, 1.02f, 1.85f, 0f, 0f));
    }

    /// <summary>
    /// A closed hair volume around the head. Where the hair covers (above the fringe line, which runs from
    /// <paramref name="fringeFront"/> at the face to <paramref name="fringeBack"/> at the back) the shell stands off
    /// the head by <paramref name="scale"/>; elsewhere it sinks inside the head and is hidden. Below the middle of the
    /// head at the back the hair hangs down by <paramref name="hang"/> and spreads out by <paramref name="flare"/>.
    /// </summary>
    public static Vector3 HairShell(float th, float az, float scale, float fringeFront, float fringeBack, float hang, float flare)
    {
        float backness = 0.5f * (1f - MathF.Cos(az));
        float fringe = fringeFront + (fringeBack - fringeFront) * backness;
        // Little bangs cut into the fringe line over the forehead.
        float bangs = 0.07f * MathF.Abs(MathF.Sin(az * 7f)) * MathF.Max(0f, MathF.Cos(az));
        fringe += bangs;
        float cover = Mathf.Clamp01((fringe - th) / 0.14f + 0.5f);
        float k = 0.86f + (scale - 0.86f) * cover;
        var p = GirlSurface.Head(th, az, k);
        if (th > MathF.PI * 0.5f && hang > 0f)
        {
            float s = (th - MathF.PI * 0.5f) / (MathF.PI * 0.5f);
            float h = hang * cover * MathF.Pow(backness, 0.7f);
            // Hang from the equator: keep the horizontal spread, drop downwards, round off at the tips.
            var eq = GirlSurface.Head(MathF.PI * 0.5f, az, k);
            var drop = eq + new Vector3(0f, -h * s, 0f);
            float spread = 1f + flare * s - MathF.Pow(s, 6f);
            drop.X = eq.X * spread;
            drop.Z = GirlSurface.HeadCenter.Z + (eq.Z - GirlSurface.HeadCenter.Z) * spread;
            p = Vector3.Lerp(p, drop, Mathf.Clamp01(h * 8f));
        }
        return p;
    }
}
