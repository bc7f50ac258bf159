using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>One input call and the frame it reached the game in.</summary>
public readonly record struct RecordedInput(long Frame, InputEvent Event);
