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
        // Its triangles in the far look-alike (the same as its own when it has none), and in the snapped one.
        public int FarStart;
        public int FarCount;
        public int SnapStart;
        public int SnapCount;
    }

    /// <summary>Which look-alike of its members a baked mesh holds.</summary>
    private enum Detail { Full, Far, Snapped }

    // From the shelves: a level's merged meshes are baked again as pieces join, and the old arrays serve the new ones.
    private Entry[] _entries = Array.Empty<Entry>();
    private int _entryCount;
    // Every member's triangles as baked, behind the drawn ones in the mesh's own index memory (freed with it), so
    // that baking again as pieces join allocates no managed array for them.
    private ushort* _baked;
    private RlMesh _mesh;
    private ushort* _bakedFar;
    private RlMesh _farMesh;
    private ushort* _bakedSnap;
    private RlMesh _snapMesh;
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
        _entries = entryShelf.Take(members.Length);
        _entryCount = members.Length;
        VertexCount = vertexCount;
        _mesh = BakeMesh(members, vertexCount, scratch, Detail.Full, out _baked, out var min, out var max);
        BoundsCentre = (min + max) * 0.5f;
        BoundsRadius = min.X > max.X ? 0f : Vector3.Distance(max, BoundsCentre);

        // Members with a plainer look-alike for far away: the same batch baked again with those, drawn instead
        // while the camera is far enough from all of it. Look-alikes snapped to a grid go into a third bake with
        // the others, drawn only once their cells are small on screen too, so they never hold the others back.
        FarFrom = 0f;
        FarCell = 0f;
        _farMesh = default;
        _bakedFar = null;
        _snapMesh = default;
        _bakedSnap = null;
        int farVertices = 0, snapVertices = 0;
        bool anyFar = false, anySnapped = false;
        foreach (var m in members)
        {
            var c = m.Candidate;
            var mesh = c.Mesh!;
            var far = FarOf(c, m.Part, Detail.Far);
            var snapped = FarOf(c, m.Part, Detail.Snapped);
            if (far is not null) { anyFar = true; FarFrom = MathF.Max(FarFrom, c.FarFrom); }
            if (snapped is not null && far is null)
            {
                anySnapped = true;
                FarCell = MathF.Max(FarCell, c.FarCell * MatrixScale.Largest(c.Renderer.transform.localToWorldMatrix));
            }
            var used = far ?? mesh;
            farVertices += scratch.CountUsed(MergeScratch.PartTriangles(used, m.Part), used.vertexCount);
            used = snapped ?? mesh;
            snapVertices += scratch.CountUsed(MergeScratch.PartTriangles(used, m.Part), used.vertexCount);
        }
        FarVertexCount = (anyFar ? farVertices : 0) + (anySnapped ? snapVertices : 0);
        if (anyFar) _farMesh = BakeMesh(members, farVertices, scratch, Detail.Far, out _bakedFar, out _, out _);
        if (anySnapped) _snapMesh = BakeMesh(members, snapVertices, scratch, Detail.Snapped, out _bakedSnap, out _, out _);
    }

    /// <summary>Vertices of the far and snapped look-alikes (0 without them).</summary>
    public int FarVertexCount { get; private set; }

    // A member's look-alike at that detail, when it has one with the same part: its own far one for both, one
    // snapped to a grid only for the snapped bake.
    private static Mesh? FarOf(StaticCandidate c, int part, Detail detail) =>
        detail != Detail.Full && c.Far is { } far && part < far.subMeshCount
        && (c.FarCell == 0f || (detail == Detail.Snapped && c.FarCell * MatrixScale.Largest(c.Renderer.transform.localToWorldMatrix) <= StaticLookAlikes.LargestCell))
            ? far : null;

    private RlMesh BakeMesh(ReadOnlySpan<StaticMember> members, int vertexCount, MergeScratch scratch, Detail detail, out ushort* baked,
        out Vector3 min, out Vector3 max)
    {
        int indexCount = 0;
        foreach (var m in members)
        {
            var mesh = m.Candidate.Mesh!;
            indexCount += MergeScratch.PartTriangles(FarOf(m.Candidate, m.Part, detail) ?? mesh, m.Part).Length;
        }
        var rm = new RlMesh(vertexCount, indexCount / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        rm.Indices = (ushort*)RL.MemAlloc((uint)(indexCount * 2 * sizeof(ushort)));
        baked = rm.Indices + indexCount;
        rm.AllocColors();
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        int vOut = 0, iOut = 0;
        for (int e = 0; e < members.Length; e++)
        {
            var owner = members[e].Candidate;
            var mesh = owner.Mesh!;
            mesh = FarOf(owner, members[e].Part, detail) ?? mesh;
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
            ref var entry = ref _entries[e];
            if (detail == Detail.Far)
            {
                entry.FarStart = iOut;
                entry.FarCount = tris.Length;
            }
            else if (detail == Detail.Snapped)
            {
                entry.SnapStart = iOut;
                entry.SnapCount = tris.Length;
            }
            else entry = new Entry { Owner = owner, IndexStart = iOut, IndexCount = tris.Length, SeenFrame = -1 };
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
                    rm.Colors[at * 4] = GpuMesh.ToByte(c.r * tint.r); rm.Colors[at * 4 + 1] = GpuMesh.ToByte(c.g * tint.g);
                    rm.Colors[at * 4 + 2] = GpuMesh.ToByte(c.b * tint.b); rm.Colors[at * 4 + 3] = GpuMesh.ToByte(c.a * tint.a);
                }
                baked[iOut] = (ushort)at;
                rm.Indices[iOut] = (ushort)at;
                iOut++;
            }
        }
        RL.UploadMesh(ref rm, false);
        // Nobody is drawn until the first frame says who is.
        rm.TriangleCount = 0;
        return rm;
    }

    /// <summary>A far look-alike of the whole batch was baked: <see cref="FarMesh"/> may be drawn instead.</summary>
    public bool HasFar => _farMesh.VaoId != 0;

    /// <summary>Distance from every point of the batch beyond which <see cref="FarMesh"/> reads the same.</summary>
    public float FarFrom { get; private set; }

    /// <summary>A look-alike with members snapped to a grid was baked: <see cref="SnapMesh"/> may be drawn instead.</summary>
    public bool HasSnapped => _snapMesh.VaoId != 0;

    /// <summary>
    /// Largest world-space grid cell its members' look-alikes were snapped to: <see cref="SnapMesh"/> waits until
    /// that cell is small on screen (and, as the far one, until <see cref="FarFrom"/> away).
    /// </summary>
    public float FarCell { get; private set; }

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

    /// <summary>The far look-alike as it is drawn now (the same members as <see cref="Mesh"/>).</summary>
    public ref RlMesh FarMesh => ref _farMesh;

    /// <summary>The far look-alike with snapped members too, as it is drawn now.</summary>
    public ref RlMesh SnapMesh => ref _snapMesh;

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
        int w = 0, wFar = 0, wSnap = 0, included = 0;
        for (int i = 0; i < _entryCount; i++)
        {
            ref var e = ref _entries[i];
            e.Included = e.Owner is not null && e.SeenFrame == frame;
            if (!e.Included) continue;
            included++;
            new ReadOnlySpan<ushort>(_baked + e.IndexStart, e.IndexCount).CopyTo(new Span<ushort>(_mesh.Indices + w, e.IndexCount));
            w += e.IndexCount;
            if (HasFar)
            {
                new ReadOnlySpan<ushort>(_bakedFar + e.FarStart, e.FarCount).CopyTo(new Span<ushort>(_farMesh.Indices + wFar, e.FarCount));
                wFar += e.FarCount;
            }
            if (HasSnapped)
            {
                new ReadOnlySpan<ushort>(_bakedSnap + e.SnapStart, e.SnapCount).CopyTo(new Span<ushort>(_snapMesh.Indices + wSnap, e.SnapCount));
                wSnap += e.SnapCount;
            }
        }
        _included = included;
        _dirty = false;
        _mesh.TriangleCount = w / 3;
        if (w > 0) RL.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexIndices, _mesh.Indices, w * sizeof(ushort), 0);
        if (HasFar)
        {
            _farMesh.TriangleCount = wFar / 3;
            if (wFar > 0) RL.UpdateMeshBuffer(_farMesh, RlMesh.VboIdIndexIndices, _farMesh.Indices, wFar * sizeof(ushort), 0);
        }
        if (HasSnapped)
        {
            _snapMesh.TriangleCount = wSnap / 3;
            if (wSnap > 0) RL.UpdateMeshBuffer(_snapMesh, RlMesh.VboIdIndexIndices, _snapMesh.Indices, wSnap * sizeof(ushort), 0);
        }
        return w > 0;
    }


    /// <summary>Frees the GPU mesh and the arrays; the object may be baked again.</summary>
    public void Release()
    {
        if (!Live) return;
        Live = false;
        RL.UnloadMesh(_mesh);
        _mesh = default;
        if (HasFar) RL.UnloadMesh(_farMesh);
        _farMesh = default;
        _bakedFar = null;
        if (HasSnapped) RL.UnloadMesh(_snapMesh);
        _snapMesh = default;
        _bakedSnap = null;
        FarFrom = 0f;
        FarCell = 0f;
        FarVertexCount = 0;
        Array.Clear(_entries, 0, _entryCount);
        _entryShelf?.Give(_entries);
        _entries = Array.Empty<Entry>();
        _baked = null;
        _entryCount = 0;
    }

    public void Dispose() => Release();
}
