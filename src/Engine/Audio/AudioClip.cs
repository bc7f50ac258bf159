/*
 * Keeps sound samples with their rate and channel count, both checked on construction, and works
 * out the clip's duration from them.
 */
namespace MakeoverRun.Engine.Audio;

/// <summary>Sound samples in memory: 32-bit float, interleaved channels.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int frequency, int channels = 1)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        this.name = name;
        Samples = samples;
        this.frequency = frequency;
        this.channels = channels;
    }

    public string name { get; }
    public float[] Samples { get; }
    public int frequency { get; }
    public int channels { get; }
    /// <summary>
    /// Counted per channel: 88200 floats in 2 channels give 44100, which at a frequency of 44100
    /// lasts 1 second.
    /// </summary>
    public int samples => Samples.Length / channels;
    public float length => (float)samples / frequency;
}
