using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Core;

/// <summary>
/// The desktop has no vibrator, so vibrations become something to see: the window reads <see cref="Intensity"/>
/// each frame and draws a short glow at the screen edge; <see cref="Pulsed"/> and <see cref="Stopped"/> tell
/// listeners when one starts and when it is cancelled.
/// </summary>
public sealed class DesktopHapticDevice : IHapticDevice
{
    // Long enough to be seen at 60 frames a second; the phone's impulses are far shorter.
    private const double LightMilliseconds = 120;
    private const double MediumMilliseconds = 180;
    private const double HeavyMilliseconds = 240;
    private const float PatternStrength = 0.6f;

    private readonly Func<DateTime> _utcNow;
    private DateTime _impulseStart;
    private double _impulseLength;
    private float _impulseStrength;
    // The running pattern is the first _patternLength entries of one kept buffer, made with the device for the drain
    // pattern: a payment starts it each time the player steps on a pad.
    private int[]? _pattern;
    private int[] _patternBuffer = new int[HapticSys.DrainPattern.Count];
    private int _patternLength;
    private int _repeatFrom;
    private DateTime _patternStart;

    /// <param name="utcNow">The clock; by default the running host's wall clock.</param>
    public DesktopHapticDevice(Func<DateTime>? utcNow = null)
    {
        _utcNow = utcNow ?? DefaultNow;
    }

    /// <summary>Raised when an impulse or a pattern starts.</summary>
    public event Action<HapticPulse>? Pulsed;

    /// <summary>Raised when a cancel stops the vibrations.</summary>
    public event Action? Stopped;

    /// <summary>True while a pattern runs (a repeating one runs until cancelled).</summary>
    public bool IsPatternRunning(DateTime utcNow)
    {
        PatternOn(utcNow, out bool running);
        return running;
    }

    public void Impulse(HapticKind kind)
    {
        (_impulseLength, _impulseStrength) = kind switch
        {
            HapticKind.LightImpact => (LightMilliseconds, 0.45f),
            HapticKind.MediumImpact => (MediumMilliseconds, 0.75f),
            _ => (HeavyMilliseconds, 1f),
        };
        _impulseStart = _utcNow();
        Pulsed?.Invoke(new HapticPulse(_impulseStrength, _impulseLength, false));
    }

    public void PlayPattern(IReadOnlyList<int> pattern, int repeatFrom)
    {
        if (pattern is null || pattern.Count == 0)
        {
            Debug.LogError("Haptic pattern is empty; nothing to play.");
            return;
        }
        if (_patternBuffer.Length < pattern.Count) _patternBuffer = new int[pattern.Count];
        var copy = _patternBuffer;
        int count = pattern.Count;
        long total = 0;
        for (int i = 0; i < count; i++)
        {
            copy[i] = Math.Max(0, pattern[i]);
            total += copy[i];
        }
        if (repeatFrom >= count) repeatFrom = -1;
        // A repeating pattern of nothing but zeros would never leave its loop.
        if (total == 0) repeatFrom = -1;
        _pattern = copy;
        _patternLength = count;
        _repeatFrom = repeatFrom;
        _patternStart = _utcNow();
        Pulsed?.Invoke(new HapticPulse(PatternStrength, repeatFrom >= 0 ? 0 : total, repeatFrom >= 0));
    }

    public void Cancel()
    {
        _pattern = null;
        _impulseLength = 0;
        Stopped?.Invoke();
    }

    /// <summary>How strongly to draw the pulse at <paramref name="utcNow"/>, 0 (nothing) to 1.</summary>
    public float Intensity(DateTime utcNow)
    {
        float impulse = 0f;
        if (_impulseLength > 0)
        {
            double t = (utcNow - _impulseStart).TotalMilliseconds;
            if (t >= 0 && t < _impulseLength) impulse = _impulseStrength * (float)(1.0 - t / _impulseLength);
        }
        float pattern = PatternOn(utcNow, out _) ? PatternStrength : 0f;
        return MathF.Max(impulse, pattern);
    }

    /// <summary>The intensity now, on the device's own clock.</summary>
    public float Intensity() => Intensity(_utcNow());

    private bool PatternOn(DateTime utcNow, out bool running)
    {
        running = false;
        var p = _pattern;
        if (p is null) return false;
        double t = (utcNow - _patternStart).TotalMilliseconds;
        if (t < 0) { running = true; return false; }
        int length = _patternLength;
        // First pass through the whole pattern.
        for (int i = 0; i < length; i++)
        {
            if (t < p[i]) { running = true; return (i & 1) == 1; }
            t -= p[i];
        }
        if (_repeatFrom < 0) return false;
        long loop = 0;
        for (int i = _repeatFrom; i < length; i++) loop += p[i];
        if (loop == 0) return false;
        running = true;
        t %= loop;
        for (int i = _repeatFrom; i < length; i++)
        {
            if (t < p[i]) return (i & 1) == 1;
            t -= p[i];
        }
        return false;
    }

    private static DateTime DefaultNow() => GameHost.Current?.WallClock.UtcNow ?? DateTime.UtcNow;
}
