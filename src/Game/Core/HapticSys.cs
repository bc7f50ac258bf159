using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Core;

/// <summary>
/// The one way the game vibrates. Impulses and the drain vibration obey the stored vibration switch; impulses
/// are spaced more than a tenth of a second of game time apart; cancel always reaches the device.
/// </summary>
public static class HapticSys
{
    /// <summary>Impulses closer together than this (seconds of game time) are dropped.</summary>
    public const float ThrottleInterval = 0.1f;

    /// <summary>Wait 0 ms, vibrate 30 ms, pause 45 ms, over and over until cancelled.</summary>
    public static readonly IReadOnlyList<int> DrainPattern = new[] { 0, 30, 45 };

    // Game time restarts with every host, so the last-impulse time is kept per host, with the host's devices.
    private sealed class HostState
    {
        public double LastImpulseTime;
        public readonly DesktopHapticDevice Desktop = new();
    }

    /// <summary>The host's desktop device, which the window draws; the default <see cref="Device"/>.</summary>
    public static DesktopHapticDevice Desktop => State().Desktop;

    /// <summary>
    /// The device that plays the host's vibrations: the registered <see cref="IHapticDevice"/> (a test's recording
    /// one), else <see cref="Desktop"/>.
    /// </summary>
    public static IHapticDevice Device
    {
        get => Hosted.Get<IHapticDevice>() ?? Desktop;
        set => Hosted.Host.Services.Set(value ?? throw new ArgumentNullException(nameof(value), "The haptics service needs a device."));
    }

    /// <summary>Game time of the last impulse that was let through (0 at the start of a run).</summary>
    public static float LastImpulseTime => (float)State().LastImpulseTime;

    /// <summary>One short impulse of <paramref name="kind"/>, unless vibration is off or the last one was too recent.</summary>
    public static void Haptic(HapticKind kind)
    {
        if (!VibrationOn()) return;
        var state = State();
        double now = GameTimeNow();
        // Within a microsecond counts as equal, so "exactly 0.1 s later" is dropped whatever the rounding of frame times.
        if (now - state.LastImpulseTime <= ThrottleInterval + 1e-6) return;
        state.LastImpulseTime = now;
        Device.Impulse(kind);
    }

    /// <summary>The repeating drain vibration (spot payment, treadmill) until <see cref="Cancel"/>.</summary>
    public static void DrainVibration()
    {
        if (!VibrationOn()) return;
        Device.PlayPattern(DrainPattern, 0);
    }

    /// <summary>Stops any vibration, whatever the switch says.</summary>
    public static void Cancel()
    {
        // No host, no device to stop.
        if (GameHost.Current is null) return;
        Device.Cancel();
    }

    private static bool VibrationOn()
    {
        // With no usable store of the switch (no host, or duplicates already logged), stay quiet rather than vibrate against it.
        if (GameHost.Current is null) return false;
        var data = GameData.Instance;
        return data is not null && data.IsVibration.Value;
    }

    // Game time as Time.time gives it, but in double so the 0.1 s comparison stays exact late in a long run.
    private static double GameTimeNow()
    {
        var time = GameHost.Current?.Time;
        if (time is null) return 0;
        return time.inFixedTimeStep ? time.fixedTimeAsDouble : time.timeAsDouble;
    }

    private static HostState State() => Hosted.State<HostState>();
}
