using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Game.Sdk;

/// <summary>
/// The ad-mediation layer the ad service talks to: initialisation, one interstitial unit, one rewarded unit and
/// one banner, each with its events. Implementations raise every event on the main thread.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Raised once when <see cref="InitializeSdk"/> has finished.</summary>
    event Action? SdkInitialized;

    AdFormatEvents Interstitial { get; }
    AdFormatEvents Rewarded { get; }
    AdFormatEvents Banner { get; }

    void SetSdkKey(string sdkKey);
    void InitializeSdk();
    void ShowMediationDebugger();

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);

    /// <summary>
    /// The longest a full-screen advert of this network plays (0 when it cannot say); the ad service gives up on
    /// one that stays on screen far past it.
    /// </summary>
    double LongestAdvertSeconds { get; }

    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    /// <summary>Advances the network's own clock work; called once per frame on the main thread.</summary>
    void Tick();
}
