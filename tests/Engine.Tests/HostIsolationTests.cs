/*
 * Runs whole small games on threads of their own and compares what they record. Play builds a
 * scene, steps it and writes one line of observations per frame; PlayAlone runs it by itself,
 * while PlayTogether runs several with a barrier holding them in step. The first test holds each
 * game's lines against those it gave alone, so state leaking between hosts shows as a differing
 * line. BrickWall serves the same comparison for two games run one after the other on a single
 * thread, and the last test looks at a thread that made no host.
 */
using System.Collections.Concurrent;
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.Tests.Physics;
using MakeoverRun.Engine.Tests.UI;
using MakeoverRun.Engine.UI;
using Xunit;

namespace MakeoverRun.Engine.Tests;

/// <summary>
/// Games on different threads share nothing: each plays exactly as it does alone, frame by frame, whatever the
/// other one does at the same moment.
/// </summary>
public class HostIsolationTests
{
    /// <summary>
    /// The first test reads frames 10 and 20 and measures growth from frame 20 to the end against
    /// half this number, so it must stay well above 40.
    /// </summary>
    private const int Frames = 240;
    private static readonly Vector2 Tap = new(400, 640);

    /// <summary>One small game: a seed, and whether it keeps switching an object on and off.</summary>
    private sealed record Setup(int Seed, bool Churn);

    /// <summary>What a game saw, one line per frame, and its world's structure version after each frame.</summary>
    private sealed record Trace(List<string> Lines, List<int> Structure);

    private sealed class Dice : MonoBehaviour
    {
        public int Last;
        protected override void Update()
        {
            Last = GameRandom.Range(0, 1_000_000);
            // Play counts these lines in its own host's log, so a roll written to another game's
            // log changes both games' traces.
            Debug.Log("roll " + Last);
        }
    }

    private sealed class Walker : MonoBehaviour
    {
        /// <summary>
        /// At 0.05 a frame, the girl of seed 1 starts at z -4 and needs about 70 frames to bring
        /// her centre to the gate's near face at z -0.5, leaving plenty of the 240 frames for
        /// passing it.
        /// </summary>
        protected override void Update() => GetComponent<CharacterController>()!.Move(new Vector3(0f, 0f, 0.05f));
    }

    private sealed class Blinker : MonoBehaviour
    {
        public GameObject? Target;
        /// <summary>
        /// Target has to be set before the first frame runs; Play does so in the statement that
        /// adds the component.
        /// </summary>
        protected override void Update() => Target!.SetActive(!Target.activeSelf);
    }

    /// <summary>Plays <see cref="Frames"/> frames of one game on the calling thread, one line of what it saw per frame.</summary>
    private static Trace Play(Setup setup, Action afterFrame)
    {
        // The host comes first because the objects below are created without naming one: they join
        // the game that is current on this thread.
        using var host = new GameHost(new GameHostOptions { RandomSeed = setup.Seed });
        var dice = new GameObject("dice").AddComponent<Dice>();
        var pinged = dice.gameObject.AddComponent<Probe>();

        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        // One unit thick and centred at y -0.5, the slab has its top at y 0, where the girl's feet
        // are.
        ground.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
        var brick = new GameObject("brick");
        // The seed also sets the starting height (3 for seed 1, 4 for seed 2), so the two games
        // differ in their physics and not only in their dice.
        brick.transform.position = new Vector3(5f, 2f + setup.Seed, 0f);
        brick.AddComponent<BoxCollider>().size = Vector3.One;
        brick.AddComponent<Rigidbody>();

        var girl = new GameObject("girl");
        girl.transform.position = new Vector3(0f, 0f, -3f - setup.Seed);
        var cc = girl.AddComponent<CharacterController>();
        cc.radius = 0.4f; cc.height = 1.8f; cc.center = new Vector3(0f, 0.9f, 0f);
        var touched = girl.AddComponent<PhysicsProbe>();
        girl.AddComponent<Walker>();
        var gate = new GameObject("gate");
        gate.transform.position = new Vector3(0f, 1f, 0f);
        var box = gate.AddComponent<BoxCollider>();
        box.size = new Vector3(4f, 2f, 1f);
        box.isTrigger = true;

        var fx = new GameObject("fx").AddComponent<ParticleSystem>();
        fx.loop = true;
        fx.duration = 0.5f;
        fx.startLifetime = 10f;
        // Random speeds make the particles depend on the game's random sequence, so a draw taken
        // by another game would show in their velocities.
        fx.startSpeedRandomness = 1f;
        fx.bursts.Add(new ParticleBurst(0f, 5));

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var button = RectTransform.Create("button", canvas.transform);
        button.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        button.gameObject.AddComponent<Image>();
        button.gameObject.AddComponent<RightHalfOnly>();
        var pressed = button.gameObject.AddComponent<PointerProbe>();

        // Only the churning game gets these two objects; switching the second one each frame is
        // what moves its structure version.
        if (setup.Churn) new GameObject("blinker").AddComponent<Blinker>().Target = new GameObject("blinking");

        var trace = new Trace(new List<string>(Frames), new List<int>(Frames));
        for (int f = 0; f < Frames; f++)
        {
            // Press and lift fall in neighbouring frames, so each tap spans two of them. With a
            // cycle of 8 frames, 240 frames hold 30 taps.
            if (f % 8 == 0) host.Input.FingerDown(Tap);
            if (f % 8 == 1) host.Input.FingerUp(Tap);
            host.RunFrame();
            // Sent to the dice's object, this reaches the Probe beside it, so the line for frame f
            // should count f + 1 pings.
            dice.SendMessage("Ping");
            // One sum stands for all the particles, so a single differing velocity is enough to
            // change the line.
            float fxSum = 0f;
            foreach (var p in fx.Particles) fxSum += p.velocity.X + p.velocity.Y + p.velocity.Z;
            trace.Structure.Add(host.StructureVersion);
            // Positions are written rounded, three decimals for the girl and four for the brick,
            // so equal lines mean equal to that precision.
            trace.Lines.Add($"{f}: roll {dice.Last}, brick {brick.transform.position.Y:F4}, girl [{string.Join(' ', touched.Calls)}] " +
                $"z {girl.transform.position.Z:F3}, taps {pressed.Events.Count} {pressed.Events.LastOrDefault()}, fx {fx.particleCount} {fxSum:F4}, " +
                $"pings {pinged.Calls.Count(c => c == "Ping")}, structure {host.StructureVersion}, " +
                $"own host {ReferenceEquals(GameHost.Current, host)}, own events {ReferenceEquals(EventSystem.current, UIRuntime.For(host).eventSystem)}, " +
                $"own log {host.Log.Count("roll ")}");
            // Called only once the frame is recorded; when games run together this is where they
            // wait for each other.
            afterFrame();
        }
        return trace;
    }

    private static Trace[] PlayTogether(params Setup[] setups)
    {
        // Each thread writes only the slot of its own setup, so the array needs no lock, and the
        // joins below come before anyone reads it.
        var traces = new Trace[setups.Length];
        var errors = new ConcurrentQueue<Exception>();
        using var barrier = new Barrier(setups.Length);
        // Frame by frame in step, so the games' frames overlap as much as they can.
        void InStep()
        {
            // Waiting here is limited to 30 seconds, less than the 60 allowed for the join, so a
            // stalled partner surfaces as a recorded error and not as an endless wait.
            if (!barrier.SignalAndWait(TimeSpan.FromSeconds(30))) throw new TimeoutException("the other game stopped stepping");
        }
        var threads = new Thread[setups.Length];
        for (int i = 0; i < setups.Length; i++)
        {
            // The lambda needs its own copy of the index: the loop variable is shared by all the
            // lambdas and would have moved on by the time a thread reads it.
            int k = i;
            threads[k] = new Thread(() =>
            {
                try { traces[k] = Play(setups[k], InStep); }
                catch (Exception e)
                {
                    // An exception leaving a thread's body would end the process, so it is queued
                    // and asserted on by the test's thread.
                    errors.Enqueue(e);
                    // Leaving the barrier lets the remaining game go on without this one;
                    // otherwise it would wait for a signal that never comes.
                    barrier.RemoveParticipant();
                }
            });
        }
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(60)), "a game thread did not finish");
        // Checked before returning, because a game that failed leaves a null in its slot.
        Assert.Empty(errors);
        return traces;
    }

    private static Trace PlayAlone(Setup setup)
    {
        Trace? trace = null;
        // A new thread gives the lone game the same start as the paired ones, with no host left
        // over from the test's own thread.
        var t = new Thread(() => trace = Play(setup, static () => { }));
        t.Start();
        Assert.True(t.Join(TimeSpan.FromSeconds(60)));
        return trace!;
    }

    [Fact]
    public void TwoGamesSteppedTogetherOnTwoThreadsEachPlayAsTheyDoAlone()
    {
        var calm = new Setup(1, Churn: false);
        var busy = new Setup(2, Churn: true);
        var calmAlone = PlayAlone(calm);
        var busyAlone = PlayAlone(busy);
        // Shows that the two games can be told apart; if their lines were alike, a mix-up between
        // them would pass unnoticed.
        Assert.NotEqual(calmAlone.Lines[10], busyAlone.Lines[10]);
        // The calm game's world keeps its shape while the busy one switches an object every frame.
        Assert.Equal(calmAlone.Structure[20], calmAlone.Structure[^1]);
        // From frame 20 to frame 239 the blinker has 219 frames to switch its target, and the
        // version must rise by more than 120 over them.
        Assert.True(busyAlone.Structure[^1] > busyAlone.Structure[20] + Frames / 2);

        // How the threads interleave differs from run to run, so the comparison is repeated.
        for (int round = 0; round < 3; round++)
        {
            var together = PlayTogether(calm, busy);
            for (int f = 0; f < Frames; f++)
            {
                Assert.Equal(calmAlone.Lines[f], together[0].Lines[f]);
                Assert.Equal(busyAlone.Lines[f], together[1].Lines[f]);
            }
        }
    }

    /// <summary>A girl walking into a wall of thirty bricks; where every brick lies after each second.</summary>
    private static List<string> BrickWall()
    {
        using var host = new GameHost();
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
        var bricks = new List<Transform>();
        for (int i = 0; i < 30; i++)
        {
            var b = new GameObject("brick" + i);
            // Six columns and five rows, the row coming from integer division: brick 8 sits at x 8
            // % 6 - 2.5 = -0.5 and y 0.5 + 1 = 1.5.
            b.transform.position = new Vector3(i % 6 - 2.5f, 0.5f + i / 6, 0f);
            // Slightly smaller than the spacing of 1, which leaves a gap of 0.02 between
            // neighbours so that none start out overlapping.
            b.AddComponent<BoxCollider>().size = new Vector3(0.98f, 0.98f, 0.98f);
            b.AddComponent<Rigidbody>();
            bricks.Add(b.transform);
        }
        var girl = new GameObject("girl");
        girl.transform.position = new Vector3(0f, 0f, -4f);
        var cc = girl.AddComponent<CharacterController>();
        cc.radius = 0.4f; cc.height = 1.8f; cc.center = new Vector3(0f, 0.9f, 0f);
        var lines = new List<string>();
        for (int f = 1; f <= 300; f++)
        {
            cc.Move(new Vector3(0f, -0.01f, 0.06f));
            host.RunFrame(0.02f);
            if (f % 50 == 0) lines.Add(string.Join(" ", bricks.Select(t => $"{t.position.X:F4},{t.position.Y:F4},{t.position.Z:F4}")));
        }
        return lines;
    }

    [Fact]
    public void AGameMovesItsBodiesTheSameWhateverGameRanBeforeItOnTheThread()
    {
        List<string>? first = null, second = null, fresh = null;
        // Both games share one thread, so the second meets whatever the first left in per-thread
        // state; the third game below gets a thread nobody has used.
        var t = new Thread(() => { first = BrickWall(); second = BrickWall(); });
        t.Start();
        Assert.True(t.Join(TimeSpan.FromSeconds(60)));
        var u = new Thread(() => fresh = BrickWall());
        u.Start();
        Assert.True(u.Join(TimeSpan.FromSeconds(60)));
        // Guards against a wall that nothing touched. By frame 50 the girl has walked 3 units to z
        // -1, so her front at -0.6 is still short of the bricks' face at -0.49; only the later
        // lines can show her pushing.
        Assert.NotEqual(first![0], first[^1]);
        Assert.Equal(fresh, first);
        Assert.Equal(fresh, second);
    }

    [Fact]
    public void AThreadThatMadeNoHostSeesNoneWhileAnotherThreadsHostRuns()
    {
        using var host = new GameHost();
        host.RunFrame();
        // Starts out as the host, so the null asserted below can only have come from the other
        // thread.
        GameHost? seen = host;
        var t = new Thread(() =>
        {
            seen = GameHost.Current;
            // With no host on this thread, the draw and the log line must still go through without
            // throwing, and must not touch the running game.
            GameRandom.Range(0, 1_000_000);
            Debug.Log("from elsewhere");
        });
        t.Start();
        Assert.True(t.Join(TimeSpan.FromSeconds(10)));
        Assert.Null(seen);
        Assert.False(host.Log.Contains("from elsewhere"));
        // The other thread's draw did not come out of this game's sequence.
        var fresh = new System.Random(new GameHostOptions().RandomSeed);
        // GameRandom draws from the current host, so this one is made current before its first
        // draw is compared with that of a generator given the same default seed.
        host.MakeCurrent();
        Assert.Equal(fresh.Next(0, 1_000_000), GameRandom.Range(0, 1_000_000));
    }
}
