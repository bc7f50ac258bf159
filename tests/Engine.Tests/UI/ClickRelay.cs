using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.UI;

namespace MakeoverRun.Engine.Tests.UI;

/// <summary>Passes a click on to another object from inside its own delivery.</summary>
public sealed class ClickRelay : MonoBehaviour, IPointerClickHandler
{
    public GameObject? To;

    public void OnPointerClick(PointerEventData e) => ExecuteEvents.Execute(To, e, ExecuteEvents.pointerClickHandler);
}
