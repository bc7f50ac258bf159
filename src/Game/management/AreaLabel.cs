using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>A short text shown in the world above a spot (its price).</summary>
public sealed class AreaLabel : MonoBehaviour
{
    public string text = "";
    public Color color = Color.white;
    /// <summary>Height of the letters in world units.</summary>
    public float size = 1.6f;
}
