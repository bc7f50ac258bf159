namespace MakeoverRun.Game.Core;

/// <summary>The device's vibrator, as the haptics service drives it.</summary>
public interface IHapticDevice
{
    /// <summary>One short impulse of <paramref name="kind"/>.</summary>
    void Impulse(HapticKind kind);

    /// <summary>
    /// A timed pattern in milliseconds: wait, vibrate, wait, vibrate, … After the last element the pattern starts
    /// over from <paramref name="repeatFrom"/>, or stops when it is negative. A new pattern replaces a running one.
    /// </summary>
    void PlayPattern(IReadOnlyList<int> pattern, int repeatFrom);

    /// <summary>Stops any running vibration.</summary>
    void Cancel();
}
