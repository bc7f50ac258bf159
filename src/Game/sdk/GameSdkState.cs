using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>The advert rules' view of the game: the stored level number, the management area, the haptics.</summary>
public sealed class GameSdkState : ISdkGameState
{
    public static readonly GameSdkState Shared = new();

    public int LevelIndex => GameData.Instance?.LevelIndex.Value ?? PlayerPrefs.GetInt("LevelIndex", 1);

    // No management area exists in this build yet, so the player is always on the track.
    public bool IsInBusinessScene => false;

    public void CancelVibration() => HapticSys.Cancel();
}
