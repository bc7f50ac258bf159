namespace MakeoverRun.Engine.UI;

/// <summary>Receives <c>OnDrag</c> from the event system for pointer events on its object (or a child without a handler of its own).</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
