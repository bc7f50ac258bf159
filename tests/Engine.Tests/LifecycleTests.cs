/*
 * Checks how scripts and objects live through a game: the order of their calls, switching off and
 * on, deferred destruction, messages by name, lookup and copying. Most tests add recording scripts
 * to new objects, step the host that HostTest provides, and compare the recorded calls or counts.
 * Awake and OnEnable come at once when a script is added to an active object, while Start and the
 * updates wait for a frame, so tests often skip or clear the first two calls.
 */
using System.Collections;
using MakeoverRun.Engine.Core;
using Xunit;

namespace MakeoverRun.Engine.Tests;

public class LifecycleTests : HostTest
{
    [Fact]
    public void CallsComeInFrameOrder()
    {
        var p = new GameObject("a").AddComponent<Probe>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);
        // A frame of 0.02 seconds gives exactly one FixedUpdate here; another length could change
        // the expected list.
        Host.RunFrame(0.02f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, p.Calls);
    }

    [Fact]
    public void InactiveObjectDefersAwakeUntilActivated()
    {
        var go = new GameObject("a");
        // Switched off before the script is added, since adding it to an active object would call
        // Awake on the spot.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        Host.Step(2);
        Assert.Empty(p.Calls);
        go.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);
    }

    [Fact]
    public void DeactivatingParentDisablesChildrenAndStopsRoutines()
    {
        var parent = new GameObject("p");
        var child = parent.CreateChild("c");
        var p = child.AddComponent<Probe>();
        int ticks = 0;
        p.StartCoroutine(Count());
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        Host.Step(2);
        // Only the parent is switched, so the child is reached through the hierarchy, and
        // OnDisable must have come before any further frame.
        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        Assert.Equal("OnDisable", p.Calls[^1]);
        // The routine never ends by itself, so an unchanged count after three more frames means it
        // was stopped.
        int at = ticks;
        Host.Step(3);
        Assert.Equal(at, ticks);
    }

    [Theory]
    [InlineData("enabled")]
    [InlineData("own object")]
    [InlineData("parent")]
    [InlineData("moved under a switched-off parent")]
    public void AnUpdaterSwitchedOffBetweenFramesIsSkippedUntilSwitchedOnAgain(string how)
    {
        var parent = new GameObject("p");
        var off = new GameObject("off");
        off.SetActive(false);
        var child = parent.CreateChild("c");
        var p = child.AddComponent<Probe>();
        // Two frames get Start out of the way, so it cannot turn up in the list compared at the
        // end.
        Host.Step(2);

        void Switch(bool on)
        {
            switch (how)
            {
                case "enabled": p.enabled = on; break;
                case "own object": child.SetActive(on); break;
                case "parent": parent.SetActive(on); break;
                // Here nothing is switched at all: the child goes inactive only because its new
                // parent is, and comes back when returned to the active one.
                default: child.transform.SetParent(on ? parent.transform : off.transform, false); break;
            }
        }

        Switch(false);
        p.Calls.Clear();
        Host.Step(3);
        Assert.DoesNotContain(p.Calls, c => c is "FixedUpdate" or "Update" or "LateUpdate");

        Switch(true);
        p.Calls.Clear();
        Host.RunFrame(0.02f);
        // OnEnable is filtered out so that the check covers only the three per-frame calls and
        // their order.
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate" }, p.Calls.Where(c => c != "OnEnable"));
    }

    [Fact]
    public void DestroyIsDeferredToEndOfFrameAndThenComparesNull()
    {
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        GameObject.Destroy(go);
        // Destroy only marks the object, so it still counts as alive until the frame has run; its
        // components then go with it.
        Assert.True(EngineObject.IsAlive(go));
        Host.RunFrame();
        Assert.False(EngineObject.IsAlive(go));
        Assert.False(EngineObject.IsAlive(p));
        Assert.Contains("OnDestroy", p.Calls);
        Assert.Null(GameObject.Find("a"));
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrame()
    {
        var spawner = new GameObject("s").AddComponent<Spawner>();
        Host.RunFrame();
        var made = spawner.Made!;
        // The probe was made in the middle of this frame's updates, so its Start has to wait for
        // the next frame.
        Assert.DoesNotContain("Start", made.Calls);
        Host.RunFrame();
        Assert.Contains("Start", made.Calls);
        Assert.Contains("Update", made.Calls);
    }

    private sealed class Spawner : MonoBehaviour
    {
        public Probe? Made;
        /// <summary>
        /// Made only once; a new probe each frame would replace the one whose Start the test is
        /// waiting for.
        /// </summary>
        protected override void Update() { Made ??= new GameObject("made").AddComponent<Probe>(); }
    }

    [Fact]
    public void SendMessageReachesEveryComponentAndToleratesNoReceiver()
    {
        var go = new GameObject("a");
        var p1 = go.AddComponent<Probe>();
        var p2 = go.AddComponent<Probe>();
        go.SendMessage("Ping");
        go.SendMessage("Hit", "girl");
        go.SendMessage("Nobody");
        // The first two entries, Awake and OnEnable, are skipped. Both probes get each message,
        // and the one nobody handles is not logged as an error.
        Assert.Equal(new[] { "Ping", "Hit:girl" }, p1.Calls.Skip(2));
        Assert.Equal(new[] { "Ping", "Hit:girl" }, p2.Calls.Skip(2));
        Assert.DoesNotContain(Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    private sealed class Relay : MonoBehaviour
    {
        public GameObject? To;
        public readonly List<string> Calls = new();
        /// <summary>
        /// Sends on while its own message is still being delivered, which is the nesting the test
        /// below needs; with To unset it only records.
        /// </summary>
        public void Ping() { Calls.Add("Ping"); To?.SendMessage("Ping"); }
    }

    [Fact]
    public void MessagesSentFromInsideAMessageReachTheirOwnObjectsOnlyAfterThePrepare()
    {
        // The list a message walks is kept per thread (made by the prepare): a message sent by a receiver takes
        // another, and neither reaches the other object's scripts.
        var inner = new GameObject("inner");
        var innerProbe = inner.AddComponent<Probe>();
        var outer = new GameObject("outer");
        var relay = outer.AddComponent<Relay>();
        relay.To = inner;
        outer.PrepareMessage("Ping");
        // Added after the prepare on purpose: the prepared message must still find a script that
        // joined the object later.
        var outerProbe = outer.AddComponent<Probe>();
        for (int i = 1; i <= 3; i++)
        {
            outer.SendMessage("Ping");
            // The expected list grows with the round, so a message delivered twice or lost shows
            // at once: after round 2 each script holds exactly two.
            Assert.Equal(Enumerable.Repeat("Ping", i), relay.Calls);
            Assert.Equal(Enumerable.Repeat("Ping", i), outerProbe.Calls.Skip(2));
            Assert.Equal(Enumerable.Repeat("Ping", i), innerProbe.Calls.Skip(2));
        }
    }

    // Only this test sends these names to this type, so the first send here is the first in the process.
    private sealed class Pad : MonoBehaviour
    {
        /// <summary>
        /// Room for four entries up front, so that adding to the list inside the measured send does
        /// not allocate.
        /// </summary>
        public readonly List<object> Calls = new(4);
        public void Bounce() => Calls.Add("Bounce");
        public void Land(Transform by) => Calls.Add(by);
    }

    [Fact]
    public void AMessagePreparedAheadIsCalledWithItsArgumentAndItsFirstSendMakesNothing()
    {
        var go = new GameObject("pad");
        var pad = go.AddComponent<Pad>();
        var girl = new GameObject("girl").transform;
        go.PrepareMessage(nameof(Pad.Bounce));
        go.PrepareMessage(nameof(Pad.Land));
        Assert.Empty(pad.Calls);
        go.SendMessage(nameof(Pad.Bounce));
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // The argument is a reference and needs no boxing, which leaves the send itself as the
        // only thing that could allocate.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        go.SendMessage(nameof(Pad.Land), girl);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
        Assert.Equal(new object[] { "Bounce", girl }, pad.Calls);
        // A name the scripts lack, prepared, still calls nothing.
        go.PrepareMessage("Nobody");
        go.SendMessage("Nobody");
        Assert.Equal(2, pad.Calls.Count);
    }

    [Fact]
    public void FindsByTypeTagAndName()
    {
        var a = new GameObject("A") { tag = "Player" };
        a.AddComponent<Probe>();
        Assert.Same(a, GameObject.FindWithTag("Player"));
        Assert.Same(a, GameObject.Find("A"));
        Assert.NotNull(EngineObject.FindObjectOfType<Probe>());
        // Inactive objects drop out of both the tag and the type search, unless the latter is
        // asked to include them.
        a.SetActive(false);
        Assert.Null(GameObject.FindWithTag("Player"));
        Assert.Null(EngineObject.FindObjectOfType<Probe>());
        Assert.NotNull(EngineObject.FindObjectOfType<Probe>(includeInactive: true));
    }

    [Fact]
    public void InstantiateCopiesHierarchyAndRemapsInnerReferences()
    {
        var template = GameObject.CreateTemplate("Tpl");
        var child = template.CreateChild("child");
        var holder = template.AddComponent<Holder>();
        holder.Target = child;
        holder.Numbers.Add(1);
        var copy = EngineObject.Instantiate(template);
        Assert.Equal("Tpl(Clone)", copy.name);
        var h = copy.GetComponent<Holder>()!;
        // The field pointed at the template's own child, so in the copy it must point at the
        // matching child there and not back into the template.
        Assert.NotSame(child, h.Target);
        Assert.Same(copy.transform.Find("child")!.gameObject, h.Target);
        h.Numbers.Add(2);
        // The copy received a list of its own: its second number does not appear in the
        // template's.
        Assert.Single(holder.Numbers);
        Assert.True(h.Awoke);
        // Awake ran for the copy alone; a template keeps its scripts asleep.
        Assert.False(holder.Awoke);
    }

    [Fact]
    public void CopyOfALiveObjectRunsItsOwnRoutines()
    {
        var original = new GameObject("walker").AddComponent<Ticker>();
        original.StartCoroutine(original.Count());
        Host.RunFrame(0.02f);
        var copy = EngineObject.Instantiate(original.gameObject).GetComponent<Ticker>()!;
        copy.StartCoroutine(copy.Count());
        Host.RunFrame(0.02f);

        // Stopping the copy's routines leaves the original's running, and the other way round.
        copy.StopAllCoroutines();
        // Counts are noted afresh here, so the checks depend only on what each script gains in the
        // next frame, whatever value the copy started with.
        int originalTicks = original.Ticks, copyTicks = copy.Ticks;
        Host.RunFrame(0.02f);
        Assert.Equal(originalTicks + 1, original.Ticks);
        Assert.Equal(copyTicks, copy.Ticks);
        original.StopAllCoroutines();
        copy.StartCoroutine(copy.Count());
        Host.RunFrame(0.02f);
        Assert.Equal(originalTicks + 1, original.Ticks);
        // The new routine reaches its first yield without counting, then resumes in this frame and
        // adds one.
        Assert.Equal(copyTicks + 1, copy.Ticks);
    }

    [Fact]
    public void ObjectCopiedWhileAnotherIsBeingCopiedKeepsBothCopiesWired()
    {
        var inner = GameObject.CreateTemplate("Inner");
        var innerChild = inner.CreateChild("part");
        inner.AddComponent<Holder>().Target = innerChild;
        var outer = GameObject.CreateTemplate("Outer");
        var outerChild = outer.CreateChild("part");
        outer.AddComponent<Holder>().Target = outerChild;
        var spawner = outer.AddComponent<SpawnsOnCopy>();
        spawner.Template = inner;
        // Component order matters: the spawner sits between two holders, so the inner copy is made
        // while the outer one is under way, and this second holder shows whether the outer mapping
        // survived it.
        var second = outer.AddComponent<Holder>();
        second.Target = outerChild;

        var copy = EngineObject.Instantiate(outer);

        var spawned = copy.GetComponent<SpawnsOnCopy>()!.Spawned!;
        Assert.Same(spawned.transform.Find("part")!.gameObject, spawned.GetComponent<Holder>()!.Target);
        var part = copy.transform.Find("part")!.gameObject;
        // Both children are called "part", so comparing references, not names, is what tells the
        // inner copy's child from the outer's.
        foreach (var h in copy.GetComponents<Holder>()) Assert.Same(part, h.Target);
        // The next copy starts from an empty map: nothing of the last one leaks into it.
        var again = EngineObject.Instantiate(inner);
        Assert.Same(again.transform.Find("part")!.gameObject, again.GetComponent<Holder>()!.Target);
    }

    private sealed class Ticker : MonoBehaviour
    {
        public int Ticks;

        public IEnumerator Count()
        {
            while (true)
            {
                // Yields before it counts, so starting the routine adds nothing and each later
                // frame adds one.
                yield return null;
                Ticks++;
            }
        }
    }

    // Makes a copy of another template from inside its own copy's set-up.
    private sealed class SpawnsOnCopy : MonoBehaviour
    {
        public GameObject? Template;
        public GameObject? Spawned;

        protected internal override void OnCloned(Component original)
        {
            // Runs inside the copying of its own object, so this call nests one Instantiate within
            // another; without a template it does nothing.
            if (Template is not null) Spawned = Instantiate(Template);
        }
    }

    private sealed class Holder : MonoBehaviour
    {
        public GameObject? Target;
        public List<int> Numbers = new();
        public bool Awoke;
        protected override void Awake() => Awoke = true;
    }
}
