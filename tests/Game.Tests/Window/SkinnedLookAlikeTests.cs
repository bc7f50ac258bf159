using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Engine.Rendering;
using Xunit;

namespace MakeoverRun.Game.Tests.Window;

/// <summary>
/// A deformed piece small on screen (a girl placed in the area, seen from the track) is drawn with a plainer
/// look-alike, always in its current pose; close up, or with look-alikes off, it is the mesh itself again, in the
/// pose of that very frame.
/// </summary>
[Collection(WindowCollection.Name)]
public class SkinnedLookAlikeTests
{
    private static readonly Color Sky = Color.FromBytes(40, 40, 48);
    private readonly WindowFixture _fx;
    public SkinnedLookAlikeTests(WindowFixture fx) { _fx = fx; }

    private static bool Red((byte r, byte g, byte b, byte a) c) => c.r > 180 && c.g < 80 && c.b < 80;

    private static (byte r, byte g, byte b, byte a) At(FrameCapture f, Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return f.GetPixel((int)s.X, f.Height - 1 - (int)s.Y);
    }

    private static Camera MainCamera()
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.backgroundColor = Sky;
        cam.transform.position = new Vector3(0f, 1.5f, -1f);
        return cam;
    }

    // A dense ball on one bone: thousands of triangles, so its look-alikes keep a fraction.
    private static Mesh Ball()
    {
        var ball = MeshBuilder.CreateSphere(0.5f, 96, 64);
        ball.boneWeights = Enumerable.Repeat(BoneWeight.Single(0), ball.vertexCount).ToArray();
        ball.bindposes = new[] { Matrix4x4.Identity };
        return ball;
    }

    [WindowFact]
    public void FiguresWearingOneMeshShareItsPlanAndEachFarOneShowsItsOwnPose()
    {
        _fx.WithHost((host, window) =>
        {
            var cam = MainCamera();
            var ball = Ball();
            int plans = window.Gpu.PlansMade;
            var spots = new[] { new Vector3(-4f, 1.5f, 40f), new Vector3(0f, 1.5f, 40f), new Vector3(4f, 1.5f, 40f) };
            var bones = new Transform[spots.Length];
            for (int i = 0; i < spots.Length; i++)
            {
                bones[i] = new GameObject("Bone" + i).transform;
                bones[i].position = spots[i];
                var smr = new GameObject("Figure" + i).AddComponent<SkinnedMeshRenderer>();
                smr.sharedMesh = ball;
                smr.bones = new[] { bones[i] };
                smr.sharedMaterial = new Material("figure", new Color(0.9f, 0.1f, 0.1f), ShaderKind.Unlit);
            }
            host.Step(12);

            // One plan for the mesh, however many wear it; each copy still takes its own bone.
            Assert.Equal(plans + 1, window.Gpu.PlansMade);
            bones[1].position = new Vector3(0f, 4f, 40f);
            var frame = FrameShot.Capture(host, window);
            Assert.Equal(spots.Length, window.LastFarSkinned);
            Assert.True(Red(At(frame, cam, spots[0])) && Red(At(frame, cam, spots[2])), "the two that stayed are where they were");
            Assert.True(Red(At(frame, cam, bones[1].position)), "the moved one shows at its new place");
            Assert.False(Red(At(frame, cam, spots[1])), "and not where the others' pose would have left it");
        });
    }

    [WindowFact]
    public void APieceFarAwayIsDrawnPlainerInItsCurrentPoseAndCloseUpAsItself()
    {
        _fx.WithHost((host, window) =>
        {
            var cam = MainCamera();
            var bone = new GameObject("Bone").transform;
            var near = new Vector3(0f, 1.5f, 5f);
            bone.position = near;
            var ball = Ball();
            var smr = new GameObject("Figure").AddComponent<SkinnedMeshRenderer>();
            smr.sharedMesh = ball;
            smr.bones = new[] { bone };
            smr.sharedMaterial = new Material("figure", new Color(0.9f, 0.1f, 0.1f), ShaderKind.Unlit);
            // Past the window's first look at what the new scene holds.
            host.Step(12);
            Assert.Equal(0, window.LastFarSkinned);
            int full = window.LastTriangles;
            Assert.True(full >= 12000, $"the ball alone should be drawn in full, saw {full} triangles");

            // Far down the view, about 14 px across: a fraction of the triangles, where the bone is now.
            var far = new Vector3(0f, 1.5f, 40f);
            bone.position = far;
            var frame = FrameShot.Capture(host, window);
            Assert.Equal(1, window.LastFarSkinned);
            Assert.True(window.LastTriangles < full / 3, $"far away {window.LastTriangles} of {full} triangles are drawn");
            Assert.True(Red(At(frame, cam, far)), $"the look-alike should show where the bone is, saw {At(frame, cam, far)}");

            // With look-alikes off the same frame is the full mesh.
            window.FarLookAlikes = false;
            try
            {
                frame = FrameShot.Capture(host, window);
                Assert.Equal(0, window.LastFarSkinned);
                Assert.Equal(full, window.LastTriangles);
                Assert.True(Red(At(frame, cam, far)));
            }
            finally { window.FarLookAlikes = true; }

            var aside = new Vector3(3f, 1.5f, 40f);
            bone.position = aside;
            frame = FrameShot.Capture(host, window);
            Assert.Equal(1, window.LastFarSkinned);
            Assert.True(Red(At(frame, cam, aside)), "moved far away, it shows at its new place");
            Assert.False(Red(At(frame, cam, far)), "and nothing is left where it stood");

            // The camera walks up to it while it holds still: close up it is the mesh itself, in the pose it took
            // far away rather than the one it had when it was last drawn in full.
            cam.transform.position = aside + new Vector3(0f, 0f, -6f);
            frame = FrameShot.Capture(host, window);
            Assert.Equal(0, window.LastFarSkinned);
            Assert.Equal(full, window.LastTriangles);
            Assert.True(Red(At(frame, cam, aside)), $"close up it shows at its current pose, saw {At(frame, cam, aside)}");
            Assert.False(Red(At(frame, cam, far)), "nothing is left where it stood when last drawn in full");

            // Back away, and it moves: the look-alike takes the new pose too.
            cam.transform.position = new Vector3(0f, 1.5f, -1f);
            var other = new Vector3(-3f, 1.5f, 40f);
            bone.position = other;
            frame = FrameShot.Capture(host, window);
            Assert.Equal(1, window.LastFarSkinned);
            Assert.True(Red(At(frame, cam, other)));
            Assert.False(Red(At(frame, cam, aside)));

            // Once each way has been drawn, switching allocates nothing.
            var back = new Vector3(-1.3f, 1.5f, 5f);
            long start = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++)
            {
                bone.position = i % 2 == 0 ? other : back;
                window.Draw(host);
            }
            long drawn = GC.GetAllocatedBytesForCurrentThread() - start;
            Assert.Equal(0, drawn);
        });
    }
}
