using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Engine.UI;

/// <summary>
/// Plays <see cref="UIAnimationClip"/>s on an interface element: its scale, the alpha of a <see cref="CanvasGroup"/> on
/// it and its height above where it rests. Plays the default <see cref="clip"/> when enabled if <see cref="playAutomatically"/>.
/// </summary>
public sealed class UIAnimation : MonoBehaviour
{
    private readonly List<UIAnimationClip> _clips = new();
    private UIAnimationClip? _playing;
    private float _time;
    private Vector2 _restPosition;
    private Vector3 _restScale = Vector3.One;
    private bool _rested;
    private int _startFrame = -1;

    /// <summary>The default clip.</summary>
    public UIAnimationClip? clip { get; set; }

    public bool playAutomatically { get; set; }

    public bool isPlaying => _playing is not null;

    public void AddClip(UIAnimationClip c)
    {
        _clips.RemoveAll(x => x.name == c.name);
        _clips.Add(c);
        clip ??= c;
    }

    /// <summary>The clip called <paramref name="name"/>, or null.</summary>
    public UIAnimationClip? GetClip(string name)
    {
        for (int i = 0; i < _clips.Count; i++) if (_clips[i].name == name) return _clips[i];
        return null;
    }

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play() => clip is not null && Play(clip);

    public bool Play(string name)
    {
        var c = GetClip(name);
        if (c is null) { Debug.LogError($"UIAnimation on {gameObject.name} has no clip named {name}."); return false; }
        return Play(c);
    }

    private bool Play(UIAnimationClip c)
    {
        Rest();
        _playing = c;
        _time = 0f;
        _startFrame = Time.frameCount;
        Apply();
        return true;
    }

    public void Stop()
    {
        if (_playing is null) return;
        _playing = null;
        Restore();
    }

    protected override void OnEnable()
    {
        if (playAutomatically) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        // A clip started this frame shows its first pose whatever order the updates ran in.
        if (_playing is null || Time.frameCount == _startFrame) return;
        _time += Time.unscaledDeltaTime;
        Apply();
        if (_time >= _playing.length) _playing = null;
    }

    // The rest pose is taken once and kept across plays, so a clip that ends away from it (a tip that rises as it
    // fades) does not shift where the next play starts.
    private void Rest()
    {
        if (_rested) return;
        var rt = gameObject.GetComponent<RectTransform>();
        _restPosition = rt?.anchoredPosition ?? Vector2.Zero;
        _restScale = transform.localScale;
        _rested = true;
    }

    private void Restore()
    {
        if (!_rested) return;
        var rt = gameObject.GetComponent<RectTransform>();
        if (rt is not null) rt.anchoredPosition = _restPosition;
        transform.localScale = _restScale;
        var g = gameObject.GetComponent<CanvasGroup>();
        if (g is not null) g.alpha = 1f;
        _rested = false;
    }

    private void Apply()
    {
        var c = _playing!;
        float t = MathF.Min(_time, c.length);
        if (c.scale is { } s) transform.localScale = _restScale * UIAnimationClip.Evaluate(s, t);
        if (c.alpha is { } a) (gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>()).alpha = UIAnimationClip.Evaluate(a, t);
        if (c.rise is { } r && gameObject.GetComponent<RectTransform>() is { } rt)
            rt.anchoredPosition = _restPosition + new Vector2(0f, UIAnimationClip.Evaluate(r, t));
    }
}
