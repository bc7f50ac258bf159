using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>
/// Reads the level number straight from the stored settings. Used until the game's own services take over with
/// <see cref="SDKFacade.GameState"/>; there is no management area and no vibration to stop here.
/// </summary>
public sealed class StoredSdkGameState : ISdkGameState
{
    public static readonly StoredSdkGameState Shared = new();

    public int LevelIndex => PlayerPrefs.GetInt("LevelIndex", 1);

    public bool IsInBusinessScene => false;

    public void CancelVibration() { }
}
