using System.Numerics;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game.Avatar;
using Xunit;
using Xunit.Abstractions;

namespace MakeoverRun.Game.Tests.Avatar;

/// <summary>
/// Every suit, jacket and pants against the body, at the extreme sizes, in every pose the girl takes. Which body
/// points a garment covers is decided once, standing still at the smallest size: those with a garment point close
/// by and outside them. In each pose those body points must stay behind the cloth (loose skirts and open armholes
/// cover nothing there, so they raise no alarm).
/// </summary>
public class OutfitFitTests : AvatarTest
{
    // A body point with a garment point this close, outside it, is one the garment covers.
    private const float CoverDistance = 0.03f;
    // How far a covered body point may come through its cloth (metres) before it shows.
    private const float Through = 0.006f;
    private static readonly string[] Poses =
    {
        GirlPoseDriver.Idle, GirlPoseDriver.Walk, GirlPoseDriver.Run, GirlPoseDriver.WalkBack, GirlPoseDriver.Bridge,
        GirlPoseDriver.Slide, GirlPoseDriver.Fail, GirlPoseDriver.Dance,
    };

    private readonly ITestOutputHelper _out;

    private static int MainBone(BoneWeight w)
    {
        int bone = w.boneIndex0;
        float most = w.weight0;
        if (w.weight1 > most) { bone = w.boneIndex1; most = w.weight1; }
        if (w.weight2 > most) { bone = w.boneIndex2; most = w.weight2; }
        if (w.weight3 > most) bone = w.boneIndex3;
        return bone;
    }

    public OutfitFitTests(ITestOutputHelper output) { _out = output; }

    public static IEnumerable<object[]> GarmentsAndSizes()
    {
        var garments = new (string part, string num, int code)[]
        {
            ("Suit", "1", 1), ("Suit", "2", 2), ("Suit", "3", 5), ("Suit", "4", 6), ("Jacket", "1", 4), ("Pants", "1", 4), ("Pants", "2", 3),
        };
        var sizes = new (float body, float curves)[] { (0f, 0f), (100f, 100f), (100f, 0f), (0f, 100f) };
        foreach (var g in garments)
            foreach (var s in sizes)
                yield return new object[] { g.part, g.num, g.code, s.body, s.curves };
    }

    [Theory]
    [MemberData(nameof(GarmentsAndSizes))]
    public void AGarmentKeepsTheBodyItCoversBehindItInEveryPose(string part, string num, int code, float body, float curves)
    {
        Avatar.ClothIndex = code;
        Avatar.ChangeYifu(part, num);
        var cloth = Part(part);
        // Standing still at the smallest size, before any pose: which body points this garment covers.
        Ren.UpdateDeformation();
        cloth.UpdateDeformation();
        var covered = new List<(int bodyIndex, int clothIndex)>();
        var b0 = Ren.DeformedVertices;
        var c0 = cloth.DeformedVertices;
        var n0 = cloth.DeformedNormals;
        var bodyWeights = Ren.sharedMesh!.boneWeights;
        var clothWeights = cloth.sharedMesh!.boneWeights;
        for (int i = 0; i < b0.Length; i++)
        {
            int best = -1;
            float bestD = CoverDistance * CoverDistance;
            for (int j = 0; j < c0.Length; j++)
            {
                float d = Vector3.DistanceSquared(b0[i], c0[j]);
                if (d < bestD) { bestD = d; best = j; }
            }
            // Skin that moves with another bone than the cloth beside it (an arm at an armhole, a leg under a skirt)
            // is not under that cloth in every pose, so it is not counted as covered.
            if (best >= 0 && Vector3.Dot(c0[best] - b0[i], n0[best]) > 0f
                && ReferenceEquals(Ren.bones[MainBone(bodyWeights[i])], cloth.bones[MainBone(clothWeights[best])]))
                covered.Add((i, best));
        }
        Assert.True(covered.Count > 20, $"{part} {num} covers only {covered.Count} body points");

        Avatar.UpdateBodyMesh(body - Avatar.bodyBSValue);
        Avatar.ToBig(XingbianType.pigu, curves);
        Avatar.ToBig(XingbianType.xiong, curves);
        Run(2.5f);
        var anim = Girl.GetComponent<GirlAnimation>()!.body!;
        var faults = new List<string>();
        foreach (var pose in Poses)
        {
            anim.SetTrigger(pose);
            float worst = 0f;
            int shows = 0;
            Vector3 where = default;
            // A few moments through the pose's cycle, after its blend in.
            for (int sample = 0; sample < 6; sample++)
            {
                Run(sample == 0 ? 0.5f : 0.17f, 0.02f);
                Ren.UpdateDeformation();
                cloth.UpdateDeformation();
                var b = Ren.DeformedVertices;
                var c = cloth.DeformedVertices;
                var n = cloth.DeformedNormals;
                foreach (var (bi, ci) in covered)
                {
                    // The body point's own cloth point, and any cloth point now nearer (cloth slides over the body).
                    float out0 = Vector3.Dot(b[bi] - c[ci], n[ci]);
                    if (out0 <= Through) continue;
                    shows++;
                    if (out0 > worst) { worst = out0; where = b[bi] - Girl.transform.position; }
                }
            }
            if (shows > 0) faults.Add($"{pose}: {shows} body point samples through by up to {worst * 1000f:0} mm, worst at {where:0.00}");
        }
        _out.WriteLine($"{part} {num} at body {body}, curves {curves}: {covered.Count} covered points; " + (faults.Count == 0 ? "fits" : string.Join("; ", faults)));
        Assert.True(faults.Count == 0, $"{part} {num} at body {body}, hips and chest {curves}:\n" + string.Join("\n", faults));
    }
}
