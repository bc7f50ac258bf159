using System.Numerics;

namespace MakeoverRun.Engine.Core;

/// <summary>One piece of input as the host received it: a finger call with its position, or a key call.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, KeyCode Key)
{
    public static InputEvent Finger(InputEventKind kind, Vector2 position) => new(kind, position, KeyCode.None);
    public static InputEvent OfKey(InputEventKind kind, KeyCode key) => new(kind, Vector2.Zero, key);
}
