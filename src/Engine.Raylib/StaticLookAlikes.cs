using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Engine.Raylib;

/// <summary>
/// The plainer look-alike a still mesh is merged with for far away: the one it was made with when it has one (a
/// rounded box's flat faces, from a distance), else one snapped to a grid, made once per mesh version as its GPU
/// copy is uploaded and shown while its cells stay under a couple of pixels on screen.
/// </summary>
internal sealed class StaticLookAlikes
{
    /// <summary>Cells per length of the mesh's bounding diagonal.</summary>
    private const int Divisions = 8;

    /// <summary>A snapped look-alike is kept only when it saves at least half the triangles.</summary>
    private const float KeptAtMost = 0.5f;

    private readonly VertexClustering _clustering;
    private readonly LookAlikeParts _parts = new();

    public StaticLookAlikes(VertexClustering clustering) { _clustering = clustering; }

    /// <summary>
    /// Largest world-space cell a member of a merged mesh is snapped with; a larger one (a long floor) stays in
    /// full detail there, or it would keep the whole snapped look-alike from being drawn until far beyond sight.
    /// </summary>
    public const float LargestCell = 0.25f;

    /// <summary>Makes the mesh's snapped look-alike ahead, on the frame its GPU copy is uploaded.</summary>
    public void Prepare(Mesh mesh, GpuMesh gm) => For(mesh, gm, out _, out _);

    /// <summary>
    /// The mesh's far look-alike, or null. <paramref name="from"/> is the distance it was made for (0 for any),
    /// <paramref name="cell"/> the grid cell it was snapped to in the mesh's units (0 when it was not). A snapped
    /// one is kept with the mesh's GPU copy, so it is made once per upload; a mesh it does not pay for costs no
    /// allocation.
    /// </summary>
    public Mesh? For(Mesh mesh, GpuMesh gm, out float from, out float cell)
    {
        if (mesh.farMesh is { } own)
        {
            from = mesh.farFrom;
            cell = 0f;
            return own;
        }
        from = 0f;
        if (gm.StillLookAlikeVersion != mesh.Version)
        {
            gm.StillLookAlikeVersion = mesh.Version;
            (gm.StillLookAlike, gm.StillLookAlikeCell) = Snap(mesh, gm.BoundsDiagonal);
        }
        cell = gm.StillLookAlikeCell;
        return gm.StillLookAlike;
    }

    private (Mesh?, float) Snap(Mesh mesh, float diagonal)
    {
        if (mesh.vertexCount < 3 || mesh.boneWeights.Length > 0) return (null, 0f);
        float cell = diagonal / Divisions;
        if (!(cell > 0f) || !float.IsFinite(cell)) return (null, 0f);
        int triangles = 0;
        for (int s = 0; s < mesh.subMeshCount; s++) triangles += mesh.GetTriangles(s).Length / 3;
        _clustering.Build(mesh, cell, _parts);
        if (_parts.TriangleCount > triangles * KeptAtMost) return (null, 0f);
        var far = _parts.ToMesh(mesh, mesh.name + " far");
        return far is null ? (null, 0f) : (far, cell);
    }
}
