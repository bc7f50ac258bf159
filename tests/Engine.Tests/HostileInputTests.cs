using System.Numerics;
using MakeoverRun.Engine.Core;
using Xunit;

namespace MakeoverRun.Engine.Tests;

/// <summary>What a platform may hand the host at its input boundary, and what the game then sees.</summary>
public class HostileInputTests : HostTest
{
    public static TheoryData<float, float> NonFinite => new()
    {
        { float.NaN, 100f }, { 100f, float.NaN }, { float.PositiveInfinity, 100f }, { float.NegativeInfinity, 100f },
        { 100f, float.PositiveInfinity }, { float.NaN, float.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(NonFinite))]
    public void A_move_to_a_non_finite_position_is_dropped_and_the_finger_stays_where_it_was(float x, float y)
    {
        var input = Host.Input;
        input.FingerDown(new Vector2(10, 20));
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
    public void A_press_at_a_non_finite_position_is_dropped(float x, float y)
    {
        Host.Input.FingerDown(new Vector2(x, y));
        Host.RunFrame();
        Assert.Equal(0, Input.touchCount);
        Assert.False(Input.GetMouseButton(0));
    }

    [Theory]
    [MemberData(nameof(NonFinite))]
    public void A_lift_at_a_non_finite_position_still_lifts_where_the_finger_was(float x, float y)
    {
        var input = Host.Input;
        input.FingerDown(new Vector2(30, 40));
        Host.RunFrame();
        input.FingerUp(new Vector2(x, y));
        Host.RunFrame();
        var touch = Input.GetTouch(0);
        Assert.Equal(TouchPhase.Ended, touch.phase);
        Assert.Equal(new Vector2(30, 40), touch.position);
        Host.RunFrame();
        Assert.Equal(0, Input.touchCount);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-96f)]
    public void A_screen_density_that_is_no_density_reads_as_none(float dpi)
    {
        Host.Input.Dpi = dpi;
        Assert.Equal(0f, Host.Input.Dpi);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-1f)]
    public void A_frame_time_that_is_not_a_length_of_time_gives_a_frame_in_which_no_time_passes(float dt)
    {
        var start = Host.WallClock.UtcNow;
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
        Host.RunFrame();
        Assert.True(float.IsFinite(Time.time) && Time.time > 0f);
    }

    [Theory]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    [InlineData(double.NaN)]
    public void The_manual_wall_clock_ignores_a_step_that_is_not_a_number_of_seconds(double seconds)
    {
        var clock = new ManualWallClock();
        var before = clock.UtcNow;
        clock.AdvanceSeconds(seconds);
        Assert.Equal(before, clock.UtcNow);
    }

    [Theory]
    [InlineData(1e300, 1)]
    [InlineData(-1e300, -1)]
    public void The_manual_wall_clock_stops_at_the_end_of_the_calendar_rather_than_throwing(double seconds, int sign)
    {
        var clock = new ManualWallClock();
        clock.AdvanceSeconds(seconds);
        Assert.Equal(sign > 0 ? DateTime.MaxValue.Ticks : DateTime.MinValue.Ticks, clock.UtcNow.Ticks);
        clock.AdvanceSeconds(seconds);
        Assert.Equal(sign > 0 ? DateTime.MaxValue.Ticks : DateTime.MinValue.Ticks, clock.UtcNow.Ticks);
    }
}
