/*
 * Plays the girl's two animators and reads the result off her bones and blend shapes. The body
 * animator takes triggers and two blend floats and turns the bones. The mesh animator takes the
 * "Deformation" integer, -1 at rest, and writes hips or chest weights on the body renderer. The
 * tests set a parameter, let frames pass and then measure.
 */
using System.Numerics;
using MakeoverRun.Engine.Animation;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Avatar;
using Xunit;

namespace MakeoverRun.Game.Tests.Avatar;

/// <summary>The girl's two animators: states posed from triggers and floats, and the "Deformation" clips.</summary>
public class GirlAnimationTests : AvatarTest
{
    private Animator Body => Girl.GetComponent<GirlAnimation>()!.body!;
    private Animator Mesh => Girl.GetComponent<GirlAnimation>()!.mesh!;

    private Quaternion[] Pose() => Girl.GetComponent<GirlRig>()!.bones.Select(b => b.localRotation).ToArray();

    private static float Difference(Quaternion[] a, Quaternion[] b)
    {
        // Adds 1 - |dot| per bone, so equal poses give 0. The absolute value is needed because q
        // and -q are the same rotation.
        float d = 0f;
        for (int i = 0; i < a.Length; i++) d += 1f - MathF.Abs(Quaternion.Dot(a[i], b[i]));
        return d;
    }

    [Fact]
    public void EachGirlHasHerOwnAnimatorsWithTheNamedParameters()
    {
        var other = NewGirl();
        var a = Body; var b = other.GetComponent<GirlAnimation>()!.body!;
        Assert.NotSame(a, b);
        a.SetFloat("WalkBlend", 0.7f);
        Assert.Equal(0f, b.GetFloat("WalkBlend"));
        Assert.Equal("GirlController", a.runtimeAnimatorController!.name);
        foreach (var trigger in new[] { "Walk", "WalkBack", "Bridge", "Slide", "Fail", "Dance", "Run" })
            Assert.True(a.HasParameter(trigger), trigger);
        Assert.True(a.HasParameter("WalkBlend") && a.HasParameter("IdleBlend"));
        Assert.Equal(-1, Mesh.GetInteger("Deformation"));
        Assert.Same(Girl.transform.Find("ren")!.gameObject, Mesh.gameObject);
    }

    [Fact]
    public void EveryStateHasItsOwnVisiblePose()
    {
        var poses = new List<(string, Quaternion[])>();
        Run(0.3f);
        poses.Add(("Idle", Pose()));
        foreach (var state in new[] { "Walk", "Run", "WalkBack", "Bridge", "Slide", "Fail", "Dance" })
        {
            // Each state is entered straight from the one before and sampled 0.43 seconds later.
            // With Idle that makes eight poses, compared below as 28 pairs.
            Body.SetTrigger(state);
            Run(0.43f);
            Assert.Equal(state, Body.currentState);
            poses.Add((state, Pose()));
        }
        for (int i = 0; i < poses.Count; i++)
            for (int j = i + 1; j < poses.Count; j++)
                Assert.True(Difference(poses[i].Item2, poses[j].Item2) > 0.02f, $"{poses[i].Item1} looks like {poses[j].Item1}");
    }

    [Fact]
    public void WalkMovesTheLegsOverTime()
    {
        Body.SetTrigger("Walk");
        Run(0.5f);
        var thigh = Girl.transform.Find("Bip001/Bip001 Pelvis/Bip001 L Thigh")!;
        var angles = new List<float>();
        // DeltaAngle brings the angle into -180..180, so a leg at 350 degrees counts as -10.
        // Without it a swing through zero would look almost 360 degrees wide.
        for (int i = 0; i < 70; i++) { Frame(0.01f); angles.Add(Mathf.DeltaAngle(0f, thigh.localEulerAngles.X)); }
        Assert.True(angles.Max() - angles.Min() > 40f, $"swing {angles.Max() - angles.Min()}");
    }

    [Theory]
    [InlineData("Walk", "WalkBlend")]
    [InlineData("Idle", "IdleBlend")]
    public void BodySizeBlendWidensTheStance(string state, string parameter)
    {
        if (state != "Idle") Body.SetTrigger(state);
        Run(0.5f);
        var arm = Girl.transform.Find("Bip001/Bip001 Pelvis/Bip001 Spine/Bip001 Spine1/Bip001 Spine2/Bip001 L Clavicle/Bip001 L UpperArm")!;
        float slim = MathF.Abs(Mathf.DeltaAngle(0f, arm.localEulerAngles.Z));
        // Just one short frame passes between the two readings, so the walk cycle hardly moves the
        // arm and the difference comes from the blend.
        Body.SetFloat(parameter, 1f);
        Frame(0.01f);
        float heavy = MathF.Abs(Mathf.DeltaAngle(0f, arm.localEulerAngles.Z));
        Assert.True(heavy > slim + 8f, $"{slim} -> {heavy}");
    }

    [Theory]
    [InlineData(0, 0, 80f)]
    [InlineData(1, 0, 50f)]
    [InlineData(2, 1, 80f)]
    [InlineData(3, 1, 50f)]
    public void DeformationClipsSwellTheirRegionWithAWobble(int clip, int shape, float target)
    {
        var ren = Avatar.renSmr!;
        Mesh.SetInteger("Deformation", clip);
        float peak = 0f;
        // The peak must pass the target within 0.6 seconds and the weight must rest on it by 0.65.
        // Below, 1 - shape names the other region, which the clip has to leave at 0.
        for (int i = 0; i < 60; i++) { Frame(0.01f); peak = MathF.Max(peak, ren.GetBlendShapeWeight(shape)); }
        Assert.True(peak > target, $"no overshoot: {peak}");
        Frame(0.05f);
        Assert.Equal(target, ren.GetBlendShapeWeight(shape), 2);
        Assert.Equal(0f, ren.GetBlendShapeWeight(1 - shape));
    }

    [Fact]
    public void ClipStillMovesARegionThatAlreadyHoldsItsTarget()
    {
        var ren = Avatar.renSmr!;
        // The start equals clip 0's target, so a plain move from 80 to 80 would show nothing; the
        // wobble still has to span more than 8.
        ren.SetBlendShapeWeight(0, 80f);
        Mesh.SetInteger("Deformation", 0);
        float lo = 100f, hi = 0f;
        for (int i = 0; i < 60; i++) { Frame(0.01f); float w = ren.GetBlendShapeWeight(0); lo = MathF.Min(lo, w); hi = MathF.Max(hi, w); }
        Assert.True(hi - lo > 8f, $"{lo}..{hi}");
    }

    [Fact]
    public void RestingOrDisabledMeshAnimatorLeavesTheWeightsToTheAvatar()
    {
        var ren = Avatar.renSmr!;
        ren.SetBlendShapeWeight(0, 33f);
        Run(0.2f);
        Assert.Equal(33f, ren.GetBlendShapeWeight(0));
        // Clip 0 would take the hips to 80, so a weight that stays at 33 shows that the disabled
        // animator writes nothing.
        Mesh.SetInteger("Deformation", 0);
        Mesh.enabled = false;
        Run(0.2f);
        Assert.Equal(33f, ren.GetBlendShapeWeight(0));
    }
}
