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
}
