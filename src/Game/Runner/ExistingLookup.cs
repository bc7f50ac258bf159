using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Runner;

/// <summary>
/// Finds the one live component of a type without creating it. Reading a singleton's Instance makes one when none
/// exists, and a GameRoot made that way would start the whole game over; a lookup from the track must not do that.
/// The hit is kept until it is destroyed or another host runs; a miss searches again at most once a frame.
/// </summary>
internal sealed class ExistingLookup<T> where T : Component
{
    private T? _found;
    private GameHost? _host;
    private int _missedFrame = -1;

    public T? Get()
    {
        var host = GameHost.Current;
        if (host is null) return null;
        if (!ReferenceEquals(host, _host))
        {
            _host = host;
            _found = null;
            _missedFrame = -1;
        }
        if (_found != null) return _found;
        int frame = Time.frameCount;
        if (frame == _missedFrame) return null;
        _found = EngineObject.FindObjectOfType<T>();
        if (_found is null) _missedFrame = frame;
        return _found;
    }
}
