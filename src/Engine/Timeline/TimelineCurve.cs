namespace MakeoverRun.Engine.Timeline;

public enum TimelineInterpolation
{
    /// <summary>Straight line to the next key.</summary>
    Linear,
    /// <summary>Eased in and out between the two keys (no overshoot).</summary>
    Smooth,
    /// <summary>Holds this key's value until the next key.</summary>
    Step,
}

/// <summary>One key of a <see cref="TimelineCurve"/>: a value at a time, and how to go on to the next key.</summary>
public readonly record struct TimelineKey(float time, float value, TimelineInterpolation interpolation = TimelineInterpolation.Smooth);

/// <summary>
/// A float over time, made of keys sorted by time. Before the first key it holds the first value, after the
/// last key the last one. Evaluation allocates nothing.
/// </summary>
public sealed class TimelineCurve
{
    private readonly TimelineKey[] _keys;

    public TimelineCurve(params TimelineKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        for (int i = 0; i < keys.Length; i++)
        {
            if (!float.IsFinite(keys[i].time) || !float.IsFinite(keys[i].value))
                throw new ArgumentException($"Key {i} of a timeline curve is not a finite number.", nameof(keys));
        }
        _keys = (TimelineKey[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
    }

    /// <summary>A curve from (time, value) pairs with one interpolation for all of them.</summary>
    public static TimelineCurve From(TimelineInterpolation interpolation, params (float time, float value)[] points)
    {
        var keys = new TimelineKey[points.Length];
        for (int i = 0; i < points.Length; i++) keys[i] = new TimelineKey(points[i].time, points[i].value, interpolation);
        return new TimelineCurve(keys);
    }

    /// <summary>A curve that holds one value.</summary>
    public static TimelineCurve Constant(float value) => new(new TimelineKey(0f, value));

    public int length => _keys.Length;

    public TimelineKey this[int index] => _keys[index];

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float EndTime => _keys.Length == 0 ? 0f : _keys[^1].time;

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0) return 0f;
        if (time <= keys[0].time) return keys[0].value;
        if (time >= keys[^1].time) return keys[^1].value;
        // Few keys per curve: a linear walk beats a binary search here.
        int i = 1;
        while (keys[i].time < time) i++;
        ref readonly var a = ref keys[i - 1];
        ref readonly var b = ref keys[i];
        float span = b.time - a.time;
        if (span <= 0f) return b.value;
        float t = (time - a.time) / span;
        switch (a.interpolation)
        {
            case TimelineInterpolation.Step: return a.value;
            case TimelineInterpolation.Smooth: t = t * t * (3f - 2f * t); break;
        }
        return a.value + (b.value - a.value) * t;
    }
}
