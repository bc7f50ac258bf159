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
        foreach (var pose in EngineObject.FindObjectsOfType<GirlPose>(true))
        {
            var anim = pose.GetComponent<Animator>()!;
            if (anim.runtimeAnimatorController!.name != AreaAnimators.RenSLG) continue;
            anim.SetInteger("Trigger", 2);
            Assert.Equal(2, anim.GetInteger("Trigger"));
            placed++;
        }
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
}
