namespace MakeoverRun.Engine.Core;

/// <summary>Reusable component lists so that message dispatch allocates nothing per call.</summary>
internal static class MessageScratch
{
    // Per thread: hosts on other threads send their messages at the same time.
    [ThreadStatic] private static Stack<List<Component>>? _free;

    /// <summary>Makes this thread's list ahead (while a level loads), so its first message in play makes none.</summary>
    public static void Prepare()
    {
        var free = _free ??= new Stack<List<Component>>(4);
        if (free.Count == 0) free.Push(new List<Component>(8));
    }

    public static List<Component> Rent()
    {
        var free = _free;
        return free is { Count: > 0 } ? free.Pop() : new List<Component>(8);
    }

    public static void Return(List<Component> list)
    {
        list.Clear();
        (_free ??= new Stack<List<Component>>()).Push(list);
    }
}
