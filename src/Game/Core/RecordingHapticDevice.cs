namespace MakeoverRun.Game.Core;

/// <summary>A haptic device that only remembers what it was asked to do, for tests.</summary>
public sealed class RecordingHapticDevice : IHapticDevice
{
    /// <summary>One request that reached the device.</summary>
    public readonly record struct Call(string Operation, HapticKind Kind, int[]? Pattern, int RepeatFrom);

    private readonly List<Call> _calls = new();

    public IReadOnlyList<Call> Calls => _calls;

    /// <summary>The pattern played last, while it has not been cancelled; null otherwise.</summary>
    public int[]? RunningPattern { get; private set; }

    public int ImpulseCount { get; private set; }

    public int CancelCount { get; private set; }

    public void Impulse(HapticKind kind)
    {
        ImpulseCount++;
        _calls.Add(new Call("Impulse", kind, null, -1));
    }

    public void PlayPattern(IReadOnlyList<int> pattern, int repeatFrom)
    {
        var copy = new int[pattern.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = pattern[i];
        RunningPattern = copy;
        _calls.Add(new Call("Pattern", default, copy, repeatFrom));
    }

    public void Cancel()
    {
        CancelCount++;
        RunningPattern = null;
        _calls.Add(new Call("Cancel", default, null, -1));
    }

    public void Clear()
    {
        _calls.Clear();
        RunningPattern = null;
        ImpulseCount = 0;
        CancelCount = 0;
    }
}
