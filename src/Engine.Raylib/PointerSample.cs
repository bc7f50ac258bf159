using System.Numerics;

namespace MakeoverRun.Engine.Raylib;

/// <summary>The mouse as the window saw it: a point in window coordinates (origin top-left) and the left button.</summary>
public readonly record struct PointerSample(Vector2 WindowPoint, bool Down);
