using System.Collections;
using System.Reflection;
using MakeoverRun.Engine.Physics;

namespace MakeoverRun.Engine.Core;

/// <summary>
/// Base of scripted components. Lifecycle, in the order the engine calls it:
/// Awake (first time the object is active in a loaded scene) → OnEnable → Start (before the first Update) →
/// FixedUpdate / Update / LateUpdate every step and frame → OnDisable → OnDestroy.
/// Trigger and collision callbacks come after each physics step. Destroy takes effect at the end of the frame.
/// </summary>
public abstract class MonoBehaviour : Behaviour
{
    internal bool Awoken;
    internal bool Started;
    internal bool EnableCalled;
    internal bool Registered;
    // Made on the first routine: most behaviours (every piece of a level) never start one.
    internal List<Coroutine>? OwnCoroutines;

    /// <summary>The game whose frames call this behaviour (set when it wakes up in a scene).</summary>
    internal GameHost? OwnerHost;

    /// <summary>
    /// The game whose frames call this behaviour: inside its own Update and the like the same host as
    /// <see cref="GameHost.Current"/>, without the thread-static look-up behind every <c>Time</c>, <c>Screen</c> or
    /// <c>Camera.main</c> read. Before it wakes up, the current host.
    /// </summary>
    protected GameHost host => OwnerHost ?? GameHost.Current ?? throw new InvalidOperationException("No GameHost is running.");

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    internal void InvokeAwake()
    {
        if (Awoken) return;
        Awoken = true;
        OwnerGame?.Register(this);
        try { Awake(); } catch (Exception e) { LogException(nameof(Awake), e); }
    }

    internal void InvokeEnable()
    {
        if (EnableCalled || !Awoken) return;
        EnableCalled = true;
        // Inline, not through Guard: a method group passed as an Action is a new delegate on every switch.
        try { OnEnable(); } catch (Exception e) { LogException(nameof(OnEnable), e); }
    }

    internal void InvokeDisable()
    {
        if (!EnableCalled) return;
        EnableCalled = false;
        try { OnDisable(); } catch (Exception e) { LogException(nameof(OnDisable), e); }
    }

    internal void InvokeStart()
    {
        if (Started) return;
        Started = true;
        try { Start(); } catch (Exception e) { LogException(nameof(Start), e); }
    }

    // The per-frame calls catch inline: passing the method as an Action would allocate a delegate per call.
    internal void InvokeUpdate() { try { Update(); } catch (Exception e) { LogException(nameof(Update), e); } }
    internal void InvokeFixedUpdate() { try { FixedUpdate(); } catch (Exception e) { LogException(nameof(FixedUpdate), e); } }
    internal void InvokeLateUpdate() { try { LateUpdate(); } catch (Exception e) { LogException(nameof(LateUpdate), e); } }
    internal void InvokePause(bool paused) { try { OnApplicationPause(paused); } catch (Exception e) { LogException(nameof(OnApplicationPause), e); } }
    internal void InvokeFocus(bool focused) { try { OnApplicationFocus(focused); } catch (Exception e) { LogException(nameof(OnApplicationFocus), e); } }
    internal void InvokeQuit() => Guard(nameof(OnApplicationQuit), OnApplicationQuit);

    internal override void OnEffectiveStateChanged(bool active)
    {
        if (active)
        {
            if (!Awoken) { if (gameObject.IsInLiveScene) InvokeAwake(); else return; }
            InvokeEnable();
        }
        else
        {
            InvokeDisable();
        }
    }

    internal override void InvokeDisableAndDestroy()
    {
        StopAllCoroutines();
        if (EnableCalled) InvokeDisable();
        // Inline: the destroy phase takes down whole levels, a delegate each would be garbage.
        if (Awoken) { try { OnDestroy(); } catch (Exception e) { LogException(nameof(OnDestroy), e); } }
        (OwnerHost ?? GameHost.Current)?.Unregister(this);
    }

    /// <summary>Starts a stepwise routine owned by this component. Its first step runs at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var host = OwnerHost ?? GameHost.Current ?? throw new InvalidOperationException("No GameHost is running.");
        if (!gameObject.activeInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{name}' is inactive!");
            return Coroutine.Dead;
        }
        return host.Coroutines.Start(this, routine);
    }

    /// <summary>
    /// A finished handle of this component's, made ahead (when a level is built) for <see cref="RestartCoroutine"/>:
    /// the first start of a routine mid-play then makes no handle either.
    /// </summary>
    public Coroutine IdleCoroutine()
    {
        OwnCoroutines ??= new List<Coroutine>(4);
        return new Coroutine(this, null) { IsFinished = true };
    }

    /// <summary>
    /// Like <see cref="StartCoroutine"/>, but a finished handle of this component's is used again instead of a new one,
    /// for routines started often. Whoever still holds the old handle sees it running again.
    /// </summary>
    public Coroutine RestartCoroutine(Coroutine? finished, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var host = OwnerHost ?? GameHost.Current ?? throw new InvalidOperationException("No GameHost is running.");
        if (!gameObject.activeInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{name}' is inactive!");
            return Coroutine.Dead;
        }
        return host.Coroutines.Restart(this, finished, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllCoroutines()
    {
        var own = OwnCoroutines;
        if (own is null) return;
        for (int i = own.Count - 1; i >= 0; i--) own[i].Stop();
        own.Clear();
    }

    private void Guard(string what, Action call)
    {
        try { call(); }
        catch (Exception e) { LogException(what, e); }
    }

    private void LogException(string what, Exception e) =>
        Debug.LogError($"{GetType().Name}.{what} on '{name}' failed: {e}");

    private static readonly Dictionary<Type, (bool update, bool fixedUpdate, bool lateUpdate)> OverrideCache = new();

    internal static (bool update, bool fixedUpdate, bool lateUpdate) Overrides(Type t)
    {
        lock (OverrideCache)
        {
            if (OverrideCache.TryGetValue(t, out var o)) return o;
            o = (IsOverridden(t, nameof(Update)), IsOverridden(t, nameof(FixedUpdate)), IsOverridden(t, nameof(LateUpdate)));
            OverrideCache[t] = o;
            return o;
        }
    }

    private static bool IsOverridden(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(MonoBehaviour) && m.DeclaringType != typeof(MonoBehaviour);
    }
}
