namespace MakeoverRun.Bench;

/// <summary>One benchmark; found by reflection, run with <c>dotnet run -c Release --project bench/Bench -- [name filter]</c>.</summary>
public interface IBenchmark
{
    string Name { get; }
    void Run(BenchReport report);
}
