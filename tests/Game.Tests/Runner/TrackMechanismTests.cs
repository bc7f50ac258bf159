/*
 * Checks the timing and the size cost of walls, treadmills and trampolines. No girl is needed: the
 * tests start each mechanism by its own method or by message, step the host's clock, and read body
 * size and haptics from the recording services. A wall acts once after a short delay, a treadmill
 * acts on each physics step until closed or destroyed, and a trampoline can be launched again and
 * again.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Runner.Mechanisms;
using Xunit;

namespace MakeoverRun.Game.Tests.Runner;

public class TrackMechanismTests : RunnerTest
{
    /// <summary>
    /// The wall leaves four fifths of the size: 80 becomes 64, 50 becomes 40, and 0 stays 0.
    /// </summary>
    [Theory]
    [InlineData(80f, 64f)]
    [InlineData(0f, 0f)]
    [InlineData(50f, 40f)]
    public void AWallCostsAFifthOfTheSizeATenthOfASecondLaterOnce(float before, float after)
    {
        Services.BodySize = before;
        var wall = new GameObject("WallH").AddComponent<Wall>();
        wall.gameObject.SendMessage("OnTriggerWall");
        // The buzz comes at once but the size must not have moved yet; the shrink lands about 0.1
        // s later.
        Assert.Equal(before, Services.BodySize);
        Assert.Contains("Haptic:MediumImpact", Services.Calls);
        Host.StepSeconds(0.12);
        Assert.Equal(after, Services.BodySize, 3);
        // A broken wall ignores further hits, so neither the size nor the haptic count changes.
        wall.gameObject.SendMessage("OnTriggerWall");
        Host.StepSeconds(0.3);
        Assert.Equal(after, Services.BodySize, 3);
        Assert.Equal(1, Services.Count("Haptic:MediumImpact"));
    }

    // A wall keeps one shrink routine: a copy of a wall gets its own, and a wall re-armed while its shrink is still
    // on the way shrinks twice, as two separate breaks would.
    [Theory]
    [InlineData(false, 0.8f * 0.8f)]
    [InlineData(true, 0.8f * 0.8f)]
    public void TwoBreaksLandedCloseTogetherEachTakeTheirFifth(bool sameWallReArmed, float left)
    {
        Services.BodySize = 100;
        var wall = new GameObject("WallH").AddComponent<Wall>();
        var other = sameWallReArmed ? wall : EngineObject.Instantiate(wall.gameObject).GetComponent<Wall>()!;
        wall.OnTriggerWall();
        // Half the delay passes, so the first shrink is still pending when the second break
        // starts. Both must land, one on the other's result: 100 to 80 to 64, not 60.
        Host.StepSeconds(0.05);
        // isTrigger marks the wall as already broken; clearing it lets the same wall be hit again.
        if (sameWallReArmed) wall.isTrigger = false;
        other.OnTriggerWall();
        Host.StepSeconds(0.3);
        Assert.Equal(100f * left, Services.BodySize, 3);
    }

    [Fact]
    public void TheWallReadsTheSizeWhenTheShrinkLands()
    {
        Services.BodySize = 50;
        var wall = new GameObject("WallH").AddComponent<Wall>();
        wall.OnTriggerWall();
        // Raised during the delay: 80 is a fifth off the new 100, while a size read at the hit
        // would have given 40.
        Services.BodySize = 100;
        Host.StepSeconds(0.12);
        Assert.Equal(80f, Services.BodySize, 3);
    }

    [Fact]
    public void ATreadmillSlimsHalfAPointPerPhysicsStepAndStopsWhenLeft()
    {
        Services.BodySize = 60;
        var mill = new GameObject("Treadmill").AddComponent<Treadmill>();
        mill.StartTreadmill();
        Assert.Contains("Drain", Services.Calls);
        Host.StepSeconds(1.0); // 50 physics steps
        // 50 steps of half a point take 25 from 60, leaving 35; the range allows one step either
        // way.
        Assert.InRange(Services.BodySize, 34.5f, 35.5f);
        mill.CloseTreadmill();
        float left = Services.BodySize;
        Host.StepSeconds(0.5);
        Assert.Equal(left, Services.BodySize);
        Assert.Contains("Cancel", Services.Calls);
    }

    [Fact]
    public void TwoOverlappingTreadmillsSlimTwiceAsFastAndARestartDoesNotDoubleOne()
    {
        Services.BodySize = 100;
        var a = new GameObject("A").AddComponent<Treadmill>();
        var b = new GameObject("B").AddComponent<Treadmill>();
        a.StartTreadmill();
        b.StartTreadmill();
        // Two treadmills take 2 x 25 x 0.5 = 25, leaving 75. If this restart added a second
        // routine to the first one, the size would fall to 62.5.
        a.StartTreadmill();
        Host.StepSeconds(0.5); // 25 steps each
        Assert.InRange(Services.BodySize, 74f, 76f);
    }

    // A treadmill keeps its routine and handle: stepping on again starts from a fresh wait on the same handle, and a
    // copy of a treadmill slims on its own.
    [Fact]
    public void SteppingOnAgainOrOnACopySlimsAsTheFirstTimeOnTheKeptHandle()
    {
        Services.BodySize = 100;
        var mill = new GameObject("Treadmill").AddComponent<Treadmill>();
        var copy = EngineObject.Instantiate(mill.gameObject).GetComponent<Treadmill>()!;
        mill.StartTreadmill();
        var handle = mill.TreadmillCor;
        Host.StepSeconds(0.5);
        mill.CloseTreadmill();
        Host.Step(1);
        // 25 steps take 12.5 from 100, which leaves 87.5.
        Assert.InRange(Services.BodySize, 87f, 88f);
        float before = Services.BodySize;
        mill.StartTreadmill();
        Assert.Same(handle, mill.TreadmillCor);
        // Starting again takes nothing at once; the routine waits before its first half point.
        Assert.Equal(before, Services.BodySize);
        copy.StartTreadmill();
        Assert.NotSame(handle, copy.TreadmillCor);
        Host.StepSeconds(0.5);
        // Mill and copy run together here and take 12.5 each. Once the copy is closed the mill
        // goes on alone, for 37.5 in all.
        Assert.InRange(Services.BodySize, before - 25.5f, before - 24.5f);
        copy.CloseTreadmill();
        Host.StepSeconds(0.5);
        Assert.InRange(Services.BodySize, before - 38f, before - 37f);
    }

    [Fact]
    public void TheSizeStopsAtZeroOnATreadmill()
    {
        // Six steps use up the 3 points; the remaining steps of the second must not push the size
        // below zero.
        Services.BodySize = 3;
        new GameObject("T").AddComponent<Treadmill>().StartTreadmill();
        Host.StepSeconds(1);
        Assert.Equal(0f, Services.BodySize);
    }

    [Fact]
    public void ADestroyedTreadmillStopsSlimming()
    {
        Services.BodySize = 80;
        var mill = new GameObject("T").AddComponent<Treadmill>();
        mill.StartTreadmill();
        Host.Step(2);
        // CloseTreadmill is not called, so destroying the object alone has to end the slimming.
        // The size is read one frame later, once the removal has gone through.
        EngineObject.Destroy(mill.gameObject);
        Host.Step(1);
        float at = Services.BodySize;
        Host.StepSeconds(0.5);
        Assert.Equal(at, Services.BodySize);
    }

    [Fact]
    public void ATrampolineShowsItsBurstAndBuzzesOnEveryLaunch()
    {
        var pad = new GameObject("Trampoline");
        var burst = new GameObject("Burst", pad.transform);
        burst.SetActive(false);
        var t = pad.AddComponent<Trampoline>();
        t.m_EffectGo = burst;
        t.StartTrampoline();
        // The second launch must buzz again, unlike a second hit on a wall, which is why two
        // haptics are expected.
        Host.StepSeconds(0.2);
        t.StartTrampoline();
        Assert.True(burst.activeSelf);
        Assert.Equal(2, Services.Count("Haptic:MediumImpact"));
        Assert.Equal(TrampolinePose.Bounce, t.m_Anim!.currentState);
    }

    [Fact]
    public void TheTrampolineBedDipsAfterALaunchAndComesBackToRest()
    {
        var pad = new GameObject("Trampoline");
        var bed = new GameObject("Bed", pad.transform);
        bed.transform.localPosition = new Vector3(0, 0.5f, 0);
        var t = pad.AddComponent<Trampoline>();
        Host.Step(2);
        t.StartTrampoline();
        // Starts above the bed's rest height of 0.5, so the first frame's reading replaces it. The
        // bed must drop by more than 0.1 and be back at rest within the 40 frames.
        float lowest = 1f;
        for (int i = 0; i < 40; i++) { Host.Step(1); lowest = MathF.Min(lowest, bed.transform.localPosition.Y); }
        Assert.True(lowest < 0.4f, lowest.ToString());
        Assert.Equal(0.5f, bed.transform.localPosition.Y, 3);
    }
}
