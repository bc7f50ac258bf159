namespace MakeoverRun.Game.Bot;

/// <summary>
/// The path search's tables for one thread. They are rows × lanes large and would land on the large-object heap for
/// every level planned (a full collection every few dozen levels), so each thread keeps its own, grown when a longer
/// level needs more rows, and hands them out cleared.
/// </summary>
internal sealed class PlanTables
{
    [ThreadStatic] private static PlanTables? t_tables;

    public float[,] Cost { get; private set; } = new float[0, 0];
    public float[,] Best { get; private set; } = new float[0, 0];
    public int[,] From { get; private set; } = new int[0, 0];
    public int[] Forced { get; private set; } = [];
    public bool[] Frozen { get; private set; } = [];

    /// <summary>Tables of at least <paramref name="rows"/> rows of exactly <paramref name="lanes"/> lanes: costs 0, no row forced or frozen.</summary>
    public static PlanTables For(int rows, int lanes)
    {
        var t = t_tables ??= new PlanTables();
        if (t.Cost.GetLength(0) < rows || t.Cost.GetLength(1) != lanes)
        {
            // Levels grow longer one after another: grown to the next power of two, the tables are remade a few
            // times in a run instead of at almost every level of the first cycle.
            int capacity = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(rows, 1));
            t.Cost = new float[capacity, lanes];
            t.Best = new float[capacity, lanes];
            t.From = new int[capacity, lanes];
            t.Forced = new int[capacity];
            t.Frozen = new bool[capacity];
        }
        // Row-major: the first rows × lanes entries are the rows in use. The search writes every entry of
        // Best and From it reads, so only the inputs are cleared.
        Array.Clear(t.Cost, 0, rows * lanes);
        Array.Fill(t.Forced, -1, 0, rows);
        Array.Clear(t.Frozen, 0, rows);
        return t;
    }
}
