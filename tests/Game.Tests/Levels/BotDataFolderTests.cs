using System.Text.Json;
using Xunit;

namespace MakeoverRun.Game.Tests.Levels;

/// <summary>
/// Where the bot plays from the command line. These tests point the process's data folder variable elsewhere, so
/// they run in the non-parallel collection.
/// </summary>
[Collection(Window.WindowCollection.Name)]
public sealed class BotDataFolderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mr-autoplay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static (int Code, List<JsonElement> Lines, string Err) RunWith(HeadlessHooks.AutoplayRunner runner, params string[] args) =>
        AutoplayTests.RunWith(runner, args);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBotNeverPlaysOnThePlayersOwnSave(bool withDataDir)
    {
        string xdg = Path.Combine(_dir, "xdg"), given = Path.Combine(_dir, "given");
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        string? played = null;
        HeadlessHooks.AutoplayRunner runner = (host, levels, start, output) =>
        {
            played = host.DataDirectory;
            return MakeoverRun.Game.Bot.AutoplayRunner.Run(host, levels, start, output, TextWriter.Null);
        };
        try
        {
            var (code, lines, err) = withDataDir
                ? RunWith(runner, "--headless", "--autoplay", "1", "--data-dir", given)
                : RunWith(runner, "--headless", "--autoplay", "1");
            Assert.True(code == 0, err);
            Assert.Single(lines);
            // The player's folder is never made, let alone written.
            Assert.False(Directory.Exists(Path.Combine(xdg, "makeover-run")));
            var said = err.Split('\n').Where(l => l.StartsWith("Autoplay: playing in", StringComparison.Ordinal)).ToList();
            Assert.Single(said);
            if (withDataDir)
            {
                Assert.Equal(given, played);
                Assert.Contains(given + " given by --data-dir", said[0]);
                Assert.True(File.Exists(Path.Combine(given, MakeoverRun.Engine.Storage.SettingsFile.FileName)));
            }
            else
            {
                Assert.NotNull(played);
                Assert.StartsWith(Path.GetTempPath(), played);
                Assert.Contains("fresh temporary data folder " + played, said[0]);
                Assert.False(Directory.Exists(played), "the temporary folder is removed at the end");
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
