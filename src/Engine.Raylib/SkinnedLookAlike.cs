using System.Numerics;
using MakeoverRun.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace MakeoverRun.Engine.Raylib;

/// <summary>
/// A deformed piece's plainer look-alike on the GPU, one mesh per part with only the vertices that part keeps. Each
/// deformation is copied into it from the piece's deformed vertices, so it takes the same pose for a fraction of
/// the triangles and of the upload.
/// </summary>
internal sealed unsafe class SkinnedLookAlike : IDisposable
{
    private static readonly LookAlikeParts Nothing = new();

    // The plan's vertex lists this copy was uploaded from (shared with every copy of the mesh, never changed).
    private LookAlikeParts _parts = Nothing;
    private RlMesh[] _meshes = new RlMesh[2];
    private int _count;

    /// <summary>Grid cell the look-alike's vertices were snapped to, in the mesh's units (0 for the mesh itself).</summary>
    public float Cell => _parts.Cell;

    public int TriangleCount => _parts.TriangleCount;

    /// <summary>The deformation version copied in last.</summary>
    public int DeformationVersion { get; set; } = -1;

    /// <summary>
    /// Uploads the parts of a plan (see <see cref="LookAlikePlan"/>) with the source's texture coordinates and
    /// colours; positions and normals come with the first <see cref="Update"/>.
    /// </summary>
    public void Upload(Mesh source, LookAlikeParts parts)
    {
        Release();
        _parts = parts;
        if (_meshes.Length < _parts.PartCount) _meshes = new RlMesh[_parts.PartCount];
        var uv = source.uv;
        var colors = source.colors;
        int n = source.vertexCount;
        for (int p = 0; p < _parts.PartCount; p++)
        {
            var sources = _parts.Sources(p);
            var attributes = _parts.Attributes(p);
            var tris = _parts.Triangles(p);
            // A part whose triangles all collapsed draws nothing from here.
            if (tris.Length == 0) { _meshes[p] = default; continue; }
            var rm = new RlMesh(sources.Length, tris.Length / 3);
            rm.AllocVertices();
            rm.AllocNormals();
            rm.AllocTexCoords();
            rm.AllocIndices();
            for (int i = 0; i < sources.Length; i++)
            {
                var t = uv.Length == n ? uv[attributes[i]] : Vector2.Zero;
                // As GpuMesh: engine textures are stored from the top row.
                rm.TexCoords[i * 2] = t.X; rm.TexCoords[i * 2 + 1] = 1f - t.Y;
                rm.Normals[i * 3 + 1] = 1f;
            }
            if (colors.Length == n)
            {
                rm.AllocColors();
                for (int i = 0; i < sources.Length; i++)
                {
                    var c = colors[attributes[i]];
                    rm.Colors[i * 4] = GpuMesh.ToByte(c.r); rm.Colors[i * 4 + 1] = GpuMesh.ToByte(c.g);
                    rm.Colors[i * 4 + 2] = GpuMesh.ToByte(c.b); rm.Colors[i * 4 + 3] = GpuMesh.ToByte(c.a);
                }
            }
            for (int i = 0; i < tris.Length; i++) rm.Indices[i] = (ushort)tris[i];
            RL.UploadMesh(ref rm, true);
            _meshes[p] = rm;
        }
        _count = _parts.PartCount;
        DeformationVersion = -1;
    }

    public int PartCount => _count;

    /// <summary>Bytes of positions and normals uploaded by <see cref="Update"/> so far.</summary>
    public long UploadedBytes { get; private set; }

    /// <summary>False for a part that collapsed whole.</summary>
    public bool Draws(int part) => _meshes[part].VaoId != 0;

    public ref RlMesh Part(int part) => ref _meshes[part];

    /// <summary>Copies the kept vertices' deformed positions and normals in, and uploads only those.</summary>
    public void Update(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals)
    {
        for (int p = 0; p < _count; p++)
        {
            ref var rm = ref _meshes[p];
            if (rm.VaoId == 0) continue;
            var sources = _parts.Sources(p);
            var pos = new Span<Vector3>(rm.Vertices, sources.Length);
            var nor = new Span<Vector3>(rm.Normals, sources.Length);
            for (int i = 0; i < sources.Length; i++)
            {
                int s = sources[i];
                pos[i] = positions[s];
                nor[i] = normals[s];
            }
            int bytes = sources.Length * 3 * sizeof(float);
            RL.UpdateMeshBuffer(rm, 0, rm.Vertices, bytes, 0);
            RL.UpdateMeshBuffer(rm, 2, rm.Normals, bytes, 0);
            UploadedBytes += 2L * bytes;
        }
    }

    public void Release()
    {
        for (int i = 0; i < _count; i++) if (_meshes[i].VaoId != 0) RL.UnloadMesh(_meshes[i]);
        Array.Clear(_meshes);
        _count = 0;
        _parts = Nothing;
        DeformationVersion = -1;
    }

    public void Dispose() => Release();
}
