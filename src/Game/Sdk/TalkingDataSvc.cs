using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Sdk;

/// <summary>Feeds the second analytics layer with custom events. Owned by the facade.</summary>
public class TalkingDataSvc : IDisposable
{
    private readonly Func<string> _appId;
    private readonly CustomEventRecorder _recorder = new();

    /// <param name="appId">The facade's <c>TalkingDataAppId</c>, read when <see cref="Init"/> runs.</param>
    public TalkingDataSvc(Func<string> appId) { _appId = appId; }

    public CustomEventRecorder Recorder => _recorder;

    public void Init(string _channelId)
    {
        try { _recorder.Init(_appId(), _channelId, ""); }
        catch (Exception e)
        {
            // Measurement must never stop the game.
            Debug.LogError("Custom analytics failed to start: " + e.Message);
        }
    }

    /// <summary>Sends <paramref name="_name"/> with <paramref name="_parameters"/>; the event value is not sent.</summary>
    public void CustomEvent(string _name, int _eventValue, Dictionary<string, object> _parameters)
    {
        if (_recorder.IsInitialized) _recorder.OnEvent(_name, _parameters);
    }

    public void Dispose() => _recorder.Dispose();
}
