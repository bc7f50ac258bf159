using MakeoverRun.Engine.Core;
namespace MakeoverRun.Engine.Audio;

/// <summary>The running game's overall loudness: 0 mutes every source, 1 plays them as they are.</summary>
public static class AudioListener
{
    public static float volume
    {
        get => GameHost.Current?.AudioVolume ?? 1f;
        set { if (GameHost.Current is { } host) host.AudioVolume = value; }
    }
}
