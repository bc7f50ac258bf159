namespace MakeoverRun.Game.Replay;

/// <summary>Where a run stood when a level ended: the frame, the level, and a hash of the game's state then.</summary>
public readonly record struct LevelCheckpoint(long Frame, int Level, int Template, string Hash);
