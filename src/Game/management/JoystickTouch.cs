using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>Hands the touch surface's pointer events to the joystick panel.</summary>
public sealed class JoystickTouch : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public SLGPanel? panel;

    public void OnPointerDown(PointerEventData eventData) => panel?.OnPress(eventData.position);
    public void OnPointerUp(PointerEventData eventData) => panel?.OnRelease();
    public void OnDrag(PointerEventData eventData) => panel?.OnDragTo(eventData.position);
}
