using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using static MakeoverRun.Game.Ui.UiKit;

namespace MakeoverRun.Game.Ui;

/// <summary>
/// The pad on the panels: A presses the screen's main button (play, retry, claim, watch advert), B the other one.
/// While a pad is plugged in, an A badge marks the button A would press and a B badge the one B would, so the player
/// always sees which is focused. The pause screen walks its own focus; this only draws its badges.
/// </summary>
public class PadFocus : MonoBehaviour
{
    /// <summary>Above the panels and the pause screen, below the haptic glow.</summary>
    public const int SortingOrder = 450;

    public GameRoot? mRoot;
    public PausePanel? mPausePanel;
    public RectTransform? mBadgeA;
    public RectTransform? mBadgeB;

    /// <summary>A thing the pad can press: a panel button or a button in the world.</summary>
    public readonly record struct Target(Button? Button, WorldButton? World)
    {
        public bool IsSet => Button is not null || World is not null;

        public void Press()
        {
            if (Button is not null && Button.IsInteractable()) Button.onClick.Invoke();
            else World?.Click();
        }
    }

    public static PadFocus Create(Transform parent, GameRoot root, PausePanel pause)
    {
        var canvas = ScreenCanvas("PadFocus", parent, SortingOrder);
        var focus = canvas.gameObject.AddComponent<PadFocus>();
        focus.mRoot = root;
        focus.mPausePanel = pause;
        focus.mBadgeA = Badge("BadgeA", canvas.transform, "A", UiPalette.Mint);
        focus.mBadgeB = Badge("BadgeB", canvas.transform, "B", UiPalette.PinkDark);
        return focus;
    }

    private static RectTransform Badge(string name, Transform parent, string letter, Color face)
    {
        var disc = Shape(name, parent, Center, Vector2.Zero, new Vector2(64, 64), face, 32);
        disc.shadowColor = UiPalette.Shadow;
        disc.shadowOffset = new Vector2(0, -4);
        disc.raycastTarget = false;
        var ring = Shape("Ring", disc.transform, Center, Vector2.Zero, new Vector2(52, 52), Color.white.WithAlpha(0.25f), 26);
        ring.raycastTarget = false;
        var txt = Label("Letter", disc.transform, Center, new Vector2(0, 1), new Vector2(60, 60), letter, 38, Color.white, true);
        txt.raycastTarget = false;
        txt.outlineColor = new Color(0.23f, 0.1f, 0.2f, 0.4f);
        disc.gameObject.SetActive(false);
        return disc.rectTransform;
    }

    /// <summary>What A presses on the screen that is up now.</summary>
    public Target Main => Pick().main;

    /// <summary>What B presses on the screen that is up now.</summary>
    public Target Other => Pick().other;

    private (Target main, Target other) Pick()
    {
        if (mPausePanel is not null && mPausePanel && mPausePanel.IsOpen)
            return (new Target(mPausePanel.Focused, null), new Target(mPausePanel.mResumeBtn, null));
        var root = mRoot;
        if (root is null || !root) return default;
        if (root.mGoogleInAppReview is { modal: { } modal } review && modal.activeInHierarchy)
            return (On(review.rateBtn), On(review.laterBtn));
        if (root.mCompletePanel is { } complete && complete.gameObject.activeInHierarchy)
            return (On(complete.mNormalBtn), On(complete.mRewardBtn));
        if (root.mFailedPanel is { } failed && failed.gameObject.activeInHierarchy)
            return (On(failed.mRetryBtn), default);
        var area = SLGManager.Existing;
        if (area is not null && area && area.IsInBusinessScene)
        {
            if (area.RewardCanvas is { } sign && sign.activeInHierarchy && sign.GetComponentInChildren<WorldButton>() is { } wb)
                return (new Target(null, wb), default);
            return default;
        }
        if (root.mGamePanel is { } game && game.gameObject.activeInHierarchy)
            return (On(game.mPlayBtn), On(game.mVibrationBtn));
        return default;
    }

    private static Target On(Button? b) => b is not null && b && b.gameObject.activeInHierarchy ? new Target(b, null) : default;

    protected override void Update()
    {
        var input = GameHost.Current?.Input;
        if (input is null) return;
        // The pause screen handles its own A and B.
        if (mPausePanel is not null && mPausePanel && mPausePanel.IsOpen) return;
        bool a = input.GetUiPadButtonDown(GamepadButton.A), b = input.GetUiPadButtonDown(GamepadButton.B);
        if (!a && !b) return;
        var (main, other) = Pick();
        if (a && main.IsSet) { input.UsePadButtonDown(GamepadButton.A); main.Press(); }
        else if (b && other.IsSet) { input.UsePadButtonDown(GamepadButton.B); other.Press(); }
    }

    protected override void LateUpdate()
    {
        var input = GameHost.Current?.Input;
        bool show = input is not null && input.padConnected && !input.Blocked;
        var (main, other) = show ? Pick() : default;
        Place(mBadgeA, main);
        // One button for both (the pause screen's resume): its A badge says enough.
        Place(mBadgeB, other == main ? default : other);
    }

    private static void Place(RectTransform? badge, Target target)
    {
        if (badge is null || !badge) return;
        Vector2? at = null;
        if (target.Button is { } b && b.GetComponent<RectTransform>() is { } rt)
        {
            var r = rt.GetScreenRect();
            if (r.width > 0f) at = new Vector2(r.xMax - r.height * 0.12f, r.yMax - r.height * 0.12f);
        }
        else if (target.World is { } w && Camera.main is { } cam)
        {
            var p = cam.WorldToScreenPoint(w.transform.position);
            float k = w.radiusPixels * Screen.height / 1280f;
            if (p.Z > 0f) at = new Vector2(p.X + k * 0.8f, p.Y + k * 0.5f);
        }
        bool visible = at is not null;
        if (badge.gameObject.activeSelf != visible) badge.gameObject.SetActive(visible);
        if (at is { } s) badge.transform.position = new Vector3(s, 0f);
    }
}
