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

    // Each handler is called in its own try, walked without copying the invocation list or capturing the arguments.
    public void RaiseLoaded(string unit, AdInfo info)
    {
        foreach (var h in Delegate.EnumerateInvocationList(Loaded))
            try { h(unit, info); } catch (Exception e) { Report(e); }
    }

    public void RaiseLoadFailed(string unit, AdErrorInfo error)
    {
        foreach (var h in Delegate.EnumerateInvocationList(LoadFailed))
            try { h(unit, error); } catch (Exception e) { Report(e); }
    }

    public void RaiseDisplayFailed(string unit, AdErrorInfo error, AdInfo info)
    {
        foreach (var h in Delegate.EnumerateInvocationList(DisplayFailed))
            try { h(unit, error, info); } catch (Exception e) { Report(e); }
    }

    public void RaiseDisplayed(string unit, AdInfo info) => Raise(Displayed, unit, info);
    public void RaiseClicked(string unit, AdInfo info) => Raise(Clicked, unit, info);
    public void RaiseHidden(string unit, AdInfo info) => Raise(Hidden, unit, info);

    public void RaiseRewardReceived(string unit, AdReward reward, AdInfo info)
    {
        foreach (var h in Delegate.EnumerateInvocationList(RewardReceived))
            try { h(unit, reward, info); } catch (Exception e) { Report(e); }
    }

    public void RaiseRevenuePaid(string unit, AdInfo info) => Raise(RevenuePaid, unit, info);

    private static void Raise(Action<string, AdInfo>? handlers, string unit, AdInfo info)
    {
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
            try { h(unit, info); } catch (Exception e) { Report(e); }
    }

    private static void Report(Exception e) => Debug.LogError("Advert event handler failed: " + e);

    /// <summary>Number of handlers on every event together (a service subscribes once per format).</summary>
    public int HandlerCount =>
        Count(Loaded) + Count(LoadFailed) + Count(DisplayFailed) + Count(Displayed) + Count(Clicked) +
        Count(Hidden) + Count(RewardReceived) + Count(RevenuePaid);

    private static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;
}
