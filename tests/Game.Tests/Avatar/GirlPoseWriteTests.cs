/*
 * Checks that the bones show the driver's angles even where the driver could skip a write.
 * BonesShowTheDriversAngles compares each bone with the Euler angles held by GirlPoseDriver, using
 * Near. The tests come to that comparison after a fade and after a Rebind; others let outside code
 * turn a bone, or update a new girl's animator directly and measure its allocations.
 */
using System.Numerics;
using MakeoverRun.Engine.Animation;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Avatar;
using Xunit;

namespace MakeoverRun.Game.Tests.Avatar;

/// <summary>The body pose leaves unchanged bones alone: the bones must still always show the pose being played.</summary>
public class GirlPoseWriteTests : AvatarTest
{
    private Animator Body => Girl.GetComponent<GirlAnimation>()!.body!;
    private GirlPoseDriver Driver => (GirlPoseDriver)Body.poseDriver!;
    private Transform[] Bones => Girl.GetComponent<GirlRig>()!.bones;

    /// <summary>
    /// Passes when the rotations agree up to sign, as q and -q turn a bone the same way.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual, string what) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-6f, $"{what}: {expected} vs {actual}");

    private void BonesShowTheDriversAngles(string what)
    {
        var angles = Driver.Angles;
        // Angles, Bones and GirlBones.Names share one index, so i means the same bone in all
        // three.
        for (int i = 0; i < Bones.Length; i++) Near(Mathf.Euler(angles[i]), Bones[i].localRotation, $"{what}, {GirlBones.Names[i]}");
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, -45f, 0f)]
    [InlineData(0f, 0f, 150f)]
    [InlineData(-84f, 0f, 6f)]
    [InlineData(12.5f, 200f, -78f)]
    [InlineData(-720f, 359f, 1e-4f)]
    public void RotationMatchesTheEngineEulerConvention(float x, float y, float z) =>
        Near(Mathf.Euler(x, y, z), GirlPoseDriver.Rotation(new Vector3(x, y, z)), $"({x}, {y}, {z})");

    [Theory]
    [InlineData("Walk")]
    [InlineData("Run")]
    [InlineData("Slide")]
    [InlineData("Fail")]
    [InlineData("Dance")]
    public void AfterAFadeTheBonesShowTheNewStateFrameAfterFrame(string state)
    {
        Run(0.3f);
        Body.SetTrigger(state);
        // The fade is still running after 0.05 seconds and is over after 0.65. Five frames in a
        // row are then checked, so a bone left behind by the fade would show.
        Run(0.05f);
        Assert.True(Body.IsInTransition());
        Run(0.6f);
        Assert.False(Body.IsInTransition());
        for (int f = 0; f < 5; f++)
        {
            Host.RunFrame(1f / 60f);
            BonesShowTheDriversAngles($"{state}, frame {f}");
        }
    }

    [Fact]
    public void ABoneTurnedByOtherCodeIsPosedAgainThoughItsAnglesDidNotChange()
    {
        // Slide holds its legs still, so their angles are the same every frame.
        Body.SetTrigger("Slide");
        Run(0.6f);
        var thigh = Bones[GirlBones.ILThigh];
        var held = thigh.localRotation;
        Host.RunFrame(1f / 60f);
        Near(held, thigh.localRotation, "still");
        // The driver's angles for this thigh are the same as in the last frame, so a skip decided
        // by angles alone would leave the bone turned by 1 radian. The root's position, moved
        // below, must come back in the same way.
        thigh.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        Host.RunFrame(1f / 60f);
        Near(held, thigh.localRotation, "after another write");
        var root = Bones[GirlBones.IRoot];
        var rootAt = root.localPosition;
        root.localPosition += new Vector3(0f, 1f, 0f);
        Host.RunFrame(1f / 60f);
        Assert.Equal(rootAt, root.localPosition);
    }

    [Fact]
    public void ARebindAfterNewBonesPosesThem()
    {
        Body.SetTrigger("Slide");
        Run(0.6f);
        Host.RunFrame(1f / 60f);
        Body.Rebind();
        // Reset while Slide still holds its angles, so the next frame has to write this bone
        // although the pose itself is unchanged.
        Bones[GirlBones.IRThigh].localRotation = Quaternion.Identity;
        Host.RunFrame(1f / 60f);
        BonesShowTheDriversAngles("after rebind");
    }

    [Theory]
    [InlineData("Walk")]
    [InlineData("Bridge")]
    public void ANewGirlsFirstFadeAllocatesNothingAndShowsTheNewState(string state)
    {
        // The first girl has posed and faded, so what is left to measure is the new one's own tables.
        Body.SetTrigger("Run");
        Run(0.5f);
        var girl = NewGirl();
        var body = girl.GetComponent<GirlAnimation>()!.body!;
        body.Update(0.01f);
        body.SetTrigger(state);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        // Updating this animator alone, with no host frame, keeps other work out of the count.
        // Five steps of 0.01 leave the fade running; the sixty below end it.
        for (int f = 0; f < 5; f++) body.Update(0.01f);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.True(body.IsInTransition());
        Assert.Equal(0, bytes);
        for (int f = 0; f < 60; f++) body.Update(0.01f);
        Assert.False(body.IsInTransition());
        var driver = (GirlPoseDriver)body.poseDriver!;
        var bones = girl.GetComponent<GirlRig>()!.bones;
        for (int i = 0; i < bones.Length; i++) Near(Mathf.Euler(driver.Angles[i]), bones[i].localRotation, $"{state}, {GirlBones.Names[i]}");
    }
}
