namespace MakeoverRun.Engine.UI;

/// <summary>Receives <c>OnPointerClick</c> from the event system for pointer events on its object (or a child without a handler of its own).</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
