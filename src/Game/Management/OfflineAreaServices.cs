using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Management;

/// <summary>
/// Area services with no advert network: every advert reports not ready, an interstitial's follow-up still
/// runs, statistics and tips go to the log.
/// </summary>
public class OfflineAreaServices : IAreaServices
{
    private readonly Dictionary<string, Action> _actions = new();

    public virtual bool IsCanPlayInserAD() => false;
    public virtual bool IsCanPlayRewardAD() => false;

    public virtual void OnPlayInserAD(string placement)
    {
        if (_actions.TryGetValue(placement, out var action)) action();
    }

    public virtual void OnPlayRewardAD(string placement) =>
        Debug.LogWarning($"No advert network; rewarded advert \"{placement}\" not shown.");

    public virtual void AddADAction(string placement, Action action) => _actions[placement] = action;

    public virtual void StatisticsEvent(string eventName) => Debug.Log("Statistics " + eventName);

    public virtual void AddTips(string text) => Debug.Log("Tips " + text);

    public virtual void StartDrainVibration() { }
    public virtual void CancelVibration() { }
}
