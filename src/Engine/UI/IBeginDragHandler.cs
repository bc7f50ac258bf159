namespace MakeoverRun.Engine.UI;

/// <summary>Receives <c>OnBeginDrag</c> from the event system for pointer events on its object (or a child without a handler of its own).</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
