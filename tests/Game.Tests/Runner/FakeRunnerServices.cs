/*
 * Keeps the girl's looks and body size in plain fields and writes the track's requests into Calls
 * as text. Delayed actions wait in a list that a host hook checks before late update, so they run
 * just while a test steps the host. FakeLevelFlow reads and resets the same fields.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game.Runner;

namespace MakeoverRun.Game.Tests.Runner;

/// <summary>Records what the track asks for; keeps a body size with the avatar's clamp and runs delayed tasks on game time.</summary>
public sealed class FakeRunnerServices : IRunnerServices
{
    private readonly GameHost _host;
    private readonly List<(double Due, Action Run)> _tasks = new();

    public FakeRunnerServices(GameHost host)
    {
        _host = host;
        host.AddHook(HostPhase.BeforeLateUpdate, RunDue);
    }

    public readonly List<string> Calls = new();
    public float BodySize { get; set; }
    public int HairIndex, HairMatIndex, SkinColorIndex;
    public int ClothIndex { get; set; }
    public int Returned;

    /// <summary>
    /// The int overload leaves a "Tween:" entry with the value asked for, not the clamped one: 95
    /// plus 10 stores 100 and records 10.
    /// </summary>
    public void UpdateBodyMesh(int addValue) { BodySize = Math.Clamp(BodySize + addValue, 0, 100); Calls.Add("Tween:" + addValue); }
    /// <summary>
    /// Changes the size without a record, so the argument's type decides whether a test sees the
    /// call.
    /// </summary>
    public void UpdateBodyMesh(float addValue) { BodySize = Math.Clamp(BodySize + addValue, 0, 100); }

    public void SetLookIndices(int hairIndex, int hairMatIndex, int clothIndex, int skinColorIndex)
    {
        // -1 keeps the present index, while 0 is a real choice and replaces it. The recorded text
        // shows the arguments as given, -1 included.
        if (hairIndex != -1) HairIndex = hairIndex;
        if (hairMatIndex != -1) HairMatIndex = hairMatIndex;
        if (clothIndex != -1) ClothIndex = clothIndex;
        if (skinColorIndex != -1) SkinColorIndex = skinColorIndex;
        Calls.Add($"Looks:{hairIndex},{hairMatIndex},{clothIndex},{skinColorIndex}");
    }

    /// <summary>
    /// Adds the cloth index held at this moment, which shows whether it was set before or after the
    /// part changed.
    /// </summary>
    public void ChangeYifu(string part, string num) => Calls.Add($"Yifu:{part}={num} cloth={ClothIndex}");
    public void ChangeSkinColor(int slot, Material material) => Calls.Add($"Color:{slot}={material.name}");
    public void ToBig(int shape, float targetValue) => Calls.Add($"ToBig:{shape}={targetValue}@{_host.Time.time:0.00}");
    public void Impulse(HapticImpulse kind) => Calls.Add("Haptic:" + kind);
    public void DrainVibration() => Calls.Add("Drain");
    public void CancelVibration() => Calls.Add("Cancel");

    /// <summary>
    /// Even a delay of zero waits for the next RunDue; the action does not run inside this call.
    /// </summary>
    public void After(float seconds, Action action) => _tasks.Add((_host.Time.timeAsDouble + seconds, action));

    public GameObject? TakeEffect(string path)
    {
        var template = Resources.Load<GameObject>("ResPrefab/" + path);
        // A path without a template gives null and leaves no record.
        if (template is null) return null;
        Calls.Add("Take:" + path);
        return EngineObject.Instantiate(template);
    }

    /// <summary>
    /// Counts and hides the effect but does not keep it for reuse; the next TakeEffect makes a new
    /// copy.
    /// </summary>
    public void ReturnEffect(string path, GameObject effect)
    {
        Returned++;
        Calls.Add("Return:" + path);
        effect.SetActive(false);
    }

    public void Statistics(string eventName) => Calls.Add("Stat:" + eventName);
    public void ChangeMainToSlideCam(bool slide) => Calls.Add("SlideCam:" + slide);

    public int Count(string call) => Calls.FindAll(c => c == call).Count;

    private void RunDue()
    {
        double now = _host.Time.timeAsDouble;
        for (int i = 0; i < _tasks.Count; i++)
        {
            // The small margin lets a task run in its own frame when summed frame times fall just
            // short of the due time.
            if (_tasks[i].Due > now + 1e-9) continue;
            var run = _tasks[i].Run;
            // Removed before it runs, with the index stepped back so the task that moves into this
            // slot is not skipped. A task added by the action lands at the end and is still
            // reached in this pass.
            _tasks.RemoveAt(i--);
            run();
        }
    }
}
