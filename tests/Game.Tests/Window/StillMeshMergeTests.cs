using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Engine.Rendering;
using Xunit;

namespace MakeoverRun.Game.Tests.Window;

/// <summary>
/// Renderers that stay still are merged into one draw (untextured ones whatever their colours); whatever happens to
/// one of them afterwards shows on the very next frame, as it would without merging.
/// </summary>
[Collection(WindowCollection.Name)]
public class StillMeshMergeTests
{
    private const int Columns = 5, Rows = 4;
    // Enough frames for still renderers to be merged and the merged meshes baked.
    private const int SettleFrames = StaticBatches.StableFramesNeeded + 5;

    private readonly WindowFixture _fx;
    public StillMeshMergeTests(WindowFixture fx) { _fx = fx; }

    private static Camera LookAlongZ()
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.backgroundColor = Color.black;
        cam.transform.position = new Vector3(0f, 1f, -2f);
        cam.transform.rotation = Mathf.Euler(10f, 0f, 0f);
        var sun = new GameObject("Sun");
        sun.transform.rotation = Mathf.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();
        return cam;
    }

    // Boxes on a floor in two lit materials (every other one red), turned a little so the light shades their sides.
    private static List<MeshRenderer> Grid(Material red, Material green)
    {
        var all = new List<MeshRenderer>();
        var box = MeshBuilder.CreateBox(new Vector3(0.8f, 0.8f, 0.8f));
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                var go = new GameObject($"Box{r}_{c}");
                go.transform.position = new Vector3((c - (Columns - 1) / 2f) * 1.2f, 0.4f, 4f + r * 1.5f);
                go.transform.rotation = Mathf.Euler(0f, 20f + 7f * c, 0f);
                go.AddComponent<MeshFilter>().sharedMesh = box;
                var mr = go.AddComponent<MeshRenderer>();
                mr.sharedMaterial = (r + c) % 2 == 0 ? red : green;
                all.Add(mr);
            }
        return all;
    }

    private static FrameCapture Capture(GameHost host, RaylibBackend window)
    {
        window.RequestCapture();
        host.Step(1);
        return window.LastCapture!;
    }

    private static (byte r, byte g, byte b) At(FrameCapture f, Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        var (r, g, b, _) = f.GetPixel((int)s.X, f.Height - 1 - (int)s.Y);
        return (r, g, b);
    }

    // The same view drawn again with every look-alike off: each merged mesh in full, with that many triangles.
    private static FrameCapture InFullDetail(GameHost host, RaylibBackend window, int triangles)
    {
        window.FarLookAlikes = false;
        try
        {
            var detailed = Capture(host, window);
            Assert.Equal(0, window.LastFarMerged);
            Assert.Equal(triangles, window.LastTriangles);
            return detailed;
        }
        finally { window.FarLookAlikes = true; }
    }

    private static int Covered(FrameCapture f, Func<(byte r, byte g, byte b, byte a), bool> part)
    {
        int n = 0;
        for (int y = 0; y < f.Height; y++)
            for (int x = 0; x < f.Width; x++)
                if (part(f.GetPixel(x, y))) n++;
        return n;
    }

    // Pixels whose colour differs by more than a rounding step in any channel.
    private static int Differing(FrameCapture a, FrameCapture b) => Differing(a, b, 2);

    private static int Differing(FrameCapture a, FrameCapture b, int step)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var (r1, g1, b1, _) = a.GetPixel(x, y);
                var (r2, g2, b2, _) = b.GetPixel(x, y);
                if (Math.Abs(r1 - r2) > step || Math.Abs(g1 - g2) > step || Math.Abs(b1 - b2) > step) n++;
            }
        return n;
    }

    [WindowFact]
    public void StillUntexturedRenderersAreDrawnInOneCallWhateverTheirColoursAndLookAsTheyDidOneByOne()
    {
        _fx.WithHost((host, window) =>
        {
            LookAlongZ();
            var red = new Material("red", Color.red);
            var green = new Material("green", Color.green);
            Grid(red, green);
            var alone = Capture(host, window);
            Assert.Equal(Columns * Rows, window.LastDrawCalls);
            Assert.Equal(0, window.LastMergedRenderers);

            host.Step(SettleFrames);
            var merged = Capture(host, window);
            Assert.Equal(1, window.LastDrawCalls);
            Assert.Equal(Columns * Rows, window.LastMergedRenderers);
            // Baked in world space on the CPU instead of moved by the GPU: at most an edge pixel here and there differs.
            Assert.InRange(Differing(alone, merged), 0, alone.Width * alone.Height / 2000);
        });
    }

    // Benchmarks weigh a mesh's triangles by drawing a plainer one in its place: the merged mesh must leave the
    // original out while it stands in, or the figure counts both.
    [WindowFact]
    public void AStandInIsDrawnOnItsOwnInsteadOfTheMergedRendererAndItsPlaceInTheMergedMeshIsLeftOut()
    {
        _fx.WithHost((host, window) =>
        {
            LookAlongZ();
            var grid = Grid(new Material("red", Color.red), new Material("green", Color.green));
            host.Step(SettleFrames);
            Assert.Equal(1, window.LastDrawCalls);
            int full = window.LastTriangles;
            int boxTriangles = grid[0].Mesh!.triangles.Length / 3;
            var ball = MeshBuilder.CreateSphere(0.4f, 8, 4);
            int ballTriangles = ball.triangles.Length / 3;
            window.Scene.StandIn = r => ReferenceEquals(r, grid[7]) ? ball : null;
            try
            {
                host.Step(1);
                Assert.Equal(2, window.LastDrawCalls);
                Assert.Equal(Columns * Rows - 1, window.LastMergedRenderers);
                Assert.Equal(full - boxTriangles + ballTriangles, window.LastTriangles);
            }
            finally { window.Scene.StandIn = null; }
            host.Step(1);
            Assert.Equal(1, window.LastDrawCalls);
            Assert.Equal(full, window.LastTriangles);
        });
    }

    // Round bushes in the management area, seen from down the track: merged, and small on screen, they are drawn with
    // a look-alike snapped to a grid that reads the same; close up, in full.
    [WindowFact]
    public void FarRoundBushesAreDrawnSnappedToAGridAndLookTheSameUntilTheCameraComesClose()
    {
        _fx.WithHost((host, window) =>
        {
            var cam = LookAlongZ();
            cam.transform.rotation = Mathf.Euler(2f, 0f, 0f);
            var bush = MeshBuilder.CreateSphere(0.5f, 24, 16);
            int full = bush.triangles.Length / 3;
            const float z = 70f;
            var green = new Material("green", new Color(0.3f, 0.8f, 0.35f));
            var leaf = new Material("leaf", new Color(0.2f, 0.65f, 0.3f));
            for (int r = 0; r < Rows; r++)
                for (int c = 0; c < Columns; c++)
                {
                    var go = new GameObject("Bush");
                    go.transform.position = new Vector3((c - (Columns - 1) / 2f) * 1.2f, 0.5f + r * 1.1f, z);
                    go.AddComponent<MeshFilter>().sharedMesh = bush;
                    go.AddComponent<MeshRenderer>().sharedMaterial = (r + c) % 2 == 0 ? green : leaf;
                }
            host.Step(SettleFrames);
            var seen = Capture(host, window);
            Assert.Equal(1, window.LastFarMerged);
            Assert.True(window.LastTriangles < Columns * Rows * full / 2, $"{window.LastTriangles} triangles drawn far away");
            var detailed = InFullDetail(host, window, Columns * Rows * full);
            int bushPixels = Covered(detailed, c => c.g > 100);
            Assert.True(bushPixels > 300, $"the bushes cover {bushPixels} pixels");
            // Outline pixels move by a pixel or so; a missing, misplaced or recoloured bush differs over far more.
            Assert.InRange(Differing(seen, detailed, 12), 0, bushPixels / 5);

            // Walked up to, the bushes are drawn in full.
            cam.transform.position = new Vector3(0f, 1f, z - 5f);
            host.Step(1);
            Assert.Equal(0, window.LastFarMerged);
            Assert.Equal(Columns * Rows * full, window.LastTriangles);
        });
    }

    // Bricks with their own far look-alike and round bushes beside them, merged together: from where the bricks'
    // look-alike reads the same but the bushes' grid would still show, the bricks are drawn plain and the bushes in
    // full; only from farther away are both plain.
    [WindowFact]
    public void BushesNotYetSmallEnoughToSnapDoNotHoldBackTheFarBricksMergedWithThem()
    {
        _fx.WithHost((host, window) =>
        {
            var cam = LookAlongZ();
            cam.transform.rotation = Mathf.Euler(2f, 0f, 0f);
            var brick = new MeshBuilder().AddRoundedBox(new Vector3(1.9f, 0.95f, 1.2f), 0.12f, default, 3).ToMesh("brick");
            var bush = MeshBuilder.CreateSphere(0.5f, 24, 16);
            int brickFull = brick.triangles.Length / 3, brickFar = brick.farMesh!.triangles.Length / 3, bushFull = bush.triangles.Length / 3;
            float z = brick.farFrom + 4f;
            var pink = new Material("pink", new Color(1f, 0.7f, 0.79f));
            var green = new Material("green", new Color(0.3f, 0.8f, 0.35f));
            for (int c = 0; c < Columns; c++)
            {
                var b = new GameObject("Brick");
                b.transform.position = new Vector3((c - (Columns - 1) / 2f) * 2f, 0.5f, z);
                b.AddComponent<MeshFilter>().sharedMesh = brick;
                b.AddComponent<MeshRenderer>().sharedMaterial = pink;
                var s = new GameObject("Bush");
                s.transform.position = new Vector3((c - (Columns - 1) / 2f) * 2f, 1.6f, z);
                s.AddComponent<MeshFilter>().sharedMesh = bush;
                s.AddComponent<MeshRenderer>().sharedMaterial = green;
            }
            host.Step(SettleFrames);
            Assert.Equal(1, window.LastDrawCalls);
            Assert.Equal(1, window.LastFarMerged);
            Assert.Equal(Columns * (brickFar + bushFull), window.LastTriangles);

            cam.transform.position = new Vector3(0f, 1f, z - 120f);
            host.Step(1);
            Assert.Equal(1, window.LastFarMerged);
            Assert.True(window.LastTriangles < Columns * (brickFar + bushFull / 2), $"{window.LastTriangles} triangles drawn from far away");

            cam.transform.position = new Vector3(0f, 1f, 0f);
            host.Step(1);
            Assert.Equal(0, window.LastFarMerged);
            Assert.Equal(Columns * (brickFull + bushFull), window.LastTriangles);
        });
    }

    // A wall of rounded bricks down the track, as a level has: from far enough, its merged mesh is drawn with the
    // bricks' plainer look-alikes, which read the same there; near it, and for a brick knocked loose, full detail.
    [WindowFact]
    public void AFarWallOfRoundedBricksIsDrawnWithFewerTrianglesAndLooksTheSameUntilSheComesNearOrABrickFalls()
    {
        _fx.WithHost((host, window) =>
        {
            var cam = LookAlongZ();
            cam.transform.rotation = Mathf.Euler(2f, 0f, 0f);
            var brick = new MeshBuilder().AddRoundedBox(new Vector3(1.9f, 0.95f, 1.2f), 0.12f, default, 3).ToMesh("brick");
            int full = brick.triangles.Length / 3, far = brick.farMesh!.triangles.Length / 3;
            float z = brick.farFrom + 4f;
            var wall = new List<GameObject>();
            var pink = new Material("pink", new Color(1f, 0.7f, 0.79f));
            var rose = new Material("rose", new Color(1f, 0.6f, 0.72f));
            for (int r = 0; r < Rows; r++)
                for (int c = 0; c < Columns; c++)
                {
                    var go = new GameObject("Brick");
                    go.transform.position = new Vector3((c - (Columns - 1) / 2f) * 2f, 0.5f + r, z);
                    go.AddComponent<MeshFilter>().sharedMesh = brick;
                    go.AddComponent<MeshRenderer>().sharedMaterial = (r + c) % 2 == 0 ? pink : rose;
                    wall.Add(go);
                }
            // The first frames upload the mesh; then it is merged and baked twice (in full and far) without garbage.
            host.Step(2);
            long bytes = 0;
            for (int i = 0; i < SettleFrames; i++)
            {
                long start = GC.GetAllocatedBytesForCurrentThread();
                window.Draw(host);
                bytes += GC.GetAllocatedBytesForCurrentThread() - start;
            }
            Assert.Equal(0, bytes);
            var seen = Capture(host, window);
            Assert.Equal(1, window.LastFarMerged);
            Assert.Equal(Columns * Rows * far, window.LastTriangles);
            var detailed = InFullDetail(host, window, Columns * Rows * full);
            int wallPixels = Covered(detailed, c => c.r > 150);
            Assert.True(wallPixels > 1000, $"the wall covers {wallPixels} pixels");
            // Edge pixels of the bevels shift a little against the black; a misplaced, recoloured or missing brick would
            // differ over most of the wall.
            Assert.InRange(Differing(seen, detailed, 5), 0, wallPixels / 5);

            // Knocked loose, a brick leaves the merged mesh and is drawn on its own, in full, where it now is.
            wall[2].transform.position += new Vector3(0f, 0f, 1.5f);
            host.Step(1);
            Assert.Equal(1, window.LastFarMerged);
            Assert.Equal((Columns * Rows - 1) * far + full, window.LastTriangles);

            // Close enough to a corner of it, the whole wall is drawn in full detail.
            cam.transform.position = new Vector3(0f, 1f, z - brick.farFrom + 3f);
            host.Step(1);
            Assert.Equal(0, window.LastFarMerged);
            Assert.Equal(Columns * Rows * full, window.LastTriangles);
        });
    }

    [WindowFact]
    public void WithMergingOffEveryRendererIsDrawnOnItsOwn()
    {
        _fx.WithHost((host, window) =>
        {
            LookAlongZ();
            Grid(new Material("red", Color.red), new Material("green", Color.green));
            window.MergeStaticMeshes = false;
            try
            {
                host.Step(SettleFrames);
                Assert.Equal(Columns * Rows, window.LastDrawCalls);
                Assert.Equal(0, window.LastMergedRenderers);
            }
            finally { window.MergeStaticMeshes = true; }
        });
    }

    [WindowFact]
    public void ATexturedDecalIsDrawnOnItsOwnOverTheMergedSceneryBehindItsClearTexels()
    {
        _fx.WithHost((host, window) =>
        {
            var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.backgroundColor = Color.black;
            var ground = new Material("ground", Color.green, ShaderKind.Unlit);
            foreach (float x in new[] { -1f, 1f })
            {
                var go = new GameObject("Base");
                go.transform.position = new Vector3(x, 0f, 6f);
                go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreateQuad(2f, 2f);
                go.AddComponent<MeshRenderer>().sharedMaterial = ground;
            }
            // Made after the scenery, as a sign on a wall is: its clear half shows the wall, not the sky.
            var tex = new Texture2D("decal", 2, 1) { bilinear = false };
            tex.SetPixel(0, 0, 255, 0, 0);
            tex.SetPixel(1, 0, 0, 0, 0, 0);
            var decal = new GameObject("Decal");
            decal.transform.position = new Vector3(-1f, 0f, 5.5f);
            decal.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreateQuad(1.5f, 1.5f);
            decal.AddComponent<MeshRenderer>().sharedMaterial = new Material("decal", Color.white, ShaderKind.Unlit) { mainTexture = tex };
            host.Step(SettleFrames);
            var f = Capture(host, window);
            Assert.Equal(2, window.LastMergedRenderers);
            var (r, g, b) = At(f, cam, new Vector3(-1.4f, 0f, 5.5f));
            Assert.True(r > 200 && g < 60, $"the decal's red half: ({r},{g},{b})");
            (r, g, b) = At(f, cam, new Vector3(-0.6f, 0f, 5.5f));
            Assert.True(g > 200 && r < 60, $"the merged ground behind its clear half: ({r},{g},{b})");
        });
    }

    [WindowFact]
    public void ALevelsWorthOfStillRenderersIsMergedAndBakedWithoutAllocating()
    {
        _fx.WithHost((host, window) =>
        {
            LookAlongZ();
            // A small level first, gone before the big one comes: what the window does once in its life is done.
            var first = Grid(new Material("red", Color.red), new Material("green", Color.green));
            host.Step(SettleFrames);
            foreach (var small in first) EngineObject.Destroy(small.gameObject);
            host.Step(1);
            var box = MeshBuilder.CreateBox(new Vector3(0.8f, 0.8f, 0.8f));
            var colours = new[] { new Material("red", Color.red), new Material("green", Color.green), new Material("blue", Color.blue) };
            const int across = 35, deep = 20;
            // Spread over several ground squares, as a level's scenery is.
            for (int z = 0; z < deep; z++)
                for (int x = 0; x < across; x++)
                {
                    var go = new GameObject("Piece");
                    go.transform.position = new Vector3((x - across / 2) * 1.5f, 0.4f, 4f + z * 1.5f);
                    go.AddComponent<MeshFilter>().sharedMesh = box;
                    go.AddComponent<MeshRenderer>().sharedMaterial = colours[(x + z) % colours.Length];
                }
            // The first frames upload the mesh.
            host.Step(2);
            long bytes = 0;
            for (int i = 0; i < SettleFrames + 10; i++)
            {
                long start = GC.GetAllocatedBytesForCurrentThread();
                window.Draw(host);
                bytes += GC.GetAllocatedBytesForCurrentThread() - start;
            }
            Assert.Equal(across * deep, window.LastMergedRenderers);
            Assert.Equal(0, bytes);
        });
    }

    // The management area is moved along with each level, then stands still for the whole run and the area: each
    // such move must not double the wait before it is merged again, or after a few levels it is drawn piece by piece
    // for most of the track. Something that keeps moving still backs off.
    [WindowFact]
    public void ARoomMovedOnceAfterALongRestIsMergedAgainSoonButAKeptMoverWaitsLonger()
    {
        _fx.WithHost((host, window) =>
        {
            LookAlongZ();
            var all = Grid(new Material("red", Color.red), new Material("green", Color.green));
            host.Step(SettleFrames);
            Assert.Equal(Columns * Rows, window.LastMergedRenderers);

            for (int move = 0; move < 3; move++)
            {
                host.Step(StaticBatches.LongRest);
                foreach (var r in all) r.transform.position += new Vector3(0f, 0f, 0.01f);
                host.Step(SettleFrames);
                Assert.Equal(Columns * Rows, window.LastMergedRenderers);
            }

            // Moved again soon after it joined: it waits twice as long, then longer still.
            var mover = all[0];
            mover.transform.position += new Vector3(0f, 0f, 0.01f);
            host.Step(SettleFrames);
            Assert.Equal(Columns * Rows - 1, window.LastMergedRenderers);
            host.Step(StaticBatches.StableFramesNeeded);
            Assert.Equal(Columns * Rows, window.LastMergedRenderers);
            mover.transform.position += new Vector3(0f, 0f, 0.01f);
            host.Step(2 * StaticBatches.StableFramesNeeded + 5);
            Assert.Equal(Columns * Rows - 1, window.LastMergedRenderers);
            host.Step(2 * StaticBatches.StableFramesNeeded);
            Assert.Equal(Columns * Rows, window.LastMergedRenderers);
        });
    }

    public static TheoryData<string> Changes => new() { "hidden", "disabled", "destroyed", "moved", "see-through", "recoloured", "other material", "other mesh" };

    [WindowTheory]
    [MemberData(nameof(Changes))]
    public void AChangeToAMergedRendererShowsOnTheNextFrameAndTheOthersStayDrawn(string change)
    {
        _fx.WithHost((host, window) =>
        {
            var cam = LookAlongZ();
            var red = new Material("red", Color.red, ShaderKind.Unlit);
            var green = new Material("green", Color.green, ShaderKind.Unlit);
            var all = Grid(red, green);
            host.Step(SettleFrames);
            Assert.Equal(Columns * Rows, window.LastMergedRenderers);

            // The front middle box is red; its left neighbour green. Looked at off centre, where a smaller box would not be.
            var target = all[Columns / 2];
            var neighbour = all[Columns / 2 - 1];
            var offCentre = new Vector3(0.25f, 0.2f, 0f);
            var spot = target.transform.position + offCentre;
            var blue = new Material("blue", Color.blue, ShaderKind.Unlit);
            switch (change)
            {
                case "hidden": target.gameObject.SetActive(false); break;
                case "disabled": target.enabled = false; break;
                case "destroyed":
                    EngineObject.Destroy(target.gameObject);
                    // Destroying takes effect at the end of the frame, merged or not.
                    host.Step(1);
                    break;
                case "moved": target.transform.position += new Vector3(0f, 5f, 0f); break;
                case "see-through": red.color = new Color(1f, 0f, 0f, 0f); break;
                case "recoloured": red.color = Color.blue; break;
                case "other material": target.sharedMaterial = blue; break;
                case "other mesh": target.GetComponent<MeshFilter>()!.sharedMesh = MeshBuilder.CreateBox(new Vector3(0.2f, 0.2f, 0.2f)); break;
            }
            var f = Capture(host, window);
            var (r, g, b) = At(f, cam, spot);
            if (change is "recoloured" or "other material") Assert.True(b > 200 && r < 60 && g < 60, $"{change}: ({r},{g},{b}) at the box");
            else Assert.False(r > 200 && g < 60 && b < 60, $"{change}: the red box is still drawn there");
            var (nr, ng, nb) = At(f, cam, neighbour.transform.position + offCentre);
            Assert.True(ng > 200 && nr < 60 && nb < 60, $"{change}: the box beside it ({nr},{ng},{nb})");

            // And the frames after keep it so, once the merged meshes have been baked again.
            host.Step(SettleFrames);
            var later = Capture(host, window);
            Assert.Equal(0, Differing(f, later));
        });
    }
}
