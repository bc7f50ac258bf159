/*
 * Offers a retry that reloads the level without touching LevelIndex. The click either reloads at
 * once or hands over to an interstitial, in which case FailedPanelEvent does the reload when the
 * flow calls it back under Placement.
 */
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner;

namespace MakeoverRun.Game.Ui;

/// <summary>Level lost: retry the same level, after an interstitial when the advert rules allow one.</summary>
public class FailedPanel : WindowRoot
{
    public const string Placement = "FailedPanelEvent";

    public Button? mRetryBtn;

    public override void Init()
    {
        if (mRetryBtn is null) FailedPanelView.Build(this);
        mRetryBtn?.onClick.AddListener(OnClickRetryBtn);
        LevelFlowServices.Current.AddADAction(Placement, FailedPanelEvent);
    }

    public void OnClickRetryBtn()
    {
        var flow = LevelFlowServices.Current;
        if (flow.IsCanPlayInserAD(GameData.Instance!.LevelIndex.Value))
        {
            flow.OnPlayInserAD(Placement);
            // Leaves the panel open and the level unloaded; the callback does both jobs, so going
            // on here would load the level twice.
            return;
        }
        GameLogic.Instance?.LoadLevel();
        flow.StatisticsEvent("Level_ClickRetryBtn");
        HideWnd();
    }

    public void FailedPanelEvent()
    {
        var flow = LevelFlowServices.Current;
        GameLogic.Instance?.LoadLevel();
        flow.StatisticsEvent("Level_ClickRetryBtn");
        // This path alone resets the timer, as it is the one that follows an advert.
        flow.ResetSLGTimer();
        HideWnd();
    }

    protected override void OnDestroy()
    {
        mRetryBtn?.onClick.RemoveListener(OnClickRetryBtn);
    }
}
