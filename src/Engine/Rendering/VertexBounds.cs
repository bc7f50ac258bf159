using System.Numerics;

namespace MakeoverRun.Engine.Rendering;

/// <summary>The box around a mesh's vertices, as uploads, look-alikes and culling measure it.</summary>
public static class VertexBounds
{
    /// <summary>The box's lowest and highest corners; with no vertices, an empty box (min above max).</summary>
    public static void Of(ReadOnlySpan<Vector3> vertices, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
    }
}
