/*
 * Compares what the bot prints in a headless two-level game before, beside and after a warm-up,
 * and checks that a warm-up called directly gives the caller its host back and removes its own
 * folder. Play gives each run its own data folder, so the printed JSON lines can be compared as
 * they stand.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Bot;
using Xunit;

namespace MakeoverRun.Game.Tests.Startup;

/// <summary>The throwaway game built on a worker while the loading bar shows leaves the real game as it would be.</summary>
public sealed class GameWarmupTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mr-game-warmup-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never made is covered too: DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // Two levels from a fresh save: the game scene, level 1 and the area, as a first start plays them.
    private string Play(string name)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        HeadlessHooks.AutoplayRunner runner = (host, levels, start, output) => AutoplayRunner.Run(host, levels, start, output, TextWriter.Null);
        int code = Program.Run(new[] { "--headless", "--autoplay", "2", "--data-dir", Path.Combine(_dir, name) }, stdout, stderr, runner);
        Assert.True(code == 0, stderr.ToString());
        // Lines not starting with a brace are dropped, so other console output can't make two runs
        // differ.
        return string.Join("\n", stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith('{')));
    }

    [Fact]
    public async Task TheBotPlaysTheSameLinesBesideTheWarmUpAndAfterIt()
    {
        string alone = Play("alone");
        Assert.NotEmpty(alone);

        var warmup = GameWarmup.Start();
        string beside = Play("beside");
        // Waits for the warm-up to finish so the third run really comes after it; past two minutes
        // this throws.
        await warmup.WaitAsync(TimeSpan.FromMinutes(2));
        string after = Play("after");

        Assert.Equal(alone, beside);
        Assert.Equal(alone, after);
    }

    [Fact]
    public void TheWarmUpReachesTheFirstLevelAndLeavesTheCallersHostAndNoFolder()
    {
        using var host = new GameHost(new GameHostOptions { DataDirectory = Path.Combine(_dir, "mine") });
        host.MakeCurrent();
        host.Step(3);
        var scratch = Path.Combine(_dir, "scratch");

        Assert.True(GameWarmup.Run(scratch), "the warm-up never started the first level");

        Assert.Same(host, GameHost.Current);
        // The three frames stepped above make a host that the warm-up reset or stepped show up
        // here.
        Assert.Equal(3, host.Time.frameCount);
        Assert.Empty(EngineObject.FindObjectsOfType<GameObject>(true));
        Assert.False(Directory.Exists(scratch), "the warm-up's data folder was left behind");
    }
}
