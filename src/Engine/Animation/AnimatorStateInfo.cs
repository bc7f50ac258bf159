namespace MakeoverRun.Engine.Animation;

/// <summary>A state being played: its name, seconds since it was entered, and its share of the pose (cross-fades).</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(string name, float time, float weight)
    {
        this.name = name; this.time = time; this.weight = weight;
    }

    public string name { get; }
    /// <summary>Seconds since the state was entered (scaled by the animator's speed).</summary>
    public float time { get; }
    /// <summary>1 unless the state is fading in or out.</summary>
    public float weight { get; }

    public bool IsName(string state) => name == state;

    /// <summary>Loops of a clip of <paramref name="length"/> seconds played so far.</summary>
    public float NormalizedTime(float length) => length > 0f ? time / length : 0f;
}
