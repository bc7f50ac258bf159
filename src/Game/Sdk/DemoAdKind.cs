namespace MakeoverRun.Game.Sdk;

/// <summary>What a full-screen overlay of the demo network shows.</summary>
public enum DemoAdKind
{
    Interstitial = 0,
    Rewarded = 1,
    MediationDebugger = 2,
}
