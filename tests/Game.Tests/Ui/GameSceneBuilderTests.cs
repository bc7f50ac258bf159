/*
 * Checks the registry of scene parts that GameSceneBuilder keeps: a key registered twice builds
 * only the later part, and a part that throws is logged as an error while the part registered
 * after it is still built.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;
using Xunit;

namespace MakeoverRun.Game.Tests.Ui;

public class GameSceneBuilderTests : UiHostTest
{
    [Fact]
    public void PartsBuildInOrderReplaceByKeyAndAFailingOneIsLogged()
    {
        GameSceneBuilder.Register("test-a", _ => new GameObject("PartA"));
        GameSceneBuilder.Register("test-a", _ => new GameObject("PartA2"));
        GameSceneBuilder.Register("test-broken", _ => throw new InvalidOperationException("broken part"));
        GameSceneBuilder.Register("test-b", _ => new GameObject("PartB"));
        try
        {
            Host.Scenes.LoadScene(GameSceneBuilder.SceneName);
            Assert.Null(GameObject.Find("PartA"));
            Assert.NotNull(GameObject.Find("PartA2"));
            Assert.NotNull(GameObject.Find("PartB"));
            Assert.True(Host.Log.Contains("building test-broken failed", LogLevel.Error));
        }
        finally
        {
            // Register is called without a host, so the test takes its own keys out even when an
            // assertion fails. The second removal of test-b returns false because the key is
            // already gone.
            Assert.True(GameSceneBuilder.Unregister("test-a"));
            Assert.True(GameSceneBuilder.Unregister("test-broken"));
            Assert.True(GameSceneBuilder.Unregister("test-b"));
            Assert.False(GameSceneBuilder.Unregister("test-b"));
        }
    }
}
