using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Game.Sdk;

/// <summary>
/// Keeps one interstitial and one rewarded advert loaded on the ad network (reload after every show, growing
/// retry delays after failed loads), holds the interstitial cool-down flag, sets up the banner, and turns the
/// network's events into outcomes for the facade. Owned by the facade, which supplies the settings.
/// </summary>
public class MaxSDKSvc
{
    public const int MaxRetryExponent = 6;

    /// <summary>Shortest time a full-screen advert may stay on screen before it is given up (game seconds).</summary>
    public const double MinimumWatchdogSeconds = 180;

    /// <summary>
    /// How many times the network's longest advert it may run: room for an end card and a player who looks
    /// away, yet a network that never reports a close does not hold every advert back until a restart.
    /// </summary>
    public const double WatchdogLengthFactor = 3;

    private readonly SDKFacade _facade;
    private readonly IAdNetwork _network;
    private readonly IAdTimer _timer;

    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;
    public bool isReceivedReward;
    public bool isCanPlayInserAds = true;

    // A reward counts from the show until the advert is hidden, whether or not "displayed" came first; a late
    // report must not carry over to the next advert.
    private bool _rewardedShowing;

    private readonly FullScreenWatchdog _watchdog;
    // The format of a show the watchdog ended; its late close or failure must not run the placement again.
    private AdType? _givenUp;
    private AdInfo? _interstitialInfo;
    private AdInfo? _rewardedInfo;

    public MaxSDKSvc(SDKFacade facade, IAdNetwork network, IAdTimer timer)
    {
        _facade = facade;
        _network = network;
        _timer = timer;
        _watchdog = new FullScreenWatchdog(WatchdogSeconds(network.LongestAdvertSeconds));
        _endCooldown = () => ISCanPlayInserAds = true;
        _retryInterstitial = LoadInterstitial;
        _retryRewarded = LoadRewardedAd;
        _lines.Prepare(InterstitialLoadFailed);
        _lines.Prepare(RewardedLoadFailed);
        _lines.Prepare(BannerLoadFailed);
        _lines.Prepare(RewardedDisplayFailed);
    }

    private const string InterstitialLoadFailed = "Interstitial failed to load with error code: ";
    private const string RewardedLoadFailed = "Rewarded ad failed to load with error code: ";
    private const string BannerLoadFailed = "Banner ad failed to load with error code: ";
    private const string RewardedDisplayFailed = "Rewarded ad failed to display with error code: ";

    // The cool-down's end and the load retries, made once: every closed advert and every failed load starts one.
    private readonly Action _endCooldown;
    private readonly Action _retryInterstitial;
    private readonly Action _retryRewarded;
    private readonly AdLogLines _lines = new();

    /// <summary>Game seconds on screen after which a full-screen advert ends as a failed show.</summary>
    public static double WatchdogSeconds(double longestAdvertSeconds) =>
        double.IsFinite(longestAdvertSeconds)
            ? Math.Max(MinimumWatchdogSeconds, WatchdogLengthFactor * longestAdvertSeconds)
            : MinimumWatchdogSeconds;

    public double WatchdogLimitSeconds => _watchdog.LimitSeconds;

    public IAdNetwork Network => _network;

    /// <summary>True once the network has reported that it is initialised and the formats are set up.</summary>
    public bool IsInitialized { get; private set; }

    private bool ISCanPlayInserAds
    {
        get => isCanPlayInserAds;
        set
        {
            if (!value && isCanPlayInserAds)
                _timer.AddTimeTask(_endCooldown, _facade.Inser_cd_time);
            isCanPlayInserAds = value;
        }
    }

    /// <summary>Delay before the next load after <paramref name="attempt"/> consecutive failures: 2, 4 … 64 s.</summary>
    public static double RetryDelaySeconds(int attempt) => Math.Pow(2, Math.Min(MaxRetryExponent, Math.Max(1, attempt)));

    public void Init()
    {
        _network.SdkInitialized += OnSdkInitialized;
        _network.SetSdkKey(_facade.MaxSdkKey);
        _network.InitializeSdk();
        if (_facade.IsShowMediationDebugger) _network.ShowMediationDebugger();
    }

    private void OnSdkInitialized()
    {
        _network.SdkInitialized -= OnSdkInitialized;
        Debug.Log("MAX SDK Initialized");
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
        IsInitialized = true;
    }

    /// <summary>
    /// A full-screen advert was asked for and has not yet been hidden or failed. A second one is never shown over it:
    /// it would take over the placement whose outcome is still to come.
    /// </summary>
    public bool IsFullScreenShowing { get; private set; }

    public void ShowInterstitial()
    {
        if (IsFullScreenShowing || !_network.IsInterstitialReady(_facade.InterstitialAdUnitId)) return;
        BeginShow(AdType.Interstitial);
        _network.ShowInterstitial(_facade.InterstitialAdUnitId);
    }

    public void ShowRewardedAd()
    {
        if (IsFullScreenShowing || !_network.IsRewardedAdReady(_facade.RewardedAdUnitId)) return;
        BeginShow(AdType.RewardedVideo);
        isReceivedReward = false;
        _rewardedShowing = true;
        _network.ShowRewardedAd(_facade.RewardedAdUnitId);
    }

    private void BeginShow(AdType format)
    {
        IsFullScreenShowing = true;
        // A network that takes a new show has finished the one given up before.
        _givenUp = null;
        _watchdog.Start(format);
    }

    private void EndShow()
    {
        IsFullScreenShowing = false;
        _watchdog.Stop();
    }

    /// <summary>
    /// One frame of the game's clock: <paramref name="seconds"/> is 0 while the game is in the background. Ends the
    /// advert on screen as a failed show once it has stayed far past its length.
    /// </summary>
    public void AdvanceWatchdog(double seconds)
    {
        if (!_watchdog.Advance(seconds, out var format)) return;
        IsFullScreenShowing = false;
        _givenUp = format;
        string what = format == AdType.Interstitial ? "Interstitial" : "Rewarded ad";
        Debug.LogError(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{what} still on screen after {_watchdog.LimitSeconds:0} s with no close or failure from the network; it ends as a failed show."));
        if (format == AdType.Interstitial)
        {
            var info = _interstitialInfo ?? new AdInfo(_facade.InterstitialAdUnitId, "");
            _facade.SendAdEvent(AdPlayType.DisplayFailed, AdType.Interstitial, info.NetworkName, info.AdUnitIdentifier);
            _facade.InserADCallBack(AdPlayType.DisplayFailed);
            LoadInterstitial();
        }
        else
        {
            // The reward was reported while the advert was still up: the player watched it, the network hung after.
            bool rewarded = isReceivedReward;
            _rewardedShowing = false;
            isReceivedReward = false;
            var info = _rewardedInfo ?? new AdInfo(_facade.RewardedAdUnitId, "");
            _facade.SendAdEvent(AdPlayType.DisplayFailed, AdType.RewardedVideo, info.NetworkName, info.AdUnitIdentifier);
            _facade.RewardADCallBack(AdPlayType.DisplayFailed, rewarded);
            LoadRewardedAd();
        }
    }

    // A close or failure of an advert the watchdog has already ended: reload, and nothing else.
    private bool LateForGivenUp(AdType format, string what)
    {
        if (_givenUp != format || IsFullScreenShowing) return false;
        _givenUp = null;
        Debug.LogWarning(what + " had already been ended as a failed show; this late report is ignored.");
        if (format == AdType.Interstitial) LoadInterstitial();
        else
        {
            _rewardedShowing = false;
            isReceivedReward = false;
            LoadRewardedAd();
        }
        return true;
    }

    public void ToggleBannerVisibility(bool isShow)
    {
        if (isShow) _network.ShowBanner(_facade.BannerAdUnitId);
        else _network.HideBanner(_facade.BannerAdUnitId);
    }

    public bool SureIsCanPlayInserAD() =>
        isCanPlayInserAds && !IsFullScreenShowing && _network.IsInterstitialReady(_facade.InterstitialAdUnitId);

    public bool SureIsCanPlayRewardAD() => !IsFullScreenShowing && _network.IsRewardedAdReady(_facade.RewardedAdUnitId);

    // ---- interstitial ----

    private void InitializeInterstitialAds()
    {
        var e = _network.Interstitial;
        e.Loaded += OnInterstitialLoadedEvent;
        e.LoadFailed += OnInterstitialLoadFailedEvent;
        e.DisplayFailed += OnInterstitialDisplayFailedEvent;
        e.Hidden += OnInterstitialHiddenEvent;
        e.RevenuePaid += OnInterstitialRevenuePaidEvent;
        LoadInterstitial();
    }

    private void LoadInterstitial() => _network.LoadInterstitial(_facade.InterstitialAdUnitId);

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Interstitial loaded");
        interstitialRetryAttempt = 0;
        _interstitialInfo = adInfo;
    }

    private void OnInterstitialLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        interstitialRetryAttempt++;
        double retryDelay = RetryDelaySeconds(interstitialRetryAttempt);
        Debug.Log(_lines.With(InterstitialLoadFailed, errorInfo.Code));
        _timer.AddTimeTask(_retryInterstitial, retryDelay);
    }

    private void OnInterstitialDisplayFailedEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        Debug.Log(_lines.With("Interstitial failed to display with error code: ", errorInfo.Code, " NetworkName:", adInfo.NetworkName));
        if (LateForGivenUp(AdType.Interstitial, "The interstitial")) return;
        EndShow();
        _facade.SendAdEvent(AdPlayType.DisplayFailed, AdType.Interstitial, adInfo.NetworkName, adInfo.AdUnitIdentifier);
        _facade.InserADCallBack(AdPlayType.DisplayFailed);
        LoadInterstitial();
    }

    private void OnInterstitialHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Interstitial dismissed");
        if (LateForGivenUp(AdType.Interstitial, "The interstitial")) return;
        EndShow();
        LoadInterstitial();
        ISCanPlayInserAds = false;
        _facade.InserADCallBack(AdPlayType.Close);
    }

    private void OnInterstitialRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Interstitial revenue paid");
        _facade.SendAdEvent(AdPlayType.Display, AdType.Interstitial, adInfo.NetworkName, adInfo.AdUnitIdentifier);
        _facade.InserADCallBack(AdPlayType.Display);
    }

    // ---- rewarded ----

    private void InitializeRewardedAds()
    {
        var e = _network.Rewarded;
        e.Loaded += OnRewardedAdLoadedEvent;
        e.LoadFailed += OnRewardedAdLoadFailedEvent;
        e.DisplayFailed += OnRewardedAdDisplayFailedEvent;
        e.Displayed += OnRewardedAdDisplayedEvent;
        e.Clicked += OnRewardedAdClickedEvent;
        e.Hidden += OnRewardedAdHiddenEvent;
        e.RewardReceived += OnRewardedAdReceivedRewardEvent;
        e.RevenuePaid += OnRewardedAdRevenuePaidEvent;
        LoadRewardedAd();
    }

    private void LoadRewardedAd() => _network.LoadRewardedAd(_facade.RewardedAdUnitId);

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Rewarded ad loaded");
        rewardedRetryAttempt = 0;
        _rewardedInfo = adInfo;
    }

    private void OnRewardedAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        rewardedRetryAttempt++;
        double retryDelay = RetryDelaySeconds(rewardedRetryAttempt);
        Debug.Log(_lines.With(RewardedLoadFailed, errorInfo.Code));
        Debug.Log(_lines.With("Rewarded ad failed to load with error AdLoadFailureInfo: ", errorInfo.AdLoadFailureInfo));
        Debug.Log(_lines.With("Rewarded ad failed to load with error Message: ", errorInfo.Message));
        _timer.AddTimeTask(_retryRewarded, retryDelay);
    }

    private void OnRewardedAdDisplayFailedEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        Debug.Log(_lines.With(RewardedDisplayFailed, errorInfo.Code));
        if (LateForGivenUp(AdType.RewardedVideo, "The rewarded ad")) return;
        EndShow();
        // A reward reported before the failure was still reported before the advert went away.
        bool rewarded = isReceivedReward;
        _rewardedShowing = false;
        isReceivedReward = false;
        _facade.SendAdEvent(AdPlayType.DisplayFailed, AdType.RewardedVideo, adInfo.NetworkName, adInfo.AdUnitIdentifier);
        _facade.RewardADCallBack(AdPlayType.DisplayFailed, rewarded);
        LoadRewardedAd();
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Rewarded ad displayed");
        if (_givenUp != AdType.RewardedVideo) _rewardedShowing = true;
        _facade.RewardADCallBack(AdPlayType.Display, true);
    }

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) => Debug.Log("Rewarded ad clicked");

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        Debug.Log("Rewarded ad received reward");
        if (!_rewardedShowing)
        {
            Debug.LogWarning("Rewarded ad reward arrived after the advert closed; it is not granted.");
            return;
        }
        isReceivedReward = true;
        _facade.SendAdEvent(AdPlayType.RewardReceived, AdType.RewardedVideo, adInfo.NetworkName, adInfo.AdUnitIdentifier);
    }

    private void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Rewarded ad dismissed");
        if (LateForGivenUp(AdType.RewardedVideo, "The rewarded ad")) return;
        EndShow();
        _rewardedShowing = false;
        _facade.RewardADCallBack(AdPlayType.Close, isReceivedReward);
        isReceivedReward = false;
        _facade.SendAdEvent(AdPlayType.Display, AdType.RewardedVideo, adInfo.NetworkName, adInfo.AdUnitIdentifier);
        ISCanPlayInserAds = false;
        LoadRewardedAd();
    }

    private void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => Debug.Log("Rewarded ad revenue paid");

    // ---- banner ----

    private void InitializeBannerAds()
    {
        var e = _network.Banner;
        e.Loaded += OnBannerAdLoadedEvent;
        e.LoadFailed += OnBannerAdLoadFailedEvent;
        e.Clicked += OnBannerAdClickedEvent;
        e.RevenuePaid += OnBannerAdRevenuePaidEvent;
        _network.CreateBanner(_facade.BannerAdUnitId, BannerPosition.BottomCenter);
        _network.SetBannerBackgroundColor(_facade.BannerAdUnitId, Color.white);
    }

    private void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo) => Debug.Log("Banner ad loaded");

    private void OnBannerAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo) =>
        Debug.Log(_lines.With(BannerLoadFailed, errorInfo.Code));

    private void OnBannerAdClickedEvent(string adUnitId, AdInfo adInfo) => Debug.Log("Banner ad clicked");

    private void OnBannerAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => Debug.Log("Banner ad revenue paid");

    /// <summary>Lets go of the network's events when the facade goes away.</summary>
    public void Detach()
    {
        _network.SdkInitialized -= OnSdkInitialized;
        var i = _network.Interstitial;
        i.Loaded -= OnInterstitialLoadedEvent;
        i.LoadFailed -= OnInterstitialLoadFailedEvent;
        i.DisplayFailed -= OnInterstitialDisplayFailedEvent;
        i.Hidden -= OnInterstitialHiddenEvent;
        i.RevenuePaid -= OnInterstitialRevenuePaidEvent;
        var r = _network.Rewarded;
        r.Loaded -= OnRewardedAdLoadedEvent;
        r.LoadFailed -= OnRewardedAdLoadFailedEvent;
        r.DisplayFailed -= OnRewardedAdDisplayFailedEvent;
        r.Displayed -= OnRewardedAdDisplayedEvent;
        r.Clicked -= OnRewardedAdClickedEvent;
        r.Hidden -= OnRewardedAdHiddenEvent;
        r.RewardReceived -= OnRewardedAdReceivedRewardEvent;
        r.RevenuePaid -= OnRewardedAdRevenuePaidEvent;
        var b = _network.Banner;
        b.Loaded -= OnBannerAdLoadedEvent;
        b.LoadFailed -= OnBannerAdLoadFailedEvent;
        b.Clicked -= OnBannerAdClickedEvent;
        b.RevenuePaid -= OnBannerAdRevenuePaidEvent;
    }
}
