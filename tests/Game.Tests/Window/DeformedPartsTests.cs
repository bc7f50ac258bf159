using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Engine.Rendering;
using Xunit;

namespace MakeoverRun.Game.Tests.Window;

/// <summary>
/// A deformed piece of several parts (a girl's skin, top and shorts in one mesh) uploads each vertex once per
/// deformation, not once for every part, and each part still shows in its own material where its pose puts it.
/// </summary>
[Collection(WindowCollection.Name)]
public class DeformedPartsTests
{
    private readonly WindowFixture _fx;
    public DeformedPartsTests(WindowFixture fx) { _fx = fx; }

    [WindowFact]
    public void EachPartShowsInItsMaterialWhereThePoseIsAndEveryVertexIsUploadedOnce()
    {
        _fx.WithHost((host, window) =>
        {
            var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.backgroundColor = Color.FromBytes(40, 40, 48);
            cam.transform.position = new Vector3(0f, 1.5f, -1f);
            // Three boxes side by side in one mesh, a sub-mesh each, all on one bone.
            var b = new MeshBuilder();
            var offsets = new[] { new Vector3(-0.6f, 0f, 0f), Vector3.Zero, new Vector3(0.6f, 0f, 0f) };
            for (int p = 0; p < 3; p++)
            {
                b.SubMesh = p;
                b.AddBox(new Vector3(0.5f), offsets[p]);
            }
            var mesh = b.ToMesh("three");
            mesh.boneWeights = Enumerable.Repeat(BoneWeight.Single(0), mesh.vertexCount).ToArray();
            mesh.bindposes = new[] { Matrix4x4.Identity };
            var bone = new GameObject("Bone").transform;
            bone.position = new Vector3(0f, 1.5f, 5f);
            var smr = new GameObject("Figure").AddComponent<SkinnedMeshRenderer>();
            smr.sharedMesh = mesh;
            smr.bones = new[] { bone };
            var colours = new[] { new Color(0.9f, 0.1f, 0.1f), new Color(0.1f, 0.85f, 0.2f), new Color(0.1f, 0.2f, 0.95f) };
            smr.sharedMaterials = colours.Select((c, i) => new Material("part" + i, c, ShaderKind.Unlit)).ToArray();
            host.Step(3);

            var gm = window.Gpu.GetSkinned(smr)!;
            long before = gm.UploadedBytes;
            for (int step = 1; step <= 2; step++)
            {
                var at = new Vector3(0.4f * step, 1.5f, 5f);
                bone.position = at;
                var frame = FrameShot.Capture(host, window);
                for (int p = 0; p < 3; p++)
                {
                    var s = cam.WorldToScreenPoint(at + offsets[p]);
                    var c = frame.GetPixel((int)s.X, frame.Height - 1 - (int)s.Y);
                    var want = SceneRenderer.ToRl(colours[p]);
                    Assert.True(Math.Abs(c.r - want.R) < 30 && Math.Abs(c.g - want.G) < 30 && Math.Abs(c.b - want.B) < 30,
                        $"part {p} should show in its colour at {at + offsets[p]}, saw {c}");
                }
            }
            // Positions and normals, three floats each, for every vertex once, on each of the two deformations.
            Assert.Equal(2L * mesh.vertexCount * 2 * 3 * sizeof(float), gm.UploadedBytes - before);
        });
    }
}
