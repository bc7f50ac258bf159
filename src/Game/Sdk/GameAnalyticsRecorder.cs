using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Sdk;

/// <summary>
/// The game-analytics layer: a component on the scene object "GameAnalytics" that records design, progression and
/// advert events as JSON lines. It survives scene loads like the service that feeds it.
/// </summary>
public class GameAnalyticsRecorder : MonoBehaviour
{
    public const string FileName = "GameAnalyticsSvc";

    private AnalyticsEventFile? _file;

    public bool IsInitialized => _file is not null;

    /// <summary>Lines written by this recorder.</summary>
    public int EventsRecorded => _file?.LinesWritten ?? 0;

    protected override void Awake()
    {
        if (transform.parent is null) DontDestroyOnLoad(gameObject);
    }

    /// <summary>Opens the event file; a second call changes nothing.</summary>
    public void Initialize()
    {
        if (_file is not null) return;
        _file = AnalyticsEventFile.ForService(FileName);
        _file.Write("init", ("product", Application.productName), ("version", Application.version));
    }

    public void NewDesignEvent(string eventId)
    {
        if (Ready("design")) _file!.Write("design", ("id", eventId));
    }

    public void NewProgressionEvent(AnalyticsProgressionStatus status, string level)
    {
        if (Ready("progression")) _file!.Write("progression", ("status", Name(status)), ("level", level));
    }

    public void NewAdEvent(AnalyticsAdAction action, AnalyticsAdKind kind, string sdkName, string placement)
    {
        if (Ready("ad"))
            _file!.Write("ad", ("action", Name(action)), ("type", Name(kind)), ("sdk", sdkName), ("placement", placement));
    }

    // The symbolic names as the file carries them, without boxing the value to ask it.
    private static string Name(AnalyticsProgressionStatus status) => status switch
    {
        AnalyticsProgressionStatus.Undefined => nameof(AnalyticsProgressionStatus.Undefined),
        AnalyticsProgressionStatus.Start => nameof(AnalyticsProgressionStatus.Start),
        AnalyticsProgressionStatus.Complete => nameof(AnalyticsProgressionStatus.Complete),
        AnalyticsProgressionStatus.Fail => nameof(AnalyticsProgressionStatus.Fail),
        _ => status.ToString(),
    };

    private static string Name(AnalyticsAdAction action) => action switch
    {
        AnalyticsAdAction.Undefined => nameof(AnalyticsAdAction.Undefined),
        AnalyticsAdAction.Show => nameof(AnalyticsAdAction.Show),
        AnalyticsAdAction.FailedShow => nameof(AnalyticsAdAction.FailedShow),
        AnalyticsAdAction.RewardReceived => nameof(AnalyticsAdAction.RewardReceived),
        _ => action.ToString(),
    };

    private static string Name(AnalyticsAdKind kind) => kind switch
    {
        AnalyticsAdKind.Undefined => nameof(AnalyticsAdKind.Undefined),
        AnalyticsAdKind.Interstitial => nameof(AnalyticsAdKind.Interstitial),
        AnalyticsAdKind.RewardedVideo => nameof(AnalyticsAdKind.RewardedVideo),
        _ => kind.ToString(),
    };

    private bool Ready(string kind)
    {
        if (_file is not null) return true;
        Debug.LogWarning("Game analytics is not initialised; " + kind + " event dropped.");
        return false;
    }

    protected override void OnDestroy()
    {
        _file?.Dispose();
        _file = null;
    }
}
