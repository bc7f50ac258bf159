/*
 * Forwards each pointer event to one delegate field, so a panel can handle input on an object
 * without its own handler class. An unset callback drops its event silently.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.UI;

namespace MakeoverRun.Game.Ui;

/// <summary>Relays the pointer events of its object to the callbacks a panel stored in it.</summary>
public class PEListener : MonoBehaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public Action<object?>? onClick;
    public Action<PointerEventData>? onClickDown;
    public Action<PointerEventData>? onClickUp;
    public Action<PointerEventData>? onDrag;
    public object? args;

    /// <summary>
    /// Unlike the other three, a click passes on the stored args, null until someone sets it, and
    /// not the event data.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData) => onClick?.Invoke(args);

    public void OnPointerDown(PointerEventData eventData) => onClickDown?.Invoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => onClickUp?.Invoke(eventData);

    public void OnDrag(PointerEventData eventData) => onDrag?.Invoke(eventData);
}
