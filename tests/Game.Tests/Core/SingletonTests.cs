/*
 * Checks how MonoSingleton and Singleton find, create, keep and lose their one instance per host.
 * The small component types declared first are the subjects. SingletonTests reads Instance or
 * Existing on the Host it inherits, then judges the result by object identity and by the log,
 * where "Already exist" marks an adopted component and "New Instance Name" a created one. Scene
 * survival is tested by registering an empty scene and loading it over the current one.
 * PlainSingletonTests covers the kind that is not a component, and builds its own GameHost because
 * it has no inherited one.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using Xunit;

namespace MakeoverRun.Game.Tests.Core;

public class PlacedService : MonoSingleton<PlacedService> { }

public class ChildService : MonoSingleton<ChildService> { }

/// <summary>
/// Counts its own wake-ups, so a test can tell that the component was added and woken exactly once.
/// </summary>
public class AwakeCounter : MonoSingleton<AwakeCounter>
{
    public int Awakes;
    protected override void Awake() { base.Awake(); Awakes++; }
}

/// <summary>Reads its own slot while it is being created, as services that use each other in Awake do.</summary>
public class SelfReader : MonoSingleton<SelfReader>
{
    /// <summary>
    /// Holds what Instance returned inside Awake, at a moment when the outer read of Instance that
    /// caused the creation has not yet returned.
    /// </summary>
    public SelfReader? SeenInAwake;
    protected override void Awake() { base.Awake(); SeenInAwake = Instance; }
}

public class SingletonTests : CoreHostTest
{
    [Fact]
    public void PlacedComponentIsAdoptedOnceAndSurvivesSceneLoads()
    {
        var go = new GameObject("LogicRoot");
        var placed = go.AddComponent<PlacedService>();

        Assert.Same(placed, PlacedService.Instance);
        Assert.Same(placed, PlacedService.Instance);
        // Two reads but one line: the second read took the component from the slot without
        // searching. The line carries the object's name, not the type's.
        Assert.Equal(1, Host.Log.Count("Already exist: LogicRoot", LogLevel.Info));

        // The empty scene replaces the current one, so an object still belonging to the old scene
        // would be destroyed here.
        Host.Scenes.Register("Other", _ => { });
        Host.Scenes.LoadScene("Other");
        Host.Step();
        Assert.True(EngineObject.IsAlive(placed));
        Assert.Same(placed, PlacedService.Instance);
    }

    [Fact]
    public void MissingServiceIsCreatedOnARootObjectNamedAfterItsType()
    {
        // No TimerSys was placed, so this first read has to create both the object and the
        // component.
        var timer = TimerSys.Instance!;

        Assert.Equal("TimerSys", timer.gameObject.name);
        Assert.Null(timer.transform.parent);
        Assert.True(Host.Log.Contains("New Instance Name: TimerSys", LogLevel.Info));
        Assert.NotNull(timer.pt); // Awake ran before Instance returned

        Host.Scenes.Register("Other", _ => { });
        Host.Scenes.LoadScene("Other");
        Host.Step();
        Assert.True(EngineObject.IsAlive(timer));
        Assert.Same(timer, TimerSys.Instance);
        // The count is taken after the load and another read, so a second creation would show up
        // as 2.
        Assert.Equal(1, Host.Log.Count("New Instance Name: ", LogLevel.Info));
    }

    [Fact]
    public void ObjectWithTheTypesNameGetsTheComponent()
    {
        // The object has the right name but no component. The read finds it by name and adds the
        // component there instead of making a second object.
        var existing = new GameObject("AwakeCounter");

        var service = AwakeCounter.Instance!;

        Assert.Same(existing, service.gameObject);
        Assert.Equal(1, service.Awakes);
    }

    [Fact]
    public void InstanceUnderAParentIsNotMovedToTheSurvivingScene()
    {
        var parent = new GameObject("Panels");
        var child = parent.CreateChild("Child");
        var service = child.AddComponent<ChildService>();

        Assert.Same(service, ChildService.Instance);

        Host.Scenes.Register("Other", _ => { });
        Host.Scenes.LoadScene("Other");
        // The load alone destroys the child, with no Step in between. Adoption keeps only root
        // objects alive across scenes.
        Assert.False(EngineObject.IsAlive(service));
        Assert.Null(ChildService.Instance!.transform.parent); // a new one is made
    }

    [Fact]
    public void TwoComponentsGiveNoInstanceUntilOneIsRemoved()
    {
        var first = new GameObject("A").AddComponent<GameData>();
        var second = new GameObject("B").AddComponent<GameData>();

        Assert.Null(GameData.Instance);
        Assert.Null(GameData.Instance);
        // A failed search leaves the slot empty, so each of the two reads searches again and logs
        // its own error.
        Assert.Equal(2, Host.Log.Count("More than 1!", LogLevel.Error));

        // Destroying one and stepping the host leaves a single candidate, which the next read can
        // adopt.
        EngineObject.Destroy(second.gameObject);
        Host.Step();
        Assert.Same(first, GameData.Instance);
        Assert.True(Host.Log.Contains("Already exist: A"));
    }

    [Fact]
    public void DestroyingADuplicateEmptiesTheSlotAndTheSurvivorIsAdoptedAgain()
    {
        var registered = new GameObject("A").AddComponent<PlacedService>();
        Assert.Same(registered, PlacedService.Instance);

        var duplicate = new GameObject("B").AddComponent<PlacedService>();
        Assert.Same(registered, PlacedService.Instance); // the slot is still set: no search
        // The component destroyed is not the registered one, yet its destruction still clears the
        // slot that both share by type.
        EngineObject.Destroy(duplicate);
        Host.Step();

        // Drops the line from the first adoption, which also names A, so a match below can only
        // come from a new search.
        Host.Log.Clear();
        Assert.Same(registered, PlacedService.Instance);
        Assert.True(Host.Log.Contains("Already exist: A")); // searched again
    }

    [Fact]
    public void ReadingTheSlotFromAwakeOfTheNewComponentDoesNotDeadlock()
    {
        // The read creates the component, whose Awake reads Instance again on the same thread.
        // That inner read must return the component being woken: waiting would hang, and creating
        // would leave two, which the Single check would catch.
        var service = SelfReader.Instance!;

        Assert.Same(service, service.SeenInAwake);
        Assert.Single(EngineObject.FindObjectsOfType<SelfReader>());
    }

    [Fact]
    public void ADestroyedInstanceCountsAsEmpty()
    {
        var first = TimerSys.Instance!;
        EngineObject.Destroy(first.gameObject);
        Host.Step();

        var second = TimerSys.Instance!;

        // The variable still refers to the old component, but the slot no longer counts it, so the
        // second read made another.
        Assert.NotSame(first, second);
        Assert.True(EngineObject.IsAlive(second));
    }

    [Theory]
    [InlineData(1, "Already exist: GameLogic")]
    [InlineData(2, "More than 1!")]
    public void APlacedLevelFlowBecomesTheInstanceOnlyWhenAskedFor(int placed, string line)
    {
        for (int i = 0; i < placed; i++) new GameObject("GameLogic").AddComponent<GameLogic>();
        // Adding the component does not register it; adoption waits for the first read of Instance
        // below.
        Assert.Equal(0, Host.Log.Count("Already exist: GameLogic", LogLevel.Info));

        var logic = GameLogic.Instance;
        Assert.True(Host.Log.Contains(line));
        // One placed component is adopted; with two the read gives null. The next check shows that
        // null does not lead to a new GameLogic being created.
        Assert.Equal(placed == 1, logic is not null);
        Assert.Equal(0, Host.Log.Count("New Instance Name: GameLogic", LogLevel.Info));
        // Waking asked for the camera manager, which the scene did not hold.
        Assert.True(Host.Log.Contains("New Instance Name: CMManager", LogLevel.Info));
    }

    [Fact]
    public void EachHostHasItsOwnServicesAndFindingOneNeverMakesIt()
    {
        var first = Host;
        var timer = TimerSys.Instance!;
        // Existing only reports what is there. For SLGManager it gives null, and the search after
        // it shows that asking created nothing.
        Assert.Same(timer, TimerSys.Existing);
        Assert.Null(SLGManager.Existing);
        Assert.Empty(EngineObject.FindObjectsOfType<SLGManager>(true));

        TimerSys? other = null;
        // The second host lives on its own thread because the current host is kept per thread: the
        // first is still current here after the other was made.
        var thread = new Thread(() =>
        {
            using var second = new GameHost(new GameHostOptions());
            Assert.Null(TimerSys.Existing);
            other = TimerSys.Instance;
        });
        thread.Start();
        // The time limit turns a deadlock into a failed assertion instead of a hung run.
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)));
        Assert.NotNull(other);
        Assert.NotSame(timer, other);
        Assert.Same(first, GameHost.Current);
        Assert.Same(timer, TimerSys.Instance);
    }
}

public sealed class PlainService : Singleton<PlainService>
{
    /// <summary>
    /// Static, so it counts constructions in the whole process and not per host, unlike Inits,
    /// which belongs to one instance.
    /// </summary>
    public static int Constructed;
    public int Inits;
    private PlainService() { Constructed++; }
    public override void OnSingletonInit() => Inits++;
}

/// <summary>
/// The public constructor is the point: Singleton accepts only a non-public one, so each read of
/// Instance throws.
/// </summary>
public sealed class PublicConstructorService : Singleton<PublicConstructorService>
{
    public PublicConstructorService() { }
}

public class PlainSingletonTests
{
    // A plain singleton lives as long as its host; this is the only test that reads PlainService.
    [Fact]
    public void ConstructsOnceAndInitialisesOnce()
    {
        using var host = new GameHost(new GameHostOptions());
        var a = PlainService.Instance;
        var b = PlainService.Instance;

        Assert.Same(a, b);
        Assert.Equal(1, PlainService.Constructed);
        Assert.Equal(1, a.Inits);
    }

    [Fact]
    public void TypeWithoutNonPublicConstructorFailsEveryTimeAndReleasesTheLock()
    {
        using var host = new GameHost(new GameHostOptions());
        var e = Assert.Throws<InvalidOperationException>(() => PublicConstructorService.Instance);
        Assert.Equal("Non-Public Constructor() not found in PublicConstructorService", e.Message);

        // Another thread can take the type's lock again, and the slot is still empty.
        Exception? seen = null;
        // It takes another thread to show the release, since a lock that its owner may re-enter
        // would let the first thread in again even if still held.
        var other = new Thread(() =>
        {
            using var own = new GameHost(new GameHostOptions());
            // Record.Exception keeps the failure inside the thread and hands it over through the
            // captured variable, which is read only after Join.
            seen = Record.Exception(() => PublicConstructorService.Instance);
        });
        other.Start();
        Assert.True(other.Join(TimeSpan.FromSeconds(10)));
        Assert.IsType<InvalidOperationException>(seen);
    }
}
