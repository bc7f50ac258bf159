namespace MakeoverRun.Engine.Core;

/// <summary>
/// The game's uniform random generator: that of the host running on the calling thread, so each game draws its
/// own repeatable sequence. With no host, a generator of the calling thread stands in.
/// </summary>
public static class GameRandom
{
    [ThreadStatic] private static System.Random? _orphan;

    private static System.Random Rng => GameHost.Current?.Random ?? (_orphan ??= new System.Random(12345));

    /// <summary>Starts the sequence again from <paramref name="seed"/>.</summary>
    public static void InitState(int seed)
    {
        if (GameHost.Current is { } host) host.SeedRandom(seed);
        else _orphan = new System.Random(seed);
    }

    /// <summary>A float in [0, 1].</summary>
    public static float value => (float)Rng.NextDouble();

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Rng.NextDouble() * (max - min);

    /// <summary>An integer in [min, max).</summary>
    public static int Range(int min, int max) => max <= min ? min : Rng.Next(min, max);
}
