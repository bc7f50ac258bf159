namespace MakeoverRun.Engine.UI;

/// <summary>Receives <c>OnPointerUp</c> from the event system for pointer events on its object (or a child without a handler of its own).</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
