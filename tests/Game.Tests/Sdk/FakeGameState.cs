/*
 * Holds hand-set level and area values for tests and counts vibration cancels instead of acting.
 */
using MakeoverRun.Game.Sdk;

namespace MakeoverRun.Game.Tests.Sdk;

public sealed class FakeGameState : ISdkGameState
{
    public int LevelIndex { get; set; } = 1;
    public bool IsInBusinessScene { get; set; }
    public int VibrationCancels { get; private set; }
    public void CancelVibration() => VibrationCancels++;
}
