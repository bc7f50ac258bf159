using System.Numerics;

namespace MakeoverRun.Engine.Rendering;

/// <summary>
/// Makes a mesh's far look-alike by snapping its vertices to a grid: the vertices in one cell become one (placed at
/// the one nearest their middle, so it moves with that vertex's bone weights and shapes), and triangles left with
/// fewer than three corners, or turned over, are dropped. No vertex moves by more than a cell's diagonal. Keeps its working arrays, so building again
/// allocates nothing once they fit.
/// </summary>
public sealed class VertexClustering
{
    // Cells per axis fit in 20 bits each, so a cell's three coordinates and the facing pack into one sortable key.
    private const int AxisBits = 20;
    private const int MaxCellsPerAxis = (1 << AxisBits) - 1;

    private long[] _keys = Array.Empty<long>();
    private int[] _order = Array.Empty<int>();
    private int[] _cluster = Array.Empty<int>();
    private int[] _representative = Array.Empty<int>();
    // Per vertex: -2 once the current part has it in its key list, else -1.
    private int[] _local = Array.Empty<int>();
    // Per cluster of the current part: its vertex in the look-alike's part, or -1 before its first triangle.
    private int[] _partVertex = Array.Empty<int>();

    public VertexClustering() { }

    /// <summary>
    /// Sized ahead for meshes of up to <paramref name="verticesAhead"/> vertices, so that the first ones built
    /// (on a frame something is first drawn) allocate nothing.
    /// </summary>
    public VertexClustering(int verticesAhead)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(verticesAhead);
        Reserve(verticesAhead);
        // The runtime makes its key-and-item sorter on the first sort of more than one key.
        Span<long> keys = stackalloc long[] { 2, 1 };
        Span<int> order = stackalloc int[] { 0, 1 };
        keys.Sort(order);
    }

    /// <summary>
    /// Builds into <paramref name="into"/> the look-alike of <paramref name="mesh"/> with cells of
    /// <paramref name="cell"/> units (in the mesh's own space).
    /// </summary>
    public void Build(Mesh mesh, float cell, LookAlikeParts into)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(into);
        if (!float.IsFinite(cell) || cell <= 0f) throw new ArgumentOutOfRangeException(nameof(cell), cell, "A look-alike's cell must be a positive size.");
        into.Clear();
        into.Cell = cell;
        var verts = mesh.vertices;
        var normals = mesh.normals;
        int n = verts.Length;
        if (n == 0) return;
        Reserve(n);

        VertexBounds.Of(verts, out var min, out var max);
        // A cell too small for the key would only split what is already one vertex apart; widen it to fit.
        float span = MathF.Max(max.X - min.X, MathF.Max(max.Y - min.Y, max.Z - min.Z));
        cell = MathF.Max(cell, span / MaxCellsPerAxis);
        // Every vertex a triangle uses is snapped once for the whole mesh, so parts that meet along a seam (a top
        // and the skin it ends on) still meet: each look-alike vertex takes its place from the cell.
        _local.AsSpan(0, n).Fill(-1);
        int used = 0;
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (int t = 0; t < tris.Length; t++)
            {
                int v = tris[t];
                if (_local[v] == -2) continue;
                _local[v] = -2;
                var c = (verts[v] - min) / cell;
                long x = Math.Min((long)c.X, MaxCellsPerAxis), y = Math.Min((long)c.Y, MaxCellsPerAxis), z = Math.Min((long)c.Z, MaxCellsPerAxis);
                long facing = normals.Length == n ? Facing(normals[v]) : 0;
                _keys[used] = (facing << (3 * AxisBits)) | (x << (2 * AxisBits)) | (y << AxisBits) | z;
                _order[used++] = v;
            }
        }
        _keys.AsSpan(0, used).Sort(_order.AsSpan(0, used));
        int clusters = 0;
        for (int start = 0; start < used;)
        {
            int end = start + 1;
            while (end < used && _keys[end] == _keys[start]) end++;
            var mean = Vector3.Zero;
            for (int j = start; j < end; j++) mean += verts[_order[j]];
            mean /= end - start;
            int best = _order[start];
            float bestDistance = float.MaxValue;
            for (int j = start; j < end; j++)
            {
                int v = _order[j];
                _cluster[v] = clusters;
                float d = Vector3.DistanceSquared(verts[v], mean);
                // Ties go to the lowest index, so the same mesh always gives the same look-alike.
                if (d < bestDistance || (d == bestDistance && v < best)) { bestDistance = d; best = v; }
            }
            _representative[clusters] = best;
            _partVertex[clusters++] = -1;
            start = end;
        }

        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            if (tris.Length == 0) continue;
            into.BeginPart();
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = _cluster[tris[t]], b = _cluster[tris[t + 1]], c = _cluster[tris[t + 2]];
                if (a == b || b == c || a == c) continue;
                // A sliver that snapping turned over would face the other way; drawn, it only wastes fill.
                if (Turned(verts, tris[t], tris[t + 1], tris[t + 2], _representative[a], _representative[b], _representative[c])) continue;
                into.AddTriangle(Local(a, tris[t], into), Local(b, tris[t + 1], into), Local(c, tris[t + 2], into));
            }
            // Each part lists its own vertices: clear the marks it left.
            var kept = into.Sources(into.PartCount - 1);
            for (int i = 0; i < kept.Length; i++) _partVertex[_cluster[kept[i]]] = -1;
        }
    }

    /// <summary>
    /// Builds into <paramref name="into"/> the mesh itself, merging nothing: each part with only the vertices its
    /// triangles use (in the source's order), so a deformed part uploads its own vertices rather than all of them.
    /// </summary>
    public void Split(Mesh mesh, LookAlikeParts into)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        into.Cell = 0f;
        int n = mesh.vertexCount;
        if (n == 0) return;
        Reserve(n);
        _local.AsSpan(0, n).Fill(-1);
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            if (tris.Length == 0) continue;
            into.BeginPart();
            for (int t = 0; t < tris.Length; t++) _local[tris[t]] = -2;
            for (int v = 0; v < n; v++) if (_local[v] == -2) _local[v] = into.AddVertex(v, v);
            for (int t = 0; t + 2 < tris.Length; t += 3) into.AddTriangle(_local[tris[t]], _local[tris[t + 1]], _local[tris[t + 2]]);
            var kept = into.Sources(into.PartCount - 1);
            for (int i = 0; i < kept.Length; i++) _local[kept[i]] = -1;
        }
    }

    private static bool Turned(Vector3[] verts, int a, int b, int c, int ra, int rb, int rc)
    {
        var was = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
        var now = Vector3.Cross(verts[rb] - verts[ra], verts[rc] - verts[ra]);
        return Vector3.Dot(was, now) <= 0f;
    }

    /// <summary>
    /// Which of six directions a normal leans to most. Vertices facing apart are never merged: the two sides of a
    /// thin layer (a skirt's outside and lining) share positions, and one merged vertex would shade both alike.
    /// </summary>
    private static int Facing(Vector3 normal)
    {
        var a = Vector3.Abs(normal);
        if (a.X >= a.Y && a.X >= a.Z) return normal.X >= 0f ? 0 : 1;
        if (a.Y >= a.Z) return normal.Y >= 0f ? 2 : 3;
        return normal.Z >= 0f ? 4 : 5;
    }

    // The part's vertex for a cell: placed where the cell's vertex is, coloured and textured as the first vertex of
    // this part seen in it, so no part borrows the texture coordinates or colours of another.
    private int Local(int cluster, int vertex, LookAlikeParts into)
    {
        int l = _partVertex[cluster];
        if (l < 0) _partVertex[cluster] = l = into.AddVertex(_representative[cluster], vertex);
        return l;
    }

    private void Reserve(int n)
    {
        if (_keys.Length >= n) return;
        _keys = new long[n];
        _order = new int[n];
        _cluster = new int[n];
        _representative = new int[n];
        _local = new int[n];
        _partVertex = new int[n];
    }
}
