/*
 * Runs the game from its start scene through a level, into the management area and out to the next
 * level. RunUntil steps the host until loading is done, the J key opens the area, and the exit's
 * event is called directly. The checks compare the area's flag, panel, camera and character
 * position on both sides of that visit.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using MakeoverRun.Game.Runner;
using MakeoverRun.Game.Ui;
using Xunit;

namespace MakeoverRun.Game.Tests.Management;

/// <summary>The whole game headless: start scene, game scene with its level, the area opened by J and left by the exit.</summary>
public sealed class GameLoopTests : GameScenario
{
    private readonly GameHost _host;

    public GameLoopTests() : base("mr-loop")
    {
        _host = Configure();
    }

    [Fact]
    public void TheAreaOpensAfterALevelAndItsExitLoadsTheNext()
    {
        _host.Scenes.LoadScene(StartSceneBuilder.SceneName);
        // The level and the area must both exist before either is read; the limit makes a stalled
        // load fail here.
        Assert.True(_host.RunUntil(() => EngineObject.FindObjectOfType<GameLogic>()?.mCurretnLevel != null && SLGManager.Existing != null, 1500));
        var area = SLGManager.Existing!;
        var logic = EngineObject.FindObjectOfType<GameLogic>()!;
        // The area is already built at this point but has not been entered.
        Assert.False(area.IsInBusinessScene);
        // The area lies beyond the finish.
        Assert.Equal(logic.mCurretnLevel!.finishPos.Z + 92.1f, area.transform.parent!.position.Z, 2);

        GameData.Instance!.LevelIndex.Value = 2;
        _host.Input.KeyPress(KeyCode.J);
        _host.Step(3);
        Assert.True(area.IsInBusinessScene);
        Assert.True(area.isMove);
        Assert.Equal(area.slgPosTrans.position, area.playerCtrl.transform.position);
        Assert.True(EngineObject.FindObjectOfType<CMManager>()!.mCMVirtualSLGCamera!.gameObject.activeSelf);
        Assert.True(EngineObject.FindObjectOfType<SLGPanel>()!.gameObject.activeInHierarchy);
        Assert.True(new AreaSdkState().IsInBusinessScene);

        var exit = area.transform.parent.GetComponentInChildren<NextLevel>()!;
        exit.SceneNextLevelEvent();
        Assert.True(_host.RunUntil(() => logic.mCurretnLevel != null, 300));
        Assert.False(area.IsInBusinessScene);
        Assert.False(EngineObject.FindObjectOfType<SLGPanel>(true)!.gameObject.activeInHierarchy);
        // Leaving also puts the character back at the start position, ready for the next visit.
        Assert.Equal(area.startPosTrans.position, area.playerCtrl.transform.position);
        Assert.False(_host.Log.Contains("management area", LogLevel.Error));
    }
}
