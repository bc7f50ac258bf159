/*
 * Checks the meshes that the builder generates, by measuring their geometry instead of comparing
 * stored data. Most tests build a mesh, walk its triangles through one shared iterator, and test
 * the cross product of two edges against a known centre or axis to see which way a face points.
 * Others cover overall size, the simpler mesh attached for distant viewing, the placement and
 * colour state held by the builder, and the refusal of a mesh that is too large.
 */
using System.Numerics;
using MakeoverRun.Engine.Rendering;
using Xunit;

namespace MakeoverRun.Engine.Tests;

public class MeshBuilderTests
{
    public static TheoryData<string> Primitives => new() { "box", "rounded", "sphere", "capsule", "cylinder", "cone", "frustum" };

    private static Mesh Build(string kind) => kind switch
    {
        "box" => MeshBuilder.CreateBox(new Vector3(2, 1, 3)),
        "rounded" => MeshBuilder.CreateRoundedBox(new Vector3(2, 1, 3), 0.3f),
        "sphere" => MeshBuilder.CreateSphere(0.8f),
        "capsule" => MeshBuilder.CreateCapsule(0.4f, 2f),
        "cylinder" => MeshBuilder.CreateCylinder(0.5f, 2f),
        "cone" => MeshBuilder.CreateCone(0.5f, 1.5f),
        "frustum" => new MeshBuilder().AddFrustum(0.6f, 0.3f, 1f).ToMesh("f"),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Walks the submeshes in turn and yields the three corner positions with their vertex indices,
    /// so a caller can also look up normals. Index lists are read in threes, so their lengths must
    /// be multiples of three.
    /// </summary>
    private static IEnumerable<(Vector3 a, Vector3 b, Vector3 c, int ia, int ib, int ic)> Triangles(Mesh m)
    {
        for (int s = 0; s < m.subMeshCount; s++)
        {
            var t = m.GetTriangles(s);
            for (int i = 0; i < t.Length; i += 3)
                yield return (m.vertices[t[i]], m.vertices[t[i + 1]], m.vertices[t[i + 2]], t[i], t[i + 1], t[i + 2]);
        }
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void ClosedPrimitivesFaceOutwardsWithMatchingNormals(string kind)
    {
        var m = Build(kind);
        m.Validate();
        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Equal(m.vertexCount, m.uv.Length);
        int faces = 0;
        foreach (var (a, b, c, ia, ib, ic) in Triangles(m))
        {
            var f = Vector3.Cross(b - a, c - a);
            // The cross product's length is twice the triangle's area. Near zero it has no usable
            // direction, and normalizing it below would give NaN or noise.
            if (f.LengthSquared() < 1e-10f) continue; // pole and tip slivers
            faces++;
            // Every primitive is convex and centred: clockwise-from-outside triangles point away from the centre.
            Assert.True(Vector3.Dot(f, (a + b + c) / 3f) > 0f, $"{kind}: triangle {ia},{ib},{ic} faces inwards");
            // Summing the corner normals gives the average shading direction of the face. The 0.3
            // limit allows about 72 degrees between it and the flat face, enough for coarse curved
            // surfaces but not for a flipped normal.
            var n = m.normals[ia] + m.normals[ib] + m.normals[ic];
            Assert.True(Vector3.Dot(Vector3.Normalize(f), Vector3.Normalize(n)) > 0.3f, $"{kind}: normals disagree with winding at {ia}");
        }
        // Guards against a mesh whose triangles were all skipped as slivers; even the plainest
        // closed box needs twelve.
        Assert.True(faces > 10);
        foreach (var uv in m.uv) Assert.InRange(uv.X, -1e-4f, 1.0001f);
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void RecalculatedNormalsAgreeWithBuiltOnes(string kind)
    {
        var m = Build(kind);
        // The copy keeps the built normals for comparison even if the recalculation writes into
        // the same array.
        var built = (Vector3[])m.normals.Clone();
        m.RecalculateNormals();
        int agree = 0;
        // A dot product above 0.5 means the two unit normals lie within 60 degrees of each other.
        for (int i = 0; i < built.Length; i++) if (Vector3.Dot(built[i], m.normals[i]) > 0.5f) agree++;
        // Seams and poles differ in detail, never in direction for most of the surface.
        Assert.True(agree > built.Length * 0.9, $"{kind}: {agree}/{built.Length}");
    }

    [Fact]
    public void SizesAreAsAsked()
    {
        // Takes the smallest and largest value of each axis separately, so the results are corners
        // of the bounding box and need not be real vertices. Without a seed, Aggregate throws on a
        // mesh with no vertices.
        static (Vector3 min, Vector3 max) Bounds(Mesh m) =>
            (m.vertices.Aggregate(Vector3.Min), m.vertices.Aggregate(Vector3.Max));
        var (bmin, bmax) = Bounds(MeshBuilder.CreateRoundedBox(new Vector3(2, 1, 3), 0.3f));
        Assert.Equal(new Vector3(-1, -0.5f, -1.5f), bmin, new Vec3Tol());
        Assert.Equal(new Vector3(1, 0.5f, 1.5f), bmax, new Vec3Tol());
        var (cmin, cmax) = Bounds(MeshBuilder.CreateCapsule(0.4f, 2f));
        // The asked height of 2 includes the round caps: the capsule runs from -1 to 1, not 0.4
        // further at each end.
        Assert.Equal(-1f, cmin.Y, 3); Assert.Equal(1f, cmax.Y, 3); Assert.Equal(0.4f, cmax.X, 2);
        var (pmin, pmax) = Bounds(MeshBuilder.CreatePlane(4, 6, 2, 3));
        Assert.Equal(new Vector3(-2, 0, -3), pmin, new Vec3Tol());
        Assert.Equal(new Vector3(2, 0, 3), pmax, new Vec3Tol());
    }

    [Fact]
    public void ARoundedBoxMadeAloneComesWithAPlainerFarLookAlikeOfTheSameSizeAndFacing()
    {
        var box = new MeshBuilder().AddRoundedBox(new Vector3(1.9f, 0.95f, 1.2f), 0.12f, new Vector3(0, 0.5f, 0), 3).ToMesh("brick");
        var far = box.farMesh;
        Assert.NotNull(far);
        far!.Validate();
        // The far mesh must have fewer than a quarter of the near mesh's triangles, or swapping to
        // it would gain little.
        Assert.True(far.triangles.Length * 4 < box.triangles.Length, $"{far.triangles.Length / 3} against {box.triangles.Length / 3} triangles");
        Assert.Equal(box.vertices.Aggregate(Vector3.Min), far.vertices.Aggregate(Vector3.Min), new Vec3Tol());
        Assert.Equal(box.vertices.Aggregate(Vector3.Max), far.vertices.Aggregate(Vector3.Max), new Vec3Tol());
        // The switching distance grows with the bevel radius, here 0.12 times the builder's
        // constant, and not with the size of the box.
        Assert.Equal(0.12f * MeshBuilder.RoundedBoxFarRadii, box.farFrom, 3);
        // The box was built half a unit up, so outwards is measured from its own centre; from the
        // origin the test would use the wrong reference point.
        var centre = new Vector3(0, 0.5f, 0);
        foreach (var (a, b, c, ia, _, _) in Triangles(far))
        {
            var f = Vector3.Cross(b - a, c - a);
            if (f.LengthSquared() < 1e-10f) continue;
            Assert.True(Vector3.Dot(f, (a + b + c) / 3f - centre) > 0f, $"triangle at {ia} faces inwards");
            Assert.True(Vector3.Dot(Vector3.Normalize(f), far.normals[ia]) > 0.3f, $"normals disagree with winding at {ia}");
        }
    }

    public static TheoryData<string> NoFarLookAlike => new() { "two shapes", "placed", "sharp box", "one bevel already", "changed after" };

    [Theory]
    [MemberData(nameof(NoFarLookAlike))]
    public void OnlyALoneUnchangedRoundedBoxHasAFarLookAlike(string kind)
    {
        var size = new Vector3(1.2f, 0.8f, 0.8f);
        // Each case breaks one condition: a second shape, a placement, no bevel, a single bevel
        // step, or a triangle edit after building. The last must lose the far mesh, since it would
        // no longer match the edited one.
        var mesh = kind switch
        {
            "two shapes" => new MeshBuilder().AddRoundedBox(size, 0.1f, default, 3).AddSphere(0.3f, Vector3.UnitY).ToMesh("m"),
            "placed" => new MeshBuilder().Place(Vector3.UnitX).AddRoundedBox(size, 0.1f, default, 3).ToMesh("m"),
            "sharp box" => MeshBuilder.CreateBox(size),
            "one bevel already" => new MeshBuilder().AddRoundedBox(size, 0.1f, default, 1).ToMesh("m"),
            "changed after" => ChangedAfter(new MeshBuilder().AddRoundedBox(size, 0.1f, default, 3).ToMesh("m")),
            _ => throw new ArgumentException(kind),
        };
        Assert.Null(mesh.farMesh);

        static Mesh ChangedAfter(Mesh m)
        {
            // Drops the last three indices, which is one whole triangle, so the list stays valid
            // and only the shape changes.
            m.SetTriangles(m.GetTriangles(0)[..^3], 0);
            return m;
        }
    }

    [Fact]
    public void PlaneFacesUpAndQuadFacesTheCamera()
    {
        var plane = MeshBuilder.CreatePlane(1, 1);
        foreach (var (a, b, c, _, _, _) in Triangles(plane)) Assert.True(Vector3.Cross(b - a, c - a).Y > 0);
        var quad = MeshBuilder.CreateQuad(1, 1);
        // The quad's front looks along -Z, so it is seen by a camera that looks along +Z.
        foreach (var (a, b, c, _, _, _) in Triangles(quad)) Assert.True(Vector3.Cross(b - a, c - a).Z < 0);
        Assert.All(quad.normals, n => Assert.Equal(-1f, n.Z));
    }

    [Fact]
    public void PartsArePlacedColouredWeightedAndSorted()
    {
        var b = new MeshBuilder();
        // Bone, colour, submesh and placement are builder state that applies to shapes added
        // afterwards. The sphere therefore keeps the defaults, white and submesh 0, and only the
        // box takes the later settings.
        b.Bone = BoneWeight.Single(0);
        b.AddSphere(0.5f, default, 8, 6);
        // The vertex count at this point is the index of the box's first vertex, which splits the
        // two parts in the checks below.
        int first = b.VertexCount;
        b.Place(new Vector3(0, 2, 0), Quaternion.Identity, new Vector3(1, 1, 1));
        b.Bone = BoneWeight.Single(1);
        b.VertexColor = Color.red;
        b.SubMesh = 1;
        b.AddBox(Vector3.One);
        var m = b.ToMesh("body");
        Assert.Equal(2, m.subMeshCount);
        Assert.All(m.GetTriangles(0), i => Assert.True(i < first));
        Assert.All(m.GetTriangles(1), i => Assert.True(i >= first));
        Assert.Equal(1, m.boneWeights[first].boneIndex0);
        Assert.Equal(0, m.boneWeights[0].boneIndex0);
        Assert.Equal(Color.red, m.colors[first]);
        Assert.Equal(Color.white, m.colors[0]);
        // A unit box placed at height 2 spans 1.5 to 2.5; the bounds leave 0.01 for rounding.
        Assert.True(m.vertices.Skip(first).All(v => v.Y >= 1.49f && v.Y <= 2.51f));
    }

    [Fact]
    public void MirroredPlacementKeepsTrianglesFacingOut()
    {
        // Row-vector matrices apply left to right: the sphere is mirrored first and then moved to
        // x = 3. In the other order it would land at x = -3. A negative scale reverses winding, so
        // the builder has to swap it back for the faces to point out.
        var b = new MeshBuilder { Transform = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0) };
        b.AddSphere(1f, default, 8, 6);
        var m = b.ToMesh("mirrored");
        var centre = new Vector3(3, 0, 0);
        foreach (var (a, bb, c, _, _, _) in Triangles(m))
        {
            var f = Vector3.Cross(bb - a, c - a);
            if (f.LengthSquared() < 1e-10f) continue;
            Assert.True(Vector3.Dot(f, (a + bb + c) / 3f - centre) > 0f);
        }
    }

    [Fact]
    public void TooManyVerticesIsRefusedWithTheMeshName()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 40; i++) b.AddSphere(1f, default, 64, 32);
        // The adds stay outside the lambda, so the refusal has to come from ToMesh, where the mesh
        // name is known.
        var e = Assert.Throws<InvalidOperationException>(() => b.ToMesh("huge"));
        Assert.Contains("huge", e.Message);
    }

    private sealed class Vec3Tol : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Compares by distance, so small errors on several axes add up towards the one limit of
        /// 0.001.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Two nearly equal vectors could hash differently, so a constant is the only hash that
        /// agrees with this tolerant Equals.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
