/*
 * Builds the start scene as a tree of objects in code: a root, one canvas for the panels, a second
 * one for the pause screen, and the helper components beside them. Build calls one private method
 * per larger panel; each lays out its elements with UiKit and stores the ones that change at run
 * time in its panel component's fields. Build then hands those panels to GameRoot, which is
 * switched on only when that wiring is complete. UiSetup registers Build under SceneName.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Sdk;
using static MakeoverRun.Game.Ui.UiKit;

namespace MakeoverRun.Game.Ui;

/// <summary>
/// Builds the start scene: <see cref="GameRoot"/> with the interface canvas and every screen panel under it.
/// The root is built switched off and switched on last, so GameRoot wakes with all its references filled in.
/// </summary>
public static class StartSceneBuilder
{
    /// <summary>
    /// The key UiSetup registers Build under, so loading this scene by name must use this same
    /// text.
    /// </summary>
    public const string SceneName = "StartScene";

    // The progress row of the in-level panel, in reference pixels from the top of a 1280-high screen.
    private const float HudRowTop = 118f;
    /// <summary>
    /// Also the diameter of the level badges. The row covers 118 to 180 units from the top, so it
    /// starts just under the 116 units that ScreenEdgeFade.TopBarShare sets aside for the top bar.
    /// </summary>
    private const float HudRowHeight = 62f;

    /// <summary>Builds the scene's objects; with <paramref name="isDebug"/> the game scene is not loaded.</summary>
    public static GameRoot Build(bool isDebug = false)
    {
        var rootGo = new GameObject("GameRoot");
        // Holds back the waking of every component added below, not just GameRoot's. If the root
        // were on, each AddComponent could wake its component before the lines after it had filled
        // in the fields.
        rootGo.SetActive(false);
        var canvas = ScreenCanvas("UICanvas", rootGo.transform, 0);
        var ct = canvas.transform;

        var game = BuildGamePanel(ct);
        var complete = Group("CompletePanel", ct).gameObject.AddComponent<CompletePanel>();
        // Switched off in its own right, so it stays hidden and asleep when the root comes on,
        // until something shows it. The failed, SLG and loading panels follow the same rule, while
        // the game, tips, notice and review holders stay on.
        complete.gameObject.SetActive(false);
        var failed = Group("FailedPanel", ct).gameObject.AddComponent<FailedPanel>();
        failed.gameObject.SetActive(false);
        var slg = Group("SLGPanel", ct).gameObject.AddComponent<SLGPanel>();
        slg.gameObject.SetActive(false);
        var loading = BuildLoadingPanel(ct);
        var tips = BuildTipsPanel(ct);
        BuildNotice(ct);
        var review = BuildReview(ct);
        // Comes after the loading panel because PauseControl keeps a reference to it. It hangs
        // from the root, not from UICanvas, as it brings its own canvas.
        var pause = BuildPause(rootGo.transform, loading);
        HapticPulseOverlay.Create(rootGo.transform);

        var tenjin = new GameObject("TenjinSvc", rootGo.transform).AddComponent<TenjinSvc>();

        var root = rootGo.AddComponent<GameRoot>();
        root.mGamePanel = game;
        root.mCompletePanel = complete;
        root.mFailedPanel = failed;
        root.mSLGPanel = slg;
        root.mLoadingPanel = loading;
        root.mDynamicWnd = tips;
        root.mGoogleInAppReview = review;
        root.mTenjinSvc = tenjin;
        root.isDebug = isDebug;
        // Needs both the finished root and the pause panel, so it comes last before the switch-on.
        PadFocus.Create(rootGo.transform, root, pause);
        // Everything under the root that is not switched off itself wakes here. A reference
        // GameRoot needs on waking must be assigned above this line.
        rootGo.SetActive(true);
        return root;
    }

    /// <summary>The desktop's pause screen on a canvas of its own above the panels, and the keys that open it.</summary>
    private static PausePanel BuildPause(Transform parent, LoadingPanel loading)
    {
        var canvas = ScreenCanvas("PauseCanvas", parent, PauseSortingOrder);
        var panel = Group("PausePanel", canvas.transform).gameObject.AddComponent<PausePanel>();
        panel.gameObject.SetActive(false);
        // Sits on the canvas object, which stays on, and not on the panel, which starts switched
        // off: the keys must be heard while the pause screen is hidden.
        var control = canvas.gameObject.AddComponent<PauseControl>();
        control.mPausePanel = panel;
        control.mLoadingPanel = loading;
        return panel;
    }

    /// <summary>Above the panels (and the area's bed choice), below the pad badges.</summary>
    public const int PauseSortingOrder = 400;

    /// <summary>
    /// Returns the panel with its button, counter and progress fields filled in. Sizes are in
    /// reference pixels; an offset is measured from the named anchor, with y pointing up, so
    /// elements at the top have a negative y.
    /// </summary>
    private static GamePanel BuildGamePanel(Transform parent)
    {
        var panel = Group("GamePanel", parent);
        var gp = panel.gameObject.AddComponent<GamePanel>();
        var t = panel.transform;

        // Vibration toggle, top-left.
        // The toggle's own image is the picture that swaps with the switch.
        var vibImg = Shape("VibrationBtn", t, TopLeft, new Vector2(24, -24), new Vector2(84, 84), Color.white);
        // Starts with the "on" picture, which is entry 1 of VibrationSprites below.
        vibImg.sprite = UiSprites.VibrationOn;
        vibImg.preserveAspect = true;
        var vibBtn = vibImg.gameObject.AddComponent<Button>();
        vibBtn.targetGraphic = vibImg;
        gp.mVibrationBtn = vibBtn;
        // The order matters: index 0 is off and index 1 is on.
        gp.VibrationSprites = new Sprite?[] { UiSprites.VibrationOff, UiSprites.VibrationOn };

        // Coin counter, top-right.
        var coinPill = Shape("CoinPill", t, TopRight, new Vector2(-24, -32), new Vector2(196, 68), UiPalette.Cream, 34);
        coinPill.shadowColor = UiPalette.Shadow;
        // Only a display, so it must not take the pointer from what lies under it.
        coinPill.raycastTarget = false;
        Picture("CoinIcon", coinPill.transform, new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(70, 70), UiSprites.Coin);
        // Anchored and aligned to the right, so a longer number grows leftwards to the coin and
        // its last digit stays put.
        gp.mCoinTxt = Label("CoinTxt", coinPill.transform, new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(112, 56), "0", 38,
            UiPalette.Plum, true, TextAnchor.MiddleRight);

        // Level progress, a slim row right under the top bar: the band below it is where the upcoming gates' names
        // show, so the whole HUD ends above the horizon of the track camera.
        var prg = Node("PrgGo", t, Top, new Vector2(0, -HudRowTop), new Vector2(480, HudRowHeight));
        // The whole row hangs from this one object, so switching it hides or shows the bar and
        // both badges together.
        gp.prgGo = prg.gameObject;
        var track = Shape("PrgBg", prg.transform, Center, Vector2.Zero, new Vector2(330, 24), UiPalette.Track, 12);
        track.shadowColor = UiPalette.Shadow;
        track.shadowOffset = new Vector2(0, -4);
        track.raycastTarget = false;
        // Exactly as large as its track and uncovered by fillAmount from 0 to 1, never resized, so
        // the rounded left end keeps its shape. At 0.5 it shows 165 of the 330 units.
        var fill = Shape("PrgFill", track.transform, Center, Vector2.Zero, new Vector2(330, 24), UiPalette.Pink, 12);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        gp.prgImg = fill;
        // Centred 209 left of the middle with a radius of 31, the badge ends at 240, the edge of
        // the 480-wide row, and leaves 13 units to the bar, whose half width is 165. The next
        // level's badge mirrors it.
        gp.levelTxt = LevelBadge("Level", prg.transform, new Vector2(-209, 0), UiPalette.Pink);
        gp.nextLevelTxt = LevelBadge("NextLevel", prg.transform, new Vector2(209, 0), UiPalette.Lavender);

        // Play button, near the bottom.
        var play = RoundButton("PlayBtn", t, Bottom, new Vector2(0, 190), new Vector2(400, 130), UiPalette.Pink, 65);
        Picture("PlayIcon", play.transform, new Vector2(0, 0.5f), new Vector2(44, 0), new Vector2(64, 64), UiSprites.Play);
        var playTxt = Label("PlayTxt", play.transform, Center, new Vector2(30, 2), new Vector2(260, 90), "PLAY", 58, Color.white, true);
        playTxt.outlineColor = UiPalette.PinkDark;
        gp.mPlayBtn = play;
        // The hint hangs under the button so it goes away with it when the run starts.
        Label("Hint", play.transform, Bottom, new Vector2(0, -80), new Vector2(600, 50), "Drag to steer, grow and glow!", 30, Color.white, true)
            .outlineColor = new Color(0.23f, 0.1f, 0.2f, 0.55f);
        return gp;
    }

    /// <summary>
    /// Draws a numbered disc and returns only its text, the part that changes with the level. The
    /// radius is half the side, which turns the square into a circle; keep the two tied together.
    /// </summary>
    private static Text LevelBadge(string name, Transform parent, Vector2 pos, Color face)
    {
        var disc = Shape(name + "Disc", parent, Center, pos, new Vector2(HudRowHeight, HudRowHeight), face, HudRowHeight / 2f);
        disc.shadowColor = UiPalette.Shadow;
        disc.raycastTarget = false;
        var txt = Label(name + "Txt", disc.transform, Center, new Vector2(0, 1), new Vector2(56, 44), "1", 32, Color.white, true);
        txt.outlineColor = new Color(0.23f, 0.1f, 0.2f, 0.35f);
        return txt;
    }

    /// <summary>
    /// Returns the panel switched off, with only the bar's fill and the percentage exposed for
    /// updating; the rest is fixed decoration.
    /// </summary>
    private static LoadingPanel BuildLoadingPanel(Transform parent)
    {
        var panel = Group("LoadingPanel", parent);
        var lp = panel.gameObject.AddComponent<LoadingPanel>();
        var t = panel.transform;
        // Created first so that the pictures and texts added after it are drawn over it.
        Backdrop("Bg", t, UiPalette.PinkSoft, UiPalette.Lavender);
        var glow = Picture("Glow", t, Center, new Vector2(0, 170), new Vector2(620, 620), UiSprites.Glow, new Color(1, 1, 1, 0.6f));
        glow.preserveAspect = false;
        Picture("Heart", t, Center, new Vector2(0, 190), new Vector2(250, 250), UiSprites.Heart, UiPalette.Pink);
        Picture("Sparkle1", t, Center, new Vector2(-170, 310), new Vector2(70, 70), UiSprites.Star, UiPalette.Gold);
        Picture("Sparkle2", t, Center, new Vector2(180, 80), new Vector2(50, 50), UiSprites.Star, Color.white);
        var title = Label("Title", t, Center, new Vector2(0, -40), new Vector2(680, 120), "Makeover Run", 88, Color.white, true);
        title.outlineColor = UiPalette.PinkDark;
        title.outlineWidth = 4f;
        Label("Subtitle", t, Center, new Vector2(0, -120), new Vector2(640, 60), "Run. Change. Shine.", 36, UiPalette.Plum);

        var bar = Shape("BarBg", t, Bottom, new Vector2(0, 250), new Vector2(520, 40), new Color(1, 1, 1, 0.7f), 20);
        bar.raycastTarget = false;
        // Matches BarBg in size and radius, so change them together.
        var fill = Shape("BarFill", bar.transform, Center, Vector2.Zero, new Vector2(520, 40), UiPalette.Pink, 20);
        fill.type = ImageType.Filled;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        lp.fgImg = fill;
        lp.percentTxt = Label("Percent", t, Bottom, new Vector2(0, 190), new Vector2(400, 50), "0%", 34, UiPalette.Plum, true);
        Label("Loading", t, Bottom, new Vector2(0, 310), new Vector2(400, 50), "Loading...", 34, UiPalette.Plum);
        panel.gameObject.SetActive(false);
        return lp;
    }

    /// <summary>
    /// Builds the pill that shows short messages. The holder stays on, and the pill ignores the
    /// pointer so a message never blocks a tap on what is under it.
    /// </summary>
    private static DynamicPanel BuildTipsPanel(Transform parent)
    {
        var panel = Group("DynamicPanel", parent);
        var dp = panel.gameObject.AddComponent<DynamicPanel>();
        var pill = Shape("Tips", panel.transform, Center, new Vector2(0, 180), new Vector2(560, 96), new Color(0.23f, 0.1f, 0.2f, 0.86f), 48);
        pill.raycastTarget = false;
        dp.txtTips = Label("TxtTips", pill.transform, Center, Vector2.Zero, new Vector2(520, 80), "", 38, Color.white, true);
        var ani = pill.gameObject.AddComponent<UIAnimation>();
        // Each key is a time in seconds and a value. The pill pops from 0.6 to 1.08 and settles at
        // 1 by 0.25 s, stays fully opaque until 1.25 s, then rises 40 units while it fades out
        // over the last 0.35 s. The length of 1.6 must match the last keys.
        ani.AddClip(new UIAnimationClip(DynamicPanel.TipsClipName, 1.6f)
        {
            scale = new[] { (0f, 0.6f), (0.15f, 1.08f), (0.25f, 1f), (1.6f, 1f) },
            alpha = new[] { (0f, 0f), (0.15f, 1f), (1.25f, 1f), (1.6f, 0f) },
            rise = new[] { (0f, -20f), (0.25f, 0f), (1.25f, 0f), (1.6f, 40f) },
        });
        dp.tipsAni = ani;
        return dp;
    }

    /// <summary>
    /// Builds the hidden tap target and the "About" window as two children of one holder. The
    /// component sits on the holder, so hiding the window through noticeObj leaves it and the
    /// button working.
    /// </summary>
    private static NoticePanel BuildNotice(Transform parent)
    {
        var holder = Group("NoticePanel", parent);
        var np = holder.gameObject.AddComponent<NoticePanel>();
        // An invisible tap target in the top-centre strip.
        var call = Shape("CallBtn", holder.transform, Top, new Vector2(0, -10), new Vector2(160, 60), Color.clear);
        call.gameObject.AddComponent<UIRaycastFilter>();
        var callBtn = call.gameObject.AddComponent<Button>();
        // No shrinking and a white pressed colour, so a press gives the target away no more than
        // its clear colour does.
        callBtn.pressedScale = 1f;
        callBtn.pressedColor = Color.white;
        np.m_CallBtn = callBtn;

        var window = Group("NoticeWindow", holder.transform);
        window.gameObject.AddComponent<Image>().color = new Color(0.1f, 0.05f, 0.1f, 0.55f);
        var card = Shape("Card", window.transform, Center, Vector2.Zero, new Vector2(520, 360), UiPalette.Cream, 36);
        card.shadowColor = UiPalette.Shadow;
        Label("Heading", card.transform, Top, new Vector2(0, -30), new Vector2(460, 60), "About", 44, UiPalette.Plum, true);
        // Name and version start empty; the panel component holds both texts to fill them in.
        np.m_NameTxt = Label("Name", card.transform, Center, new Vector2(0, 40), new Vector2(460, 56), "", 38, UiPalette.Pink, true);
        np.m_VersionTxt = Label("Version", card.transform, Center, new Vector2(0, -16), new Vector2(460, 50), "", 32, UiPalette.Plum);
        var ok = RoundButton("OkBtn", card.transform, Bottom, new Vector2(0, 30), new Vector2(220, 80), UiPalette.Pink, 40);
        Label("OkTxt", ok.transform, Center, Vector2.Zero, new Vector2(200, 70), "OK", 40, Color.white, true);
        np.m_OkBtn = ok;
        np.noticeObj = window.gameObject;
        return np;
    }

    /// <summary>
    /// Builds the rating question. As with the notice, the component is on the holder and only the
    /// modal child is handed over for showing and hiding.
    /// </summary>
    private static InAppReview BuildReview(Transform parent)
    {
        var holder = Group("InAppReview", parent);
        var review = holder.gameObject.AddComponent<InAppReview>();
        var modal = Group("ReviewModal", holder.transform);
        modal.gameObject.AddComponent<Image>().color = new Color(0.1f, 0.05f, 0.1f, 0.55f);
        var card = Shape("Card", modal.transform, Center, Vector2.Zero, new Vector2(560, 420), UiPalette.Cream, 40);
        card.shadowColor = UiPalette.Shadow;
        Label("Ask", card.transform, Top, new Vector2(0, -40), new Vector2(500, 60), "Enjoying the game?", 42, UiPalette.Plum, true);
        // Centres fall at -160, -80, 0, 80 and 160; at 70 wide, the stars stand 10 units apart and
        // centred on the card.
        for (int i = 0; i < 5; i++)
            Picture("Star" + i, card.transform, Center, new Vector2(-160 + 80 * i, 30), new Vector2(70, 70), UiSprites.Star, UiPalette.Gold);
        // With centres at 110 and -110 and a width of 220, the two buttons meet at the card's
        // middle; a wider button would overlap its neighbour.
        var rate = RoundButton("RateBtn", card.transform, Bottom, new Vector2(110, 40), new Vector2(220, 84), UiPalette.Pink, 42);
        Label("RateTxt", rate.transform, Center, Vector2.Zero, new Vector2(200, 70), "Rate", 38, Color.white, true);
        var later = RoundButton("LaterBtn", card.transform, Bottom, new Vector2(-110, 40), new Vector2(220, 84), UiPalette.Lavender, 42);
        Label("LaterTxt", later.transform, Center, Vector2.Zero, new Vector2(200, 70), "Not now", 36, Color.white, true);
        review.modal = modal.gameObject;
        review.rateBtn = rate;
        review.laterBtn = later;
        return review;
    }
}
