using System.Numerics;
using MakeoverRun.Engine.Rendering;
using Xunit;

namespace MakeoverRun.Engine.Tests.Rendering;

/// <summary>
/// A far look-alike snaps a mesh's vertices to a grid: it keeps the outline within a cell, faces the way the mesh
/// does, never borrows a vertex from another part or the other side of a thin layer, and only ever points at the
/// mesh's own vertices, so whatever deforms the mesh deforms it too.
/// </summary>
public class VertexClusteringTests
{
    private static readonly Mesh Ball = MeshBuilder.CreateSphere(1f, 48, 32);

    private static LookAlikeParts Build(Mesh mesh, float cell)
    {
        var parts = new LookAlikeParts();
        new VertexClustering().Build(mesh, cell, parts);
        return parts;
    }

    private static int SourceTriangles(Mesh m) => Enumerable.Range(0, m.subMeshCount).Sum(s => m.GetTriangles(s).Length / 3);

    [Theory]
    [InlineData(0.0005f)]
    [InlineData(0.06f)]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    public void TheLookAlikeKeepsTheOutlineWithinACellAndFacesOutwardWithoutCollapsedTriangles(float cell)
    {
        var parts = Build(Ball, cell);
        Assert.Equal(1, parts.PartCount);
        Assert.Equal(cell, parts.Cell);
        var sources = parts.Sources(0).ToArray();
        var tris = parts.Triangles(0).ToArray();
        Assert.Equal(parts.TriangleCount * 3, tris.Length);
        Assert.Equal(sources.Length, sources.Distinct().Count());
        Assert.All(sources, s => Assert.InRange(s, 0, Ball.vertexCount - 1));
        Assert.All(tris, i => Assert.InRange(i, 0, sources.Length - 1));
        // No vertex strays: the look-alike's farthest points reach the ball's surface within a cell's diagonal.
        float slack = cell * MathF.Sqrt(3f);
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            Assert.InRange(sources.Max(s => Vector3.Dot(Ball.vertices[s], axis)), 1f - slack, 1f + 1e-5f);
            Assert.InRange(sources.Min(s => Vector3.Dot(Ball.vertices[s], axis)), -1f - 1e-5f, -1f + slack);
        }
        // Wound as the mesh is: a ball's faces look away from its middle, and what they close in is most of it.
        float sign = SourceFacing(Ball), volume = 0f;
        int outward = 0;
        for (int t = 0; t < tris.Length; t += 3)
        {
            var a = Ball.vertices[sources[tris[t]]];
            var b = Ball.vertices[sources[tris[t + 1]]];
            var c = Ball.vertices[sources[tris[t + 2]]];
            Assert.NotEqual(a, b);
            Assert.NotEqual(b, c);
            Assert.NotEqual(a, c);
            var face = Vector3.Cross(b - a, c - a) * sign;
            if (Vector3.Dot(face, a + b + c) > 0f) outward++;
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) * sign / 6f;
        }
        Assert.True(outward >= parts.TriangleCount * 0.95f, $"{parts.TriangleCount - outward} of {parts.TriangleCount} triangles face inward at cell {cell}");
        float ball = 4f / 3f * MathF.PI;
        Assert.InRange(volume, cell <= 0.25f ? 0.6f * ball : 0.2f * ball, 1.01f * ball);
    }

    // The sign that turns a triangle's cross product into its outward side, read off the mesh's own first triangle.
    private static float SourceFacing(Mesh m)
    {
        var t = m.GetTriangles(0);
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = m.vertices[t[i]]; var b = m.vertices[t[i + 1]]; var c = m.vertices[t[i + 2]];
            float d = Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c);
            if (MathF.Abs(d) > 1e-6f) return MathF.Sign(d);
        }
        return 1f;
    }

    [Fact]
    public void AFineGridKeepsEveryTriangleAndCoarserGridsKeepFewer()
    {
        var fine = Build(Ball, 1e-4f);
        // The ball's poles and seam repeat positions to within rounding; only those triangles collapse.
        var tris = Ball.GetTriangles(0);
        int own = 0;
        for (int t = 0; t < tris.Length; t += 3)
        {
            var a = Ball.vertices[tris[t]]; var b = Ball.vertices[tris[t + 1]]; var c = Ball.vertices[tris[t + 2]];
            if (Vector3.Distance(a, b) > 1e-3f && Vector3.Distance(b, c) > 1e-3f && Vector3.Distance(a, c) > 1e-3f) own++;
        }
        Assert.Equal(own, fine.TriangleCount);

        int last = fine.TriangleCount;
        foreach (float cell in new[] { 0.04f, 0.08f, 0.16f, 0.32f })
        {
            int now = Build(Ball, cell).TriangleCount;
            Assert.True(now < last, $"cells of {cell} kept {now} triangles, no fewer than {last} at the finer grid");
            last = now;
        }
        Assert.True(last < SourceTriangles(Ball) / 5, $"the coarsest grid kept {last} of {SourceTriangles(Ball)} triangles");
    }

    [Fact]
    public void TheTwoSidesOfAThinLayerAreNeverMerged()
    {
        // A skirt's outside and its lining: the same positions, normals and windings opposite.
        var sheet = MeshBuilder.CreatePlane(2f, 2f, 12, 12);
        int n = sheet.vertexCount;
        var front = sheet.GetTriangles(0);
        var back = new int[front.Length];
        for (int t = 0; t < front.Length; t += 3) { back[t] = front[t] + n; back[t + 1] = front[t + 2] + n; back[t + 2] = front[t + 1] + n; }
        var layer = new Mesh("layer")
        {
            vertices = sheet.vertices.Concat(sheet.vertices).ToArray(),
            normals = sheet.normals.Concat(sheet.normals.Select(v => -v)).ToArray(),
        };
        layer.SetTriangles(front.Concat(back).ToArray(), 0);

        var parts = Build(layer, 0.4f);
        var sources = parts.Sources(0);
        var tris = parts.Triangles(0);
        int outside = 0, lining = 0;
        for (int t = 0; t < tris.Length; t += 3)
        {
            int sides = (sources[tris[t]] < n ? 1 : 0) + (sources[tris[t + 1]] < n ? 1 : 0) + (sources[tris[t + 2]] < n ? 1 : 0);
            Assert.True(sides is 0 or 3, $"triangle {t / 3} mixes the outside with the lining");
            if (sides == 3) outside++; else lining++;
        }
        Assert.True(outside > 0);
        Assert.Equal(outside, lining);
    }

    [Fact]
    public void PartsMeetWithoutACrackTakeOnlyTheirOwnColoursAndEmptyOrCollapsedPartsKeepTheirPlace()
    {
        // The ball's triangles split in two halves sharing the vertices on the cut, an empty slot between them, and
        // a last part of one triangle far smaller than a cell.
        var ball = MeshBuilder.CreateSphere(1f, 24, 16);
        var all = ball.GetTriangles(0);
        int half = all.Length / 6 * 3;
        var mesh = new Mesh("split")
        {
            vertices = ball.vertices.Append(new Vector3(2.05f, 0.05f, 0.05f)).Append(new Vector3(2.051f, 0.05f, 0.05f)).Append(new Vector3(2.05f, 0.051f, 0.05f)).ToArray(),
            normals = ball.normals.Concat(Enumerable.Repeat(Vector3.UnitZ, 3)).ToArray(),
        };
        int speck = ball.vertexCount;
        mesh.SetTriangles(all[..half], 0);
        mesh.SetTriangles(Array.Empty<int>(), 1);
        mesh.SetTriangles(all[half..], 2);
        mesh.SetTriangles(new[] { speck, speck + 1, speck + 2 }, 3);

        var parts = Build(mesh, 0.2f);
        Assert.Equal(3, parts.PartCount);
        var halves = new[] { all[..half], all[half..] };
        for (int p = 0; p < 2; p++)
        {
            var own = halves[p].ToHashSet();
            Assert.True(parts.Triangles(p).Length > 0);
            Assert.All(parts.Attributes(p).ToArray(), a => Assert.Contains(a, own));
        }
        // No crack opens along the cut: the first half's open edges, by the vertices their ends are placed at, are
        // all the second's too (which may also have a hole of its own where snapping dropped a turned sliver).
        var first = OpenEdges(parts, 0);
        Assert.NotEmpty(first);
        Assert.True(first.IsSubsetOf(OpenEdges(parts, 1)), "the halves' look-alikes should meet along the cut");
        Assert.Equal(0, parts.Triangles(2).Length);
        Assert.Equal(0, parts.Sources(2).Length);
    }

    // Edges used by one triangle of the part only, as the pair of source vertices their ends are placed at.
    private static HashSet<(int, int)> OpenEdges(LookAlikeParts parts, int part)
    {
        var uses = new Dictionary<(int, int), int>();
        var s = parts.Sources(part);
        var t = parts.Triangles(part);
        for (int i = 0; i < t.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = s[t[i + k]], b = s[t[i + (k + 1) % 3]];
                var e = a < b ? (a, b) : (b, a);
                uses[e] = uses.GetValueOrDefault(e) + 1;
            }
        return uses.Where(kv => kv.Value == 1).Select(kv => kv.Key).ToHashSet();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ACellThatIsNoSizeIsRefused(float cell)
    {
        var parts = new LookAlikeParts();
        Assert.Throws<ArgumentOutOfRangeException>(() => new VertexClustering().Build(Ball, cell, parts));
        Assert.Equal(0, parts.PartCount);
    }

    [Fact]
    public void AnEmptyMeshHasAnEmptyLookAlike() => Assert.Equal(0, Build(new Mesh("empty"), 0.1f).PartCount);

    [Fact]
    public void BuildingAgainGivesTheSameLookAlikeWithoutAllocating()
    {
        var clustering = new VertexClustering();
        var parts = new LookAlikeParts();
        var small = MeshBuilder.CreateBox(Vector3.One);
        clustering.Build(Ball, 0.1f, parts);
        var sources = parts.Sources(0).ToArray();
        var tris = parts.Triangles(0).ToArray();
        clustering.Build(small, 0.1f, parts);

        long before = GC.GetAllocatedBytesForCurrentThread();
        clustering.Build(Ball, 0.1f, parts);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(sources, parts.Sources(0).ToArray());
        Assert.Equal(tris, parts.Triangles(0).ToArray());
    }
}
