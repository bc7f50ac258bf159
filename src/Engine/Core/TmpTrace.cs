/*
 * Measures allocations: pass B's result to R on the same thread, and R prints any growth when On.
 */
namespace MakeoverRun.Engine.Core;

public static class TmpTrace
{
    public static bool On = Environment.GetEnvironmentVariable("TMPTRACE") == "1";
    public static long B() => GC.GetAllocatedBytesForCurrentThread();
    public static void R(string l, long s)
    {
        long d = GC.GetAllocatedBytesForCurrentThread() - s;
        if (d > 0 && On) Console.Error.WriteLine("TT " + l + " " + d);
    }
}
