using System.Numerics;

namespace MakeoverRun.Engine.Rendering;

/// <summary>
/// A plainer look-alike of a mesh whose vertices are all vertices of the source, one part per sub-mesh that has
/// triangles: each part lists the source vertices it keeps (<see cref="Sources"/>) and its triangles as indices
/// into that list. Whatever deforms the source (bones, blend shapes) deforms the look-alike by copying those
/// vertices. The arrays only grow, so building into the same one again allocates nothing.
/// </summary>
public sealed class LookAlikeParts
{
    private int[] _sources = new int[256];
    private int[] _attributes = new int[256];
    private int[] _indices = new int[768];
    private int[] _vertexStart = new int[4], _vertexCount = new int[4], _indexStart = new int[4], _indexCount = new int[4];

    /// <summary>Sub-meshes with triangles in the source, in order; a part whose triangles all collapsed has none.</summary>
    public int PartCount { get; private set; }

    /// <summary>The grid cell the vertices were snapped to, in the source's units.</summary>
    public float Cell { get; internal set; }

    /// <summary>Triangles kept over every part.</summary>
    public int TriangleCount { get; private set; }

    /// <summary>
    /// Source vertex each of this part's vertices takes its position and normal from. Parts that meet in the
    /// source take the same vertex where they meet, so no crack opens between them.
    /// </summary>
    public ReadOnlySpan<int> Sources(int part) => _sources.AsSpan(_vertexStart[part], _vertexCount[part]);

    /// <summary>
    /// Source vertex each of this part's vertices takes its texture coordinates and colour from: always one of
    /// this part's own.
    /// </summary>
    public ReadOnlySpan<int> Attributes(int part) => _attributes.AsSpan(_vertexStart[part], _vertexCount[part]);

    /// <summary>This part's triangles, three indices into <see cref="Sources"/> each.</summary>
    public ReadOnlySpan<int> Triangles(int part) => _indices.AsSpan(_indexStart[part], _indexCount[part]);

    /// <summary>
    /// The look-alike as a mesh of its own, for a source that does not deform: sub-mesh <c>k</c> holds the
    /// triangles of the source's <c>k</c>-th sub-mesh with triangles. Null when a part lost every triangle, as
    /// sub-meshes would then no longer line up.
    /// </summary>
    public Mesh? ToMesh(Mesh source, string name)
    {
        ArgumentNullException.ThrowIfNull(source);
        int vertices = 0;
        for (int p = 0; p < PartCount; p++)
        {
            if (_indexCount[p] == 0) return null;
            vertices += _vertexCount[p];
        }
        if (PartCount == 0) return null;
        int n = source.vertexCount;
        var pos = new Vector3[vertices];
        var nor = source.normals.Length == n ? new Vector3[vertices] : Array.Empty<Vector3>();
        var uv = source.uv.Length == n ? new Vector2[vertices] : Array.Empty<Vector2>();
        var col = source.colors.Length == n ? new Color[vertices] : Array.Empty<Color>();
        var mesh = new Mesh(name);
        int at = 0;
        for (int p = 0; p < PartCount; p++)
        {
            var sources = Sources(p);
            var attributes = Attributes(p);
            for (int i = 0; i < sources.Length; i++)
            {
                int s = sources[i], a = attributes[i];
                pos[at + i] = source.vertices[s];
                if (nor.Length > 0) nor[at + i] = source.normals[s];
                if (uv.Length > 0) uv[at + i] = source.uv[a];
                if (col.Length > 0) col[at + i] = source.colors[a];
            }
            var tris = Triangles(p).ToArray();
            for (int i = 0; i < tris.Length; i++) tris[i] += at;
            mesh.SetTriangles(tris, p);
            at += sources.Length;
        }
        mesh.vertices = pos;
        mesh.normals = nor;
        mesh.uv = uv;
        mesh.colors = col;
        return mesh;
    }

    internal void Clear()
    {
        PartCount = 0;
        TriangleCount = 0;
    }

    internal void BeginPart()
    {
        int p = PartCount;
        if (p == _vertexStart.Length)
        {
            Array.Resize(ref _vertexStart, p * 2);
            Array.Resize(ref _vertexCount, p * 2);
            Array.Resize(ref _indexStart, p * 2);
            Array.Resize(ref _indexCount, p * 2);
        }
        _vertexStart[p] = p == 0 ? 0 : _vertexStart[p - 1] + _vertexCount[p - 1];
        _indexStart[p] = p == 0 ? 0 : _indexStart[p - 1] + _indexCount[p - 1];
        _vertexCount[p] = 0;
        _indexCount[p] = 0;
        PartCount = p + 1;
    }

    /// <summary>Adds a vertex to the current part; returns its index there.</summary>
    internal int AddVertex(int source, int attributes)
    {
        int p = PartCount - 1;
        int at = _vertexStart[p] + _vertexCount[p];
        if (at == _sources.Length)
        {
            Array.Resize(ref _sources, _sources.Length * 2);
            Array.Resize(ref _attributes, _sources.Length);
        }
        _sources[at] = source;
        _attributes[at] = attributes;
        return _vertexCount[p]++;
    }

    internal void AddTriangle(int a, int b, int c)
    {
        int p = PartCount - 1;
        int at = _indexStart[p] + _indexCount[p];
        if (at + 3 > _indices.Length) Array.Resize(ref _indices, Math.Max(_indices.Length * 2, at + 3));
        _indices[at] = a;
        _indices[at + 1] = b;
        _indices[at + 2] = c;
        _indexCount[p] += 3;
        TriangleCount++;
    }
}
