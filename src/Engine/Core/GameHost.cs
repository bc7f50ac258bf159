using System.Diagnostics;
using MakeoverRun.Engine.Physics;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.Storage;
using MakeoverRun.Engine.Tweening;

namespace MakeoverRun.Engine.Core;

using Physics = MakeoverRun.Engine.Physics.Physics;

/// <summary>
/// One running game. Owns the loaded scenes, the clocks, input, physics, stored settings, the random generator, its
/// services (<see cref="Services"/>) and the optional window, and runs frames:
/// input → fixed physics steps → Start/Update → routines and scene loads → tweens, LateUpdate → draw → end of frame.
/// Without a window backend it is the headless host the tests drive.
/// <para>
/// A host and everything in it belong to one thread at a time. Several hosts may run side by side on different
/// threads; they share no mutable state, so each sees only its own objects, random numbers and events.
/// </para>
/// </summary>
public sealed class GameHost : IDisposable
{
    [ThreadStatic] private static GameHost? _current;

    private readonly List<MonoBehaviour> _needStart = new();
    private readonly List<MonoBehaviour> _updaters = new();
    private readonly List<MonoBehaviour> _fixedUpdaters = new();
    private readonly List<MonoBehaviour> _lateUpdaters = new();
    private readonly List<MonoBehaviour> _all = new();
    // Sized for a burst of removals (a settled brick stack), so the first one in a game does not grow it.
    private readonly List<EngineObject> _destroyQueue = new(64);
    private const int HookCapacity = 64;
    private readonly List<Action?>[] _hooks;
    private int _hookPasses;
    private bool _hooksRemoved;
    private bool _unregisteredThisFrame;
    private double _fixedAccumulator;
    // What the last Start pass saw: when neither the world nor the waiting list changed since, nothing can start.
    private int _startsSeenVersion = -1;
    private int _startsSeenCount = -1;
    private Camera? _mainCamera;
    private int _mainCameraVersion = -1;
    private bool _disposed;
    private readonly Stopwatch _realtime = new();

    /// <summary>
    /// The host of the calling thread: the one whose frame is running on it, else the one last created, stepped or
    /// bound (<see cref="MakeCurrent"/>) on it; null when there is none or it has been disposed. Never a host of
    /// another thread. The static facades (Time, Input, Debug, Physics, Resources…) and the game's singletons
    /// resolve through it.
    /// </summary>
    public static GameHost? Current => _current is { _disposed: false } h ? h : null;

    public GameHost(GameHostOptions? options = null)
    {
        Options = options ?? new GameHostOptions();
        _hooks = new List<Action?>[Enum.GetValues<HostPhase>().Length];
        // Sized for a full area (an animator hook per placed girl), so placing one in play does not grow a list.
        for (int i = 0; i < _hooks.Length; i++) _hooks[i] = new List<Action?>(HookCapacity);
        Log = new Log { Sink = Options.LogSink };
        WallClock = Options.WallClock ?? new ManualWallClock();
        ScreenWidth = Options.ScreenWidth;
        ScreenHeight = Options.ScreenHeight;
        DataDirectory = Options.DataDirectory;
        ProductName = Options.ProductName;
        Version = Options.Version;
        Random = new System.Random(Options.RandomSeed);
        Services = new HostServices(this);
        _current = this;
        Time = new GameTime();
        Input = new InputState();
        Resources = new ResourceRegistry();
        Coroutines = new CoroutineScheduler(this);
        Scenes = new SceneManager(this);
        Settings = new SettingsStore(DataDirectory, Log);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(this);
        _realtime.Start();
    }

    public GameHostOptions Options { get; }
    public GameTime Time { get; }
    public Log Log { get; }
    public InputState Input { get; }
    public ResourceRegistry Resources { get; }
    public SceneManager Scenes { get; }
    public SettingsStore Settings { get; }
    public PhysicsWorld Physics { get; }
    public TweenRunner Tweens { get; }
    public IWallClock WallClock { get; set; }
    internal CoroutineScheduler Coroutines { get; }
    public string? DataDirectory { get; }

    /// <summary>This game's services, one per type; see <see cref="HostServices"/>.</summary>
    public HostServices Services { get; }

    /// <summary>This game's uniform random generator (seeded from <see cref="GameHostOptions.RandomSeed"/>).</summary>
    public System.Random Random { get; private set; }

    /// <summary>Starts this game's random sequence again from <paramref name="seed"/>.</summary>
    public void SeedRandom(int seed) => Random = new System.Random(seed);

    public string ProductName { get; set; }
    public string Version { get; set; }

    /// <summary>Seconds of no input before the screen may sleep; -1 keeps it awake.</summary>
    public int SleepTimeout { get; set; }

    /// <summary>
    /// Bumped by every change that can make a component come or go from this game's live world (activation,
    /// enabling, parenting, scenes, components added, destruction), so per-step scans can skip an unchanged world.
    /// </summary>
    internal int StructureVersion;

    /// <summary>
    /// Bumped by every change to an interface rectangle's anchors, pivot, size or anchored position. While it and the
    /// structure stand still, the layout pass has nothing to lay out again.
    /// </summary>
    internal int LayoutVersion;

    /// <summary>Bumped when a canvas group's alpha or pointer blocking changes: what the interface's drawing list carries from groups.</summary>
    internal int GroupVersion;

    private int _particleSeeds = 1;

    /// <summary>Seeds for particle systems: each gets its own, in the order this game makes them.</summary>
    internal int NextParticleSeed() => ++_particleSeeds;

    /// <summary>The window, when there is one.</summary>
    public IWindowBackend? Backend { get; set; }

    /// <summary>What a window draws over the scene; set up with or without a window attached.</summary>
    public OverlayList Overlays { get; } = new();

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public bool IsFocused { get; private set; } = true;
    public bool IsPaused { get; private set; }
    public bool QuitRequested { get; private set; }

    private float _audioVolume = 1f;

    /// <summary>Overall loudness 0 … 1 the window's audio device plays at (0 mutes); nonsense reads as full.</summary>
    public float AudioVolume
    {
        get => _audioVolume;
        set => _audioVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Managed bytes the last finished frame allocated on its thread (for benchmarks).</summary>
    public long LastFrameAllocatedBytes { get; private set; }

    /// <summary>Wall time of the last finished frame, in <see cref="Stopwatch"/> ticks (for benchmarks).</summary>
    public long LastFrameTicks { get; private set; }

    /// <summary>Names the sources of each frame's managed allocations while set (for benchmarks).</summary>
    public IAllocationProbe? AllocationProbe { get; set; }

    /// <summary>Routines running now (for benchmarks and tests).</summary>
    public int RunningRoutines => Coroutines.Count;

    /// <summary>Behaviours that have woken up and not been destroyed.</summary>
    public int LiveBehaviours => _all.Count;

    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Binds this host to the calling thread: the static facades (Time, Input, Debug…) see it there until another
    /// host is created, stepped or bound on that thread. A host made on one thread and used on another is bound
    /// there by its first frame, or by this call before that.
    /// </summary>
    public void MakeCurrent() => _current = this;

    /// <summary>
    /// Calls <paramref name="hook"/> at <paramref name="phase"/> of every frame, after those added before it. Added
    /// while that phase's hooks run, it first runs at the phase's next pass: the pass under way walks the hooks it
    /// started with.
    /// </summary>
    public void AddHook(HostPhase phase, Action hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        _hooks[(int)phase].Add(hook);
    }

    /// <summary>
    /// Stops calling <paramref name="hook"/> (its first registration at <paramref name="phase"/>) from now on. While
    /// hooks are running the list keeps its shape until the end of the frame, so the hooks after it are not skipped.
    /// </summary>
    public void RemoveHook(HostPhase phase, Action hook)
    {
        var list = _hooks[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not { } h || !h.Equals(hook)) continue;
            if (_hookPasses > 0)
            {
                list[i] = null;
                _hooksRemoved = true;
            }
            else list.RemoveAt(i);
            return;
        }
    }

    internal void Register(MonoBehaviour mb)
    {
        if (mb.Registered) return;
        mb.Registered = true;
        mb.OwnerHost = this;
        _all.Add(mb);
        _needStart.Add(mb);
        var (u, f, l) = MonoBehaviour.Overrides(mb.GetType());
        if (u) _updaters.Add(mb);
        if (f) _fixedUpdaters.Add(mb);
        if (l) _lateUpdaters.Add(mb);
    }

    internal void Unregister(MonoBehaviour mb)
    {
        if (!mb.Registered) return;
        mb.Registered = false;
        _unregisteredThisFrame = true;
    }

    internal void QueueDestroy(EngineObject o) => _destroyQueue.Add(o);

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds (the fixed frame time when null).</summary>
    public void RunFrame(float? deltaTime = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        MakeCurrent();
        long startTicks = Stopwatch.GetTimestamp();
        long startBytes = GC.GetAllocatedBytesForCurrentThread();
        float dt = deltaTime ?? Options.FixedFrameTime;
        // A clock that ran backwards or reported nonsense gives a frame in which no time passes.
        if (!(dt >= 0f) || float.IsPositiveInfinity(dt)) dt = 0f;
        if (WallClock is ManualWallClock manual && Options.WallClock is null) manual.AdvanceSeconds(dt);
        BeginTime(dt);
        long mark;

        // 1. Input
        mark = Mark();
        Backend?.PollInput(this);
        Charge("input", mark);
        Input.BeginFrame();
        RunHooks(HostPhase.AfterInput);

        // 2. Physics, clamped (Start comes before a component's first FixedUpdate as well)
        RunStarts();
        float scaledClamped = MathF.Min(dt, GameTime.MaximumDeltaTime) * Time.timeScale;
        _fixedAccumulator += scaledClamped;
        while (_fixedAccumulator >= GameTime.FixedStep - 1e-7)
        {
            _fixedAccumulator -= GameTime.FixedStep;
            Time.fixedTimeAsDouble += GameTime.FixedStep;
            Time.inFixedTimeStep = true;
            for (int i = 0, n = _fixedUpdaters.Count; i < n; i++)
            {
                var mb = _fixedUpdaters[i];
                if (mb.Registered && mb.Started && mb.IsLiveIn(this)) Invoke(mb, 0);
            }
            Coroutines.Resume(Coroutine.WaitKind.FixedStep);
            mark = Mark();
            Physics.Step(GameTime.FixedStep);
            Charge("physics", mark);
            Time.inFixedTimeStep = false;
            RunHooks(HostPhase.AfterPhysicsStep);
        }
        Time.inFixedTimeStep = false;

        // 3. Start for components made during physics, then Update
        RunStarts();
        for (int i = 0, n = _updaters.Count; i < n; i++)
        {
            var mb = _updaters[i];
            if (mb.Registered && mb.Started && mb.IsLiveIn(this)) Invoke(mb, 1);
        }

        // 4. Routines, then scene loads
        mark = Mark();
        Coroutines.Resume(Coroutine.WaitKind.NextFrame);
        Charge("routines", mark);
        mark = Mark();
        Scenes.AdvanceLoads();
        Charge("scene loads", mark);

        // 5. Tweens, LateUpdate
        mark = Mark();
        Tweens.Update(Time.deltaTime, Time.unscaledDeltaTime);
        Charge("tweens", mark);
        RunHooks(HostPhase.BeforeLateUpdate);
        for (int i = 0, n = _lateUpdaters.Count; i < n; i++)
        {
            var mb = _lateUpdaters[i];
            if (mb.Registered && mb.Started && mb.IsLiveIn(this)) Invoke(mb, 2);
        }
        RunHooks(HostPhase.AfterLateUpdate);

        // 6. Draw
        if (AllocationProbe is { } probe && Backend is not null)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            Backend.Draw(this);
            probe.Charge("draw", Backend, GC.GetAllocatedBytesForCurrentThread() - b);
        }
        else Backend?.Draw(this);

        // 7. End of frame
        Coroutines.Resume(Coroutine.WaitKind.EndOfFrame);
        mark = Mark();
        ProcessDestroyQueue();
        Charge("destroy", mark);
        RunHooks(HostPhase.EndOfFrame);
        CompactHooks();
        mark = Mark();
        Settings.EndFrame();
        Charge("settings", mark);
        LastFrameAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        LastFrameTicks = Stopwatch.GetTimestamp() - startTicks;
    }

    private long Mark() => AllocationProbe is null ? 0 : GC.GetAllocatedBytesForCurrentThread();

    private void Charge(string phase, long mark)
    {
        if (AllocationProbe is { } probe) probe.Charge(phase, this, GC.GetAllocatedBytesForCurrentThread() - mark);
    }

    private void Invoke(MonoBehaviour mb, int which)
    {
        var probe = AllocationProbe;
        long b = probe is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
        if (which == 0) mb.InvokeFixedUpdate();
        else if (which == 1) mb.InvokeUpdate();
        else mb.InvokeLateUpdate();
        probe?.Charge(which == 0 ? "FixedUpdate" : which == 1 ? "Update" : "LateUpdate", mb, GC.GetAllocatedBytesForCurrentThread() - b);
    }

    private void BeginTime(float dt)
    {
        Time.frameCount++;
        Log.Frame = Time.frameCount;
        Time.unscaledDeltaTime = dt;
        Time.unscaledTimeAsDouble += dt;
        float scaled = MathF.Min(dt, GameTime.MaximumDeltaTime) * Time.timeScale;
        Time.deltaTime = scaled;
        Time.timeAsDouble += scaled;
    }

    private void RunStarts()
    {
        int n = _needStart.Count;
        if (n == _startsSeenCount && StructureVersion == _startsSeenVersion) return;
        int write = 0;
        bool started = false;
        for (int i = 0; i < n; i++)
        {
            var mb = _needStart[i];
            if (!mb.Registered || mb.Started) continue;
            if (mb.isActiveAndEnabled) { mb.InvokeStart(); started = true; }
            else _needStart[write++] = mb;
        }
        // Keep those still waiting and those added by Start calls.
        int added = _needStart.Count - n;
        for (int i = 0; i < added; i++) _needStart[write++] = _needStart[n + i];
        _needStart.RemoveRange(write, _needStart.Count - write);
        // A Start may have woken others that this pass has not looked at: look again next time.
        _startsSeenCount = started || added > 0 ? -1 : _needStart.Count;
        _startsSeenVersion = StructureVersion;
    }

    /// <summary>
    /// The live camera (<see cref="Camera.main"/>): looked up again only when the world changed since the last
    /// look-up, so the many per-frame readers do not each search the scenes. Everything the answer rests on (tags,
    /// activation, enabling, parents, sibling order, components, scenes loaded) bumps <see cref="StructureVersion"/>.
    /// </summary>
    public Camera? MainCamera()
    {
        if (_mainCameraVersion == StructureVersion) return _mainCamera;
        var go = Scenes.FindWithTag(Camera.MainCameraTag);
        var cam = go?.GetComponent<Camera>();
        _mainCamera = cam is not null && cam.isActiveAndEnabled ? cam : null;
        _mainCameraVersion = StructureVersion;
        return _mainCamera;
    }

    private void RunHooks(HostPhase phase)
    {
        var list = _hooks[(int)phase];
        _hookPasses++;
        try
        {
            // Hooks added by a hook wait for the next pass; removed ones are blanked, not taken out.
            for (int i = 0, n = list.Count; i < n; i++)
            {
                var hook = list[i];
                if (hook is null) continue;
                long b = AllocationProbe is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
                try { hook(); }
                catch (Exception e) { Log.Write(LogLevel.Error, $"Engine hook {phase} failed: {e}"); }
                // The delegate itself, not its method: a method's first lookup builds reflection data that would
                // be charged to the hook.
                AllocationProbe?.Charge("hook", hook, GC.GetAllocatedBytesForCurrentThread() - b);
            }
        }
        finally { _hookPasses--; }
    }

    private void CompactHooks()
    {
        if (!_hooksRemoved || _hookPasses > 0) return;
        _hooksRemoved = false;
        for (int p = 0; p < _hooks.Length; p++) _hooks[p].RemoveAll(static h => h is null);
    }

    private void ProcessDestroyQueue()
    {
        // Destroying may queue more (OnDestroy destroying others); drain until empty.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject go: go.DestroyNow(); break;
                case Component c: c.DestroyNow(); break;
            }
        }
        _destroyQueue.Clear();
        if (_unregisteredThisFrame)
        {
            _unregisteredThisFrame = false;
            Compact(_all); Compact(_updaters); Compact(_fixedUpdaters); Compact(_lateUpdaters); Compact(_needStart);
        }
    }

    private static void Compact(List<MonoBehaviour> list) => list.RemoveAll(static m => !m.Registered);

    /// <summary>Runs <paramref name="frames"/> frames of the fixed frame time.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) RunFrame();
    }

    /// <summary>Runs frames of the fixed frame time until at least <paramref name="seconds"/> of unscaled time passed.</summary>
    public void StepSeconds(double seconds)
    {
        double end = Time.unscaledTimeAsDouble + seconds - 1e-9;
        while (Time.unscaledTimeAsDouble < end) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    /// <summary>Runs frames in real time until the window closes or the game quits.</summary>
    public void RunRealtime()
    {
        var sw = Stopwatch.StartNew();
        double last = sw.Elapsed.TotalSeconds;
        while (!QuitRequested && !(Backend?.CloseRequested ?? false))
        {
            double now = sw.Elapsed.TotalSeconds;
            RunFrame((float)(now - last));
            last = now;
        }
    }

    /// <summary>The application went to the background (paused) or came back.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        MakeCurrent();
        foreach (var mb in _all.ToArray()) if (mb.Registered) mb.InvokePause(paused);
    }

    public void SetFocused(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        MakeCurrent();
        foreach (var mb in _all.ToArray()) if (mb.Registered) mb.InvokeFocus(focused);
    }

    /// <summary>Seconds since the host started, by the machine's clock (for measurements).</summary>
    public double RealSeconds => _realtime.Elapsed.TotalSeconds;

    /// <summary>Quits: OnApplicationQuit, scenes unloaded, stored settings written (waits for the writer).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        // Quitting runs as this game; afterwards the thread goes back to the host it had bound before.
        var before = _current;
        MakeCurrent();
        foreach (var mb in _all.ToArray()) if (mb.Registered) mb.InvokeQuit();
        try { Scenes.UnloadAll(); }
        catch (Exception e) { Log.Write(LogLevel.Error, "Unloading scenes failed: " + e); }
        Coroutines.Clear();
        Backend?.Dispose();
        Settings.Dispose();
        Physics.Dispose();
        Services.Dispose();
        _disposed = true;
        _current = before is { _disposed: false } ? before : null;
    }
}
