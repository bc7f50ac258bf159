/*
 * Plays the engine's audio clips through Raylib with a small pool of voices for each clip. Play
 * reserves a voice as the source's main voice and records it in _main, while PlayOneShot borrows
 * one without recording it; both get it through VoicesOf, which loads the clip, and FreeVoice,
 * which picks the voice. Update has to run each frame to restart loops and release main voices
 * that have ended. TryOpen is the way to get an instance, and Dispose closes the audio device.
 */
using MakeoverRun.Engine.Audio;
using MakeoverRun.Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MakeoverRun.Engine.Raylib;

/// <summary>
/// Sound through Raylib: each clip is loaded once, and voices are aliases of it, so a source's main voice and any
/// number of overlapping one-shots share the samples. Looping voices are restarted when they run out.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>
    /// Counts the master too, so a clip has at most seven aliases beside it.
    /// </summary>
    private const int MaxVoicesPerClip = 8;

    /// <summary>
    /// Aliases and Reserved run in parallel, and entry 0 is the master itself. Entries are only
    /// added, never removed, so an index held by a MainVoice stays valid.
    /// </summary>
    private sealed class ClipVoices
    {
        public Sound Master;
        public readonly List<Sound> Aliases = new();
        /// <summary>
        /// True while a source holds the voice as its main voice; such a voice is neither reused
        /// nor stolen, even when it is silent.
        /// </summary>
        public readonly List<bool> Reserved = new();
        public int NextSteal;
    }

    private struct MainVoice
    {
        public ClipVoices Clip;
        public int Index;
        public bool Loop;
    }

    private readonly Dictionary<AudioClip, ClipVoices> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, MainVoice> _main = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Sources whose main voice ended, gathered first so that _main does not change while Update
    /// walks it.
    /// </summary>
    private readonly List<AudioSource> _scratch = new();

    private RaylibAudioDevice() { }

    /// <summary>Raylib's device, or a silent one (with one log line) when no audio device opens.</summary>
    public static IAudioDevice TryOpen()
    {
        // Quiet before the device is tried: the sound library prints while it searches.
        bool quieted = AlsaErrorQuiet.Silence();
        // Lines logged while the device opens are held back, because the outcome decides whether
        // they are written as they are or folded into one warning.
        RaylibLog.Hold();
        RL.InitAudioDevice();
        bool ready = RL.IsAudioDeviceReady();
        var lines = RaylibLog.Release();
        if (!ready)
        {
            // One line for the player, carrying what the audio library said about it.
            var why = new List<string>();
            foreach (var (level, text) in lines)
            {
                // Info lines are kept as they are; the others become the reason, without their
                // 8-character "Raylib: " prefix.
                if (level == LogLevel.Info) RaylibLog.Write(level, text);
                else why.Add(text.StartsWith("Raylib: ", StringComparison.Ordinal) ? text[8..] : text);
            }
            string said = why.Count > 0 ? " The audio library said: " + string.Join("; ", why) + "." : "";
            RaylibLog.Write(LogLevel.Warning, "No audio device could be opened; the game runs silently." + said);
            return new SilentAudioDevice();
        }
        if (quieted) AlsaErrorQuiet.Restore();
        foreach (var (level, text) in lines) RaylibLog.Write(level, text);
        return new RaylibAudioDevice();
    }

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        // Stopping first frees the source's old voice, so it holds one main voice at most and can
        // get the same one back. If the clip cannot be played, the source is left silent.
        Stop(source);
        var cv = VoicesOf(clip);
        if (cv is null) return;
        int idx = FreeVoice(cv, reserve: true);
        if (idx < 0) return;
        var voice = cv.Aliases[idx];
        RL.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        RL.PlaySound(voice);
        _main[source] = new MainVoice { Clip = cv, Index = idx, Loop = loop };
    }

    /// <summary>
    /// Nothing is recorded for the source, so Stop and IsPlaying do not see this sound. It plays to
    /// its end unless its voice is stolen.
    /// </summary>
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        var cv = VoicesOf(clip);
        if (cv is null) return;
        int idx = FreeVoice(cv, reserve: false);
        if (idx < 0) return;
        var voice = cv.Aliases[idx];
        RL.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        RL.PlaySound(voice);
    }

    public void Stop(AudioSource source)
    {
        if (!_main.Remove(source, out var mv)) return;
        RL.StopSound(mv.Clip.Aliases[mv.Index]);
        mv.Clip.Reserved[mv.Index] = false;
    }

    /// <summary>
    /// A loop counts as playing even between its end and the restart in the next Update.
    /// </summary>
    public bool IsPlaying(AudioSource source) =>
        _main.TryGetValue(source, out var mv) && (mv.Loop || RL.IsSoundPlaying(mv.Clip.Aliases[mv.Index]));

    private float _masterVolume = 1f;

    /// <summary>Loudness of everything the device plays, 0 (mute) … 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            // The window sets this every frame, so an unchanged value returns before the call to
            // Raylib.
            if (value == _masterVolume) return;
            _masterVolume = value;
            RL.SetMasterVolume(value);
        }
    }

    /// <summary>Once a frame: restarts loops that ran out and frees finished main voices.</summary>
    public void Update()
    {
        _scratch.Clear();
        foreach (var kv in _main)
        {
            var mv = kv.Value;
            var voice = mv.Clip.Aliases[mv.Index];
            if (RL.IsSoundPlaying(voice)) continue;
            if (mv.Loop) RL.PlaySound(voice);
            else _scratch.Add(kv.Key);
        }
        for (int i = 0; i < _scratch.Count; i++) Stop(_scratch[i]);
    }

    /// <summary>
    /// Gives the clip's voices, loading it on first use, or null when it has no samples or the
    /// device refuses it. Only a successful load is cached.
    /// </summary>
    private ClipVoices? VoicesOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var cv)) return cv;
        if (clip.Samples.Length == 0) return null;
        Sound master;
        // The samples are pinned just for the call, as Raylib copies them into its own buffer.
        // They are floats, hence the sample size of 32 bits.
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = data,
            };
            master = RL.LoadSoundFromWave(wave);
        }
        if (!RL.IsSoundValid(master))
        {
            Debug.LogError($"Sound '{clip.name}' could not be loaded by the audio device.");
            return null;
        }
        cv = new ClipVoices { Master = master };
        cv.Aliases.Add(master);
        cv.Reserved.Add(false);
        _clips[clip] = cv;
        return cv;
    }

    /// <summary>
    /// Tries an idle voice, then a new alias, then stealing a one-shot's voice. Gives an index into
    /// Aliases, or -1 when all eight voices are reserved.
    /// </summary>
    private static int FreeVoice(ClipVoices cv, bool reserve)
    {
        for (int i = 0; i < cv.Aliases.Count; i++)
        {
            if (cv.Reserved[i] || RL.IsSoundPlaying(cv.Aliases[i])) continue;
            if (reserve) cv.Reserved[i] = true;
            return i;
        }
        if (cv.Aliases.Count < MaxVoicesPerClip)
        {
            cv.Aliases.Add(RL.LoadSoundAlias(cv.Master));
            cv.Reserved.Add(reserve);
            return cv.Aliases.Count - 1;
        }
        // All voices busy: cut the oldest one-shot rather than drop the new sound.
        for (int tries = 0; tries < cv.Aliases.Count; tries++)
        {
            // The turn goes round by index and is kept between calls, so cuts are spread out:
            // after voice 7 comes voice 0. Reserved voices are passed over, and one full round is
            // enough to find any other.
            int i = cv.NextSteal;
            cv.NextSteal = (cv.NextSteal + 1) % cv.Aliases.Count;
            if (cv.Reserved[i]) continue;
            RL.StopSound(cv.Aliases[i]);
            if (reserve) cv.Reserved[i] = true;
            return i;
        }
        return -1;
    }

    public void Dispose()
    {
        foreach (var cv in _clips.Values)
        {
            // Aliases share the master's samples, so they go before it. The loop starts at 1
            // because entry 0 is the master, which UnloadSound releases.
            for (int i = 1; i < cv.Aliases.Count; i++) RL.UnloadSoundAlias(cv.Aliases[i]);
            RL.UnloadSound(cv.Master);
        }
        _clips.Clear();
        _main.Clear();
        RL.CloseAudioDevice();
    }
}
