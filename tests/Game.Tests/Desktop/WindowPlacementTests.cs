/*
 * Checks how the window's position, size and full-screen flag pass from one run to the next
 * through the stored settings. Each test writes with a first GameHost on a temporary folder, lets
 * it be disposed, then opens a second host on the same folder and calls WindowPlacement.Load. The
 * tests never write the settings out themselves, so the first host has to be disposed before the
 * second is made. Load answers null for a place it will not use, and a warning says why unless
 * nothing was stored.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Engine.Storage;
using Xunit;

namespace MakeoverRun.Game.Tests.Desktop;

/// <summary>The window's remembered place as the next run reads it from the stored progress.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mr-place-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test method has ended, when its using declarations have already disposed the
    /// hosts that work in this folder.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Together the two monitors cover x from 0 up to 3200 (1920 + 1280), which is why a window
    /// stored at x = 3400 lies beyond both.
    /// </summary>
    private static readonly MonitorArea Main = new(0, 0, 1920, 1080);
    private static readonly MonitorArea Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// At x = -400 a window 540 wide still shows 140 pixels on the main monitor and is accepted. At
    /// y = -100 the lower 860 of 960 pixels would be visible, yet it is refused: overlapping a
    /// monitor is not enough if the title bar cannot be reached.
    /// </summary>
    public static TheoryData<string, object[], bool, string?> Cases => new()
    {
        // name, stored values (x, y, w, h, full screen; null = absent, a string = a damaged value), opens there, warning
        { "nothing stored", new object[] { null!, null!, null!, null!, null! }, false, null },
        { "a good place", new object[] { 100, 50, 540, 960, 0 }, true, null },
        { "full screen remembered", new object[] { 100, 50, 540, 960, 1 }, true, null },
        { "on the second monitor", new object[] { 2200, 10, 540, 960, 0 }, true, null },
        { "hanging off the left edge but grabbable", new object[] { -400, 100, 540, 960, 0 }, true, null },
        { "on a monitor unplugged since", new object[] { 3400, 100, 540, 960, 0 }, false, "off every monitor" },
        { "above every monitor", new object[] { 100, -2000, 540, 960, 0 }, false, "off every monitor" },
        { "title bar above the screen", new object[] { 100, -100, 540, 960, 0 }, false, "off every monitor" },
        { "a text where a number belongs", new object[] { "left", 50, 540, 960, 0 }, false, "not numbers" },
        { "half written", new object[] { 100, 50, null!, null!, null! }, false, "incomplete" },
        { "too small", new object[] { 100, 50, 20, 30, 0 }, false, "out of range" },
        { "absurdly large", new object[] { 100, 50, 540, 90000, 0 }, false, "out of range" },
        { "a full-screen switch of 7", new object[] { 100, 50, 540, 960, 7 }, false, "out of range" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheRememberedPlaceIsUsedOnlyWhenItIsWholeAndOnAMonitor(string name, object[] stored, bool used, string? warning)
    {
        // Same order as the columns of the stored values, since the loop below pairs them by
        // index.
        string[] keys = { WindowPlacement.XKey, WindowPlacement.YKey, WindowPlacement.WidthKey, WindowPlacement.HeightKey, WindowPlacement.FullScreenKey };
        using (var first = new GameHost(new GameHostOptions { DataDirectory = _dir }))
        {
            first.Settings.SetInt("CoinCount", 77);
            for (int i = 0; i < keys.Length; i++)
            {
                // A null matches neither type test, so its key is not written at all. That is how
                // the absent and half-written cases come about.
                if (stored[i] is int n) first.Settings.SetInt(keys[i], n);
                else if (stored[i] is string s) first.Settings.SetString(keys[i], s);
            }
        }
        using var host = new GameHost(new GameHostOptions { DataDirectory = _dir });
        // A copy, because comparing the live collection with itself at the end would prove
        // nothing.
        var before = new Dictionary<string, SettingValue>(host.Settings.Values);
        var placement = WindowPlacement.Load(host.Settings, new[] { Main, Right }, host.Log);

        Assert.Equal(used, placement is not null);
        // The casts are sound because the cases that expect a place hold five integers. Full
        // screen is stored as 1 or 0.
        if (placement is not null)
            Assert.Equal(new WindowPlacement((int)stored[0], (int)stored[1], (int)stored[2], (int)stored[3], (int)stored[4] == 1), placement);
        // Narrowed to lines that mention the window, so other warnings from the host do not
        // disturb the count. A refused place must give exactly one.
        var warnings = host.Log.Lines(LogLevel.Warning).Where(l => l.Contains("window", StringComparison.Ordinal)).ToList();
        if (warning is null) Assert.Empty(warnings);
        else Assert.Contains(warning, Assert.Single(warnings));
        // Reading never changes what is stored, the progress beside it least of all.
        Assert.Equal(before, host.Settings.Values);
        Assert.Equal(77, host.Settings.GetInt("CoinCount"));
        // The name only labels the case in the test results.
        _ = name;
    }

    [Fact]
    public void ASavedPlaceReadsBackTheSameInTheNextRunAndUnchangedKeysAreNotRewritten()
    {
        var place = new WindowPlacement(300, 40, 600, 1066, true);
        using (var first = new GameHost(new GameHostOptions { DataDirectory = _dir }))
        {
            place.Save(first.Settings);
            Assert.True(first.Settings.IsDirty);
        }
        using var host = new GameHost(new GameHostOptions { DataDirectory = _dir });
        Assert.Equal(place, WindowPlacement.Load(host.Settings, new[] { Main }, host.Log));
        // Saving equal values must leave the settings clean, so a window that stayed where it was
        // causes no new write.
        place.Save(host.Settings);
        Assert.False(host.Settings.IsDirty);
    }
}
