/*
 * Builds tiny scenes of coloured quads, draws them through the real window and reads single pixels
 * back to see what the renderer did. LookAlongZ, Quad and Texture set up a scene, and Sample turns
 * a world position into a colour letter. Captures follow one order: RequestCapture, then a Step
 * that draws, then LastCapture. Some tests read the window's own counters instead, for draw calls,
 * culled meshes, shadows or copies held on the GPU. Each test builds its objects inside the
 * fixture's WithHost.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Engine.Rendering;
using Xunit;

namespace MakeoverRun.Game.Tests.Window;

/// <summary>Textures, their scale and offset, and the transparent pass, checked on the pixels drawn.</summary>
[Collection(WindowCollection.Name)]
public class MaterialDrawingTests
{
    private readonly WindowFixture _fx;
    public MaterialDrawingTests(WindowFixture fx) { _fx = fx; }

    /// <summary>
    /// The camera keeps its default place and direction, so quads at x = 0, y = 0 and a positive z
    /// lie in the middle of the view. The black background makes a missing quad read as '?' in
    /// Sample.
    /// </summary>
    private static Camera LookAlongZ()
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.backgroundColor = Color.black;
        return cam;
    }

    /// <summary>
    /// Size is the edge length in world units, so a quad of size 4 at x = 0 reaches from -2 to 2.
    /// The renderer is returned so that a test can move, scale or hide its object.
    /// </summary>
    private static MeshRenderer Quad(Vector3 pos, float size, Material mat)
    {
        var go = new GameObject("quad");
        go.transform.position = pos;
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreateQuad(size, size);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = mat;
        return r;
    }

    /// <summary>
    /// Colours fill the texture row by row from the top: in a 2x1 texture the second colour lands
    /// at (1, 0), in a 1x2 texture at (0, 1). Bilinear filtering is off, so neighbouring texels do
    /// not mix and a sample reads as one clear letter.
    /// </summary>
    private static Texture2D Texture(int w, int h, params (byte r, byte g, byte b)[] rowsFromTop)
    {
        var t = new Texture2D("t", w, h) { bilinear = false };
        for (int i = 0; i < rowsFromTop.Length; i++) t.SetPixel(i % w, i / w, rowsFromTop[i].r, rowsFromTop[i].g, rowsFromTop[i].b);
        return t;
    }

    /// <summary>
    /// Gives the colour drawn at a world position as a letter, or '?' for anything not close to a
    /// pure red, green, blue or yellow. The position must be in view, and the capture must come
    /// from a frame drawn with the camera as it is now.
    /// </summary>
    private static char Sample(FrameCapture f, Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        // Screen points count y upwards from the bottom while the capture counts rows from the
        // top, so y is turned over: in a picture 640 high, y = 0 becomes row 639.
        var (r, g, b, _) = f.GetPixel((int)s.X, f.Height - 1 - (int)s.Y);
        if (r > 180 && g < 80 && b < 80) return 'R';
        if (g > 180 && r < 80 && b < 80) return 'G';
        if (b > 180 && r < 80 && g < 80) return 'B';
        if (r > 180 && g > 180 && b < 80) return 'Y';
        return '?';
    }

    /// <summary>
    /// The expected letters are the colours at four points from left to right across a texture that
    /// is red on its left half and green on its right.
    /// </summary>
    [WindowTheory]
    [InlineData(1f, 0f, "RRGG")]
    [InlineData(2f, 0f, "RGRG")]   // scale repeats the texture
    [InlineData(1f, 0.5f, "GGRR")] // offset slides it
    public void TextureScaleAndOffsetMoveTheTexture(float scaleX, float offsetX, string expected)
    {
        _fx.WithHost((host, window) =>
        {
            var cam = LookAlongZ();
            var mat = new Material("tex", Color.white, ShaderKind.Unlit)
            {
                mainTexture = Texture(2, 1, (255, 0, 0), (0, 255, 0)),
                mainTextureScale = new Vector2(scaleX, 1f),
                mainTextureOffset = new Vector2(offsetX, 0f),
            };
            Quad(new Vector3(0f, 0f, 5f), 4f, mat);
            window.RequestCapture();
            host.Step(1);
            var f = window.LastCapture!;
            // The points are the middles of four equal strips of the quad, at 0.125, 0.375, 0.625
            // and 0.875 of its width. A scale of 2 turns them into 0.25, 0.75, 1.25 and 1.75,
            // which wrap round to RGRG. An offset of 0.5 gives 0.625, 0.875, 1.125 and 1.375,
            // hence GGRR.
            var row = new string(new[] { -1.5f, -0.5f, 0.5f, 1.5f }.Select(x => Sample(f, cam, new Vector3(x, 0f, 5f))).ToArray());
            Assert.Equal(expected, row);
        });
    }

    [WindowFact]
    public void TheTopRowOfATextureIsDrawnAtTheTopAndChangesAreUploaded()
    {
        _fx.WithHost((host, window) =>
        {
            var cam = LookAlongZ();
            var tex = Texture(1, 2, (0, 0, 255), (255, 255, 0));
            Quad(new Vector3(0f, 0f, 5f), 4f, new Material("tex", Color.white, ShaderKind.Unlit) { mainTexture = tex });
            window.RequestCapture();
            host.Step(1);
            Assert.Equal('B', Sample(window.LastCapture!, cam, new Vector3(0f, 1f, 5f)));
            Assert.Equal('Y', Sample(window.LastCapture!, cam, new Vector3(0f, -1f, 5f)));

            // The texture has already been drawn once, so this checks a change to a copy in use,
            // not a first upload. Texel (0, 0) is in the top row, so the upper sample must turn
            // from blue to green.
            tex.SetPixel(0, 0, 0, 255, 0);
            tex.Apply();
            window.RequestCapture();
            host.Step(1);
            Assert.Equal('G', Sample(window.LastCapture!, cam, new Vector3(0f, 1f, 5f)));
        });
    }

    [WindowFact]
    public void TransparentSurfacesBlendOverWhatIsBehindThemWhateverTheSceneOrder()
    {
        _fx.WithHost((host, window) =>
        {
            var cam = LookAlongZ();
            // Made first, so a single pass in scene order would draw it before the red wall behind it.
            Quad(new Vector3(0f, 0f, 5f), 2f, new Material("glass", new Color(0f, 0f, 1f, 0.5f), ShaderKind.Transparent));
            Quad(new Vector3(0f, 0f, 8f), 6f, new Material("wall", Color.red, ShaderKind.Unlit));
            window.RequestCapture();
            host.Step(1);
            var s = cam.WorldToScreenPoint(new Vector3(0f, 0f, 5f));
            var (r, g, b, _) = window.LastCapture!.GetPixel((int)s.X, window.LastCapture.Height - 1 - (int)s.Y);
            // Half of the blue glass over the red wall leaves about 128 in both channels. Were the
            // wall drawn last, red would be near 255 if it covered the glass, or near 0 if the
            // glass's depth hid it; the range shuts out both.
            Assert.InRange(r, 100, 155);
            Assert.InRange(b, 100, 155);
            Assert.True(g < 30);
        });
    }

    [WindowFact]
    public void ABrokenMeshIsLoggedOnceAndSkippedWhileTheRestDraws()
    {
        _fx.WithHost((host, window) =>
        {
            var cam = LookAlongZ();
            var bad = new Mesh("broken") { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY } };
            // Index 7 points past the three vertices, whose valid indices are 0 to 2.
            bad.SetTriangles(new[] { 0, 1, 7 }, 0);
            var go = new GameObject("bad");
            go.AddComponent<MeshFilter>().sharedMesh = bad;
            go.AddComponent<MeshRenderer>().sharedMaterial = new Material("m", Color.white);
            Quad(new Vector3(0f, 0f, 5f), 4f, new Material("ok", Color.green, ShaderKind.Unlit));
            window.RequestCapture();
            // Three frames meet the broken mesh three times, yet the log must hold one error. The
            // green quad shows that the rest of the frame is still drawn.
            host.Step(3);
            Assert.Equal(1, host.Log.Count("Mesh not drawn: Mesh 'broken'", LogLevel.Error));
            Assert.Equal('G', Sample(window.LastCapture!, cam, new Vector3(0f, 0f, 5f)));
        });
    }

    [WindowFact]
    public void GpuCopiesOfMeshesAndTexturesNobodyDrawsAreFreedAndComeBackWhenNeeded()
    {
        _fx.WithHost((host, window) =>
        {
            var cam = LookAlongZ();
            var tex = Texture(1, 1, (0, 255, 0));
            var quad = Quad(new Vector3(0f, 0f, 5f), 4f, new Material("tex", Color.white, ShaderKind.Unlit) { mainTexture = tex });
            var mesh = quad.GetComponent<MeshFilter>()!.sharedMesh!;
            host.Step(2);
            // Both copies must be there at the start, or the later checks that they are gone would
            // prove nothing.
            Assert.True(window.Gpu.Holds(mesh) && window.Gpu.Holds(tex));
            quad.gameObject.SetActive(false);
            // Waits in two parts: half the limit, after which the copy must still be held, then a
            // full limit more. Together that is one and a half times the limit without a draw, so
            // the mesh and its texture must both be gone.
            host.Step(GpuResources.UnusedFramesBeforeRelease / 2);
            Assert.True(window.Gpu.Holds(mesh), "a short pause must not drop the copy");
            host.Step(GpuResources.UnusedFramesBeforeRelease);
            Assert.False(window.Gpu.Holds(mesh));
            Assert.False(window.Gpu.Holds(tex));

            // One frame has to be enough to bring the copies back; a quad missing on its first
            // frame would read as '?'.
            quad.gameObject.SetActive(true);
            window.RequestCapture();
            host.Step(1);
            Assert.Equal('G', Sample(window.LastCapture!, cam, new Vector3(0f, 0f, 5f)));
            Assert.True(window.Gpu.Holds(mesh));
        });
    }

    [WindowFact]
    public void MeshesOutsideTheViewAreSkippedButTheOnesAtItsEdgeAreNot()
    {
        _fx.WithHost((host, window) =>
        {
            var cam = LookAlongZ();
            var mat = new Material("m", Color.green, ShaderKind.Unlit);
            Quad(new Vector3(0f, 0f, 5f), 1f, mat);                   // in front
            Quad(new Vector3(0f, 0f, -5f), 1f, mat);                  // behind
            Quad(new Vector3(40f, 0f, 5f), 1f, mat);                  // far to the side
            Quad(new Vector3(0f, 0f, 2000f), 1f, mat);                // past the far plane
            // Scaled by 12, this quad of size 1 reaches from x = 0 to x = 12, so its edge lies in
            // the middle of the view although its centre is at 6. A test of the centre alone would
            // skip it.
            var big = Quad(new Vector3(6f, 0f, 5f), 1f, mat);         // centre outside, but scaled to reach in
            big.transform.localScale = new Vector3(12f, 12f, 1f);
            host.Step(1);
            // Of the five quads, the one in front and the scaled one are drawn; the ones behind,
            // far to the side and past the far plane make up the three culled.
            Assert.Equal(2, window.LastDrawCalls);
            Assert.Equal(3, window.LastCulled);
        });
    }

    [WindowFact]
    public void FogFadesFarSurfacesIntoTheFogColour()
    {
        _fx.WithHost((host, window) =>
        {
            var cam = LookAlongZ();
            // At a depth of 10 this quad lies before the fog starts at 20 and keeps its red. The
            // other, at 100, lies beyond the end at 60 and must be wholly fog-coloured. They stand
            // on opposite sides of the view, so neither hides the other.
            Quad(new Vector3(-3f, 0f, 10f), 3f, new Material("near", Color.red, ShaderKind.Unlit));
            var far = Quad(new Vector3(30f, 0f, 100f), 30f, new Material("far", Color.red, ShaderKind.Unlit));
            // Fog is a static setting that outlives this scene, so the finally block turns it off
            // again even when an assertion fails.
            RenderSettings.fog = true;
            RenderSettings.fogColor = Color.blue;
            RenderSettings.fogStartDistance = 20f;
            RenderSettings.fogEndDistance = 60f;
            try
            {
                window.RequestCapture();
                host.Step(1);
                Assert.Equal('R', Sample(window.LastCapture!, cam, new Vector3(-3f, 0f, 10f)));
                Assert.Equal('B', Sample(window.LastCapture!, cam, far.transform.position));
            }
            finally { RenderSettings.fog = false; }
        });
    }

    /// <summary>
    /// Builds the parts of a character without a model: a controller, a hips bone and two skinned
    /// pieces that share that bone. The controller is 1.8 high with its centre at 0.9, so its lower
    /// end sits at the feet position passed in.
    /// </summary>
    private static (GameObject girl, Transform hips) Character(Vector3 feet)
    {
        var girl = new GameObject("Girl");
        girl.transform.position = feet;
        var cc = girl.AddComponent<CharacterController>();
        cc.height = 1.8f;
        cc.radius = 0.3f;
        cc.center = new Vector3(0f, 0.9f, 0f);
        var hips = girl.CreateChild("Hips", new Vector3(0f, 1f, 0f)).transform;
        var body = girl.CreateChild("Body");
        var smr = body.AddComponent<SkinnedMeshRenderer>();
        // The box is kept tiny so that the body itself hides little of the ground where the shadow
        // is measured.
        smr.sharedMesh = MeshBuilder.CreateBox(new Vector3(0.1f, 0.1f, 0.1f));
        smr.rootBone = hips;
        smr.sharedMaterial = new Material("skin", Color.red, ShaderKind.Unlit);
        // A second outfit piece on the same rig must not darken the shadow twice.
        var hair = girl.CreateChild("Hair").AddComponent<SkinnedMeshRenderer>();
        hair.sharedMesh = smr.sharedMesh;
        hair.rootBone = hips;
        hair.sharedMaterial = smr.sharedMaterial;
        return (girl, hips);
    }

    [WindowFact]
    public void CharactersCastOneSoftShadowOnTheGroundBelowThemThatFadesAsTheyRise()
    {
        _fx.WithHost((host, window) =>
        {
            var cam = LookAlongZ();
            // Looks down from a height of 6 at a pitch of 50 degrees, so that the ground around z
            // = 5 fills the middle of the view.
            cam.transform.position = new Vector3(0f, 6f, 0f);
            cam.transform.rotation = Mathf.Euler(50f, 0f, 0f);
            var ground = new GameObject("Ground");
            ground.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreatePlane(30f, 30f);
            ground.AddComponent<MeshRenderer>().sharedMaterial = new Material("g", Color.white, ShaderKind.Unlit);
            // The collider is 0.2 thick and its centre is lowered by 0.1, which puts its top face
            // at y = 0, level with the plane that is drawn.
            ground.AddComponent<BoxCollider>().size = new Vector3(30f, 0.2f, 30f);
            ground.GetComponent<BoxCollider>()!.center = new Vector3(0f, -0.1f, 0f);
            var (girl, _) = Character(new Vector3(0f, 0f, 5f));

            // Adds up the three channels, from 0 for black to 765 for white, so a darker spot
            // gives a smaller number. It reads the latest capture, so a new one must be taken
            // after each move of the girl.
            int Shade(Vector3 world)
            {
                var s = cam.WorldToScreenPoint(world);
                var p = window.LastCapture!.GetPixel((int)s.X, window.LastCapture.Height - 1 - (int)s.Y);
                return p.r + p.g + p.b;
            }

            window.RequestCapture();
            host.Step(2);
            // Two skinned pieces but one shadow: the count is per character rig, not per renderer.
            Assert.Equal(1, window.ShadowsDrawn);
            var beside = new Vector3(1.2f, 0f, 5f);
            var under = new Vector3(0f, 0f, 4.75f);
            int onGround = Shade(under);
            Assert.True(Shade(beside) - onGround > 80, $"shadow expected under the girl: {onGround} vs {Shade(beside)}");

            girl.transform.position = new Vector3(0f, 3f, 5f);
            window.RequestCapture();
            host.Step(1);
            int inAir = Shade(under);
            // The same ground point is measured again with the girl 3 units up. The margin of 20
            // keeps rounding from passing as a fainter shadow.
            Assert.True(inAir > onGround + 20, $"a higher girl casts a fainter shadow: {inAir} vs {onGround}");

            // One unit above BlobShadows.MaxHeight no shadow may be drawn at all. The window's
            // counter tells that, so no capture is needed.
            girl.transform.position = new Vector3(0f, BlobShadows.MaxHeight + 1f, 5f);
            host.Step(1);
            Assert.Equal(0, window.ShadowsDrawn);
        });
    }
}
