/*
 * Follows the game from its start scene to the game scene, and checks what can be reached through
 * GameRoot. The first test loads the start scene by name and lets the whole load run. The others
 * that need a root call StartSceneBuilder.Build with isDebug true, which sets up the panels
 * without starting a load.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Ui;
using Xunit;

namespace MakeoverRun.Game.Tests.Ui;

public class StartupTests : UiHostTest
{
    [Fact]
    public void StartUpShowsLoadingThenGamePanelWhenTheGameSceneIsIn()
    {
        Host.Scenes.LoadScene(StartSceneBuilder.SceneName);
        var root = GameRoot.Instance!;
        Host.RunFrame();
        Assert.True(root.mLoadingPanel!.gameObject.activeSelf);
        Assert.False(root.mGamePanel!.gameObject.activeSelf);
        Assert.Equal(Screen.NeverSleep, Screen.sleepTimeout);

        float maxFill = 0f;
        bool done = Host.RunUntil(() =>
        {
            // The fill is sampled inside the condition, while frames run, because the loading
            // panel is hidden by the time the wait ends. Keeping the largest value shows whether
            // the bar was ever seen full.
            maxFill = MathF.Max(maxFill, root.mLoadingPanel.fgImg!.fillAmount);
            return root.mGamePanel.gameObject.activeSelf;
        }, 2000);
        Assert.True(done);
        Assert.Equal(1f, maxFill);
        Assert.False(root.mLoadingPanel.gameObject.activeSelf);
        Assert.Equal(GameSceneBuilder.SceneName, Host.Scenes.ActiveScene.name);
        // The root was made with the start scene but must still be alive after the game scene has
        // become the active one.
        Assert.True(EngineObject.IsAlive(root));
        Assert.Equal(GameSceneBuilder.SceneName, GameSceneManager.Instance.CurrentMapName);
        Assert.NotNull(GameObject.Find("EffectSys"));
    }

    [Fact]
    public void DebugStartInitialisesPanelsButLoadsNothing()
    {
        var scene = Host.Scenes.ActiveScene;
        var root = StartSceneBuilder.Build(isDebug: true);
        // The value is set after the build and before any frame, so the label can show 321 only if
        // the panel picks up the stored count.
        GameData.Instance!.CoinCount.Value = 321;
        Host.Step(120);
        Assert.Same(scene, Host.Scenes.ActiveScene);
        // Init ran: the coin counter follows the stored value.
        Assert.Equal("321", root.mGamePanel!.mCoinTxt!.text);
        // Neither load callback ran: the loading panel was never shown.
        Assert.False(root.mLoadingPanel!.gameObject.activeSelf);
        Assert.True(root.mGamePanel.gameObject.activeSelf);
    }

    [Fact]
    public void AddTipsReachesTheOneTipsPanelFromAnywhere()
    {
        var root = StartSceneBuilder.Build(isDebug: true);
        GameRoot.AddTips("Ad Not Loaded...");
        Host.RunFrame();
        Assert.True(root.mDynamicWnd!.isTipsShow);
        Assert.Equal("Ad Not Loaded...", root.mDynamicWnd.txtTips!.text);
    }

    [Fact]
    public void AddTipsWithoutAGameRootLogsAndDoesNotCreateOne()
    {
        // No scene is built here, so the static call finds no root. It must report that and not
        // create one on demand.
        GameRoot.AddTips("hello");
        Assert.True(Host.Log.Contains("no tips panel", LogLevel.Error));
        Assert.Null(EngineObject.FindObjectOfType<GameRoot>());
    }

    [Fact]
    public void ReviewPromptOpensAndCloses()
    {
        var root = StartSceneBuilder.Build(isDebug: true);
        root.AppReview();
        var review = root.mGoogleInAppReview!;
        // The prompt is open as soon as the call returns, before any frame has run.
        Assert.True(review.modal!.activeSelf);
        Host.RunFrame();
        Tap(review.laterBtn!);
        Assert.False(review.modal.activeSelf);
        Assert.True(Host.Log.Contains("Review prompt shown."));
    }
}
