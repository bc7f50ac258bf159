namespace MakeoverRun.Engine;

/// <summary>Reusable component lists so that message dispatch allocates nothing per call.</summary>
internal static class MessageScratch
{
    private static readonly Stack<List<Component>> Free = new();

    public static List<Component> Rent() => Free.Count > 0 ? Free.Pop() : new List<Component>(8);

    public static void Return(List<Component> list)
    {
        list.Clear();
        Free.Push(list);
    }
}
