namespace MakeoverRun.Game.Sdk;

/// <summary>One-shot delayed calls on the main thread, in seconds of real time.</summary>
public interface IAdTimer
{
    void AddTimeTask(Action callback, double delaySeconds);
}
