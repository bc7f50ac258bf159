/*
 * Exercises the table of services each host carries, where an entry is found by the type it was
 * stored under. The tests follow an entry from its creation on first use, through replacement and
 * removal, to the closing of the host, which disposes the services it still holds. The last one
 * shows that the engine's static UI, audio and lighting access reads and writes that same table.
 */
using MakeoverRun.Engine.Audio;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using Xunit;

namespace MakeoverRun.Engine.Tests;

public class HostServicesTests
{
    private sealed class Score { public int Value; }

    private sealed class Closer(string name, List<string> closed, bool fail = false) : IDisposable
    {
        public void Dispose()
        {
            // The name goes in before the possible throw, so a close that fails still leaves its
            // place in the order.
            closed.Add(name);
            if (fail) throw new IOException(name + " would not close");
        }
    }

    private interface IClock { }
    private sealed class FastClock : IClock { }

    [Fact]
    public void AServiceIsMadeOnceOnFirstUseAndEachHostHasItsOwn()
    {
        using var a = new GameHost();
        using var b = new GameHost();
        Assert.Null(a.Services.Get<Score>());
        GameHost? madeFor = null;
        int made = 0;
        Score Make(GameHost h) { madeFor = h; made++; return new Score(); }
        // The service type is inferred from Make's return type, and the counter and madeFor show
        // when the factory really runs.
        var score = a.Services.GetOrAdd(Make);
        score.Value = 7;
        Assert.Same(score, a.Services.GetOrAdd(Make));
        Assert.Same(score, a.Services.Get<Score>());
        Assert.Same(a, madeFor);
        Assert.Equal(1, made);
        // Looking in the second host neither finds the first one's score nor creates one; its own,
        // made next, starts at 0 and not 7.
        Assert.Null(b.Services.Get<Score>());
        Assert.Equal(0, b.Services.GetOrAdd(Make).Value);
        Assert.Same(b, madeFor);
        Assert.True(a.Services.TryGet<Score>(out var again) && again.Value == 7);
    }

    [Fact]
    public void SetReplacesOrRemovesAndAServiceCanBeKnownByItsInterface()
    {
        using var host = new GameHost();
        var first = new Score();
        host.Services.Set(first);
        var second = new Score();
        host.Services.Set(second);
        Assert.Same(second, host.Services.Get<Score>());
        // The type is spelled out because null gives the compiler nothing to infer it from.
        // Storing null empties the entry, so the Remove below finds nothing and returns false.
        host.Services.Set<Score>(null);
        Assert.Null(host.Services.Get<Score>());
        Assert.False(host.Services.Remove<Score>());

        host.Services.Set<IClock>(new FastClock());
        Assert.IsType<FastClock>(host.Services.Get<IClock>());
        // The key is the type argument given to Set, not the object's class, so the clock stored
        // as IClock is not found as FastClock.
        Assert.Null(host.Services.Get<FastClock>());
        Assert.True(host.Services.Remove<IClock>());
        Assert.False(host.Services.TryGet<IClock>(out _));
    }

    [Fact]
    public void DisposableServicesCloseWithTheirHostNewestFirstEvenWhenOneFails()
    {
        var closed = new List<string>();
        var host = new GameHost();
        host.Services.Set(new Closer("first", closed));
        // Stored as IDisposable because the Closer entry is already taken by the first one, which
        // GetOrAdd would otherwise return.
        host.Services.GetOrAdd<IDisposable>(_ => new Closer("second", closed, fail: true));
        host.Services.Set(new Score());
        host.Services.Set<IClock>(new FastClock());
        host.Dispose();
        // The newer service closes first and throws; the error is logged and the older one is
        // closed all the same.
        Assert.Equal(new[] { "second", "first" }, closed);
        Assert.True(host.Log.Contains("second would not close", LogLevel.Error));
        Assert.Throws<ObjectDisposedException>(() => host.Services.GetOrAdd(_ => new Score()));
    }

    [Fact]
    public void AServiceReplacedOrRemovedIsLeftToItsCaller()
    {
        var closed = new List<string>();
        using (var host = new GameHost())
        {
            host.Services.Set(new Closer("replaced", closed));
            host.Services.Set(new Closer("kept", closed));
            // This has an entry separate from the Closer above, so it is taken out without
            // disturbing "kept", the only one the host still owns at the end.
            host.Services.Set<IDisposable>(new Closer("removed", closed));
            host.Services.Remove<IDisposable>();
        }
        Assert.Equal(new[] { "kept" }, closed);
    }

    [Fact]
    public void TheEngineKeepsItsOwnPerGameTablesThere()
    {
        using var host = new GameHost();
        new GameObject("Canvas").AddComponent<Canvas>();
        Assert.Same(UIRuntime.For(host), host.Services.Get<UIRuntime>());
        Assert.Same(EventSystem.current, host.Services.Get<UIRuntime>()!.eventSystem);
        AudioOutput.Device = new SilentAudioDevice();
        Assert.Same(AudioOutput.Device, host.Services.Get<IAudioDevice>());
        RenderSettings.fog = true;
        Assert.True(host.Services.Get<SceneLighting>()!.fog);
    }
}
