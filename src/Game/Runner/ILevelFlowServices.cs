using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Game.Runner;

/// <summary>
/// What the level flow asks of the avatar, cameras, panels, adverts, statistics and the management area.
/// </summary>
public interface ILevelFlowServices
{
    // Statistics and adverts.
    void StatisticsEvent(string eventName);
    /// <summary>Makes an event's texts for the current level ahead, so that sending it later makes none.</summary>
    void PrepareStatistics(string eventName) { }
    void NewLevelStatEvent(string levelText);
    void NewLevelCompleteEvent(string levelText);
    string LevelIDConvertToNum(int level);
    void AddADAction(string placement, Action action);
    bool IsCanPlayInserAD(int level);
    void OnPlayInserAD(string placement);
    bool IsCanPlayRewardAD(int level);
    void OnPlayRewardAD(string placement);
    void OnShowBannerAD(bool show);
    void AddTips(string text);
    void SendAttributionEvent(string eventName);

    // Avatar and cameras.
    void AvatarInit(GameObject girl);
    /// <summary>The seven looks now, in the roster's order.</summary>
    GirlData AvatarLooks();
    void InitCamera(GameObject girl);
    void ClearMainCameraFollow();
    void ToSLGScene();

    // Panels.
    void PrepareGamePanel();
    void SetProgress(float fill);
    void ShowFailedPanel();
    void ShowCompletePanel();

    // Management area.
    bool IsInBusinessScene { get; }
    void ResetSLGTimer();
    void AppReview();
}
