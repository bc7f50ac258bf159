using System.Diagnostics.CodeAnalysis;

namespace MakeoverRun.Engine.Core;

/// <summary>
/// The per-host service registry: at most one service per type, owned by one <see cref="GameHost"/> and gone with
/// it. Whatever mutable state a running game keeps beyond a single object (the interface runtime, the live virtual
/// cameras, the audio device, the lighting, the game's own services) is registered here rather than in a static, so
/// two hosts on two threads never see each other's. Reach it as <c>host.Services</c>, or from code that is handed no
/// host as <c>GameHost.Current.Services</c> (the host of the calling thread).
/// <para>
/// Like the rest of a host it belongs to the thread that runs the host's frames and is not locked. Services that are
/// <see cref="IDisposable"/> are disposed with the host, newest first; one replaced or removed is left to its caller.
/// </para>
/// </summary>
public sealed class HostServices
{
    private readonly GameHost _host;
    private object?[] _slots = new object?[16];
    private readonly List<object> _added = new();
    private bool _disposed;

    internal HostServices(GameHost host) { _host = host; }

    /// <summary>The service of type <typeparamref name="T"/>, or null when none is registered.</summary>
    public T? Get<T>() where T : class
    {
        int i = Slot<T>.Index;
        return i < _slots.Length ? (T?)_slots[i] : null;
    }

    public bool TryGet<T>([NotNullWhen(true)] out T? service) where T : class => (service = Get<T>()) is not null;

    /// <summary>The service of type <typeparamref name="T"/>, made by <paramref name="factory"/> the first time it is asked for.</summary>
    public T GetOrAdd<T>(Func<GameHost, T> factory) where T : class
    {
        var existing = Get<T>();
        if (existing is not null) return existing;
        ArgumentNullException.ThrowIfNull(factory);
        var made = factory(_host) ?? throw new InvalidOperationException($"The factory of {typeof(T).Name} returned nothing.");
        // The factory may have registered one itself (through a nested call); the first one stays.
        existing = Get<T>();
        if (existing is not null) return existing;
        Store(Slot<T>.Index, made);
        return made;
    }

    /// <summary>Registers <paramref name="service"/> as the service of type <typeparamref name="T"/>, replacing any before it; null removes it.</summary>
    public void Set<T>(T? service) where T : class
    {
        int i = Slot<T>.Index;
        if (service is null)
        {
            Remove<T>();
            return;
        }
        if (i < _slots.Length && _slots[i] is { } old) _added.Remove(old);
        Store(i, service);
    }

    /// <summary>Forgets the service of type <typeparamref name="T"/>; false when there was none.</summary>
    public bool Remove<T>() where T : class
    {
        int i = Slot<T>.Index;
        if (i >= _slots.Length || _slots[i] is not { } old) return false;
        _slots[i] = null;
        _added.Remove(old);
        return true;
    }

    private void Store(int index, object service)
    {
        ObjectDisposedException.ThrowIf(_disposed, _host);
        if (index >= _slots.Length) Array.Resize(ref _slots, Math.Max(index + 1, _slots.Length * 2));
        _slots[index] = service;
        _added.Add(service);
    }

    /// <summary>Disposes the disposable services, newest first; a failure is logged and the rest still go.</summary>
    internal void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = _added.Count - 1; i >= 0; i--)
        {
            if (_added[i] is not IDisposable d) continue;
            try { d.Dispose(); }
            catch (Exception e) { _host.Log.Write(LogLevel.Error, $"Service {_added[i].GetType().Name} failed to close: {e}"); }
        }
        _added.Clear();
        Array.Clear(_slots);
    }

    private static int s_slotCount;

    // Each service type gets a fixed slot number the first time any host asks for it: a lookup is an array read.
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref s_slotCount) - 1;
    }
}
