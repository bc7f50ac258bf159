/*
 * Plays two different levels alone and then again at the same time on two threads, and expects the
 * same output both times. Play runs the whole program with a data folder of its own, so the two
 * games can affect each other only through state shared within the process.
 */
using MakeoverRun.Game.Bot;
using Xunit;

namespace MakeoverRun.Game.Tests.Levels;

/// <summary>Two whole games in one process, each on its own thread, play as each would alone.</summary>
public sealed class TwoHostsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mr-two-hosts-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Play(int level, string name)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        HeadlessHooks.AutoplayRunner runner = (host, levels, start, output) => AutoplayRunner.Run(host, levels, start, output, TextWriter.Null);
        // Passing the runner as an argument keeps it with this one launch.
        int code = Program.Run(new[] { "--headless", "--autoplay", "2", "--level", level.ToString(), "--data-dir", Path.Combine(_dir, name) },
            stdout, stderr, runner);
        Assert.True(code == 0, stderr.ToString());
        // The level lines and the closing line: everything the bot says about the play.
        return string.Join("\n", stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => l.StartsWith('{')));
    }

    [Fact]
    public void TwoHostsOnTwoThreadsPlayTwoLevelsToTheResultsEachHasAlone()
    {
        string aloneA = Play(3, "alone-a"), aloneB = Play(8, "alone-b");
        // If both starts gave the same text, a mix-up between the two games could go unnoticed.
        Assert.NotEqual(aloneA, aloneB);

        string? togetherA = null, togetherB = null;
        Exception? failed = null;
        using var start = new Barrier(2);
        // The barrier releases both threads together so that the games overlap. Exceptions, failed
        // asserts included, are carried out in a variable because one left unhandled on a thread
        // would end the test process.
        var a = new Thread(() => { start.SignalAndWait(); try { togetherA = Play(3, "together-a"); } catch (Exception e) { failed ??= e; } });
        var b = new Thread(() => { start.SignalAndWait(); try { togetherB = Play(8, "together-b"); } catch (Exception e) { failed ??= e; } });
        a.Start();
        b.Start();
        Assert.True(a.Join(TimeSpan.FromMinutes(3)) && b.Join(TimeSpan.FromMinutes(3)), "the two games did not finish");
        // Checked before the results, so a failure inside a game is shown itself and not as a
        // missing string.
        Assert.Null(failed);
        Assert.Equal(aloneA, togetherA);
        Assert.Equal(aloneB, togetherB);
    }
}
