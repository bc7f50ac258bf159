namespace MakeoverRun.Game.Sdk;

/// <summary>
/// How the local demo ad network behaves: how long loading takes, how often it fills and how often a show fails,
/// and how long each advert runs. A developer edits the file to make adverts fail on purpose.
/// </summary>
public sealed record DemoAdNetworkSettings
{
    public const int MaxNameLength = 32;

    /// <summary>Name reported as the serving network of every advert.</summary>
    public string NetworkName { get; init; } = "DemoNet";
    public double InitSeconds { get; init; } = 0.3;
    public double LoadSecondsMin { get; init; } = 0.5;
    public double LoadSecondsMax { get; init; } = 2;
    /// <summary>Chance (0..1) that a full-screen load finds an advert.</summary>
    public double FillRate { get; init; } = 0.9;
    /// <summary>Chance (0..1) that showing a loaded advert fails.</summary>
    public double DisplayFailureRate { get; init; } = 0.05;
    public double BannerFillRate { get; init; } = 1;
    /// <summary>Length of an interstitial; it can be closed after <see cref="InterstitialSkipSeconds"/>.</summary>
    public double InterstitialSeconds { get; init; } = 5;
    public double InterstitialSkipSeconds { get; init; } = 2;
    /// <summary>Watching this long earns the reward; closing earlier earns nothing.</summary>
    public double RewardedSeconds { get; init; } = 8;
    public double RevenuePerImpression { get; init; } = 0.002;
    /// <summary>0 picks a new seed each run.</summary>
    public int RandomSeed { get; init; }
}
