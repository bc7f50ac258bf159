/*
 * Stands in for the level flow's services and writes what it is asked for as text into Calls, in
 * order, so a test can check which calls came, how often and, where the text ends in "@" and a
 * time, when. Body and outfit values are read from the FakeRunnerServices passed in, so both fakes
 * must belong to the same host. An advert takes three steps: AddADAction stores the placement's
 * action, OnPlayInserAD or OnPlayRewardAD notes the placement, and the action runs when the test
 * calls CloseAdvert.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner;

namespace MakeoverRun.Game.Tests.Runner;

/// <summary>Records the level flow's calls; the interstitial and rewarded gates are switches.</summary>
public sealed class FakeLevelFlow : ILevelFlowServices
{
    private readonly GameHost _host;
    private readonly FakeRunnerServices _runner;

    public FakeLevelFlow(GameHost host, FakeRunnerServices runner) { _host = host; _runner = runner; }

    public readonly List<string> Calls = new();
    public readonly Dictionary<string, Action> Actions = new();
    public bool InterstitialAllowed;
    public bool RewardedReady;
    public bool IsInBusinessScene { get; set; }
    /// <summary>
    /// Starts away from zero so that a test can tell whether ResetSLGTimer ran: 0 after it, still 7
    /// without it.
    /// </summary>
    public float SLGTimer = 7f;
    /// <summary>
    /// Stays at -1 until the first SetProgress.
    /// </summary>
    public float Progress = -1f;
    public string? LastPlacement;

    /// <summary>
    /// Game time with a dot as decimal sign in any culture, because tests split the text at "@" and
    /// parse the number back.
    /// </summary>
    private string At => _host.Time.time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps two records: the bare name in Calls and the name with the level stored at this moment
    /// in StatsWithLevel. It needs a live GameData.Instance.
    /// </summary>
    public void StatisticsEvent(string eventName)
    {
        Calls.Add("Stat:" + eventName);
        StatsWithLevel.Add(eventName + "@" + LevelIDConvertToNum(GameData.Instance!.LevelIndex.Value));
    }

    /// <summary>Events made ready ahead, with the stored level then.</summary>
    public readonly List<string> Prepared = new();
    /// <summary>
    /// Leaves Calls alone, so making an event ready is not counted as sending it.
    /// </summary>
    public void PrepareStatistics(string eventName) =>
        Prepared.Add(eventName + "@" + LevelIDConvertToNum(GameData.Instance!.LevelIndex.Value));

    /// <summary>Statistics with the stored level at the moment of the call.</summary>
    public readonly List<string> StatsWithLevel = new();
    public void NewLevelStatEvent(string levelText) => Calls.Add("LevelStart:" + levelText);
    public void NewLevelCompleteEvent(string levelText) => Calls.Add("LevelComplete:" + levelText);
    /// <summary>
    /// Pads to five digits: level 4 gives "00004".
    /// </summary>
    public string LevelIDConvertToNum(int level) => level.ToString("D5", System.Globalization.CultureInfo.InvariantCulture);
    public void AddADAction(string placement, Action action) => Actions[placement] = action;
    public bool IsCanPlayInserAD(int level) => InterstitialAllowed;
    public void OnPlayInserAD(string placement) { LastPlacement = placement; Calls.Add("Inter:" + placement + "@" + At); }
    public bool IsCanPlayRewardAD(int level) => RewardedReady;
    public void OnPlayRewardAD(string placement) { LastPlacement = placement; Calls.Add("Reward:" + placement); }
    public void OnShowBannerAD(bool show) => Calls.Add("Banner:" + show + "@" + At);
    public void AddTips(string text) => Calls.Add("Tip:" + text);
    public void SendAttributionEvent(string eventName) => Calls.Add("Attribution:" + eventName);

    /// <summary>
    /// Zeroes the body size shared with the runner fake, so the size seen after loading is what was
    /// added after this call.
    /// </summary>
    public void AvatarInit(GameObject girl) { _runner.BodySize = 0; Calls.Add("AvatarInit"); }
    /// <summary>
    /// Two sizes are fixed at 50 and 0; the rest is read from the runner fake at the moment of the
    /// call.
    /// </summary>
    public GirlData AvatarLooks() => new() { BodySize = _runner.BodySize, XiongSize = 50, PiguSize = 0, HairIndex = _runner.HairIndex, HairMatIndex = _runner.HairMatIndex, ClothIndex = _runner.ClothIndex, SkinColorIndex = _runner.SkinColorIndex };
    public void InitCamera(GameObject girl) => Calls.Add("InitCamera");
    public void ClearMainCameraFollow() => Calls.Add("CameraUnfollow");
    public void ToSLGScene() => Calls.Add("ToSLGScene");
    public void PrepareGamePanel() => Calls.Add("GamePanel");
    public void SetProgress(float fill) => Progress = fill;
    public void ShowFailedPanel() => Calls.Add("FailedPanel@" + At);
    public void ShowCompletePanel() => Calls.Add("CompletePanel@" + At);
    public void ResetSLGTimer() { SLGTimer = 0; Calls.Add("SLGTimer0"); }
    public void AppReview() => Calls.Add("Review@" + At);

    /// <summary>
    /// Matches the whole text, so calls stamped with a time need a search by prefix instead.
    /// </summary>
    public int Count(string call) => Calls.FindAll(c => c == call).Count;

    /// <summary>The advert closed: the facade runs the placement's action.</summary>
    public void CloseAdvert() => Actions[LastPlacement!]();
}
