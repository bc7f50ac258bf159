using MakeoverRun.Engine.Core;
namespace MakeoverRun.Engine.Rendering;

/// <summary>The lighting of one game's scene: ambient light and distance fog (a service of its host).</summary>
public sealed class SceneLighting
{
    // What a game starts with, and what is drawn when no game runs.
    internal static readonly Color DefaultAmbient = new(0.55f, 0.55f, 0.62f);
    internal static readonly Color DefaultFogColor = new(0.61f, 0.85f, 0.96f);
    internal const float DefaultFogStart = 40f;
    internal const float DefaultFogEnd = 120f;

    public Color ambientLight { get; set; } = DefaultAmbient;

    /// <summary>Distance fog: lit surfaces fade into <see cref="fogColor"/> between the start and end distances.</summary>
    public bool fog { get; set; }
    public Color fogColor { get; set; } = DefaultFogColor;
    public float fogStartDistance { get; set; } = DefaultFogStart;
    public float fogEndDistance { get; set; } = DefaultFogEnd;

    /// <summary>The lighting of <paramref name="host"/>, made on first use.</summary>
    public static SceneLighting For(GameHost host) => host.Services.GetOrAdd(static _ => new SceneLighting());
}
