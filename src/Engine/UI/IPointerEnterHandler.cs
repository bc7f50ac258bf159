namespace MakeoverRun.Engine.UI;

/// <summary>Receives <c>OnPointerEnter</c> from the event system for pointer events on its object (or a child without a handler of its own).</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
