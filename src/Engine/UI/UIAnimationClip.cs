namespace MakeoverRun.Engine.UI;

/// <summary>
/// A short authored interface animation: scale, fade and rise over <see cref="length"/> seconds, each a curve of
/// (time, value) keys interpolated linearly. Missing curves leave that property alone.
/// </summary>
public sealed class UIAnimationClip
{
    public UIAnimationClip(string name, float length)
    {
        if (length <= 0f) throw new ArgumentOutOfRangeException(nameof(length), "A clip needs a positive length.");
        this.name = name;
        this.length = length;
    }

    public string name { get; }
    public float length { get; }

    public (float time, float value)[]? scale { get; init; }
    public (float time, float value)[]? alpha { get; init; }
    /// <summary>Offset along y in canvas units from where the element rests.</summary>
    public (float time, float value)[]? rise { get; init; }

    public static float Evaluate((float time, float value)[] keys, float t)
    {
        if (keys.Length == 0) return 0f;
        if (t <= keys[0].time) return keys[0].value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].time)
            {
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                float k = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
                return v0 + (v1 - v0) * k;
            }
        }
        return keys[^1].value;
    }
}
