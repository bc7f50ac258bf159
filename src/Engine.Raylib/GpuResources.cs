using RlTexture = Raylib_cs.Texture2D;
using RL = Raylib_cs.Raylib;

namespace MakeoverRun.Engine.Raylib;

/// <summary>GPU copies of engine meshes and textures, made on first use and refreshed when their versions move.</summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SkinnedMeshRenderer, GpuMesh> _skinned = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, (RlTexture tex, int version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<SkinnedMeshRenderer> _staleSkinned = new();
    private readonly Dictionary<Mesh, int> _invalid = new(ReferenceEqualityComparer.Instance);

    /// <summary>Deformed-mesh uploads done (tests and benchmarks read it).</summary>
    public int DeformUploads { get; private set; }
    public int MeshUploads { get; private set; }

    public int MeshCount => _meshes.Count;

    public GpuMesh? Get(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gm))
        {
            if (gm.UploadedVersion != mesh.Version)
            {
                if (!Validate(mesh)) return null;
                gm.Refresh();
                MeshUploads++;
            }
            return gm;
        }
        // A broken mesh is checked again only once it changes.
        if (_invalid.TryGetValue(mesh, out int badVersion) && badVersion == mesh.Version) return null;
        if (!Validate(mesh)) { _invalid[mesh] = mesh.Version; return null; }
        _invalid.Remove(mesh);
        gm = new GpuMesh(mesh, false);
        _meshes[mesh] = gm;
        MeshUploads++;
        return gm;
    }

    /// <summary>The renderer's own dynamic copy, with this frame's deformation uploaded if it changed.</summary>
    public GpuMesh? GetDeformed(SkinnedMeshRenderer smr)
    {
        var mesh = smr.sharedMesh;
        if (mesh is null) return null;
        if (_skinned.TryGetValue(smr, out var gm) && !ReferenceEquals(gm.Source, mesh))
        {
            gm.Dispose();
            _skinned.Remove(smr);
            gm = null;
        }
        if (gm is null)
        {
            if (!Validate(mesh)) return null;
            gm = new GpuMesh(mesh, true);
            _skinned[smr] = gm;
        }
        else if (gm.UploadedVersion != mesh.Version)
        {
            if (!Validate(mesh)) return null;
            gm.Refresh();
        }
        smr.UpdateDeformation();
        if (gm.DeformationVersion != smr.DeformationVersion)
        {
            gm.UpdateDeformed(smr.DeformedVertices, smr.DeformedNormals);
            gm.DeformationVersion = smr.DeformationVersion;
            DeformUploads++;
        }
        return gm;
    }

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
                _textures[texture] = (entry.tex, texture.Version);
            }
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
        RL.SetTextureFilter(tex, texture.bilinear ? Raylib_cs.TextureFilter.Bilinear : Raylib_cs.TextureFilter.Point);
        RL.SetTextureWrap(tex, texture.wrapMode == TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        _textures[texture] = (tex, texture.Version);
        return tex;
    }

    /// <summary>Frees the dynamic copies of skinned renderers that were destroyed.</summary>
    public void CollectDestroyed()
    {
        _staleSkinned.Clear();
        foreach (var kv in _skinned) if (kv.Key.IsDestroyed) _staleSkinned.Add(kv.Key);
        for (int i = 0; i < _staleSkinned.Count; i++)
        {
            _skinned[_staleSkinned[i]].Dispose();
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
