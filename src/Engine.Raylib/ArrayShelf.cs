using System.Numerics;

namespace MakeoverRun.Engine.Raylib;

/// <summary>
/// Arrays given back for reuse, handed out again to whoever needs one at least as long (the shortest that fits), so
/// merged meshes baked again and again settle on a few arrays instead of making new ones.
/// </summary>
internal sealed class ArrayShelf<T>
{
    private readonly List<T[]> _free;

    /// <param name="room">Arrays the shelf holds before its own list grows.</param>
    /// <param name="stock">Arrays put on the shelf at once, by length, so the first takes make none.</param>
    public ArrayShelf(int room = 16, params (int length, int count)[] stock)
    {
        int total = 0;
        foreach (var (_, count) in stock) total += count;
        _free = new List<T[]>(Math.Max(room, total) * 2);
        foreach (var (length, count) in stock)
            for (int i = 0; i < count; i++) _free.Add(new T[length]);
    }

    /// <summary>Arrays on the shelf now.</summary>
    public int Count => _free.Count;

    public T[] Take(int length)
    {
        int best = -1;
        for (int i = 0; i < _free.Count; i++)
            if (_free[i].Length >= length && (best < 0 || _free[i].Length < _free[best].Length)) best = i;
        // Rounded up to a power of two: a group baked again with one piece more still fits the array it gave back.
        if (best < 0) return new T[Math.Max((int)BitOperations.RoundUpToPowerOf2((uint)length), 16)];
        var a = _free[best];
        _free[best] = _free[^1];
        _free.RemoveAt(_free.Count - 1);
        return a;
    }

    public void Give(T[] array)
    {
        if (array.Length > 0) _free.Add(array);
    }
}
