using System.Numerics;

namespace MakeoverRun.Engine.Rendering;

/// <summary>One morph target: per-vertex position and normal offsets at full (100) weight.</summary>
public sealed class BlendShape
{
    public BlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        this.name = name;
        DeltaVertices = deltaVertices;
        DeltaNormals = deltaNormals ?? new Vector3[deltaVertices.Length];
    }

    public string name { get; }
    public Vector3[] DeltaVertices { get; }
    public Vector3[] DeltaNormals { get; }
}
