using System.Globalization;

namespace MakeoverRun.Engine.UI;

/// <summary>
/// Whole numbers as label text, each made once: coin counts and prices change every payment step, and a label
/// showing them should not make a new string each time.
/// </summary>
public static class NumberText
{
    // 10,000 references stay below the large object heap's threshold.
    private const int Cached = 10_000;
    private static readonly string?[] Texts = new string?[Cached];

    private static int _madeAll;

    /// <summary>
    /// Makes every shared text, once per process, on a worker thread: the first payment or coin count showing a
    /// number would otherwise make its string inside a frame.
    /// </summary>
    public static void MakeAllInBackground()
    {
        if (Interlocked.Exchange(ref _madeAll, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            for (int i = 0; i < Cached; i++) Of(i);
        }, null);
    }

    /// <summary>The invariant-culture text of <paramref name="value"/>, shared for 0 … 9,999.</summary>
    public static string Of(int value)
    {
        if ((uint)value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        // Two threads may both make one: either string is right.
        return Texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
