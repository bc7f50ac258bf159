using System.Diagnostics;
using MakeoverRun.Engine.Storage;
using Xunit;

namespace MakeoverRun.Game.Tests.Core;

/// <summary>
/// The real game process, playing by itself, killed outright while it pays coins into the management area's
/// spots. Whatever moment the kill hits, the stored file alone must account for every coin: the coins in hand
/// plus the coins paid into spots equal the coins the completed levels earned.
/// </summary>
public sealed class KilledGameTests : IClassFixture<WholeAutoplayRun>, IDisposable
{
    private readonly WholeAutoplayRun _whole;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mr-kill-" + Guid.NewGuid().ToString("N"));

    public KilledGameTests(WholeAutoplayRun whole) { _whole = whole; }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static void AssertAccountsFor(string file, int[] earned, string when)
    {
        var (coins, paid, level) = WholeAutoplayRun.Account(SettingsFile.Parse(File.ReadAllBytes(file)));
        int due = earned.Take(level - 1).Sum();
        Assert.True(coins + paid == due,
            $"{Path.GetFileName(file)} after a kill {when}: {coins} in hand + {paid} paid into spots, but levels 1 to {level - 1} earned {due}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(35)]
    [InlineData(60)]
    [InlineData(85)]
    [InlineData(99)]
    public void AKillMidPaymentNeitherLosesNorMakesCoins(int percentPaid)
    {
        var earned = _whole.EarnedPerLevel;
        int killAt = Math.Max(1, _whole.Paid * percentPaid / 100);

        var file = Path.Combine(_dir, SettingsFile.FileName);
        using var p = Process.Start(WholeAutoplayRun.Autoplay(_dir))!;
        p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        int seen = 0;
        bool killed = false;
        var limit = Stopwatch.StartNew();
        while (!p.HasExited && limit.Elapsed < TimeSpan.FromSeconds(60))
        {
            byte[] bytes;
            try { bytes = File.ReadAllBytes(file); }
            catch (IOException) { Thread.Sleep(1); continue; }
            // Every version of the file the game leaves is whole.
            var (_, paid, _) = WholeAutoplayRun.Account(SettingsFile.Parse(bytes));
            seen++;
            if (paid >= killAt)
            {
                p.Kill();
                killed = true;
                break;
            }
        }
        Assert.True(killed, $"the game ended before {killAt} coins were paid ({seen} file versions read)");
        Assert.True(p.WaitForExit(10_000));

        string when = $"with {killAt} or more coins paid";
        AssertAccountsFor(file, earned, when);
        // Many writes came before the kill, so the last good copy is there, whole, and just as sound.
        Assert.True(File.Exists(file + ".bak"), "the kill left no backup");
        Assert.True(new FileInfo(file + ".bak").Length > 0, "the backup is empty");
        AssertAccountsFor(file + ".bak", earned, when);
    }
}
