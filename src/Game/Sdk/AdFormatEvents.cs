using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Sdk;

/// <summary>
/// The events of one advert format. The network raises them on the main thread; a handler that throws is logged
/// and does not stop the others or the network.
/// </summary>
public sealed class AdFormatEvents
{
    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdErrorInfo>? LoadFailed;
    public event Action<string, AdErrorInfo, AdInfo>? DisplayFailed;
    public event Action<string, AdInfo>? Displayed;
    public event Action<string, AdInfo>? Clicked;
    public event Action<string, AdInfo>? Hidden;
    public event Action<string, AdReward, AdInfo>? RewardReceived;
    public event Action<string, AdInfo>? RevenuePaid;

    public void RaiseLoaded(string unit, AdInfo info) => Each(Loaded, h => h(unit, info));
    public void RaiseLoadFailed(string unit, AdErrorInfo error) => Each(LoadFailed, h => h(unit, error));
    public void RaiseDisplayFailed(string unit, AdErrorInfo error, AdInfo info) => Each(DisplayFailed, h => h(unit, error, info));
    public void RaiseDisplayed(string unit, AdInfo info) => Each(Displayed, h => h(unit, info));
    public void RaiseClicked(string unit, AdInfo info) => Each(Clicked, h => h(unit, info));
    public void RaiseHidden(string unit, AdInfo info) => Each(Hidden, h => h(unit, info));
    public void RaiseRewardReceived(string unit, AdReward reward, AdInfo info) => Each(RewardReceived, h => h(unit, reward, info));
    public void RaiseRevenuePaid(string unit, AdInfo info) => Each(RevenuePaid, h => h(unit, info));

    /// <summary>Number of handlers on every event together (a service subscribes once per format).</summary>
    public int HandlerCount =>
        Count(Loaded) + Count(LoadFailed) + Count(DisplayFailed) + Count(Displayed) + Count(Clicked) +
        Count(Hidden) + Count(RewardReceived) + Count(RevenuePaid);

    private static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;

    private static void Each<T>(T? handlers, Action<T> call) where T : Delegate
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { call((T)d); }
            catch (Exception e) { Debug.LogError("Advert event handler failed: " + e); }
        }
    }
}
