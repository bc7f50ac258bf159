using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Replay;

/// <summary>One input call and the frame it reached the game in.</summary>
public readonly record struct RecordedInput(long Frame, InputEvent Event);
