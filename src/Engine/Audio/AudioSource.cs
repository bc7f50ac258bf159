using MakeoverRun.Engine.Core;
namespace MakeoverRun.Engine.Audio;

/// <summary>
/// Plays clips: one voice for <see cref="Play"/> (looping or not) and any number of overlapping one-shots.
/// Sound reaches a speaker through <see cref="AudioOutput.Device"/>; with no device the game runs silently.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip { get; set; }
    public bool loop { get; set; }
    public bool playOnAwake { get; set; } = true;
    public float volume { get; set; } = 1f;

    /// <summary>True while the main voice plays (as far as the device reports; headless: until the clip's length passed).</summary>
    public bool isPlaying => AudioOutput.Device.IsPlaying(this);

    public void Play()
    {
        if (clip is null) return;
        AudioOutput.Device.Play(this, clip, loop, volume);
    }

    public void Stop() => AudioOutput.Device.Stop(this);

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        AudioOutput.Device.PlayOneShot(this, oneShot, volume * volumeScale);
    }

    internal override void OnEffectiveStateChanged(bool active)
    {
        if (!active) Stop();
    }

    internal override void InvokeDisableAndDestroy() => Stop();
}

/// <summary>Where sound goes: the window's audio device, or a silent recorder.</summary>
public interface IAudioDevice
{
    void Play(AudioSource source, AudioClip clip, bool loop, float volume);
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
}

/// <summary>
/// The running game's audio device (a service of its host): silent, and recording what it was asked, until a
/// window opens one.
/// </summary>
public static class AudioOutput
{
    [ThreadStatic] private static SilentAudioDevice? _orphan;

    public static IAudioDevice Device
    {
        get => GameHost.Current is { } h ? For(h) : _orphan ??= new SilentAudioDevice();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var host = GameHost.Current ?? throw new InvalidOperationException("No GameHost is running.");
            host.Services.Set(value);
        }
    }

    /// <summary>The audio device of <paramref name="host"/>.</summary>
    public static IAudioDevice For(GameHost host) => host.Services.GetOrAdd<IAudioDevice>(static _ => new SilentAudioDevice());
}

/// <summary>Plays nothing, remembers what it was asked (tests read it).</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Dictionary<AudioSource, AudioClip> _playing = new();

    public List<(string source, string clip, bool oneShot)> Played { get; } = new();

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        _playing[source] = clip;
        Played.Add((source.name, clip.name, false));
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) => Played.Add((source.name, clip.name, true));

    public void Stop(AudioSource source) => _playing.Remove(source);

    public bool IsPlaying(AudioSource source) => _playing.ContainsKey(source);
}
