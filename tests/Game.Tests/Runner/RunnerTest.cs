using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using MakeoverRun.Game.Runner;

namespace MakeoverRun.Game.Tests.Runner;

/// <summary>A headless host with the runner's prefabs registered and recording services in place.</summary>
public abstract class RunnerTest : IDisposable
{
    protected RunnerTest()
    {
        Host = new GameHost(new GameHostOptions());
        Host.MakeCurrent();
        RunnerSetup.Register(Host);
        Services = new FakeRunnerServices(Host);
        Host.Services.Set<IRunnerServices>(Services);
    }

    protected GameHost Host { get; }
    protected FakeRunnerServices Services { get; }

    /// <summary>A stand-in for the girl: tagged "Player", with one child like her body root.</summary>
    protected GameObject MakeGirl(Vector3 position)
    {
        var girl = new GameObject("Girl") { tag = TagDefine.Player };
        girl.transform.position = position;
        new GameObject("Body", girl.transform);
        girl.AddComponent<BoxCollider>();
        return girl;
    }

    protected static void Enter(GameObject volumeOwner, GameObject girl) =>
        volumeOwner.SendMessage("OnTriggerEnter", girl.GetComponent<BoxCollider>());

    protected static void Exit(GameObject volumeOwner, GameObject girl) =>
        volumeOwner.SendMessage("OnTriggerExit", girl.GetComponent<BoxCollider>());

    public virtual void Dispose()
    {
        Host.Dispose();
    }
}
