using System.Numerics;

namespace MakeoverRun.Engine.Core;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger in one frame. Positions are in screen pixels, origin bottom-left, y up.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);

public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Backspace, Tab,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl,
}

/// <summary>
/// This frame's touches and keys. A backend or a test drives the one finger (the mouse is one finger) with
/// <see cref="FingerDown"/>, <see cref="FingerMove"/> and <see cref="FingerUp"/>, and keys with
/// <see cref="KeyDown"/> / <see cref="KeyUp"/>; the host turns that into phases at the start of each frame,
/// so input that arrives before a frame acts in that frame.
/// </summary>
public sealed class InputState
{
    private readonly Touch[] _touches = new Touch[1];
    private int _touchCount;
    private bool _fingerDown, _fingerWasDown, _fingerTapPending;
    private Vector2 _fingerPos, _lastFingerPos, _tapUpPos;
    private bool _fingerCanceled;
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _pendingDown = new();
    private readonly HashSet<KeyCode> _pendingUp = new();
    private readonly HashSet<KeyCode> _downThisFrame = new();
    private readonly HashSet<KeyCode> _upThisFrame = new();
    private int _blockers;
    private int _gameplayBlockers;
    private readonly HashSet<GamepadButton> _padHeld = new();
    private readonly HashSet<GamepadButton> _padPendingDown = new();
    private readonly HashSet<GamepadButton> _padPendingUp = new();
    private readonly HashSet<GamepadButton> _padDownThisFrame = new();
    private readonly HashSet<GamepadButton> _padUpThisFrame = new();
    private Vector2 _padStick;

    private float _dpi = 96f;

    /// <summary>Dots per inch of the screen; 0 when the platform reports none (or reports nonsense).</summary>
    public float Dpi
    {
        get => _dpi;
        set => _dpi = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>While above zero (a full-screen advert is up), the game sees no touches and no keys.</summary>
    public bool Blocked => _blockers > 0;

    public void PushBlock() => _blockers++;
    public void PopBlock() { if (_blockers > 0) _blockers--; }

    /// <summary>
    /// While above zero (a pause screen is up), the game sees no touches, keys or pad, but the interface still does
    /// through the <c>ui…</c> queries; an advert's full block stops those too.
    /// </summary>
    public bool GameplayBlocked => _blockers > 0 || _gameplayBlockers > 0;

    public void PushGameplayBlock() => _gameplayBlockers++;
    public void PopGameplayBlock() { if (_gameplayBlockers > 0) _gameplayBlockers--; }

    public int touchCount => GameplayBlocked ? 0 : _touchCount;

    public Touch GetTouch(int index)
    {
        if (index < 0 || index >= touchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _touches[index];
    }

    /// <summary>Touches for the interface's event system: stopped by an advert, not by a pause screen.</summary>
    public int uiTouchCount => Blocked ? 0 : _touchCount;

    public Touch GetUiTouch(int index)
    {
        if (index < 0 || index >= uiTouchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _touches[index];
    }

    /// <summary>Position of the finger (or mouse) even while no button is down.</summary>
    public Vector2 mousePosition { get; private set; }

    public bool GetMouseButton(int button) => button == 0 && !GameplayBlocked && _fingerDown;
    public bool GetMouseButtonDown(int button) => button == 0 && !GameplayBlocked && _touchCount > 0 && _touches[0].phase == TouchPhase.Began;
    public bool GetMouseButtonUp(int button) => button == 0 && !GameplayBlocked && _touchCount > 0 && _touches[0].phase is TouchPhase.Ended or TouchPhase.Canceled;

    public bool GetKeyDown(KeyCode k) => !GameplayBlocked && _downThisFrame.Contains(k);
    public bool GetKey(KeyCode k) => !GameplayBlocked && _held.Contains(k);
    public bool GetKeyUp(KeyCode k) => !GameplayBlocked && _upThisFrame.Contains(k);

    /// <summary>A key for the interface (a pause screen's own keys): stopped by an advert, not by a pause screen.</summary>
    public bool GetUiKeyDown(KeyCode k) => !Blocked && _downThisFrame.Contains(k);

    /// <summary>
    /// Takes this frame's press of <paramref name="k"/> away from everyone after the caller (an advert closed by it
    /// must not also open what the key means to the game).
    /// </summary>
    public void UseKeyDown(KeyCode k) => _downThisFrame.Remove(k);

    // ---- gamepad ----

    /// <summary>A pad is plugged in (the first one the platform offers).</summary>
    public bool padConnected { get; private set; }

    /// <summary>Stick deflections below this share of full travel read as rest (worn sticks never quite centre).</summary>
    public const float PadDeadZone = 0.2f;

    /// <summary>The left stick, x right and y up, length 0 … 1 with the dead zone taken out.</summary>
    public Vector2 GetPadStick() => GameplayBlocked ? Vector2.Zero : DeadZoned(_padStick);

    public bool GetPadButton(GamepadButton b) => !GameplayBlocked && _padHeld.Contains(b);
    public bool GetPadButtonDown(GamepadButton b) => !GameplayBlocked && _padDownThisFrame.Contains(b);
    public bool GetPadButtonUp(GamepadButton b) => !GameplayBlocked && _padUpThisFrame.Contains(b);

    /// <summary>A pad button for the interface: stopped by an advert, not by a pause screen.</summary>
    public bool GetUiPadButtonDown(GamepadButton b) => !Blocked && _padDownThisFrame.Contains(b);

    /// <summary>The stick for the interface (moving a focus): stopped by an advert, not by a pause screen.</summary>
    public Vector2 GetUiPadStick() => Blocked ? Vector2.Zero : DeadZoned(_padStick);

    /// <summary>A pad press as the backend saw it, ignoring every block (the advert overlay uses these).</summary>
    public bool RawPadButtonDown(GamepadButton b) => _padDownThisFrame.Contains(b);

    /// <summary>Takes this frame's press of <paramref name="b"/> away from everyone after the caller.</summary>
    public void UsePadButtonDown(GamepadButton b) => _padDownThisFrame.Remove(b);

    /// <summary>The pad came or went; going releases its buttons and centres its stick.</summary>
    public void SetPadConnected(bool connected)
    {
        if (padConnected == connected) return;
        padConnected = connected;
        if (connected) return;
        foreach (var b in _padHeld) _padPendingUp.Add(b);
        _padHeld.Clear();
        _padStick = Vector2.Zero;
    }

    public void PadButtonDown(GamepadButton b) { if (_padHeld.Add(b)) _padPendingDown.Add(b); }
    public void PadButtonUp(GamepadButton b) { if (_padHeld.Remove(b)) _padPendingUp.Add(b); }
    /// <summary>A pad button that goes down and up before the next frame.</summary>
    public void PadButtonPress(GamepadButton b) { _padPendingDown.Add(b); _padPendingUp.Add(b); }

    /// <summary>Where the left stick points (x right, y up, each −1 … 1); a non-finite reading centres it.</summary>
    public void SetPadStick(Vector2 stick)
    {
        if (!IsFinite(stick)) { _padStick = Vector2.Zero; return; }
        float len = stick.Length();
        _padStick = len > 1f ? stick / len : stick;
    }

    private static Vector2 DeadZoned(Vector2 v)
    {
        float len = v.Length();
        if (len <= PadDeadZone) return Vector2.Zero;
        // Rescaled so that just past the dead zone is a gentle push, not a jump to a fifth of full speed.
        return v / len * ((len - PadDeadZone) / (1f - PadDeadZone));
    }

    /// <summary>Touches as the backend saw them, ignoring the advert block (the advert overlay uses these).</summary>
    public bool RawFingerDown => _fingerDown;
    public Touch? RawTouch => _touchCount > 0 ? _touches[0] : null;
    public bool RawKeyDown(KeyCode k) => _downThisFrame.Contains(k);

    // A platform can hand over NaN or infinite coordinates (a window in mid-resize, a broken driver); one such
    // sample would poison every position steered from it, so it stops here.
    private static bool IsFinite(Vector2 p) => float.IsFinite(p.X) && float.IsFinite(p.Y);

    /// <summary>Called with every finger and key call as it arrives (a recording listens here).</summary>
    public event Action<InputEvent>? Received;

    /// <summary>
    /// While set, the calls from the window or a bot are dropped and only <see cref="Apply"/> feeds the game, so a
    /// replay is not mixed with the live mouse.
    /// </summary>
    public bool LiveInputLocked { get; set; }

    private bool _applying;

    private bool Take(in InputEvent e)
    {
        if (LiveInputLocked && !_applying) return false;
        Received?.Invoke(e);
        return true;
    }

    /// <summary>Feeds one recorded event, as if the backend had just made that call.</summary>
    public void Apply(InputEvent e)
    {
        _applying = true;
        try
        {
            switch (e.Kind)
            {
                case InputEventKind.FingerDown: FingerDown(e.Position); break;
                case InputEventKind.FingerMove: FingerMove(e.Position); break;
                case InputEventKind.FingerUp: FingerUp(e.Position); break;
                case InputEventKind.FingerCancel: FingerCancel(); break;
                case InputEventKind.KeyDown: KeyDown(e.Key); break;
                case InputEventKind.KeyUp: KeyUp(e.Key); break;
                case InputEventKind.KeyPress: KeyPress(e.Key); break;
            }
        }
        finally { _applying = false; }
    }

    /// <summary>Puts the finger down at <paramref name="pos"/>; a press at a non-finite position is dropped.</summary>
    public void FingerDown(Vector2 pos)
    {
        if (!Take(InputEvent.Finger(InputEventKind.FingerDown, pos))) return;
        if (!IsFinite(pos)) return;
        if (_fingerDown) { MoveFinger(pos); return; }
        _fingerDown = true;
        _fingerPos = pos;
        mousePosition = pos;
    }

    /// <summary>Moves the finger (or the mouse); a non-finite position is dropped.</summary>
    public void FingerMove(Vector2 pos)
    {
        if (!Take(InputEvent.Finger(InputEventKind.FingerMove, pos))) return;
        MoveFinger(pos);
    }

    private void MoveFinger(Vector2 pos)
    {
        if (!IsFinite(pos)) return;
        mousePosition = pos;
        if (_fingerDown) _fingerPos = pos;
    }

    /// <summary>Lifts the finger; at a non-finite position it still lifts, where it was last seen.</summary>
    public void FingerUp(Vector2 pos)
    {
        if (!Take(InputEvent.Finger(InputEventKind.FingerUp, pos))) return;
        if (!IsFinite(pos)) pos = _fingerDown ? _fingerPos : mousePosition;
        mousePosition = pos;
        if (!_fingerDown) return;
        _fingerPos = pos;
        _fingerDown = false;
        // A press and release between two frames still shows as a tap.
        if (!_fingerWasDown) { _fingerTapPending = true; _tapUpPos = pos; }
    }

    public void FingerCancel()
    {
        if (!Take(InputEvent.Finger(InputEventKind.FingerCancel, default))) return;
        if (!_fingerDown) return;
        _fingerDown = false;
        _fingerCanceled = true;
    }

    public void KeyDown(KeyCode k) { if (Take(InputEvent.OfKey(InputEventKind.KeyDown, k)) && _held.Add(k)) _pendingDown.Add(k); }
    public void KeyUp(KeyCode k) { if (Take(InputEvent.OfKey(InputEventKind.KeyUp, k)) && _held.Remove(k)) _pendingUp.Add(k); }
    /// <summary>A key that goes down and up before the next frame (a tap).</summary>
    public void KeyPress(KeyCode k) { if (Take(InputEvent.OfKey(InputEventKind.KeyPress, k))) { _pendingDown.Add(k); _pendingUp.Add(k); } }

    /// <summary>Turns what arrived since the last frame into this frame's phases.</summary>
    internal void BeginFrame()
    {
        _downThisFrame.Clear(); _upThisFrame.Clear();
        foreach (var k in _pendingDown) _downThisFrame.Add(k);
        foreach (var k in _pendingUp) _upThisFrame.Add(k);
        _pendingDown.Clear(); _pendingUp.Clear();
        _padDownThisFrame.Clear(); _padUpThisFrame.Clear();
        foreach (var b in _padPendingDown) _padDownThisFrame.Add(b);
        foreach (var b in _padPendingUp) _padUpThisFrame.Add(b);
        _padPendingDown.Clear(); _padPendingUp.Clear();

        _touchCount = 0;
        if (_fingerTapPending)
        {
            // Began this frame; the release shows next frame.
            _touches[0] = new Touch(0, _tapUpPos, Vector2.Zero, TouchPhase.Began);
            _touchCount = 1;
            _lastFingerPos = _tapUpPos;
            _fingerTapPending = false;
            _fingerWasDown = true;
            _fingerPendingRelease = true;
            return;
        }
        if (_fingerPendingRelease && !_fingerDown)
        {
            _touches[0] = new Touch(0, _lastFingerPos, Vector2.Zero, TouchPhase.Ended);
            _touchCount = 1;
            _fingerPendingRelease = false;
            _fingerWasDown = false;
            return;
        }
        _fingerPendingRelease = false;
        if (_fingerDown)
        {
            TouchPhase phase = !_fingerWasDown ? TouchPhase.Began : _fingerPos != _lastFingerPos ? TouchPhase.Moved : TouchPhase.Stationary;
            var delta = _fingerWasDown ? _fingerPos - _lastFingerPos : Vector2.Zero;
            _touches[0] = new Touch(0, _fingerPos, delta, phase);
            _touchCount = 1;
            _lastFingerPos = _fingerPos;
            _fingerWasDown = true;
        }
        else if (_fingerWasDown)
        {
            var phase = _fingerCanceled ? TouchPhase.Canceled : TouchPhase.Ended;
            _touches[0] = new Touch(0, _fingerPos, _fingerPos - _lastFingerPos, phase);
            _touchCount = 1;
            _fingerWasDown = false;
        }
        _fingerCanceled = false;
    }

    private bool _fingerPendingRelease;
}

/// <summary>Static view of the running host's input.</summary>
public static class Input
{
    private static readonly InputState Fallback = new();
    private static InputState Current => GameHost.Current?.Input ?? Fallback;

    public static int touchCount => Current.touchCount;
    public static Touch GetTouch(int i) => Current.GetTouch(i);
    public static Vector2 mousePosition => Current.mousePosition;
    public static bool GetMouseButton(int b) => Current.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => Current.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => Current.GetMouseButtonUp(b);
    public static bool GetKeyDown(KeyCode k) => Current.GetKeyDown(k);
    public static bool GetKey(KeyCode k) => Current.GetKey(k);
    public static bool GetKeyUp(KeyCode k) => Current.GetKeyUp(k);
    public static bool padConnected => Current.padConnected;
    public static Vector2 GetPadStick() => Current.GetPadStick();
    public static bool GetPadButton(GamepadButton b) => Current.GetPadButton(b);
    public static bool GetPadButtonDown(GamepadButton b) => Current.GetPadButtonDown(b);
    public static bool GetPadButtonUp(GamepadButton b) => Current.GetPadButtonUp(b);
}
