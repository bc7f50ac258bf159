using MakeoverRun.Engine.Core;
namespace MakeoverRun.Engine.UI;

/// <summary>A list of listeners run on a click. Listeners added or removed while it runs take effect from the next click.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> _listeners = new();
    // What a click runs: made again on each change (while the screen is built), so the first click makes nothing;
    // a click under way keeps the array it started with.
    private Action[] _snapshot = Array.Empty<Action>();

    public int listenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshot = _listeners.ToArray();
    }

    /// <summary>Removes one registration of <paramref name="listener"/>; nothing happens when it is not there.</summary>
    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _snapshot = _listeners.ToArray();
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = Array.Empty<Action>();
    }

    /// <summary>Runs every listener; one that throws is logged and the others still run.</summary>
    public void Invoke()
    {
        var run = _snapshot;
        for (int i = 0; i < run.Length; i++)
        {
            try { run[i](); }
            catch (Exception e) { Debug.LogError($"Click listener failed: {e}"); }
        }
    }
}
