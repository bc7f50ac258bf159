namespace MakeoverRun.Game.Sdk;

/// <summary>The little the advert rules need to know about the game.</summary>
public interface ISdkGameState
{
    /// <summary>The stored level number ("LevelIndex").</summary>
    int LevelIndex { get; }

    /// <summary>True while the player is in the management area.</summary>
    bool IsInBusinessScene { get; }

    /// <summary>Stops any running vibration before a full-screen advert.</summary>
    void CancelVibration();
}
