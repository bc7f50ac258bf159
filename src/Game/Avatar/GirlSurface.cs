using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Game.Avatar;

/// <summary>
/// The girl's body as smooth functions of a shape: torso cross-sections by height, limb radii along the limbs and the
/// head. The body mesh samples these surfaces; clothes sample the same surfaces pushed outwards, so every outfit
/// follows the body's hips, chest and size exactly.
/// </summary>
public static class GirlSurface
{
    // Torso cross-sections, bottom to top: height, half width, half depth, centre z.
    private static readonly float[] KeyY = { 0.88f, 0.93f, 0.99f, 1.05f, 1.13f, 1.21f, 1.29f, 1.37f, 1.45f, 1.51f, 1.55f, 1.585f, 1.60f };
    private static readonly float[] KeyRx = { 0.172f, 0.186f, 0.189f, 0.176f, 0.151f, 0.139f, 0.148f, 0.158f, 0.168f, 0.178f, 0.145f, 0.09f, 0.062f };
    private static readonly float[] KeyRz = { 0.100f, 0.116f, 0.120f, 0.110f, 0.097f, 0.092f, 0.096f, 0.099f, 0.093f, 0.084f, 0.074f, 0.062f, 0.055f };
    private static readonly float[] KeyZc = { 0f, -0.004f, -0.005f, 0f, 0.005f, 0.005f, 0f, 0f, -0.005f, -0.01f, -0.01f, -0.01f, -0.01f };

    public const float TorsoBottom = 0.88f;
    public const float TorsoTop = 1.60f;

    public static readonly Vector3 HeadCenter = new(0f, 1.80f, 0.005f);
    public static readonly Vector3 HeadRadii = new(0.163f, 0.178f, 0.165f);

    private static float Gauss(float x) => MathF.Exp(-x * x);

    private static float Key(float[] keys, float y)
    {
        if (y <= KeyY[0]) return keys[0];
        int n = KeyY.Length;
        if (y >= KeyY[n - 1]) return keys[n - 1];
        int i = 0;
        while (y > KeyY[i + 1]) i++;
        float t = (y - KeyY[i]) / (KeyY[i + 1] - KeyY[i]);
        // Catmull-Rom through the keys keeps the silhouette free of kinks.
        float p0 = keys[Math.Max(i - 1, 0)], p1 = keys[i], p2 = keys[i + 1], p3 = keys[Math.Min(i + 2, n - 1)];
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }

    /// <summary>Body size fades out towards the neck so the head keeps its size.</summary>
    private static float NeckFade(float y) => 1f - 0.7f * Mathf.SmoothStep(0f, 1f, (y - 1.50f) / 0.10f);

    /// <summary>A point of the torso surface at height <paramref name="y"/> and azimuth <paramref name="a"/> (0 = front, towards +x).</summary>
    public static Vector3 Torso(float y, float a, BodyShape s, float inflate)
    {
        float rx = Key(KeyRx, y), rz = Key(KeyRz, y), zc = Key(KeyZc, y);
        float hipsBand = Gauss((y - 0.985f) / 0.085f);
        rx += 0.075f * s.Hips * hipsBand;
        rz += 0.028f * s.Hips * hipsBand;
        float fade = NeckFade(y);
        float kx = 1f + 0.5f * s.Size * fade, kz = 1f + 0.62f * s.Size * fade;
        rx = rx * kx + inflate;
        rz = rz * kz + inflate;
        float sin = MathF.Sin(a), cos = MathF.Cos(a);
        float x = rx * sin, z = zc + rz * cos;
        float front = MathF.Max(0f, cos), back = MathF.Max(0f, -cos);

        float lobeX = 0.078f * kx;
        float lobeW = 0.068f + 0.018f * s.Chest;
        float lobe = MathF.Max(Gauss((x - lobeX) / lobeW), Gauss((x + lobeX) / lobeW));
        float bust = (0.032f + 0.085f * s.Chest) * (1f + 0.35f * s.Size) * Gauss((y - 1.37f) / (0.064f + 0.022f * s.Chest))
                     * MathF.Pow(front, 1.2f) * (0.3f + 0.7f * lobe);
        float buttLobe = MathF.Max(Gauss((x - 0.075f * kx) / 0.085f), Gauss((x + 0.075f * kx) / 0.085f));
        float butt = (0.028f + 0.05f * s.Hips) * Gauss((y - 0.985f) / (0.07f + 0.01f * s.Hips)) * MathF.Pow(back, 1.5f) * (0.45f + 0.55f * buttLobe);
        float belly = 0.085f * s.Size * Gauss((y - 1.13f) / 0.1f) * front * front;
        return new Vector3(x, y, z + bust + belly - butt);
    }

    public static Vector3 TorsoAxis(float y) => new(0f, y, Key(KeyZc, y));

    /// <summary>Spine bones share the torso by height.</summary>
    public static BoneWeight TorsoWeight(float y)
    {
        // Bone centres up the torso; vertices blend linearly between neighbours.
        ReadOnlySpan<float> ys = stackalloc float[] { 1.00f, 1.12f, 1.26f, 1.42f, 1.59f };
        ReadOnlySpan<int> bones = stackalloc int[] { GirlBones.IPelvis, GirlBones.ISpine, GirlBones.ISpine1, GirlBones.ISpine2, GirlBones.INeck };
        if (y <= ys[0]) return BoneWeight.Single(bones[0]);
        for (int i = 0; i + 1 < ys.Length; i++)
            if (y <= ys[i + 1])
            {
                float t = (y - ys[i]) / (ys[i + 1] - ys[i]);
                return new BoneWeight(bones[i], 1f - t, bones[i + 1], t);
            }
        return BoneWeight.Single(bones[^1]);
    }

    // ---- legs: u runs from the hip joint (0) to the ankle (1) ----

    public static Vector3 LegCenter(bool left, float u)
    {
        var hip = GirlBones.Hip(left); var knee = GirlBones.Knee(left); var ankle = GirlBones.Ankle(left);
        const float kneeU = 0.49f;
        return u <= kneeU ? Vector3.Lerp(hip, knee, u / kneeU) : Vector3.Lerp(knee, ankle, (u - kneeU) / (1f - kneeU));
    }

    /// <summary>Wider hips and a bigger body set the thighs further apart, most at the top.</summary>
    public static Vector3 LegCenter(bool left, float u, BodyShape s)
    {
        var c = LegCenter(left, u);
        float apart = (0.04f * s.Hips + 0.05f * s.Size) * MathF.Max(0f, 1f - u / 0.75f);
        c.X += left ? -apart : apart;
        return c;
    }

    public static float LegRadius(float u, BodyShape s)
    {
        ReadOnlySpan<float> us = stackalloc float[] { 0f, 0.2f, 0.44f, 0.5f, 0.62f, 0.85f, 1f };
        ReadOnlySpan<float> rs = stackalloc float[] { 0.086f, 0.084f, 0.064f, 0.060f, 0.066f, 0.047f, 0.040f };
        float r = Piecewise(us, rs, u);
        r += 0.06f * s.Hips * MathF.Pow(MathF.Max(0f, 1f - u / 0.5f), 1.3f);
        return r * (1f + 0.55f * s.Size);
    }

    public static Vector3 Leg(bool left, float u, float a, BodyShape s, float inflate)
    {
        var c = LegCenter(left, u, s);
        float r = LegRadius(u, s) + inflate;
        // A slight roundness at the back of the calf.
        float back = MathF.Max(0f, -MathF.Cos(a));
        float calf = 0.012f * Gauss((u - 0.64f) / 0.1f) * back;
        // The seat carries on into the backs of the thighs instead of ending in a ledge.
        float seat = (0.012f + 0.05f * s.Hips) * Gauss(u / 0.17f) * MathF.Pow(back, 1.5f) * (1f + 0.4f * s.Size);
        return c + new Vector3(r * MathF.Sin(a), 0f, (r * 0.96f + calf) * MathF.Cos(a) - seat);
    }

    public static BoneWeight LegWeight(bool left, float u)
    {
        int thigh = left ? GirlBones.ILThigh : GirlBones.IRThigh;
        int calf = left ? GirlBones.ILCalf : GirlBones.IRCalf;
        int foot = left ? GirlBones.ILFoot : GirlBones.IRFoot;
        if (u < 0.08f) { float t = 0.5f + 0.5f * u / 0.08f; return new BoneWeight(thigh, t, GirlBones.IPelvis, 1f - t); }
        if (u < 0.42f) return BoneWeight.Single(thigh);
        if (u < 0.56f) { float t = (u - 0.42f) / 0.14f; return new BoneWeight(thigh, 1f - t, calf, t); }
        if (u < 0.94f) return BoneWeight.Single(calf);
        { float t = Mathf.Clamp01((u - 0.94f) / 0.08f); return new BoneWeight(calf, 1f - t, foot, t); }
    }

    // ---- arms: v runs from the shoulder joint (0) to the wrist (1) ----

    public const float ElbowV = GirlBones.UpperArmLength / (GirlBones.UpperArmLength + GirlBones.ForearmLength);

    public static Vector3 ArmCenter(bool left, float v)
    {
        var sh = GirlBones.Shoulder(left);
        return sh + GirlBones.ArmDir(left) * (v * (GirlBones.UpperArmLength + GirlBones.ForearmLength));
    }

    /// <summary>A bigger body pushes the arms out so they hang clear of the waist.</summary>
    public static Vector3 ArmCenter(bool left, float v, BodyShape s)
    {
        var c = ArmCenter(left, v);
        float push = s.Size * (0.03f + 0.07f * Mathf.Clamp01(v)) + s.Hips * 0.03f * Mathf.Clamp01(v);
        c.X += left ? -push : push;
        return c;
    }

    public static float ArmRadius(float v, BodyShape s)
    {
        // The top tapers into the shoulder instead of ending in a flat rim.
        ReadOnlySpan<float> vs = stackalloc float[] { -0.1f, -0.02f, 0.15f, ElbowV, 0.62f, 1f };
        ReadOnlySpan<float> rs = stackalloc float[] { 0.026f, 0.046f, 0.047f, 0.036f, 0.037f, 0.027f };
        return Piecewise(vs, rs, v) * (1f + 0.6f * s.Size);
    }

    public static Vector3 Arm(bool left, float v, float a, BodyShape s, float inflate)
    {
        var c = ArmCenter(left, v, s);
        var dir = GirlBones.ArmDir(left);
        var fwd = Vector3.UnitZ;
        var side = Vector3.Normalize(Vector3.Cross(dir, fwd));
        float r = ArmRadius(v, s) + inflate;
        return c + (side * MathF.Sin(a) + fwd * MathF.Cos(a)) * r;
    }

    public static BoneWeight ArmWeight(bool left, float v)
    {
        int upper = left ? GirlBones.ILUpperArm : GirlBones.IRUpperArm;
        int fore = left ? GirlBones.ILForearm : GirlBones.IRForearm;
        int hand = left ? GirlBones.ILHand : GirlBones.IRHand;
        if (v < 0.02f) { float t = Mathf.Clamp01(0.6f + 0.4f * (v + 0.1f) / 0.12f); return new BoneWeight(upper, t, GirlBones.ISpine2, 1f - t); }
        if (v < ElbowV - 0.07f) return BoneWeight.Single(upper);
        if (v < ElbowV + 0.07f) { float t = (v - (ElbowV - 0.07f)) / 0.14f; return new BoneWeight(upper, 1f - t, fore, t); }
        if (v < 0.95f) return BoneWeight.Single(fore);
        { float t = Mathf.Clamp01((v - 0.95f) / 0.06f); return new BoneWeight(fore, 1f - t, hand, t); }
    }

    // ---- head ----

    public static Vector3 HeadDir(float theta, float az) =>
        new(MathF.Sin(theta) * MathF.Sin(az), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(az));

    /// <summary>A point of the head at polar angle theta (0 = top) and azimuth az (0 = face), scaled by k.</summary>
    public static Vector3 Head(float theta, float az, float k)
    {
        var d = HeadDir(theta, az);
        var p = new Vector3(d.X * HeadRadii.X, d.Y * HeadRadii.Y, d.Z * HeadRadii.Z) * k;
        // A narrower jaw gives the face its soft chin.
        float below = Mathf.Clamp01(-d.Y);
        float jaw = 1f - 0.24f * below * below;
        p.X *= jaw;
        p.Z *= 1f - 0.1f * below * below;
        return HeadCenter + p;
    }

    public static Vector3 HeadNormal(float theta, float az)
    {
        const float e = 0.01f;
        var p = Head(theta, az, 1f);
        var pt = Head(theta + e, az, 1f) - p;
        var pa = Head(theta, az + e, 1f) - p;
        var n = Vector3.Normalize(Vector3.Cross(pt, pa));
        return Vector3.Dot(n, p - HeadCenter) < 0f ? -n : n;
    }

    private static float Piecewise(ReadOnlySpan<float> xs, ReadOnlySpan<float> ys, float x)
    {
        if (x <= xs[0]) return ys[0];
        for (int i = 0; i + 1 < xs.Length; i++)
            if (x <= xs[i + 1])
            {
                float t = (x - xs[i]) / (xs[i + 1] - xs[i]);
                t = t * t * (3f - 2f * t);
                return ys[i] + (ys[i + 1] - ys[i]) * t;
            }
        return ys[^1];
    }
}
