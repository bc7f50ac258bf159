namespace MakeoverRun.Game.Sdk;

/// <summary>SDK keys, ad-unit ids and interstitial rules, read once at start-up from "SDKBundle/SDKBundleConfig".</summary>
public sealed class SDKBundleConfig
{
    /// <summary>Ad-unit ids are placement names, shown on the demo adverts.</summary>
    public const int MaxAdUnitIdLength = 64;

    public string TalkingDataAppId { get; init; } = "";
    public string MaxSdkKey { get; init; } = "";
    public string InterstitialAdUnitId { get; init; } = "";
    public string BannerAdUnitId { get; init; } = "";
    public string RewardedAdUnitId { get; init; } = "";
    /// <summary>First level number at which interstitials may be shown.</summary>
    public int InserStartLevelNum { get; init; }
    /// <summary>Interstitials only every this many levels (0: only the start level itself passes).</summary>
    public int InserIntervalLevelNum { get; init; } = 1;
    /// <summary>Seconds after any advert closed during which no interstitial is shown.</summary>
    public float Inser_cd_time { get; init; }
    public bool IsShowMediationDebugger { get; init; }
    /// <summary>Kept with the asset; the game does not read it.</summary>
    public string TenjinAppId { get; init; } = "";
}
