namespace MakeoverRun.Game.Management;

/// <summary>
/// What the management area asks of the advert, statistics, tips and haptics layers. One seam, so the area
/// runs and is tested on its own and the game plugs in its real services.
/// </summary>
public interface IAreaServices
{
    bool IsCanPlayInserAD();
    bool IsCanPlayRewardAD();
    void OnPlayInserAD(string placement);
    void OnPlayRewardAD(string placement);
    void AddADAction(string placement, Action action);
    void StatisticsEvent(string eventName);

    /// <summary>Makes ready what <see cref="StatisticsEvent"/> sends for this event at the current level, ahead of it.</summary>
    void PrepareStatisticsEvent(string eventName) { }

    /// <summary>Makes ready the statistics an advert of <paramref name="placement"/> sends when it shows, closes or fails.</summary>
    void PrepareAdvertStatistics(string placement, bool rewarded) { }
    void AddTips(string text);

    /// <summary>The repeating drain pattern (0 ms, 30 ms on, 45 ms off), only when vibration is switched on.</summary>
    void StartDrainVibration();
    void CancelVibration();
}
