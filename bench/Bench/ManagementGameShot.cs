/*
 * Drives the configured game through a scripted visit to the management area and saves a
 * screenshot at each stage. The script waits for a level, sets up progress, coins and followers,
 * opens the area by key press, then steers the character to one unlock spot and later to another.
 * Each stage relies on the state left by the one before, so the order of steps and waits matters.
 * Without a display it reports a skip.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;

namespace MakeoverRun.Bench;

/// <summary>The whole game in a window: a level loads, J opens the management area, the character walks to spot 0 and pays.</summary>
public sealed class ManagementGameShot : IBenchmark
{
    public string Name => "ManagementGameShot";

    public void Run(BenchReport report)
    {
        if (!DisplayCheck.HasDisplay()) { report.Add("skipped", DisplayCheck.NoDisplayMessage); return; }
        string prefix = Environment.GetEnvironmentVariable("MANAGEMENT_SHOT") ?? Path.Combine(Path.GetTempPath(), "game-area");
        string dir = Path.Combine(Path.GetTempPath(), "mr-gshot-" + Guid.NewGuid().ToString("N"));
        using var host = new GameHost(new GameHostOptions { DataDirectory = dir });
        var window = BenchWindow.Open(host);
        GameSetup.Configure(host);
        host.Scenes.LoadScene("StartScene");
        // Both the level and the area manager must exist before the script goes on, as the code
        // below dereferences the manager.
        host.RunUntil(() => EngineObject.FindObjectOfType<GameLogic>()?.mCurretnLevel != null && SLGManager.Existing != null, 1500);
        host.Step(30);
        // Progress, coins and followers are set before the key press, so the area opens with them
        // in place.
        GameData.Instance!.LevelIndex.Value = 2;
        GameData.Instance.CoinCount.Value = 400;
        PetManager.Instance!.SetGirlData("60/50/50/2/1/1/0");
        PetManager.Instance.SetGirlData("20/80/0/1/2/3/1");
        PetManager.Instance.SetGirlData("80/50/80/3/3/6/2");
        host.Input.KeyPress(KeyCode.J);
        host.Step(90);
        Shot(host, window, prefix + "-open.png", report);
        var area = SLGManager.Existing!;
        var spot = area.UnlockCtrls[0];
        for (int f = 0; f < 300; f++)
        {
            var d = spot.transform.position - area.playerCtrl.transform.position;
            // Compares squared ground distance and ignores height: offsets of 0.6 and 0.6 give
            // 0.72, which is under 1 and ends the walk. The direction is worked out again each
            // frame because the character moves.
            if (d.X * d.X + d.Z * d.Z < 1f) break;
            area.SetMoveDir(new Vector2(d.X, d.Z));
            host.Step(1);
        }
        // Clears the last direction whether the spot was reached or the 300 frames ran out; the
        // wait then gives the payment time to show.
        area.SetMoveDir(Vector2.Zero);
        host.StepSeconds(2.0);
        Shot(host, window, prefix + "-paying.png", report);
        host.StepSeconds(6);
        Shot(host, window, prefix + "-placing.png", report);
        var hp = area.UnlockCtrls[0].hpCanvas;
        if (hp is not null && Camera.main is { } cam)
        {
            var sp = cam.WorldToScreenPoint(hp.transform.position);
            var chain = "";
            // Lists the widget and its parents up to the root, with + for an object active in
            // itself and - for one that isn't, which shows the parent that hides it.
            for (var t = hp.transform; t is not null; t = t.parent) chain += t.name + (t.gameObject.activeSelf ? "+" : "-") + " ";
            report.Add("hp chain", chain);
            report.Add("hp widget", $"active {hp.gameObject.activeInHierarchy} world {hp.transform.position} screen {sp} scale {hp.transform.lossyScale} cam {hp.GetComponent<Canvas>()!.eventCamera?.name}");
        }
        // Unlocks spots 1 and 2 directly, without walking to them or paying.
        for (int i = 1; i < 3; i++) area.UnlockCtrls[i].UnlockThis(false);
        // Steering has to wait until the area reports isMove; 900 bounds the wait.
        host.RunUntil(() => area.isMove, 900);
        host.Step(2);
        var bed = area.UnlockCtrls[2];
        for (int f = 0; f < 900; f++)
        {
            var d = bed.transform.position - area.playerCtrl.transform.position;
            if (d.X * d.X + d.Z * d.Z < 1f) break;
            area.SetMoveDir(new Vector2(d.X, d.Z));
            host.Step(1);
        }
        area.SetMoveDir(Vector2.Zero);
        host.StepSeconds(5);
        Shot(host, window, prefix + "-bed-choices.png", report);
        // Picks the first choice by calling the handler directly. The selection panel must exist
        // by now, which is why the character is first brought to the bed.
        area.chuangSelect!.GetComponent<ChuangSelect>()!.ClickBtn(0);
        host.StepSeconds(2.5);
        Shot(host, window, prefix + "-bed-play.png", report);
        host.StepSeconds(4);
        // Switches the fourth spot on before UpdateReward is called, and two frames then pass
        // before the picture.
        area.UnlockCtrls[3].gameObject.SetActive(true);
        area.UpdateReward();
        host.Step(2);
        Shot(host, window, prefix + "-reward.png", report);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The request is made before the step, so the frame that step runs is the one saved.
    /// </summary>
    private static void Shot(GameHost host, RaylibBackend window, string path, BenchReport report)
    {
        window.RequestScreenshot(path);
        host.Step(1);
        report.Add("screenshot", path);
    }
}
