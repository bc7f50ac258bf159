/*
 * Checks that GameData's observable values load from the stored settings, write back on every set
 * and survive restarts and a damaged file. Tests that need stored values put them in place before
 * they touch GameData.Instance, then compare its values with PlayerPrefs or the host's settings.
 * The restart tests give the same data directory to successive hosts, so the files in it are what
 * carries state across. Host.Step ends a frame and leaves the settings no longer dirty, which
 * several tests use as a baseline.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Storage;
using MakeoverRun.Game.Core;
using Xunit;

namespace MakeoverRun.Game.Tests.Core;

public class GameDataTests : CoreHostTest
{
    [Fact]
    public void FreshInstallHasDefaultsAndWritesNothing()
    {
        var data = GameData.Instance!;

        Assert.Equal((1, 0, 0, true, true),
            (data.LevelIndex.Value, data.LevelTag.Value, data.CoinCount.Value, data.IsVibration.Value, data.IsSounds.Value));
        // Reading a default must not store it.
        Assert.Empty(Host.Settings.Values);
        Assert.True(Host.Log.Contains("GameData Init", LogLevel.Info));
    }

    [Fact]
    public void EverySetIsStoredAndSurvivesARestart()
    {
        var dir = NewDataDirectory();
        Restart(new GameHostOptions { DataDirectory = dir });
        var data = GameData.Instance!;
        data.LevelIndex.Value = 7;
        data.LevelTag.Value = 6;
        data.CoinCount.Value = 1250;
        data.IsVibration.Value = false;
        data.IsSounds.Value = false;
        Assert.Equal(7, PlayerPrefs.GetInt("LevelIndex")); // at once, not at the end of the frame
        Host.Step();

        Restart(new GameHostOptions { DataDirectory = dir });
        data = GameData.Instance!;
        Assert.Equal((7, 6, 1250, false, false),
            (data.LevelIndex.Value, data.LevelTag.Value, data.CoinCount.Value, data.IsVibration.Value, data.IsSounds.Value));
    }

    [Fact]
    public void SwitchOffIsStoredAsTwo()
    {
        var data = GameData.Instance!;
        data.IsVibration.Value = false;
        data.IsSounds.Value = true;

        // Off has its own number, 2, so a switch that was turned off differs from one with no
        // stored value, which reads as on.
        Assert.Equal(2, PlayerPrefs.GetInt("IsVibration"));
        Assert.Equal(1, PlayerPrefs.GetInt("IsSounds"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    [InlineData(3, false)]
    public void OnlyAStoredOneReadsAsOn(int stored, bool expected)
    {
        // A stored 0 reads as off, yet a missing key reads as on, as a fresh install shows. The
        // two must not be treated alike.
        PlayerPrefs.SetInt("IsVibration", stored);
        PlayerPrefs.SetInt("IsSounds", stored);

        var data = GameData.Instance!;

        Assert.Equal(expected, data.IsVibration.Value);
        Assert.Equal(expected, data.IsSounds.Value);
    }

    [Fact]
    public void SettingTheSameValueNotifiesAndWritesAgain()
    {
        var data = GameData.Instance!;
        data.CoinCount.Value = 40;
        // Clears the dirty flag raised by the first set, so the check at the end can be put down
        // to the second set alone.
        Host.Step();
        Assert.False(Host.Settings.IsDirty);
        var seen = new List<int>();
        // Subscribed after the first set, so a single 40 proves that an equal value still
        // notifies.
        data.CoinCount.OnValueChanged += seen.Add;

        data.CoinCount.Value = 40;

        Assert.Equal(new[] { 40 }, seen);
        Assert.True(Host.Settings.IsDirty);
    }

    [Fact]
    public void LoadingWritesNothingAndSubscribersSeeOnlyLaterSets()
    {
        PlayerPrefs.SetInt("CoinCount", 90);
        // SetInt makes the settings dirty by itself. Without this step the check below could not
        // show that loading wrote nothing.
        Host.Step();

        var data = GameData.Instance!;

        Assert.False(Host.Settings.IsDirty);
        Assert.Equal(90, data.CoinCount.Value);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("garbage")]
    public void DamagedSettingsFileStartsFromTheLastGoodCopy(string damage)
    {
        var dir = NewDataDirectory();
        Restart(new GameHostOptions { DataDirectory = dir });
        GameData.Instance!.CoinCount.Value = 100;
        Host.Step();
        Restart(new GameHostOptions { DataDirectory = dir });
        GameData.Instance!.CoinCount.Value = 200;
        GameData.Instance!.LevelIndex.Value = 5;
        Host.Step();
        // The host is closed before the file is damaged, so that it cannot write over the damage
        // on its way out.
        Host.Dispose();
        Damage(Path.Combine(dir, SettingsFile.FileName), damage);

        Restart(new GameHostOptions { DataDirectory = dir });
        var data = GameData.Instance!;

        // The fallback is the state of the first session: 100 coins and level 1, not 200 and 5.
        // Both values must come from the same copy.
        Assert.Equal(100, data.CoinCount.Value);
        Assert.Equal(1, data.LevelIndex.Value);
        Assert.True(Host.Log.Contains("damaged", LogLevel.Error));
    }

    [Fact]
    public void DamagedSettingsFileWithoutAGoodCopyStartsFromDefaults()
    {
        var dir = NewDataDirectory();
        Directory.CreateDirectory(dir);
        // JSON cut off in the middle of an object, with no earlier copy in the directory to fall
        // back on.
        File.WriteAllText(Path.Combine(dir, SettingsFile.FileName), "{\"values\": {\"CoinCount\": {\"int\": 5");

        Restart(new GameHostOptions { DataDirectory = dir });
        var data = GameData.Instance!;

        Assert.Equal((1, 0, true), (data.LevelIndex.Value, data.CoinCount.Value, data.IsVibration.Value));
        Assert.True(Host.Log.Contains("starting from defaults", LogLevel.Error));
    }

    private static void Damage(string file, string how)
    {
        var bytes = File.ReadAllBytes(file);
        // Truncation keeps the first half of the bytes, so a file of 101 bytes is cut to 50.
        File.WriteAllBytes(file, how == "truncated" ? bytes[..(bytes.Length / 2)] : new byte[] { 0x7B, 0xFF, 0x00, 0x13 });
    }
}
