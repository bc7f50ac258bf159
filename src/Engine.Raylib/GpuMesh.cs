using System.Numerics;
using MakeoverRun.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace MakeoverRun.Engine.Raylib;

/// <summary>
/// One engine mesh on the GPU: a Raylib mesh per sub-mesh with triangles. A still mesh's parts each hold the full
/// vertex arrays; a deformed copy's parts hold only the vertices they use, and it also keeps plainer look-alikes for
/// far away. Normals are always uploaded so deformation can update them.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    // Room for the most sub-meshes seen so far; only the first PartCount are uploaded.
    private RlMesh[] _parts = new RlMesh[2];
    private int _count;

    /// <summary>
    /// Uploads <paramref name="source"/>; a <paramref name="dynamic"/> (deformed) copy is split by part and given
    /// its look-alikes with <paramref name="workshop"/>, or with one of its own when none is shared.
    /// </summary>
    public GpuMesh(Mesh source, bool dynamic, LookAlikeWorkshop? workshop = null)
    {
        Source = source;
        Dynamic = dynamic;
        _workshop = workshop;
        Upload();
    }

    // A shell kept spare: it holds nothing on the GPU until it is given a mesh.
    private GpuMesh()
    {
        Source = Empty;
        _parts = new RlMesh[SparePartsAhead];
    }

    /// <summary>Sub-meshes a spare has room for, enough for the girl's body and its many parts.</summary>
    private const int SparePartsAhead = 12;

    private static readonly Mesh Empty = new("spare");

    /// <summary>An empty copy kept aside, so the first sight of a mesh mid-level allocates nothing.</summary>
    public static GpuMesh Spare() => new();

    /// <summary>Lets go of what this copy holds on the GPU and uploads another mesh into it.</summary>
    public void Reuse(Mesh source, bool dynamic, LookAlikeWorkshop? workshop = null)
    {
        Release();
        Source = source;
        Dynamic = dynamic;
        if (workshop is not null && workshop != _workshop)
        {
            GiveLookAlikes();
            _workshop = workshop;
        }
        LastUsedFrame = 0;
        Upload();
    }

    public Mesh Source { get; private set; }
    public bool Dynamic { get; private set; }

    /// <summary>The mesh version uploaded last.</summary>
    public int UploadedVersion { get; private set; }

    /// <summary>Frame the mesh was last drawn in (unused copies are let go).</summary>
    public int LastUsedFrame { get; set; }

    /// <summary>Bounding sphere in mesh space (for skipping meshes outside the view).</summary>
    public Vector3 BoundsCentre { get; private set; }
    public float BoundsRadius { get; private set; }

    public int PartCount => _splitLive ? _split!.PartCount : _count;
    public int VertexCount { get; private set; }
    public ref RlMesh Part(int i) => ref _splitLive ? ref _split!.Part(i) : ref _parts[i];

    /// <summary>Part <paramref name="i"/> at a detail: 0 is the mesh itself, 1 and on its look-alikes, plainer each.</summary>
    public ref RlMesh Part(int i, int detail) => ref detail == 0 ? ref Part(i) : ref _lookAlikes[detail - 1].Part(i);

    /// <summary>
    /// A deformed copy at a detail (0 the mesh itself, split by part), which takes each deformation; null when
    /// nothing of it is uploaded.
    /// </summary>
    public SkinnedLookAlike? Deformed(int detail) => detail == 0 ? (_splitLive ? _split : null) : _lookAlikes[detail - 1];

    /// <summary>False for a look-alike's part that collapsed whole.</summary>
    public bool Draws(int i, int detail) => detail == 0 || _lookAlikes[detail - 1].Draws(i);

    // A deformed copy is uploaded split, each part with only its own vertices, so a deformation uploads each
    // vertex once rather than once for every part.
    private SkinnedLookAlike? _split;
    private bool _splitLive;

    private readonly SkinnedLookAlike[] _lookAlikes = new SkinnedLookAlike[LookAlikePlan.MostLevels];

    /// <summary>Plainer look-alikes of a deformed mesh, finest first.</summary>
    public int LookAlikeCount { get; private set; }

    public SkinnedLookAlike LookAlike(int i) => _lookAlikes[i];

    // Uploads a deformed copy split by part, with the look-alikes it is drawn with from far away, as the mesh's
    // plan lays them out (made now if nothing planned it ahead).
    private void UploadDeformed()
    {
        _workshop ??= new LookAlikeWorkshop();
        var plan = _workshop.PlanFor(Source);
        _split ??= _workshop.Take();
        _split.Upload(Source, plan.Split);
        _splitLive = true;
        for (int i = 0; i < plan.LevelCount; i++)
        {
            var la = _lookAlikes[i] ??= _workshop.Take();
            la.Upload(Source, plan.Level(i));
        }
        LookAlikeCount = plan.LevelCount;
    }

    private LookAlikeWorkshop? _workshop;

    private void GiveLookAlikes()
    {
        if (_workshop is null) return;
        if (_split is not null) _workshop.Give(_split);
        _split = null;
        for (int i = 0; i < _lookAlikes.Length; i++)
        {
            if (_lookAlikes[i] is { } la) _workshop.Give(la);
            _lookAlikes[i] = null!;
        }
    }

    /// <summary>The still look-alike made for the uploaded version (see <see cref="StaticLookAlikes"/>).</summary>
    public Mesh? StillLookAlike { get; set; }
    public float StillLookAlikeCell { get; set; }

    /// <summary>The mesh version <see cref="StillLookAlike"/> was made for, or -1 before it was tried.</summary>
    public int StillLookAlikeVersion { get; set; } = -1;

    /// <summary>Length of the diagonal of the mesh's box (its own space).</summary>
    public float BoundsDiagonal { get; private set; }

    private void ReleaseLookAlikes()
    {
        for (int i = 0; i < LookAlikeCount; i++) _lookAlikes[i].Release();
        LookAlikeCount = 0;
        _split?.Release();
        _splitLive = false;
    }

    internal static bool Uploadable(Mesh m) => m.vertexCount > 0 && m.vertexCount <= Mesh.MaxVertices && m.subMeshCount > 0;

    /// <summary>Uploads again when the engine mesh changed since the last upload.</summary>
    public void Refresh()
    {
        if (UploadedVersion == Source.Version) return;
        Release();
        Upload();
    }

    private void Upload()
    {
        var m = Source;
        UploadedVersion = m.Version;
        int n = m.vertexCount;
        VertexCount = n;
        if (!Uploadable(m)) return;
        VertexBounds.Of(m.vertices, out var min, out var max);
        BoundsCentre = (min + max) * 0.5f;
        BoundsDiagonal = Vector3.Distance(min, max);
        float r2 = 0f;
        foreach (var v in m.vertices) r2 = MathF.Max(r2, Vector3.DistanceSquared(v, BoundsCentre));
        BoundsRadius = MathF.Sqrt(r2);
        if (Dynamic)
        {
            UploadDeformed();
            return;
        }
        int used = 0;
        for (int s = 0; s < m.subMeshCount; s++) if (m.GetTriangles(s).Length > 0) used++;
        if (_parts.Length < used) _parts = new RlMesh[used];
        int p = 0;
        for (int s = 0; s < m.subMeshCount; s++)
        {
            var tris = m.GetTriangles(s);
            if (tris.Length == 0) continue;
            var rm = new RlMesh(n, tris.Length / 3);
            rm.AllocVertices();
            rm.AllocNormals();
            rm.AllocTexCoords();
            rm.AllocIndices();
            var verts = m.vertices;
            var normals = m.normals;
            var uv = m.uv;
            for (int i = 0; i < n; i++)
            {
                var v = verts[i];
                rm.Vertices[i * 3] = v.X; rm.Vertices[i * 3 + 1] = v.Y; rm.Vertices[i * 3 + 2] = v.Z;
                var nn = normals.Length == n ? normals[i] : Vector3.UnitY;
                rm.Normals[i * 3] = nn.X; rm.Normals[i * 3 + 1] = nn.Y; rm.Normals[i * 3 + 2] = nn.Z;
                var t = uv.Length == n ? uv[i] : Vector2.Zero;
                // Engine textures are stored from the top row, as GL reads them; v runs up, so flip.
                rm.TexCoords[i * 2] = t.X; rm.TexCoords[i * 2 + 1] = 1f - t.Y;
            }
            var colors = m.colors;
            if (colors.Length == n)
            {
                rm.AllocColors();
                for (int i = 0; i < n; i++)
                {
                    var c = colors[i];
                    rm.Colors[i * 4] = ToByte(c.r); rm.Colors[i * 4 + 1] = ToByte(c.g);
                    rm.Colors[i * 4 + 2] = ToByte(c.b); rm.Colors[i * 4 + 3] = ToByte(c.a);
                }
            }
            for (int i = 0; i < tris.Length; i++) rm.Indices[i] = (ushort)tris[i];
            RL.UploadMesh(ref rm, false);
            _parts[p++] = rm;
            _count = p;
        }
    }

    /// <summary>Bytes of deformed positions and normals uploaded into the mesh itself so far.</summary>
    public long UploadedBytes => _split?.UploadedBytes ?? 0;

    internal static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    private void Release()
    {
        ReleaseLookAlikes();
        StillLookAlike = null;
        StillLookAlikeVersion = -1;
        for (int i = 0; i < _count; i++) RL.UnloadMesh(_parts[i]);
        Array.Clear(_parts);
        _count = 0;
    }

    public void Dispose()
    {
        Release();
        GiveLookAlikes();
    }
}
