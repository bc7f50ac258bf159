using System.Numerics;

namespace MakeoverRun.Engine.Rendering;

/// <summary>
/// Triangle mesh in managed arrays: positions, normals, texture coordinates, optional vertex colours, one index
/// list per material slot (sub-mesh), optional skinning (bone weights and bind poses) and blend shapes.
/// At most 65,535 vertices, as the window uploads 16-bit indices.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    private readonly List<int[]> _subMeshes = new();
    private readonly List<BlendShape> _blendShapes = new();

    public Mesh(string name) { this.name = name; }

    public string name { get; set; }
    public Vector3[] vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] uv { get; set; } = Array.Empty<Vector2>();
    /// <summary>Empty for white.</summary>
    public Color[] colors { get; set; } = Array.Empty<Color>();
    public BoneWeight[] boneWeights { get; set; } = Array.Empty<BoneWeight>();
    /// <summary>Inverse bind matrix per bone: world-to-bone at bind time, in the mesh's space.</summary>
    public Matrix4x4[] bindposes { get; set; } = Array.Empty<Matrix4x4>();

    /// <summary>
    /// A plainer look-alike (fewer triangles, the same bounds) the window may draw instead from
    /// <see cref="farFrom"/> away; null when there is none, or once this mesh changed after it was made.
    /// </summary>
    public Mesh? farMesh => _farMesh is not null && _farVersion == Version ? _farMesh : null;

    /// <summary>Distance from which <see cref="farMesh"/> reads the same as this mesh.</summary>
    public float farFrom { get; private set; }

    private Mesh? _farMesh;
    private int _farVersion;

    public void SetFarMesh(Mesh? far, float from)
    {
        _farMesh = far;
        _farVersion = Version;
        farFrom = from;
    }

    /// <summary>Bumped when the arrays change, so the window re-uploads.</summary>
    public int Version { get; private set; }

    public int vertexCount => vertices.Length;
    public int subMeshCount => _subMeshes.Count;
    public int blendShapeCount => _blendShapes.Count;
    public IReadOnlyList<BlendShape> BlendShapes => _blendShapes;

    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    public void SetTriangles(int[] triangles, int subMesh)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangle list length must be a multiple of 3.");
        while (_subMeshes.Count <= subMesh) _subMeshes.Add(Array.Empty<int>());
        _subMeshes[subMesh] = triangles;
        Version++;
    }

    /// <summary>All sub-meshes' indices concatenated (for collision and bounds).</summary>
    public int[] triangles
    {
        get => _subMeshes.SelectMany(t => t).ToArray();
        set { _subMeshes.Clear(); SetTriangles(value, 0); }
    }

    public void AddBlendShape(BlendShape shape)
    {
        if (shape.DeltaVertices.Length != vertices.Length) throw new ArgumentException($"Blend shape '{shape.name}' has {shape.DeltaVertices.Length} deltas for {vertices.Length} vertices.");
        _blendShapes.Add(shape);
        Version++;
    }

    /// <summary>Index of the blend shape with that name, or -1.</summary>
    public int GetBlendShapeIndex(string shapeName)
    {
        for (int i = 0; i < _blendShapes.Count; i++) if (_blendShapes[i].name == shapeName) return i;
        return -1;
    }

    public string GetBlendShapeName(int index) => _blendShapes[index].name;

    public void MarkChanged() => Version++;

    /// <summary>Checks sizes and indices; throws naming the problem.</summary>
    public void Validate()
    {
        if (vertices.Length > MaxVertices) throw new InvalidOperationException($"Mesh '{name}' has {vertices.Length} vertices; at most {MaxVertices}.");
        if (normals.Length != 0 && normals.Length != vertices.Length) throw new InvalidOperationException($"Mesh '{name}': normals do not match vertices.");
        if (uv.Length != 0 && uv.Length != vertices.Length) throw new InvalidOperationException($"Mesh '{name}': uv does not match vertices.");
        foreach (var sm in _subMeshes)
            foreach (var i in sm)
                if ((uint)i >= (uint)vertices.Length) throw new InvalidOperationException($"Mesh '{name}': index {i} out of range.");
    }

    /// <summary>Normals from the triangles, smooth across shared vertices.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        foreach (var sm in _subMeshes)
            for (int i = 0; i + 2 < sm.Length; i += 3)
            {
                var a = vertices[sm[i]]; var b = vertices[sm[i + 1]]; var c = vertices[sm[i + 2]];
                var f = Vector3.Cross(b - a, c - a);
                n[sm[i]] += f; n[sm[i + 1]] += f; n[sm[i + 2]] += f;
            }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        Version++;
    }
}
