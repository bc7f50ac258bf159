using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Engine.UI;

/// <summary>The state of one pointer (the finger or the mouse) as the event system delivers it. Positions are screen pixels, origin bottom-left.</summary>
public sealed class PointerEventData
{
    public int pointerId { get; internal set; }

    /// <summary>Where the pointer is now.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Movement since the last event.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>The object that took the press (a down or click handler), or null.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The topmost element hit when the pointer went down, handler or not.</summary>
    public GameObject? rawPointerPress { get; internal set; }

    /// <summary>The object that receives drag events, or null.</summary>
    public GameObject? pointerDrag { get; internal set; }

    /// <summary>The element currently under the pointer.</summary>
    public GameObject? pointerEnter { get; internal set; }

    public RaycastResult pointerCurrentRaycast { get; internal set; }
    public RaycastResult pointerPressRaycast { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>False once the press turned into a drag handled elsewhere, or was cancelled.</summary>
    public bool eligibleForClick { get; internal set; }

    public int clickCount { get; internal set; }
    public float clickTime { get; internal set; }

    /// <summary>Set by a handler to mark the event as taken.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void ResetUsed() => used = false;
}
