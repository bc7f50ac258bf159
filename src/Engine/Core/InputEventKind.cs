namespace MakeoverRun.Engine.Core;

/// <summary>What one call into <see cref="InputState"/> was, as a recording keeps it.</summary>
public enum InputEventKind
{
    FingerDown,
    FingerMove,
    FingerUp,
    FingerCancel,
    KeyDown,
    KeyUp,
    KeyPress,
}
