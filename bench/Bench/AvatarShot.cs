/*
 * Drives the real game in a window and saves pictures of the girl for checking by eye. Both
 * benchmarks set up the game in a temporary data directory, load the start scene and wait until a
 * player exists. AvatarShot then takes pictures at fixed times and after scripted outfit and size
 * changes, while AvatarRunShot lets a RunnerBot steer and takes them when the movement mode or
 * animation state changes. A picture is requested first and the host stepped once afterwards, so
 * that a frame is drawn to fulfil the request.
 */
using MakeoverRun.Engine.Cameras;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game;
using MakeoverRun.Game.Avatar;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner.Movement;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Bench;

/// <summary>Plays the first level in a window and saves pictures of the girl on the way (AVATAR_SHOT is the file prefix).</summary>
public sealed class AvatarShot : IBenchmark
{
    public string Name => "AvatarShot";

    public void Run(BenchReport report)
    {
        if (!DisplayCheck.HasDisplay()) { report.Add("skipped", DisplayCheck.NoDisplayMessage); return; }
        string prefix = Environment.GetEnvironmentVariable("AVATAR_SHOT") ?? Path.Combine(Path.GetTempPath(), "girl");
        // A fresh directory for each run keeps progress saved by an earlier one from changing what
        // is played.
        string dir = Path.Combine(Path.GetTempPath(), "mr-shot-" + Guid.NewGuid().ToString("N"));
        using var host = new GameHost(new GameHostOptions { DataDirectory = dir });
        GameSetup.Configure(host);
        var window = BenchWindow.Open(host);
        host.Scenes.LoadScene(StartSceneBuilder.SceneName);
        host.RunUntil(() => EngineObject.FindObjectOfType<GameLogic>()?.mPlayer != null, 2000);
        host.StepSeconds(1.0);
        var logic = EngineObject.FindObjectOfType<GameLogic>()!;
        logic.StartLevel();
        double[] at = { 1.0, 2.5, 4.0, 6.0, 8.0, 10.0, 12.0 };
        double now = 0;
        foreach (var t in at)
        {
            // The list holds times since the level started, so only the difference is stepped:
            // from 2.5 to 4.0 that is 1.5 s. The single step for each picture is not counted in
            // now.
            host.StepSeconds(t - now);
            now = t;
            window.RequestScreenshot($"{prefix}-{t:0.0}.png");
            host.Step(1);
            var a = AvatarSys.Instance!;
            report.Add($"shot at {t:0.0} s", $"size {a.bodyBSValue:0}, hips {a.pgValue:0}, chest {a.xiongValue:0}, state {a.girlTarget?.GetComponent<GirlAnimation>()?.body?.currentState}");
        }
        // Dressed up and bigger, as gates and pickups would leave her.
        var avatar = AvatarSys.Instance!;
        avatar.UpdateBodyMesh(30);
        host.StepSeconds(0.5);
        avatar.ChangeYifu("Hair", "1");
        avatar.ClothIndex = 4;
        avatar.ChangeYifu("Jacket", "1");
        avatar.ChangeYifu("Pants", "1");
        host.StepSeconds(0.2);
        window.RequestScreenshot($"{prefix}-dressed.png");
        host.Step(1);
        avatar.ChangeYifu("Hair", "2");
        avatar.ClothIndex = 1;
        avatar.ChangeYifu("Suit", "1");
        avatar.ToBig(XingbianType.xiong, 80f);
        // Gives the size change time to show before the picture is requested.
        host.StepSeconds(0.4);
        window.RequestScreenshot($"{prefix}-chest.png");
        host.Step(1);
        // A directory that cannot be removed because of an I/O error is left behind rather than
        // failing the run.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>
/// Plays levels with a slide and a bridge and saves a picture shortly after each new movement mode and at the finish
/// dance (AVATAR_SHOT is the file prefix).
/// </summary>
public sealed class AvatarRunShot : IBenchmark
{
    public string Name => "AvatarRunShot";

    public void Run(BenchReport report)
    {
        if (!DisplayCheck.HasDisplay()) { report.Add("skipped", DisplayCheck.NoDisplayMessage); return; }
        string prefix = Environment.GetEnvironmentVariable("AVATAR_SHOT") ?? Path.Combine(Path.GetTempPath(), "girl");
        string dir = Path.Combine(Path.GetTempPath(), "mr-shot-" + Guid.NewGuid().ToString("N"));
        using var host = new GameHost(new GameHostOptions { DataDirectory = dir });
        GameSetup.Configure(host);
        var window = BenchWindow.Open(host);
        host.Scenes.LoadScene(StartSceneBuilder.SceneName);
        host.RunUntil(() => GameLogic.Existing?.mPlayer != null, 2000);
        foreach (int level in new[] { 14, 13 })
        {
            var logic = GameLogic.Existing!;
            // LoadLevel takes no argument, so the index is set before it. The bot is built only
            // after loading, because it is given the current level's object.
            GameData.Instance!.LevelIndex.Value = level;
            logic.LoadLevel();
            host.Step(30);
            var bot = new RunnerBot(logic.mCurretnLevel!.gameObject);
            logic.StartLevel();
            var last = PlayerMode.Walking;
            // shotIn counts frames down to the next picture, and -1 means none is pending. shots
            // numbers the files and starts again at 0 for each level.
            int shotIn = -1, shots = 0;
            string label = "";
            // Gives up on a level after 2400 frames, 40 s at 60 fps, or after six pictures.
            for (int f = 0; f < 60 * 40 && shots < 6; f++)
            {
                var player = logic.mPlayer;
                if (player == null) break;
                // Steering comes before the frame, so the frame that follows already acts on it.
                bot.Steer(player);
                host.RunFrame(1f / 60f);
                if (player.Mode != last)
                {
                    last = player.Mode;
                    // The delay lets the new movement get under way: 25 frames are about 0.4 s.
                    // Another of these modes starting earlier restarts the count under its own
                    // label, and the pending picture is dropped.
                    if (last is PlayerMode.Slide or PlayerMode.Bridge or PlayerMode.Jump) { shotIn = 25; label = last.ToString(); }
                }
                var state = player.GetComponent<GirlAnimation>()?.body?.currentState;
                // The label check starts the count once; without it each dancing frame would set
                // it back to 60 and no picture would come.
                if (state == "Dance" && label != "Dance") { shotIn = 60; label = "Dance"; }
                // Reaches zero once per count; afterwards shotIn stays at 0 and the first test
                // fails until a new count is set.
                if (shotIn > 0 && --shotIn == 0)
                {
                    string path = $"{prefix}-L{level}-{shots}-{label}.png";
                    window.RequestScreenshot(path);
                    host.Step(1);
                    report.Add("shot", $"{path} ({state})");
                    if (label == "Slide" && Environment.GetEnvironmentVariable("AVATAR_SIDE") == "1")
                    {
                        // From the side, to see how she sits in the trough.
                        var cam = Camera.main!;
                        var brain = cam.GetComponent<CameraBrain>()!;
                        // With the brain off, the camera position set by hand holds for the extra
                        // picture; it is switched on again after that frame.
                        brain.enabled = false;
                        var at = player.transform.position;
                        cam.transform.position = at + new System.Numerics.Vector3(3f, 4f, 7f);
                        cam.transform.LookAt(at + new System.Numerics.Vector3(0f, 1f, 0f));
                        window.RequestScreenshot($"{prefix}-L{level}-{shots}-side.png");
                        host.Step(1);
                        brain.enabled = true;
                        // Without a parent the second figure is blank.
                        report.Add("girl y / follower y", $"{at.Y:0.00} / {player.transform.parent?.position.Y:0.00}");
                    }
                    shots++;
                    // The dance is the last picture wanted of a level, so the loop moves on to the
                    // next one.
                    if (label == "Dance") break;
                }
            }
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
