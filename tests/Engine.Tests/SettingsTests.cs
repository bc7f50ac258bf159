using Xunit;

namespace MakeoverRun.Engine.Tests;

public class SettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mr-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SettingsFile.FaultPoint = null;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private GameHost NewHost() => new(new GameHostOptions { DataDirectory = _dir });

    [Fact]
    public void ValuesOfAFrameSurviveARestart()
    {
        using (var h = NewHost())
        {
            PlayerPrefs.SetInt("LevelIndex", 7);
            PlayerPrefs.SetFloat("Volume", 0.25f);
            PlayerPrefs.SetString("GirlCntOne", "37.5/50/0/2/1/3/0");
            h.RunFrame();
        }
        using var h2 = NewHost();
        Assert.Equal(7, PlayerPrefs.GetInt("LevelIndex"));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("Volume"));
        Assert.Equal("37.5/50/0/2/1/3/0", PlayerPrefs.GetString("GirlCntOne"));
        Assert.Equal(5, PlayerPrefs.GetInt("Missing", 5));
    }

    [Fact]
    public void ManyWritesInFewFramesMakeFewFiles()
    {
        using var h = NewHost();
        for (int f = 0; f < 10; f++)
        {
            for (int i = 0; i < 100; i++) PlayerPrefs.SetInt("k" + i, f);
            h.RunFrame();
        }
        h.Settings.Flush();
        Assert.InRange(h.Settings.WritesMade, 1, 10);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("garbage")]
    [InlineData("empty")]
    public void DamagedFileIsSetAsideAndLastGoodCopyUsed(string damage)
    {
        using (var h = NewHost()) { PlayerPrefs.SetInt("CoinCount", 100); h.RunFrame(); }
        using (var h = NewHost()) { PlayerPrefs.SetInt("CoinCount", 200); h.RunFrame(); }
        var file = Path.Combine(_dir, SettingsFile.FileName);
        var bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, damage switch
        {
            "truncated" => bytes[..(bytes.Length / 2)],
            "garbage" => new byte[] { 0xFF, 0x00, 0x13, 0x37 },
            _ => Array.Empty<byte>(),
        });
        using var h3 = NewHost();
        Assert.Equal(100, PlayerPrefs.GetInt("CoinCount"));
        Assert.True(h3.Log.Contains("damaged", LogLevel.Error));
        Assert.NotEmpty(Directory.GetFiles(_dir, "settings.json.damaged-*"));
    }

    [Fact]
    public void DamagedFileWithNoGoodCopyStartsFromDefaults()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, SettingsFile.FileName), "{\"values\": [1,2");
        using var h = NewHost();
        Assert.Equal(1, PlayerPrefs.GetInt("LevelIndex", 1));
        Assert.True(h.Log.Contains("starting from defaults", LogLevel.Error));
    }

    [Theory]
    [InlineData("temp-written")]
    [InlineData("backup-made")]
    public void CrashDuringAWriteLeavesTheOldState(string point)
    {
        using (var h = NewHost()) { PlayerPrefs.SetInt("A", 1); PlayerPrefs.SetInt("B", 1); h.RunFrame(); }
        using (var h = NewHost())
        {
            SettingsFile.FaultPoint = p => { if (p == point) throw new IOException("simulated crash"); };
            PlayerPrefs.SetInt("A", 2);
            PlayerPrefs.SetInt("B", 2);
            h.RunFrame();
            h.Settings.Flush();
            SettingsFile.FaultPoint = null;
            Assert.Equal(1, h.Settings.WriteFailures);
            // The process dies here: nothing more is written.
            h.Settings.DropUnsaved();
        }
        using var h3 = NewHost();
        Assert.Equal((1, 1), (PlayerPrefs.GetInt("A"), PlayerPrefs.GetInt("B")));
    }
}
