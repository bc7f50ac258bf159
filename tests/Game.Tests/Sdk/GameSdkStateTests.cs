/*
 * Checks that the shared game state follows the stored level and the management area, and reports
 * no area until one exists.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using MakeoverRun.Game.Sdk;
using Xunit;

namespace MakeoverRun.Game.Tests.Sdk;

public class GameSdkStateTests : SdkTest
{
    [Fact]
    public void TheGameStateFollowsTheStoredLevelAndTheManagementArea()
    {
        Host.MakeCurrent();
        var state = GameSdkState.Shared;
        GameData.Instance!.LevelIndex.Value = 8;
        Assert.Equal(8, state.LevelIndex);
        Assert.False(state.IsInBusinessScene);
        // Asking must not build an area.
        Assert.Null(EngineObject.FindObjectOfType<SLGManager>(includeInactive: true));

        var area = new GameObject("SLG").AddComponent<SLGManager>();
        area.IsInBusinessScene = true;
        Assert.True(state.IsInBusinessScene);

        Host.Services.Set<ISdkGameState>(state);
        // The area is open, so stored level 8 is written as 8 - 1 = 7, padded to five digits.
        Assert.Equal("00007", SDKFacade.LevelIDConvertToNum(state.LevelIndex));
    }
}
