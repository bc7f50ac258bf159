/*
 * Covers vibration at two levels. HapticTests drives the static HapticSys with a recording device
 * registered in the host's services, and moves game time with Advance to check the on/off switch,
 * the 0.1 s throttle between impulses and the drain pattern. DesktopHapticDeviceTests works on
 * DesktopHapticDevice directly, with a hand-set clock, and asks for the intensity at chosen
 * moments. The throttle compares game time with HapticSys.LastImpulseTime, so most tests advance
 * 0.3 s first to get clear of it.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;
using Xunit;

namespace MakeoverRun.Game.Tests.Core;

public class HapticTests : CoreHostTest
{
    private readonly RecordingHapticDevice _device = new();

    public HapticTests()
    {
        // HapticSys takes its device from the host's services and uses its desktop device when
        // none is registered.
        Host.Services.Set<IHapticDevice>(_device);
    }

    public override void Dispose()
    {
        base.Dispose();
    }

    /// <summary>Runs one frame of <paramref name="seconds"/> of game time (a frame counts at most 1/3 s).</summary>
    private void Advance(float seconds) => Host.RunFrame(seconds);

    [Fact]
    public void SwitchedOffNeitherImpulseNorDrainVibratesButCancelArrives()
    {
        GameData.Instance!.IsVibration.Value = false;
        // Gets past the throttle, so the switch must be what stops the impulse.
        Advance(0.3f);

        HapticSys.Haptic(HapticKind.MediumImpact);
        HapticSys.DrainVibration();
        HapticSys.Cancel();

        Assert.Equal(0, _device.ImpulseCount);
        // Cancel is let through while switched off, so a pattern that is already running can still
        // be stopped.
        Assert.Equal(new[] { "Cancel" }, _device.Calls.Select(c => c.Operation));
        Assert.Equal(0f, HapticSys.LastImpulseTime);
    }

    [Fact]
    public void ImpulsePassesWithItsKind()
    {
        Advance(0.3f);

        HapticSys.Haptic(HapticKind.LightImpact);

        var call = Assert.Single(_device.Calls);
        Assert.Equal(("Impulse", HapticKind.LightImpact), (call.Operation, call.Kind));
        Assert.Equal(Time.time, HapticSys.LastImpulseTime);
    }

    [Fact]
    public void ImpulseInTheFirstTenthOfASecondIsDropped()
    {
        // The last impulse time starts at 0, so the throttle also covers the start of a run: 0.05
        // and 0.1 are dropped, 0.11 passes.
        Advance(0.05f);
        HapticSys.Haptic(HapticKind.MediumImpact);
        Advance(0.05f);
        HapticSys.Haptic(HapticKind.MediumImpact); // 0.1 exactly since the start
        Assert.Equal(0, _device.ImpulseCount);

        Advance(0.01f);
        HapticSys.Haptic(HapticKind.MediumImpact);
        Assert.Equal(1, _device.ImpulseCount);
    }

    [Theory]
    [InlineData(0.05f, 1)]
    [InlineData(0.1f, 1)]  // not greater than 0.1: dropped
    [InlineData(0.11f, 2)]
    [InlineData(0.5f, 2)]
    public void SecondImpulseNeedsMoreThanATenthOfASecond(float gap, int expected)
    {
        Advance(0.3f);
        HapticSys.Haptic(HapticKind.MediumImpact);
        Advance(gap);
        HapticSys.Haptic(HapticKind.LightImpact);

        // The first impulse passes at 0.3 s, so 1 means that the second was dropped.
        Assert.Equal(expected, _device.ImpulseCount);
    }

    [Theory]
    [InlineData(0.1f, 1)]
    [InlineData(0.11f, 2)]
    public void ThrottleEdgeHoldsLateInALongRun(float gap, int expected)
    {
        // Around 1000 s, neighbouring float values lie about 0.00006 apart, so a difference of two
        // times can land slightly beside 0.1. The edge must still fall where it does early in a
        // run.
        Host.StepSeconds(1000);
        HapticSys.Haptic(HapticKind.MediumImpact);
        Advance(gap);
        HapticSys.Haptic(HapticKind.MediumImpact);

        Assert.Equal(expected, _device.ImpulseCount);
    }

    [Fact]
    public void DroppedImpulseDoesNotMoveTheLastImpulseTime()
    {
        Advance(0.3f);
        HapticSys.Haptic(HapticKind.MediumImpact);
        float first = HapticSys.LastImpulseTime;
        Advance(0.06f);
        HapticSys.Haptic(HapticKind.MediumImpact); // dropped
        Advance(0.06f);
        HapticSys.Haptic(HapticKind.MediumImpact); // 0.12 s after the first: passes

        // If the dropped impulse at 0.06 s had moved the time, the third would come just 0.06 s
        // after it and be dropped too, leaving 1.
        Assert.Equal(2, _device.ImpulseCount);
        Assert.True(HapticSys.LastImpulseTime > first + 0.1f);
    }

    [Fact]
    public void ThrottleUsesScaledGameTime()
    {
        Advance(0.3f);
        HapticSys.Haptic(HapticKind.MediumImpact);
        // At half speed 0.15 s counts as 0.075 s, which is under the limit. Measured in unscaled
        // time, the second impulse would pass.
        Time.timeScale = 0.5f;
        Advance(0.15f); // 0.075 s of game time

        HapticSys.Haptic(HapticKind.MediumImpact);

        Assert.Equal(1, _device.ImpulseCount);
    }

    [Fact]
    public void DrainPlaysTheRepeatingPatternIgnoringTheThrottleAndOneCancelStopsIt()
    {
        Advance(0.3f);
        HapticSys.Haptic(HapticKind.MediumImpact);
        float last = HapticSys.LastImpulseTime;

        // Both calls come in the same frame as an impulse, where the throttle would drop another
        // impulse.
        HapticSys.DrainVibration();
        HapticSys.DrainVibration();

        var patterns = _device.Calls.Where(c => c.Operation == "Pattern").ToList();
        Assert.Equal(2, patterns.Count);
        Assert.All(patterns, p =>
        {
            Assert.Equal(new[] { 0, 30, 45 }, p.Pattern);
            Assert.Equal(0, p.RepeatFrom);
        });
        // The drain leaves the throttle's time alone, so it does not hold back the next impulse.
        Assert.Equal(last, HapticSys.LastImpulseTime);

        HapticSys.Cancel();
        Assert.Null(_device.RunningPattern);
        Assert.Equal(1, _device.CancelCount);
    }

    [Fact]
    public void ANewRunStartsTheThrottleAgain()
    {
        Advance(0.3f);
        HapticSys.Haptic(HapticKind.MediumImpact);
        Restart(new GameHostOptions());

        Assert.Equal(0f, HapticSys.LastImpulseTime);
        Advance(0.05f);
        HapticSys.Haptic(HapticKind.MediumImpact);
        // The 1 is the impulse from before the restart. The one at 0.05 s of the new run adds
        // nothing.
        Assert.Equal(1, _device.ImpulseCount);
    }

    [Fact]
    public void DesktopDeviceIsTheDefaultAndShowsTheImpulse()
    {
        Host.Services.Remove<IHapticDevice>();
        // Silences the desktop device first, so the intensity read below can come from this test's
        // impulse alone.
        HapticSys.Desktop.Cancel();
        Advance(0.3f);

        HapticSys.Haptic(HapticKind.MediumImpact);

        Assert.True(HapticSys.Desktop.Intensity() > 0);
    }

    [Fact]
    public void DeviceCannotBeRemoved()
    {
        Assert.Throws<ArgumentNullException>(() => HapticSys.Device = null!);
        // The refused assignment must leave the current device in place.
        Assert.Same(_device, HapticSys.Device);
    }
}

public class DesktopHapticDeviceTests
{
    private static readonly DateTime T0 = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static (DesktopHapticDevice device, Func<double, DateTime> at, Action<double> set) Make()
    {
        // The device's clock and set share this variable. set moves the clock, while at just turns
        // milliseconds after T0 into a time to ask about.
        DateTime now = T0;
        var device = new DesktopHapticDevice(() => now);
        return (device, ms => T0.AddMilliseconds(ms), ms => now = T0.AddMilliseconds(ms));
    }

    [Fact]
    public void DrainPatternFlickersUntilCancelled()
    {
        var (device, at, set) = Make();
        var pulses = new List<HapticPulse>();
        device.Pulsed += pulses.Add;
        int stops = 0;
        device.Stopped += () => stops++;

        device.PlayPattern(HapticSys.DrainPattern, 0);

        Assert.Equal(new HapticPulse(0.6f, 0, true), Assert.Single(pulses));
        Assert.True(device.Intensity(at(10)) > 0);    // vibrating 0-30
        Assert.Equal(0f, device.Intensity(at(40)));   // pause 30-75
        Assert.True(device.Intensity(at(80)) > 0);    // second cycle
        // A cycle is 0 + 30 + 45 = 75 ms, so this is 5 ms into the cycle after 1000 full ones, in
        // its vibrating part.
        Assert.True(device.Intensity(at(75 * 1000 + 5)) > 0);
        Assert.True(device.IsPatternRunning(at(60_000)));

        set(100);
        device.Cancel();
        // 155 is 5 ms into the third cycle, where the pattern would vibrate had Cancel not stopped
        // it.
        Assert.Equal(0f, device.Intensity(at(155)));
        Assert.False(device.IsPatternRunning(at(155)));
        Assert.Equal(1, stops);
    }

    [Fact]
    public void PatternWithoutRepeatEnds()
    {
        var (device, at, _) = Make();

        // Entries alternate pause and vibration: silent for 0-10, vibrating for 10-30, then over,
        // since -1 means no repeat.
        device.PlayPattern(new[] { 10, 20 }, -1);

        Assert.Equal(0f, device.Intensity(at(5)));
        Assert.True(device.Intensity(at(15)) > 0);
        Assert.Equal(0f, device.Intensity(at(40)));
        Assert.False(device.IsPatternRunning(at(40)));
    }

    [Fact]
    public void ImpulseFadesAndMediumIsStrongerThanLight()
    {
        var (device, at, set) = Make();
        device.Impulse(HapticKind.LightImpact);
        float light = device.Intensity(at(1));
        Assert.Equal(0f, device.Intensity(at(1000)));

        set(2000);
        device.Impulse(HapticKind.MediumImpact);
        // Read 1 ms after its own start, as the light one was, so the two strengths compare at the
        // same point of the fade.
        float medium = device.Intensity(at(2001));

        Assert.True(medium > light && light > 0);
        Assert.True(device.Intensity(at(2100)) < medium);
    }

    // The device keeps one buffer for the running pattern: a shorter pattern after a longer one must not run on
    // into what the longer one left there, and playing the drain again makes nothing.
    [Theory]
    [InlineData(new[] { 10, 20, 30, 40, 50 }, new[] { 10, 20 }, -1)]
    [InlineData(new[] { 5, 500, 5, 500 }, new[] { 0, 30, 45 }, 0)]
    [InlineData(new[] { 0, 30, 45 }, new[] { 40, 10, 0, 0, 25, 5 }, 2)]
    public void APatternPlaysTheSameWhateverPlayedBeforeIt(int[] before, int[] pattern, int repeatFrom)
    {
        // Both devices have a clock standing at T0, so the one at function serves them both.
        var (used, at, _) = Make();
        var (fresh, _, _) = Make();
        used.PlayPattern(before, 0);
        used.PlayPattern(pattern, repeatFrom);
        fresh.PlayPattern(pattern, repeatFrom);
        // Runs long enough for many repeats. In the last case the loop starts at entry 2 and lasts
        // 25 + 5 = 30 ms, so the vibration at 75-80 comes again at 105-110.
        for (int ms = 0; ms < 3000; ms += 5)
        {
            Assert.Equal(fresh.Intensity(at(ms)), used.Intensity(at(ms)));
            Assert.Equal(fresh.IsPatternRunning(at(ms)), used.IsPatternRunning(at(ms)));
        }
    }

    [Fact]
    public void PlayingTheDrainAgainMakesNoGarbage()
    {
        var (device, at, _) = Make();
        // One play and cancel before measuring takes the allocations of first use out of the
        // count.
        device.PlayPattern(HapticSys.DrainPattern, 0);
        device.Cancel();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            device.PlayPattern(HapticSys.DrainPattern, 0);
            device.Cancel();
        }
        device.PlayPattern(HapticSys.DrainPattern, 0);
        // Taken before the asserts, which may allocate themselves. The last play is left running
        // for the intensity check.
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
        Assert.True(device.Intensity(at(10)) > 0);
    }

    [Fact]
    public void EmptyOrAllZeroPatternsNeitherLoopNorCrash()
    {
        var (device, at, _) = Make();
        device.PlayPattern(Array.Empty<int>(), 0);
        // A repeating cycle of 0 ms gets no further in time however often it runs, so looking for
        // the current entry must not loop on it.
        device.PlayPattern(new[] { 0, 0, 0 }, 0);

        Assert.Equal(0f, device.Intensity(at(10)));
        Assert.False(device.IsPatternRunning(at(10)));
    }
}
