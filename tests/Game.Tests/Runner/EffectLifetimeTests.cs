/*
 * Follows effect objects from a gate or snack being touched until they are destroyed or back in
 * their pool. Gate makes a gate whose effect is assigned after it exists, while LevelGate copies a
 * finished template as a level does; Enter then brings a girl into contact. A gate's effect must
 * be gone once EffectBurst.Lifetime has passed. A pooled one must survive that time and be handed
 * out again. Searches with true include inactive objects, so hidden leftovers are found as well.
 */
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
    /// <summary>
    /// The effect is set only after the component is added, so this gate wakes without knowing it,
    /// unlike a copy from LevelGate.
    /// </summary>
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
        // The field is read again after contact because it then holds the copy in the scene, where
        // before it held the loaded prefab.
        var fx = gate.GetComponent<ExhibitData>()!.EffectOBJ!;
        Host.StepSeconds(EffectBurst.Lifetime * 0.5);
        Assert.True(fx != null, "the effect ended before its burst");
        Host.StepSeconds(EffectBurst.Lifetime * 0.5 + 0.1);
        // The local reference itself does not change; the engine's own == treats a destroyed
        // object as null, which is why the check is written this way.
        Assert.True(fx == null, "the spent effect is still in the scene");
        Assert.Empty(EngineObject.FindObjectsOfType<EffectBurst>(true));
    }

    [Fact]
    public void ManyGatesPassedLeaveNoEffectBehind()
    {
        for (int i = 0; i < 50; i++)
        {
            var girl = MakeGirl(new Vector3(0, 0, i));
            // The remainder goes round the list of names, so the 50 gates share out the effects
            // whatever the length of the list.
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
        // If the burst destroyed its object here, the pool would be given back something already
        // dead.
        Assert.True(fx != null, "the burst destroyed an object its pool is to get back");
        svc.ReturnEffect(path, fx);
        Assert.Equal(1, FactoryManager.Instance!.PrefabsFactory.PooledCount(path));
        // Getting the very same object shows that the pool reuses it rather than making another.
        Assert.Same(fx, svc.TakeEffect(path));
    }

    // A gate as a level makes it: set up in a template, so its effect is known when the copy wakes.
    private GameObject LevelGate(string effect, Vector3 offset)
    {
        var template = GameObject.CreateTemplate("Gate");
        var ex = template.AddComponent<ExhibitData>();
        ex.ClothIndex = 1;
        ex.EffectOBJ = Resources.Load<GameObject>(TrackEffects.PathOf(effect));
        ex.offsetEffect = offset;
        return EngineObject.Instantiate(template);
    }

    private int FramesUntilGone(GameObject gate, GameObject girl)
    {
        Enter(gate, girl);
        var fx = gate.GetComponent<ExhibitData>()!.EffectOBJ!;
        int frames = 0;
        // The limit of 1000 frames ends the loop if an effect never goes, so a failure shows as a
        // wrong count instead of a hang.
        while (fx != null && frames < 1000) { Host.Step(1); frames++; }
        return frames;
    }

    [Theory]
    [InlineData("FX_glow_up", 0f)]
    [InlineData("FX_dress", 1.5f)]
    public void ALevelGatesEffectWaitsHiddenThenBurstsAtTheGirlAndGoesWhenAHandMadeOneWould(string effect, float lift)
    {
        var offset = new Vector3(0, lift, 0);
        var gate = LevelGate(effect, offset);
        Host.Step(2);
        // Exactly one effect must exist before any contact, and it is found only because inactive
        // objects are searched too.
        var waiting = Assert.Single(EngineObject.FindObjectsOfType<EffectBurst>(true));
        Assert.False(waiting.gameObject.activeInHierarchy, "the effect shows before its gate is passed");

        var girl = MakeGirl(new Vector3(1, 0, 40));
        Enter(gate, girl);
        var fx = gate.GetComponent<ExhibitData>()!.EffectOBJ!;
        // Contact has to show the copy made earlier; making a second one would leave the hidden
        // one behind.
        Assert.Same(waiting.gameObject, fx);
        Assert.True(fx.activeInHierarchy);
        Assert.Equal(girl.transform.GetChild(0).position + offset, fx.transform.position);
        // With an offset the effect hangs on the girl and moves with her; with none it stays where
        // it burst.
        Assert.Equal(lift != 0f, fx.transform.parent == girl.transform);

        int made = FramesUntilGone(LevelGate(effect, offset), MakeGirl(new Vector3(2, 0, 40)));
        int byHand = FramesUntilGone(Gate(effect, offset), MakeGirl(new Vector3(3, 0, 40)));
        // Both gates go through the same frame count, so equal numbers show that an effect made
        // ahead lasts no longer or shorter than one made on contact.
        Assert.Equal(byHand, made);
        Host.StepSeconds(EffectBurst.Lifetime + 0.1);
        Assert.True(fx == null, "the spent effect is still in the scene");
        Assert.Empty(EngineObject.FindObjectsOfType<EffectBurst>(true));
    }

    [Fact]
    public void ALevelLeftWithItsGatesUnpassedTakesTheirWaitingEffectsWithIt()
    {
        var level = new GameObject("Level");
        // Only the gates are put under the level, so their waiting effects must go when their
        // gates do.
        for (int i = 0; i < 3; i++) LevelGate(TrackEffects.Names[i], Vector3.Zero).transform.SetParent(level.transform);
        Host.Step(2);
        Assert.Equal(3, EngineObject.FindObjectsOfType<EffectBurst>(true).Count);
        EngineObject.Destroy(level);
        Host.Step(2);
        Assert.Empty(EngineObject.FindObjectsOfType<EffectBurst>(true));
    }

    [Fact]
    public void ASnackMadeWithItsLevelFillsItsPoolAndEachBiteTakesAPooledEffectToItsOwnPlace()
    {
        // The real services replace the recording ones so that effects come from the actual pool.
        // This has to happen before the snacks are added, as the pool is checked right after that,
        // with no step between.
        Host.Services.Set<IRunnerServices>(new GameServices());
        string path = TrackEffects.PoolPathOf("FX_chihanbao");
        var snacks = new List<GameObject>();
        for (int i = 0; i < 2; i++)
        {
            var snack = new GameObject("Snack" + i);
            snack.transform.position = new Vector3(i * 3f, 0, 20f + i * 10f);
            snack.AddComponent<MakeoverRun.Game.Runner.Items.AddBodySize>();
            snacks.Add(snack);
        }
        var pool = FactoryManager.Instance!.PrefabsFactory;
        // Two snacks were made, yet the pool holds EffectsReady and not twice that, so the second
        // snack adds nothing.
        Assert.Equal(MakeoverRun.Game.Runner.Items.SizeSnack.EffectsReady, pool.PooledCount(path));
        var made = EngineObject.FindObjectsOfType<EffectBurst>(true).Select(b => b.gameObject).ToHashSet();
        Assert.Equal(MakeoverRun.Game.Runner.Items.SizeSnack.EffectsReady, made.Count);

        for (int i = 0; i < snacks.Count; i++)
        {
            Enter(snacks[i], MakeGirl(snacks[i].transform.position));
            // The pool's other effects stay inactive, so a single active burst belongs to this
            // bite.
            var shown = Assert.Single(EngineObject.FindObjectsOfType<EffectBurst>(), b => b.gameObject.activeInHierarchy);
            Assert.Contains(shown.gameObject, made);
            Assert.Equal(snacks[i].transform.position, shown.transform.position);
            // The wait goes past the burst's end, so the effect is back in the pool before the
            // next snack is eaten.
            Host.StepSeconds(EffectBurst.Lifetime + 0.2);
            Assert.Equal(MakeoverRun.Game.Runner.Items.SizeSnack.EffectsReady, pool.PooledCount(path));
        }
        // The same set at the end means that no effect was created or destroyed along the way.
        Assert.Equal(made, EngineObject.FindObjectsOfType<EffectBurst>(true).Select(b => b.gameObject).ToHashSet());
    }
}
