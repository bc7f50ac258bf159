/*
 * Stands in for an ad network without any timing of its own. Calls made to it are added to Calls
 * as text or kept in fields for the test to read; the test sets the ready flags and raises events
 * through the three AdFormatEvents, FinishInit or the two Play methods. Loading or showing an
 * advert raises nothing and leaves readiness alone, so the outcome is up to the test.
 */
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game.Sdk;

namespace MakeoverRun.Game.Tests.Sdk;

/// <summary>An ad network the test drives by hand: it records every call and raises events when told.</summary>
public sealed class ScriptedAdNetwork : IAdNetwork
{
    public const string Network = "ScriptNet";

    public event Action? SdkInitialized;

    public AdFormatEvents Interstitial { get; } = new();
    public AdFormatEvents Rewarded { get; } = new();
    public AdFormatEvents Banner { get; } = new();

    public readonly List<string> Calls = new();
    /// <summary>
    /// Answers for whatever unit id is asked about, and stays set through a show or close until the
    /// test clears it.
    /// </summary>
    public bool InterstitialReady;
    public bool RewardedReady;
    public bool BannerVisible;
    public Color? BannerBackground;
    public int Ticks;

    /// <summary>
    /// Compares the whole entry, so the argument counts: LoadInterstitial:inter-unit, not
    /// LoadInterstitial.
    /// </summary>
    public int CallCount(string call) => Calls.Count(c => c == call);

    public void SetSdkKey(string sdkKey) => Calls.Add("SetSdkKey:" + sdkKey);
    public void InitializeSdk() => Calls.Add("InitializeSdk");
    public void ShowMediationDebugger() => Calls.Add("ShowMediationDebugger");

    public void LoadInterstitial(string adUnitId) => Calls.Add("LoadInterstitial:" + adUnitId);
    public bool IsInterstitialReady(string adUnitId) => InterstitialReady;
    public void ShowInterstitial(string adUnitId) => Calls.Add("ShowInterstitial:" + adUnitId);

    public void LoadRewardedAd(string adUnitId) => Calls.Add("LoadRewardedAd:" + adUnitId);
    public bool IsRewardedAdReady(string adUnitId) => RewardedReady;
    public void ShowRewardedAd(string adUnitId) => Calls.Add("ShowRewardedAd:" + adUnitId);

    public double LongestAdvertSeconds { get; set; } = 30;

    public void CreateBanner(string adUnitId, BannerPosition position) => Calls.Add($"CreateBanner:{adUnitId}:{position}");
    public void SetBannerBackgroundColor(string adUnitId, Color color) => BannerBackground = color;
    /// <summary>
    /// Recorded without the unit id, unlike the load and show calls for adverts.
    /// </summary>
    public void ShowBanner(string adUnitId) { BannerVisible = true; Calls.Add("ShowBanner"); }
    public void HideBanner(string adUnitId) { BannerVisible = false; Calls.Add("HideBanner"); }

    public void Tick() => Ticks++;

    /// <summary>
    /// Not replayed for late subscribers, so call it once the listener is attached; with none
    /// attached it does nothing.
    /// </summary>
    public void FinishInit() => SdkInitialized?.Invoke();

    public static AdInfo Info(string unit) => new(unit, Network, 0.01);

    public static AdErrorInfo Error(AdErrorCode code = AdErrorCode.NoFill) => new(code, "no advert", "waterfall empty");

    // A full interstitial as a real network raises it: revenue paid on show, then hidden on close.
    public void PlayInterstitial(string unit)
    {
        Interstitial.RaiseDisplayed(unit, Info(unit));
        Interstitial.RaiseRevenuePaid(unit, Info(unit));
        Interstitial.RaiseHidden(unit, Info(unit));
    }

    public void PlayRewarded(string unit, bool watchedToEnd)
    {
        Rewarded.RaiseDisplayed(unit, Info(unit));
        Rewarded.RaiseRevenuePaid(unit, Info(unit));
        // The reward comes before the close; an advert left early still raises display, revenue
        // and close, but no reward.
        if (watchedToEnd) Rewarded.RaiseRewardReceived(unit, new AdReward("coins", 1), Info(unit));
        Rewarded.RaiseHidden(unit, Info(unit));
    }
}
