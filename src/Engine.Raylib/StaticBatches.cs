using System.Numerics;
using System.Runtime.InteropServices;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Engine.Raylib;

/// <summary>
/// Merges the still parts of a scene. A mesh renderer whose mesh, placement and material slots stay the same for a few
/// frames, with untextured opaque materials, joins the group of its ground square and shader kind (its colours go into
/// the vertices, so many colours make one draw); groups are baked into merged
/// meshes between frames (a bounded number of vertices per frame, so a new level does not stall one frame). A member
/// that changes afterwards (moves, gets another mesh or material, or its material turns see-through) leaves its
/// merged mesh that same frame and is drawn on its own until it has been still for twice as long as the last time
/// (after a long rest merged, only as long as the first time);
/// one that is hidden, disabled or destroyed is simply left out of the merged mesh's index buffer while it is.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    /// <summary>
    /// Frames a renderer must stay the same before it is merged: things that move every frame never are, and the
    /// bits of an effect, still for a moment before they go, are not worth a bake.
    /// </summary>
    public const int StableFramesNeeded = 30;

    /// <summary>The most times the stillness needed doubles for a renderer that keeps changing (30 frames · 2^5 = 16 s).</summary>
    private const int MaxDoublings = 5;

    /// <summary>
    /// Merged this long, a renderer that changes once (a room moved along with its level) is no mover: it waits only
    /// the first stillness again, not a doubled one.
    /// </summary>
    internal const int LongRest = StableFramesNeeded << MaxDoublings;

    /// <summary>
    /// Candidates made with the window, for the renderers a level brings (a large one has several hundred) and those
    /// that appear mid-level (effects, clones): a level bigger than any before then takes no new ones.
    /// </summary>
    private const int SpareCandidates = 1024;

    /// <summary>Room for the candidates known at once (a level's, the area's and the spares), so no table grows mid-level.</summary>
    private const int CandidatesAhead = 2048;

    /// <summary>Groups and merged meshes made with the window too, so the first levels' joins and bakes allocate nothing.</summary>
    private const int SpareGroups = 64, SpareBatches = 64;

    /// <summary>
    /// Entry arrays made with the window, by length: most merged meshes hold a handful of members, a few hold hundreds.
    /// </summary>
    private static readonly (int length, int count)[] EntryArraysAhead = { (16, 96), (32, 32), (64, 16), (128, 8), (256, 4) };

    /// <summary>Side of the ground squares parts are grouped by, in world units.</summary>
    public const float CellSize = 24f;

    /// <summary>Vertices baked per frame at most (a group is baked whole, so one large group may go over).</summary>
    public const int VerticesPerFrame = 60_000;

    private const int SweepFrames = 120;
    private const int ForgetFrames = 600;
    private const int ForgetMergedFrames = 60 * 60 * 3;

    private readonly Dictionary<MeshRenderer, StaticCandidate> _candidates = new(CandidatesAhead, ReferenceEqualityComparer.Instance);
    // Candidates of renderers gone, for the effects and clones that come and go mid-level.
    private readonly Stack<StaticCandidate> _spare = new(CandidatesAhead);
    private readonly Dictionary<StaticGroupKey, StaticGroup> _groups = new(SpareGroups * 2);
    private readonly Stack<StaticGroup> _spareGroups = new(SpareGroups);
    private readonly List<StaticGroup> _dirty = new(SpareGroups * 2);
    private readonly List<StaticBatch> _live = new(SpareBatches * 2);
    private readonly List<MeshRenderer> _forget = new(CandidatesAhead);
    private readonly Stack<StaticBatch> _spareBatches = new(SpareBatches * 2);
    private readonly ArrayShelf<StaticBatch.Entry> _entryShelf = new(SpareBatches * 2, EntryArraysAhead);
    private readonly MergeScratch _scratch = new();
    // What untextured merged meshes are drawn with: white, their colours being in the vertices.
    private readonly Material _litWhite = new("merged lit", Color.white, ShaderKind.Lit);
    private readonly Material _unlitWhite = new("merged unlit", Color.white, ShaderKind.Unlit);
    private int _frame;

    public StaticBatches()
    {
        for (int i = 0; i < SpareCandidates; i++) _spare.Push(new StaticCandidate());
        for (int i = 0; i < SpareGroups; i++) _spareGroups.Push(new StaticGroup());
        for (int i = 0; i < SpareBatches; i++) _spareBatches.Push(new StaticBatch());
    }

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
    /// <summary>Where merged meshes find their members' far look-alikes (none without it).</summary>
    public StaticLookAlikes? Looks { get; set; }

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
            if (c.Pending || ++c.StableFrames < StableFramesNeeded << Math.Min(c.Leaves, MaxDoublings)) return false;
            if (Mergeable(mats, gm.PartCount) && Opaque(mesh)) Join(c, gm, mats);
            else c.StableFrames = 0;
            return false;
        }
        var slots = c.Slots;
        for (int p = 0; p < slots.Length; p++)
        {
            var b = slots[p].Batch;
            var mat = MaterialOf(mats, p);
            if (b is null || !slots[p].Valid || mat is null || !ReferenceEquals(mat, slots[p].Source) || SceneRenderer.IsTransparent(mat)
                || mat.color != slots[p].Colour || mat.mainTexture is not null || mat.shader != b.Material.shader)
            {
                Leave(c);
                return false;
            }
        }
        for (int p = 0; p < slots.Length; p++) slots[p].Batch!.See(slots[p].Entry, _frame);
        return true;
    }


    internal static Material? MaterialOf(Material[] mats, int part) => mats.Length == 0 ? null : mats[part < mats.Length ? part : mats.Length - 1];

    // Untextured opaque materials only: a texture may have see-through texels, blended in the opaque pass, which
    // need whatever is behind them drawn first; drawn on its own after the merged scenery, such a part finds it there.
    private static bool Mergeable(Material[] mats, int parts)
    {
        if (parts == 0 || mats.Length == 0) return false;
        for (int p = 0; p < parts; p++)
            if (MaterialOf(mats, p) is not { } m || m.mainTexture is not null || SceneRenderer.IsTransparent(m)) return false;
        return true;
    }

    // Vertex colours with some transparency blend too.
    private static bool Opaque(Mesh mesh)
    {
        var colours = mesh.colors;
        for (int i = 0; i < colours.Length; i++) if (colours[i].a < 0.999f) return false;
        return true;
    }

    private void Join(StaticCandidate c, GpuMesh gm, Material[] mats)
    {
        var mesh = c.Mesh!;
        c.Far = Looks?.For(mesh, gm, out c.FarFrom, out c.FarCell);
        var centre = Vector3.Transform(gm.BoundsCentre, c.Renderer.transform.localToWorldMatrix);
        // Squares are centred on the origin, where a track or a room usually is, rather than cut there.
        int x = (int)MathF.Floor(centre.X / CellSize + 0.5f), z = (int)MathF.Floor(centre.Z / CellSize + 0.5f);
        if (c.Slots.Length != gm.PartCount) c.Slots = new StaticSlot[gm.PartCount];
        for (int p = 0; p < gm.PartCount; p++)
        {
            var mat = MaterialOf(mats, p)!;
            var key = new StaticGroupKey(mat.shader, x, z);
            if (!_groups.TryGetValue(key, out var g))
            {
                if (!_spareGroups.TryPop(out g)) g = new StaticGroup();
                g.Key = key;
                _groups.Add(key, g);
            }
            int vertices = _scratch.CountUsed(MergeScratch.PartTriangles(mesh, p), mesh.vertexCount);
            g.Members.Add(new StaticMember(c, p, vertices, c.Epoch));
            if (!g.Dirty)
            {
                g.Dirty = true;
                _dirty.Add(g);
            }
        }
        c.Pending = true;
    }

    private void Leave(StaticCandidate c)
    {
        bool rested = c.Merged && _frame - c.MergedFrame >= LongRest;
        for (int p = 0; p < c.Slots.Length; p++)
        {
            if (c.Slots[p].Valid) c.Slots[p].Batch!.Drop(c.Slots[p].Entry);
            c.Slots[p] = default;
        }
        c.Merged = false;
        c.Pending = false;
        c.StableFrames = 0;
        c.Leaves = rested ? 0 : c.Leaves + 1;
        // Its entries in group lists go at the group's next bake; a new join adds fresh ones.
        c.Epoch++;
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
        return !r.IsDestroyed && c.Mesh is { } mesh && c.MeshVersion == mesh.Version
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
            if (!m.Current) continue;
            if (!StillSame(m.Candidate))
            {
                // Changed while it waited or while hidden: it draws on its own for now.
                Leave(m.Candidate);
                continue;
            }
            members[keep++] = m;
        }
        members.RemoveRange(keep, members.Count - keep);
        ReleaseBatches(g);
        if (members.Count == 0) return 0;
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
                if (!_spareBatches.TryPop(out var batch)) batch = new StaticBatch();
                batch.Bake(g.Key.Kind == ShaderKind.Lit ? _litWhite : _unlitWhite, span[start..i], vertices, _scratch, _entryShelf);
                for (int e = start; e < i; e++)
                {
                    var owner = span[e].Candidate;
                    var source = MaterialOf(owner.Renderer.sharedMaterials, span[e].Part)!;
                    owner.Slots[span[e].Part] = new StaticSlot { Batch = batch, Generation = batch.Generation, Entry = e - start, Source = source, Colour = source.color };
                }
                g.Batches.Add(batch);
                _live.Add(batch);
                Builds++;
                // The far look-alike is baked in the same go: it counts against the frame's share too.
                total += vertices + batch.FarVertexCount;
            }
            start = i;
            vertices = i < span.Length ? span[i].Vertices : 0;
        }
        for (int i = 0; i < span.Length; i++)
        {
            var c = span[i].Candidate;
            if (c.Merged || !AllPlaced(c)) continue;
            c.Merged = true;
            c.MergedFrame = _frame;
            c.Pending = false;
        }
        return total;
    }

    private static bool AllPlaced(StaticCandidate c)
    {
        for (int p = 0; p < c.Slots.Length; p++) if (!c.Slots[p].Valid) return false;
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
            if (_candidates.Remove(_forget[i], out var c)) _spare.Push(c);
        }

        // Groups stay (the next level's pieces fall in the same squares); their meshes go.
        foreach (var kv in _groups)
        {
            var g = kv.Value;
            if (g.Dirty || g.Batches.Count == 0 && g.Members.Count == 0) continue;
            bool anyone = false;
            foreach (var m in g.Members)
                if (m.Current && !m.Candidate.Renderer.IsDestroyed) { anyone = true; break; }
            if (anyone) continue;
            ReleaseBatches(g);
            g.Members.Clear();
        }
    }

    private void ReleaseBatches(StaticGroup g)
    {
        for (int i = 0; i < g.Batches.Count; i++)
        {
            g.Batches[i].Release();
            _live.Remove(g.Batches[i]);
            _spareBatches.Push(g.Batches[i]);
        }
        g.Batches.Clear();
    }

    public void Dispose()
    {
        foreach (var b in _live) b.Dispose();
        _live.Clear();
        _spareBatches.Clear();
        _groups.Clear();
        _dirty.Clear();
        _candidates.Clear();
        _spare.Clear();
    }
}
