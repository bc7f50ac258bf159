using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Engine.Animation;

/// <summary>
/// Holds animation parameters (triggers, floats, integers, bools), the state being played with its time, and a
/// short cross-fade when the state changes. Each frame, after Update and the routines and before LateUpdate, it
/// follows trigger transitions of its <see cref="runtimeAnimatorController"/> and asks its <see cref="poseDriver"/>
/// to pose the rig. A disabled animator keeps its parameters and poses nothing.
/// </summary>
public sealed class Animator : MonoBehaviour
{
    private sealed class Parameter
    {
        public AnimatorControllerParameterType Type;
        public float Float;
        public int Int;
        public bool Bool;
    }

    private struct Accum
    {
        public Vector4 Sum;
        public float Weight;
    }

    private Dictionary<string, Parameter> _parameters = new(StringComparer.Ordinal);
    private Dictionary<Transform, Accum> _rotations = new(ReferenceEqualityComparer.Instance);
    private Dictionary<Transform, Accum> _positions = new(ReferenceEqualityComparer.Instance);
    private Dictionary<(SkinnedMeshRenderer, int), Accum> _shapes = new();
    private List<Transform> _keys = new();
    private List<(SkinnedMeshRenderer, int)> _shapeKeys = new();
    private bool _tablesGiven;
    private bool _tablesLookedFor;
    private BlendTables? _tablesFromPool;

    // The blend tables of animators destroyed with their level, grown to size, for the next one of the same
    // controller (the girl of every level poses the same bones): her first pose would otherwise grow new ones.
    private sealed class BlendTables
    {
        public required Dictionary<Transform, Accum> Rotations;
        public required Dictionary<Transform, Accum> Positions;
        public required Dictionary<(SkinnedMeshRenderer, int), Accum> Shapes;
        public required List<Transform> Keys;
        public required List<(SkinnedMeshRenderer, int)> ShapeKeys;
    }

    private sealed class SparePool
    {
        public readonly Dictionary<string, Stack<BlendTables>> ByController = new(StringComparer.Ordinal);
    }

    private Stack<BlendTables>? SpareTables(GameHost? host)
    {
        if (host is null || _controller is null) return null;
        var pool = host.Services.GetOrAdd(static _ => new SparePool()).ByController;
        if (!pool.TryGetValue(_controller.name, out var stack)) pool[_controller.name] = stack = new Stack<BlendTables>();
        return stack;
    }

    // Once, before the first pose: tables another animator of this controller grew and gave back.
    private void TakeSpareTables()
    {
        _tablesLookedFor = true;
        if (SpareTables(OwnerHost ?? GameHost.Current) is { Count: > 0 } spare)
        {
            var t = spare.Pop();
            _tablesFromPool = t;
            (_rotations, _positions, _shapes, _keys, _shapeKeys) = (t.Rotations, t.Positions, t.Shapes, t.Keys, t.ShapeKeys);
        }
        GrowTables();
    }

    // What the rig's pose driver writes at most, given when the rig is built (kept by copies).
    private int _reservedRotations, _reservedPositions, _reservedShapes;

    /// <summary>
    /// Makes room now, while the rig is being built, in the tables a cross-fade gathers the pose driver's writes in:
    /// up to <paramref name="rotations"/> bone rotations, <paramref name="positions"/> bone positions and
    /// <paramref name="shapes"/> blend shapes. The first fade then grows nothing in the middle of play.
    /// </summary>
    public void ReserveBlendTables(int rotations, int positions, int shapes)
    {
        _reservedRotations = Math.Max(_reservedRotations, rotations);
        _reservedPositions = Math.Max(_reservedPositions, positions);
        _reservedShapes = Math.Max(_reservedShapes, shapes);
        if (_tablesGiven) return;
        if (!_tablesLookedFor && _controller is not null) TakeSpareTables();
        else GrowTables();
    }

    private void GrowTables()
    {
        _rotations.EnsureCapacity(_reservedRotations);
        _positions.EnsureCapacity(_reservedPositions);
        _shapes.EnsureCapacity(_reservedShapes);
        _keys.EnsureCapacity(Math.Max(_reservedRotations, _reservedPositions));
        _shapeKeys.EnsureCapacity(_reservedShapes);
    }
    private RuntimeAnimatorController? _controller;
    private IPoseDriver? _driver;
    private bool _bound;
    private Action? _hook;
    private GameHost? _hookHost;
    private string _state = "";
    private float _time;
    private string? _fromState;
    private float _fromTime;
    private float _fadeDuration;
    private float _fadeElapsed;
    private float _writeWeight = 1f;
    private bool _blending;
    // Triggers waiting to be used: with none set, the transitions need no look-ups.
    private int _triggersSet;

    /// <summary>Multiplies the time the states advance by.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>The controller in use; setting one resets the parameters to its declared defaults and enters its default state.</summary>
    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            ResetParameters();
            _state = value?.defaultState ?? "";
            _time = 0f;
            _fromState = null;
            _bound = false;
        }
    }

    /// <summary>Game code that writes the poses; bound before its first pose.</summary>
    public IPoseDriver? poseDriver
    {
        get => _driver;
        set { _driver = value; _bound = false; }
    }

    /// <summary>The state being played (the one fading in during a cross-fade).</summary>
    public string currentState => _state;

    // One layer only; the layer argument is kept so calls read as animator code usually does.
#pragma warning disable IDE0060
    public bool IsInTransition(int layer = 0) => _fromState is not null;

    /// <summary>True while a pose driver's writes are being gathered for a cross-fade rather than applied at once.</summary>
    public bool isBlendingPoses => _blending;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0) =>
        new(_state, _time, _fromState is null ? 1f : FadeWeight);
#pragma warning restore IDE0060

    public int parameterCount => _parameters.Count;

    public bool HasParameter(string name) => _parameters.ContainsKey(name);

    private float FadeWeight => _fadeDuration > 0f ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 1f;

    // ---- Parameters ----

    public void SetTrigger(string name) { var p = Get(name, AnimatorControllerParameterType.Trigger, nameof(SetTrigger)); if (p is not null && !p.Bool) { p.Bool = true; _triggersSet++; } }

    public void ResetTrigger(string name) { var p = Get(name, AnimatorControllerParameterType.Trigger, nameof(ResetTrigger)); if (p is not null && p.Bool) { p.Bool = false; _triggersSet--; } }

    /// <summary>True while the trigger is set (no transition has used it yet).</summary>
    public bool IsTriggerSet(string name) => _parameters.TryGetValue(name, out var p) && p.Type == AnimatorControllerParameterType.Trigger && p.Bool;

    /// <summary>For pose drivers that react to triggers themselves: true once, and the trigger is cleared.</summary>
    public bool ConsumeTrigger(string name)
    {
        if (!_parameters.TryGetValue(name, out var p) || p.Type != AnimatorControllerParameterType.Trigger || !p.Bool) return false;
        p.Bool = false;
        _triggersSet--;
        return true;
    }

    public void SetFloat(string name, float value)
    {
        if (float.IsNaN(value)) { Debug.LogError($"Animator.SetFloat(\"{name}\") ignored a value that is not a number."); return; }
        var p = Get(name, AnimatorControllerParameterType.Float, nameof(SetFloat));
        if (p is not null) p.Float = value;
    }

    public float GetFloat(string name) => _parameters.TryGetValue(name, out var p) && p.Type == AnimatorControllerParameterType.Float ? p.Float : 0f;

    public void SetInteger(string name, int value) { var p = Get(name, AnimatorControllerParameterType.Int, nameof(SetInteger)); if (p is not null) p.Int = value; }

    public int GetInteger(string name) => _parameters.TryGetValue(name, out var p) && p.Type == AnimatorControllerParameterType.Int ? p.Int : 0;

    public void SetBool(string name, bool value) { var p = Get(name, AnimatorControllerParameterType.Bool, nameof(SetBool)); if (p is not null) p.Bool = value; }

    public bool GetBool(string name) =>
        _parameters.TryGetValue(name, out var p) && p.Type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger && p.Bool;

    private Parameter? Get(string name, AnimatorControllerParameterType type, string what)
    {
        if (string.IsNullOrEmpty(name)) { Debug.LogError($"Animator.{what}: the parameter name is empty."); return null; }
        if (_parameters.TryGetValue(name, out var p))
        {
            if (p.Type == type) return p;
            Debug.LogWarning($"Animator.{what}: parameter \"{name}\" is a {p.Type}, not a {type}; ignored.");
            return null;
        }
        if (_controller is not null && _controller.DeclaresParameters)
        {
            Debug.LogWarning($"Animator.{what}: parameter \"{name}\" does not exist in controller \"{_controller.name}\".");
            return null;
        }
        // No declared parameters: they come into being when first set.
        p = new Parameter { Type = type };
        _parameters[name] = p;
        return p;
    }

    private void ResetParameters()
    {
        _parameters.Clear();
        _triggersSet = 0;
        if (_controller is null) return;
        foreach (var (name, type, value) in _controller.Parameters)
            _parameters[name] = new Parameter { Type = type, Float = value, Int = (int)value, Bool = type == AnimatorControllerParameterType.Bool && value != 0f };
    }

    // ---- States ----

    /// <summary>Jumps to <paramref name="state"/> at once, from its start.</summary>
    public void Play(string state)
    {
        if (!KnownState(state, nameof(Play))) return;
        _state = state;
        _time = 0f;
        _fromState = null;
    }

    /// <summary>Fades from the state being played into <paramref name="state"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string state, float duration)
    {
        if (!KnownState(state, nameof(CrossFade))) return;
        if (!(duration > 0f) || _state.Length == 0) { Play(state); return; }
        _fromState = _state;
        _fromTime = _time;
        _state = state;
        _time = 0f;
        _fadeDuration = duration;
        _fadeElapsed = 0f;
    }

    private bool KnownState(string state, string what)
    {
        if (string.IsNullOrEmpty(state)) { Debug.LogError($"Animator.{what}: the state name is empty."); return false; }
        if (_controller is not null && !_controller.HasState(state))
        {
            Debug.LogWarning($"Animator.{what}: state \"{state}\" does not exist in controller \"{_controller.name}\".");
            return false;
        }
        return true;
    }

    /// <summary>Binds the pose driver again (after bones were added or replaced).</summary>
    public void Rebind() => _bound = false;

    // ---- Frame ----

    /// <summary>A copy gets its own parameters and frame hook.</summary>
    protected internal override void OnCloned(Component original)
    {
        _hook = null;
        _hookHost = null;
        var copy = new Dictionary<string, Parameter>(StringComparer.Ordinal);
        foreach (var kv in _parameters) copy[kv.Key] = new Parameter { Type = kv.Value.Type, Float = kv.Value.Float, Int = kv.Value.Int, Bool = kv.Value.Bool };
        _parameters = copy;
        _triggersSet = 0;
        foreach (var kv in copy) if (kv.Value.Type == AnimatorControllerParameterType.Trigger && kv.Value.Bool) _triggersSet++;
        _tablesGiven = false;
        _tablesLookedFor = false;
        _tablesFromPool = null;
        _rotations = new(ReferenceEqualityComparer.Instance);
        _positions = new(ReferenceEqualityComparer.Instance);
        _shapes = new();
        _keys = new();
        _shapeKeys = new();
        _bound = false;
    }

    protected override void OnEnable()
    {
        var host = OwnerHost ?? GameHost.Current;
        if (host is null) return;
        _hook ??= OnFrame;
        _hookHost = host;
        host.AddHook(HostPhase.BeforeLateUpdate, _hook);
    }

    protected override void OnDisable()
    {
        if (_hook is not null) _hookHost?.RemoveHook(HostPhase.BeforeLateUpdate, _hook);
        _hookHost = null;
    }

    protected override void OnDestroy()
    {
        OnDisable();
        if (_tablesGiven || SpareTables(OwnerHost ?? GameHost.Current) is not { Count: < MaxSpareTables } spare) return;
        // From now on this animator no longer poses (see Update): the tables are another's.
        _tablesGiven = true;
        _rotations.Clear(); _positions.Clear(); _shapes.Clear(); _keys.Clear(); _shapeKeys.Clear();
        spare.Push(_tablesFromPool ?? new BlendTables { Rotations = _rotations, Positions = _positions, Shapes = _shapes, Keys = _keys, ShapeKeys = _shapeKeys });
        _tablesFromPool = null;
    }

    private const int MaxSpareTables = 8;

    private void OnFrame()
    {
        if (IsDestroyed || !isActiveAndEnabled) return;
        // The hook runs in its host's frame, so that host's clock is the one Time would look up.
        Update(_hookHost is { } h ? h.Time.stepDeltaTime : Time.deltaTime);
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>) and poses; the host calls it every frame.</summary>
    public void Update(float deltaTime)
    {
        if (_tablesGiven) return;
        if (!_tablesLookedFor) TakeSpareTables();
        if (_state.Length == 0) _state = _controller?.defaultState ?? "Idle";
        if (!_bound && _driver is not null)
        {
            _bound = true;
            try { _driver.Bind(this); }
            catch (Exception e) { Debug.LogError($"Animator on \"{name}\": pose driver failed to bind: {e}"); }
        }
        FollowTriggers();
        float dt = MathF.Max(0f, deltaTime * speed);
        _time += dt;
        if (_fromState is not null)
        {
            _fromTime += dt;
            _fadeElapsed += MathF.Max(0f, deltaTime);
            if (_fadeElapsed >= _fadeDuration) _fromState = null;
        }
        if (_driver is null) return;
        try
        {
            if (_fromState is null)
            {
                _blending = false;
                _writeWeight = 1f;
                _driver.Evaluate(this, new AnimatorStateInfo(_state, _time, 1f));
            }
            else
            {
                float w = FadeWeight;
                _blending = true;
                _writeWeight = 1f - w;
                _driver.Evaluate(this, new AnimatorStateInfo(_fromState, _fromTime, 1f - w));
                _writeWeight = w;
                _driver.Evaluate(this, new AnimatorStateInfo(_state, _time, w));
                ApplyBlend();
            }
        }
        catch (Exception e)
        {
            Debug.LogError($"Animator on \"{name}\": pose driver failed in state \"{_state}\": {e}");
            _rotations.Clear(); _positions.Clear(); _shapes.Clear();
        }
        finally { _blending = false; }
    }

    private void FollowTriggers()
    {
        if (_controller is null || _triggersSet == 0) return;
        var list = _controller.Transitions;
        for (int i = 0; i < list.Count; i++)
        {
            var (trigger, state, duration) = list[i];
            if (!ConsumeTrigger(trigger)) continue;
            CrossFade(state, duration < 0f ? _controller.defaultTransitionDuration : duration);
            // One transition a frame; other triggers wait, as they stay set until used.
            return;
        }
    }

    // ---- Writes from the pose driver ----

    public void WriteLocalRotation(Transform bone, Quaternion rotation)
    {
        if (bone is null || bone.IsDestroyed) return;
        if (!_blending) { bone.localRotation = rotation; return; }
        _rotations.TryGetValue(bone, out var a);
        var q = new Vector4(rotation.X, rotation.Y, rotation.Z, rotation.W);
        // Keep both halves of a fade on the same side of the sphere so they blend the short way.
        if (a.Weight > 0f && Vector4.Dot(a.Sum, q) < 0f) q = -q;
        a.Sum += q * _writeWeight;
        a.Weight += _writeWeight;
        _rotations[bone] = a;
    }

    public void WriteLocalPosition(Transform bone, Vector3 position)
    {
        if (bone is null || bone.IsDestroyed) return;
        if (!_blending) { bone.localPosition = position; return; }
        _positions.TryGetValue(bone, out var a);
        a.Sum += new Vector4(position, 0f) * _writeWeight;
        a.Weight += _writeWeight;
        _positions[bone] = a;
    }

    public void WriteBlendShape(SkinnedMeshRenderer renderer, int index, float weight)
    {
        if (renderer is null || renderer.IsDestroyed) return;
        if (!_blending) { renderer.SetBlendShapeWeight(index, weight); return; }
        var key = (renderer, index);
        _shapes.TryGetValue(key, out var a);
        a.Sum.X += weight * _writeWeight;
        a.Weight += _writeWeight;
        _shapes[key] = a;
    }

    private void ApplyBlend()
    {
        _keys.Clear();
        foreach (var kv in _rotations) _keys.Add(kv.Key);
        for (int i = 0; i < _keys.Count; i++)
        {
            var bone = _keys[i];
            var a = _rotations[bone];
            var bind = bone.localRotation;
            // A bone written by only one of the two states blends from where it is.
            if (a.Weight < 0.999f)
            {
                var cur = new Vector4(bind.X, bind.Y, bind.Z, bind.W);
                if (Vector4.Dot(a.Sum, cur) < 0f) cur = -cur;
                a.Sum += cur * (1f - a.Weight);
            }
            var v = a.Sum.LengthSquared() > 1e-12f ? Vector4.Normalize(a.Sum) : new Vector4(0, 0, 0, 1);
            bone.localRotation = new Quaternion(v.X, v.Y, v.Z, v.W);
        }
        _keys.Clear();
        foreach (var kv in _positions) _keys.Add(kv.Key);
        for (int i = 0; i < _keys.Count; i++)
        {
            var bone = _keys[i];
            var a = _positions[bone];
            var sum = new Vector3(a.Sum.X, a.Sum.Y, a.Sum.Z);
            if (a.Weight < 0.999f) sum += bone.localPosition * (1f - a.Weight);
            bone.localPosition = a.Weight >= 0.999f ? sum / a.Weight : sum;
        }
        _shapeKeys.Clear();
        foreach (var kv in _shapes) _shapeKeys.Add(kv.Key);
        for (int i = 0; i < _shapeKeys.Count; i++)
        {
            var key = _shapeKeys[i];
            var a = _shapes[key];
            float v = a.Sum.X;
            if (a.Weight < 0.999f) v += key.Item1.GetBlendShapeWeight(key.Item2) * (1f - a.Weight);
            else v /= a.Weight;
            key.Item1.SetBlendShapeWeight(key.Item2, v);
        }
        _rotations.Clear(); _positions.Clear(); _shapes.Clear();
    }
}
