namespace MakeoverRun.Engine.UI;

/// <summary>Receives <c>OnEndDrag</c> from the event system for pointer events on its object (or a child without a handler of its own).</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
