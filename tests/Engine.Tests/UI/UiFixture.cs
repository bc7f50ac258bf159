using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;

namespace MakeoverRun.Engine.Tests.UI;

/// <summary>A screen-space canvas on a headless host, with helpers to place elements and tap the screen.</summary>
public abstract class UiTest : HostTest
{
    protected Canvas Canvas { get; private set; }

    protected UiTest() { Canvas = MakeCanvas(); }

    protected static Canvas MakeCanvas()
    {
        var go = new GameObject("Canvas");
        go.AddComponent<RectTransform>();
        return go.AddComponent<Canvas>();
    }

    protected void Resize(int w, int h)
    {
        Restart(new GameHostOptions { ScreenWidth = w, ScreenHeight = h });
        Canvas = MakeCanvas();
    }

    /// <summary>An image of <paramref name="size"/> reference units centred at <paramref name="pos"/> from the canvas centre.</summary>
    protected Image Box(string name, Vector2 pos, Vector2 size, Transform? parent = null)
    {
        var rt = RectTransform.Create(name, parent ?? Canvas.transform);
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), pos, size);
        return rt.gameObject.AddComponent<Image>();
    }

    protected void Tap(Vector2 screen)
    {
        Host.Input.FingerDown(screen);
        Host.RunFrame();
        Host.Input.FingerUp(screen);
        Host.RunFrame();
    }
}

/// <summary>Records the pointer events it receives.</summary>
public sealed class PointerProbe : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    public void OnDrag(PointerEventData e) => Events.Add("drag");
    public void OnEndDrag(PointerEventData e) => Events.Add("end");
}

/// <summary>Refuses hits on the left half of the screen.</summary>
public sealed class RightHalfOnly : MonoBehaviour, ICanvasRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => screenPoint.X >= Screen.width / 2f;
}
