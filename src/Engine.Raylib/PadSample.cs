using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Engine.Raylib;

/// <summary>A pad's state as a window test hands it in: buttons held and the left stick (x right, y up).</summary>
public readonly record struct PadSample(IReadOnlySet<GamepadButton> Buttons, Vector2 Stick);
