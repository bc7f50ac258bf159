using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Engine.UI;

/// <summary>
/// Turns the finger (or mouse) into pointer events for the topmost interface element under it: down and up to the
/// element that took the press, click when the press is released over the same element, and begin-drag, drag and
/// end-drag once the pointer has moved past <see cref="pixelDragThreshold"/>. Each event goes to the first object
/// from the hit element upwards that handles it.
/// </summary>
public sealed class EventSystem
{
    private readonly UIRuntime _ui;
    private readonly PointerEventData _pointer = new();
    private bool _down;
    private GameObject? _hover;
    private Vector2 _lastMouse = new(float.NaN, float.NaN);

    internal EventSystem(UIRuntime ui)
    {
        _ui = ui;
        // This thread's delivery lists, made with the interface rather than by the first tap.
        ExecuteEvents.Prepare();
    }

    /// <summary>The event system of the current host.</summary>
    public static EventSystem? current => GameHost.Current is { } h ? UIRuntime.For(h).eventSystem : null;

    /// <summary>Distance in 96-dpi pixels the pointer must travel before a press becomes a drag.</summary>
    public float pixelDragThreshold { get; set; } = 10f;

    /// <summary>The state of the pointer while it is down; null otherwise.</summary>
    public PointerEventData? activePointer => _down ? _pointer : null;

    /// <summary>True when the finger (or the mouse) is over an interface element that takes the pointer.</summary>
    public bool IsPointerOverGameObject()
    {
        if (_down) return _pointer.pointerCurrentRaycast.isValid;
        var input = GameHost.Current?.Input;
        return input is not null && _ui.RaycastTop(input.mousePosition).isValid;
    }

    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results) => _ui.RaycastAll(screenPoint, results);

    internal void Process(InputState input, float now)
    {
        // The interface's own touches: a pause screen stops the game's, not these.
        if (input.uiTouchCount == 0)
        {
            // The finger vanished without an end (input blocked by an overlay): close the press without a click.
            if (_down) Release(_pointer.position, false);
            // A mouse with no button down still points at things; only re-test when it moved.
            else if (!input.Blocked && input.mousePosition != _lastMouse)
            {
                _lastMouse = input.mousePosition;
                UpdateHover(_ui.RaycastTop(_lastMouse).gameObject);
            }
            return;
        }
        _lastMouse = new Vector2(float.NaN, float.NaN);
        var touch = input.GetUiTouch(0);
        switch (touch.phase)
        {
            case TouchPhase.Began:
                if (_down) Release(_pointer.position, false);
                Press(touch.position, now);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (_down) Move(touch.position);
                break;
            case TouchPhase.Ended:
                if (_down) { Move(touch.position); Release(touch.position, true); }
                break;
            case TouchPhase.Canceled:
                if (_down) Release(touch.position, false);
                break;
        }
    }

    private void Press(Vector2 pos, float now)
    {
        var p = _pointer;
        p.ResetUsed();
        p.position = pos;
        p.pressPosition = pos;
        p.delta = Vector2.Zero;
        p.dragging = false;
        p.eligibleForClick = true;
        var hit = _ui.RaycastTop(pos);
        p.pointerCurrentRaycast = hit;
        p.pointerPressRaycast = hit;
        p.rawPointerPress = hit.gameObject;
        p.pointerEnter = hit.gameObject;
        _down = true;
        UpdateHover(hit.gameObject);

        var pressed = ExecuteEvents.ExecuteHierarchy(hit.gameObject, p, ExecuteEvents.pointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit.gameObject);
        // Double taps within a third of a second on the same element count up.
        if (pressed is not null && pressed == p.pointerPress && now - p.clickTime < 0.3f) p.clickCount++;
        else p.clickCount = 1;
        p.clickTime = now;
        p.pointerPress = pressed;
        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit.gameObject);
    }

    private void Move(Vector2 pos)
    {
        var p = _pointer;
        p.delta = pos - p.position;
        p.position = pos;
        if (p.delta != Vector2.Zero)
        {
            var hit = _ui.RaycastTop(pos);
            p.pointerCurrentRaycast = hit;
            p.pointerEnter = hit.gameObject;
            UpdateHover(hit.gameObject);
        }
        if (p.pointerDrag is not null && !p.dragging && Vector2.Distance(pos, p.pressPosition) >= DragThresholdPixels())
        {
            p.dragging = true;
            ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.beginDragHandler);
            if (p.pointerPress is not null && p.pointerPress != p.pointerDrag)
            {
                ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
                p.eligibleForClick = false;
                p.pointerPress = null;
            }
        }
        if (p.dragging && p.delta != Vector2.Zero && p.pointerDrag is not null)
            ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.dragHandler);
    }

    private void Release(Vector2 pos, bool allowClick)
    {
        var p = _pointer;
        p.position = pos;
        var over = p.pointerCurrentRaycast.gameObject;
        var pressed = p.pointerPress;
        if (pressed is not null) ExecuteEvents.Execute(pressed, p, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (allowClick && p.eligibleForClick && pressed is not null && clickHandler is not null && pressed == clickHandler)
            ExecuteEvents.Execute(pressed, p, ExecuteEvents.pointerClickHandler);
        if (p.dragging && p.pointerDrag is not null) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.endDragHandler);
        p.dragging = false;
        p.eligibleForClick = false;
        p.pointerPress = null;
        p.pointerDrag = null;
        p.rawPointerPress = null;
        p.pointerEnter = null;
        _down = false;
        UpdateHover(null);
    }

    private void UpdateHover(GameObject? hitObject)
    {
        var target = ExecuteEvents.GetEventHandler<IPointerEnterHandler>(hitObject);
        if (target == _hover) return;
        if (_hover is not null && _hover) ExecuteEvents.Execute(_hover, _pointer, ExecuteEvents.pointerExitHandler);
        _hover = target;
        if (target is not null) ExecuteEvents.Execute(target, _pointer, ExecuteEvents.pointerEnterHandler);
    }

    private float DragThresholdPixels()
    {
        float dpi = Screen.dpi;
        return pixelDragThreshold * (dpi > 0f ? MathF.Max(1f, dpi / 96f) : 1f);
    }
}
