/*
 * Checks asynchronous scene loading through Host.Scenes: progress, held activation, which objects
 * survive, and an unregistered name. Activation destroys the old scene's objects except those
 * marked with DontDestroyOnLoad.
 */
using MakeoverRun.Engine.Core;
using Xunit;

namespace MakeoverRun.Engine.Tests;

public class SceneTests : HostTest
{
    [Fact]
    public void AsyncLoadHoldsAtNinetyUntilActivationAndKeepsSurvivors()
    {
        Host.Scenes.Register("GameScene", s => new GameObject("InGame"), new[] { 0.45f, 0.9f });
        var keeper = new GameObject("Keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var doomed = new GameObject("Doomed");
        var op = Host.Scenes.LoadSceneAsync("GameScene")!;
        op.allowSceneActivation = false;
        var seen = new List<float>();
        // Progress takes one registered step per frame, 0.45 then 0.9, and stays at 0.9 for the
        // last two frames because activation is held.
        for (int i = 0; i < 4; i++) { Host.RunFrame(); seen.Add(op.progress); }
        Assert.Equal(new[] { 0.45f, 0.9f, 0.9f, 0.9f }, seen);
        Assert.False(op.isDone);
        op.allowSceneActivation = true;
        Host.RunFrame();
        Assert.True(op.isDone);
        Assert.False(EngineObject.IsAlive(doomed));
        Assert.True(EngineObject.IsAlive(keeper));
        Assert.NotNull(GameObject.Find("InGame"));
        Assert.Equal("GameScene", Host.Scenes.ActiveScene.name);
    }

    [Fact]
    public void UnknownSceneGivesNoOperation()
    {
        // An unregistered name gives null and an error line instead of an exception.
        Assert.Null(Host.Scenes.LoadSceneAsync("Nowhere"));
        Assert.True(Host.Log.Contains("Nowhere", LogLevel.Error));
    }
}
