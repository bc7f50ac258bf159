namespace MakeoverRun.Engine;

/// <summary>The directional light: it shines along its transform's forward.</summary>
public sealed class Light : Behaviour
{
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;
}

/// <summary>Scene-wide lighting.</summary>
public static class RenderSettings
{
    public static Color ambientLight { get; set; } = new(0.55f, 0.55f, 0.62f);

    /// <summary>Distance fog: lit surfaces fade into <see cref="fogColor"/> between the start and end distances.</summary>
    public static bool fog { get; set; }
    public static Color fogColor { get; set; } = new(0.61f, 0.85f, 0.96f);
    public static float fogStartDistance { get; set; } = 40f;
    public static float fogEndDistance { get; set; } = 120f;
}
