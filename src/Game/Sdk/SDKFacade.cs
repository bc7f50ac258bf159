using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Game.Sdk;

/// <summary>
/// The one entry for adverts and statistics. Owners register a follow-up under a placement name, ask whether an
/// advert may be shown and ask for it; the outcome comes back from the ad service, runs the follow-up and is
/// counted. Created on first use, kept across scene loads.
/// </summary>
public class SDKFacade : MonoSingleton<SDKFacade>
{
    public const string ConfigPath = "SDKBundle/SDKBundleConfig";
    public const string BadAdNameError = "当前adName不合理";
    public const string StatisticsLogPrefix = "Statistics``  ";

    /// <summary>What the advert rules read from the game: the host's registered state (a test's hand-set one), else the plain one.</summary>
    public static ISdkGameState GameState => Hosted.Get<ISdkGameState>() ?? GameSdkState.Shared;

    public string TalkingDataAppId { get; private set; } = "";
    public string MaxSdkKey { get; private set; } = "";
    public string InterstitialAdUnitId { get; private set; } = "";
    public string BannerAdUnitId { get; private set; } = "";
    public string RewardedAdUnitId { get; private set; } = "";
    public int InserStartLevelNum { get; private set; }
    public int InserIntervalLevelNum { get; private set; } = 1;
    public float Inser_cd_time { get; private set; }
    public bool IsShowMediationDebugger { get; private set; }

    public TalkingDataSvc? m_TalkingDataSvc;
    public MaxSDKSvc? m_MaxSDKSvc;
    public FacebookSvc? m_FacebookSvc;
    public GameAnalyticsSvc? m_GameAnalyticsSvc;

    public readonly Dictionary<string, Action?> m_AdActionDict = new(StringComparer.Ordinal);
    public string currentAdName = "";

    private IAdNetwork? _network;

    /// <summary>False when the configuration or the ad network is missing: no advert is offered, callers go on.</summary>
    public bool AdvertsEnabled => m_MaxSDKSvc is not null;

    protected override void Awake()
    {
        base.Awake();
        var config = LoadConfig();
        if (config is not null) CopyConfig(config);

        m_TalkingDataSvc = new TalkingDataSvc(() => TalkingDataAppId);
        m_FacebookSvc = new FacebookSvc();
        m_GameAnalyticsSvc = new GameAnalyticsSvc();
        if (config is not null)
        {
            _network = LoadNetwork();
            if (_network is not null) m_MaxSDKSvc = new MaxSDKSvc(this, _network, TimerSysAdTimer.Shared);
        }

        // Its application id is part of the configuration; the error line about that has been written already.
        if (config is not null) m_TalkingDataSvc.Init(Application.version);
        else Debug.Log("Custom analytics stays off without the SDK configuration.");
        m_FacebookSvc.Init();
        m_GameAnalyticsSvc.Init();
        m_MaxSDKSvc?.Init();
    }

    private static SDKBundleConfig? LoadConfig()
    {
        var config = Resources.Load<SDKBundleConfig>(ConfigPath);
        // A registered file that failed has logged its own line naming the field.
        if (config is null && GameHost.Current?.Resources.Exists(ConfigPath) != true)
            Debug.LogError($"SDK config '{ConfigPath}' is not available; adverts are off.");
        return config;
    }

    private static IAdNetwork? LoadNetwork()
    {
        var network = Resources.Load<IAdNetwork>(SdkSetup.AdNetworkPath);
        if (network is null && GameHost.Current?.Resources.Exists(SdkSetup.AdNetworkPath) != true)
            Debug.LogError($"Ad network '{SdkSetup.AdNetworkPath}' is not available; adverts are off.");
        return network;
    }

    private void CopyConfig(SDKBundleConfig c)
    {
        TalkingDataAppId = c.TalkingDataAppId;
        MaxSdkKey = c.MaxSdkKey;
        InterstitialAdUnitId = c.InterstitialAdUnitId;
        BannerAdUnitId = c.BannerAdUnitId;
        RewardedAdUnitId = c.RewardedAdUnitId;
        InserStartLevelNum = c.InserStartLevelNum;
        InserIntervalLevelNum = c.InserIntervalLevelNum;
        Inser_cd_time = c.Inser_cd_time;
        IsShowMediationDebugger = c.IsShowMediationDebugger;
    }

    protected override void Update()
    {
        // Network events run here, on the main thread.
        _network?.Tick();
        if (m_MaxSDKSvc is null) return;
        // An advert stands still while the game is in the background, so the watchdog does too.
        var game = host;
        bool foreground = !game.IsPaused && game.IsFocused;
        m_MaxSDKSvc.AdvanceWatchdog(foreground ? Math.Min(game.Time.unscaledDeltaTime, GameTime.MaximumDeltaTime) : 0);
    }

    // ---- placements ----

    public void AddADAction(string adName, Action? action)
    {
        if (string.IsNullOrWhiteSpace(adName))
        {
            Debug.LogError(BadAdNameError);
            return;
        }
        m_AdActionDict.TryGetValue(adName, out var list);
        m_AdActionDict[adName] = list + action;
    }

    public void RemoveADAction(string adName, Action action)
    {
        if (adName is null || !m_AdActionDict.TryGetValue(adName, out var list))
            throw Fail("移除委托监听错误，没有对应委托码" + adName + "！");
        if (list is null)
            throw Fail("移除委托监听错误，委托" + adName + "没有对应委托！");
        var rest = list - action;
        if (ReferenceEquals(rest, list))
        {
            Debug.LogWarning("RemoveADAction: the action was not registered under " + adName + "; nothing removed.");
            return;
        }
        if (rest is null) m_AdActionDict.Remove(adName);
        else m_AdActionDict[adName] = rest;
    }

    private static InvalidOperationException Fail(string message)
    {
        Debug.LogError(message);
        return new InvalidOperationException(message);
    }

    // ---- gates ----

    public bool IsCanPlayRewardAD(int level) => m_MaxSDKSvc?.SureIsCanPlayRewardAD() ?? false;

    public bool IsCanPlayInserAD(int level)
    {
        if (!PassesLevelRule(level, InserStartLevelNum, InserIntervalLevelNum, GameState.IsInBusinessScene)) return false;
        return m_MaxSDKSvc?.SureIsCanPlayInserAD() ?? false;
    }

    /// <summary>The level part of the interstitial gate; in the management area the level number has already moved on by one.</summary>
    public static bool PassesLevelRule(int level, int start, int interval, bool inBusinessScene)
    {
        int b = inBusinessScene ? 1 : 0;
        if (level < start + b) return false;
        long dividend = (long)level - start + b;
        long remainder = interval == 0 ? dividend : dividend % interval;
        return remainder == 0;
    }

    // ---- showing ----

    public void OnPlayInserAD(string adName)
    {
        if (!IsRegistered(adName))
        {
            Debug.LogError(BadAdNameError);
            return;
        }
        if (OnScreen()) return;
        currentAdName = adName;
        GameState.CancelVibration();
        m_MaxSDKSvc?.ShowInterstitial();
    }

    public void OnPlayRewardAD(string adName)
    {
        if (OnScreen()) return;
        if (!IsRegistered(adName)) Debug.LogError(BadAdNameError);
        else currentAdName = adName;
        GameState.CancelVibration();
        m_MaxSDKSvc?.ShowRewardedAd();
    }

    // The advert on screen keeps its placement until its outcome has arrived.
    private bool OnScreen()
    {
        if (m_MaxSDKSvc is null || !m_MaxSDKSvc.IsFullScreenShowing) return false;
        Debug.LogWarning("An advert is already on screen; the new request is ignored.");
        return true;
    }

    public void OnShowBannerAD(bool isShow) => m_MaxSDKSvc?.ToggleBannerVisibility(isShow);

    private bool IsRegistered(string? adName) => !string.IsNullOrWhiteSpace(adName) && m_AdActionDict.ContainsKey(adName);

    // ---- outcomes ----

    private readonly PlacementEventNames _placementNames = new();

    public void InserADCallBack(AdPlayType adPlayType)
    {
        // Actions may advance the level or leave the management area; count against the level as it was.
        string level = LevelIDConvertToNum(GameState.LevelIndex);
        switch (adPlayType)
        {
            case AdPlayType.Close:
                RunActions(currentAdName);
                StatisticsEvent(_placementNames.InterClose(currentAdName), StatEvent.ValueKey, level);
                StatisticsEvent(StatEvent.Inter_Total_Close, StatEvent.ValueKey, level);
                break;
            case AdPlayType.DisplayFailed:
                RunActions(currentAdName);
                StatisticsEvent(_placementNames.InterDisplayFailed(currentAdName), StatEvent.ValueKey, level);
                StatisticsEvent(StatEvent.Inter_Total_DisplayFailed, StatEvent.ValueKey, level);
                break;
            case AdPlayType.Display:
                StatisticsEvent(_placementNames.InterPlay(currentAdName), StatEvent.ValueKey, level);
                StatisticsEvent(StatEvent.Inter_Total_Play, StatEvent.ValueKey, level);
                break;
        }
    }

    public void RewardADCallBack(AdPlayType adPlayType, bool isReward)
    {
        string level = LevelIDConvertToNum(GameState.LevelIndex);
        switch (adPlayType)
        {
            case AdPlayType.Close:
                if (isReward) RunActions(currentAdName);
                StatisticsEvent(_placementNames.RewardClose(currentAdName), StatEvent.ValueKey, level);
                StatisticsEvent(StatEvent.Reward_Total_Close, StatEvent.ValueKey, level);
                break;
            case AdPlayType.DisplayFailed:
                // Only a reward the network reported before the advert went away (it hung, or failed late) pays here.
                if (isReward) RunActions(currentAdName);
                StatisticsEvent(_placementNames.RewardDisplayFailed(currentAdName), StatEvent.ValueKey, level);
                StatisticsEvent(StatEvent.Reward_Total_DisplayFailed, StatEvent.ValueKey, level);
                break;
            case AdPlayType.Display:
                StatisticsEvent(_placementNames.RewardPlay(currentAdName), StatEvent.ValueKey, level);
                StatisticsEvent(StatEvent.Reward_Total_Play, StatEvent.ValueKey, level);
                break;
        }
    }

    private void RunActions(string adName)
    {
        if (!m_AdActionDict.TryGetValue(adName, out var list) || list is null) return;
        // One failing follow-up must not swallow the others or the statistics after them.
        foreach (var d in Delegate.EnumerateInvocationList(list))
        {
            try { d(); }
            catch (Exception e) { Debug.LogError($"Advert action of '{adName}' failed: {e}"); }
        }
    }

    // ---- statistics ----

    private readonly StatisticsLines _statLines = new();

    public void StatisticsEvent(string _name, string _key, string _value)
    {
        var line = _statLines.Get(_name, _key, _value);
        m_TalkingDataSvc?.CustomEvent(_name, 0, line.Parameters);
        m_GameAnalyticsSvc?.NewDesignEvent(line.Id);
        Debug.Log(line.LogText);
    }

    /// <summary>Builds the texts of an event ahead (while a level loads), so sending it later makes none.</summary>
    public void PrepareStatisticsEvent(string _name, string _key, string _value) => _statLines.Get(_name, _key, _value);

    /// <summary>
    /// Builds ahead (while the area opens) the texts an advert of <paramref name="placement"/> sends when it shows,
    /// closes or fails at the level being played, so its outcome sends ready ones.
    /// </summary>
    public void PrepareAdvertStatistics(string placement, bool rewarded)
    {
        if (string.IsNullOrWhiteSpace(placement)) return;
        string level = LevelIDConvertToNum(GameState.LevelIndex);
        string key = StatEvent.ValueKey;
        if (rewarded)
        {
            _statLines.Get(_placementNames.RewardPlay(placement), key, level);
            _statLines.Get(_placementNames.RewardClose(placement), key, level);
            _statLines.Get(_placementNames.RewardDisplayFailed(placement), key, level);
            _statLines.Get(StatEvent.Reward_Total_Play, key, level);
            _statLines.Get(StatEvent.Reward_Total_Close, key, level);
            _statLines.Get(StatEvent.Reward_Total_DisplayFailed, key, level);
        }
        else
        {
            _statLines.Get(_placementNames.InterPlay(placement), key, level);
            _statLines.Get(_placementNames.InterClose(placement), key, level);
            _statLines.Get(_placementNames.InterDisplayFailed(placement), key, level);
            _statLines.Get(StatEvent.Inter_Total_Play, key, level);
            _statLines.Get(StatEvent.Inter_Total_Close, key, level);
            _statLines.Get(StatEvent.Inter_Total_DisplayFailed, key, level);
        }
    }

    /// <summary>The level text of statistics: the level number (one less in the management area), at least five digits.</summary>
    public static string LevelIDConvertToNum(int levelID)
    {
        long n = GameState.IsInBusinessScene ? (long)levelID - 1 : levelID;
        var host = GameHost.Current;
        return host is null ? LevelTexts.Format(n) : host.Services.GetOrAdd(static _ => new LevelTexts()).Get(n);
    }

    public void NewLevelStatEvent(string levelText) => m_GameAnalyticsSvc?.NewLevelStatEvent(levelText);

    public void NewLevelCompleteEvent(string levelText) => m_GameAnalyticsSvc?.NewLevelCompleteEvent(levelText);

    public void NewLevelFailedEvent(string levelText) => m_GameAnalyticsSvc?.NewLevelFailedEvent(levelText);

    public void SendAdEvent(AdPlayType adPlayType, AdType adType, string networkName, string adUnitId) =>
        m_GameAnalyticsSvc?.AdEvent(adPlayType, adType, networkName, adUnitId);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        m_MaxSDKSvc?.Detach();
        m_TalkingDataSvc?.Dispose();
        m_FacebookSvc?.Dispose();
        m_TalkingDataSvc = null;
        m_MaxSDKSvc = null;
        m_FacebookSvc = null;
        m_GameAnalyticsSvc = null;
        _network = null;
    }
}
