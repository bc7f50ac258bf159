using MakeoverRun.Engine.Core;
namespace MakeoverRun.Engine.Rendering;

/// <summary>Scene-wide lighting of the running game: the <see cref="SceneLighting"/> of the calling thread's host.</summary>
public static class RenderSettings
{
    private static SceneLighting? Read => GameHost.Current is { } h ? SceneLighting.For(h) : null;

    private static SceneLighting Write => SceneLighting.For(GameHost.Current ?? throw new InvalidOperationException("No GameHost is running."));

    public static Color ambientLight { get => Read?.ambientLight ?? SceneLighting.DefaultAmbient; set => Write.ambientLight = value; }

    /// <summary>Distance fog: lit surfaces fade into <see cref="fogColor"/> between the start and end distances.</summary>
    public static bool fog { get => Read?.fog ?? false; set => Write.fog = value; }
    public static Color fogColor { get => Read?.fogColor ?? SceneLighting.DefaultFogColor; set => Write.fogColor = value; }
    public static float fogStartDistance { get => Read?.fogStartDistance ?? SceneLighting.DefaultFogStart; set => Write.fogStartDistance = value; }
    public static float fogEndDistance { get => Read?.fogEndDistance ?? SceneLighting.DefaultFogEnd; set => Write.fogEndDistance = value; }
}
