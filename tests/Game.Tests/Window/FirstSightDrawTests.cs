/*
 * Checks what the window does when a mesh, an outfit or a pose comes on screen for the first time
 * or returns. Each test sets up the camera with Scene, runs frames so the window can prepare,
 * changes the scene, and then looks at the next draw or frames. Where allocation matters,
 * window.Draw is called directly between two readings of the thread's counter, which leaves the
 * rest of the host's frame out of the figure. Counters on the window and its Gpu tell what work
 * was done, and captured pixels at projected points prove that the right thing was shown.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Engine.Rendering;
using Xunit;

namespace MakeoverRun.Game.Tests.Window;

/// <summary>
/// Meshes that first come into view mid-level (an effect from its pool, an outfit swapped in at a gate) are drawn at
/// once, and drawing them allocates nothing: their GPU copies come from spares made ahead.
/// </summary>
[Collection(WindowCollection.Name)]
public class FirstSightDrawTests
{
    /// <summary>
    /// Dark in every channel, so the checks for background (red below 100) and for the bright test
    /// colours cannot be confused.
    /// </summary>
    private static readonly Color Sky = Color.FromBytes(40, 40, 48);
    private readonly WindowFixture _fx;
    public FirstSightDrawTests(WindowFixture fx) { _fx = fx; }

    [WindowFact]
    public void MeshesFirstSeenMidLevelAreDrawnWithoutAllocating()
    {
        _fx.WithHost((host, window) =>
        {
            var cam = Scene();
            // These frames run with nothing but the camera in the scene. The boxes must be added
            // afterwards, or they would no longer be new to the window when the measured draw
            // comes.
            host.Step(12);
            var colours = new[] { new Color(0.9f, 0.1f, 0.1f), new Color(0.1f, 0.85f, 0.2f), new Color(0.1f, 0.2f, 0.95f) };
            // The centres are 1.3 apart and the boxes 0.8 wide, which leaves a gap of 0.5, so each
            // sampled point belongs to one box.
            var spots = new[] { new Vector3(-1.3f, 1.5f, 5f), new Vector3(0f, 1.5f, 5f), new Vector3(1.3f, 1.5f, 5f) };
            for (int i = 0; i < 3; i++)
            {
                var go = new GameObject("fx" + i);
                go.transform.position = spots[i];
                go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreateBox(new Vector3(0.8f));
                go.AddComponent<MeshRenderer>().sharedMaterial = new Material("fx" + i, colours[i], ShaderKind.Unlit);
            }
            int uploads = window.Gpu.MeshUploads;

            long before = GC.GetAllocatedBytesForCurrentThread();
            window.Draw(host);
            // Read before any assertion, because building the messages and comparing values may
            // allocate on this thread too.
            long drawn = GC.GetAllocatedBytesForCurrentThread() - before;

            // Without this count, a draw that skipped the new boxes would also pass as free of
            // allocations.
            Assert.Equal(uploads + 3, window.Gpu.MeshUploads);
            Assert.Equal(0, drawn);
            var frame = FrameShot.Capture(host, window);
            for (int i = 0; i < 3; i++)
            {
                var p = cam.WorldToScreenPoint(spots[i]);
                var c = frame.GetPixel((int)p.X, frame.Height - 1 - (int)p.Y);
                // The wanted bytes come from the renderer's own colour conversion, and the limit
                // of 30 per channel allows for small differences in the drawn shade.
                var want = SceneRenderer.ToRl(colours[i]);
                Assert.True(Math.Abs(c.r - want.R) < 30 && Math.Abs(c.g - want.G) < 30 && Math.Abs(c.b - want.B) < 30,
                    $"box {i} should be drawn in its colour at {p}, saw {c}");
            }
        });
    }

    [WindowFact]
    public void ALevelReplacingOneWithAsManyRootsHasItsHiddenMeshesUploadedAhead()
    {
        _fx.WithHost((host, window) =>
        {
            Scene();
            // Builds a root with one inactive child. The child is switched off before any frame
            // runs, so its mesh is never drawn, and finding it on the GPU means it was uploaded
            // ahead. The caller passes the mesh in so it can ask for that very one.
            GameObject Level(Mesh hidden)
            {
                var root = new GameObject("Level");
                var prop = new GameObject("Prop", root.transform);
                prop.AddComponent<MeshFilter>().sharedMesh = hidden;
                prop.AddComponent<MeshRenderer>().sharedMaterial = new Material("prop", Color.white, ShaderKind.Unlit);
                prop.SetActive(false);
                return root;
            }
            var first = MeshBuilder.CreateBox(new Vector3(0.5f));
            var level = Level(first);
            host.Step(12);
            Assert.True(window.Gpu.Holds(first));

            // No frame runs between destroying the old level and building the new one. The scene
            // has the camera and one level root both before and after, so a count of roots alone
            // would not reveal the change.
            EngineObject.Destroy(level);
            var second = MeshBuilder.CreateBox(new Vector3(0.7f));
            Level(second);
            host.Step(12);
            Assert.True(window.Gpu.Holds(second), "the new level's hidden mesh should be on the GPU before it is shown");
        });
    }

    [WindowFact]
    public void AnOutfitSwappedInIsDrawnInItsOwnShapeWithoutAllocating()
    {
        _fx.WithHost((host, window) =>
        {
            var cam = Scene();
            var go = new GameObject("Suit");
            go.transform.position = new Vector3(0f, 1.5f, 5f);
            var smr = go.AddComponent<SkinnedMeshRenderer>();
            // Two outfits with as many vertices: a thin upright one, then a wide flat one.
            var thin = MeshBuilder.CreateBox(new Vector3(0.4f, 2f, 0.4f));
            var wide = MeshBuilder.CreateBox(new Vector3(2.4f, 0.4f, 0.4f));
            // With equal counts, the swap cannot be noticed from the number of vertices, so only
            // the shape seen on screen tells the two apart.
            Assert.Equal(thin.vertexCount, wide.vertexCount);
            smr.sharedMesh = thin;
            smr.sharedMaterial = new Material("suit", Color.white, ShaderKind.Unlit);
            // As on the girl's source rig: the outfit not worn yet waits on a switched-off renderer.
            var waiting = new GameObject("Wardrobe").AddComponent<SkinnedMeshRenderer>();
            waiting.sharedMesh = wide;
            waiting.enabled = false;
            host.Step(12);
            // A point 0.9 beside the centre: the thin box reaches 0.2 to that side and the wide
            // one 1.2, so it is background before the swap and white after it.
            var side = cam.WorldToScreenPoint(new Vector3(0.9f, 1.5f, 5f));
            var before = FrameShot.Capture(host, window).GetPixel((int)side.X, window.RenderHeight - 1 - (int)side.Y);
            Assert.True(before.r < 100, $"beside the thin outfit is background, saw {before}");

            // Taken before the swap, so an equal count afterwards shows that the first draw of the
            // wide outfit needed no new plan.
            int plans = window.Gpu.PlansMade;
            smr.sharedMesh = wide;
            long start = GC.GetAllocatedBytesForCurrentThread();
            window.Draw(host);
            long drawn = GC.GetAllocatedBytesForCurrentThread() - start;

            Assert.Equal(0, drawn);
            Assert.Equal(plans, window.Gpu.PlansMade);
            var after = FrameShot.Capture(host, window).GetPixel((int)side.X, window.RenderHeight - 1 - (int)side.Y);
            Assert.True(after.r > 200 && after.g > 200, $"the wide outfit should reach beside the centre, saw {after}");
        });
    }

    [WindowFact]
    public void ASkinnedPieceOutOfViewIsNotDeformedAndShowsItsCurrentPoseTheFrameItIsBack()
    {
        _fx.WithHost((host, window) =>
        {
            var cam = Scene();
            var bone = new GameObject("Bone").transform;
            bone.position = new Vector3(0f, 1.5f, 5f);
            var box = MeshBuilder.CreateBox(new Vector3(0.8f));
            // Every vertex hangs fully on bone 0 with an identity bind pose, so the box is centred
            // wherever the bone stands, while the renderer's own object stays put.
            box.boneWeights = Enumerable.Repeat(BoneWeight.Single(0), box.vertexCount).ToArray();
            box.bindposes = new[] { Matrix4x4.Identity };
            var smr = new GameObject("Arm").AddComponent<SkinnedMeshRenderer>();
            smr.sharedMesh = box;
            smr.bones = new[] { bone };
            smr.sharedMaterial = new Material("arm", new Color(0.9f, 0.1f, 0.1f), ShaderKind.Unlit);
            host.Step(3);
            // Nothing is culled while the arm is in view, so the count of 1 in the loop below is
            // the arm.
            Assert.Equal(0, window.LastSkinnedCulled);

            // Swinging about beside the view: nothing on screen changes, so nothing is deformed.
            int deformed = smr.DeformationCount;
            for (int i = 0; i < 4; i++)
            {
                // Both the place (x from 40 to 43) and the turn (0 to 3 radians) change from frame
                // to frame, so an unchanged deformation count cannot be put down to an unchanged
                // pose.
                bone.position = new Vector3(40f + i, 1.5f, 5f);
                bone.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i);
                host.Step(1);
                Assert.Equal(1, window.LastSkinnedCulled);
            }
            Assert.Equal(deformed, smr.DeformationCount);

            // Back in view at another spot: that very frame shows it there.
            var spot = new Vector3(1.3f, 1.5f, 5f);
            bone.position = spot;
            bone.rotation = Quaternion.Identity;
            window.RequestCapture();
            // One bare draw with no host step before it, so the draw itself has to pick up the
            // moved bone.
            window.Draw(host);
            Assert.Equal(0, window.LastSkinnedCulled);
            var frame = window.LastCapture!;
            var at = cam.WorldToScreenPoint(spot);
            var c = frame.GetPixel((int)at.X, frame.Height - 1 - (int)at.Y);
            // Red 0.9 is about 230 as a byte and green 0.1 about 26, so both limits leave room.
            Assert.True(c.r > 180 && c.g < 80, $"the arm should show at its current pose, saw {c}");
            var old = cam.WorldToScreenPoint(new Vector3(0f, 1.5f, 5f));
            // The box now spans x from 0.9 to 1.7, so the old centre at x = 0 should be plain
            // background.
            var was = frame.GetPixel((int)old.X, frame.Height - 1 - (int)old.Y);
            Assert.False(was.r > 180 && was.g < 80, $"nothing is left where it stood before, saw {was}");

            // Out and back once more: neither way allocates.
            bone.position = new Vector3(-40f, 1.5f, 5f);
            long start = GC.GetAllocatedBytesForCurrentThread();
            window.Draw(host);
            // This move lies inside the measured stretch, so setting the bone's position must not
            // allocate either.
            bone.position = new Vector3(-1.3f, 1.5f, 5f);
            window.Draw(host);
            long drawn = GC.GetAllocatedBytesForCurrentThread() - start;
            Assert.Equal(0, drawn);
        });
    }

    /// <summary>
    /// The camera stands at height 1.5 and z = -1, looking along +z, so objects at height 1.5 and z
    /// = 5 are 6 units ahead on the middle row of the frame. It is returned for projecting points,
    /// and a test that reads no pixels can ignore it.
    /// </summary>
    private static Camera Scene()
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.backgroundColor = Sky;
        cam.transform.position = new Vector3(0f, 1.5f, -1f);
        return cam;
    }
}
