namespace MakeoverRun.Game.Core;

/// <summary>
/// Coin and level arithmetic that stops at the largest count instead of wrapping negative: a long-kept save
/// or a big multiplier must never turn a balance into debt.
/// </summary>
public static class CoinMath
{
    /// <summary>a + b, held to the int range.</summary>
    public static int Add(int a, int b) => Clamp((long)a + b);

    /// <summary>a × b, held to the int range.</summary>
    public static int Multiply(int a, int b) => Clamp((long)a * b);

    /// <summary>The level reward: base + level × step, held to the int range.</summary>
    public static int Reward(int baseCoins, int level, int step) => Clamp(baseCoins + (long)level * step);

    private static int Clamp(long v) => v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;
}
