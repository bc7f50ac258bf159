namespace MakeoverRun.Engine;

/// <summary>The shared uniform random generator; seed it for repeatable runs.</summary>
public static class GameRandom
{
    private static System.Random _rng = new(12345);

    public static void InitState(int seed) => _rng = new System.Random(seed);

    /// <summary>A float in [0, 1].</summary>
    public static float value => (float)_rng.NextDouble();

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_rng.NextDouble() * (max - min);

    /// <summary>An integer in [min, max).</summary>
    public static int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);
}
