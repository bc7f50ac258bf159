namespace MakeoverRun.Engine.Timeline;

/// <summary>An authored sequence: tracks over a length of time, played by a <see cref="PlayableDirector"/>.</summary>
public sealed class TimelineAsset
{
    private readonly List<TimelineTrack> _tracks = new();
    private float? _duration;

    public TimelineAsset(string name) { this.name = name ?? ""; }

    public string name { get; }

    public IReadOnlyList<TimelineTrack> tracks => _tracks;

    /// <summary>Length in seconds: as set, or the end of the longest track.</summary>
    public float duration
    {
        get
        {
            if (_duration.HasValue) return _duration.Value;
            float d = 0f;
            for (int i = 0; i < _tracks.Count; i++) d = MathF.Max(d, _tracks[i].EndTime);
            return d;
        }
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "A timeline's length must be a finite number of seconds, 0 or more.");
            _duration = value;
        }
    }

    public T AddTrack<T>(T track) where T : TimelineTrack
    {
        ArgumentNullException.ThrowIfNull(track);
        _tracks.Add(track);
        return track;
    }

    public override string ToString() => name;
}
