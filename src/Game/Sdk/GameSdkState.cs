using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Storage;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;

namespace MakeoverRun.Game.Sdk;

/// <summary>The advert rules' view of the game: the stored level number, the management area, the haptics.</summary>
public sealed class GameSdkState : ISdkGameState
{
    public static readonly GameSdkState Shared = new();

    public int LevelIndex => GameData.Instance?.LevelIndex.Value ?? PlayerPrefs.GetInt("LevelIndex", 1);

    // Looked up rather than reached through its Instance, which would build an area where none is loaded.
    public bool IsInBusinessScene
    {
        get
        {
            var area = EngineObject.FindObjectOfType<SLGManager>(includeInactive: true);
            return area is not null && area.IsInBusinessScene;
        }
    }

    public void CancelVibration() => HapticSys.Cancel();
}
