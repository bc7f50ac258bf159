namespace MakeoverRun.Engine.Animation;

/// <summary>
/// What an <see cref="Animator"/> plays: a name that game code tells controllers apart by, the parameters it
/// declares (with defaults), its states, and the triggers that move to a state. Poses come from the animator's
/// <see cref="IPoseDriver"/>.
/// </summary>
public sealed class RuntimeAnimatorController
{
    private readonly List<(string name, AnimatorControllerParameterType type, float value)> _parameters = new();
    private readonly List<string> _states = new();
    private readonly List<(string trigger, string state, float duration)> _transitions = new();

    public RuntimeAnimatorController(string name, string defaultState = "Idle")
    {
        this.name = string.IsNullOrEmpty(name) ? throw new ArgumentException("A controller needs a name.", nameof(name)) : name;
        this.defaultState = defaultState;
        AddState(defaultState);
    }

    public string name { get; }

    /// <summary>The state an animator enters when it starts or is rebound.</summary>
    public string defaultState { get; }

    /// <summary>Seconds of cross-fade for a trigger transition that gives none.</summary>
    public float defaultTransitionDuration { get; set; } = 0.15f;

    public IReadOnlyList<string> states => _states;

    internal IReadOnlyList<(string name, AnimatorControllerParameterType type, float value)> Parameters => _parameters;
    internal IReadOnlyList<(string trigger, string state, float duration)> Transitions => _transitions;

    public RuntimeAnimatorController AddState(string state)
    {
        if (string.IsNullOrEmpty(state)) throw new ArgumentException("A state needs a name.", nameof(state));
        if (!_states.Contains(state)) _states.Add(state);
        return this;
    }

    public bool HasState(string state) => _states.Contains(state);

    /// <summary>Declares a parameter; an animator with a controller that declares any warns about names it does not declare.</summary>
    public RuntimeAnimatorController AddParameter(string parameter, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        DeclaresParameters = true;
        return Declare(parameter, type, defaultValue);
    }

    /// <summary>True once parameters were declared one by one; until then an animator makes them when first set.</summary>
    public bool DeclaresParameters { get; private set; }

    private RuntimeAnimatorController Declare(string parameter, AnimatorControllerParameterType type, float defaultValue)
    {
        if (string.IsNullOrEmpty(parameter)) throw new ArgumentException("A parameter needs a name.", nameof(parameter));
        for (int i = 0; i < _parameters.Count; i++)
            if (_parameters[i].name == parameter) { _parameters[i] = (parameter, type, defaultValue); return this; }
        _parameters.Add((parameter, type, defaultValue));
        return this;
    }

    /// <summary>From any state, the trigger <paramref name="trigger"/> cross-fades to <paramref name="state"/> and is used up.</summary>
    public RuntimeAnimatorController AddTransition(string trigger, string state, float duration = -1f)
    {
        Declare(trigger, AnimatorControllerParameterType.Trigger, 0f);
        AddState(state);
        _transitions.Add((trigger, state, duration));
        return this;
    }

    /// <summary>A trigger of the same name that enters each given state (the common case: trigger "Walk" → state "Walk").</summary>
    public RuntimeAnimatorController AddTriggerStates(params string[] names)
    {
        foreach (var n in names) AddTransition(n, n);
        return this;
    }

    public override string ToString() => name;
}
