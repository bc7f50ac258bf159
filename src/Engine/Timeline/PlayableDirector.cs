using MakeoverRun.Engine.Core;
namespace MakeoverRun.Engine.Timeline;

public enum PlayState { Paused, Playing }

/// <summary>What a director does when its time reaches the end of the timeline.</summary>
public enum DirectorWrapMode
{
    /// <summary>Keeps showing the last frame until stopped.</summary>
    Hold,
    /// <summary>Starts again from the beginning.</summary>
    Loop,
    /// <summary>Shows the last frame once and stops.</summary>
    None,
}

/// <summary>
/// Plays a <see cref="TimelineAsset"/> on the objects below its own. With <see cref="playOnAwake"/> it plays from
/// the start every time its object becomes active, and stops when it is deactivated. Time advances with the
/// scaled frame time in Update, so what the tracks set is seen by the animators and cameras of the same frame.
/// </summary>
public sealed class PlayableDirector : MonoBehaviour
{
    private object?[] _targets = Array.Empty<object?>();
    private TimelineAsset? _boundAsset;

    public TimelineAsset? playableAsset { get; set; }

    public bool playOnAwake { get; set; } = true;

    public DirectorWrapMode extrapolationMode { get; set; } = DirectorWrapMode.Hold;

    public PlayState state { get; private set; }

    /// <summary>Seconds into the timeline.</summary>
    public double time { get; set; }

    public double duration => playableAsset?.duration ?? 0.0;

    /// <summary>Raised when playback starts.</summary>
    public event Action<PlayableDirector>? played;

    /// <summary>Raised when playback stops: by <see cref="Stop"/>, deactivation, or the end with <see cref="DirectorWrapMode.None"/>.</summary>
    public event Action<PlayableDirector>? stopped;

    protected override void OnEnable()
    {
        if (playOnAwake && playableAsset is not null) Play();
    }

    protected override void OnDisable()
    {
        if (state == PlayState.Playing) Stop();
    }

    /// <summary>Plays the current asset from the start.</summary>
    public void Play()
    {
        if (playableAsset is null)
        {
            Debug.LogError($"PlayableDirector on '{name}' has no timeline to play.");
            return;
        }
        Bind();
        time = 0.0;
        state = PlayState.Playing;
        Apply(0f);
        played?.Invoke(this);
    }

    public void Play(TimelineAsset asset)
    {
        playableAsset = asset;
        Play();
    }

    public void Pause()
    {
        if (state == PlayState.Playing) state = PlayState.Paused;
    }

    public void Resume()
    {
        if (playableAsset is not null && state == PlayState.Paused) state = PlayState.Playing;
    }

    public void Stop()
    {
        bool was = state == PlayState.Playing;
        state = PlayState.Paused;
        time = 0.0;
        if (was) stopped?.Invoke(this);
    }

    /// <summary>Applies the tracks at the current <see cref="time"/> without advancing it.</summary>
    public void Evaluate()
    {
        if (playableAsset is null) return;
        if (!ReferenceEquals(_boundAsset, playableAsset)) Bind();
        Apply((float)time);
    }

    protected override void Update()
    {
        if (state != PlayState.Playing || playableAsset is null) return;
        if (!ReferenceEquals(_boundAsset, playableAsset)) { Play(); return; }
        double length = playableAsset.duration;
        time += Time.deltaTime;
        if (time < length) { Apply((float)time); return; }
        switch (extrapolationMode)
        {
            case DirectorWrapMode.Loop:
                time = length > 0.0 ? time % length : 0.0;
                Apply((float)time);
                break;
            case DirectorWrapMode.None:
                time = length;
                Apply((float)length);
                Stop();
                break;
            default:
                time = length;
                Apply((float)length);
                break;
        }
    }

    private void Bind()
    {
        var asset = playableAsset!;
        _boundAsset = asset;
        var tracks = asset.tracks;
        if (_targets.Length != tracks.Count) _targets = new object?[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var bound = track.bindingPath.Length == 0 ? gameObject : transform.Find(track.bindingPath)?.gameObject;
            string? problem;
            object? target;
            if (bound is null) { target = null; problem = "finds no object at '" + track.bindingPath + "'"; }
            else target = track.Resolve(bound, out problem);
            _targets[i] = target;
            if (target is null)
                Debug.LogError($"Timeline '{asset.name}' on '{name}': track '{track.name}' {problem}; it is skipped.");
        }
    }

    private void Apply(float t)
    {
        var tracks = _boundAsset!.tracks;
        for (int i = 0; i < tracks.Count && i < _targets.Length; i++)
        {
            var target = _targets[i];
            if (target is null || target is EngineObject { IsDestroyed: true }) continue;
            tracks[i].Evaluate(this, target, t);
        }
    }
}
