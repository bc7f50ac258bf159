using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using MakeoverRun.Engine.Audio;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib.UI;
using MakeoverRun.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MakeoverRun.Engine.Raylib;

using Camera = MakeoverRun.Engine.Rendering.Camera;
using Debug = MakeoverRun.Engine.Core.Debug;
using GamepadButton = MakeoverRun.Engine.Core.GamepadButton;

/// <summary>
/// The desktop window: a resizable portrait window, input (the mouse is one finger), the 3D scene through the live
/// camera, then the overlay drawers in order, the F3 frame-time readout and screenshots. All calls must come from
/// the thread that opened it.
/// </summary>
public sealed unsafe class RaylibBackend : IWindowBackend
{
    private readonly SceneRenderer _scene;
    private readonly FrameTimeOverlay _frameTime = new();
    private readonly List<IOverlayDrawer> _overlays = new();
    private readonly List<KeyCode> _held = new();
    private readonly List<KeyCode> _simulatedKeys = new();
    private readonly Stopwatch _frameClock = Stopwatch.StartNew();
    private bool _overlaysSorted = true;
    private bool _disposed;
    private bool _closeRequested;
    private string? _screenshotPath;
    private readonly int _threadId;
    private static RaylibBackend? _open;
    private IAudioDevice? _previousAudio;
    private bool _audioPending;
    private bool _simulatedWasDown;
    private bool _mouseHoldsFinger;
    private Vector2 _lastMouse = new(float.NaN);
    private bool _captureRequested;
    private readonly HashSet<IOverlayDrawer> _failedOverlays = new(ReferenceEqualityComparer.Instance);
    // The host's overlays and canvases, looked at again whenever its list changes or another host draws.
    private readonly RaylibOverlayPainter _painter = new();
    private readonly List<IOverlayDrawer> _hostDrawers = new();
    private OverlayList? _hostList;
    private int _hostVersion;
    private CanvasRenderer? _hostCanvases;
    // The window's drawers and the host's, in drawing order.
    private readonly List<IOverlayDrawer> _drawList = new();

    private RaylibBackend(RaylibWindowOptions options, AntialiasMode antialias, string renderer)
    {
        _threadId = Environment.CurrentManagedThreadId;
        Options = options;
        Renderer = renderer;
        _scene = new SceneRenderer();
        AntialiasMode = antialias;
    }

    // Made on the second frame, so that compiling its shader does not delay the first.
    private FxaaPass? _fxaa;

    /// <summary>Frames leave out the post pass (benchmarks weigh the parts of a frame with it).</summary>
    internal bool SkipPostPass { get; set; }

    /// <summary>Frames leave out the overlays and canvases (benchmarks weigh the parts of a frame with it).</summary>
    internal bool SkipOverlays { get; set; }

    /// <summary>The host's canvases draw text outlines the older way, as eight shifted copies (benchmarks and tests
    /// weigh and compare it against the one-quad outline).</summary>
    internal bool OutlinesByCopies
    {
        get => _outlinesByCopies;
        set
        {
            _outlinesByCopies = value;
            if (_hostCanvases is not null) _hostCanvases.OutlineByCopies = value;
        }
    }

    private bool _outlinesByCopies;

    public RaylibWindowOptions Options { get; }

    /// <summary>The OpenGL renderer drawing the window, as the driver names it.</summary>
    public string Renderer { get; }

    /// <summary>How edges are smoothed in this window (never <see cref="AntialiasMode.Auto"/>).</summary>
    public AntialiasMode AntialiasMode { get; private set; }

    /// <summary>The overlay drawers, drawn after the scene in ascending order (add and remove through the methods).</summary>
    public IReadOnlyList<IOverlayDrawer> OverlayDrawers => _overlays;

    /// <summary>The audio device in use: Raylib's once the first frame is drawn, or silent when none opened.</summary>
    public IAudioDevice Audio { get; private set; } = new SilentAudioDevice();

    /// <summary>Drawing surface size in pixels, as the scene and the overlays see it.</summary>
    public int RenderWidth { get; private set; }
    public int RenderHeight { get; private set; }

    /// <summary>How window points map to drawing pixels right now.</summary>
    public PointerMapping Mapping { get; private set; }

    public bool CloseRequested => _closeRequested || (!_disposed && RL.WindowShouldClose());

    /// <summary>When the first frame reached the screen (UTC).</summary>
    public DateTime FirstFrameAt { get; private set; }

    /// <summary>Frames drawn since the window opened.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Meshes (sub-mesh draws) drawn in the last frame.</summary>
    public int LastDrawCalls => _scene.DrawCalls;

    /// <summary>Still renderers drawn inside merged meshes in the last frame (each merged mesh is one draw).</summary>
    public int LastMergedRenderers => _scene.MergedRenderers;

    /// <summary>Triangles of the meshes drawn in the last frame.</summary>
    public int LastTriangles => _scene.Triangles;

    /// <summary>Mesh parts drawn blended in the last frame.</summary>
    public int LastTransparentDrawn => _scene.TransparentDrawn;

    /// <summary>
    /// Renderers that stay still with an opaque material are merged per material into shared meshes, for far fewer
    /// draws (on by default; off draws every renderer on its own, for comparison).
    /// </summary>
    public bool MergeStaticMeshes { get => _scene.MergeStatic; set => _scene.MergeStatic = value; }

    /// <summary>Merged meshes drawn as their far look-alikes in the last frame.</summary>
    public int LastFarMerged => _scene.FarMerged;

    /// <summary>Deformed pieces drawn as one of their look-alikes in the last frame.</summary>
    public int LastFarSkinned => _scene.FarSkinned;

    /// <summary>
    /// Merged still meshes wholly far from the camera are drawn with their parts' plainer look-alikes where those
    /// read the same there, and deformed pieces small on screen with a look-alike snapped to a grid of cells at
    /// most 1.5 px across (on by default; off draws full detail at every distance, for comparison).
    /// </summary>
    public bool FarLookAlikes { get => _scene.FarLookAlikes; set => _scene.FarLookAlikes = value; }

    internal GpuResources Gpu => _scene.Gpu;

    internal SceneRenderer Scene => _scene;

    /// <summary>Meshes skipped in the last frame as outside the camera's view.</summary>
    public int LastCulled => _scene.Culled;

    /// <summary>Skinned pieces left undeformed in the last frame as outside the camera's view.</summary>
    public int LastSkinnedCulled => _scene.SkinnedCulled;

    /// <summary>
    /// Skinned pieces wholly outside the view are not deformed until they show again (on by default; off deforms
    /// every piece each frame, for comparison).
    /// </summary>
    public bool SkinnedCulling { get => _scene.SkinnedCulling; set => _scene.SkinnedCulling = value; }

    /// <summary>Character shadows drawn in the last frame.</summary>
    public int ShadowsDrawn => _scene.ShadowsDrawn;

    /// <summary>Particles drawn in the last frame.</summary>
    public int ParticlesDrawn => _scene.ParticlesDrawn;

    /// <summary>Deformed-mesh uploads since the window opened (one per skinned renderer whose shape or pose changed).</summary>
    public int DeformUploads => _scene.Gpu.DeformUploads;

    /// <summary>Frame-time readout on or off (F3 toggles it).</summary>
    public bool FrameTimeVisible { get => _frameTime.Visible; set => _frameTime.Visible = value; }

    /// <summary>Called after a screenshot was written (or failed: the path and false).</summary>
    public event Action<string, bool>? ScreenshotSaved;

    /// <summary>
    /// Opens the window. Throws <see cref="NoDisplayException"/> without touching Raylib when there is no display,
    /// and when the window could not be made.
    /// </summary>
    public static RaylibBackend Open(RaylibWindowOptions? options = null)
    {
        options ??= new RaylibWindowOptions();
        if (_open is not null) throw new InvalidOperationException("A window is already open; Raylib has only one.");
        if (!DisplayCheck.HasDisplay()) throw new NoDisplayException(DisplayCheck.NoDisplayMessage);
        // Raylib's lines go into the game's log, where only warnings and errors are printed.
        RaylibLog.Target = options.Log;
        RaylibLog.Install();
        RL.SetTraceLogLevel(options.QuietRaylibLog ? TraceLogLevel.Error : TraceLogLevel.Info);

        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        var aa = options.Antialias;
        if (aa == AntialiasMode.Auto) aa = GlRenderer.LikelySoftware() ? AntialiasMode.PostPass : AntialiasMode.Msaa4x;
        if (aa == AntialiasMode.Msaa4x) flags |= ConfigFlags.Msaa4xHint;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        int w0 = options.Width ?? WindowSizing.ReferenceWidth / 2, h0 = options.Height ?? WindowSizing.ReferenceHeight / 2;
        RL.InitWindow(w0, h0, options.Title);
        if (!RL.IsWindowReady())
            throw new NoDisplayException("The window could not be opened on this display (no usable OpenGL 3.3?).");
        RL.SetExitKey(KeyboardKey.Null);
        // Without a monitor to wait for (virtual screens), vsync does not pace frames; a cap keeps the CPU cool.
        RL.SetTargetFPS(options.VSync ? options.TargetFps : 0);
        bool sized = options.Width is not null && options.Height is not null;
        // A size asked for on the command line wins over the remembered one.
        var remembered = options.PlacementStore is { } store && !sized ? WindowPlacement.Load(store, Monitors(), options.Log ?? GameHost.Current?.Log ?? Debug.Orphan) : null;
        if (remembered is not null)
        {
            RL.SetWindowSize(remembered.Width, remembered.Height);
            RL.SetWindowPosition(remembered.X, remembered.Y);
        }
        else if (!sized)
        {
            int monitor = RL.GetCurrentMonitor();
            var (w, h) = WindowSizing.Fit(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
            RL.SetWindowSize(w, h);
            int mx = Math.Max(0, (RL.GetMonitorWidth(monitor) - w) / 2), my = Math.Max(0, (RL.GetMonitorHeight(monitor) - h) / 2);
            var origin = RL.GetMonitorPosition(monitor);
            RL.SetWindowPosition((int)origin.X + mx, (int)origin.Y + my);
        }
        RL.SetWindowMinSize(WindowSizing.MinimumWidth, WindowSizing.MinimumHeight);
        WindowIcon.Apply();
        if (options.Width is null || options.Height is null) WaitForResize();
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        if (remembered is { FullScreen: true }) RL.ToggleBorderlessWindowed();

        string renderer = GlRenderer.Current() ?? "unknown renderer";
        if (options.Antialias == AntialiasMode.Auto && aa == AntialiasMode.Msaa4x && GlRenderer.IsSoftware(renderer))
            Debug.LogWarning($"Drawing in software ({renderer}) with 4x multisampling: frames may be slow.");

        RaylibBackend backend;
        try { backend = new RaylibBackend(options, aa, renderer); }
        catch
        {
            RL.CloseWindow();
            throw;
        }
        // Without audio asked for, whatever device the process already uses (a test's recorder) stays. With it, the
        // device opens right after the first frame: a sound server can take a while to answer, and the loading panel
        // makes no sound.
        backend._audioPending = options.Audio;
        _open = backend;
        backend._windowed = remembered is not null ? remembered with { FullScreen = false } : backend.CurrentWindowed();
        backend._savedPlacement = remembered;
        backend.RefreshSize();
        return backend;
    }

    /// <summary>The monitors as the window system lays them out.</summary>
    public static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        int n = RL.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var p = RL.GetMonitorPosition(i);
            list.Add(new MonitorArea((int)p.X, (int)p.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
        }
        return list;
    }

    // ---- full screen and the remembered place ----

    private WindowPlacement _windowed = new(0, 0, WindowSizing.ReferenceWidth / 2, WindowSizing.ReferenceHeight / 2, false);
    private WindowPlacement? _savedPlacement;
    private int _placementCheck;

    /// <summary>Frames between looks at whether the window was moved or resized (writes wait until it rests).</summary>
    private const int PlacementCheckFrames = 30;

    /// <summary>The window covers its monitor (borderless: no video mode switch, so pointer mapping and other windows stay sane).</summary>
    public bool FullScreen
    {
        get => !_disposed && RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            CheckThread();
            if (value == FullScreen) return;
            if (value) _windowed = CurrentWindowed();
            RL.ToggleBorderlessWindowed();
            RefreshSize();
            SavePlacementNow();
        }
    }

    /// <summary>F11, and Enter with Alt held, switch full screen on and off.</summary>
    public static bool IsFullScreenShortcut(KeyCode key, bool altHeld) => key == KeyCode.F11 || (key == KeyCode.Return && altHeld);

    /// <summary>The placement the next run would open at: the windowed place and size, and whether full screen is on.</summary>
    public WindowPlacement Placement => (FullScreen ? _windowed : CurrentWindowed()) with { FullScreen = FullScreen };

    private WindowPlacement CurrentWindowed()
    {
        var p = RL.GetWindowPosition();
        return new WindowPlacement((int)p.X, (int)p.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), false);
    }

    private void TrackPlacement()
    {
        if (++_placementCheck < PlacementCheckFrames) return;
        _placementCheck = 0;
        if (FullScreen || RL.IsWindowMinimized()) return;
        // Compared in place: this runs all session long, and a placement is made only when the window really moved.
        if (!IsWindowedAt(_windowed))
        {
            // Still moving: wait for it to rest before writing.
            _windowed = CurrentWindowed();
            return;
        }
        if (_savedPlacement is { FullScreen: false } saved && IsWindowedAt(saved)) return;
        SavePlacementNow();
    }

    private static bool IsWindowedAt(WindowPlacement p)
    {
        var pos = RL.GetWindowPosition();
        return !p.FullScreen && p.X == (int)pos.X && p.Y == (int)pos.Y && p.Width == RL.GetScreenWidth() && p.Height == RL.GetScreenHeight();
    }

    private void SavePlacementNow()
    {
        if (Options.PlacementStore is not { } store || !Options.SavePlacement) return;
        var p = Placement;
        if (p == _savedPlacement) return;
        if (p.Width < WindowSizing.MinimumWidth || p.Height < WindowSizing.MinimumHeight) return;
        p.Save(store);
        _savedPlacement = p;
    }

    /// <summary>
    /// Adds a drawer; it draws from the next frame in its <see cref="IOverlayDrawer.Order"/>. The window owns it from
    /// then on: a disposable drawer is disposed when the window closes, while its GL context still exists.
    /// </summary>
    public void AddOverlay(IOverlayDrawer drawer)
    {
        ArgumentNullException.ThrowIfNull(drawer);
        if (_overlays.Contains(drawer)) return;
        _overlays.Add(drawer);
        _overlaysSorted = false;
    }

    /// <summary>Adds an engine-level overlay to this window only (the host's own overlays are drawn anyway).</summary>
    public void AddOverlay(IOverlay overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        AddOverlay(new HostOverlayDrawer(overlay, _painter));
    }

    public bool RemoveOverlay(IOverlayDrawer drawer)
    {
        _overlaysSorted = false;
        return _overlays.Remove(drawer);
    }

    public void ClearOverlays()
    {
        _overlays.Clear();
        _overlaysSorted = false;
    }

    /// <summary>Re-sorts the drawers (call when a drawer's order changed).</summary>
    public void InvalidateOverlayOrder() => _overlaysSorted = false;

    /// <summary>
    /// When set, stands in for the mouse (window tests: no way to press a real button on a virtual screen). It goes
    /// through the same window-to-pixel mapping as the real mouse.
    /// </summary>
    public PointerSample? SimulatedPointer { get; set; }

    /// <summary>Saves the next drawn frame as a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    public void PollInput(GameHost host)
    {
        CheckThread();
        RefreshSize();
        host.ScreenWidth = RenderWidth;
        host.ScreenHeight = RenderHeight;
        host.Input.Dpi = ScreenDpi();
        host.SetFocused(RL.IsWindowFocused());
        host.SetPaused(RL.IsWindowMinimized());
        TrackPlacement();
        if (Audio is RaylibAudioDevice rad) rad.MasterVolume = host.AudioVolume;

        var input = host.Input;
        // Keys: the queue holds presses even when the key was released again before this frame.
        while (true)
        {
            var raw = (KeyboardKey)RL.GetKeyPressed();
            if (raw == KeyboardKey.Null) break;
            var k = KeyMap.From(raw);
            if (k == KeyCode.None) continue;
            // The window's own shortcut: the game never sees it (Alt+Enter must not also close an advert).
            if (IsFullScreenShortcut(k, RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt)))
            {
                FullScreen = !FullScreen;
                continue;
            }
            if (RL.IsKeyDown(raw))
            {
                OnKey(input, k, true);
                if (!_held.Contains(k)) _held.Add(k);
            }
            else OnKey(input, k, false);
        }
        for (int i = 0; i < _simulatedKeys.Count; i++)
        {
            if (IsFullScreenShortcut(_simulatedKeys[i], false)) FullScreen = !FullScreen;
            else OnKey(input, _simulatedKeys[i], false);
        }
        _simulatedKeys.Clear();
        for (int i = _held.Count - 1; i >= 0; i--)
        {
            if (RL.IsKeyDown(KeyMap.To(_held[i]))) continue;
            input.KeyUp(_held[i]);
            _held.RemoveAt(i);
        }

        if (SimulatedPointer is PointerSample sim)
        {
            var pos = Mapping.ToTouch(sim.WindowPoint);
            bool down = sim.Down;
            bool pressed = down && !_simulatedWasDown, released = !down && _simulatedWasDown;
            _simulatedWasDown = down;
            if (pressed) input.FingerDown(pos);
            if (!released) input.FingerMove(pos);
            if (released) input.FingerUp(pos);
            if (!RL.IsWindowFocused() && input.RawFingerDown && !down) input.FingerCancel();
        }
        else FeedMouse(input);
        PollGamepad(input);

        (Audio as RaylibAudioDevice)?.Update();
    }

    // ---- gamepad ----

    private const int PadSlots = 4;
    private int _pad = -1;
    private readonly HashSet<GamepadButton> _padHeld = new();
    private readonly HashSet<GamepadButton> _padDown = new();
    private readonly List<GamepadButton> _padReleased = new();

    /// <summary>When set, stands in for a real pad (window tests: a virtual screen has none).</summary>
    public PadSample? SimulatedPad { get; set; }

    private static readonly (Raylib_cs.GamepadButton raw, GamepadButton button)[] PadButtons =
    {
        (Raylib_cs.GamepadButton.RightFaceDown, GamepadButton.A),
        (Raylib_cs.GamepadButton.RightFaceRight, GamepadButton.B),
        (Raylib_cs.GamepadButton.RightFaceLeft, GamepadButton.X),
        (Raylib_cs.GamepadButton.RightFaceUp, GamepadButton.Y),
        (Raylib_cs.GamepadButton.MiddleRight, GamepadButton.Start),
        (Raylib_cs.GamepadButton.MiddleLeft, GamepadButton.Back),
        (Raylib_cs.GamepadButton.LeftFaceUp, GamepadButton.DPadUp),
        (Raylib_cs.GamepadButton.LeftFaceDown, GamepadButton.DPadDown),
        (Raylib_cs.GamepadButton.LeftFaceLeft, GamepadButton.DPadLeft),
        (Raylib_cs.GamepadButton.LeftFaceRight, GamepadButton.DPadRight),
        (Raylib_cs.GamepadButton.LeftTrigger1, GamepadButton.LeftShoulder),
        (Raylib_cs.GamepadButton.RightTrigger1, GamepadButton.RightShoulder),
    };

    // The first pad present is used; it is looked for every frame, so one plugged in mid-game works at once.
    private void PollGamepad(InputState input)
    {
        if (SimulatedPad is PadSample sim)
        {
            input.SetPadConnected(true);
            DeliverPad(input, sim.Buttons, sim.Stick);
            return;
        }
        if (_pad < 0 || !RL.IsGamepadAvailable(_pad))
        {
            _pad = -1;
            for (int i = 0; i < PadSlots && _pad < 0; i++) if (RL.IsGamepadAvailable(i)) _pad = i;
        }
        if (_pad < 0)
        {
            _padHeld.Clear();
            input.SetPadConnected(false);
            return;
        }
        input.SetPadConnected(true);
        var down = _padDown;
        down.Clear();
        foreach (var (raw, button) in PadButtons) if (RL.IsGamepadButtonDown(_pad, raw)) down.Add(button);
        // The window system's y runs down; the engine's stick points up as the screen does.
        var stick = new Vector2(RL.GetGamepadAxisMovement(_pad, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(_pad, GamepadAxis.LeftY));
        DeliverPad(input, down, stick);
    }

    private void DeliverPad(InputState input, IReadOnlySet<GamepadButton> down, Vector2 stick)
    {
        foreach (var b in down) if (_padHeld.Add(b)) input.PadButtonDown(b);
        _padReleased.Clear();
        foreach (var b in _padHeld) if (!down.Contains(b)) _padReleased.Add(b);
        foreach (var b in _padReleased)
        {
            _padHeld.Remove(b);
            input.PadButtonUp(b);
        }
        input.SetPadStick(stick);
    }

    // The real mouse drives the finger only while its button is held, or by moving while no other finger is down:
    // a mouse resting on the window must not drag (or cancel) a finger the demo bot holds.
    private void FeedMouse(InputState input)
    {
        var raw = RL.GetMousePosition();
        var pos = Mapping.ToTouch(raw);
        bool pressed = RL.IsMouseButtonPressed(MouseButton.Left);
        bool released = RL.IsMouseButtonReleased(MouseButton.Left);
        bool down = RL.IsMouseButtonDown(MouseButton.Left);
        bool moved = raw != _lastMouse;
        _lastMouse = raw;
        if (pressed)
        {
            input.FingerDown(pos);
            _mouseHoldsFinger = true;
        }
        else if (_mouseHoldsFinger && !released) input.FingerMove(pos);
        else if (moved && !input.RawFingerDown) input.FingerMove(pos);
        if (released && _mouseHoldsFinger)
        {
            input.FingerUp(pos);
            _mouseHoldsFinger = false;
        }
        if (_mouseHoldsFinger && !down && !RL.IsWindowFocused())
        {
            input.FingerCancel();
            _mouseHoldsFinger = false;
        }
    }

    private void OnKey(InputState input, KeyCode k, bool held)
    {
        if (k == KeyCode.F3) FrameTimeVisible = !FrameTimeVisible;
        if (held) input.KeyDown(k);
        else input.KeyPress(k);
    }

    /// <summary>A key tap delivered next frame as if typed (window tests: a virtual screen has no keyboard to press).</summary>
    public void SimulateKeyPress(KeyCode key) => _simulatedKeys.Add(key);

    public void Draw(GameHost host)
    {
        CheckThread();
        float frameSeconds = (float)_frameClock.Elapsed.TotalSeconds;
        _frameClock.Restart();
        _frameTime.Record(frameSeconds);

        RL.BeginDrawing();
        var camera = DrawScene(host, out var worldToClip);
        SyncHostOverlays(host);
        if (!_overlaysSorted)
        {
            SortOverlays();
            _overlaysSorted = true;
        }
        var frame = new OverlayFrame(RenderWidth, RenderHeight, Mapping.ScaleX, camera, worldToClip);
        for (int i = 0; i < _drawList.Count && !SkipOverlays; i++)
        {
            var drawer = _drawList[i];
            try { drawer.Draw(host, frame); }
            catch (Exception e)
            {
                // Once per drawer, or a broken one would write a line every frame.
                if (_failedOverlays.Add(drawer))
                    host.Log.Write(LogLevel.Error, $"Overlay {NameOf(drawer)} failed to draw: {e}");
                ResetDrawState();
                if (_offscreen) _fxaa!.Resume();
            }
            Rlgl.DrawRenderBatchActive();
        }
        if (_offscreen)
        {
            _offscreen = false;
            _fxaa!.End();
        }
        _frameTime.Draw(_scene.DrawCalls, _scene.ParticlesDrawn, Mapping.ScaleX);
        if (_captureRequested)
        {
            _captureRequested = false;
            LastCapture = Capture();
        }
        if (_screenshotPath is not null)
        {
            var path = _screenshotPath;
            _screenshotPath = null;
            SaveScreenshot(host, path);
        }
        RL.EndDrawing();
        if (FramesDrawn == 0) FirstFrameAt = DateTime.UtcNow;
        FramesDrawn++;
        if (_audioPending) OpenAudio();
    }

    private Camera? DrawScene(GameHost host, out System.Numerics.Matrix4x4 worldToClip)
    {
        // Frames with no 3D in them (the loading panel) have no edges to smooth. The first of them is on screen as
        // soon as possible; the second makes the target and compiles the filter, so the first 3D frame does not.
        bool warm = FramesDrawn == 1;
        if (warm && AntialiasMode == AntialiasMode.PostPass)
        {
            try { _fxaa = new FxaaPass(); }
            catch (InvalidOperationException e)
            {
                host.Log.Write(LogLevel.Warning, e.Message + " Edges are drawn without smoothing.");
                AntialiasMode = AntialiasMode.None;
            }
        }
        if (_fxaa is null || (_scene.DrawCalls == 0 && !warm) || (SkipPostPass && !warm))
        {
            if (warm) _scene.WarmDrawStates();
            return _scene.Draw(host, RenderWidth, RenderHeight, out worldToClip);
        }
        try
        {
            _fxaa.Begin(RenderWidth, RenderHeight);
            if (warm) _scene.WarmDrawStates();
        }
        catch (InvalidOperationException e)
        {
            host.Log.Write(LogLevel.Warning, e.Message + " Edges are drawn without smoothing from now on.");
            _fxaa.Dispose();
            _fxaa = null;
            AntialiasMode = AntialiasMode.None;
            return _scene.Draw(host, RenderWidth, RenderHeight, out worldToClip);
        }
        // The canvases go off screen too: they test against the scene's depth, which is there.
        _offscreen = true;
        return _scene.Draw(host, RenderWidth, RenderHeight, out worldToClip);
    }

    private bool _offscreen;

    private void OpenAudio()
    {
        _audioPending = false;
        Audio = RaylibAudioDevice.TryOpen();
        _previousAudio = AudioOutput.Device;
        AudioOutput.Device = Audio;
    }

    // A drawer that threw half-way may have left a clip, blend, shader, camera or target switched on.
    private static void ResetDrawState()
    {
        Rlgl.DrawRenderBatchActive();
        RL.EndScissorMode();
        RL.EndBlendMode();
        RL.EndShaderMode();
        RL.EndTextureMode();
        RL.EndMode2D();
    }

    /// <summary>Reads the next drawn frame back into <see cref="LastCapture"/>.</summary>
    public void RequestCapture() => _captureRequested = true;

    /// <summary>The frame read back after <see cref="RequestCapture"/>.</summary>
    public FrameCapture? LastCapture { get; private set; }

    private FrameCapture Capture()
    {
        Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromScreen();
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            Marshal.Copy((IntPtr)img.Data, bytes, 0, bytes.Length);
            return new FrameCapture(img.Width, img.Height, bytes);
        }
        finally { RL.UnloadImage(img); }
    }

    private void SaveScreenshot(GameHost host, string path)
    {
        bool ok = false;
        string? reason = null;
        try
        {
            Rlgl.DrawRenderBatchActive();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = RL.LoadImageFromScreen();
            try { ok = RL.ExportImage(img, path); }
            finally { RL.UnloadImage(img); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = e.Message;
        }
        if (ok) host.Log.Write(LogLevel.Info, $"Screenshot saved to {path}");
        else host.Log.Write(LogLevel.Error, $"Screenshot '{path}' could not be written: {reason ?? "the image writer refused it"}.");
        ScreenshotSaved?.Invoke(path, ok);
    }

    private void SortOverlays()
    {
        // The host's first among equal orders: the game sets them up before anything is added to the window.
        _drawList.Clear();
        _drawList.AddRange(_hostDrawers);
        _drawList.AddRange(_overlays);
        // Insertion sort: stable, and the list is short.
        for (int i = 1; i < _drawList.Count; i++)
        {
            var d = _drawList[i];
            int j = i - 1;
            while (j >= 0 && _drawList[j].Order > d.Order) { _drawList[j + 1] = _drawList[j]; j--; }
            _drawList[j + 1] = d;
        }
    }

    /// <summary>
    /// Gives the window a new size and returns once the next frame is drawn and read back whole at that size
    /// (tests and the screenshot tool change sizes between frames). False when the window system did not take it.
    /// </summary>
    public bool Resize(int width, int height)
    {
        CheckThread();
        if (RL.GetRenderWidth() == width && RL.GetRenderHeight() == height) return true;
        RL.SetWindowSize(width, height);
        WaitForResize();
        RefreshSize();
        return RenderWidth == width && RenderHeight == height;
    }

    // Raylib sets its viewport for a new size only when the window system's answer arrives, and a frame drawn
    // before the driver has resized its buffers fills just a corner of the window, or shows a corner of the old size.
    private static void WaitForResize()
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 1000)
        {
            RL.PollInputEvents();
            if (RL.IsWindowResized()) break;
            Thread.Sleep(2);
        }
        // The GL driver grows its back buffer only at a buffer swap: one empty frame, so the first real one is whole.
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        RL.EndDrawing();
    }

    // Whatever the host asks for is drawn, whether it was set up before or after this window was attached.
    private void SyncHostOverlays(GameHost host)
    {
        var list = host.Overlays;
        if (ReferenceEquals(list, _hostList) && list.Version == _hostVersion) return;
        if (!ReferenceEquals(list, _hostList) || (_hostCanvases is not null && !CanvasFolderMatches(list)))
        {
            _hostCanvases?.Dispose();
            _hostCanvases = null;
        }
        _hostList = list;
        _hostVersion = list.Version;
        _hostDrawers.Clear();
        if (list.CanvasesWanted)
        {
            _hostCanvases ??= new CanvasRenderer(list.CanvasFontFolder) { OutlineByCopies = _outlinesByCopies };
            _hostCanvasFolder = list.CanvasFontFolder;
            _hostDrawers.Add(_hostCanvases);
        }
        for (int i = 0; i < list.Count; i++) _hostDrawers.Add(new HostOverlayDrawer(list[i], _painter));
        _overlaysSorted = false;
    }

    private string? _hostCanvasFolder;

    /// <summary>The drawer of the host's canvases, once the host asked for them and a frame was drawn.</summary>
    internal CanvasRenderer? HostCanvases => _hostCanvases;

    private bool CanvasFolderMatches(OverlayList list) => list.CanvasesWanted && list.CanvasFontFolder == _hostCanvasFolder;

    private static string NameOf(IOverlayDrawer drawer) =>
        drawer is HostOverlayDrawer h ? h.Overlay.GetType().Name : drawer.GetType().Name;

    private void RefreshSize()
    {
        RenderWidth = Math.Max(1, RL.GetRenderWidth());
        RenderHeight = Math.Max(1, RL.GetRenderHeight());
        Mapping = new PointerMapping(RL.GetScreenWidth(), RL.GetScreenHeight(), RenderWidth, RenderHeight);
    }

    private float ScreenDpi()
    {
        int m = RL.GetCurrentMonitor();
        return WindowSizing.Dpi(RL.GetMonitorWidth(m), RL.GetMonitorPhysicalWidth(m), Mapping.ScaleX, Screen.FallbackDpi);
    }

    private void CheckThread()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Environment.CurrentManagedThreadId != _threadId)
            throw new InvalidOperationException("The window is used from a thread other than the one that opened it.");
    }

    /// <summary>Asks the frame loop to stop, as if the window had been closed.</summary>
    public void RequestClose() => _closeRequested = true;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            // Drawers hold GL resources that must go before the context does.
            for (int i = 0; i < _overlays.Count; i++)
            {
                if (_overlays[i] is not IDisposable d) continue;
                try { d.Dispose(); }
                catch (Exception e) { Debug.LogError($"Overlay {_overlays[i].GetType().Name} failed to close: {e.Message}"); }
            }
            _overlays.Clear();
            try { SavePlacementNow(); }
            catch (Exception e) { Debug.LogError($"The window's place could not be remembered: {e.Message}"); }
            _hostCanvases?.Dispose();
            _hostCanvases = null;
            _hostDrawers.Clear();
            _drawList.Clear();
            _painter.Dispose();
            _scene.Dispose();
            _fxaa?.Dispose();
            if (_previousAudio is not null && ReferenceEquals(AudioOutput.Device, Audio)) AudioOutput.Device = _previousAudio;
            if (Audio is RaylibAudioDevice rad) rad.Dispose();
            Audio = new SilentAudioDevice();
            _frameTime.Dispose();
        }
        finally
        {
            RL.CloseWindow();
            _open = null;
        }
    }
}

/// <summary>No window can be opened here (no display, or no usable GL).</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException(string message) : base(message) { }
}
