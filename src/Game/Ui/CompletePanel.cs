/*
 * Ends a won level by paying coins, raising the stored level number and moving on to the next
 * scene. ShowWnd fixes the base amount in initCoinNum, and both ways out spend that figure through
 * NextLevel. The base button goes there directly, while the reward button only requests an advert
 * and CompletePanelEvent pays when the flow calls back. Init must run before the buttons respond,
 * and ShowWnd before any payout.
 */
using System.Globalization;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner;

namespace MakeoverRun.Game.Ui;

/// <summary>
/// Level won: pays the base reward, or the reward times the needle's multiplier after a rewarded advert, then
/// advances the level and opens the management area.
/// </summary>
public class CompletePanel : WindowRoot
{
    public const string RewardPlacement = "CompletePanelEvent";
    public const string NoAdTip = "Ad Not Loaded...";

    public Button? mRewardBtn;
    public Button? mNormalBtn;
    public Text? mLevelTxt;
    public Text? mNormalBtnTxt;
    public RollMultiple? mRollMultiple;
    public int initCoinNum;
    /// <summary>
    /// Set by the advert payout and cleared by the next ShowWnd; while it is true both buttons
    /// ignore clicks, so the same win is not paid again through them.
    /// </summary>
    private bool isClickNext;

    public bool IsClickNext => isClickNext;

    public override void Init()
    {
        base.Init();
        // Build fills in the button fields, so it has to come before the listeners are added.
        if (mRewardBtn is null) CompletePanelView.Build(this);
        mRewardBtn?.onClick.AddListener(OnClickRewardBtn);
        mNormalBtn?.onClick.AddListener(OnClickNormalBtn);
        LevelFlowServices.Current.AddADAction(RewardPlacement, CompletePanelEvent);
    }

    public override void ShowWnd()
    {
        base.ShowWnd();
        int level = GameData.Instance!.LevelIndex.Value;
        int r1 = GameRandom.Range(100, 201);
        int r2 = GameRandom.Range(10, 21);
        initCoinNum = CoinMath.Reward(r1, level, r2);
        if (mRollMultiple is not null)
        {
            mRollMultiple.initCoinCount = initCoinNum;
            mRollMultiple.PlayTween(true);
        }
        SetText(mLevelTxt, "LEVEL " + level.ToString(CultureInfo.InvariantCulture));
        SetText(mNormalBtnTxt, initCoinNum);
        isClickNext = false;
    }

    public void OnClickRewardBtn()
    {
        if (isClickNext) return;
        var flow = LevelFlowServices.Current;
        if (!flow.IsCanPlayRewardAD(GameData.Instance!.LevelIndex.Value))
        {
            flow.AddTips(NoAdTip);
            return;
        }
        // The multiplier is read later, in CompletePanelEvent, so the needle's tween is switched
        // off before the advert starts.
        mRollMultiple?.PlayTween(false);
        flow.OnPlayRewardAD(RewardPlacement);
    }

    public void OnClickNormalBtn()
    {
        if (!isClickNext) NextLevel(initCoinNum);
    }

    public void CompletePanelEvent()
    {
        isClickNext = true;
        NextLevel(CoinMath.Multiply(initCoinNum, mRollMultiple?.multiple ?? 1));
    }

    private void NextLevel(int coinValue)
    {
        var flow = LevelFlowServices.Current;
        var data = GameData.Instance!;
        flow.StatisticsEvent("Level_ClickNextBtn");
        data.AddCoins(coinValue);
        data.LevelIndex.Value = CoinMath.Add(data.LevelIndex.Value, 1);
        flow.ToSLGScene();
        // The index was already raised above, so 11 here means level 10 has just been won.
        if (data.LevelIndex.Value == 11) flow.SendAttributionEvent("Level_10_Complete");
        HideWnd();
    }

    protected override void OnDestroy()
    {
        mRewardBtn?.onClick.RemoveListener(OnClickRewardBtn);
        mNormalBtn?.onClick.RemoveListener(OnClickNormalBtn);
    }
}
