/*
 * Exercises the real window end to end: scene drawing, screenshots, pointer and keys, overlays,
 * mesh uploads, particles and sound. The tests pass their body to the fixture's WithHost, which
 * runs it on the GL thread with a fresh host; objects created there join that host without it
 * being passed. A body builds its objects, sets input or makes a request, advances frames with
 * Step or RunFrame, then checks pixels, counters or the log. That order matters, because input and
 * requests take effect in the next frame run.
 */
using System.Numerics;
using MakeoverRun.Engine.Audio;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Engine.Rendering;
using Xunit;

namespace MakeoverRun.Game.Tests.Window;

[Collection(WindowCollection.Name)]
public class WindowTests
{
    /// <summary>
    /// Red and Blue each have one channel about nine times the weakest, so the hue checks still
    /// hold after lighting dims them. Sky is given in bytes so that it can be compared with
    /// captured pixels.
    /// </summary>
    private static readonly Color Red = new(0.9f, 0.1f, 0.1f), Blue = new(0.1f, 0.2f, 0.95f), Sky = Color.FromBytes(40, 40, 48);
    private readonly WindowFixture _fx;

    public WindowTests(WindowFixture fx) { _fx = fx; }

    /// <summary>
    /// Call it inside a WithHost body, since the objects need a live host. The boxes sit at x -1.4
    /// and 1.4 in different colours, so a mirrored picture would swap red and blue.
    /// </summary>
    private static Camera BuildScene()
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.backgroundColor = Sky;
        cam.transform.position = new Vector3(0f, 1.5f, -1f);
        cam.transform.rotation = Mathf.Euler(10f, 0f, 0f);
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Mathf.Euler(45f, 20f, 0f);
        Box("Left", new Vector3(-1.4f, 0.6f, 5f), Red);
        Box("Right", new Vector3(1.4f, 0.6f, 5f), Blue);
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreatePlane(20f, 40f);
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Material("Ground", new Color(0.8f, 0.8f, 0.8f));
        return cam;
    }

    /// <summary>
    /// The edge length is 1, so a box placed at z 5 has its near face at z 4.5, which is the depth
    /// the pixel checks aim at.
    /// </summary>
    private static GameObject Box(string name, Vector3 pos, Color c)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreateBox(Vector3.One);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(name, c);
        return go;
    }

    // Screen point of the engine's projection (y up) as a pixel row from the top.
    private static (int x, int y) PixelOf(Camera cam, Vector3 world, int height)
    {
        var s = cam.WorldToScreenPoint(world);
        // With height 640, a y of 100.7 is cut to 100 and gives row 539. Nothing is clamped, so
        // the world point must be in view.
        return ((int)s.X, height - 1 - (int)s.Y);
    }

    /// <summary>
    /// Compares two independent paths: the pixels the window drew, and the place where the camera's
    /// own projection says each box should be.
    /// </summary>
    [WindowFact]
    public void TheSceneIsDrawnThroughTheMainCameraNotMirroredAndWhereTheEngineProjectsIt()
    {
        _fx.WithHost((host, window) =>
        {
            var cam = BuildScene();
            host.Step(2);
            var frame = FrameShot.Capture(host, window);
            Assert.Equal(window.RenderWidth, frame.Width);
            Assert.True(frame.DistinctColours(4) > 20, "the frame looks blank");

            var (lx, ly) = PixelOf(cam, new Vector3(-1.4f, 0.6f, 4.5f), frame.Height);
            var (rx, ry) = PixelOf(cam, new Vector3(1.4f, 0.6f, 4.5f), frame.Height);
            // Checked before the colours, so that red found at lx really means red on the left
            // half of the picture.
            Assert.True(lx < frame.Width / 2 && rx > frame.Width / 2);
            var left = frame.GetPixel(lx, ly);
            var right = frame.GetPixel(rx, ry);
            // A ratio between channels tolerates shading, while the floor of 80 rejects a nearly
            // black pixel that would pass on ratio alone.
            Assert.True(left.r > 2 * left.b && left.r > 80, $"red box expected at {lx},{ly}, saw {left}");
            Assert.True(right.b > 2 * right.r && right.b > 80, $"blue box expected at {rx},{ry}, saw {right}");
            var top = frame.GetPixel(frame.Width / 2, 2);
            // Near the top edge only background is expected: Sky has red 40 and blue 48, each
            // allowed to differ by 5.
            Assert.InRange(top.r, 35, 45);
            Assert.InRange(top.b, 43, 53);
        });
    }

    /// <summary>
    /// Takes one screenshot that succeeds and one that must fail, and checks that both report
    /// through the event while frames keep running.
    /// </summary>
    [WindowFact]
    public void ScreenshotsAreWrittenAndAFailedOneIsLoggedNotFatal()
    {
        _fx.WithHost((host, window) =>
        {
            BuildScene();
            var path = Path.Combine(Path.GetTempPath(), "mr-shot-" + Guid.NewGuid().ToString("N") + ".png");
            var results = new List<bool>();
            Action<string, bool> onSaved = (_, ok) => results.Add(ok);
            // The window outlives this test, so the handler is removed in the finally block;
            // otherwise later screenshots would still call it.
            window.ScreenshotSaved += onSaved;
            try
            {
                // The request only queues the work; the file is expected once the next frame has
                // run.
                window.RequestScreenshot(path);
                host.Step(1);
                Assert.True(File.Exists(path));
                var img = Raylib_cs.Raylib.LoadImage(path);
                try
                {
                    Assert.Equal(window.RenderWidth, img.Width);
                    Assert.Equal(window.RenderHeight, img.Height);
                }
                finally { Raylib_cs.Raylib.UnloadImage(img); }

                // An ordinary file stands where the second path needs a folder, which makes that
                // write fail on any platform without touching permissions.
                var blocked = path + ".dir";
                File.WriteAllText(blocked, "a file where a folder should be");
                window.RequestScreenshot(Path.Combine(blocked, "shot.png"));
                host.Step(1);
                // One entry per request, in request order: the failure is reported as false rather
                // than thrown out of Step.
                Assert.Equal(new[] { true, false }, results);
                Assert.True(host.Log.Contains("Screenshot", LogLevel.Error));
                // One more frame shows that the loop survives the failed write.
                host.Step(1);
                File.Delete(blocked);
            }
            finally
            {
                window.ScreenshotSaved -= onSaved;
                if (File.Exists(path)) File.Delete(path);
            }
        });
    }

    /// <summary>
    /// Logs the first touch once per Update. Frames without a touch add nothing, so Seen[^1] is the
    /// latest frame that had one, including the frame in which the finger lifts.
    /// </summary>
    private sealed class TouchProbe : MonoBehaviour
    {
        public readonly List<(int frame, TouchPhase phase, Vector2 pos)> Seen = new();
        protected override void Update()
        {
            if (Input.touchCount > 0)
            {
                var t = Input.GetTouch(0);
                Seen.Add((Time.frameCount, t.phase, t.position));
            }
        }
    }

    /// <summary>Draws a marker square where the finger is, in drawing pixels, and remembers the frame size it was given.</summary>
    private sealed class FingerMarker : IOverlayDrawer
    {
        public int Order => 0;
        public (int w, int h) Size;
        public void Draw(GameHost host, in OverlayFrame frame)
        {
            Size = (frame.Width, frame.Height);
            var p = host.Input.mousePosition;
            // Input has y pointing up and drawing has y pointing down, hence the flip: in a frame
            // 640 high, y 511 becomes row 128.
            int x = (int)p.X, y = frame.Height - 1 - (int)p.Y;
            // Thirteen pixels from x - 6 reach x + 6, so the finger's pixel is the exact centre
            // and a rounding error of a pixel still hits green.
            Raylib_cs.Raylib.DrawRectangle(x - 6, y - 6, 13, 13, new Raylib_cs.Color(0, 255, 0, 255));
        }
    }

    /// <summary>
    /// Runs at two window sizes, the second 1.5 times the first, so a mapping tied to one fixed
    /// size would fail.
    /// </summary>
    [WindowTheory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    public void ThePointerLandsOnThePixelUnderItAndActsInTheFrameItArrives(int width, int height)
    {
        _fx.WithHost((host, window) =>
        {
            var probe = new GameObject("probe").AddComponent<TouchProbe>();
            var marker = new FingerMarker();
            window.AddOverlay(marker);
            host.Step(1);
            Assert.Equal(window.RenderWidth, host.ScreenWidth);
            Assert.Equal(window.RenderHeight, host.ScreenHeight);

            // Off centre on both axes, so a flipped or swapped axis shows up. At 360x640 this is
            // (108, 384), and the later point is (252, 128).
            var point = new Vector2(width * 0.3f, height * 0.6f);
            window.SimulatedPointer = new PointerSample(point, true);
            host.RunFrame();
            // Read straight after RunFrame, this is the number Update saw, so the next check fails
            // if the press arrives a frame late.
            int pressFrame = host.Time.frameCount;
            var expected = window.Mapping.ToTouch(point);
            Assert.Equal((pressFrame, TouchPhase.Began, expected), probe.Seen[^1]);

            var moved = new Vector2(width * 0.7f, height * 0.2f);
            window.SimulatedPointer = new PointerSample(moved, true);
            host.RunFrame();
            Assert.Equal(TouchPhase.Moved, probe.Seen[^1].phase);
            // Released without moving, so the change from held to not held is what has to produce
            // Ended.
            window.SimulatedPointer = new PointerSample(moved, false);
            host.RunFrame();
            Assert.Equal((host.Time.frameCount, TouchPhase.Ended), (probe.Seen[^1].frame, probe.Seen[^1].phase));

            // The marker drawn at the finger's pixel is under the window point the pointer is at.
            var frame = FrameShot.Capture(host, window);
            Assert.Equal((frame.Width, frame.Height), marker.Size);
            var m = window.Mapping;
            // ScaleX and ScaleY turn window coordinates into drawing pixels, which differ when the
            // drawing surface is larger than the window. The finger is already up, so the marker
            // relies on mousePosition keeping its last place.
            var under = frame.GetPixel((int)(moved.X * m.ScaleX), (int)(moved.Y * m.ScaleY));
            Assert.True(under.g > 200 && under.r < 60, $"marker expected under the pointer, saw {under}");

            // The real mouse goes through the same mapping.
            window.SimulatedPointer = null;
            Raylib_cs.Raylib.SetMousePosition((int)point.X, (int)point.Y);
            host.RunFrame();
            var seen = host.Input.mousePosition;
            // Compared with the position read back, not the one requested, so rounding by the
            // window system cannot break the exact match. The range check below then confirms that
            // the mouse really went near the requested point.
            Assert.Equal(m.ToTouch(Raylib_cs.Raylib.GetMousePosition()), seen);
            Assert.InRange(seen.X, expected.X - 2f * m.ScaleX, expected.X + 2f * m.ScaleX);
        }, width, height);
    }

    [WindowFact]
    public void AFingerTheGameHoldsIsNotDraggedOrCancelledByAMouseRestingOnTheWindow()
    {
        // The demo bot steers by putting its own finger on the input; the real mouse sits still over the window.
        _fx.WithHost((host, window) =>
        {
            var probe = new GameObject("probe").AddComponent<TouchProbe>();
            // Parks the real mouse far from the finger's path, so any mouse position leaking into
            // the touch would be plainly visible.
            Raylib_cs.Raylib.SetMousePosition(20, 30);
            host.Step(2);
            var start = new Vector2(180f, 250f);
            host.Input.FingerDown(start);
            host.RunFrame();
            Assert.Equal((TouchPhase.Began, start), (probe.Seen[^1].phase, probe.Seen[^1].pos));
            for (int i = 1; i <= 20; i++)
            {
                // Moves 4 pixels a frame, from x 184 to 260. Checking phase and position in every
                // frame catches a single frame in which the mouse takes over.
                var at = start + new Vector2(4f * i, 0f);
                host.Input.FingerMove(at);
                host.RunFrame();
                Assert.Equal((TouchPhase.Moved, at), (probe.Seen[^1].phase, probe.Seen[^1].pos));
            }
            host.Input.FingerUp(start);
            host.RunFrame();
            Assert.Equal(TouchPhase.Ended, probe.Seen[^1].phase);
        });
    }

    /// <summary>
    /// Overlay that writes its name to a list shared by several recorders, which exposes the order
    /// of the draw calls.
    /// </summary>
    private sealed class Recorder : IOverlayDrawer
    {
        private readonly List<string> _log;
        private readonly string _name;
        private readonly bool _fail;
        public Recorder(List<string> log, string name, int order, bool fail = false) { _log = log; _name = name; Order = order; _fail = fail; }
        public int Order { get; }
        public void Draw(GameHost host, in OverlayFrame frame)
        {
            // Logged before the throw, so a failing drawer still leaves proof that it was called.
            _log.Add(_name);
            if (_fail) throw new InvalidOperationException("broken drawer");
        }
    }

    /// <summary>
    /// The drawers are added out of order on purpose. Lower Order draws first, and the two with
    /// Order 0 keep the order in which they were added.
    /// </summary>
    [WindowFact]
    public void OverlaysDrawInOrderAndABrokenOneIsReportedOnceWithoutStoppingTheOthers()
    {
        _fx.WithHost((host, window) =>
        {
            var log = new List<string>();
            window.AddOverlay(new Recorder(log, "ads", 100));
            window.AddOverlay(new Recorder(log, "canvas", 0, fail: true));
            window.AddOverlay(new Recorder(log, "canvas2", 0));
            window.AddOverlay(new Recorder(log, "back", -10));
            host.Step(2);
            // Two frames of four names: the broken drawer is called again in the second frame, yet
            // the log check below allows a single error for both.
            Assert.Equal(new[] { "back", "canvas", "canvas2", "ads", "back", "canvas", "canvas2", "ads" }, log);
            Assert.Equal(1, host.Log.Count("Overlay Recorder failed to draw", LogLevel.Error));
        });
    }

    [WindowFact]
    public void DeformedMeshesAreUploadedOnlyWhenTheirShapeOrPoseChanges()
    {
        _fx.WithHost((host, window) =>
        {
            BuildScene();
            var mesh = MeshBuilder.CreateBox(Vector3.One);
            var deltas = new Vector3[mesh.vertexCount];
            // Each vertex is pushed outward by half its own position, so a coordinate of 0.5 gains
            // 0.25 and the shape visibly changes.
            for (int i = 0; i < deltas.Length; i++) deltas[i] = mesh.vertices[i] * 0.5f;
            mesh.AddBlendShape(new BlendShape("grow", deltas, new Vector3[deltas.Length]));
            var go = new GameObject("skin");
            go.transform.position = new Vector3(0f, 0.6f, 5f);
            var smr = go.AddComponent<SkinnedMeshRenderer>();
            smr.sharedMesh = mesh;
            smr.sharedMaterial = new Material("skin", Red);

            host.Step(1);
            // Taken as a baseline after the first frame; the later checks count uploads relative
            // to it.
            int first = window.DeformUploads;
            host.Step(5);
            Assert.Equal(first, window.DeformUploads);
            smr.SetBlendShapeWeight(0, 100f);
            host.Step(3);
            // Three frames but one upload: the first frame after the change does the work and the
            // other two reuse it.
            Assert.Equal(first + 1, window.DeformUploads);
            // The weight stays the same here, so this isolates a change of pose as a cause for one
            // further upload.
            go.transform.position += Vector3.UnitX * 0.1f;
            host.Step(3);
            Assert.Equal(first + 2, window.DeformUploads);
        });
    }

    [WindowFact]
    public void ParticlesAreDrawnAsBillboards()
    {
        _fx.WithHost((host, window) =>
        {
            var cam = BuildScene();
            var fx = new GameObject("fx");
            fx.transform.position = new Vector3(0f, 2.5f, 5f);
            var ps = fx.AddComponent<ParticleSystem>();
            // With no speed the particles stay near the emitter, whose projected position is the
            // pixel sampled below.
            ps.startSpeed = 0f;
            ps.startSize = 1.2f;
            ps.startLifetime = 5f;
            // Both start colours are the same yellow, so whichever is picked gives the same
            // result. The capture comes early in the 5 second life, before the fade to white
            // raises blue much.
            ps.startColor = ps.startColorAlt = new Color(1f, 1f, 0f);
            ps.endColor = Color.white;
            ps.bursts.Add(new ParticleBurst(0f, 3));
            host.Step(1);
            var frame = FrameShot.Capture(host, window);
            Assert.True(window.ParticlesDrawn >= 3);
            var (x, y) = PixelOf(cam, fx.transform.position, frame.Height);
            var c = frame.GetPixel(x, y);
            Assert.True(c.r > 150 && c.g > 150 && c.b < 120, $"yellow particle expected at {x},{y}, saw {c}");
        });
    }

    private sealed class KeyProbe : MonoBehaviour
    {
        public readonly List<int> JFrames = new();
        /// <summary>
        /// Stores a frame number per key-down, so a repeated or late press shows up as an extra or
        /// different entry.
        /// </summary>
        protected override void Update() { if (Input.GetKeyDown(KeyCode.J)) JFrames.Add(Time.frameCount); }
    }

    [WindowFact]
    public void KeysActInTheFrameTheyArriveAndF3TogglesTheFrameTimeReadout()
    {
        _fx.WithHost((host, window) =>
        {
            var probe = new GameObject("keys").AddComponent<KeyProbe>();
            host.Step(1);
            window.SimulateKeyPress(KeyCode.J);
            host.RunFrame();
            host.Step(2);
            // Two more frames ran after the press, so its frame is the current count minus 2. The
            // one-element list also proves that the press did not repeat.
            Assert.Equal(new[] { host.Time.frameCount - 2 }, probe.JFrames);

            window.FrameTimeVisible = false;
            window.SimulateKeyPress(KeyCode.F3);
            // Requested before RunFrame so that the captured picture is the very frame in which F3
            // is handled.
            window.RequestCapture();
            host.RunFrame();
            Assert.True(window.FrameTimeVisible);
            var corner = window.LastCapture!.GetPixel(4, 4);
            // The sky behind is light blue; the readout's panel darkens it.
            Assert.True(corner.b < 120 && corner.g < 100, $"the readout's dark panel expected top-left, saw {corner}");
            window.SimulateKeyPress(KeyCode.F3);
            host.RunFrame();
            Assert.False(window.FrameTimeVisible);
        });
    }

    /// <summary>
    /// Works with or without sound hardware: the log line is checked only when the silent device
    /// was returned, while the play and stop rules apply to either.
    /// </summary>
    [WindowFact]
    public void WithoutAnAudioDeviceSoundGoesSilentWithOneLogLine()
    {
        _fx.WithHost((host, window) =>
        {
            var device = RaylibAudioDevice.TryOpen();
            try
            {
                if (device is SilentAudioDevice)
                    Assert.Equal(1, host.Log.Count("No audio device could be opened; the game runs silently."));
                var src = new GameObject("src").AddComponent<AudioSource>();
                var clip = new AudioClip("beep", new float[4410], 44100);
                // The clip holds 4410 samples at 44100 per second, a tenth of a second, so looping
                // keeps IsPlaying from depending on how fast the test runs.
                device.Play(src, clip, loop: true, volume: 0.5f);
                device.PlayOneShot(src, clip, 0.5f);
                Assert.True(device.IsPlaying(src));
                device.Stop(src);
                Assert.False(device.IsPlaying(src));
            }
            finally { (device as IDisposable)?.Dispose(); }
        });
    }
}
