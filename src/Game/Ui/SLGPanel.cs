/*
 * Turns finger drags or a gamepad stick into a walking direction for SLGManager and draws a
 * joystick to match. SetUp builds the layout if none was assigned, works out the knob's reach and
 * registers the touch handlers; it must run before the images are used. Touch goes through
 * OnPress, OnDragTo and OnRelease, while Update polls the pad. Two flags, _fingerDown and
 * _padDriving, keep the two sources from steering at once.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using static MakeoverRun.Game.Ui.UiKit;

namespace MakeoverRun.Game.Ui;

/// <summary>
/// The management area's screen: a floating joystick. A press puts the base under the finger, a drag moves
/// the knob within its radius and walks the character that way, a release stops it. A hint hand shows until
/// the first press.
/// </summary>
public class SLGPanel : WindowRoot
{
    public Image ImgTouch = null!;
    public Image ImgDirBg = null!;
    public Image ImgDirPoint = null!;
    /// <summary>
    /// Largest distance of the knob from the base's centre, in the same units as the touch
    /// positions.
    /// </summary>
    public float pointDis;
    public GameObject shoushi = null!;

    private bool _setUp;

    public override void Init()
    {
        base.Init();
        SetUp();
    }

    protected override void Start() => SetUp();

    /// <summary>
    /// Init, Start, ShowWnd and ShowHand all come through here because any of them may run first;
    /// the flag makes the work happen once. The layout has to exist before the handlers are
    /// registered on ImgTouch.
    /// </summary>
    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        if (ImgTouch is null) BuildLayout();
        pointDis = AreaRules.KnobRadius(Screen.height);
        RegisterTouchEvts();
    }

    private void BuildLayout()
    {
        var t = transform;
        // A stretched, almost transparent image that receives the presses for the whole panel. The
        // decorative images turn raycasts off so they do not intercept them.
        ImgTouch = Shape("ImgTouch", t, Center, Vector2.Zero, Vector2.Zero, Color.white.WithAlpha(0.001f));
        ImgTouch.rectTransform.Stretch();
        // Holds the resting place of the joystick. The base is its child, so OnRelease can send
        // the base home by zeroing its local position.
        var rest = Node("DirRest", t, Bottom, new Vector2(0f, 260f), new Vector2(10f, 10f));
        ImgDirBg = Shape("ImgDirBg", rest.transform, Center, Vector2.Zero, new Vector2(190f, 190f), Color.white.WithAlpha(0.35f), 95f);
        ImgDirBg.raycastTarget = false;
        Shape("Rim", ImgDirBg.transform, Center, Vector2.Zero, new Vector2(150f, 150f), UiPalette.Plum.WithAlpha(0.18f), 75f).raycastTarget = false;
        ImgDirPoint = Shape("ImgDirPoint", ImgDirBg.transform, Center, Vector2.Zero, new Vector2(86f, 86f), UiPalette.Pink, 43f);
        ImgDirPoint.raycastTarget = false;
        ImgDirPoint.gameObject.SetActive(false);
        var hint = Shape("shoushi", t, Top, new Vector2(0f, -230f), new Vector2(360f, 84f), UiPalette.Plum.WithAlpha(0.75f), 42f);
        hint.raycastTarget = false;
        var label = Label("HintText", hint.transform, Center, Vector2.Zero, new Vector2(340f, 70f), "Drag to walk", 38, Color.white);
        label.raycastTarget = false;
        hint.gameObject.AddComponent<HintBob>();
        shoushi = hint.gameObject;
        shoushi.SetActive(false);
    }

    public void RegisterTouchEvts()
    {
        OnClickDown(ImgTouch.gameObject, e => OnPress(e.position));
        OnClickUp(ImgTouch.gameObject, _ => OnRelease());
        OnDrag(ImgTouch.gameObject, e => OnDragTo(e.position));
    }

    public override void ShowWnd()
    {
        SetUp();
        base.ShowWnd();
    }

    /// <summary>Shows the hint hand; the area entry does this each time the area opens.</summary>
    public void ShowHand()
    {
        SetUp();
        shoushi.SetActive(true);
    }

    private bool _fingerDown, _padDriving;

    // A pad walks the character as a finger would: the knob leans from the base's resting place by the stick.
    protected override void Update()
    {
        // A finger on the screen outranks the pad, whose stick is ignored until the release.
        if (!_setUp || _fingerDown) return;
        var dir = GamepadMapping.Direction();
        if (dir == Vector2.Zero)
        {
            // Releases only on the frame the stick returns to centre. Idle frames after that send
            // nothing.
            if (_padDriving) { _padDriving = false; OnRelease(); }
            return;
        }
        if (!_padDriving)
        {
            _padDriving = true;
            ImgDirPoint.gameObject.SetActive(true);
            if (shoushi.activeSelf) shoushi.SetActive(false);
        }
        var b = ImgDirBg.transform.position;
        // The base stays put and the knob moves off it: with the base at (540, 260), a dir of (1,
        // 0) and a pointDis of 80, the knob goes to (620, 260).
        ImgDirPoint.transform.position = new Vector3(new Vector2(b.X, b.Y) + dir * pointDis, 0f);
        SLGManager.Existing?.SetMoveDir(dir);
    }

    public void OnPress(Vector2 pos)
    {
        _fingerDown = true;
        // OnRelease will hide the knob, so a stick still held then must count as a new start for
        // Update to show it again.
        _padDriving = false;
        ImgDirPoint.gameObject.SetActive(true);
        // The knob is a child of the base and moves along with it. No direction is sent yet; that
        // begins with the first drag.
        ImgDirBg.transform.position = new Vector3(pos, 0f);
        if (shoushi.activeSelf) shoushi.SetActive(false);
    }

    /// <summary>
    /// Serves both a lifted finger and a centred stick. The zero direction at the end is what stops
    /// the character.
    /// </summary>
    public void OnRelease()
    {
        _fingerDown = false;
        ImgDirBg.transform.localPosition = Vector3.Zero;
        ImgDirPoint.transform.localPosition = Vector3.Zero;
        ImgDirPoint.gameObject.SetActive(false);
        SLGManager.Existing?.SetMoveDir(Vector2.Zero);
    }

    public void OnDragTo(Vector2 pos)
    {
        var b = ImgDirBg.transform.position;
        var basePos = new Vector2(b.X, b.Y);
        var knob = AreaRules.KnobPosition(basePos, pos, pointDis);
        ImgDirPoint.transform.position = new Vector3(knob, 0f);
        // The direction is the whole offset from base to finger, not the knob's limited one. With
        // the base at (200, 500) and the finger at (300, 500) it is (100, 0), whatever pointDis
        // is.
        SLGManager.Existing?.SetMoveDir(pos - basePos);
    }
}
