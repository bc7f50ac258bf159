using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
namespace MakeoverRun.Game.Tests.Management;

/// <summary>Area services for tests: advert readiness is set by the test, every request is recorded, adverts complete on demand.</summary>
public sealed class RecordingAreaServices : IAreaServices
{
    public readonly Dictionary<string, Action> Actions = new();
    public readonly List<string> Interstitials = new();
    public readonly List<string> Rewarded = new();
    public readonly List<string> Events = new();
    public readonly List<string> Prepared = new();
    public readonly List<string> Tips = new();
    public bool InterstitialReady;
    public bool RewardedReady;
    public int VibrationsStarted;
    public int VibrationsCancelled;
    /// <summary>Also drive the game's haptics service, so its device shows what the player would feel.</summary>
    public bool UseHaptics;

    public bool IsCanPlayInserAD() => InterstitialReady;
    public bool IsCanPlayRewardAD() => RewardedReady;
    public void OnPlayInserAD(string placement) => Interstitials.Add(placement);
    public void OnPlayRewardAD(string placement) => Rewarded.Add(placement);
    public void AddADAction(string placement, Action action) => Actions[placement] = action;
    public void StatisticsEvent(string eventName) => Events.Add(eventName);
    public void PrepareStatisticsEvent(string eventName) => Prepared.Add(eventName);
    public void AddTips(string text) => Tips.Add(text);
    public void StartDrainVibration()
    {
        VibrationsStarted++;
        if (UseHaptics) HapticSys.DrainVibration();
    }

    public void CancelVibration()
    {
        VibrationsCancelled++;
        if (UseHaptics) HapticSys.Cancel();
    }

    /// <summary>The advert of a placement closed (with its reward): its follow-up runs.</summary>
    public void Complete(string placement) => Actions[placement]();
}
