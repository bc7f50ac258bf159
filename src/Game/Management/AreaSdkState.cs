using MakeoverRun.Engine.Storage;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Sdk;

namespace MakeoverRun.Game.Management;

/// <summary>Tells the advert rules whether the player is in the management area.</summary>
public sealed class AreaSdkState : ISdkGameState
{
    public int LevelIndex => GameData.Instance?.LevelIndex.Value ?? PlayerPrefs.GetInt("LevelIndex", 1);
    public bool IsInBusinessScene => SLGManager.Existing is { IsInBusinessScene: true };
    public void CancelVibration() => HapticSys.Cancel();
}
