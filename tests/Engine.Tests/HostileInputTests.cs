/*
 * Feeds the host values that are not finite or not sensible and checks what the game observes.
 * Touch tests send a finger event, run a frame so that it takes effect, then read the static
 * Input; the others set the screen density, frame time or manual clock directly. Bad positions are
 * dropped while a lift still counts, a bad density reads as zero, and a bad length of time passes
 * as none.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using Xunit;

namespace MakeoverRun.Engine.Tests;

/// <summary>What a platform may hand the host at its input boundary, and what the game then sees.</summary>
public class HostileInputTests : HostTest
{
    /// <summary>
    /// The bad value appears in x alone, in y alone and in both, so a check on only one coordinate
    /// would fail some rows.
    /// </summary>
    public static TheoryData<float, float> NonFinite => new()
    {
        { float.NaN, 100f }, { 100f, float.NaN }, { float.PositiveInfinity, 100f }, { float.NegativeInfinity, 100f },
        { 100f, float.PositiveInfinity }, { float.NaN, float.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(NonFinite))]
    public void AMoveToANonFinitePositionIsDroppedAndTheFingerStaysWhereItWas(float x, float y)
    {
        var input = Host.Input;
        input.FingerDown(new Vector2(10, 20));
        // This frame uses up the press, so the next one shows the finger's state after the bad
        // move and not its Began phase.
        Host.RunFrame();
        input.FingerMove(new Vector2(x, y));
        Host.RunFrame();
        var touch = Input.GetTouch(0);
        Assert.Equal(TouchPhase.Stationary, touch.phase);
        Assert.Equal(new Vector2(10, 20), touch.position);
        Assert.Equal(Vector2.Zero, touch.deltaPosition);
        Assert.Equal(new Vector2(10, 20), Input.mousePosition);
    }

    [Theory]
    [MemberData(nameof(NonFinite))]
    public void APressAtANonFinitePositionIsDropped(float x, float y)
    {
        Host.Input.FingerDown(new Vector2(x, y));
        Host.RunFrame();
        Assert.Equal(0, Input.touchCount);
        Assert.False(Input.GetMouseButton(0));
    }

    [Theory]
    [MemberData(nameof(NonFinite))]
    public void ALiftAtANonFinitePositionStillLiftsWhereTheFingerWas(float x, float y)
    {
        var input = Host.Input;
        input.FingerDown(new Vector2(30, 40));
        Host.RunFrame();
        // Only the position is thrown away, not the lift: dropping the whole event would leave the
        // finger down in the game. The touch ends at its last good place, (30, 40).
        input.FingerUp(new Vector2(x, y));
        Host.RunFrame();
        var touch = Input.GetTouch(0);
        Assert.Equal(TouchPhase.Ended, touch.phase);
        Assert.Equal(new Vector2(30, 40), touch.position);
        // An ended touch is visible for one frame, so the count falls to zero only now.
        Host.RunFrame();
        Assert.Equal(0, Input.touchCount);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-96f)]
    public void AScreenDensityThatIsNoDensityReadsAsNone(float dpi)
    {
        Host.Input.Dpi = dpi;
        Assert.Equal(0f, Host.Input.Dpi);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-1f)]
    public void AFrameTimeThatIsNotALengthOfTimeGivesAFrameInWhichNoTimePasses(float dt)
    {
        var start = Host.WallClock.UtcNow;
        // A normal frame comes first so that the clocks are already running; the later check that
        // wall is past start proves they do move when time passes.
        Host.RunFrame();
        double time = Host.Time.timeAsDouble, unscaled = Host.Time.unscaledTimeAsDouble;
        var wall = Host.WallClock.UtcNow;
        Host.RunFrame(dt);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(0f, Time.unscaledDeltaTime);
        Assert.Equal(time, Host.Time.timeAsDouble);
        Assert.Equal(unscaled, Host.Time.unscaledTimeAsDouble);
        Assert.Equal(wall, Host.WallClock.UtcNow);
        Assert.True(wall > start);
        // A NaN once added to a running total would spoil each later sum, so another normal frame
        // shows that the time is still finite.
        Host.RunFrame();
        Assert.True(float.IsFinite(Time.time) && Time.time > 0f);
    }

    [Theory]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    [InlineData(double.NaN)]
    public void TheManualWallClockIgnoresAStepThatIsNotANumberOfSeconds(double seconds)
    {
        var clock = new ManualWallClock();
        var before = clock.UtcNow;
        clock.AdvanceSeconds(seconds);
        Assert.Equal(before, clock.UtcNow);
    }

    [Theory]
    [InlineData(1e300, 1)]
    [InlineData(-1e300, -1)]
    public void TheManualWallClockStopsAtTheEndOfTheCalendarRatherThanThrowing(double seconds, int sign)
    {
        var clock = new ManualWallClock();
        // Unlike infinity this is a finite number, so the step is taken and held at the calendar's
        // limit instead of being ignored.
        clock.AdvanceSeconds(seconds);
        Assert.Equal(sign > 0 ? DateTime.MaxValue.Ticks : DateTime.MinValue.Ticks, clock.UtcNow.Ticks);
        // A second step from the limit itself must also stay there without overflowing.
        clock.AdvanceSeconds(seconds);
        Assert.Equal(sign > 0 ? DateTime.MaxValue.Ticks : DateTime.MinValue.Ticks, clock.UtcNow.Ticks);
    }
}
