/*
 * Checks that girls made from the track's girl rig work under the management area's animator
 * controllers, and that the track girl keeps a controller of her own. The area tests build the
 * scene first, then take a girl from the roster, the scene or ManagementSetup.AvatarGirl, set an
 * animator parameter, step the host and read her state or leg bones. Bone finds the leg, Held
 * gives the rotation it must have, and PlacedGirl returns a girl whose chosen pose one frame has
 * already applied.
 */
using System.Numerics;
using MakeoverRun.Engine.Animation;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Avatar;
using MakeoverRun.Game.Management;
using Xunit;

namespace MakeoverRun.Game.Tests.Management;

/// <summary>The area's girls made from the track's girl rig keep the area's controllers and poses.</summary>
public class AvatarGirlAreaTests : AreaTest
{
    [Fact]
    public void AFollowerOfTheGameRigWalksAndReturnsToIdleWithoutAnimatorWarnings()
    {
        BuildAsInGame();
        // One record put in before the area opens gives the follower that is read below as girl1.
        Roster("10/0/0/1/0/1/0");
        Open();
        var anim = PetManager.Instance!.girl1!.GetComponent<Animator>()!;
        Assert.Equal(AreaAnimators.Ren, anim.runtimeAnimatorController!.name);
        Assert.IsType<GirlPose>(anim.poseDriver);
        Walk(new Vector2(0f, 1f));
        StepSeconds(2);
        Assert.Equal("Walk", anim.currentState);
        Walk(Vector2.Zero);
        StepSeconds(4);
        Assert.Equal("Idle", anim.currentState);
        Assert.False(Host.Log.Contains("Animator."));
    }

    [Fact]
    public void PlacedGirlsOfTheGameRigHoldThePoseTheirIntegerSelects()
    {
        BuildAsInGame();
        int placed = 0;
        // The search includes inactive girls, because a placed girl need not be showing yet.
        foreach (var pose in EngineObject.FindObjectsOfType<GirlPose>(true))
        {
            var anim = pose.GetComponent<Animator>()!;
            if (anim.runtimeAnimatorController!.name != AreaAnimators.RenSLG) continue;
            anim.SetInteger("Trigger", 2);
            Assert.Equal(2, anim.GetInteger("Trigger"));
            placed++;
        }
        // Without a minimum count the loop would also pass when no girl had the placed controller
        // at all.
        Assert.True(placed >= 8, $"only {placed} placed girls keep the area's controller");
        Assert.False(Host.Log.Contains("Animator."));
    }

    [Fact]
    public void TheTracksGirlStillGetsHerOwnController()
    {
        var girl = EngineObject.Instantiate(GirlPrefabBuilder.CreatePlayerTemplate());
        var anim = girl.GetComponent<GirlAnimation>()!.body!;
        Assert.Equal(GirlPoseDriver.ControllerName, anim.runtimeAnimatorController!.name);
        Assert.IsType<GirlPoseDriver>(anim.poseDriver);
        // A copy of a girl already awake gets a pose driver of her own.
        var copy = EngineObject.Instantiate(girl);
        Assert.NotSame(anim.poseDriver, copy.GetComponent<GirlAnimation>()!.body!.poseDriver);
    }

    /// <summary>
    /// Assert.Equal compares quaternions exactly, component by component, so the expected value is
    /// normalised here to match the bones without a tolerance.
    /// </summary>
    private static Quaternion Held(float x) => Quaternion.Normalize(Mathf.Euler(x, 0f, 0f));

    /// <summary>
    /// Takes the last match in hierarchy order, inactive children included, and throws when no bone
    /// has the name.
    /// </summary>
    private static Transform Bone(GameObject girl, string name) =>
        girl.GetComponentsInChildren<Transform>(true).Last(t => t.name == name);

    /// <summary>
    /// The step after setting the integer lets the pose reach the bones, so callers can read
    /// rotations at once. The area must be built first.
    /// </summary>
    private GameObject PlacedGirl(int pose)
    {
        var girl = EngineObject.Instantiate(ManagementSetup.AvatarGirl(AreaAnimators.RenSLG));
        girl.GetComponent<Animator>()!.SetInteger("Trigger", pose);
        Host.Step(1);
        return girl;
    }

    // Leg angles about x (left, right) of the placed poses: wave, hands on hips, cheer, shy, pose.
    [Theory]
    [InlineData(0, 3, 0f, 0f, 10f, -10f)]
    [InlineData(3, 4, 10f, -10f, -15f, 0f)]
    [InlineData(4, 1, -15f, 0f, 0f, 0f)]
    [InlineData(2, 2, 0f, 0f, 0f, 0f)]
    public void APlacedGirlsLegsFollowEachPoseHerIntegerSelects(int first, int then, float l0, float r0, float l1, float r1)
    {
        BuildAsInGame();
        var girl = PlacedGirl(first);
        var (lLeg, rLeg) = (Bone(girl, "Bip001 L Thigh"), Bone(girl, "Bip001 R Thigh"));
        Assert.Equal(Held(l0), lLeg.localRotation);
        Assert.Equal(Held(r0), rLeg.localRotation);
        // In the row 3, 4 the left leg goes from 10 to -15 degrees and the right from -10 to 0
        // within one frame. The row 2, 2 sets the same integer again, and the pose must simply
        // hold.
        girl.GetComponent<Animator>()!.SetInteger("Trigger", then);
        Host.Step(1);
        Assert.Equal(Held(l1), lLeg.localRotation);
        Assert.Equal(Held(r1), rLeg.localRotation);
    }

    /// <summary>
    /// The integer does not change here, so the leg only returns to 10 degrees if the pose is
    /// written on each frame and not just when a new one is selected.
    /// </summary>
    [Fact]
    public void APlacedGirlsLegTurnedByAnythingElseIsPutBackOnTheNextFrame()
    {
        BuildAsInGame();
        var girl = PlacedGirl(3);
        var leg = Bone(girl, "Bip001 L Thigh");
        leg.localRotation = Mathf.Euler(0f, 40f, 0f);
        Host.Step(1);
        Assert.Equal(Held(10f), leg.localRotation);
    }

    [Fact]
    public void APlacedGirlRedressedWithANewLegPosesTheNewOneAfterARebind()
    {
        BuildAsInGame();
        var girl = PlacedGirl(4);
        var old = Bone(girl, "Bip001 L Thigh");
        var fresh = new GameObject("Bip001 L Thigh", old.parent!).transform;
        // The old leg goes at once, before Rebind, so the search by name can only find the new
        // one. Pose 4 must also survive the rebind, as the new leg is expected at -15 degrees
        // without setting the integer again.
        EngineObject.DestroyImmediate(old.gameObject);
        girl.GetComponent<Animator>()!.Rebind();
        Host.Step(1);
        Assert.Equal(Held(-15f), fresh.localRotation);
    }

    [Fact]
    public void AWalkingGirlsLegsSwingThenBlendBackAndStandStraightAgainWhenSheStops()
    {
        BuildAsInGame();
        var girl = EngineObject.Instantiate(ManagementSetup.AvatarGirl(AreaAnimators.Ren));
        var anim = girl.GetComponent<Animator>()!;
        var leg = Bone(girl, "Bip001 L Thigh");
        Host.Step(1);
        Assert.Equal(Held(0f), leg.localRotation);
        anim.SetTrigger("Walk");
        StepSeconds(1.03);
        var swung = leg.localRotation;
        Assert.NotEqual(Held(0f), swung);
        anim.SetTrigger("Idle");
        // Two frames after the trigger the fade to Idle is still running, so the leg must be on
        // its way back and not snapped straight.
        Host.Step(2);
        Assert.True(anim.IsInTransition());
        Assert.NotEqual(Held(0f), leg.localRotation);
        StepSeconds(1);
        Assert.False(anim.IsInTransition());
        Assert.Equal(Held(0f), leg.localRotation);
        // Idle has to hold the leg as well: a turn of 20 degrees made from outside is gone after
        // one frame.
        leg.localRotation = Mathf.Euler(20f, 0f, 0f);
        Host.Step(1);
        Assert.Equal(Held(0f), leg.localRotation);
    }

    [Theory]
    [InlineData(AreaAnimators.RenSLG)]
    [InlineData(AreaAnimators.Ren)]
    public void ANewAreaGirlsFirstPoseAndFirstFadeAllocateNothing(string controller)
    {
        BuildAsInGame();
        var girl = EngineObject.Instantiate(ManagementSetup.AvatarGirl(controller));
        var anim = girl.GetComponent<Animator>()!;
        // Counting starts after the girl is made, so only her first updates are measured. The
        // animator is updated directly to keep the rest of the host's frame out of the count.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        anim.Update(0.02f);
        if (controller == AreaAnimators.Ren)
        {
            anim.SetTrigger("Walk");
            // Five updates of 0.02 come to 0.1 seconds, which is still inside the fade, as the
            // check below confirms.
            for (int f = 0; f < 5; f++) anim.Update(0.02f);
            Assert.True(anim.IsInTransition());
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
    }
}
