/*
 * Checks how a body size change, or a staged hips or chest change, reaches the girl's blend shapes
 * and the calls made on her. Size goes through UpdateBodyMesh, whose argument type picks the path:
 * a float shows the new weight at once, an int stores the size at once and tweens the weight there
 * in 0.2 seconds. ToBig runs three stages, at 0, 0.75 and 1.35 seconds. The tests move time by
 * hand with Run and Frame, then compare stored values, weights and the calls recorded by Fake.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Avatar;
using Xunit;

namespace MakeoverRun.Game.Tests.Avatar;

/// <summary>Body size, its tween, and the staged hips and chest changes.</summary>
public class BodyMorphTests : AvatarTest
{
    /// <summary>
    /// Asks the current Ren at each call, so once a girl is replaced it answers for the new one.
    /// Shape 0 is hips, 1 is chest, 2 is body size.
    /// </summary>
    private float Shown(int shape) => Ren.GetBlendShapeWeight(shape);

    [Theory]
    [InlineData(95f, 10, 100f)]
    [InlineData(5f, -10, 0f)]
    [InlineData(40f, 25, 65f)]
    public void SizeChangeIsClampedStoredAtOnceAndTweenedThere(float start, int add, float expected)
    {
        // The float call shows the start weight with no tween. The int call then stores the
        // clamped sum, such as 95 + 10 = 105 cut to 100, while shape 2 still shows 95 because no
        // frame has run.
        Avatar.UpdateBodyMesh(start);
        Avatar.UpdateBodyMesh(add);
        Assert.Equal(expected, Avatar.bodyBSValue);
        Assert.Equal(start, Shown(2));

        Run(0.3f);
        Assert.Equal(expected, Shown(2), 3);
        Assert.Equal(expected / 100f, Fake.LastBlend, 3);
    }

    [Fact]
    public void SizeTweenOvershootsWithElasticEaseAndLastsAFifthOfASecond()
    {
        Avatar.UpdateBodyMesh(50);
        float peak = 0f;
        // Nineteen frames of 0.01 reach 0.19 seconds, just short of the end, so the weight is
        // still off 50. The two frames below pass 0.2 seconds, with room for rounding in the
        // summed steps.
        for (int i = 0; i < 19; i++) { Frame(0.01f); peak = MathF.Max(peak, Shown(2)); }
        Assert.True(peak > 50.5f, $"peak {peak}");
        Assert.NotEqual(50f, Shown(2));
        Frame(0.01f);
        Frame(0.01f);
        Assert.Equal(50f, Shown(2), 3);
    }

    [Fact]
    public void SecondChangeStartsFromTheWeightOnDisplayEvenMidOvershoot()
    {
        Avatar.UpdateBodyMesh(50);
        // By 0.02 seconds the elastic ease has passed 55, far enough from the stored 50 to tell
        // which of the two the next tween starts from.
        Frame(0.02f);
        float shown = Shown(2);
        Assert.True(shown > 55f, $"mid-overshoot weight {shown}");

        Avatar.UpdateBodyMesh(10);
        Frame(0.0001f);
        // A tween from the stored 50 would show about 50 here.
        Assert.True(MathF.Abs(Shown(2) - shown) < 2f, $"{Shown(2)} vs {shown}");
    }

    [Fact]
    public void TwoChangesInsideTheTweenTimeSettleOnTheFinalSize()
    {
        Avatar.UpdateBodyMesh(30);
        Run(0.1f);
        Avatar.UpdateBodyMesh(-10);
        Assert.Equal(20f, Avatar.bodyBSValue);
        // Time is now 0.22 seconds: the first tween ended at 0.2, while the second began at 0.1
        // and lasts to 0.3. The first one's end must neither stop the second nor leave its own 30
        // behind.
        Run(0.12f);
        // The first tween has ended; the second still runs.
        Assert.NotEqual(20f, Shown(2));
        Run(0.1f);
        Assert.Equal(20f, Shown(2), 3);
    }

    [Fact]
    public void DirectUpdateDuringATweenIsOverwrittenUntilTheTweenEnds()
    {
        Avatar.UpdateBodyMesh(40);
        Frame(0.05f);
        // Stores 40 - 1 = 39 and shows it in the same call, but the running tween writes shape 2
        // again on its next frame. Its target stays 40, so weight and stored size end up 1 apart.
        Avatar.UpdateBodyMesh(-1f);
        Assert.Equal(39f, Shown(2));
        Frame(0.05f);
        Assert.NotEqual(39f, Shown(2));
        Run(0.2f);
        // The tween ends on its own target; the next direct update shows the stored size again.
        Assert.Equal(39f, Avatar.bodyBSValue);
        Assert.Equal(40f, Shown(2), 3);
        Avatar.UpdateBodyMesh(0f);
        Assert.Equal(39f, Shown(2));
    }

    [Fact]
    public void DirectUpdateAllocatesNothingAndReachesSuitButNotPantsOrJacket()
    {
        Avatar.ChangeYifu("Suit", "1");
        // Runs once outside the measured span, so one-time costs are not counted. The size then
        // ends at 1 + 100 x 0.25 = 26, which a float holds exactly.
        Avatar.UpdateBodyMesh(1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Avatar.UpdateBodyMesh(0.25f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(26f, Part("Suit").GetBlendShapeWeight(2), 3);

        Avatar.ChangeYifu("Pants", "1");
        Avatar.ChangeYifu("Jacket", "1");
        Avatar.UpdateBodyMesh(10f);
        Assert.Equal(26f, Part("Pants").GetBlendShapeWeight(1), 3);
        Assert.Equal(26f, Part("Jacket").GetBlendShapeWeight(1), 3);
    }

    [Fact]
    public void HiddenSuitKeepsItsWeightsAndTakesTheCurrentSizeWhenPutOnAgain()
    {
        Avatar.ChangeYifu("Suit", "2");
        Avatar.UpdateBodyMesh(20f);
        Avatar.ChangeYifu("Suit", "0");
        // With the suit off, the body goes from 20 to 50 directly and to 60 by tween. Neither path
        // touches the hidden suit, which takes 60 only as it is put on.
        Avatar.UpdateBodyMesh(30f);
        Avatar.UpdateBodyMesh(10);
        Run(0.3f);
        Assert.Equal(20f, Part("Suit").GetBlendShapeWeight(2));

        Avatar.ChangeYifu("Suit", "2");
        Assert.Equal(60f, Part("Suit").GetBlendShapeWeight(2));
    }

    [Theory]
    [InlineData("Jacket", 1)]
    [InlineData("Pants", 1)]
    public void JacketOrPantsPutOnTakesTheSizeOnShapeOne(string part, int shape)
    {
        Avatar.UpdateBodyMesh(35f);
        Avatar.ChangeYifu(part, "1");
        Assert.Equal(35f, Part(part).GetBlendShapeWeight(shape));
    }

    /// <summary>
    /// Each row lists the calls expected at each stage. The clip depends on kind and target: hips
    /// use 1 for 50 and 0 for 80, chest uses 3 for 50 and 2 for 80. Chest also turns the girl and
    /// carries a display index, 0 for 50 and 1 for 80.
    /// </summary>
    public static TheoryData<XingbianType, float, string[], string[], string[]> Stages => new()
    {
        { XingbianType.pigu, 50f, new[] { "PgShowEnable:True" }, new[] { "PgShowEnable:False", "SetMeshAnim:1" }, new[] { "SetMeshAnim:10" } },
        { XingbianType.pigu, 80f, new[] { "PgShowEnable:True" }, new[] { "PgShowEnable:False", "SetMeshAnim:0" }, new[] { "SetMeshAnim:10" } },
        { XingbianType.xiong, 50f, new[] { "Turn:True", "XiongShowEnable:True:0" }, new[] { "XiongShowEnable:False:0", "SetMeshAnim:3" }, new[] { "Turn:False", "SetMeshAnim:10" } },
        { XingbianType.xiong, 80f, new[] { "Turn:True", "XiongShowEnable:True:1" }, new[] { "XiongShowEnable:False:1", "SetMeshAnim:2" }, new[] { "Turn:False", "SetMeshAnim:10" } },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void StagedShapeChangeRunsItsThreeStagesAtZeroPointSevenFiveAndPointSixSeconds(
        XingbianType kind, float target, string[] one, string[] two, string[] three)
    {
        Avatar.ToBig(kind, target);
        Assert.Equal(one, Fake.Calls);
        Assert.Equal(target, kind == XingbianType.pigu ? Avatar.pgValue : Avatar.xiongValue);

        // The runs straddle each limit: 0.74 and 0.76 around 0.75, then 1.33 and 1.37 around 1.35.
        Run(0.74f);
        Assert.Equal(one, Fake.Calls);
        Run(0.02f);
        Assert.Equal(one.Concat(two), Fake.Calls);
        // Hips reach "ren" at stage two; chest only at stage three.
        Assert.Equal(kind == XingbianType.pigu ? target : 0f, Shown(0));
        Assert.Equal(0f, Shown(1));

        Run(0.57f);
        Assert.Equal(one.Concat(two), Fake.Calls);
        Run(0.04f);
        Assert.Equal(one.Concat(two).Concat(three), Fake.Calls);
        Assert.Equal(Avatar.pgValue, Shown(0));
        Assert.Equal(Avatar.xiongValue, Shown(1));
    }

    [Fact]
    public void NothingHappensWhileSkinUpdatesAreOff()
    {
        Avatar.IsOkUpdateSkin = false;
        Avatar.ToBig(XingbianType.xiong, 80f);
        Avatar.ChangeYifu("Suit", "1");
        Avatar.ChangeSkinColor(SkinColorMatIndex.skinColor_T, AvatarPalette.Shared.SkinColors[0]);
        Run(1.5f);
        Assert.Empty(Fake.Calls);
        Assert.Equal(0f, Avatar.xiongValue);
        Assert.False(Shown("Suit"));
        Assert.Same(AvatarPalette.Shared.BodySlots[0], Avatar.materials[0]);
    }


    [Fact]
    public void LaterStagesActOnTheGirlTheLevelFlowHoldsThen()
    {
        var level = new StubLevel { PlayerSource = Source.transform, CurrentGirl = Fake };
        Avatar.levelFlow = level;
        Avatar.ToBig(XingbianType.xiong, 50f);
        var next = NewGirl();
        // The flow must hold the new girl before stage two falls due, as that stage looks her up
        // then. Display index 0 still comes from the 50 given to ToBig, while the clip is chosen
        // from the chest value at that moment.
        level.CurrentGirl = next.GetComponent<FakeGirl>();
        Avatar.Init(next);
        Run(1.4f);
        // Set-up of the new girl reset the chest value, so stage two picks the clip for "not 50".
        Assert.Equal(new[] { "XiongShowEnable:False:0", "SetMeshAnim:2", "Turn:False", "SetMeshAnim:10" }, next.GetComponent<FakeGirl>()!.Calls);
        Assert.Empty(Fake.Calls.Skip(2));
    }

    [Fact]
    public void SizeTweenOfADestroyedGirlStopsQuietly()
    {
        Avatar.UpdateBodyMesh(30);
        EngineObject.Destroy(Girl);
        Run(0.3f);
        Assert.False(Host.Log.Contains("Exception"));
        Assert.Equal(30f, Avatar.bodyBSValue);
    }

    [Theory]
    [InlineData(new[] { 50, -20, 30 })]
    [InlineData(new[] { 10, 10, -40, 5 })]
    public void EachLaterChangeTweensFromTheShownWeightToItsOwnSizeWithoutANewTween(int[] changes)
    {
        // Follows the expected size with the same clamp: 10, 10, -40, 5 gives 10, 20, 0, 5. The
        // third step can pass its target only by showing a weight below 0, so the clamp binds the
        // stored size, not the weight in mid-tween.
        float size = 0f;
        for (int i = 0; i < changes.Length; i++)
        {
            float before = Shown(2);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            Avatar.UpdateBodyMesh(changes[i]);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // Only the first change may allocate; the later ones have to reuse what it set up.
            if (i > 0) Assert.Equal(0, bytes);
            size = Math.Clamp(size + changes[i], 0f, 100f);
            Frame(0.0001f);
            Assert.True(MathF.Abs(Shown(2) - before) < 1f, $"change {i}: jumped from {before} to {Shown(2)}");
            float far = before;
            for (int f = 0; f < 19; f++) { Frame(0.01f); if (MathF.Abs(Shown(2) - before) > MathF.Abs(far - before)) far = Shown(2); }
            // Elastic: it passes the new size before settling there.
            Assert.True(MathF.Abs(far - before) > MathF.Abs(size - before), $"change {i}: no overshoot ({far} from {before} to {size})");
            Run(0.1f);
            Assert.Equal(size, Shown(2), 3);
            Assert.Equal(size / 100f, Fake.LastBlend, 3);
        }
    }

    [Fact]
    public void AChangeForTheNextGirlMovesHerAndLeavesTheLastOneAsSheWas()
    {
        Avatar.UpdateBodyMesh(40);
        Run(0.3f);
        // Taken before Girl is replaced, since Ren then gives the new girl's renderer. A tween
        // still tied to this one would disturb its 40.
        var first = Ren;
        Girl = NewGirl();
        Avatar.Init(Girl);
        Assert.NotSame(first, Ren);
        // A new girl starts from nothing.
        Avatar.UpdateBodyMesh(10);
        Run(0.3f);
        Assert.Equal(10f, Shown(2), 3);
        Assert.Equal(40f, first.GetBlendShapeWeight(2), 3);
    }

    [Fact]
    public void OverlappingAndRepeatedShapeChangesEachFinishWithTheirOwnKindAndClip()
    {
        // Hips, then chest while the hips are still staging, then hips again once both are over.
        Avatar.ToBig(XingbianType.pigu, 80f);
        // Hips stages fall at 0, 0.75 and 1.35 seconds and chest stages at 0.3, 1.05 and 1.65, so
        // they interleave. The second hips change starts at 1.9, after both, and ends at 3.25.
        Run(0.3f);
        Avatar.ToBig(XingbianType.xiong, 50f);
        Run(1.6f);
        Avatar.ToBig(XingbianType.pigu, 50f);
        Run(1.6f);
        Assert.Equal(new[]
        {
            "PgShowEnable:True", "Turn:True", "XiongShowEnable:True:0",
            "PgShowEnable:False", "SetMeshAnim:0", "XiongShowEnable:False:0", "SetMeshAnim:3",
            "SetMeshAnim:10", "Turn:False", "SetMeshAnim:10",
            "PgShowEnable:True", "PgShowEnable:False", "SetMeshAnim:1", "SetMeshAnim:10",
        }, Fake.Calls);
        Assert.Equal(50f, Shown(0));
        Assert.Equal(50f, Shown(1));
    }

    private sealed class StubLevel : IAvatarLevel
    {
        public Transform? PlayerSource { get; set; }
        public IAvatarGirl? CurrentGirl { get; set; }
    }
}
