namespace MakeoverRun.Engine.UI;

/// <summary>Receives <c>OnPointerExit</c> from the event system for pointer events on its object (or a child without a handler of its own).</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
