using MakeoverRun.Engine.Audio;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Core;

/// <summary>
/// The game's own sounds, synthesised at start-up: a gentle looping background tune and short effect clips.
/// Registered as resources under their names, where the sound service loads them.
/// </summary>
public static class SoundClips
{
    public const string Background = "bgm";
    public const string Click = "click";
    public const string Coin = "coin";
    public const string Pickup = "pickup";
    public const string Fail = "fail";
    public const string Win = "win";

    private const int Rate = 22050;

    // The tune is the same for every host and nothing writes into a clip's samples: made once per process, not at
    // every scene start (its samples would land on the large-object heap each time).
    private static readonly Lazy<AudioClip> Tune = new(BackgroundTune, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Makes the background tune now (once per process, whichever thread asks first), for a worker to do ahead.</summary>
    public static void MakeTune() => _ = Tune.Value;

    public static void Register(GameHost host)
    {
        string root = StringDefine.AudioClipsRootPath;
        host.Resources.Register(root + Background, static () => Tune.Value);
        host.Resources.Register(root + Click, () => Notes(Click, new[] { 1046.5f }, 0.06f, 0.35f));
        host.Resources.Register(root + Coin, () => Notes(Coin, new[] { 1318.5f, 1975.5f }, 0.08f, 0.35f));
        host.Resources.Register(root + Pickup, () => Notes(Pickup, new[] { 659.3f, 784f, 987.8f, 1318.5f }, 0.06f, 0.3f));
        host.Resources.Register(root + Fail, () => Notes(Fail, new[] { 392f, 349.2f, 293.7f, 246.9f }, 0.14f, 0.3f));
        host.Resources.Register(root + Win, () => Notes(Win, new[] { 523.3f, 659.3f, 784f, 1046.5f, 1046.5f }, 0.12f, 0.3f));
    }

    /// <summary>A run of notes, each with a quick attack and a soft decay.</summary>
    public static AudioClip Notes(string name, float[] freqs, float noteSeconds, float volume)
    {
        int per = (int)(noteSeconds * Rate);
        int tail = (int)(0.12f * Rate);
        var data = new float[per * freqs.Length + tail];
        for (int n = 0; n < freqs.Length; n++)
            AddTone(data, n * per, per + tail, freqs[n], volume, 0.004f);
        return new AudioClip(name, data, Rate);
    }

    /// <summary>Sixteen beats over four chords, with a bell-like melody on top; loops seamlessly.</summary>
    public static AudioClip BackgroundTune()
    {
        const float bpm = 112f;
        float beat = 60f / bpm;
        int beatSamples = (int)(beat * Rate);
        var data = new float[beatSamples * 16];
        // C, A minor, F, G.
        float[][] chords =
        {
            new[] { 261.6f, 329.6f, 392f }, new[] { 220f, 261.6f, 329.6f },
            new[] { 174.6f, 220f, 261.6f }, new[] { 196f, 246.9f, 293.7f },
        };
        float[] melody = { 659.3f, 784f, 659.3f, 523.3f, 659.3f, 523.3f, 440f, 523.3f, 698.5f, 659.3f, 523.3f, 440f, 587.3f, 493.9f, 392f, 493.9f };
        for (int b = 0; b < 16; b++)
        {
            var chord = chords[b / 4];
            int at = b * beatSamples;
            for (int i = 0; i < chord.Length; i++) AddTone(data, at, beatSamples, chord[i], 0.06f, 0.02f);
            AddTone(data, at, beatSamples, chord[0] / 2f, 0.09f, 0.01f);
            AddTone(data, at, beatSamples, melody[b], 0.07f, 0.005f);
        }
        return new AudioClip(Background, data, Rate);
    }

    // Adds a sine with a little second harmonic, enveloped, clipped to the buffer.
    private static void AddTone(float[] data, int start, int length, float freq, float volume, float attack)
    {
        int attackSamples = Math.Max(1, (int)(attack * Rate));
        for (int i = 0; i < length && start + i < data.Length; i++)
        {
            float t = (float)i / Rate;
            float env = i < attackSamples ? (float)i / attackSamples : MathF.Exp(-3.5f * (i - attackSamples) / length);
            // Fade the last few milliseconds so note ends never click.
            int left = length - i;
            if (left < 64) env *= left / 64f;
            float w = MathF.Sin(2 * MathF.PI * freq * t) + 0.25f * MathF.Sin(4 * MathF.PI * freq * t);
            data[start + i] += w * env * volume;
        }
    }
}
