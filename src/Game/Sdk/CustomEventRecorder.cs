/*
 * Writes custom events as JSON lines through an AnalyticsEventFile. Init has to come first: it
 * creates the file object and writes an init line, and until then OnEvent drops events with a
 * warning. Dispose returns the recorder to its uninitialised state, so Init can start it again.
 */
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Sdk;

/// <summary>The second analytics layer: custom events with a parameter map, one JSON line each.</summary>
public sealed class CustomEventRecorder : IDisposable
{
    public const string FileName = "TalkingDataSvc";

    private AnalyticsEventFile? _file;

    public bool IsInitialized => _file is not null;

    public void Init(string appId, string channelId, string custom)
    {
        // A repeated call returns before the id check, so its arguments are ignored.
        if (_file is not null) return;
        if (string.IsNullOrWhiteSpace(appId))
            throw new ArgumentException("The second analytics layer needs an application id (TalkingDataAppId).", nameof(appId));
        _file = AnalyticsEventFile.ForService(FileName);
        _file.Write("init", ("appId", appId), ("channelId", channelId), ("custom", custom));
    }

    public void OnEvent(string eventId, IReadOnlyDictionary<string, object>? parameters)
    {
        if (_file is null)
        {
            Debug.LogWarning("Custom analytics is not initialised; event '" + eventId + "' dropped.");
            return;
        }
        _file.WriteWithParameters("custom", "id", eventId, parameters);
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
