/*
 * Forwards the area's requests to the SDK facade, tips and haptics, adding the current level where
 * a call needs it. Without a facade the two IsCanPlay checks answer false and the other advert and
 * statistics calls do nothing. The Prepare calls read SDKFacade.Existing where the rest read
 * Instance.
 */
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Sdk;

namespace MakeoverRun.Game.Management;

/// <summary>The area's services in the game: adverts and statistics through the SDK facade, tips, haptics.</summary>
public sealed class GameAreaServices : IAreaServices
{
    private static SDKFacade? Sdk => SDKFacade.Instance;
    /// <summary>
    /// Falls back to level 1 while there is no GameData, so the checks and statistics still have a
    /// level to pass on.
    /// </summary>
    private static int Level => GameData.Instance?.LevelIndex.Value ?? 1;

    public bool IsCanPlayInserAD() => Sdk?.IsCanPlayInserAD(Level) ?? false;
    public bool IsCanPlayRewardAD() => Sdk?.IsCanPlayRewardAD(Level) ?? false;
    public void OnPlayInserAD(string placement) => Sdk?.OnPlayInserAD(placement);
    public void OnPlayRewardAD(string placement) => Sdk?.OnPlayRewardAD(placement);
    public void AddADAction(string placement, Action action) => Sdk?.AddADAction(placement, action);

    public void StatisticsEvent(string eventName) =>
        Sdk?.StatisticsEvent(eventName, "Value", SDKFacade.LevelIDConvertToNum(Level));

    public void PrepareStatisticsEvent(string eventName) =>
        SDKFacade.Existing?.PrepareStatisticsEvent(eventName, "Value", SDKFacade.LevelIDConvertToNum(Level));

    public void PrepareAdvertStatistics(string placement, bool rewarded) =>
        SDKFacade.Existing?.PrepareAdvertStatistics(placement, rewarded);

    public void AddTips(string text) => GameRoot.AddTips(text);

    public void StartDrainVibration() => HapticSys.DrainVibration();
    public void CancelVibration() => HapticSys.Cancel();
}
