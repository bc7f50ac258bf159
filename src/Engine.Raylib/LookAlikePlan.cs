using System.Numerics;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Engine.Raylib;

/// <summary>
/// How one version of a deformed mesh is drawn: split by part, and its plainer look-alikes. Worked out from the
/// mesh's own vertices once and shared by every copy of it (each girl wearing the same top), so a copy that
/// uploads, or an outfit swapped in mid-run, clusters nothing. Never changed once made: a new mesh version gets
/// a new plan, and copies still holding the old one keep valid vertex lists until they upload again.
/// </summary>
internal sealed class LookAlikePlan
{
    // Cells per length of the mesh's bounding diagonal, plainer each; a step that keeps most of the triangles of
    // the one before is not kept.
    private static readonly int[] Divisions = { 48, 24 };
    private const float KeptAtMost = 0.7f;

    /// <summary>The most look-alikes a plan keeps.</summary>
    public static int MostLevels => Divisions.Length;

    private readonly LookAlikeParts[] _levels = new LookAlikeParts[Divisions.Length];

    public LookAlikePlan(Mesh mesh, VertexClustering clustering)
    {
        Version = mesh.Version;
        clustering.Split(mesh, Split);
        float diagonal = Diagonal(mesh.vertices);
        if (!(diagonal > 0f)) return;
        int kept = Split.TriangleCount;
        foreach (int divisions in Divisions)
        {
            var level = _levels[LevelCount] ??= new LookAlikeParts();
            clustering.Build(mesh, diagonal / divisions, level);
            if (level.TriangleCount == 0 || level.TriangleCount > kept * KeptAtMost) continue;
            kept = level.TriangleCount;
            LevelCount++;
        }
        // A step built but not kept is not handed out.
        if (LevelCount < _levels.Length) _levels[LevelCount] = null!;
    }

    /// <summary>The mesh version this plan was made from.</summary>
    public int Version { get; }

    /// <summary>The mesh itself, each part with only the vertices it uses.</summary>
    public LookAlikeParts Split { get; } = new();

    /// <summary>Look-alikes kept, finest first.</summary>
    public int LevelCount { get; }

    public LookAlikeParts Level(int i) => _levels[i];

    private static float Diagonal(Vector3[] vertices)
    {
        if (vertices.Length == 0) return 0f;
        VertexBounds.Of(vertices, out var min, out var max);
        return Vector3.Distance(min, max);
    }
}
