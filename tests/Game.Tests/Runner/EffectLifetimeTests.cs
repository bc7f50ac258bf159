using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner;
using MakeoverRun.Game.Runner.Effects;
using MakeoverRun.Game.Runner.Finish;
using Xunit;

namespace MakeoverRun.Game.Tests.Runner;

/// <summary>Effects live as long as their burst: a gate's copy goes when it is over, a pooled one waits for its pool.</summary>
public class EffectLifetimeTests : RunnerTest
{
    private GameObject Gate(string effect, Vector3 offset)
    {
        var gate = new GameObject("Gate");
        var ex = gate.AddComponent<ExhibitData>();
        ex.ClothIndex = 1;
        ex.EffectOBJ = Resources.Load<GameObject>(TrackEffects.PathOf(effect));
        ex.offsetEffect = offset;
        return gate;
    }

    [Theory]
    [InlineData("FX_glow_up", 0f)]
    [InlineData("FX_sparkle", 0f)]
    [InlineData("FX_dress", 0f)]
    [InlineData("FX_dress", 1.5f)]
    public void AGatesEffectIsGoneOnceItsBurstIsOver(string effect, float lift)
    {
        var girl = MakeGirl(new Vector3(0, 0, 40));
        var gate = Gate(effect, new Vector3(0, lift, 0));
        Assert.NotNull(gate.GetComponent<ExhibitData>()!.EffectOBJ);
        Enter(gate, girl);
        var fx = gate.GetComponent<ExhibitData>()!.EffectOBJ!;
        Host.StepSeconds(EffectBurst.Lifetime * 0.5);
        Assert.True(fx != null, "the effect ended before its burst");
        Host.StepSeconds(EffectBurst.Lifetime * 0.5 + 0.1);
        Assert.True(fx == null, "the spent effect is still in the scene");
        Assert.Empty(EngineObject.FindObjectsOfType<EffectBurst>(true));
    }

    [Fact]
    public void ManyGatesPassedLeaveNoEffectBehind()
    {
        for (int i = 0; i < 50; i++)
        {
            var girl = MakeGirl(new Vector3(0, 0, i));
            Enter(Gate(TrackEffects.Names[i % TrackEffects.Names.Length], Vector3.Zero), girl);
            Host.Step(3);
        }
        Host.StepSeconds(EffectBurst.Lifetime + 0.1);
        Assert.Empty(EngineObject.FindObjectsOfType<EffectBurst>(true));
    }

    [Fact]
    public void APooledEffectOutlivesItsBurstUntilThePoolTakesItBackAndIsReused()
    {
        var svc = new GameServices();
        string path = TrackEffects.PoolPathOf("FX_sparkle");
        var fx = svc.TakeEffect(path)!;
        Host.StepSeconds(EffectBurst.Lifetime + 0.2);
        Assert.True(fx != null, "the burst destroyed an object its pool is to get back");
        svc.ReturnEffect(path, fx);
        Assert.Equal(1, FactoryManager.Instance!.PrefabsFactory.PooledCount(path));
        Assert.Same(fx, svc.TakeEffect(path));
    }
}
