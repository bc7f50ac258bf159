/*
 * Plays levels from start to end on a real GameHost and checks how the run ended. The constructor
 * makes the host current, registers avatar and runner content, then installs a fake level flow
 * that passes avatar work to real services and records statistics and panel calls as strings. Boot
 * builds the girl and GameLogic for a chosen level; a test then calls StartLevel and steps the
 * host until isPlaying turns false. The result is read from the AvatarSys singleton, the log and
 * the fake's Calls. xUnit makes a new instance per test, so the host is not shared between them.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Storage;
using MakeoverRun.Game.Avatar;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner;
using Xunit;

namespace MakeoverRun.Game.Tests.Runner;

/// <summary>A whole level with the real girl, avatar and physics; only the panels, adverts and statistics are recorded.</summary>
public class WholeRunTests : IDisposable
{
    private readonly GameHost _host;
    private readonly FakeLevelFlowOverAvatar _flow;

    public WholeRunTests()
    {
        _host = new GameHost(new GameHostOptions());
        _host.MakeCurrent();
        AvatarContent.Register(_host);
        RunnerSetup.Register(_host);
        // Set before any GameLogic exists, so that a level started through Boot reports its panels
        // here.
        _flow = new FakeLevelFlowOverAvatar(_host);
        _host.Services.Set<ILevelFlowServices>(_flow);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// The level index goes into PlayerPrefs first, because GameLogic gets no level from this
    /// method in any other way. The two steps at the end give the scene its first frames, after
    /// which the tests read mPlayer.
    /// </summary>
    private GameLogic Boot(int level)
    {
        PlayerPrefs.SetInt("LevelIndex", level);
        var source = GirlPrefabBuilder.CreateSourceRig();
        var go = new GameObject("GameLogic");
        // The object stays inactive while the component is added, so PlayerSource is already
        // assigned when activation wakes GameLogic.
        go.SetActive(false);
        var logic = go.AddComponent<GameLogic>();
        logic.PlayerSource = source;
        go.SetActive(true);
        _host.Step(2);
        return logic;
    }

    [Fact]
    public void LevelFourRunsDownTheSlideOverTheTrampolineAndLogToTheFinish()
    {
        var logic = Boot(4);
        var girl = logic.mPlayer!;
        Assert.Equal(25f, AvatarSys.Instance!.bodyBSValue);
        logic.StartLevel();
        // Sliding and jumping are passing states that are over by the finish, so the predicate
        // collects them with |= on each check.
        bool slid = false, jumped = false;
        // RunUntil gives up after 3600 steps and returns false; the message then shows where the
        // girl got stuck.
        bool done = _host.RunUntil(() =>
        {
            slid |= girl.isOnSlide;
            jumped |= girl.isJump;
            return !logic.isPlaying;
        }, 60 * 60);
        Assert.True(done, $"still playing at {girl.transform.position}; log: {string.Join(" | ", _host.Log.Lines(LogLevel.Error))}");
        Assert.True(slid && jumped);
        Assert.DoesNotContain(_flow.Calls, c => c.StartsWith("FailedPanel"));
        // +6 from the pickup on the way; the gate dressed her in suit 3, whose outfit code is 5.
        Assert.Equal(31f, AvatarSys.Instance.bodyBSValue);
        Assert.Equal(5, AvatarSys.Instance.ClothIndex);
        // The same gate gave her hair 1: the swimsuit stays on.
        Assert.True(AvatarSys.Instance.girlSmr["Suit"].gameObject.activeSelf, "the hair of the swimsuit gate took the swimsuit off");
        Assert.True(AvatarSys.Instance.girlSmr["Hair"].gameObject.activeSelf);
        Assert.True(_host.Log.Contains("31/0/0/1/0/5/0"), string.Join(" | ", _host.Log.Lines()));
        // The complete panel is looked for after a further 3.1 s of game time, not at the moment
        // play stops.
        _host.StepSeconds(3.1);
        Assert.Contains(_flow.Calls, c => c == "CompletePanel");
    }

    [Fact]
    public void RunningIntoAHazardFailsTheLevel()
    {
        var logic = Boot(3);
        logic.StartLevel();
        // Placing her 6 units short of the hazard keeps the run well within the 300 steps allowed
        // below.
        logic.mPlayer!.transform.position = new Vector3(0, 0, 140); // just before the hazard at z 146
        Assert.True(_host.RunUntil(() => !logic.isPlaying, 300));
        Assert.Contains("FailedPanel", _flow.Calls);
    }

    /// <summary>Real avatar and cameras absent: records the rest.</summary>
    private sealed class FakeLevelFlowOverAvatar : ILevelFlowServices
    {
        /// <summary>
        /// AvatarInit and AvatarLooks go to this instance, which is why the tests can assert on
        /// real AvatarSys values.
        /// </summary>
        private readonly GameServices _real = new();
        public FakeLevelFlowOverAvatar(GameHost host) { }
        public readonly List<string> Calls = new();
        public void StatisticsEvent(string eventName) => Calls.Add("Stat:" + eventName);
        public void NewLevelStatEvent(string levelText) { }
        public void NewLevelCompleteEvent(string levelText) { }
        /// <summary>
        /// Pads to five digits, so level 4 becomes "00004".
        /// </summary>
        public string LevelIDConvertToNum(int level) => level.ToString("D5");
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
        public void ShowFailedPanel() => Calls.Add("FailedPanel");
        public void ShowCompletePanel() => Calls.Add("CompletePanel");
        public bool IsInBusinessScene => false;
        public void ResetSLGTimer() { }
        public void AppReview() { }
    }
}
