namespace MakeoverRun.Game.Replay;

/// <summary>What the window told the game about itself from a frame on: its size, dots per inch, focus and pause.</summary>
public readonly record struct RecordedScreen(long Frame, int Width, int Height, float Dpi, bool Focused, bool Paused);
