/*
 * Builds the management area as a scene of its own, without the levels, and photographs it while a
 * script pays at a spot, unlocks others and reopens the area at a later level. Walk steers the
 * character frame by frame, and Shot saves a picture with the window's draw counts. The scene must
 * be loaded and stepped before progress and followers are set, since their managers are read from
 * it. Without a display it reports a skip.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Engine.Raylib.UI;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Bench;

/// <summary>
/// Opens the management area in a window and saves pictures of it (MANAGEMENT_SHOT is the file prefix;
/// MANAGEMENT_SHOT_MERGE=0 draws still meshes one by one, to compare with the merged pictures).
/// </summary>
public sealed class ManagementShot : IBenchmark
{
    public string Name => "ManagementShot";

    public void Run(BenchReport report)
    {
        if (!DisplayCheck.HasDisplay()) { report.Add("skipped", DisplayCheck.NoDisplayMessage); return; }
        string prefix = Environment.GetEnvironmentVariable("MANAGEMENT_SHOT") ?? Path.Combine(Path.GetTempPath(), "area");
        string dir = Path.Combine(Path.GetTempPath(), "mr-shot-" + Guid.NewGuid().ToString("N"));
        using var host = new GameHost(new GameHostOptions { DataDirectory = dir });
        host.Resources.Register(HpCanvas.ResourcePath, static () => UiSetup.BuildHpCanvas());
        var window = BenchWindow.Open(host);
        // Merging stays on unless the variable is exactly 0; leaving it unset counts as on.
        window.MergeStaticMeshes = Environment.GetEnvironmentVariable("MANAGEMENT_SHOT_MERGE") != "0";
        // This host is put together by hand instead of by GameSetup, so the canvas overlay is
        // added here along with the widget resource above.
        window.AddOverlay(new CanvasRenderer(ContentPaths.Combine("fonts")));
        // The callback runs when the scene is loaded, and adds a light of its own before building
        // the area.
        host.Scenes.Register("Area", _ =>
        {
            var sun = new GameObject("Sun");
            sun.transform.rotation = Mathf.Euler(55f, -30f, 0f);
            sun.AddComponent<Light>();
            ManagementSetup.BuildInScene();
        });
        host.Scenes.LoadScene("Area");
        host.Step(2);
        var data = GameData.Instance!;
        data.LevelIndex.Value = 2;
        data.CoinCount.Value = 900;
        var pets = PetManager.Instance!;
        pets.SetGirlData("60/50/50/2/1/1/0");
        pets.SetGirlData("20/80/0/1/2/3/1");
        pets.SetGirlData("40/0/80/3/0/5/0");
        // Opened after level, coins and followers are set, so that opening sees those values.
        ManagementFlow.OpenArea();
        host.Step(30);
        Shot(host, window, prefix + "-open.png", report);

        var area = SLGManager.Existing!;
        var spot = area.UnlockCtrls[0];
        Walk(host, area, spot.transform.position, 240);
        host.StepSeconds(2.5);
        Shot(host, window, prefix + "-paying.png", report);
        host.StepSeconds(6.5);
        // Steps away from the spot for 0.3 seconds, then stands still, before the picture of the
        // placed item.
        area.SetMoveDir(new Vector2(0.3f, -1f));
        host.StepSeconds(0.3);
        area.SetMoveDir(Vector2.Zero);
        host.StepSeconds(0.5);
        Shot(host, window, prefix + "-placed.png", report);
        // Unlocks spots 1 to 3 without payment. The interaction at spot 1 is then started by
        // calling ManEnter, so the character needn't walk there.
        for (int i = 1; i < 4; i++) area.UnlockCtrls[i].UnlockThis(false);
        area.UnlockCtrls[1].ManEnter();
        host.StepSeconds(4.5);
        Shot(host, window, prefix + "-interaction.png", report);
        host.StepSeconds(5);
        // Opens the area a second time with a higher level index, to picture it at later progress.
        data.LevelIndex.Value = 6;
        ManagementFlow.OpenArea();
        host.StepSeconds(1);
        Shot(host, window, prefix + "-later.png", report);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Heads straight for the target until it is less than 1 unit away on the ground, or until
    /// maxFrames have passed. It returns nothing in either case, so a caller can't tell whether the
    /// character arrived.
    /// </summary>
    private static void Walk(GameHost host, SLGManager area, Vector3 to, int maxFrames)
    {
        for (int f = 0; f < maxFrames; f++)
        {
            var d = to - area.playerCtrl.transform.position;
            // Height is left out, so a target above or below the character still counts as
            // reached.
            if (d.X * d.X + d.Z * d.Z < 1f) break;
            area.SetMoveDir(new Vector2(d.X, d.Z));
            host.Step(1);
        }
        // Stops the character on both ways out of the loop, so it doesn't carry its last direction
        // into the waits that follow.
        area.SetMoveDir(Vector2.Zero);
    }

    private static void Shot(GameHost host, RaylibBackend window, string path, BenchReport report)
    {
        window.RequestScreenshot(path);
        host.Step(1);
        // Read after the step, so the counts belong to the frame just drawn and can be compared
        // between merged and unmerged runs.
        report.Add("screenshot", $"{path} ({window.LastDrawCalls} draws, {window.LastMergedRenderers} renderers merged)");
    }
}
