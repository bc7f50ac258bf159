/*
 * Checks the pure calculations in AreaRules with plain values and no host: staging of spots,
 * guidance, payment steps, facing, blending and the joystick knob. The tables fix the boundaries
 * that the area's behaviour rests on.
 */
using System.Numerics;
using MakeoverRun.Game.Management;
using Xunit;

namespace MakeoverRun.Game.Tests.Management;

public class AreaRulesTests
{
    /// <summary>
    /// Character i of the string says whether spot i is unlocked. Spot 0 raises the count from 1 to
    /// 4, spots 1 to 3 together raise it to 6, and spots 4 and 5 to 8. A gap stops the staging:
    /// "011111" still shows 1.
    /// </summary>
    [Theory]
    [InlineData("000000", 1)]
    [InlineData("100000", 4)]
    [InlineData("110100", 4)]
    [InlineData("111100", 6)]
    [InlineData("111110", 6)]
    [InlineData("111111", 8)]
    [InlineData("011111", 1)]
    public void StagingOpensInSteps(string flags, int visible)
    {
        Span<bool> six = stackalloc bool[6];
        for (int i = 0; i < 6; i++) six[i] = flags[i] == '1';
        Assert.Equal(visible, AreaRules.VisibleSpotCount(six, 8));
    }

    /// <summary>
    /// Levels 2, 3 and 4 point to spots 0, 1 and 2 in turn, provided there are coins, the earlier
    /// spots are unlocked and the spot itself is not. Otherwise the exit is the target, and from
    /// level 5 there is none.
    /// </summary>
    [Theory]
    [InlineData(2, 100, false, false, false, GuidanceTarget.Spot0)]
    [InlineData(2, 0, false, false, false, GuidanceTarget.Exit)]
    [InlineData(2, 100, true, false, false, GuidanceTarget.Exit)]
    [InlineData(3, 100, true, false, false, GuidanceTarget.Spot1)]
    [InlineData(3, 0, true, false, false, GuidanceTarget.Exit)]
    [InlineData(3, 100, true, true, false, GuidanceTarget.Exit)]
    [InlineData(4, 100, true, true, false, GuidanceTarget.Spot2)]
    [InlineData(4, 100, false, false, false, GuidanceTarget.Exit)]
    [InlineData(1, 100, false, false, false, GuidanceTarget.Exit)]
    [InlineData(5, 100, false, false, false, GuidanceTarget.None)]
    [InlineData(40, 0, true, true, true, GuidanceTarget.None)]
    public void GuidanceTableByLevelAndCoins(int level, int coins, bool u0, bool u1, bool u2, GuidanceTarget expected) =>
        Assert.Equal(expected, AreaRules.Guidance(level, coins, u0, u1, u2));

    /// <summary>
    /// Division drops the fraction: 250 / 100 gives 2 and 99 / 100 gives 0. The step is then cut to
    /// what is left to pay and to the coins in hand.
    /// </summary>
    [Theory]
    [InlineData(250, 250, 1000, 2)]
    [InlineData(250, 1, 1000, 1)]
    [InlineData(250, 250, 1, 1)]
    [InlineData(99, 99, 1000, 0)]
    [InlineData(500, 500, 0, 0)]
    public void PaymentStepIsAHundredthCappedByRemainderAndCoins(int price, int left, int coins, int expected) =>
        Assert.Equal(expected, AreaRules.PaymentStep(price, left, coins));

    /// <summary>
    /// Yaw is 0 for stick up and grows to the right, as atan2(x, y) in degrees does, not the usual
    /// atan2(y, x).
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, -90f)]
    public void FacingTurnsTheJoystickIntoAYaw(float x, float y, float yaw)
    {
        Assert.Equal(yaw, AreaRules.FacingYaw(new Vector2(x, y)), 3);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(1e-6f, 0f, true)]
    [InlineData(1e-4f, 0f, false)]
    [InlineData(0f, -3f, false)]
    public void ZeroDirectionIsBelowTheEngineEpsilon(float x, float y, bool zero) =>
        Assert.Equal(zero, AreaRules.IsZero(new Vector2(x, y)));

    [Fact]
    public void BlendFallsTwiceAsFastAsItRises()
    {
        float dt = 1f / 60f, up = 0f, down = 1f;
        int upFrames = 0, downFrames = 0;
        // The exact comparison ends the loop only because StepBlend lands on its target without
        // overshooting. About 12 frames up and 6 down are 0.2 and 0.1 seconds.
        while (up != 1f) { up = AreaRules.StepBlend(up, 1f, dt); upFrames++; }
        while (down != 0f) { down = AreaRules.StepBlend(down, 0f, dt); downFrames++; }
        Assert.InRange(upFrames, 11, 13);
        Assert.InRange(downFrames, 5, 7);
    }

    /// <summary>
    /// The pull (300, 400) has length 500 and is scaled to the radius of 50, giving (30, 40). A
    /// pull of zero length must return the base and not divide by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 30f, 0f, 30f, 0f)]
    [InlineData(0f, 0f, 300f, 400f, 30f, 40f)]
    [InlineData(10f, 10f, 10f, 10f, 10f, 10f)]
    public void KnobStaysWithinTheRadius(float bx, float by, float px, float py, float kx, float ky)
    {
        var k = AreaRules.KnobPosition(new Vector2(bx, by), new Vector2(px, py), 50f);
        Assert.Equal(kx, k.X, 3);
        Assert.Equal(ky, k.Y, 3);
    }

    /// <summary>
    /// The radius is 50 at a height of 720 and grows in proportion: 50 * 1280 / 720 is about 88.89.
    /// </summary>
    [Theory]
    [InlineData(720f, 50f)]
    [InlineData(1280f, 88.888f)]
    public void KnobRadiusScalesWithScreenHeight(float h, float r) => Assert.Equal(r, AreaRules.KnobRadius(h), 2);
}
