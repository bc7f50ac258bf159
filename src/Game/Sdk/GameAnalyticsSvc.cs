using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Sdk;

/// <summary>Feeds the game-analytics layer with design, progression and advert events. Owned by the facade.</summary>
public class GameAnalyticsSvc
{
    public const string ObjectName = "GameAnalytics";

    private GameAnalyticsRecorder? _recorder;

    /// <summary>The recorder found or created by <see cref="Init"/>.</summary>
    public GameAnalyticsRecorder? Recorder => _recorder;

    /// <summary>Adopts the recorder already in the scene, or puts one on a new "GameAnalytics" object; then starts it.</summary>
    public void Init()
    {
        try
        {
            _recorder = EngineObject.FindObjectOfType<GameAnalyticsRecorder>();
            if (_recorder == null) _recorder = new GameObject(ObjectName).AddComponent<GameAnalyticsRecorder>();
            _recorder.Initialize();
        }
        catch (Exception e)
        {
            // Measurement must never stop the game.
            Debug.LogError("Game analytics failed to start: " + e.Message);
        }
    }

    public void NewDesignEvent(string eventName) => Live()?.NewDesignEvent(eventName);

    public void NewLevelStatEvent(string id) => Live()?.NewProgressionEvent(AnalyticsProgressionStatus.Start, id);

    public void NewLevelCompleteEvent(string id) => Live()?.NewProgressionEvent(AnalyticsProgressionStatus.Complete, id);

    public void NewLevelFailedEvent(string id) => Live()?.NewProgressionEvent(AnalyticsProgressionStatus.Fail, id);

    public void AdEvent(AdPlayType adPlayType, AdType adType, string networkName, string adUnitIdentifier) =>
        Live()?.NewAdEvent(ToAction(adPlayType), ToKind(adType), networkName, adUnitIdentifier);

    public static AnalyticsAdAction ToAction(AdPlayType type) => type switch
    {
        AdPlayType.Display => AnalyticsAdAction.Show,
        AdPlayType.DisplayFailed => AnalyticsAdAction.FailedShow,
        AdPlayType.RewardReceived => AnalyticsAdAction.RewardReceived,
        _ => AnalyticsAdAction.Undefined,
    };

    public static AnalyticsAdKind ToKind(AdType type) => type switch
    {
        AdType.Interstitial => AnalyticsAdKind.Interstitial,
        AdType.RewardedVideo => AnalyticsAdKind.RewardedVideo,
        _ => AnalyticsAdKind.Undefined,
    };

    private GameAnalyticsRecorder? Live() => _recorder == null ? null : _recorder;
}
