using System.Text.Json;
using MakeoverRun.Game.Runner.Levels;
using Xunit;

namespace MakeoverRun.Game.Tests.Levels;

/// <summary>
/// The whole game, headless, on a copy of its content with one file damaged: the bot still plays a level to the
/// finish, and the damage is told in one line naming the file and the field.
/// </summary>
public sealed class DamagedContentTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mr-damaged-" + Guid.NewGuid().ToString("N"));
    private readonly string _shipped = ContentPaths.Root;

    public DamagedContentTests()
    {
        foreach (var sub in new[] { "config", "levels" })
        {
            Directory.CreateDirectory(Path.Combine(_dir, "content", sub));
            foreach (var f in Directory.GetFiles(Path.Combine(_shipped, sub)))
                File.Copy(f, Path.Combine(_dir, "content", sub, Path.GetFileName(f)));
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static string Garbage(int bytes)
    {
        var b = new byte[bytes];
        new Random(3).NextBytes(b);
        return System.Text.Encoding.Latin1.GetString(b);
    }

    /// <summary>Rewrites one content file; <paramref name="kind"/> says how.</summary>
    private void Damage(string file, string kind)
    {
        string path = Path.Combine(_dir, "content", file);
        string good = File.ReadAllText(path);
        File.WriteAllText(path, kind switch
        {
            "random bytes" => Garbage(5000),
            "empty" => "",
            "cut short" => good[..(good.Length / 2)],
            "100000 items" => Items(100_000),
            "600 items" => Items(600),
            "10 M network name" => good.Replace("\"DemoNet\"", "\"" + new string('N', 10_000_000) + "\""),
            "10 M banner id" => good.Replace("\"mr-demo-banner\"", "\"" + new string('b', 10_000_000) + "\""),
            "10 M placement" => good.Replace("\"mr-demo-interstitial\"", "\"" + new string('i', 10_000_000) + "\""),
            _ => throw new ArgumentException(kind),
        });
    }

    private static string Items(int n) => "{ \"name\": \"big\", \"length\": 600, \"pieces\": [ "
        + string.Join(", ", Enumerable.Repeat("{ \"type\": \"item\", \"kind\": \"addBodySize\", \"z\": 10 }", n)) + " ] }";

    private (int Code, List<JsonElement> Lines, string Err) Play(int levels, string data)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(new[] { "--headless", "--autoplay", levels.ToString(), "--level", "1", "--data-dir", data }, stdout, stderr,
            HeadlessHooks.Autoplay, Path.Combine(_dir, "content"));
        var lines = new List<JsonElement>();
        foreach (var l in stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            if (l.StartsWith("{\"level\"")) lines.Add(JsonDocument.Parse(l).RootElement.Clone());
        return (code, lines, stderr.ToString());
    }

    [Theory]
    [InlineData("levels/level1.json", "random bytes", "level1.json: (file): is not valid JSON")]
    [InlineData("levels/level1.json", "cut short", "level1.json: (file): is not valid JSON")]
    [InlineData("levels/level1.json", "empty", "level1.json: (file): is not valid JSON")]
    [InlineData("levels/level1.json", "100000 items", "level1.json: (file): is 5200046 bytes; a level file holds at most 1048576 bytes")]
    [InlineData("levels/level1.json", "600 items", "level1.json: pieces: has 600 entries; at most 500 are allowed")]
    [InlineData("config/DemoAdNetwork.json", "10 M network name", "field 'NetworkName' must be at most 32 characters")]
    [InlineData("config/DemoAdNetwork.json", "random bytes", "is not valid JSON")]
    [InlineData("config/SDKBundleConfig.json", "10 M banner id", "field 'BannerAdUnitId' must be at most 64 characters")]
    [InlineData("config/SDKBundleConfig.json", "10 M placement", "field 'InterstitialAdUnitId' must be at most 64 characters")]
    [InlineData("config/SDKBundleConfig.json", "empty", "SDKBundleConfig.json")]
    [InlineData("config/attribution.json", "random bytes", "attribution.json")]
    public void WithOneDamagedFileTheGameGoesOnAndNamesTheDamage(string file, string kind, string told)
    {
        Damage(file, kind);
        var (code, lines, err) = Play(1, Path.Combine(_dir, "data"));
        Assert.True(code == 0, $"exit {code}\n{err}");
        Assert.Equal("won", Assert.Single(lines).GetProperty("outcome").GetString());
        Assert.Contains(told, err);
        Assert.Equal(1, err.Split('\n').Count(l => l.Contains(told)));
    }

    [Fact]
    public void TheBotReportsTheTemplateItSkippedAndPlaysTheNext()
    {
        Damage("levels/level1.json", "cut short");
        var (code, lines, err) = Play(2, Path.Combine(_dir, "data"));
        Assert.True(code == 0, err);
        Assert.Equal(new[] { 2, 2 }, lines.Select(l => l.GetProperty("template").GetInt32()));
        Assert.Equal(new[] { 1 }, lines[0].GetProperty("skipped").EnumerateArray().Select(e => e.GetInt32()));
        Assert.False(lines[1].TryGetProperty("skipped", out _));
        Assert.Contains("Level 1: template 1 rejected, so template 2 is played instead", err);
    }

    [Fact]
    public void WithEveryLevelFileDamagedTheBotStopsAtOnceWithAClearError()
    {
        for (int n = 1; n <= LevelCatalog.CycleLength; n++) Damage($"levels/level{n}.json", "cut short");
        var (code, lines, err) = Play(3, Path.Combine(_dir, "data"));
        Assert.Equal(1, code);
        Assert.Empty(lines);
        Assert.Contains("No level can be played: every level template was rejected", err);
        Assert.Contains("Autoplay: no level can be played, every level file was rejected", err);
        Assert.DoesNotContain("within 60 s", err);
    }
}
