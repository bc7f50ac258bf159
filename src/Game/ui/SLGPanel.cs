using System.Numerics;
using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>
/// The management area's screen: a floating joystick. A press puts the base under the finger, a drag moves
/// the knob within its radius and walks the character that way, a release stops it. A hint hand shows until
/// the first press.
/// </summary>
public class SLGPanel : MonoBehaviour
{
    public Image ImgTouch = null!;
    public Image ImgDirBg = null!;
    public Image ImgDirPoint = null!;
    public float pointDis;
    public GameObject shoushi = null!;

    private bool _setUp;

    protected override void Start() => SetUp();

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        pointDis = AreaRules.KnobRadius(Screen.height);
        RegisterTouchEvts();
    }

    public void RegisterTouchEvts()
    {
        var relay = ImgTouch.gameObject.GetComponent<JoystickTouch>() ?? ImgTouch.gameObject.AddComponent<JoystickTouch>();
        relay.panel = this;
    }

    public void ShowWnd()
    {
        gameObject.SetActive(true);
        SetUp();
    }

    public void HideWnd() => gameObject.SetActive(false);

    public void ShowHand() => shoushi?.SetActive(true);

    public void OnPress(Vector2 pos)
    {
        ImgDirPoint.gameObject.SetActive(true);
        ImgDirBg.transform.position = new Vector3(pos, 0f);
        if (shoushi is not null && shoushi.activeSelf) shoushi.SetActive(false);
    }

    public void OnRelease()
    {
        ImgDirBg.transform.localPosition = Vector3.Zero;
        ImgDirPoint.transform.localPosition = Vector3.Zero;
        ImgDirPoint.gameObject.SetActive(false);
        SLGManager.Current?.SetMoveDir(Vector2.Zero);
    }

    public void OnDragTo(Vector2 pos)
    {
        var b = ImgDirBg.transform.position;
        var basePos = new Vector2(b.X, b.Y);
        var d = pos - basePos;
        var knob = AreaRules.KnobPosition(basePos, pos, pointDis);
        ImgDirPoint.transform.position = new Vector3(knob, 0f);
        SLGManager.Current?.SetMoveDir(d);
    }
}
