using System.Numerics;

namespace MakeoverRun.Engine.Rendering;

/// <summary>
/// Builds meshes out of procedural primitives. Parts are added in the builder's current <see cref="Transform"/>,
/// with its current vertex colour, bone weight and sub-mesh, so that a body or a prop can be assembled from many
/// pieces into one mesh. Triangles are wound clockwise seen from the outside (our left-handed convention), and
/// every primitive comes with outward normals and texture coordinates (origin bottom-left).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _colors = new();
    private readonly List<BoneWeight> _weights = new();
    private readonly List<List<int>> _subMeshes = new() { new List<int>() };
    private bool _anyColor, _anyWeight;
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private Matrix4x4 _normalMatrix = Matrix4x4.Identity;
    private bool _mirrored;

    /// <summary>Placement applied to parts added from now on.</summary>
    public Matrix4x4 Transform
    {
        get => _transform;
        set
        {
            _transform = value;
            _normalMatrix = Matrix4x4.Invert(value, out var inv) ? Matrix4x4.Transpose(inv) : value;
            // A mirroring placement turns the winding inside out; flip it back.
            _mirrored = value.GetDeterminant() < 0f;
        }
    }

    /// <summary>Vertex colour of parts added from now on; the mesh keeps colours only if some part set one.</summary>
    public Color VertexColor { get; set; } = Color.white;

    /// <summary>Bone influence of parts added from now on (a skinned mesh is usually built bone by bone).</summary>
    public BoneWeight? Bone { get; set; }

    /// <summary>Sub-mesh (material slot) that receives the triangles of parts added from now on.</summary>
    public int SubMesh { get; set; }

    public int VertexCount => _vertices.Count;

    /// <summary>Sets the placement from a position, rotation and scale.</summary>
    public MeshBuilder Place(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return this;
    }

    public MeshBuilder Place(Vector3 position) => Place(position, Quaternion.Identity, Vector3.One);

    public MeshBuilder ResetPlacement()
    {
        Transform = Matrix4x4.Identity;
        return this;
    }

    public void Clear()
    {
        _vertices.Clear(); _normals.Clear(); _uv.Clear(); _colors.Clear(); _weights.Clear();
        _subMeshes.Clear(); _subMeshes.Add(new List<int>());
        _anyColor = _anyWeight = false;
        _loneBox = null;
        ResetPlacement();
        VertexColor = Color.white;
        Bone = null;
        SubMesh = 0;
    }

    // ---- primitives ----

    /// <summary>An axis-aligned box; each face has its own vertices and a full 0..1 texture.</summary>
    public MeshBuilder AddBox(Vector3 size, Vector3 center = default) => AddRoundedBox(size, 0f, center, 1);

    /// <summary>A box with edges and corners rounded by <paramref name="radius"/> (clamped to half the smallest side).</summary>
    public MeshBuilder AddRoundedBox(Vector3 size, float radius, Vector3 center = default, int cornerSegments = 4)
    {
        bool alone = _vertices.Count == 0 && _transform.IsIdentity && VertexColor == Color.white && Bone is null && SubMesh == 0;
        AddRoundedBoxFaces(size, radius, center, cornerSegments);
        _loneBox = alone ? (size, radius, center, cornerSegments, _vertices.Count) : null;
        return this;
    }

    // The one rounded box a mesh is made of, if it is only that: its far look-alike can be made from the same numbers.
    private (Vector3 size, float radius, Vector3 center, int segments, int vertices)? _loneBox;

    /// <summary>
    /// From this many times its corner radius away, a rounded box's corners span under a couple of pixels at the
    /// window's sizes: one bevel step per corner reads the same there.
    /// </summary>
    public const float RoundedBoxFarRadii = 250f;

    private void AddRoundedBoxFaces(Vector3 size, float radius, Vector3 center, int cornerSegments)
    {
        var half = Vector3.Abs(size) * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        if (radius <= 0f) cornerSegments = 0;
        cornerSegments = Math.Max(cornerSegments, 0);
        var inner = half - new Vector3(radius);
        foreach (var (n, up) in BoxFaces)
        {
            var right = Vector3.Cross(up, -n);
            float hr = Vector3.Dot(Vector3.Abs(right), half), hu = Vector3.Dot(Vector3.Abs(up), half);
            float ir = Vector3.Dot(Vector3.Abs(right), inner), iu = Vector3.Dot(Vector3.Abs(up), inner);
            var us = EdgeSamples(ir, radius, cornerSegments);
            var vs = EdgeSamples(iu, radius, cornerSegments);
            int cols = us.Length, rows = vs.Length;
            var pos = new Vector3[cols * rows];
            var nor = new Vector3[cols * rows];
            var uvs = new Vector2[cols * rows];
            float hn = Vector3.Dot(Vector3.Abs(n), half);
            for (int j = 0; j < rows; j++)
                for (int i = 0; i < cols; i++)
                {
                    var p = n * hn + right * us[i] + up * vs[j];
                    var core = Vector3.Clamp(p, -inner, inner);
                    var dir = p - core;
                    var normal = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : n;
                    if (radius > 0f) p = core + normal * radius;
                    int k = j * cols + i;
                    pos[k] = center + p;
                    nor[k] = radius > 0f ? normal : n;
                    uvs[k] = new Vector2(hr > 0 ? (us[i] + hr) / (2 * hr) : 0.5f, hu > 0 ? (vs[j] + hu) / (2 * hu) : 0.5f);
                }
            AddGrid(cols, rows, pos, nor, uvs, flip: true);
        }
    }

    /// <summary>A UV sphere: <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public MeshBuilder AddSphere(float radius, Vector3 center = default, int segments = 24, int rings = 16)
    {
        segments = Math.Max(segments, 3);
        rings = Math.Max(rings, 2);
        int cols = segments + 1, rows = rings + 1;
        var pos = new Vector3[cols * rows];
        var nor = new Vector3[cols * rows];
        var uvs = new Vector2[cols * rows];
        for (int j = 0; j < rows; j++)
        {
            float phi = -MathF.PI / 2f + MathF.PI * j / rings;
            for (int i = 0; i < cols; i++)
            {
                var n = SphereDir(2f * MathF.PI * i / segments, phi);
                int k = j * cols + i;
                pos[k] = center + n * radius;
                nor[k] = n;
                uvs[k] = new Vector2((float)i / segments, (float)j / rings);
            }
        }
        AddGrid(cols, rows, pos, nor, uvs, flip: false);
        return this;
    }

    /// <summary>A capsule along Y; <paramref name="height"/> is from tip to tip (at least the diameter).</summary>
    public MeshBuilder AddCapsule(float radius, float height, Vector3 center = default, int segments = 24, int capRings = 6)
    {
        segments = Math.Max(segments, 3);
        capRings = Math.Max(capRings, 1);
        float halfCyl = MathF.Max(0f, height * 0.5f - radius);
        int cols = segments + 1, rows = 2 * (capRings + 1);
        var pos = new Vector3[cols * rows];
        var nor = new Vector3[cols * rows];
        var uvs = new Vector2[cols * rows];
        float total = 2f * halfCyl + MathF.PI * radius;
        for (int j = 0; j < rows; j++)
        {
            // Lower cap rings, then the upper ones; the band between the two equators is the straight part.
            bool upper = j > capRings;
            int ring = upper ? j - 1 : j;
            float phi = -MathF.PI / 2f + MathF.PI * ring / (2 * capRings);
            float yOff = upper ? halfCyl : -halfCyl;
            float arc = upper ? MathF.PI * radius * 0.5f + 2f * halfCyl + radius * phi : radius * (phi + MathF.PI / 2f);
            for (int i = 0; i < cols; i++)
            {
                var n = SphereDir(2f * MathF.PI * i / segments, phi);
                int k = j * cols + i;
                pos[k] = center + n * radius + new Vector3(0, yOff, 0);
                nor[k] = n;
                uvs[k] = new Vector2((float)i / segments, total > 0 ? arc / total : 0f);
            }
        }
        AddGrid(cols, rows, pos, nor, uvs, flip: false);
        return this;
    }

    /// <summary>A cylinder along Y, centred, with flat caps unless told otherwise.</summary>
    public MeshBuilder AddCylinder(float radius, float height, Vector3 center = default, int segments = 24, bool caps = true) =>
        AddFrustum(radius, radius, height, center, segments, caps);

    /// <summary>A cone along Y: base at the bottom, tip at the top, centred on its height.</summary>
    public MeshBuilder AddCone(float radius, float height, Vector3 center = default, int segments = 24, bool cap = true) =>
        AddFrustum(radius, 0f, height, center, segments, cap);

    /// <summary>A tapered cylinder along Y (limbs, lamp shades): bottom and top radius, centred on its height.</summary>
    public MeshBuilder AddFrustum(float bottomRadius, float topRadius, float height, Vector3 center = default, int segments = 24, bool caps = true)
    {
        segments = Math.Max(segments, 3);
        int cols = segments + 1;
        var pos = new Vector3[cols * 2];
        var nor = new Vector3[cols * 2];
        var uvs = new Vector2[cols * 2];
        float h2 = height * 0.5f;
        for (int j = 0; j < 2; j++)
        {
            float r = j == 0 ? bottomRadius : topRadius;
            for (int i = 0; i < cols; i++)
            {
                // The tip of a cone takes the normal of its segment's middle, so the shading stays smooth.
                float theta = 2f * MathF.PI * (i + (r == 0f ? 0.5f : 0f)) / segments;
                float s = MathF.Sin(theta), c = MathF.Cos(theta);
                int k = j * cols + i;
                pos[k] = center + new Vector3(r * s, j == 0 ? -h2 : h2, r * c);
                nor[k] = Vector3.Normalize(new Vector3(height * s, bottomRadius - topRadius, height * c));
                uvs[k] = new Vector2((float)i / segments, j);
            }
        }
        AddGrid(cols, 2, pos, nor, uvs, flip: false);
        if (caps)
        {
            if (topRadius > 0f) AddDisc(topRadius, center + new Vector3(0, h2, 0), segments, up: true);
            if (bottomRadius > 0f) AddDisc(bottomRadius, center - new Vector3(0, h2, 0), segments, up: false);
        }
        return this;
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y (grounds, floor spots, track pieces).</summary>
    public MeshBuilder AddPlane(float width, float depth, Vector3 center = default, int xSegments = 1, int zSegments = 1)
    {
        xSegments = Math.Max(xSegments, 1);
        zSegments = Math.Max(zSegments, 1);
        int cols = xSegments + 1, rows = zSegments + 1;
        var pos = new Vector3[cols * rows];
        var nor = new Vector3[cols * rows];
        var uvs = new Vector2[cols * rows];
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < cols; i++)
            {
                float u = (float)i / xSegments, v = (float)j / zSegments;
                int k = j * cols + i;
                pos[k] = center + new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth);
                nor[k] = Vector3.UnitY;
                uvs[k] = new Vector2(u, v);
            }
        AddGrid(cols, rows, pos, nor, uvs, flip: true);
        return this;
    }

    /// <summary>A rectangle in the XY plane facing -Z, towards a camera that looks along +Z (signs, billboards).</summary>
    public MeshBuilder AddQuad(float width, float height, Vector3 center = default)
    {
        float w = width * 0.5f, h = height * 0.5f;
        var pos = new[] { center + new Vector3(-w, -h, 0), center + new Vector3(w, -h, 0), center + new Vector3(-w, h, 0), center + new Vector3(w, h, 0) };
        var nor = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        var uvs = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) };
        AddGrid(2, 2, pos, nor, uvs, flip: true);
        return this;
    }

    /// <summary>Appends another mesh (all its sub-meshes into the current one) in the current placement.</summary>
    public MeshBuilder AddMesh(Mesh mesh)
    {
        int start = _vertices.Count;
        var v = mesh.vertices; var n = mesh.normals; var uv = mesh.uv; var c = mesh.colors;
        for (int i = 0; i < v.Length; i++)
        {
            AddVertex(v[i], n.Length == v.Length ? n[i] : Vector3.UnitY, uv.Length == v.Length ? uv[i] : Vector2.Zero);
            if (c.Length == v.Length) { _colors[^1] = c[i] * VertexColor; _anyColor = true; }
        }
        var tris = Indices;
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < t.Length; i += 3) AddTriangleRaw(tris, start + t[i], start + t[i + 1], start + t[i + 2]);
        }
        return this;
    }

    /// <summary>The mesh built so far. Throws when it exceeds what one mesh may hold.</summary>
    public Mesh ToMesh(string name)
    {
        if (_vertices.Count > Mesh.MaxVertices)
            throw new InvalidOperationException($"Mesh '{name}' would have {_vertices.Count} vertices; at most {Mesh.MaxVertices}.");
        var mesh = new Mesh(name)
        {
            vertices = _vertices.ToArray(),
            normals = _normals.ToArray(),
            uv = _uv.ToArray(),
            colors = _anyColor ? _colors.ToArray() : Array.Empty<Color>(),
            boneWeights = _anyWeight ? _weights.ToArray() : Array.Empty<BoneWeight>(),
        };
        for (int s = 0; s < _subMeshes.Count; s++) mesh.SetTriangles(_subMeshes[s].ToArray(), s);
        if (_loneBox is { } box && box.vertices == _vertices.Count && box.segments > 1 && box.radius > 0f)
        {
            var far = new MeshBuilder();
            far.AddRoundedBoxFaces(box.size, box.radius, box.center, 1);
            mesh.SetFarMesh(far.ToMesh(name + " far"), box.radius * RoundedBoxFarRadii);
        }
        return mesh;
    }

    // ---- one-call shortcuts ----

    public static Mesh CreateBox(Vector3 size) => new MeshBuilder().AddBox(size).ToMesh("Box");
    public static Mesh CreateRoundedBox(Vector3 size, float radius, int cornerSegments = 4) => new MeshBuilder().AddRoundedBox(size, radius, default, cornerSegments).ToMesh("RoundedBox");
    public static Mesh CreateSphere(float radius, int segments = 24, int rings = 16) => new MeshBuilder().AddSphere(radius, default, segments, rings).ToMesh("Sphere");
    public static Mesh CreateCapsule(float radius, float height, int segments = 24, int capRings = 6) => new MeshBuilder().AddCapsule(radius, height, default, segments, capRings).ToMesh("Capsule");
    public static Mesh CreateCylinder(float radius, float height, int segments = 24) => new MeshBuilder().AddCylinder(radius, height, default, segments).ToMesh("Cylinder");
    public static Mesh CreateCone(float radius, float height, int segments = 24) => new MeshBuilder().AddCone(radius, height, default, segments).ToMesh("Cone");
    public static Mesh CreatePlane(float width, float depth, int xSegments = 1, int zSegments = 1) => new MeshBuilder().AddPlane(width, depth, default, xSegments, zSegments).ToMesh("Plane");
    public static Mesh CreateQuad(float width, float height) => new MeshBuilder().AddQuad(width, height).ToMesh("Quad");

    // ---- internals ----

    private static readonly (Vector3 normal, Vector3 up)[] BoxFaces =
    {
        (-Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitY), (Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
    };

    // Longitude theta from +Z towards +X, latitude phi from the equator towards +Y.
    private static Vector3 SphereDir(float theta, float phi)
    {
        float cp = MathF.Cos(phi);
        return new Vector3(cp * MathF.Sin(theta), MathF.Sin(phi), cp * MathF.Cos(theta));
    }

    // Coordinates across one face of a (rounded) box: a rounded strip, the flat middle, the other rounded strip.
    // Samples in the strips are spaced by equal angles so the curve looks even.
    private static float[] EdgeSamples(float inner, float radius, int segments)
    {
        if (segments == 0) return new[] { -inner, inner };
        var s = new float[2 * (segments + 1)];
        for (int k = 0; k <= segments; k++)
        {
            float t = radius * MathF.Tan(MathF.PI / 4f * k / segments);
            s[segments - k] = -inner - t;
            s[segments + 1 + k] = inner + t;
        }
        return s;
    }

    private List<int> Indices
    {
        get
        {
            while (_subMeshes.Count <= SubMesh) _subMeshes.Add(new List<int>());
            return _subMeshes[SubMesh];
        }
    }

    private void AddVertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        _vertices.Add(Vector3.Transform(p, _transform));
        var tn = Vector3.TransformNormal(n, _normalMatrix);
        _normals.Add(tn.LengthSquared() > 1e-12f ? Vector3.Normalize(tn) : Vector3.UnitY);
        _uv.Add(uv);
        _colors.Add(VertexColor);
        if (VertexColor != Color.white) _anyColor = true;
        _weights.Add(Bone ?? default);
        if (Bone.HasValue) _anyWeight = true;
    }

    private void AddTriangleRaw(List<int> tris, int a, int b, int c)
    {
        tris.Add(a);
        if (_mirrored) { tris.Add(c); tris.Add(b); }
        else { tris.Add(b); tris.Add(c); }
    }

    // A grid of cols × rows vertices, row-major. Cells are (A, B = +u, C = +u+v, D = +v); when Cross(du, dv)
    // points outwards the clockwise triangles are (A, B, C) and (A, C, D), otherwise the grid is flipped.
    private void AddGrid(int cols, int rows, Vector3[] pos, Vector3[] nor, Vector2[] uvs, bool flip)
    {
        int start = _vertices.Count;
        for (int k = 0; k < pos.Length; k++) AddVertex(pos[k], nor[k], uvs[k]);
        var tris = Indices;
        for (int j = 0; j + 1 < rows; j++)
            for (int i = 0; i + 1 < cols; i++)
            {
                int a = start + j * cols + i, b = a + 1, d = a + cols, c = d + 1;
                if (flip) { AddTriangleRaw(tris, a, c, b); AddTriangleRaw(tris, a, d, c); }
                else { AddTriangleRaw(tris, a, b, c); AddTriangleRaw(tris, a, c, d); }
            }
    }

    private void AddDisc(float radius, Vector3 center, int segments, bool up)
    {
        int start = _vertices.Count;
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        AddVertex(center, n, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= segments; i++)
        {
            float theta = 2f * MathF.PI * i / segments;
            float s = MathF.Sin(theta), c = MathF.Cos(theta);
            AddVertex(center + new Vector3(radius * s, 0, radius * c), n, new Vector2(0.5f + 0.5f * s, 0.5f + 0.5f * c));
        }
        var tris = Indices;
        for (int i = 0; i < segments; i++)
        {
            int a = start + 1 + i, b = a + 1;
            if (up) AddTriangleRaw(tris, start, a, b);
            else AddTriangleRaw(tris, start, b, a);
        }
    }
}
