using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>
/// The animator parameters the area's characters are driven by: a controller name ("ren", "ren_SLG", …),
/// triggers, floats and integers. Poses read them each frame.
/// </summary>
public sealed class AnimParams : MonoBehaviour
{
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, int> _ints = new();

    public string controllerName = "";

    /// <summary>The last trigger set; the area's states follow it.</summary>
    public string lastTrigger { get; private set; } = "";

    /// <summary>How many times a trigger was set, for telling a repeated trigger from a held one.</summary>
    public int triggerCount { get; private set; }

    public void SetTrigger(string name)
    {
        lastTrigger = name;
        triggerCount++;
    }

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public bool HasFloat(string name) => _floats.ContainsKey(name);
    public void SetInteger(string name, int value) => _ints[name] = value;
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;
    public bool HasInteger(string name) => _ints.ContainsKey(name);
}
