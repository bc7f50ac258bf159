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
    private int[] _indices = new int[768];
    private int[] _vertexStart = new int[4], _vertexCount = new int[4], _indexStart = new int[4], _indexCount = new int[4];

    /// <summary>Sub-meshes with triangles in the source, in order; a part whose triangles all collapsed has none.</summary>
    public int PartCount { get; private set; }

    /// <summary>The grid cell the vertices were snapped to, in the source's units.</summary>
    public float Cell { get; internal set; }

    /// <summary>Triangles kept over every part.</summary>
    public int TriangleCount { get; private set; }

    /// <summary>Source vertex of each of this part's vertices.</summary>
    public ReadOnlySpan<int> Sources(int part) => _sources.AsSpan(_vertexStart[part], _vertexCount[part]);

    /// <summary>This part's triangles, three indices into <see cref="Sources"/> each.</summary>
    public ReadOnlySpan<int> Triangles(int part) => _indices.AsSpan(_indexStart[part], _indexCount[part]);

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

    /// <summary>Adds a source vertex to the current part; returns its index there.</summary>
    internal int AddVertex(int source)
    {
        int p = PartCount - 1;
        int at = _vertexStart[p] + _vertexCount[p];
        if (at == _sources.Length) Array.Resize(ref _sources, _sources.Length * 2);
        _sources[at] = source;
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
