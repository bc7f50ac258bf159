/*
 * Checks by colour which of two overlapping things ends up in front when canvases are mixed with
 * 3D scenery. Walls are unlit red, boards green, labels yellow and the screen badge blue, so one
 * pixel tells what was drawn there. Both tests add a CanvasRenderer, build the scene, request a
 * capture, step the host and then read LastCapture. World points are projected through the same
 * camera to find the pixels to read, with y turned over because screen points count up from the
 * bottom and frame rows down from the top.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Engine.Raylib.UI;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using Xunit;

namespace MakeoverRun.Game.Tests.Window;

/// <summary>World-space canvases are hidden by scenery in front of them; screen-space canvases stay on top of everything.</summary>
[Collection(WindowCollection.Name)]
public class CanvasDepthTests
{
    private readonly WindowFixture _fx;
    public CanvasDepthTests(WindowFixture fx) { _fx = fx; }

    /// <summary>
    /// Both anchor values are the middle, so pos is an offset from the parent's centre. Sizes are
    /// in canvas units, which the sign's scale of 0.01 turns into world units.
    /// </summary>
    private static RectTransform WorldRect(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), pos, size);
        return rt;
    }

    /// <summary>
    /// Projects two opposite world corners and counts the matching pixels in the upright box
    /// between them, edges included. Nothing is clipped to the frame, so both corners must land
    /// inside it.
    /// </summary>
    private static int Count(FrameCapture f, Camera cam, Vector3 worldMin, Vector3 worldMax, Func<byte, byte, byte, bool> match)
    {
        var a = cam.WorldToScreenPoint(worldMin);
        var b = cam.WorldToScreenPoint(worldMax);
        int x0 = (int)MathF.Min(a.X, b.X), x1 = (int)MathF.Max(a.X, b.X);
        // Turning y over swaps the ends, so the larger y gives the first row. In a frame 960 high,
        // y values of 500 and 700 become rows 459 and 259.
        int y0 = f.Height - 1 - (int)MathF.Max(a.Y, b.Y), y1 = f.Height - 1 - (int)MathF.Min(a.Y, b.Y);
        int n = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var (r, g, bl, _) = f.GetPixel(x, y);
                if (match(r, g, bl)) n++;
            }
        return n;
    }

    /// <summary>
    /// The four tests exclude one another, and a channel between 80 and 180 fails them all. Blended
    /// pixels at the edge of a shape or letter therefore count for no colour.
    /// </summary>
    private static bool Red(byte r, byte g, byte b) => r > 180 && g < 80 && b < 80;
    private static bool Green(byte r, byte g, byte b) => g > 180 && r < 80 && b < 80;
    private static bool Blue(byte r, byte g, byte b) => b > 180 && r < 80 && g < 80;
    private static bool Yellow(byte r, byte g, byte b) => r > 180 && g > 180 && b < 80;

    [WindowTheory]
    [InlineData(0f)]
    [InlineData(25f)]  // turned, so its depth changes across the screen
    [InlineData(-25f)]
    public void SceneryInFrontHidesAWorldCanvasButNotAScreenCanvas(float yaw)
    {
        _fx.WithHost((host, window) =>
        {
            window.AddOverlay(new CanvasRenderer(null));
            var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.backgroundColor = Color.black;

            // A red wall at 5 units covers the left half of the view.
            var wall = new GameObject("wall");
            // Four units wide and centred at x -2, the wall spans x -4 to 0. Seen from the origin,
            // a point at x -2 and z 9 lies behind the wall at about x -1.1.
            wall.transform.position = new Vector3(-2f, 0f, 5f);
            wall.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreateQuad(4f, 6f);
            wall.AddComponent<MeshRenderer>().sharedMaterial = new Material("wall", Color.red, ShaderKind.Unlit);

            // A sign further away, across both halves: a green board with a yellow label on each side.
            var sign = new GameObject("sign");
            var srt = sign.AddComponent<RectTransform>();
            srt.sizeDelta = new Vector2(600f, 300f);
            sign.transform.position = new Vector3(0f, 0f, 9f);
            // Brings the 600 x 300 canvas down to 6 x 3 world units.
            sign.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
            // At 25 degrees the ends, 3 units from the centre, move about 1.27 in depth. The
            // nearest part is then at z 7.7, still well behind the wall at 5.
            sign.transform.rotation = Mathf.Euler(0f, yaw, 0f);
            sign.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
            WorldRect("board", sign.transform, Vector2.Zero, new Vector2(600f, 300f)).gameObject.AddComponent<Image>().color = Color.green;
            // Each label is 250 wide, so the right one covers 25 to 275 canvas units, or 0.25 to
            // 2.75 in the world when the sign is not turned. Neither label reaches across the
            // middle, where the wall ends.
            foreach (float x in new[] { -150f, 150f })
            {
                var label = WorldRect("label", sign.transform, new Vector2(x, 0f), new Vector2(250f, 120f)).gameObject.AddComponent<Text>();
                label.text = "MMM";
                label.fontSize = 90;
                label.color = new Color(1f, 1f, 0f);
            }

            // A screen-space badge over the wall.
            var screen = new GameObject("hud");
            screen.AddComponent<RectTransform>();
            // No renderMode is set here: the test relies on a new canvas being in screen space.
            screen.AddComponent<Canvas>().sortingOrder = 10;
            var badge = RectTransform.Create("badge", screen.transform);
            badge.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-200f, 300f), new Vector2(120f, 120f));
            badge.gameObject.AddComponent<Image>().color = Color.blue;

            // The request must come before the steps, since LastCapture is read right after them
            // and needs a frame drawn in between.
            window.RequestCapture();
            host.Step(2);
            var f = window.LastCapture!;

            // Left half of the sign, behind the wall: only wall shows, board and label alike.
            var leftMin = new Vector3(-2.0f, -1.0f, 9f);
            var leftMax = new Vector3(-0.4f, 1.0f, 9f);
            Assert.Equal(0, Count(f, cam, leftMin, leftMax, Green));
            Assert.Equal(0, Count(f, cam, leftMin, leftMax, Yellow));
            // Without this check an empty black frame would also pass the two zero counts.
            Assert.True(Count(f, cam, leftMin, leftMax, Red) > 0);
            // Right half, in the open: board and label show.
            var rightMin = new Vector3(0.4f, -1.0f, 9f);
            var rightMax = new Vector3(2.0f, 1.0f, 9f);
            Assert.True(Count(f, cam, rightMin, rightMax, Green) > 0);
            Assert.True(Count(f, cam, rightMin, rightMax, Yellow) > 0);

            // The badge sits over the wall and is drawn on top of it.
            Span<Vector2> c = stackalloc Vector2[4];
            Assert.True(badge.GetScreenCorners(c));
            var mid = (c[0] + c[2]) / 2f;
            var (r, g, b, _) = f.GetPixel((int)mid.X, f.Height - 1 - (int)mid.Y);
            Assert.True(Blue(r, g, b), $"badge pixel {r},{g},{b}");
            // Sends the badge centre back into the world. A ray to the left meets the wall's half
            // of the view, so the blue pixel does prove that the badge beat the wall.
            var midWorld = cam.ScreenPointToRay(mid);
            Assert.True(midWorld.direction.X < 0f, "the badge should lie over the wall");
        });
    }

    /// <summary>
    /// The sign passes through the wall, so neither is in front as a whole. Sorting complete
    /// objects would make all four samples one colour; only a depth comparison at each pixel gives
    /// both.
    /// </summary>
    [WindowFact]
    public void ATurnedSignCrossingAWallShowsOnlyItsNearHalf()
    {
        _fx.WithHost((host, window) =>
        {
            window.AddOverlay(new CanvasRenderer(null));
            var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.backgroundColor = Color.black;
            var wall = new GameObject("wall");
            // The wall stands at the sign's own centre depth, and at 30 x 30 units it reaches
            // behind all the sample points.
            wall.transform.position = new Vector3(0f, 0f, 9f);
            wall.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreateQuad(30f, 30f);
            wall.AddComponent<MeshRenderer>().sharedMaterial = new Material("wall", Color.red, ShaderKind.Unlit);

            // Turned 50° about y through the wall: one half in front of it, one behind.
            var sign = new GameObject("sign");
            sign.AddComponent<RectTransform>().sizeDelta = new Vector2(600f, 200f);
            sign.transform.position = new Vector3(0f, 0f, 9f);
            sign.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
            sign.transform.rotation = Mathf.Euler(0f, 50f, 0f);
            sign.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
            WorldRect("board", sign.transform, Vector2.Zero, new Vector2(600f, 200f)).gameObject.AddComponent<Image>().color = Color.green;

            window.RequestCapture();
            host.Step(2);
            var f = window.LastCapture!;
            var right = sign.transform.right;
            // The board reaches 3 units to each side, so these points lie on it. Zero is left out
            // because sign and wall have the same depth there. One unit along a sign turned by 50
            // degrees changes z by about 0.77, two units by about 1.53.
            foreach (float along in new[] { -2f, -1f, 1f, 2f })
            {
                var p = sign.transform.position + right * along;
                var s = cam.WorldToScreenPoint(p);
                var (r, g, b, _) = f.GetPixel((int)s.X, f.Height - 1 - (int)s.Y);
                // Taken from the computed z and not from the sign of the step, so the test does
                // not depend on which way a positive angle turns.
                bool near = p.Z < 9f;
                Assert.True(near ? Green(r, g, b) : Red(r, g, b), $"at {along} along the sign (z {p.Z:0.0}): {r},{g},{b}");
            }
        });
    }
}
