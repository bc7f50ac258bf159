/*
 * Keeps the in-level display in step with GameData and turns button clicks into game actions. Init
 * paints the current values and subscribes to coin and vibration changes, so later updates arrive
 * through those events. Level numbers and progress are pushed in by calls to SetLevelTxt and
 * UpdatePrg instead. Showing the panel, and each frame after that, also gives pending
 * stored-progress notices a chance to appear.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Game.Ui;

/// <summary>The in-level panel: play button, level progress with the level numbers, coin counter and vibration toggle.</summary>
public class GamePanel : WindowRoot
{
    public Button? mPlayBtn;
    public Button? mVibrationBtn;
    public Text? mCoinTxt;
    public GameObject? prgGo;
    public Text? levelTxt;
    public Text? nextLevelTxt;
    public Image? prgImg;
    /// <summary>
    /// Index 0 is the picture for vibration off, index 1 for on.
    /// </summary>
    public Sprite?[] VibrationSprites = new Sprite?[2];
    private Image? mVibrationImg;

    /// <summary>What the play button starts when set; otherwise the level flow's own start.</summary>
    public static Action? StartLevelAction
    {
        // Reading tolerates a missing Hooks object and gives null, which makes the play button
        // fall back to GameLogic.
        get => Hosted.Get<Hooks>()?.StartLevel;
        set => Hosted.State<Hooks>().StartLevel = value;
    }

    private sealed class Hooks { public Action? StartLevel; }

    public override void Init()
    {
        base.Init();
        var data = GameData.Instance;
        // Has to be cached before IsVibrationAction is called below, because that method returns
        // early without an image and the first icon would not be set.
        mVibrationImg = mVibrationBtn is not null && mVibrationBtn ? mVibrationBtn.GetComponent<Image>() : null;
        if (mVibrationImg is null) Debug.LogError("GamePanel: the vibration button has no image.");
        // Leaving here also skips the button listeners, so without GameData neither button reacts.
        if (data is null) { Debug.LogError("GamePanel: no GameData."); return; }
        IsVibrationAction(data.IsVibration.Value);
        data.IsVibration.OnValueChanged += IsVibrationAction;
        data.CoinCount.OnValueChanged += UpdateCoinCnt;
        mVibrationBtn?.onClick.AddListener(OnClickVibrationBtn);
        mPlayBtn?.onClick.AddListener(OnClickPlayBtn);
        SetText(mCoinTxt, data.CoinCount.Value);
        // The level flow rewrites these on every load; set them now so the first frame is right too.
        SetLevelTxt();
    }

    public override void ShowWnd()
    {
        base.ShowWnd();
        StoredProgressNotice.ShowPending();
    }

    // A stored value found misread later (a spot's record) is told while the start screen shows.
    protected override void Update() => StoredProgressNotice.ShowPending();

    protected override void OnDestroy()
    {
        if (mVibrationBtn is not null) mVibrationBtn.onClick.RemoveListener(OnClickVibrationBtn);
        if (mPlayBtn is not null) mPlayBtn.onClick.RemoveListener(OnClickPlayBtn);
    }

    public void SetLevelTxt()
    {
        var data = GameData.Instance;
        if (data is null) return;
        SetText(levelTxt, data.LevelIndex.Value);
        // The right-hand number is simply the next index: on level 7 the two texts read 7 and 8.
        SetText(nextLevelTxt, data.LevelIndex.Value + 1);
    }

    public void UpdatePrg(float prgValue)
    {
        if (prgImg is not null && prgImg) prgImg.fillAmount = prgValue;
    }

    /// <summary>
    /// The argument is there to match the event's signature; the text is read from GameData again,
    /// so a call with any number shows the stored count.
    /// </summary>
    public void UpdateCoinCnt(int value)
    {
        var data = GameData.Instance;
        if (data is not null) SetText(mCoinTxt, data.CoinCount.Value);
    }

    public void IsVibrationAction(bool bValue)
    {
        if (mVibrationImg is null || !mVibrationImg) return;
        // Checked because the array is public and can be replaced by a shorter one, which would
        // make index 1 throw.
        if (VibrationSprites is null || VibrationSprites.Length < 2) { Debug.LogError("GamePanel: VibrationSprites needs two pictures."); return; }
        mVibrationImg.sprite = bValue ? VibrationSprites[1] : VibrationSprites[0];
    }

    public void SetPlayeBtnEnable(bool bEnable)
    {
        if (mPlayBtn is not null && mPlayBtn) SetActive(mPlayBtn.gameObject, bEnable);
    }

    public void SetPrgGoEnable(bool bEnable) => SetActive(prgGo, bEnable);

    public void OnClickPlayBtn()
    {
        // The play button goes away before the level starts, so it cannot be clicked again during
        // the run.
        SetPlayeBtnEnable(false);
        SetPrgGoEnable(true);
        // A set action replaces the normal start rather than adding to it, so it must start the
        // level itself.
        if (StartLevelAction is not null) StartLevelAction();
        else GameLogic.Instance?.StartLevel();
    }

    public void OnClickVibrationBtn()
    {
        var data = GameData.Instance;
        // Only the stored value is flipped here; the icon follows through the IsVibrationAction
        // subscription made in Init.
        if (data is not null) data.IsVibration.Value = !data.IsVibration.Value;
    }
}
