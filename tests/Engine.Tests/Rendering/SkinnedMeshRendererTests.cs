/*
 * Checks that a skinned mesh renderer gives right results when its mesh is swapped, allocates
 * nothing once sized, and bounds its deformed vertices without deforming them. MakeMesh builds a
 * line of vertices whose blend shapes have easily computed offsets, and Wearer makes a bare
 * renderer. Swaps are judged against a fresh renderer given the same mesh and weights, and bounds
 * against the vertices UpdateDeformation then puts out. Weights are set after the mesh, because
 * the mesh decides which shape indices exist.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using Xunit;

namespace MakeoverRun.Engine.Tests.Rendering;

public class SkinnedMeshRendererTests : HostTest
{
    // Vertex i sits at (i, 0, 0); shape s moves every vertex by (s + 1) along Z at full weight.
    private static Mesh MakeMesh(int vertices, int shapes)
    {
        var mesh = new Mesh($"m{vertices}x{shapes}")
        {
            vertices = Enumerable.Range(0, vertices).Select(i => new Vector3(i, 0f, 0f)).ToArray(),
            normals = Enumerable.Repeat(Vector3.UnitY, vertices).ToArray(),
        };
        for (int s = 0; s < shapes; s++)
            mesh.AddBlendShape(new BlendShape("s" + s, Enumerable.Repeat(new Vector3(0f, 0f, s + 1), vertices).ToArray()));
        return mesh;
    }

    private static SkinnedMeshRenderer Wearer(string name) => new GameObject(name).AddComponent<SkinnedMeshRenderer>();

    /// <summary>
    /// Vertex and shape counts are paired by index, one pair for each swap; the flag says whether
    /// the buffers are reserved up front. The rows shrink and then grow again, which is where stale
    /// data from a larger mesh would show.
    /// </summary>
    public static TheoryData<int[], int[], bool> Swaps => new()
    {
        { new[] { 40, 12, 40 }, new[] { 5, 2, 5 }, false },
        { new[] { 12, 40, 7, 40 }, new[] { 2, 5, 0, 3 }, false },
        { new[] { 30, 8, 30, 8 }, new[] { 4, 4, 1, 4 }, true },
    };

    [Theory]
    [MemberData(nameof(Swaps))]
    public void AfterEachOutfitSwapTheShapesAndTheDeformedMeshAreThoseOfAFreshRendererWearingIt(int[] vertexCounts, int[] shapeCounts, bool reserved)
    {
        var worn = Wearer("worn");
        if (reserved) worn.Reserve(vertexCounts.Max(), shapeCounts.Max());
        int before = 0;
        for (int step = 0; step < vertexCounts.Length; step++)
        {
            var mesh = MakeMesh(vertexCounts[step], shapeCounts[step]);
            // The weights must be read out before the swap, and ToArray forces that, as the query
            // would otherwise run later. With shape counts 5, 2, 5 the last swap carries only two
            // weights, and the other three must read zero.
            var carried = Enumerable.Range(0, Math.Min(before, shapeCounts[step])).Select(worn.GetBlendShapeWeight).ToArray();
            worn.sharedMesh = mesh;
            // Shapes the last mesh had too keep their weights; any other starts at zero, even one a larger mesh
            // worn earlier had set.
            for (int s = 0; s < shapeCounts[step]; s++)
                Assert.Equal(s < carried.Length ? carried[s] : 0f, worn.GetBlendShapeWeight(s));
            // The index just past the last shape reads as zero, and a write to it is ignored.
            Assert.Equal(0f, worn.GetBlendShapeWeight(shapeCounts[step]));
            worn.SetBlendShapeWeight(shapeCounts[step], 50f);
            Assert.Equal(0f, worn.GetBlendShapeWeight(shapeCounts[step]));

            var fresh = Wearer("fresh" + step);
            fresh.sharedMesh = mesh;
            for (int s = 0; s < shapeCounts[step]; s++)
            {
                // The weight depends on shape and step, for example 12 for shape 0 at step 2, so a
                // value left over from an earlier step cannot pass for the new one.
                float w = 10f * (s + 1) + step;
                worn.SetBlendShapeWeight(s, w);
                fresh.SetBlendShapeWeight(s, w);
            }
            Assert.True(worn.UpdateDeformation());
            fresh.UpdateDeformation();
            Assert.Equal(fresh.DeformedVertices.ToArray(), worn.DeformedVertices.ToArray());
            Assert.Equal(fresh.DeformedNormals.ToArray(), worn.DeformedNormals.ToArray());
            // The spans must be cut to the present mesh, even when an earlier mesh or Reserve
            // needed more room.
            Assert.Equal(vertexCounts[step], worn.DeformedVertices.Length);
            before = shapeCounts[step];
        }
    }

    [Fact]
    public void ARendererSizedForItsLargestOutfitSwapsAndDeformsWithoutGarbage()
    {
        var outfits = new[] { MakeMesh(12, 2), MakeMesh(60, 5), MakeMesh(30, 3) };
        // The same calls once on another wearer first: the runtime's own first-use work is not the renderer's garbage.
        var warm = Wearer("warm");
        foreach (var mesh in outfits) { warm.sharedMesh = mesh; warm.SetBlendShapeWeight(1, 20f); warm.UpdateDeformation(); }
        var worn = Wearer("worn");
        worn.Reserve(60, 5);
        worn.sharedMesh = outfits[0];
        worn.UpdateDeformation();
        // The counter covers this thread only, and it is read after the first mesh has been set
        // and deformed, so just the nine swaps below are measured.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 3; round++)
        {
            foreach (var mesh in outfits)
            {
                worn.sharedMesh = mesh;
                // The weight goes 0, 20, 40 over the rounds, so the deformation has fresh input
                // from one round to the next.
                worn.SetBlendShapeWeight(1, 20f * round);
                worn.UpdateDeformation();
            }
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
        Assert.Equal(30, worn.DeformedVertices.Length);
        // The last outfit has 30 vertices. Its shape 1 moves them by 2 along z at full weight, so
        // weight 40 gives 0.8, and the last vertex keeps x = 29.
        Assert.Equal(new Vector3(29f, 0f, 40f * 2f / 100f), worn.DeformedVertices[29]);
    }

    /// <summary>
    /// "rest" has no switch case and leaves the bones as built; "unskinned" also skips the bone
    /// setup.
    /// </summary>
    public static TheoryData<string> Poses => new() { "rest", "moved", "bent", "scaled", "shaped", "unskinned" };

    // Two bones along X (the joint off the mesh's middle: each side weighs on one, the joint on both), posed; the world bounds
    // must hold every vertex the deformation puts out, and stay near the figure.
    [Theory]
    [MemberData(nameof(Poses))]
    public void TheWorldBoundsHoldEveryDeformedVertexWithoutDeforming(string pose)
    {
        var mesh = MakeMesh(21, 2);
        var root = new GameObject("root").transform;
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        a.SetParent(root, false);
        b.SetParent(a, false);
        b.localPosition = new Vector3(5f, 0f, 0f);
        var smr = Wearer("piece");
        if (pose != "unskinned")
        {
            // Vertices 0 to 4 follow bone a, 6 to 20 follow bone b, and vertex 5, at the joint,
            // takes half from each.
            mesh.boneWeights = Enumerable.Range(0, 21).Select(i => i < 5 ? BoneWeight.Single(0)
                : i > 5 ? BoneWeight.Single(1) : new BoneWeight(0, 0.5f, 1, 0.5f)).ToArray();
            // The second bind pose undoes bone b's rest position of x = 5, so in the rest pose the
            // vertices stay where the mesh has them.
            mesh.bindposes = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(-5f, 0f, 0f) };
            smr.bones = new[] { a, b };
        }
        smr.sharedMesh = mesh;
        int deformedBefore = smr.DeformationCount;
        switch (pose)
        {
            case "moved": root.position = new Vector3(100f, -4f, 30f); smr.transform.position = root.position; break;
            case "bent": b.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f); a.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f); break;
            case "scaled": root.localScale = new Vector3(3f, 3f, 3f); break;
            // The weights pull opposite ways: +1 from shape 0 and -1.2 from shape 1 leave a net
            // -0.2 along z.
            case "shaped": smr.SetBlendShapeWeight(0, 100f); smr.SetBlendShapeWeight(1, -60f); break;
            // With no bones the renderer's own transform places the mesh, here twice as long and
            // 50 back.
            case "unskinned": smr.transform.position = new Vector3(0f, 0f, -50f); smr.transform.localScale = new Vector3(2f, 2f, 2f); break;
        }

        Assert.True(smr.GetWorldBounds(out var centre, out float radius));
        // Asking for the bounds must not have run a deformation; the one below is made only to
        // check them.
        Assert.Equal(deformedBefore, smr.DeformationCount);
        smr.UpdateDeformation();
        // The deformed vertices are compared with the world centre directly, as they come out in
        // world space.
        foreach (var v in smr.DeformedVertices.ToArray())
            Assert.True(Vector3.Distance(v, centre) <= radius + 1e-3f, $"{v} lies outside {centre} r {radius}");
        // Not everything: a figure 20 long (60 scaled, with shapes a few more) gets a sphere of that order.
        Assert.True(radius < (pose == "scaled" ? 100f : pose == "unskinned" ? 40f : 35f), $"radius {radius}");
    }

    [Fact]
    public void WithoutAMeshThereAreNoWorldBounds()
    {
        // With no mesh the call reports failure by its return value, and the out values are not
        // looked at.
        Assert.False(Wearer("bare").GetWorldBounds(out _, out _));
    }
}
