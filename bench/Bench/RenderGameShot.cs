/*
 * Plays the configured game in a real window and saves a picture of the start panel and one of the
 * running level, with frame times and allocation figures taken in between. Run goes through it in
 * a fixed sequence: load the start scene, fake a tap on the play button, then run frames by hand.
 * The allocation figures narrow from whole frames to drawing alone to drawing without overlays, so
 * the overlays are removed and put back before the second picture.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Game;

namespace MakeoverRun.Bench;

/// <summary>
/// Pictures of the game itself: the panel after loading, then a moment after pressing play (RENDER_SHOT_DIR names the
/// folder). Also times the frames while the level runs. RENDER_AA picks the edge smoothing (Auto, Msaa4x, PostPass or
/// None) to compare the pictures.
/// </summary>
public sealed class RenderGameShot : IBenchmark
{
    public string Name => "RenderGameShot";

    public void Run(BenchReport report)
    {
        if (!DisplayCheck.HasDisplay()) { report.Add("skipped", DisplayCheck.NoDisplayMessage); return; }
        string dir = Environment.GetEnvironmentVariable("RENDER_SHOT_DIR") ?? Path.GetTempPath();
        // The process id keeps the save data of runs at the same time apart.
        var data = Path.Combine(Path.GetTempPath(), "mr-bench-game-" + Environment.ProcessId);
        var host = new GameHost(new GameHostOptions { DataDirectory = data });
        // Case is ignored, and a missing or unknown name falls back to Auto.
        var aa = Enum.TryParse<AntialiasMode>(Environment.GetEnvironmentVariable("RENDER_AA"), true, out var mode) ? mode : AntialiasMode.Auto;
        var window = BenchWindow.Open(host, aa);
        // Reports the mode read back from the window, not the one asked for.
        report.Add("edge smoothing", $"{window.AntialiasMode} on {window.Renderer}");
        GameSetup.Configure(host);
        host.Scenes.LoadScene(MakeoverRun.Game.Program.StartSceneName);
        host.StepSeconds(4);
        Shot(host, window, Path.Combine(dir, "game-panel.png"), report);

        // The play button sits at the bottom centre of the panel.
        var play = new Vector2(window.Mapping.ScreenWidth * 0.5f, window.Mapping.ScreenHeight * 0.8f);
        // Two steps pressed and two released at the same point make a tap; on a 720 by 1280 screen
        // that point is (360, 1024). Null then ends the simulated input.
        window.SimulatedPointer = new PointerSample(play, true);
        host.Step(2);
        window.SimulatedPointer = new PointerSample(play, false);
        host.Step(2);
        window.SimulatedPointer = null;
        var running = BenchReport.Time(0, 120, () => host.RunFrame(1f / 60f));
        report.Add("frames after play, median", BenchReport.Median(running), "ms");
        report.Add("frames after play, p99", BenchReport.Percentile(running, 0.99), "ms");
        report.Add("meshes drawn", window.LastDrawCalls.ToString());
        report.Add("character shadows drawn", window.ShadowsDrawn.ToString());
        report.Add("managed bytes per frame while playing (whole game)", BenchReport.AllocatedPerCall(60, () => host.RunFrame(1f / 60f)), "B");
        // Draws without advancing the game, so the gap to the figure above is roughly the cost of
        // everything but drawing.
        report.Add("of which drawing (scene and overlays)", BenchReport.AllocatedPerCall(60, () => window.Draw(host)), "B");
        // Held in a separate list, so that the overlays can be added back in their order after
        // ClearOverlays.
        var overlays = new List<IOverlayDrawer>(window.OverlayDrawers);
        window.ClearOverlays();
        report.Add("of which the 3D scene", BenchReport.AllocatedPerCall(60, () => window.Draw(host)), "B");
        foreach (var o in overlays) window.AddOverlay(o);
        Shot(host, window, Path.Combine(dir, "game-running.png"), report);
        host.Dispose();
        // A folder that is missing or still in use raises an IOException, which is ignored so that
        // cleanup cannot fail the benchmark.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    private static void Shot(GameHost host, RaylibBackend window, string path, BenchReport report)
    {
        // The request comes first, so that the frame run next is the one that can fulfil it.
        window.RequestScreenshot(path);
        host.RunFrame(1f / 60f);
        report.Add("screenshot", path);
    }
}
