using System.Numerics;
using System.Runtime.InteropServices;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Engine.Raylib;

/// <summary>
/// Merges the still parts of a scene. A mesh renderer whose mesh, placement and material slots stay the same for a few
/// frames, with opaque materials, joins the group of its material and ground square; groups are baked into merged
/// meshes between frames (a bounded number of vertices per frame, so a new level does not stall one frame). A member
/// that changes afterwards (moves, gets another mesh or material, or its material turns see-through) leaves its
/// merged mesh that same frame and is drawn on its own from then on; one that is hidden, disabled or destroyed is simply
/// left out of the merged mesh's index buffer while it is.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    /// <summary>Frames a renderer must stay the same before it is merged (things that move every frame never are).</summary>
    public const int StableFramesNeeded = 10;

    /// <summary>Side of the ground squares parts are grouped by, in world units.</summary>
    public const float CellSize = 24f;

    /// <summary>Vertices baked per frame at most (a group is baked whole, so one large group may go over).</summary>
    public const int VerticesPerFrame = 60_000;

    private const int SweepFrames = 120;
    private const int ForgetFrames = 600;
    private const int ForgetMergedFrames = 60 * 60 * 3;

    private readonly Dictionary<MeshRenderer, StaticCandidate> _candidates = new(1024, ReferenceEqualityComparer.Instance);
    // Candidates of renderers gone that never joined a group, for the effects and clones that come and go mid-level.
    private readonly Stack<StaticCandidate> _spare = new();
    private readonly Dictionary<StaticGroupKey, StaticGroup> _groups = new();
    private readonly List<StaticGroup> _dirty = new();
    private readonly List<StaticBatch> _live = new();
    private readonly List<MeshRenderer> _forget = new();
    private readonly List<StaticGroupKey> _emptyGroups = new();
    private readonly MergeScratch _scratch = new();
    private int _frame;

    /// <summary>When off, every renderer is drawn on its own (merged meshes are kept, unused).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The frame the draws now belong to.</summary>
    public int Frame => _frame;

    /// <summary>Merged meshes alive, to be prepared and drawn each frame.</summary>
    public List<StaticBatch> Live => _live;

    /// <summary>Merges baked so far (tests and benchmarks read it).</summary>
    public int Builds { get; private set; }

    /// <summary>
    /// Called for every mesh renderer about to be drawn: true when its parts are drawn by merged meshes this frame
    /// (the caller then skips it), false when the caller draws it on its own.
    /// </summary>
    public bool TryTake(MeshRenderer renderer, Mesh mesh, GpuMesh gm)
    {
        if (!Enabled) return false;
        if (!_candidates.TryGetValue(renderer, out var c))
        {
            if (_spare.TryPop(out c)) c.Reuse(renderer);
            else c = new StaticCandidate(renderer);
            _candidates.Add(renderer, c);
        }
        c.LastSeenFrame = _frame;
        if (c.Alone) return false;
        int transformVersion = renderer.transform.Version;
        if (!ReferenceEquals(c.Mesh, mesh) || c.MeshVersion != mesh.Version || c.TransformVersion != transformVersion
            || c.MaterialsVersion != renderer.MaterialsVersion)
        {
            if (c.Merged || c.Pending) { Leave(c); return false; }
            c.Mesh = mesh;
            c.MeshVersion = mesh.Version;
            c.TransformVersion = transformVersion;
            c.MaterialsVersion = renderer.MaterialsVersion;
            c.StableFrames = 0;
            return false;
        }
        var mats = renderer.sharedMaterials;
        if (!c.Merged)
        {
            if (c.Pending || ++c.StableFrames < StableFramesNeeded) return false;
            if (Mergeable(mats, gm.PartCount)) Join(c, gm, mats);
            else c.StableFrames = 0;
            return false;
        }
        var slots = c.Slots;
        for (int p = 0; p < slots.Length; p++)
        {
            var b = slots[p].Batch;
            if (b is null || b.Disposed || !ReferenceEquals(MaterialOf(mats, p), b.Material) || SceneRenderer.IsTransparent(b.Material))
            {
                Leave(c);
                return false;
            }
        }
        for (int p = 0; p < slots.Length; p++) slots[p].Batch!.See(slots[p].Entry, _frame);
        return true;
    }


    private static Material? MaterialOf(Material[] mats, int part) => mats.Length == 0 ? null : mats[part < mats.Length ? part : mats.Length - 1];

    private static bool Mergeable(Material[] mats, int parts)
    {
        if (parts == 0 || mats.Length == 0) return false;
        for (int p = 0; p < parts; p++)
            if (MaterialOf(mats, p) is not { } m || SceneRenderer.IsTransparent(m)) return false;
        return true;
    }

    private void Join(StaticCandidate c, GpuMesh gm, Material[] mats)
    {
        var mesh = c.Mesh!;
        var centre = Vector3.Transform(gm.BoundsCentre, c.Renderer.transform.localToWorldMatrix);
        // Squares are centred on the origin, where a track or a room usually is, rather than cut there.
        int x = (int)MathF.Floor(centre.X / CellSize + 0.5f), z = (int)MathF.Floor(centre.Z / CellSize + 0.5f);
        if (c.Slots.Length != gm.PartCount) c.Slots = new StaticSlot[gm.PartCount];
        for (int p = 0; p < gm.PartCount; p++)
        {
            var key = new StaticGroupKey(MaterialOf(mats, p)!, x, z);
            if (!_groups.TryGetValue(key, out var g))
            {
                g = new StaticGroup(key);
                _groups.Add(key, g);
            }
            int vertices = _scratch.CountUsed(MergeScratch.PartTriangles(mesh, p), mesh.vertexCount);
            g.Members.Add(new StaticMember(c, p, vertices));
            if (!g.Dirty)
            {
                g.Dirty = true;
                _dirty.Add(g);
            }
        }
        c.Pending = true;
        c.Joined = true;
    }

    private static void Leave(StaticCandidate c)
    {
        for (int p = 0; p < c.Slots.Length; p++)
        {
            if (c.Slots[p].Batch is { Disposed: false } b) b.Drop(c.Slots[p].Entry);
            c.Slots[p] = default;
        }
        c.Merged = false;
        c.Pending = false;
        c.Alone = true;
    }

    /// <summary>After the frame is drawn: bakes waiting groups within the budget, and now and then forgets the destroyed.</summary>
    public void EndFrame()
    {
        _frame++;
        int budget = VerticesPerFrame;
        while (_dirty.Count > 0 && budget > 0)
        {
            var g = _dirty[^1];
            _dirty.RemoveAt(_dirty.Count - 1);
            g.Dirty = false;
            budget -= Bake(g);
        }
        if (_frame % SweepFrames == 0) Sweep();
    }

    private static bool StillSame(StaticCandidate c)
    {
        var r = c.Renderer;
        return !r.IsDestroyed && !c.Alone && c.Mesh is { } mesh && c.MeshVersion == mesh.Version
            && c.TransformVersion == r.transform.Version && c.MaterialsVersion == r.MaterialsVersion;
    }

    // Bakes a group's members again from scratch; returns the vertices baked.
    private int Bake(StaticGroup g)
    {
        var members = g.Members;
        int keep = 0;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (!StillSame(m.Candidate))
            {
                // Changed while it waited or while hidden: it draws on its own.
                if (!m.Candidate.Alone && !m.Candidate.Renderer.IsDestroyed) Leave(m.Candidate);
                continue;
            }
            members[keep++] = m;
        }
        members.RemoveRange(keep, members.Count - keep);
        for (int i = 0; i < g.Batches.Count; i++)
        {
            g.Batches[i].Dispose();
            _live.Remove(g.Batches[i]);
        }
        g.Batches.Clear();
        if (members.Count == 0)
        {
            _groups.Remove(g.Key);
            return 0;
        }
        // One alone saves no draw: it waits, drawn on its own, until another joins it.
        if (members.Count == 1 && !members[0].Candidate.Merged) return 0;

        var span = CollectionsMarshal.AsSpan(members);
        int start = 0, vertices = 0, total = 0;
        for (int i = 0; i <= span.Length; i++)
        {
            if (i < span.Length && vertices + span[i].Vertices <= Mesh.MaxVertices)
            {
                vertices += span[i].Vertices;
                continue;
            }
            if (i > start)
            {
                var batch = new StaticBatch(g.Key.Material, span[start..i], vertices, _scratch);
                for (int e = start; e < i; e++) span[e].Candidate.Slots[span[e].Part] = new StaticSlot { Batch = batch, Entry = e - start };
                g.Batches.Add(batch);
                _live.Add(batch);
                Builds++;
                total += vertices;
            }
            start = i;
            vertices = i < span.Length ? span[i].Vertices : 0;
        }
        for (int i = 0; i < span.Length; i++)
        {
            var c = span[i].Candidate;
            if (c.Merged || !AllPlaced(c)) continue;
            c.Merged = true;
            c.Pending = false;
        }
        return total;
    }

    private static bool AllPlaced(StaticCandidate c)
    {
        for (int p = 0; p < c.Slots.Length; p++) if (c.Slots[p].Batch is not { Disposed: false }) return false;
        return true;
    }

    // Destroyed renderers leave their merged meshes, and so do those long unseen (their host may be gone); groups nobody
    // is left in are freed.
    private void Sweep()
    {
        _forget.Clear();
        foreach (var kv in _candidates)
        {
            var c = kv.Value;
            // Merged ones are kept longer: the area's furniture waits unseen through a level.
            bool joined = c.Merged || c.Pending;
            if (kv.Key.IsDestroyed || c.LastSeenFrame < _frame - (joined ? ForgetMergedFrames : ForgetFrames))
            {
                if (joined) Leave(c);
                _forget.Add(kv.Key);
            }
        }
        for (int i = 0; i < _forget.Count; i++)
        {
            if (_candidates.Remove(_forget[i], out var c) && !c.Joined) _spare.Push(c);
        }

        _emptyGroups.Clear();
        foreach (var kv in _groups)
        {
            if (kv.Value.Dirty) continue;
            bool anyone = false;
            foreach (var m in kv.Value.Members)
                if (!m.Candidate.Alone && !m.Candidate.Renderer.IsDestroyed) { anyone = true; break; }
            if (!anyone) _emptyGroups.Add(kv.Key);
        }
        for (int i = 0; i < _emptyGroups.Count; i++)
        {
            var g = _groups[_emptyGroups[i]];
            foreach (var b in g.Batches)
            {
                b.Dispose();
                _live.Remove(b);
            }
            _groups.Remove(_emptyGroups[i]);
        }
    }

    public void Dispose()
    {
        foreach (var b in _live) b.Dispose();
        _live.Clear();
        _groups.Clear();
        _dirty.Clear();
        _candidates.Clear();
        _spare.Clear();
    }
}
