using MakeoverRun.Engine;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Game;

namespace MakeoverRun.Bench;

/// <summary>Plays the first level in a window and saves pictures of the girl on the way (AVATAR_SHOT is the file prefix).</summary>
public sealed class AvatarShot : IBenchmark
{
    public string Name => "AvatarShot";

    public void Run(BenchReport report)
    {
        if (!DisplayCheck.HasDisplay()) { report.Add("skipped", DisplayCheck.NoDisplayMessage); return; }
        string prefix = Environment.GetEnvironmentVariable("AVATAR_SHOT") ?? Path.Combine(Path.GetTempPath(), "girl");
        string dir = Path.Combine(Path.GetTempPath(), "mr-shot-" + Guid.NewGuid().ToString("N"));
        using var host = new GameHost(new GameHostOptions { DataDirectory = dir });
        GameSetup.Configure(host);
        var window = RaylibBackend.Open(new RaylibWindowOptions { Width = 720, Height = 1280, Audio = false, VSync = false, QuietRaylibLog = true });
        host.Backend = window;
        window.AddOverlay(new CanvasRenderer(ContentPaths.Combine("fonts")));
        host.Scenes.LoadScene(StartSceneBuilder.SceneName);
        host.RunUntil(() => EngineObject.FindObjectOfType<GameLogic>()?.mPlayer != null, 2000);
        host.StepSeconds(1.0);
        var logic = EngineObject.FindObjectOfType<GameLogic>()!;
        logic.StartLevel();
        double[] at = { 1.0, 2.5, 4.0, 6.0, 8.0, 10.0, 12.0 };
        double now = 0;
        foreach (var t in at)
        {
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
        host.StepSeconds(0.4);
        window.RequestScreenshot($"{prefix}-chest.png");
        host.Step(1);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
