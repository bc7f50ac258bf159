using MakeoverRun.Engine.Core;
namespace MakeoverRun.Engine.Rendering;

/// <summary>The directional light: it shines along its transform's forward.</summary>
public sealed class Light : Behaviour
{
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;
}
