using System.Numerics;
using MakeoverRun.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace MakeoverRun.Engine.Raylib;

/// <summary>
/// Parts of still renderers that draw alike, baked into one world-space mesh and drawn in one call, their material
/// colours in the vertices (so that many colours make one draw). Its
/// vertices stay put; each frame only the members actually drawn (active, enabled, unchanged) get their triangles
/// into the index buffer, so a piece that is hidden, switched off or destroyed disappears without a rebuild.
/// </summary>
internal sealed unsafe class StaticBatch : IDisposable
{
    internal struct Entry
    {
        public StaticCandidate? Owner;
        public int IndexStart;
        public int IndexCount;
        public int SeenFrame;
        public bool Included;
    }

    // From the shelves: a level's merged meshes are baked again as pieces join, and the old arrays serve the new ones.
    private Entry[] _entries = Array.Empty<Entry>();
    private int _entryCount;
    // Every member's triangles as baked, behind the drawn ones in the mesh's own index memory (freed with it), so
    // that baking again as pieces join allocates no managed array for them.
    private ushort* _baked;
    private RlMesh _mesh;
    private int _seen;
    private int _included;
    private bool _dirty = true;
    private ArrayShelf<Entry>? _entryShelf;

    /// <summary>
    /// Bakes <paramref name="members"/> into one uploaded mesh drawn with <paramref name="material"/> (plain white of
    /// their shader kind), each member's own material colour multiplied into its vertices. A released batch may be
    /// baked again: its generation then moves on, so slots of the old bake no longer match it.
    /// </summary>
    public void Bake(Material material, ReadOnlySpan<StaticMember> members, int vertexCount, MergeScratch scratch,
        ArrayShelf<Entry> entryShelf)
    {
        _entryShelf = entryShelf;
        Generation++;
        Live = true;
        _seen = 0;
        _included = 0;
        _dirty = true;
        Material = material;
        int indexCount = 0;
        foreach (var m in members)
        {
            var mesh = m.Candidate.Mesh!;
            indexCount += MergeScratch.PartTriangles(mesh, m.Part).Length;
        }
        _entries = entryShelf.Take(members.Length);
        _entryCount = members.Length;
        VertexCount = vertexCount;

        var rm = new RlMesh(vertexCount, indexCount / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        rm.Indices = (ushort*)RL.MemAlloc((uint)(indexCount * 2 * sizeof(ushort)));
        _baked = rm.Indices + indexCount;
        rm.AllocColors();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int vOut = 0, iOut = 0;
        for (int e = 0; e < members.Length; e++)
        {
            var owner = members[e].Candidate;
            var mesh = owner.Mesh!;
            var tris = MergeScratch.PartTriangles(mesh, members[e].Part);
            var model = owner.Renderer.transform.localToWorldMatrix;
            // Normals go by the inverse transpose, as the shader's normal matrix would take them.
            var normalMatrix = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
            var verts = mesh.vertices;
            var normals = mesh.normals;
            var uv = mesh.uv;
            var colours = mesh.colors;
            var tint = StaticBatches.MaterialOf(owner.Renderer.sharedMaterials, members[e].Part)!.color;
            int n = verts.Length;
            _entries[e] = new Entry { Owner = owner, IndexStart = iOut, IndexCount = tris.Length, SeenFrame = -1 };
            scratch.Begin(n);
            for (int i = 0; i < tris.Length; i++)
            {
                int src = tris[i];
                int at = scratch.Placed(src);
                if (at < 0)
                {
                    at = vOut++;
                    scratch.Place(src, at);
                    var p = Vector3.Transform(verts[src], model);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                    rm.Vertices[at * 3] = p.X; rm.Vertices[at * 3 + 1] = p.Y; rm.Vertices[at * 3 + 2] = p.Z;
                    var nn = Vector3.TransformNormal(normals.Length == n ? normals[src] : Vector3.UnitY, normalMatrix);
                    rm.Normals[at * 3] = nn.X; rm.Normals[at * 3 + 1] = nn.Y; rm.Normals[at * 3 + 2] = nn.Z;
                    var t = uv.Length == n ? uv[src] : Vector2.Zero;
                    // As the single meshes are uploaded: v flipped for GL's rows.
                    rm.TexCoords[at * 2] = t.X; rm.TexCoords[at * 2 + 1] = 1f - t.Y;
                    var c = colours.Length == n ? colours[src] : Color.white;
                    rm.Colors[at * 4] = ToByte(c.r * tint.r); rm.Colors[at * 4 + 1] = ToByte(c.g * tint.g);
                    rm.Colors[at * 4 + 2] = ToByte(c.b * tint.b); rm.Colors[at * 4 + 3] = ToByte(c.a * tint.a);
                }
                _baked[iOut] = (ushort)at;
                rm.Indices[iOut] = (ushort)at;
                iOut++;
            }
        }
        RL.UploadMesh(ref rm, false);
        _mesh = rm;
        // Nobody is drawn until the first frame says who is.
        _mesh.TriangleCount = 0;
        BoundsCentre = (min + max) * 0.5f;
        BoundsRadius = vOut == 0 ? 0f : Vector3.Distance(max, BoundsCentre);
    }

    public Material Material { get; private set; } = null!;

    public int VertexCount { get; private set; }
    public int EntryCount => _entryCount;

    /// <summary>World-space bounding sphere of everything in it.</summary>
    public Vector3 BoundsCentre { get; private set; }
    public float BoundsRadius { get; private set; }

    /// <summary>Baked and not released (a slot also needs the same <see cref="Generation"/>).</summary>
    public bool Live { get; private set; }

    /// <summary>Counts the bakes of this object.</summary>
    public int Generation { get; private set; }

    /// <summary>Members drawn by the last <see cref="Prepare"/>.</summary>
    public int Included => _included;

    /// <summary>The mesh as it is drawn now (its triangle count covers the members included).</summary>
    public ref RlMesh Mesh => ref _mesh;

    /// <summary>A member is drawn this frame.</summary>
    public void See(int entry, int frame)
    {
        ref var e = ref _entries[entry];
        e.SeenFrame = frame;
        if (!e.Included) _dirty = true;
        _seen++;
    }

    /// <summary>A member left for good (it changed): its triangles are never drawn from here again.</summary>
    public void Drop(int entry)
    {
        _entries[entry].Owner = null;
        _dirty = true;
    }

    /// <summary>
    /// Brings the index buffer in line with the members seen this frame; false when none was (nothing to draw).
    /// </summary>
    public bool Prepare(int frame)
    {
        int seen = _seen;
        _seen = 0;
        if (seen != _included) _dirty = true;
        if (seen == 0) return false;
        if (!_dirty) return true;
        int w = 0, included = 0;
        for (int i = 0; i < _entryCount; i++)
        {
            ref var e = ref _entries[i];
            e.Included = e.Owner is not null && e.SeenFrame == frame;
            if (!e.Included) continue;
            included++;
            new ReadOnlySpan<ushort>(_baked + e.IndexStart, e.IndexCount).CopyTo(new Span<ushort>(_mesh.Indices + w, e.IndexCount));
            w += e.IndexCount;
        }
        _included = included;
        _dirty = false;
        _mesh.TriangleCount = w / 3;
        if (w > 0) RL.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexIndices, _mesh.Indices, w * sizeof(ushort), 0);
        return w > 0;
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>Frees the GPU mesh and the arrays; the object may be baked again.</summary>
    public void Release()
    {
        if (!Live) return;
        Live = false;
        RL.UnloadMesh(_mesh);
        _mesh = default;
        Array.Clear(_entries, 0, _entryCount);
        _entryShelf?.Give(_entries);
        _entries = Array.Empty<Entry>();
        _baked = null;
        _entryCount = 0;
    }

    public void Dispose() => Release();
}
