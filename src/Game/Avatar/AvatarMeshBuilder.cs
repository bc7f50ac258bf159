using System.Numerics;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Game.Avatar;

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

    /// <summary>
    /// Joins rows of vertex indices into quads. <paramref name="wrap"/> closes each row into a ring. The winding is
    /// chosen so the faces point away from <paramref name="inside"/> (a point per row), which keeps tubes outward
    /// whichever way they were sampled; <paramref name="slotOfRow"/> gives the material slot of the band above row r.
    /// </summary>
    public void AddGrid(int[][] rows, bool wrap, Func<int, Vector3> inside, Func<int, int> slotOfRow)
    {
        bool flip = false;
        if (rows.Length > 1 && rows[0].Length > 1)
        {
            // Decide once for the whole grid from its summed orientation, so shape variants can never disagree.
            float score = 0f;
            for (int r = 0; r + 1 < rows.Length; r++)
            {
                var a = _positions[rows[r][0]]; var b = _positions[rows[r][1]]; var c = _positions[rows[r + 1][1]];
                var n = Vector3.Cross(b - a, c - a);
                score += Vector3.Dot(n, (a + b + c) / 3f - inside(r));
            }
            flip = score < 0f;
        }
        for (int r = 0; r + 1 < rows.Length; r++)
        {
            var lo = rows[r]; var hi = rows[r + 1];
            int cols = wrap ? lo.Length : lo.Length - 1;
            int slot = slotOfRow(r);
            for (int j = 0; j < cols; j++)
            {
                int j1 = (j + 1) % lo.Length;
                if (flip) AddQuad(slot, lo[j], hi[j], hi[j1], lo[j1]);
                else AddQuad(slot, lo[j], lo[j1], hi[j1], hi[j]);
            }
        }
    }

    /// <summary>Closes a ring with a fan around a new centre vertex, facing <paramref name="outward"/>.</summary>
    public void AddCap(int slot, int[] ring, Vector3 center, BoneWeight weight, Color color, Vector3 outward)
    {
        int c = AddVertex(center, color, weight);
        var n = Vector3.Cross(_positions[ring[0]] - center, _positions[ring[1]] - center);
        bool flip = Vector3.Dot(n, outward) < 0f;
        for (int j = 0; j < ring.Length; j++)
        {
            int j1 = (j + 1) % ring.Length;
            if (flip) AddTriangle(slot, c, ring[j1], ring[j]);
            else AddTriangle(slot, c, ring[j], ring[j1]);
        }
    }

    /// <summary>Triangle lists per slot, for comparing the topology of two runs.</summary>
    public IReadOnlyList<int> SlotTriangles(int slot) => _slots[slot];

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
