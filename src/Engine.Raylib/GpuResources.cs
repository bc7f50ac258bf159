using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace MakeoverRun.Engine.Raylib;

/// <summary>GPU copies of engine meshes and textures, made on first use and refreshed when their versions move.</summary>
internal sealed unsafe class GpuResources : IDisposable
{
    // Sized for a few levels' worth, so that meshes, effects and outfits first seen mid-level allocate nothing: the
    // tables do not grow, and a new copy is a spare shell (made with the window, or one let go earlier) filled again.
    private const int MeshesAhead = 1024, SpareMeshes = 128;
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(MeshesAhead, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SkinnedMeshRenderer, GpuMesh> _skinned = new(64, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, (RlTexture tex, int version, int lastUsed)> _textures = new(256, ReferenceEqualityComparer.Instance);
    private readonly Stack<GpuMesh> _spare = new(MeshesAhead);

    public GpuResources()
    {
        StillLookAlikes = new StaticLookAlikes(_workshop.Clustering);
        TopUpSpares();
    }

    /// <summary>Spare copies ready for meshes not seen yet.</summary>
    public int Spares => _spare.Count;

    /// <summary>
    /// Makes spare copies again once fewer than half are left: called when a level or the area arrives, a frame that
    /// uploads anyway, so the frames after it find spares.
    /// </summary>
    public void TopUpSpares()
    {
        if (_spare.Count >= SpareMeshes / 2) return;
        while (_spare.Count < SpareMeshes) _spare.Push(GpuMesh.Spare());
    }

    private GpuMesh Take(Mesh mesh, bool dynamic)
    {
        if (!_spare.TryPop(out var gm)) return new GpuMesh(mesh, dynamic, _workshop);
        gm.Reuse(mesh, dynamic, _workshop);
        return gm;
    }

    private void Give(GpuMesh gm)
    {
        gm.Dispose();
        _spare.Push(gm);
    }
    private readonly List<SkinnedMeshRenderer> _staleSkinned = new(64);
    private readonly Dictionary<Mesh, int> _invalid = new(ReferenceEqualityComparer.Instance);

    /// <summary>Deformed-mesh uploads done (tests and benchmarks read it).</summary>
    public int DeformUploads { get; private set; }
    public int MeshUploads { get; private set; }
    public int TextureUploads { get; private set; }

    public int MeshCount => _meshes.Count;

    public GpuMesh? Get(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gm))
        {
            gm.LastUsedFrame = _frame;
            if (gm.UploadedVersion != mesh.Version)
            {
                if (!Validate(mesh)) return null;
                gm.Refresh();
                StillLookAlikes.Prepare(mesh, gm);
                MeshUploads++;
            }
            return gm;
        }
        // A broken mesh is checked again only once it changes.
        if (_invalid.TryGetValue(mesh, out int badVersion) && badVersion == mesh.Version) return null;
        if (!Validate(mesh)) { _invalid[mesh] = mesh.Version; return null; }
        _invalid.Remove(mesh);
        gm = Take(mesh, false);
        gm.LastUsedFrame = _frame;
        StillLookAlikes.Prepare(mesh, gm);
        _meshes[mesh] = gm;
        MeshUploads++;
        return gm;
    }

    /// <summary>
    /// The renderer's own dynamic copy, with this frame's deformation uploaded if it changed: into the mesh itself
    /// at detail 0, into that look-alike (see <see cref="GpuMesh.Part(int, int)"/>) above it.
    /// </summary>
    public GpuMesh? GetDeformed(SkinnedMeshRenderer smr, int detail = 0)
    {
        var gm = GetSkinned(smr);
        if (gm is null) return null;
        smr.UpdateDeformation();
        if (gm.Deformed(detail) is { } copy && copy.DeformationVersion != smr.DeformationVersion)
        {
            copy.Update(smr.DeformedVertices, smr.DeformedNormals);
            copy.DeformationVersion = smr.DeformationVersion;
            DeformUploads++;
        }
        return gm;
    }

    /// <summary>
    /// The renderer's own dynamic copy without deforming it: a piece out of view keeps its copy on the GPU, and
    /// <see cref="GetDeformed"/> brings it to the current pose on the frame it shows again.
    /// </summary>
    public GpuMesh? GetSkinned(SkinnedMeshRenderer smr)
    {
        var mesh = smr.sharedMesh;
        if (mesh is null) return null;
        if (_skinned.TryGetValue(smr, out var gm) && !ReferenceEquals(gm.Source, mesh))
        {
            // An outfit swapped in: the renderer's copy takes the new mesh.
            if (!Validate(mesh)) return null;
            gm.Reuse(mesh, true, _workshop);
        }
        else if (gm is null)
        {
            if (!Validate(mesh)) return null;
            gm = Take(mesh, true);
            _skinned[smr] = gm;
        }
        else if (gm.UploadedVersion != mesh.Version)
        {
            if (!Validate(mesh)) return null;
            gm.Refresh();
        }
        return gm;
    }

    // Shared by every copy's look-alikes, so the working arrays are made once.
    private readonly LookAlikeWorkshop _workshop = new();

    /// <summary>Deformed-mesh plans made so far, ahead or at upload (see <see cref="LookAlikePlan"/>).</summary>
    public int PlansMade => _workshop.PlansMade;
    public TimeSpan PlanTime => _workshop.PlanTime;
    public TimeSpan LongestPlan => _workshop.LongestPlan;

    /// <summary>
    /// Plans a mesh a skinned renderer holds, hidden ones too (an outfit not worn yet), on the frame a level or
    /// the area arrives, which uploads anyway: wearing it later then clusters and allocates nothing.
    /// </summary>
    public void PlanAhead(Mesh mesh)
    {
        if (!_workshop.HasPlan(mesh) && GpuMesh.Uploadable(mesh) && Validate(mesh)) _workshop.PlanFor(mesh);
    }

    /// <summary>Still meshes' snapped look-alikes, made as their copies are uploaded (with a level or the area).</summary>
    public StaticLookAlikes StillLookAlikes { get; }

    private readonly HashSet<Mesh> _reported = new(ReferenceEqualityComparer.Instance);

    private bool Validate(Mesh mesh)
    {
        try { mesh.Validate(); return true; }
        catch (InvalidOperationException e)
        {
            if (_reported.Add(mesh)) Debug.LogError("Mesh not drawn: " + e.Message);
            return false;
        }
    }

    public RlTexture GetTexture(Texture2D? texture, RlTexture fallback)
    {
        if (texture is null) return fallback;
        if (_textures.TryGetValue(texture, out var entry))
        {
            if (entry.version != texture.Version)
            {
                fixed (byte* px = texture.Pixels) RL.UpdateTexture(entry.tex, px);
            }
            if (entry.version != texture.Version || entry.lastUsed != _frame) _textures[texture] = (entry.tex, texture.Version, _frame);
            return entry.tex;
        }
        RlTexture tex;
        fixed (byte* px = texture.Pixels)
        {
            var img = new Raylib_cs.Image
            {
                Data = px,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            tex = RL.LoadTextureFromImage(img);
        }
        TextureUploads++;
        RL.SetTextureFilter(tex, texture.bilinear ? Raylib_cs.TextureFilter.Bilinear : Raylib_cs.TextureFilter.Point);
        RL.SetTextureWrap(tex, texture.wrapMode == TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        _textures[texture] = (tex, texture.Version, _frame);
        return tex;
    }

    /// <summary>Frames a mesh or texture may go undrawn before its GPU copy is freed (it is uploaded again if it returns).</summary>
    public const int UnusedFramesBeforeRelease = 600;

    private int _frame;
    // Sized for a level's worth, so letting a level's copies go allocates nothing.
    private readonly List<Mesh> _staleMeshes = new(512);
    private readonly List<Texture2D> _staleTextures = new(256);

    /// <summary>GPU copies alive now (tests read it).</summary>
    public int TextureCount => _textures.Count;

    public bool Holds(Mesh mesh) => _meshes.ContainsKey(mesh);
    public bool Holds(Texture2D texture) => _textures.ContainsKey(texture);

    /// <summary>
    /// Once a frame, after drawing: frees copies of destroyed skinned renderers, and now and then the copies of meshes
    /// and textures nobody drew for a while, so levels that build new meshes do not pile them up on the GPU.
    /// </summary>
    public void EndFrame()
    {
        _frame++;
        CollectDestroyed();
        if (_frame % 120 != 0) return;
        int cutoff = _frame - UnusedFramesBeforeRelease;
        _staleMeshes.Clear();
        foreach (var kv in _meshes) if (kv.Value.LastUsedFrame < cutoff) _staleMeshes.Add(kv.Key);
        for (int i = 0; i < _staleMeshes.Count; i++)
        {
            Give(_meshes[_staleMeshes[i]]);
            _meshes.Remove(_staleMeshes[i]);
        }
        _staleTextures.Clear();
        foreach (var kv in _textures) if (kv.Value.lastUsed < cutoff) _staleTextures.Add(kv.Key);
        for (int i = 0; i < _staleTextures.Count; i++)
        {
            RL.UnloadTexture(_textures[_staleTextures[i]].tex);
            _textures.Remove(_staleTextures[i]);
        }
    }

    /// <summary>Frees the dynamic copies of skinned renderers that were destroyed.</summary>
    private void CollectDestroyed()
    {
        _staleSkinned.Clear();
        foreach (var kv in _skinned) if (kv.Key.IsDestroyed) _staleSkinned.Add(kv.Key);
        for (int i = 0; i < _staleSkinned.Count; i++)
        {
            Give(_skinned[_staleSkinned[i]]);
            _skinned.Remove(_staleSkinned[i]);
        }
    }

    public void Dispose()
    {
        foreach (var gm in _meshes.Values) gm.Dispose();
        foreach (var gm in _skinned.Values) gm.Dispose();
        foreach (var t in _textures.Values) RL.UnloadTexture(t.tex);
        _meshes.Clear(); _skinned.Clear(); _textures.Clear();
    }
}
