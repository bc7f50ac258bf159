/*
 * Lets runner levels run without the rest of the game by answering the level flow's calls with
 * nothing, a refusal or a counter. Boot sets up a host, installs a new instance as the level flow
 * service and returns it with the host and the game logic. Callers play the level themselves, read
 * the outcome from the counters, and own the host, which they must dispose.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Storage;
using MakeoverRun.Game.Avatar;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner;
using MakeoverRun.Game.Sdk;

namespace MakeoverRun.Bench;

/// <summary>The level flow's outside calls answered quietly: no panels, adverts or statistics in a benchmark.</summary>
internal sealed class RunnerQuietFlow : ILevelFlowServices
{
    /// <summary>
    /// The avatar calls are passed on to it, so the girl is set up as in the game.
    /// </summary>
    private readonly GameServices _real = new();
    public int Completed;
    public int Failed;

    public void StatisticsEvent(string eventName) { }
    public void NewLevelStatEvent(string levelText) { }
    public void NewLevelCompleteEvent(string levelText) { }
    public string LevelIDConvertToNum(int level) => SDKFacade.LevelIDConvertToNum(level);
    /// <summary>
    /// The action is dropped, not run, so whatever a caller hangs on an advert does not happen
    /// here.
    /// </summary>
    public void AddADAction(string placement, Action action) { }
    public bool IsCanPlayInserAD(int level) => false;
    public void OnPlayInserAD(string placement) { }
    public bool IsCanPlayRewardAD(int level) => false;
    public void OnPlayRewardAD(string placement) { }
    public void OnShowBannerAD(bool show) { }
    public void AddTips(string text) { }
    public void SendAttributionEvent(string eventName) { }
    public void AvatarInit(GameObject girl) => _real.AvatarInit(girl);
    public GirlData AvatarLooks() => _real.AvatarLooks();
    public void InitCamera(GameObject girl) { }
    public void ClearMainCameraFollow() { }
    public void ToSLGScene() { }
    public void PrepareGamePanel() { }
    public void SetProgress(float fill) { }
    public void ShowFailedPanel() => Failed++;
    public void ShowCompletePanel() => Completed++;
    public bool IsInBusinessScene => false;
    public void ResetSLGTimer() { }
    public void AppReview() { }

    /// <summary>A host with the girl, the levels and the level flow at <paramref name="level"/>, ready to start.</summary>
    public static (GameHost host, GameLogic logic, RunnerQuietFlow flow) Boot(int level)
    {
        var host = new GameHost(new GameHostOptions());
        // PlayerPrefs below is called statically and takes no host, so the host is made current
        // before anything else.
        host.MakeCurrent();
        AvatarContent.Register(host);
        RunnerSetup.Register(host);
        var flow = new RunnerQuietFlow();
        // The service and the level index are in place before the scene is built and stepped, so
        // the level starts with both.
        host.Services.Set<ILevelFlowServices>(flow);
        PlayerPrefs.SetInt("LevelIndex", level);
        RunnerScene.Build(host.Scenes.ActiveScene);
        // These steps let the new scene start up before GameLogic.Instance is read as not null.
        host.Step(2);
        return (host, GameLogic.Instance!, flow);
    }
}
