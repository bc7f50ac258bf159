using System.Numerics;
using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>
/// Accumulates the vertices, colours, bone weights and per-slot triangles of one skinned avatar mesh.
/// Pieces are emitted in a fixed order, so calling the same generator with other body parameters yields the same
/// topology; blend shapes are the differences between such runs.
/// </summary>
public sealed class AvatarMeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Color> _colors = new();
    private readonly List<BoneWeight> _weights = new();
    private readonly List<int>[] _slots;

    public AvatarMeshBuilder(int slotCount)
    {
        _slots = new List<int>[slotCount];
        for (int i = 0; i < slotCount; i++) _slots[i] = new List<int>();
    }

    public int VertexCount => _positions.Count;
    public int SlotCount => _slots.Length;
    public IReadOnlyList<Vector3> Positions => _positions;

    public int AddVertex(Vector3 position, Color color, BoneWeight weight)
    {
        _positions.Add(position);
        _colors.Add(color);
        _weights.Add(weight);
        return _positions.Count - 1;
    }

    /// <summary>A triangle wound clockwise as seen from outside (front face).</summary>
    public void AddTriangle(int slot, int a, int b, int c)
    {
        var list = _slots[slot];
        list.Add(a); list.Add(b); list.Add(c);
    }

    /// <summary>A quad given clockwise as seen from outside.</summary>
    public void AddQuad(int slot, int a, int b, int c, int d)
    {
        AddTriangle(slot, a, b, c);
        AddTriangle(slot, a, c, d);
    }

    public Vector3[] ToPositions() => _positions.ToArray();

    /// <summary>The finished mesh: one sub-mesh per slot, smooth normals, skinning data.</summary>
    public Mesh ToMesh(string name, Matrix4x4[] bindposes)
    {
        var mesh = new Mesh(name)
        {
            vertices = _positions.ToArray(),
            colors = _colors.ToArray(),
            boneWeights = _weights.ToArray(),
            bindposes = bindposes,
        };
        for (int s = 0; s < _slots.Length; s++) mesh.SetTriangles(_slots[s].ToArray(), s);
        mesh.normals = SmoothNormals(mesh.vertices);
        return mesh;
    }

    /// <summary>Area-weighted vertex normals over every slot, for any set of positions of this topology.</summary>
    public Vector3[] SmoothNormals(Vector3[] positions)
    {
        var n = new Vector3[positions.Length];
        foreach (var list in _slots)
            for (int i = 0; i + 2 < list.Count; i += 3)
            {
                int a = list[i], b = list[i + 1], c = list[i + 2];
                var f = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                n[a] += f; n[b] += f; n[c] += f;
            }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-14f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }
}
