using MakeoverRun.Game.Core;
namespace MakeoverRun.Game.Sdk;

/// <summary>The ad service's retries and cool-down as one-shot tasks of the game's timer service.</summary>
public sealed class TimerSysAdTimer : IAdTimer
{
    public static readonly TimerSysAdTimer Shared = new();

    public void AddTimeTask(Action callback, double delaySeconds)
    {
        var timers = TimerSys.Instance;
        if (timers is null)
        {
            MakeoverRun.Engine.Core.Debug.LogError("Timer service unavailable; a delayed advert task was dropped.");
            return;
        }
        timers.AddTimeAction(callback, delaySeconds, PETimeUnit.Second, 1);
    }
}
