/*
 * Runs the program in process, headless, with the bot playing two levels on an empty temporary
 * data folder, and checks the exit code and the JSON report. The folder is deleted even when a
 * check fails.
 */
using System.Text.Json;
using Xunit;

namespace MakeoverRun.Game.Tests.Runner;

public class AutoplayTests
{
    [Fact]
    public void The_bot_plays_levels_headless_and_reports_them_as_json()
    {
        var dir = Directory.CreateTempSubdirectory("autoplay");
        try
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int code = Program.Run(new[] { "--headless", "--autoplay", "2", "--data-dir", dir.FullName }, stdout, stderr);
            Assert.Equal(0, code);
            // Only the last line is parsed, so other output may come before it; trimming first
            // keeps a final line break from leaving an empty last line.
            var line = stdout.ToString().Trim().Split('\n')[^1];
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            Assert.Equal(2, root.GetProperty("won").GetInt32());
            Assert.Equal(3, root.GetProperty("levelIndex").GetInt32());
            // Each win is expected to bring at least 110 coins, so two give 220 or more.
            Assert.True(root.GetProperty("coins").GetInt32() >= 2 * 110);
            var levels = root.GetProperty("levels");
            Assert.Equal(2, levels.GetArrayLength());
            Assert.Equal("won", levels[0].GetProperty("result").GetString());
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
