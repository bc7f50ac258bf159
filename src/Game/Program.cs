namespace MakeoverRun.Game;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Makeover Run");
        return 0;
    }
}
