/*
 * Checks the order in which a host runs its frame hooks and what happens when hooks are added,
 * removed or throw, using the BeforeLateUpdate phase. Hook makes a delegate that logs its name and
 * the frame number, and Add and Remove find that delegate again by name. The tests run frames and
 * compare the joined log with an expected trace, such as "A1 B1" for A and B on frame 1. One
 * further test measures the bytes charged to a hook through an allocation probe.
 */
using MakeoverRun.Engine.Core;
using Xunit;

namespace MakeoverRun.Engine.Tests;

/// <summary>Hooks that engine systems put into the frame: changes made while they run wait for the next pass.</summary>
public class FrameHookTests : HostTest
{
    private readonly List<string> _calls = new();
    /// <summary>
    /// Keeps the delegates by name, because removal has to pass the same delegate that was added.
    /// </summary>
    private readonly Dictionary<string, Action> _hooks = new();

    /// <summary>
    /// The extra action runs after the call is logged, and only on frame 1, so a hook that removes
    /// itself still appears once.
    /// </summary>
    private Action Hook(string name, Action? alsoOnFrame1 = null)
    {
        Action h = () =>
        {
            _calls.Add(name + Host.Time.frameCount);
            if (Host.Time.frameCount == 1) alsoOnFrame1?.Invoke();
        };
        _hooks[name] = h;
        return h;
    }

    /// <summary>
    /// A known name reuses its delegate, so adding it again registers the same hook twice; a new
    /// name gets a fresh one.
    /// </summary>
    private void Add(string name) => Host.AddHook(HostPhase.BeforeLateUpdate, _hooks.TryGetValue(name, out var h) ? h : Hook(name));

    private void Remove(string name) => Host.RemoveHook(HostPhase.BeforeLateUpdate, _hooks[name]);

    // Hooks A, B and C run in that order; on frame 1 one of them changes the list.
    [Theory]
    [InlineData("A", "removes itself", "A1 B1 C1 B2 C2")]
    [InlineData("A", "removes B", "A1 C1 A2 C2")]
    [InlineData("B", "removes A", "A1 B1 C1 B2 C2")]
    [InlineData("A", "adds D", "A1 B1 C1 A2 B2 C2 D2")]
    [InlineData("A", "moves itself to the end", "A1 B1 C1 B2 C2 A2")]
    [InlineData("C", "removes itself and adds D", "A1 B1 C1 A2 B2 D2")]
    public void ChangesMadeDuringAPassTakeEffectFromTheNextPass(string who, string change, string expected)
    {
        // Removal reaches a hook whose turn has not come: "A removes B" gives A1 C1 on frame 1. An
        // added hook waits, so D first shows as D2, and a hook moved to the end does not run twice
        // in one pass.
        Action act = change switch
        {
            "removes itself" => () => Remove(who),
            "removes B" => () => Remove("B"),
            "removes A" => () => Remove("A"),
            "adds D" => () => Add("D"),
            "moves itself to the end" => () => { Remove(who); Add(who); }
            ,
            "removes itself and adds D" => () => { Remove(who); Add("D"); }
            ,
            _ => throw new ArgumentException(change),
        };
        foreach (var name in new[] { "A", "B", "C" }) Host.AddHook(HostPhase.BeforeLateUpdate, Hook(name, name == who ? act : null));
        Host.Step(2);
        Assert.Equal(expected, string.Join(' ', _calls));
    }

    [Fact]
    public void AHookRemovedBetweenFramesIsGoneAtOnceAndOneAddedTwiceRunsTwice()
    {
        Add("A"); Add("B");
        Host.AddHook(HostPhase.BeforeLateUpdate, _hooks["B"]);
        Remove("A");
        Host.RunFrame();
        Assert.Equal("B1 B1", string.Join(' ', _calls));
        // Takes out one of the two registrations, so B still runs once on frame 2.
        Remove("B");
        Host.RunFrame();
        Assert.Equal("B1 B1 B2", string.Join(' ', _calls));
    }

    [Fact]
    public void AHookThatThrowsIsLoggedAndTheOthersStillRun()
    {
        Add("A");
        // Stands between A and B, so B1 in the log proves that the pass went on after the
        // exception.
        Host.AddHook(HostPhase.BeforeLateUpdate, () => throw new InvalidOperationException("broken hook"));
        Add("B");
        Host.RunFrame();
        Assert.Equal("A1 B1", string.Join(' ', _calls));
        Assert.True(Host.Log.Contains("broken hook", LogLevel.Error));
    }
    [Theory]
    [InlineData(10, 3)]
    [InlineData(100, 90)]
    [InlineData(200, 199)]
    public void HooksAddedAfterManyWereRemovedRunOnceEachInOrder(int added, int removed)
    {
        for (int i = 0; i < added; i++) Add("H" + i);
        // Half removed between frames, the rest while the pass runs (the list keeps its shape until the frame ends).
        for (int i = 0; i < removed / 2; i++) Remove("H" + i);
        Host.AddHook(HostPhase.BeforeLateUpdate, Hook("R", () => { for (int i = removed / 2; i < removed; i++) Remove("H" + i); }));
        Host.RunFrame();
        Remove("R");
        Add("N1"); Add("N2");
        // Drops frame 1, in which hooks removed by R had already run because R comes last.
        _calls.Clear();
        Host.RunFrame();
        // For 10 added and 3 removed this expects H3 to H9, each followed by frame number 2, then
        // N1 and N2; "N12" is N1 on frame 2.
        var expected = Enumerable.Range(removed, added - removed).Select(i => "H" + i + "2").Append("N12").Append("N22");
        Assert.Equal(string.Join(' ', expected), string.Join(' ', _calls));
    }

    [Fact]
    public void TheProbeChargesAHookOnlyWithWhatItAllocated()
    {
        var probe = new HookProbe();
        Host.AllocationProbe = probe;
        Action quiet = () => { };
        // A string of 100 characters needs at least 200 bytes; the upper limit leaves room for the
        // object header and growth of the list.
        Action busy = () => _calls.Add(new string('x', 100));
        Host.AddHook(HostPhase.BeforeLateUpdate, quiet);
        Host.AddHook(HostPhase.BeforeLateUpdate, busy);
        Host.RunFrame();
        // A hook just added is named by its delegate: nothing the naming costs is put on the hook.
        Assert.Equal(0, probe.Bytes[quiet]);
        Assert.InRange(probe.Bytes[busy], 200, 400);
    }

    private sealed class HookProbe : IAllocationProbe
    {
        public Dictionary<Delegate, long> Bytes { get; } = new();

        public void Charge(string phase, object source, long bytes)
        {
            // Stores the latest charge and does not add them up. A charge of zero must arrive too,
            // since looking up a hook without an entry would throw.
            if (phase == "hook" && source is Delegate d) Bytes[d] = bytes;
        }
    }
}
