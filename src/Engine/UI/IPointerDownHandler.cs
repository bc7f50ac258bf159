namespace MakeoverRun.Engine.UI;

/// <summary>Receives <c>OnPointerDown</c> from the event system for pointer events on its object (or a child without a handler of its own).</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
