namespace MakeoverRun.Bench;

/// <summary>Where the process benchmarks find the game they start.</summary>
public static class BuiltGame
{
    /// <summary>
    /// The game named by the environment variable <paramref name="overrideVariable"/> when set (a published
    /// executable or a MakeoverRun.dll), else the repository's Release build of the game, precompiled as it ships
    /// (<c>dotnet build src/Game -c Release</c>), else the copy beside this benchmark; null when there is none.
    /// </summary>
    public static string? Find(string overrideVariable)
    {
        if (Environment.GetEnvironmentVariable(overrideVariable) is { Length: > 0 } named) return Path.GetFullPath(named);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "MakeoverRun.slnx"))) continue;
            var built = Path.Combine(dir.FullName, "src", "Game", "bin", "Release", "net10.0", "MakeoverRun.dll");
            if (File.Exists(built)) return built;
            break;
        }
        var beside = Path.Combine(AppContext.BaseDirectory, "MakeoverRun.dll");
        return File.Exists(beside) ? beside : null;
    }

    /// <summary>How to start <paramref name="game"/>: through the dotnet host for a .dll, else directly.</summary>
    public static System.Diagnostics.ProcessStartInfo StartInfo(string game) =>
        game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)
            ? new System.Diagnostics.ProcessStartInfo("dotnet") { ArgumentList = { game } }
            : new System.Diagnostics.ProcessStartInfo(game);
}
