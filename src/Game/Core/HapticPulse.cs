namespace MakeoverRun.Game.Core;

/// <summary>A vibration the desktop shows on screen: how strong, and for how long (0 = until stopped).</summary>
public readonly record struct HapticPulse(float Strength, double DurationMilliseconds, bool Repeating);
