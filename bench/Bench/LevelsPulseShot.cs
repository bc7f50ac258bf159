/*
 * Starts the configured game in a window, waits for a level with a player, fires a heavy haptic
 * impulse and saves a screenshot of the result. Without a display it reports a skip and does
 * nothing else. The host keeps its data in a temporary folder named after the process.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Game;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Bench;

/// <summary>
/// A picture of the desktop's vibration glow a few frames into a heavy impulse (LEVELS_SHOTS names the folder).
/// <c>xvfb-run -a dotnet run -c Release --project bench/Bench -- LevelsPulseShot</c>.
/// </summary>
public sealed class LevelsPulseShot : IBenchmark
{
    public string Name => "LevelsPulseShot";

    public void Run(BenchReport report)
    {
        if (!DisplayCheck.HasDisplay()) { report.Add("skipped", DisplayCheck.NoDisplayMessage); return; }
        string dir = Environment.GetEnvironmentVariable("LEVELS_SHOTS") ?? Path.Combine(Path.GetTempPath(), "levels-shots");
        Directory.CreateDirectory(dir);
        var data = Path.Combine(Path.GetTempPath(), "mr-bench-pulse-" + Environment.ProcessId);
        var host = new GameHost(new GameHostOptions { DataDirectory = data });
        var window = BenchWindow.Open(host);
        GameSetup.Configure(host);
        host.Scenes.LoadScene(MakeoverRun.Game.Program.StartSceneName);
        // Waits for the player to exist, with 2000 as the limit, and the 30 steps after it let the
        // scene settle.
        host.RunUntil(() => GameLogic.Existing?.mPlayer != null, 2000);
        host.Step(30);
        HapticSys.Desktop.Impulse(HapticKind.HeavyImpact);
        // One frame passes between impulse and request, and another after the request so that a
        // frame is drawn for the picture.
        host.RunFrame(1f / 60f);
        string path = Path.Combine(dir, "pulse.png");
        window.RequestScreenshot(path);
        host.RunFrame(1f / 60f);
        report.Add("pulse", path);
        // The window is detached first, so the host is disposed without a backend, and the window
        // closes last.
        host.Backend = null;
        host.Dispose();
        window.Dispose();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
