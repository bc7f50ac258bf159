using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Engine.Rendering;

/// <summary>
/// A mesh deformed by blend shapes (weights 0..100) and bones, on the CPU. The deformed positions and normals are
/// in world space and are recomputed only when a weight, a bone or the mesh changed; <see cref="DeformationVersion"/>
/// tells the window when to upload again.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? _mesh;
    private Transform[] _bones = Array.Empty<Transform>();
    private float[] _weights = Array.Empty<float>();
    private Vector3[] _morphed = Array.Empty<Vector3>();
    private Vector3[] _morphedNormals = Array.Empty<Vector3>();
    private Vector3[] _outPositions = Array.Empty<Vector3>();
    private Vector3[] _outNormals = Array.Empty<Vector3>();
    private Matrix4x4[] _skin = Array.Empty<Matrix4x4>();
    private int[] _boneVersions = Array.Empty<int>();
    // The arrays above only grow: an outfit swap to a mesh with fewer vertices or shapes uses their front part, so
    // swapping back and forth makes nothing. These are the parts in use.
    private int _weightCount;
    private int _vertexCount;
    private int _meshVersion = -1;
    private int _ownVersion = -1;
    private bool _weightsDirty = true;
    private bool _bonesDirty = true;

    public Mesh? sharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _meshVersion = -1;
            UseWeights(value?.blendShapeCount ?? 0);
            _weightsDirty = true;
        }
    }

    public Transform[] bones
    {
        get => _bones;
        set { _bones = value ?? Array.Empty<Transform>(); _bonesDirty = true; _boundsMesh = null; }
    }

    public Transform? rootBone { get; set; }

    /// <summary>Bumped each time the deformed arrays change.</summary>
    public int DeformationVersion { get; private set; }

    /// <summary>How many times the deformation was actually recomputed (tests and benchmarks read it).</summary>
    public int DeformationCount { get; private set; }

    /// <summary>
    /// Makes room ahead for meshes of up to <paramref name="vertices"/> vertices and <paramref name="shapes"/> blend
    /// shapes (the largest outfit a figure can wear), so that wearing one later makes nothing. The vertex arrays are
    /// made at that size on the first deformation (only a window deforms; without one they would be dead weight).
    /// </summary>
    public void Reserve(int vertices, int shapes)
    {
        if (shapes > _weights.Length) Array.Resize(ref _weights, shapes);
        _vertexReserve = Math.Max(_vertexReserve, vertices);
    }

    private int _vertexReserve;

    // A mesh's shape weights: the ones it shares with the previous mesh carry over, and a shape past those starts at
    // zero (as a fresh array would).
    private void UseWeights(int n)
    {
        if (n > _weights.Length) Array.Resize(ref _weights, n);
        if (n > _weightCount) Array.Clear(_weights, _weightCount, n - _weightCount);
        _weightCount = n;
    }

    private void Grow(int vertices)
    {
        vertices = Math.Max(vertices, _vertexReserve);
        Array.Resize(ref _morphed, vertices);
        Array.Resize(ref _morphedNormals, vertices);
        Array.Resize(ref _outPositions, vertices);
        Array.Resize(ref _outNormals, vertices);
    }

    public float GetBlendShapeWeight(int index) => (uint)index < (uint)_weightCount ? _weights[index] : 0f;

    public void SetBlendShapeWeight(int index, float weight)
    {
        if ((uint)index >= (uint)_weightCount) return;
        if (_weights[index] == weight) return;
        _weights[index] = weight;
        _weightsDirty = true;
    }

    /// <summary>World-space positions after blend shapes and skinning; call <see cref="UpdateDeformation"/> first.</summary>
    public ReadOnlySpan<Vector3> DeformedVertices => _outPositions.AsSpan(0, _vertexCount);
    public ReadOnlySpan<Vector3> DeformedNormals => _outNormals.AsSpan(0, _vertexCount);

    /// <summary>Recomputes the deformation if anything it depends on changed. Returns true when it did.</summary>
    public bool UpdateDeformation()
    {
        var mesh = _mesh;
        if (mesh is null) return false;
        int n = mesh.vertexCount;
        bool meshChanged = _meshVersion != mesh.Version;
        if (meshChanged)
        {
            _meshVersion = mesh.Version;
            if (_weightCount != mesh.blendShapeCount) UseWeights(mesh.blendShapeCount);
            if (n > _morphed.Length) Grow(n);
            _vertexCount = n;
            _weightsDirty = true;
        }
        bool morphChanged = false;
        if (_weightsDirty)
        {
            Morph(mesh);
            _weightsDirty = false;
            morphChanged = true;
        }
        bool poseChanged = PoseChanged(mesh);
        if (!morphChanged && !poseChanged && !meshChanged) return false;
        Skin(mesh);
        DeformationVersion++;
        DeformationCount++;
        return true;
    }

    // What the world bounds need of a mesh, kept per mesh version: its rest sphere, how far each blend shape can move
    // a vertex, and which bones weigh on it.
    private Mesh? _boundsMesh;
    private int _boundsVersion = -1;
    private Vector3 _restCentre;
    private float _restRadius;
    private float[] _shapeReach = Array.Empty<float>();
    private bool[] _boneUsed = Array.Empty<bool>();

    /// <summary>
    /// A sphere holding every vertex as it would be deformed now, without deforming: the rest sphere, widened by the
    /// shape weights, carried by each bone that weighs on the mesh. The window skips the deformation of a piece out
    /// of view with it. False without a mesh.
    /// </summary>
    public bool GetWorldBounds(out Vector3 centre, out float radius)
    {
        centre = default;
        radius = 0f;
        var mesh = _mesh;
        if (mesh is null || mesh.vertexCount == 0) return false;
        if (!ReferenceEquals(_boundsMesh, mesh) || _boundsVersion != mesh.Version) MeasureRest(mesh);
        float r = _restRadius;
        int shapes = Math.Min(_weightCount, mesh.BlendShapes.Count);
        for (int s = 0; s < shapes && s < _shapeReach.Length; s++) r += MathF.Abs(_weights[s]) / 100f * _shapeReach[s];
        bool skinned = mesh.boneWeights.Length == mesh.vertexCount && _bones.Length > 0;
        if (!skinned)
        {
            SphereThrough(transform.localToWorldMatrix, _restCentre, r, out centre, out radius);
            return true;
        }
        var bind = mesh.bindposes;
        var fallback = transform.localToWorldMatrix;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        int used = 0;
        // Two passes over the bones: the box of their spheres gives the centre, then the radius reaches each sphere.
        for (int b = 0; b < _bones.Length && b < _boneUsed.Length; b++)
        {
            if (!_boneUsed[b]) continue;
            SphereThrough(BoneMatrix(b, bind, fallback), _restCentre, r, out var c, out float br);
            min = Vector3.Min(min, c - new Vector3(br));
            max = Vector3.Max(max, c + new Vector3(br));
            used++;
        }
        if (used == 0)
        {
            // No weight lands on a bone: skinning leaves every vertex at the origin.
            centre = Vector3.Zero;
            return true;
        }
        centre = (min + max) * 0.5f;
        for (int b = 0; b < _bones.Length && b < _boneUsed.Length; b++)
        {
            if (!_boneUsed[b]) continue;
            SphereThrough(BoneMatrix(b, bind, fallback), _restCentre, r, out var c, out float br);
            radius = MathF.Max(radius, Vector3.Distance(c, centre) + br);
        }
        return true;
    }

    private Matrix4x4 BoneMatrix(int b, Matrix4x4[] bind, in Matrix4x4 fallback)
    {
        var bone = _bones[b];
        var bp = b < bind.Length ? bind[b] : Matrix4x4.Identity;
        return bone is null || bone.IsDestroyed ? fallback : bp * bone.localToWorldMatrix;
    }

    private static void SphereThrough(in Matrix4x4 m, Vector3 c, float r, out Vector3 centre, out float radius)
    {
        centre = Vector3.Transform(c, m);
        radius = r * MatrixScale.Largest(m);
    }

    private void MeasureRest(Mesh mesh)
    {
        _boundsMesh = mesh;
        _boundsVersion = mesh.Version;
        var v = mesh.vertices;
        VertexBounds.Of(v, out var min, out var max);
        _restCentre = v.Length == 0 ? Vector3.Zero : (min + max) * 0.5f;
        float r2 = 0f;
        for (int i = 0; i < v.Length; i++) r2 = MathF.Max(r2, Vector3.DistanceSquared(v[i], _restCentre));
        _restRadius = MathF.Sqrt(r2);
        var shapes = mesh.BlendShapes;
        if (_shapeReach.Length < shapes.Count) Array.Resize(ref _shapeReach, shapes.Count);
        for (int s = 0; s < shapes.Count; s++)
        {
            float reach = 0f;
            var dv = shapes[s].DeltaVertices;
            for (int i = 0; i < dv.Length; i++) reach = MathF.Max(reach, dv[i].LengthSquared());
            _shapeReach[s] = MathF.Sqrt(reach);
        }
        int boneCount = Math.Max(_bones.Length, 1);
        if (_boneUsed.Length < boneCount) Array.Resize(ref _boneUsed, boneCount);
        Array.Clear(_boneUsed);
        foreach (var w in mesh.boneWeights)
        {
            MarkBone(w.boneIndex0, w.weight0);
            MarkBone(w.boneIndex1, w.weight1);
            MarkBone(w.boneIndex2, w.weight2);
            MarkBone(w.boneIndex3, w.weight3);
        }
    }

    private void MarkBone(int bone, float weight)
    {
        if (weight != 0f && (uint)bone < (uint)_boneUsed.Length) _boneUsed[bone] = true;
    }

    private void Morph(Mesh mesh)
    {
        var src = mesh.vertices;
        var srcN = mesh.normals;
        int n = _vertexCount;
        Array.Copy(src, _morphed, src.Length);
        if (srcN.Length == src.Length) Array.Copy(srcN, _morphedNormals, srcN.Length);
        else _morphedNormals.AsSpan(0, n).Fill(Vector3.UnitY);
        var shapes = mesh.BlendShapes;
        for (int s = 0; s < shapes.Count; s++)
        {
            float w = _weights[s] / 100f;
            if (w == 0f) continue;
            var dv = shapes[s].DeltaVertices;
            var dn = shapes[s].DeltaNormals;
            for (int i = 0; i < n; i++)
            {
                _morphed[i] += dv[i] * w;
                _morphedNormals[i] += dn[i] * w;
            }
        }
    }

    private bool PoseChanged(Mesh mesh)
    {
        bool skinned = mesh.boneWeights.Length == mesh.vertexCount && _bones.Length > 0;
        if (!skinned)
        {
            int v = transform.Version;
            if (_bonesDirty || v != _ownVersion) { _ownVersion = v; _bonesDirty = false; return true; }
            return false;
        }
        bool changed = _bonesDirty;
        if (_boneVersions.Length != _bones.Length) { _boneVersions = new int[_bones.Length]; changed = true; }
        for (int i = 0; i < _bones.Length; i++)
        {
            var b = _bones[i];
            int v = b is null || b.IsDestroyed ? -2 : b.Version;
            if (_boneVersions[i] != v) { _boneVersions[i] = v; changed = true; }
        }
        _bonesDirty = false;
        return changed;
    }

    private void Skin(Mesh mesh)
    {
        int n = mesh.vertexCount;
        var weights = mesh.boneWeights;
        bool skinned = weights.Length == n && _bones.Length > 0;
        if (!skinned)
        {
            var m = transform.localToWorldMatrix;
            for (int i = 0; i < n; i++)
            {
                _outPositions[i] = Vector3.Transform(_morphed[i], m);
                _outNormals[i] = SafeNormal(Vector3.TransformNormal(_morphedNormals[i], m));
            }
            return;
        }
        if (_skin.Length != _bones.Length) _skin = new Matrix4x4[_bones.Length];
        var bind = mesh.bindposes;
        var fallback = transform.localToWorldMatrix;
        for (int b = 0; b < _bones.Length; b++)
        {
            var bone = _bones[b];
            var bp = b < bind.Length ? bind[b] : Matrix4x4.Identity;
            _skin[b] = bone is null || bone.IsDestroyed ? fallback : bp * bone.localToWorldMatrix;
        }
        int boneCount = _bones.Length;
        for (int i = 0; i < n; i++)
        {
            var w = weights[i];
            var p = _morphed[i];
            var nn = _morphedNormals[i];
            Vector3 outP = default, outN = default;
            Accumulate(ref outP, ref outN, p, nn, w.boneIndex0, w.weight0, boneCount);
            Accumulate(ref outP, ref outN, p, nn, w.boneIndex1, w.weight1, boneCount);
            Accumulate(ref outP, ref outN, p, nn, w.boneIndex2, w.weight2, boneCount);
            Accumulate(ref outP, ref outN, p, nn, w.boneIndex3, w.weight3, boneCount);
            _outPositions[i] = outP;
            _outNormals[i] = SafeNormal(outN);
        }
    }

    private void Accumulate(ref Vector3 outP, ref Vector3 outN, Vector3 p, Vector3 n, int bone, float weight, int boneCount)
    {
        if (weight == 0f || (uint)bone >= (uint)boneCount) return;
        ref var m = ref _skin[bone];
        outP += Vector3.Transform(p, m) * weight;
        outN += Vector3.TransformNormal(n, m) * weight;
    }

    private static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.UnitY;

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        var o = (SkinnedMeshRenderer)original;
        _weights = (float[])o._weights.Clone();
        _weightCount = o._weightCount;
        _vertexReserve = o._vertexReserve;
        _vertexCount = 0;
        _morphed = Array.Empty<Vector3>(); _morphedNormals = Array.Empty<Vector3>();
        _outPositions = Array.Empty<Vector3>(); _outNormals = Array.Empty<Vector3>();
        _skin = Array.Empty<Matrix4x4>(); _boneVersions = Array.Empty<int>();
        _meshVersion = -1; _ownVersion = -1; _weightsDirty = true; _bonesDirty = true;
        _boundsMesh = null; _shapeReach = Array.Empty<float>(); _boneUsed = Array.Empty<bool>();
    }
}
