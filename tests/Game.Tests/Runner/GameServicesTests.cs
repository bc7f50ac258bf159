/*
 * Checks GameServices while the scene objects it relies on are absent and after they appear.
 * Without GameRoot, CMManager or SLGManager a call must neither throw nor create one, and the
 * missing object is logged once. Objects added later must be found by the same service instance,
 * so the tests call it before placing them.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using MakeoverRun.Game.Runner;
using Xunit;

namespace MakeoverRun.Game.Tests.Runner;

/// <summary>The game's own services behind the level flow: they use what the scenes hold and never make it up.</summary>
public class GameServicesTests : RunnerTest
{
    // A GameRoot made on demand would load the game scene over the running one.
    [Fact]
    public void PanelCallsWithoutAGameRootCreateNoneAndSaySoOnce()
    {
        var svc = new GameServices();
        svc.SetProgress(0.5f);
        svc.ShowFailedPanel();
        svc.ShowCompletePanel();
        svc.AppReview();
        svc.PrepareGamePanel();
        svc.SendAttributionEvent("level_1");
        Host.Step(3);
        // Called again after some frames, to show that the message is not repeated as time passes.
        svc.SetProgress(0.6f);

        Assert.Null(EngineObject.FindObjectOfType<GameRoot>());
        // Looks by name too, which would also catch a bare object without the component.
        Assert.Null(GameObject.Find(nameof(GameRoot)));
        Assert.Equal(1, Host.Log.Count("GameRoot is not in the loaded scenes"));
        Assert.True(Host.Log.Contains("GameLogic: no failed panel to show"));
        Assert.True(Host.Log.Contains("GameLogic: no complete panel to show"));
    }

    [Fact]
    public void CameraCallsWithoutACameraManagerCreateNone()
    {
        var svc = new GameServices();
        svc.ClearMainCameraFollow();
        // A second, different call: both share the one message about the missing manager.
        svc.ChangeMainToSlideCam(true);
        Assert.Null(EngineObject.FindObjectOfType<CMManager>());
        Assert.Equal(1, Host.Log.Count("CMManager is not in the loaded scenes"));
    }

    [Fact]
    public void AGameRootPlacedLaterIsFound()
    {
        var svc = new GameServices();
        // Makes the lookup fail once before the root exists, so the test shows that a miss is not
        // final.
        svc.SetProgress(0.1f);
        var template = GameObject.CreateTemplate("Root");
        // The flag is set on the template so that the copy has it from the start.
        template.AddComponent<GameRoot>().isDebug = true;
        var root = EngineObject.Instantiate(template).GetComponent<GameRoot>()!;
        Host.Step(1);
        Assert.True(root.isDebug);
        svc.AppReview();
        // This text is logged by the root, which proves the call reached it. All log lines go into
        // the failure message.
        Assert.True(Host.Log.Contains("GameRoot: no in-app review component."), string.Join(" | ", Host.Log.Lines()));
    }

    [Fact]
    public void TheAreaStateAndItsTimerComeFromTheManagementArea()
    {
        var svc = new GameServices();
        // Without an area the answer is false rather than an exception.
        Assert.False(svc.IsInBusinessScene);
        svc.ResetSLGTimer();
        Assert.Equal(1, Host.Log.Count("SLGManager is not in the loaded scenes"));

        var area = ManagementAreaBuilder.Build();
        area.IsInBusinessScene = true;
        area.timer = 7.5f;
        Assert.True(svc.IsInBusinessScene);
        svc.ResetSLGTimer();
        Assert.Equal(0f, area.timer);
        // Changed on the area alone: the service must follow it and not keep the earlier answer.
        area.IsInBusinessScene = false;
        Assert.False(svc.IsInBusinessScene);
    }
}
