/*
 * Checks that the static facades follow the host bound to the calling thread, and that hosts
 * living side by side keep their clocks, random numbers, settings and objects apart. The tests
 * make their own hosts, since the order of creating, stepping, binding and disposing them is what
 * is being tested. Creating a host, running its frame or calling MakeCurrent binds it to the
 * thread. OnOtherThread supplies a thread with no host bound, while Read and Change give the
 * settings tests one access path per setting name.
 */
using MakeoverRun.Engine.Audio;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.Tweening;
using Xunit;

namespace MakeoverRun.Engine.Tests;


/// <summary>Which game the static facades see: the one bound to the calling thread, and only its own state.</summary>
public class CurrentHostTests
{
    /// <summary>
    /// Runs the read on a fresh thread and waits for it, so the result is written before it is
    /// returned. The delegate must not throw: an exception escaping the thread would end the test
    /// process, which is why callers expecting one record it inside the delegate.
    /// </summary>
    private static T OnOtherThread<T>(Func<T> read)
    {
        T result = default!;
        var t = new Thread(() => result = read());
        t.Start();
        Assert.True(t.Join(TimeSpan.FromSeconds(10)));
        return result;
    }

    [Fact]
    public void TheHostMadeSteppedOrBoundLastOnAThreadIsItsCurrentOneAndADisposedOneIsNone()
    {
        using var a = new GameHost();
        Assert.Same(a, GameHost.Current);
        using var b = new GameHost();
        Assert.Same(b, GameHost.Current);
        a.RunFrame();
        Assert.Same(a, GameHost.Current);
        b.MakeCurrent();
        Assert.Same(b, GameHost.Current);
        // Elsewhere nothing is bound until asked.
        Assert.Null(OnOtherThread(() => GameHost.Current));
        // Binding a over there must not disturb this thread, which still has b on the next line.
        Assert.Same(a, OnOtherThread(() => { a.MakeCurrent(); return GameHost.Current; }));
        Assert.Same(b, GameHost.Current);
        // Quitting one game leaves the thread with the one it had before.
        a.Dispose();
        Assert.Same(b, GameHost.Current);
        // Both hosts are disposed again when their using declarations end, so the test also relies
        // on a second Dispose being harmless.
        b.Dispose();
        Assert.Null(GameHost.Current);
        // With no host left, loading a resource gives null instead of throwing.
        Assert.Null(Resources.Load<object>("anything"));
    }

    [Fact]
    public void ADisposedHostBoundOnAnotherThreadIsNoneThereEither()
    {
        var host = new GameHost();
        // The two events force the order: bind and read on the other thread, dispose here, then
        // read again there. Without them the second read could come before the disposal.
        using var gate = new ManualResetEventSlim();
        using var disposed = new ManualResetEventSlim();
        // The variable after starts as the host, not null, so the final check passes only if the
        // thread really read null.
        GameHost? before = null, after = host;
        var t = new Thread(() =>
        {
            host.MakeCurrent();
            before = GameHost.Current;
            gate.Set();
            disposed.Wait(TimeSpan.FromSeconds(10));
            after = GameHost.Current;
        });
        t.Start();
        Assert.True(gate.Wait(TimeSpan.FromSeconds(10)));
        // Disposal happens on this thread while the other one still has the host bound; that
        // thread never unbinds it itself.
        host.Dispose();
        disposed.Set();
        Assert.True(t.Join(TimeSpan.FromSeconds(10)));
        Assert.Same(host, before);
        Assert.Null(after);
    }

    private sealed class Counter : MonoBehaviour
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void WorkOnOneGamesObjectsGoesToThatGameWhileAnotherIsCurrent()
    {
        using var a = new GameHost();
        var thing = new GameObject("thing");
        var doomed = new GameObject("doomed");
        using var b = new GameHost();
        // b is current here: what is done to a's objects still belongs to a.
        var counter = thing.AddComponent<Counter>();
        EngineObject.Destroy(doomed);
        EngineObject.DontDestroyOnLoad(thing);
        // Had the component or the destruction gone to the current host, these three frames would
        // have updated the counter and removed doomed.
        b.Step(3);
        Assert.Equal(0, counter.Updates);
        // A GameObject tests as true until it is destroyed, and Destroy takes effect only when the
        // owning host runs.
        Assert.True(doomed);
        a.Step(2);
        Assert.Equal(2, counter.Updates);
        Assert.False(doomed);
        Assert.Contains(a.Scenes.LoadedScenes, s => s.name == "DontDestroyOnLoad" && s.GetRootGameObjects().Contains(thing));
        Assert.DoesNotContain(b.Scenes.LoadedScenes, s => s.name == "DontDestroyOnLoad");
    }

    [Fact]
    public void ANewHostDoesNotRestartTheRandomSequenceOfOneAlreadyRunning()
    {
        // A plain generator with the same seed gives the sequence a must follow without a break.
        var expected = new System.Random(7);
        using var a = new GameHost(new GameHostOptions { RandomSeed = 7 });
        var drawn = new List<int> { GameRandom.Range(0, 1000), GameRandom.Range(0, 1000) };
        // The second host has the same seed, is reseeded and draws a number. If the hosts shared a
        // generator, a's third draw would come from the wrong place in the sequence.
        using (var b = new GameHost(new GameHostOptions { RandomSeed = 7 }))
        {
            GameRandom.InitState(99);
            GameRandom.Range(0, 1000);
        }
        a.MakeCurrent();
        drawn.Add(GameRandom.Range(0, 1000));
        // Drawn from the host directly, to show that the facade and the host's Random advance one
        // and the same sequence.
        drawn.Add(a.Random.Next(0, 1000));
        Assert.Equal(Enumerable.Range(0, 4).Select(_ => expected.Next(0, 1000)), drawn);
        GameRandom.InitState(7);
        Assert.Equal(new System.Random(7).Next(0, 1000), GameRandom.Range(0, 1000));
    }

    [Fact]
    public void EachGameMakesItsParticleSystemsWithTheSameSeedsWhateverAnotherGameMakes()
    {
        static float FirstBurst(ParticleSystem ps)
        {
            // Full speed randomness makes the velocities depend on the seed, so their sum serves
            // as a fingerprint of it.
            ps.startSpeedRandomness = 1f;
            ps.bursts.Add(new ParticleBurst(0f, 4));
            // Steps whichever host is current, so the system's own host must be bound before this
            // is called.
            GameHost.Current!.RunFrame();
            float sum = 0f;
            foreach (var p in ps.Particles) sum += p.velocity.X + p.velocity.Y + p.velocity.Z;
            return sum;
        }
        float alone;
        using (new GameHost())
        {
            // Takes the first place, so the system measured is the second one made in its game, as
            // in the run below.
            new GameObject("first").AddComponent<ParticleSystem>();
            alone = FirstBurst(new GameObject("second").AddComponent<ParticleSystem>());
        }
        using var a = new GameHost();
        new GameObject("first").AddComponent<ParticleSystem>();
        // Five systems are made elsewhere between a's first and second. A seed counter shared by
        // the hosts would move on by five and change the sum.
        using (new GameHost())
            for (int i = 0; i < 5; i++) new GameObject("other").AddComponent<ParticleSystem>();
        a.MakeCurrent();
        Assert.Equal(alone, FirstBurst(new GameObject("second").AddComponent<ParticleSystem>()));
    }

    /// <summary>
    /// Only its type name matters, as that is what Read compares; the methods do nothing.
    /// </summary>
    private sealed class LoudDevice : IAudioDevice
    {
        public void Play(AudioSource source, AudioClip clip, bool loop, float volume) { }
        public void PlayOneShot(AudioSource source, AudioClip clip, float volume) { }
        public void Stop(AudioSource source) { }
        public bool IsPlaying(AudioSource source) => false;
    }

    /// <summary>
    /// A name added here needs a case in both Read and Change. Read throws on an unknown name,
    /// whereas Change silently does nothing.
    /// </summary>
    public static TheoryData<string> Settings() => new()
    {
        "lighting", "default ease", "application", "sleep timeout", "audio device", "time scale", "gravity",
    };

    /// <summary>
    /// Returns values, tuples or a type name, which compare by content, so readings taken from
    /// different hosts can be checked for equality.
    /// </summary>
    private static object Read(string setting) => setting switch
    {
        "lighting" => (RenderSettings.fog, RenderSettings.fogColor, RenderSettings.ambientLight, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance),
        "default ease" => Tween.DefaultEase,
        "application" => (Application.productName, Application.version),
        "sleep timeout" => Screen.sleepTimeout,
        "audio device" => AudioOutput.Device.GetType().Name,
        "time scale" => Time.timeScale,
        "gravity" => global::MakeoverRun.Engine.Physics.Physics.gravity,
        _ => throw new ArgumentException(setting),
    };

    private static void Change(string setting)
    {
        switch (setting)
        {
            case "lighting":
                RenderSettings.fog = true; RenderSettings.fogColor = Color.red; RenderSettings.ambientLight = Color.gray;
                RenderSettings.fogStartDistance = 5f; RenderSettings.fogEndDistance = 6f;
                break;
            case "default ease": Tween.DefaultEase = Ease.Linear; break;
            case "application": Application.productName = "Other"; Application.version = "9.9"; break;
            case "sleep timeout": Screen.sleepTimeout = Screen.NeverSleep; break;
            case "audio device": AudioOutput.Device = new LoudDevice(); break;
            case "time scale": Time.timeScale = 0.5f; break;
            case "gravity": global::MakeoverRun.Engine.Physics.Physics.gravity = System.Numerics.Vector3.Zero; break;
        }
    }

    [Theory]
    [MemberData(nameof(Settings))]
    public void ASettingChangedInOneGameStaysInThatGame(string setting)
    {
        using var a = new GameHost();
        var start = Read(setting);
        Change(setting);
        var changed = Read(setting);
        // Makes sure the change took hold; otherwise the comparisons below would prove nothing.
        Assert.NotEqual(start, changed);
        using (var b = new GameHost())
        {
            Assert.Equal(start, Read(setting));
            // The other thread has no host until it binds b, so the binding has to come before the
            // read in the same delegate.
            Assert.Equal(start, OnOtherThread(() => { b.MakeCurrent(); return Read(setting); }));
        }
        a.MakeCurrent();
        Assert.Equal(changed, Read(setting));
    }

    [Fact]
    public void AGameTellsItsNameAndVersionFromItsOptions()
    {
        using var host = new GameHost(new GameHostOptions { ProductName = "Runner Test", Version = "0.1.2" });
        Assert.Equal(("Runner Test", "0.1.2"), (Application.productName, Application.version));
    }

    [Fact]
    public void WithNoGameRunningTheFacadesReadDefaultsAndRefuseChanges()
    {
        Assert.Null(OnOtherThread(() => GameHost.Current));
        // Read on a fresh thread, where no host is bound whatever ran earlier on the test's own
        // thread.
        var (fog, ease, name, sleep) = OnOtherThread(() => (RenderSettings.fog, Tween.DefaultEase, Application.productName, Screen.sleepTimeout));
        Assert.Equal((false, Ease.OutQuad, Application.DefaultProductName, 0), (fog, ease, name, sleep));
        // Each change gets its own thread, and the exception is caught there and handed back as
        // the result.
        foreach (var setting in new[] { "lighting", "default ease", "application", "sleep timeout", "audio device", "gravity" })
            Assert.IsType<InvalidOperationException>(OnOtherThread(() => Record.Exception(() => Change(setting))));
    }

    // Reads, in each of its steps, what its own host says next to what the static facades say.
    private sealed class ClockReader : MonoBehaviour
    {
        public readonly List<(string Step, float Own, float Facade, float OwnTime, float FacadeTime, bool SameHost)> Reads = new();

        /// <summary>
        /// Takes both readings at the same moment within the step, since the clock's values differ
        /// between a physics step and an update.
        /// </summary>
        private void Read(string step) =>
            Reads.Add((step, host.Time.stepDeltaTime, Time.deltaTime, host.Time.stepTime, Time.time, ReferenceEquals(host, GameHost.Current)));

        protected override void FixedUpdate() => Read("FixedUpdate");
        protected override void Update() => Read("Update");
        protected override void LateUpdate() => Read("LateUpdate");
    }

    [Theory]
    [InlineData(1f, 0.05f)]
    [InlineData(0.5f, 0.05f)]
    [InlineData(0.25f, 0.1f)]
    [InlineData(2f, 0.01f)]
    public void ABehavioursOwnHostGivesTheClockTimeGivesInEveryStepThoughAnotherHostWasBoundLast(float timeScale, float frame)
    {
        using var a = new GameHost();
        var reader = new GameObject("reader").AddComponent<ClockReader>();
        using var b = new GameHost();
        // A different scale and frame length give b's clock other values than a's, so a reading
        // taken from the wrong host would show.
        b.Time.timeScale = 3f;
        b.RunFrame(0.07f);
        a.Time.timeScale = timeScale;
        for (int i = 0; i < 6; i++)
        {
            // Running the frame binds a again before the reader is called, which is what SameHost
            // records.
            a.RunFrame(frame);
            // Between frames the thread is bound to the other game.
            b.MakeCurrent();
        }
        // Guards the loop below against passing on missing steps. The shortest row covers only 6 ×
        // 0.01 = 0.06 s of frame time, yet must contain a physics step.
        Assert.Contains(reader.Reads, r => r.Step == "FixedUpdate");
        Assert.Contains(reader.Reads, r => r.Step == "Update");
        foreach (var r in reader.Reads)
        {
            Assert.True(r.SameHost, r.Step);
            Assert.Equal(r.Facade, r.Own);
            Assert.Equal(r.FacadeTime, r.OwnTime);
        }
        // Inside a physics step the step is the fixed one, scaled.
        Assert.All(reader.Reads.Where(r => r.Step == "FixedUpdate"), r => Assert.Equal(GameTime.FixedStep * timeScale, r.Own));
    }
}
