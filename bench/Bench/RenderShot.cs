/*
 * Draws the 500-prop scene with effects and a 50-element canvas in a real window, then saves the
 * last of sixty frames and reports its path and draw count.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Engine.Raylib.UI;

namespace MakeoverRun.Bench;

/// <summary>Draws the benchmark scene for a second and saves a picture of it (RENDER_SHOT names the file).</summary>
public sealed class RenderShot : IBenchmark
{
    public string Name => "RenderShot";

    public void Run(BenchReport report)
    {
        if (!DisplayCheck.HasDisplay()) { report.Add("skipped", DisplayCheck.NoDisplayMessage); return; }
        string path = Environment.GetEnvironmentVariable("RENDER_SHOT") ?? Path.Combine(Path.GetTempPath(), "render-shot.png");
        using var host = new GameHost();
        var window = BenchWindow.Open(host);
        host.Scenes.Register("Bench", s => { RenderScene.Build(s, 500, effects: true); RenderScene.BuildUi(50); });
        var canvas = new CanvasRenderer(MakeoverRun.Game.ContentPaths.Combine("fonts"));
        window.AddOverlay(canvas);
        host.Scenes.LoadScene("Bench");
        host.Step(59);
        window.FrameTimeVisible = true;
        // The request has to come before the last step, which draws the frame that is saved. The
        // 59 steps before it give the confetti time to spread.
        window.RequestScreenshot(path);
        host.Step(1);
        report.Add("screenshot", path);
        report.Add("draw calls", window.LastDrawCalls.ToString());
        // The host lets go of the window first, because the host itself is disposed later, when
        // the method ends.
        host.Backend = null;
        window.Dispose();
    }
}
