using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using MakeoverRun.Engine.Storage;
using MakeoverRun.Game.Management;
using Xunit;

namespace MakeoverRun.Game.Tests.Core;

/// <summary>
/// One whole headless autoplay run of the real game. The bot plays the same levels the same way every run
/// (fixed seed, game-paced clock), so this run tells what each level pays and how much goes into spots.
/// </summary>
public sealed class WholeAutoplayRun : IDisposable
{
    public const int Levels = 4;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mr-whole-" + Guid.NewGuid().ToString("N"));

    public WholeAutoplayRun()
    {
        using var p = Process.Start(Autoplay(_dir))!;
        var err = p.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        while (p.StandardOutput.ReadLine() is { } line) lines.Add(line);
        Assert.True(p.WaitForExit(60_000), "the whole run did not end");
        Assert.True(p.ExitCode == 0, $"the whole run failed: {err.Result}");
        var earned = new List<int>();
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.TryGetProperty("coinsEarned", out var c)) earned.Add(c.GetInt32());
        }
        Assert.Equal(Levels, earned.Count);
        EarnedPerLevel = earned.ToArray();
        var (coins, paid, level) = Account(SettingsFile.Parse(File.ReadAllBytes(Path.Combine(_dir, SettingsFile.FileName))));
        Assert.Equal(Levels + 1, level);
        Assert.Equal(earned.Sum(), coins + paid);
        Assert.True(paid > 0, "the bot paid nothing into spots");
        Paid = paid;
    }

    /// <summary>Coins each level earned, level 1 first.</summary>
    public int[] EarnedPerLevel { get; }

    /// <summary>Coins paid into spots over the whole run.</summary>
    public int Paid { get; }

    public static ProcessStartInfo Autoplay(string dataDir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "MakeoverRun.dll"));
        foreach (var a in new[] { "--headless", "--autoplay", Levels.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir }) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Coins in hand, coins paid into spots, the level being played.</summary>
    public static (int coins, int paid, int level) Account(Dictionary<string, SettingValue> stored)
    {
        int paid = 0;
        foreach (var (key, v) in stored)
        {
            if (!key.StartsWith(SpotRecord.KeyPrefix, StringComparison.Ordinal)) continue;
            Assert.True(SpotRecord.TryParse(v.Text, out var rec, out var problem), $"{key}: {problem}");
            paid += rec.MaxValue - rec.currentValue;
        }
        int coins = stored.TryGetValue("CoinCount", out var c) ? (int)c.Int : 0;
        int level = stored.TryGetValue("LevelIndex", out var l) ? (int)l.Int : 1;
        return (coins, paid, level);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
