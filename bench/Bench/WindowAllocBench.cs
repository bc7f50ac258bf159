using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Game;
using MakeoverRun.Game.Bot;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Bench;

/// <summary>
/// Managed bytes per drawn frame of the whole game in a window: the game panel at rest (canvas, banner advert, 3D
/// scene) and a level being run with a finger steering. Run under a virtual screen:
/// <c>xvfb-run -a -s "-screen 0 800x1400x24" dotnet run -c Release --project bench/Bench -- WindowAlloc</c>.
/// </summary>
public sealed class WindowAllocBench : IBenchmark
{
    private const int Frames = 240;

    public string Name => "WindowAlloc";

    public void Run(BenchReport report)
    {
        if (!DisplayCheck.HasDisplay()) { report.Add("skipped", DisplayCheck.NoDisplayMessage); return; }
        var dir = Path.Combine(Path.GetTempPath(), "mr-bench-window-alloc-" + Guid.NewGuid().ToString("N"));
        var window = BenchWindow.Open();
        try
        {
            using var host = new GameHost(new GameHostOptions { DataDirectory = dir });
            host.Backend = window;
            GameSetup.Configure(host);
            host.Scenes.LoadScene(StartSceneBuilder.SceneName);
            var bot = new SteeringBot(host);
            var ready = bot.WaitFor(() => SteeringBot.Logic() is { } l && l && l.mCurretnLevel != null && SteeringBot.Root() is { } r
                && r.mGamePanel is { } gp && gp.mPlayBtn is { } pb && pb.gameObject.activeInHierarchy && pb.interactable, 60f);
            if (!ready) { report.Add("game panel", "never shown"); return; }
            for (int i = 0; i < 120; i++) host.RunFrame(1f / 60f);
            report.Add("managed bytes per drawn frame, game panel at rest",
                BenchReport.AllocatedPerCall(Frames, () => host.RunFrame(1f / 60f)), "B (target 0)");

            var logic = SteeringBot.Logic()!;
            bot.Tap(SteeringBot.Root()!.mGamePanel!.mPlayBtn);
            var finger = new Vector2(host.ScreenWidth * 0.5f, host.ScreenHeight * 0.4f);
            host.Input.FingerDown(finger);
            int frame = 0;
            void Frame()
            {
                float dx = MathF.Sin(frame++ * 0.05f) * 1.5f;
                finger = new Vector2(finger.X + dx, finger.Y);
                host.Input.FingerMove(finger);
                host.RunFrame(1f / 60f);
            }
            for (int i = 0; i < 60; i++) Frame();
            report.Add("managed bytes per drawn frame, running level 1",
                BenchReport.AllocatedPerCall(Frames, Frame), $"B (target 0; playing {logic.isPlaying})");
        }
        finally
        {
            window.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
