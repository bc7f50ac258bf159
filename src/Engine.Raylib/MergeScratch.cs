using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Engine.Raylib;

/// <summary>
/// Reusable tables for copying the vertices one sub-mesh uses into a merged mesh: a stamp per source vertex says
/// whether this part already placed it, and where.
/// </summary>
internal sealed class MergeScratch
{
    /// <summary>Source vertices the tables hold before they grow: more than any still mesh of a level has.</summary>
    public const int VerticesAhead = 4096;

    private int[] _mark = new int[VerticesAhead];
    private int[] _map = new int[VerticesAhead];
    private int _stamp;

    /// <summary>Starts a part of a mesh with <paramref name="vertexCount"/> vertices.</summary>
    public void Begin(int vertexCount)
    {
        if (_mark.Length < vertexCount)
        {
            _mark = new int[Math.Max(vertexCount, _mark.Length * 2)];
            _map = new int[_mark.Length];
            _stamp = 0;
        }
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_mark);
            _stamp = 1;
        }
    }

    /// <summary>The merged index of a source vertex, or -1 when this part has not placed it yet.</summary>
    public int Placed(int vertex) => _mark[vertex] == _stamp ? _map[vertex] : -1;

    public void Place(int vertex, int merged)
    {
        _mark[vertex] = _stamp;
        _map[vertex] = merged;
    }

    /// <summary>Vertices the triangles use, each counted once.</summary>
    public int CountUsed(int[] triangles, int vertexCount)
    {
        Begin(vertexCount);
        int used = 0;
        for (int i = 0; i < triangles.Length; i++)
        {
            int v = triangles[i];
            if (_mark[v] == _stamp) continue;
            _mark[v] = _stamp;
            used++;
        }
        return used;
    }

    /// <summary>The triangles of a drawn part: parts are the sub-meshes that have triangles, in order.</summary>
    public static int[] PartTriangles(Mesh mesh, int part)
    {
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            if (tris.Length == 0) continue;
            if (part-- == 0) return tris;
        }
        return Array.Empty<int>();
    }
}
