namespace MakeoverRun.Game.Sdk;

/// <summary>
/// Every advert placement of the game. Owners register their follow-up under one of these names once and
/// never remove it; the facade runs it when the advert ends.
/// </summary>
public static class AdPlacement
{
    public const string CompleteInserEvent = "CompleteInserEvent";
    public const string CompletePanelEvent = "CompletePanelEvent";
    public const string FailedPanelEvent = "FailedPanelEvent";
    public const string SceneNextLevelEvent = "SceneNextLevelEvent";
    public const string SLGSceneEvent = "SLGSceneEvent";
    public const string SLGSceneStayEvent = "SLGSceneStayEvent";
    public const string SceneUnlockEvent = "SceneUnlockEvent";
    public const string SceneJiaohuEvent = "SceneJiaohuEvent";
    public const string SceneJiaohuChuangEvent = "SceneJiaohuChuangEvent";
    public const string SceneUnlockAction = "SceneUnlockAction";

    /// <summary>All placements with the kind of advert each one requests.</summary>
    public static IReadOnlyList<(string Name, AdType Kind)> All { get; } = new[]
    {
        (CompleteInserEvent, AdType.Interstitial),
        (CompletePanelEvent, AdType.RewardedVideo),
        (FailedPanelEvent, AdType.Interstitial),
        (SceneNextLevelEvent, AdType.Interstitial),
        (SLGSceneEvent, AdType.Interstitial),
        (SLGSceneStayEvent, AdType.Interstitial),
        (SceneUnlockEvent, AdType.RewardedVideo),
        (SceneJiaohuEvent, AdType.Interstitial),
        (SceneJiaohuChuangEvent, AdType.Interstitial),
        (SceneUnlockAction, AdType.RewardedVideo),
    };

    /// <summary>The tip the callers of rewarded placements show when no advert is ready.</summary>
    public const string AdNotLoadedTip = "Ad Not Loaded...";
}
