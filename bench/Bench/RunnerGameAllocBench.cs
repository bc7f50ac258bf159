using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game;
using MakeoverRun.Game.Bot;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Bench;

/// <summary>
/// Managed bytes per frame while the girl runs a level in the whole game (start scene, game scene, panels, adverts,
/// camera, avatar), headless at 60 frames per second, with a finger steering her from side to side.
/// </summary>
public sealed class RunnerGameAllocBench : IBenchmark
{
    private const int Frames = 240;

    public string Name => "RunnerGameAlloc";

    public void Run(BenchReport report)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mr-bench-alloc-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (int level in new[] { 1, 2, 3 })
            {
                using var host = new GameHost(new GameHostOptions { DataDirectory = Path.Combine(dir, level.ToString(System.Globalization.CultureInfo.InvariantCulture)) });
                GameSetup.Configure(host);
                host.Scenes.LoadScene(StartSceneBuilder.SceneName);
                var bot = new SteeringBot(host);
                if (!bot.WaitFor(() => SteeringBot.Logic() is { } l && l && l.mCurretnLevel != null && SteeringBot.Root() != null, 60f))
                {
                    report.Add($"level {level}", "the game scene never loaded");
                    continue;
                }
                var logic = SteeringBot.Logic()!;
                if (GameData.Instance!.LevelIndex.Value != level)
                {
                    GameData.Instance.LevelIndex.Value = level;
                    logic.LoadLevel();
                }
                var play = SteeringBot.Root()!.mGamePanel!.mPlayBtn;
                bot.WaitFor(() => play is not null && play.gameObject.activeInHierarchy && play.interactable && logic.mPlayer != null, 20f);
                bot.Tap(play);
                // A second of running first: the start of a run builds what it needs once.
                var finger = new Vector2(host.ScreenWidth * 0.5f, host.ScreenHeight * 0.4f);
                host.Input.FingerDown(finger);
                int frame = 0;
                void Frame()
                {
                    // A slow sway keeps the drag alive without steering her off the track.
                    float dx = MathF.Sin(frame++ * 0.05f) * 1.5f;
                    finger = new Vector2(finger.X + dx, finger.Y);
                    host.Input.FingerMove(finger);
                    host.RunFrame(1f / 60f);
                }
                for (int i = 0; i < 60; i++) Frame();
                double perFrame = BenchReport.AllocatedPerCall(Frames, Frame);
                var pos = logic.mPlayer != null ? logic.mPlayer.transform.position : Vector3.Zero;
                report.Add($"level {level}: managed bytes per frame running", perFrame,
                    $"B (target 0; {Frames} frames, playing {logic.isPlaying}, at z {pos.Z:0})");
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
