/*
 * Draws one scene in one window by two routes, the engine's frame and a hand-written Raylib loop,
 * and reports their times, the ratio and the managed bytes of an engine frame. Run builds the
 * scene and hands its mesh and interface lists to BareLoop, which prepares GPU meshes and
 * transposed matrices once, ahead of the timing. BareLoop needs the open window and a main camera
 * when it is constructed. After the timing everything is torn down, and ColdStart then launches
 * the game as separate processes.
 */
using System.Diagnostics;
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Engine.Raylib.UI;
using MakeoverRun.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MakeoverRun.Bench;

/// <summary>
/// Frame cost of drawing 500 lit meshes through the engine and window backend, against the same meshes drawn by a bare
/// Raylib-cs loop in the same window, in alternating blocks; managed bytes per drawn frame; and cold start of the game
/// to its first drawn frame. Run under a virtual screen tall enough for 720×1280:
/// <c>xvfb-run -a -s "-screen 0 800x1400x24" dotnet run -c Release --project bench/Bench -- RenderFrame</c>.
/// RENDER_NO_MSAA=1 measures without edge smoothing.
/// </summary>
public sealed class RenderBench : IBenchmark
{
    private const int Meshes = 500;
    private const int UiElements = 50;
    private const int Warmup = 120;
    private const int Block = 100;
    private const int Blocks = 6;

    public string Name => "RenderFrame";

    public void Run(BenchReport report)
    {
        // Leaving here skips the cold start as well, since that also draws to a window.
        if (!DisplayCheck.HasDisplay()) { report.Add("skipped", DisplayCheck.NoDisplayMessage); return; }
        var host = new GameHost();
        // Only the presence of the variable counts, so RENDER_NO_MSAA=0 turns smoothing off too.
        var window = BenchWindow.Open(host, Environment.GetEnvironmentVariable("RENDER_NO_MSAA") is null ? AntialiasMode.Auto : AntialiasMode.None);
        List<(MakeoverRun.Engine.Rendering.Mesh mesh, Matrix4x4 world, MakeoverRun.Engine.Rendering.Color color)> placed = new();
        List<RenderScene.UiElement> ui = new();
        // The lists stay empty until this callback builds the scene, so BareLoop must be created
        // after the scene has loaded.
        host.Scenes.Register("Bench", s => { placed = RenderScene.Build(s, Meshes, effects: false); ui = RenderScene.BuildUi(UiElements); });
        string fonts = MakeoverRun.Game.ContentPaths.Combine("fonts");
        var canvasRenderer = new CanvasRenderer(fonts);
        window.AddOverlay(canvasRenderer);
        host.Scenes.LoadScene("Bench");
        host.Step(Warmup);
        // The counts describe the last drawn frame, so they are read after the warm-up steps.
        report.Add("window", $"{window.RenderWidth}x{window.RenderHeight}, {window.LastDrawCalls} meshes and {canvasRenderer.ElementsDrawn} interface elements a frame");
        report.Add("GL", Rlgl.GetVersion().ToString());

        var bare = new BareLoop(host, window, placed, ui, Path.Combine(fonts, "DejaVuSans.ttf"));
        bare.Frame();
        for (int i = 0; i < Warmup; i++) bare.Frame();

        var ours = new List<double>();
        var theirs = new List<double>();
        // Alternating the blocks spreads slow drift of the machine, such as a changing clock
        // speed, over both sides rather than onto one.
        for (int b = 0; b < Blocks; b++)
        {
            ours.AddRange(BenchReport.Time(5, Block, () => host.RunFrame(1f / 60f)));
            theirs.AddRange(BenchReport.Time(5, Block, bare.Frame));
        }
        var o = ours.ToArray();
        var t = theirs.ToArray();
        report.Add("engine median", BenchReport.Median(o), "ms");
        report.Add("engine p99", BenchReport.Percentile(o, 0.99), "ms");
        report.Add("bare loop median", BenchReport.Median(t), "ms");
        report.Add("bare loop p99", BenchReport.Percentile(t, 0.99), "ms");
        // An engine median of 2.5 ms against 2.0 ms for the bare loop gives 1.25, the edge of the
        // target.
        report.Add("ratio (median)", BenchReport.Median(o) / BenchReport.Median(t), "x (target <= 1.25)");
        report.Add("ratio (p99)", BenchReport.Percentile(o, 0.99) / BenchReport.Percentile(t, 0.99), "x");

        // A few engine frames after the last bare block keep one-time work on resuming out of the
        // byte count.
        for (int i = 0; i < 30; i++) host.RunFrame(1f / 60f);
        report.Add("managed bytes per frame", BenchReport.AllocatedPerCall(300, () => host.RunFrame(1f / 60f)), "B (target 0)");


        // GPU objects can be freed only while the window's GL context exists, so the bare loop
        // goes first and the window last, with the backend detached from the host in between.
        bare.Dispose();
        host.Backend = null;
        host.Dispose();
        window.Dispose();

        // Runs once the window is closed, so the started game does not compete with it.
        ColdStart(report);
    }

    /// <summary>Starts the built game as a new process and reads when its first frame was drawn.</summary>
    private static void ColdStart(BenchReport report)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "MakeoverRun.dll");
        if (!File.Exists(dll)) { report.Add("cold start", "skipped: MakeoverRun.dll not beside the benchmark"); return; }
        var firsts = new List<double>();
        var totals = new List<double>();
        for (int run = 0; run < 3; run++)
        {
            var shot = Path.Combine(Path.GetTempPath(), $"mr-cold-{run}.png");
            var data = Path.Combine(Path.GetTempPath(), "mr-cold-data");
            var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" --size 720x1280 --screenshot \"{shot}\" --frames 1 --data-dir \"{data}\"")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            // Output is read to its end before waiting, because a child that fills this pipe would
            // block and not exit.
            string output = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            totals.Add(sw.Elapsed.TotalSeconds);
            // For output containing "first frame drawn 0.38 s", the rest begins at "0.38" and the
            // split at the first space leaves just the number. It is parsed with the invariant
            // culture, so a decimal point works under any locale.
            int at = output.IndexOf("first frame drawn ", StringComparison.Ordinal);
            if (p.ExitCode == 0 && at >= 0)
            {
                var rest = output[(at + "first frame drawn ".Length)..];
                if (double.TryParse(rest.Split(' ')[0], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double s)) firsts.Add(s);
            }
            else report.Add($"cold start run {run}", $"exit {p.ExitCode}: {output.Trim()}");
        }
        if (firsts.Count > 0) report.Add("cold start to first frame (median of 3)", BenchReport.Median(firsts.ToArray()), "s (target 0.4)");
        report.Add("process start to exit with screenshot (median of 3)", BenchReport.Median(totals.ToArray()), "s");
    }

    /// <summary>The same meshes, shader and matrices drawn with nothing but Raylib-cs calls.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly LitShader _shader = new();
        private Raylib_cs.Material _material;
        /// <summary>
        /// One GPU mesh per distinct engine mesh; placements that share a mesh share its upload.
        /// </summary>
        private readonly Dictionary<MakeoverRun.Engine.Rendering.Mesh, GpuMesh> _gpu = new();
        private readonly (GpuMesh mesh, Matrix4x4 transform, Raylib_cs.Color color)[] _draws;
        private readonly Matrix4x4 _view;
        private readonly Camera _camera;
        private readonly int _w, _h;
        private readonly List<RenderScene.UiElement> _ui;
        private readonly Font _font;

        public BareLoop(GameHost host, RaylibBackend window, List<(MakeoverRun.Engine.Rendering.Mesh mesh, Matrix4x4 world, MakeoverRun.Engine.Rendering.Color color)> placed,
            List<RenderScene.UiElement> ui, string fontFile)
        {
            _ui = ui;
            _font = RL.LoadFontEx(fontFile, 48, null, 0);
            RL.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
            _camera = Camera.main!;
            _w = window.RenderWidth; _h = window.RenderHeight;
            // Negates view-space Z, because the frustum set up in Frame looks down negative Z: a
            // point at depth 10 in front of the camera becomes -10.
            _view = _camera.worldToCameraMatrix * Matrix4x4.CreateScale(1f, 1f, -1f);
            _material = RL.LoadMaterialDefault();
            _material.Shader = _shader.Shader;
            _draws = new (GpuMesh, Matrix4x4, Raylib_cs.Color)[placed.Count];
            for (int i = 0; i < placed.Count; i++)
            {
                var (mesh, world, color) = placed[i];
                if (!_gpu.TryGetValue(mesh, out var gm)) _gpu[mesh] = gm = new GpuMesh(mesh, false);
                // System.Numerics keeps translation in the last row, while Raylib wants it in the
                // last column. Transposing here keeps that cost out of the timed frames.
                _draws[i] = (gm, Matrix4x4.Transpose(world), SceneRenderer.ToRl(color));
            }
        }

        public void Frame()
        {
            RL.BeginDrawing();
            RL.ClearBackground(SceneRenderer.ToRl(_camera.backgroundColor));
            // Flushes what is already queued, so that it is not drawn with the matrices set below.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            // Dividing by 360 rather than 180 gives half the field of view in radians. With 60
            // degrees and a near plane of 0.1, top is 0.1 * tan 30° = 0.0577, and at 720 by 1280
            // right is 0.0325.
            double top = _camera.nearClipPlane * Math.Tan(_camera.fieldOfView * Math.PI / 360.0);
            double right = top * _w / _h;
            Rlgl.Frustum(-right, right, -top, top, _camera.nearClipPlane, _camera.farClipPlane);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(_view));
            Rlgl.EnableDepthTest();
            // Mode 0 culls front faces: the Z flip in the view mirrors the triangles and so
            // reverses their winding.
            Rlgl.SetCullFace(0);
            // These uniforms are the same for all the meshes, so they are set once per frame; only
            // the colour and the matrix change per draw.
            RL.SetShaderValue(_shader.Shader, _shader.TexTransformLoc, new Vector4(1f, 1f, 0f, 0f), ShaderUniformDataType.Vec4);
            RL.SetShaderValue(_shader.Shader, _shader.LitAmountLoc, 1f, ShaderUniformDataType.Float);
            RL.SetShaderValue(_shader.Shader, _shader.LightDirLoc, Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f)), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(_shader.Shader, _shader.LightColorLoc, Vector3.One, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(_shader.Shader, _shader.AmbientLoc, new Vector3(0.55f), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(_shader.Shader, _shader.ViewPosLoc, _camera.transform.position, ShaderUniformDataType.Vec3);
            for (int i = 0; i < _draws.Length; i++)
            {
                // Taken by reference to avoid copying the matrix for each draw.
                ref var d = ref _draws[i];
                MaterialMaps.SetAlbedoColor(ref _material, d.color);
                RL.DrawMesh(d.mesh.Part(0), _material, d.transform);
            }
            Rlgl.DrawRenderBatchActive();
            // Back to culling back faces, Raylib's default, before the flat interface is drawn.
            Rlgl.SetCullFace(1);
            // Pops the projection pushed above and turns depth testing off, though no BeginMode3D
            // was called; without it the interface would be drawn with the 3D projection.
            RL.EndMode3D();
            for (int i = 0; i < _ui.Count; i++)
            {
                var e = _ui[i];
                var c = SceneRenderer.ToRl(e.Color);
                if (e.Text is null)
                {
                    // Raylib takes roundness as a share of half the shorter side, so 36 / side
                    // gives a radius of 18: a side of 72 gives 0.5, and 0.5 * 72 / 2 = 18. Sides
                    // below 36 are capped at fully round ends.
                    RL.DrawRectangleRounded(new Rectangle(e.X, e.Y, e.W, e.H), 36f / MathF.Min(e.W, e.H), 8, c);
                    continue;
                }
                var size = RL.MeasureTextEx(_font, e.Text, e.FontSize, 0f);
                // Half the spare space goes before the text: 120 wide in a box of 200 starts 40
                // from its left edge.
                RL.DrawTextEx(_font, e.Text, new Vector2(e.X + (e.W - size.X) / 2f, e.Y + (e.H - size.Y) / 2f), e.FontSize, 0f, c);
            }
            RL.EndDrawing();
        }

        public void Dispose()
        {
            // The loop owns these meshes, the shader and the font, and must release them before
            // the window closes.
            foreach (var gm in _gpu.Values) gm.Dispose();
            _shader.Dispose();
            RL.UnloadFont(_font);
        }
    }
}
