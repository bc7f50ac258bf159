/*
 * Writes a settings file, with or without a good .bak beside it, into a test's own data folder,
 * starts the whole game on it and checks what the player ends up with. The files must be in place
 * before StartGame, since they are read as the game starts. Afterwards the tests look at the live
 * values, the error log, the copy set aside and the notice on screen, then call Flush and parse
 * the main file to see what was written back. The values in the backup differ from the defaults,
 * so a restored game cannot be mistaken for a fresh one.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Storage;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using MakeoverRun.Game.Ui;
using Xunit;

namespace MakeoverRun.Game.Tests.Core;

/// <summary>
/// The whole game started on a stored file that is broken in one way or another: it starts, plays frames,
/// says what was wrong, keeps the broken file aside and plays on with the last good values.
/// </summary>
public sealed class DamagedStoredFileTests : GameScenario
{
    /// <summary>
    /// The 120 in the third field is what unlock spot 3 must report as its currentValue once the
    /// text has been restored.
    /// </summary>
    private const string GoodSpot3 = "False-800-120-False-Null-0";
    private readonly string _dir;
    private GameHost? _host;

    public DamagedStoredFileTests() : base("mr-damaged") { _dir = DataDir; }

    private string MainFile => Path.Combine(_dir, SettingsFile.FileName);

    // The last good copy, as an earlier run of the game left it.
    private void WriteGoodBackup()
    {
        // The tests write the main file straight after this call and rely on the folder it makes.
        Directory.CreateDirectory(_dir);
        // Written by the game's own serializer, so the backup is well formed whatever is done to
        // the main file. Its 250 coins and level 4 stand apart from the 0 and 1 of a fresh start.
        File.WriteAllBytes(MainFile + ".bak", SettingsFile.Serialize(new Dictionary<string, SettingValue>
        {
            ["CoinCount"] = SettingValue.Of(250),
            ["LevelIndex"] = SettingValue.Of(4),
            ["LevelTag"] = SettingValue.Of(4),
            ["GirlCntOne"] = SettingValue.Of("37.5/50/0/2/1/3/0"),
            ["UNLOCKCTRL3"] = SettingValue.Of(GoodSpot3),
        }));
    }

    /// <summary>
    /// Fails at once if the first level is not reached, then runs 30 more steps so that the checks
    /// see a game in play. It also sets _host, which the tests read afterwards.
    /// </summary>
    private GameRoot StartGame()
    {
        _host = Configure();
        Assert.True(ReachFirstLevel(), "the game did not reach its first level");
        _host.Step(30);
        return GameRoot.Instance!;
    }

    /// <summary>
    /// Puts the entries into the outer object as they are, without checking them, so a case can
    /// break the JSON itself. The "cut short" text uses up one of the two closing braces for its
    /// own entry, which leaves the outer object open.
    /// </summary>
    private static string Values(string inner) => "{\"format\": 1, \"values\": {" + inner + "}}";

    /// <summary>
    /// One bad entry is enough to reject the whole file, even for Volume, which the backup does not
    /// hold. 4294967303 is 2^32 + 7: cut down to 32 bits it would pass as 7 coins, so it has to be
    /// refused and not wrapped. A bare 0.5 under float counts as damage because floats are stored
    /// as text.
    /// </summary>
    public static TheoryData<string, string, string> DamagedFiles => new()
    {
        // case, file text, what the error line names
        { "string under int", Values("\"CoinCount\": {\"int\": \"NaN\"}"), "\"CoinCount\"" },
        { "true under int", Values("\"CoinCount\": {\"int\": true}"), "\"CoinCount\"" },
        { "null under int", Values("\"CoinCount\": {\"int\": null}"), "\"CoinCount\"" },
        { "array under int", Values("\"LevelIndex\": {\"int\": [1]}"), "\"LevelIndex\"" },
        { "object under int", Values("\"LevelIndex\": {\"int\": {}}"), "\"LevelIndex\"" },
        { "fraction under int", Values("\"CoinCount\": {\"int\": 12.5}"), "\"CoinCount\"" },
        { "beyond 32 bits", Values("\"CoinCount\": {\"int\": 4294967303}"), "\"CoinCount\"" },
        { "below 32 bits", Values("\"CoinCount\": {\"int\": -4294967303}"), "\"CoinCount\"" },
        { "number under float", Values("\"Volume\": {\"float\": 0.5}"), "\"Volume\"" },
        { "true under float", Values("\"Volume\": {\"float\": true}"), "\"Volume\"" },
        { "words under float", Values("\"Volume\": {\"float\": \"loud\"}"), "\"Volume\"" },
        { "array under string", Values("\"GirlCntOne\": {\"string\": [1]}"), "\"GirlCntOne\"" },
        { "null under string", Values("\"UNLOCKCTRL3\": {\"string\": null}"), "\"UNLOCKCTRL3\"" },
        { "number under string", Values("\"UNLOCKCTRL3\": {\"string\": 7}"), "\"UNLOCKCTRL3\"" },
        { "no tag", Values("\"CoinCount\": {}"), "\"CoinCount\"" },
        { "two tags", Values("\"CoinCount\": {\"int\": 1, \"string\": \"1\"}"), "\"CoinCount\"" },
        { "bare value", Values("\"CoinCount\": 250"), "\"CoinCount\"" },
        { "key twice", Values("\"CoinCount\": {\"int\": 1}, \"CoinCount\": {\"int\": 2}"), "\"CoinCount\"" },
        { "format not a number", "{\"format\": \"one\", \"values\": {}}", "\"format\"" },
        { "values an array", "{\"format\": 1, \"values\": []}", "\"values\"" },
        { "cut short", Values("\"CoinCount\": {\"int\": 25"), "not valid JSON" },
        { "not text", "\u0001\u0002\u00ff", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void TheGameStartsOnTheLastGoodCopyAndSetsTheDamagedFileAside(string damage, string text, string named)
    {
        WriteGoodBackup();
        File.WriteAllText(MainFile, text);

        var root = StartGame();

        var data = GameData.Instance!;
        // Compared as a tuple inside Assert.True so that the case name can be given as the failure
        // message.
        Assert.True((250, 4) == (data.CoinCount.Value, data.LevelIndex.Value), damage);
        Assert.Equal("37.5/50/0/2/1/3/0", PlayerPrefs.GetString("GirlCntOne"));
        Assert.Equal(120, SLGManager.Existing!.UnlockCtrls[3].currentValue);
        // Exactly one such error, which must name both the file and the faulty entry or the kind
        // of fault.
        var error = Assert.Single(_host!.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("is damaged"));
        Assert.Contains(MainFile, error.Message);
        Assert.Contains(named, error.Message);
        var aside = Assert.Single(Directory.GetFiles(_dir, "settings.json.damaged-*"));
        // The broken text is kept unchanged, so nothing the player had is lost by the restore.
        Assert.Equal(text, File.ReadAllText(aside));
        // The player is told on the start screen, once.
        Assert.Equal(StoredProgressNotice.RestoredText, root.mDynamicWnd!.txtTips!.text);
        // The start screen has already taken the notice, so asking again yields None and it cannot
        // be shown twice.
        Assert.Equal(SettingsFallback.None, _host.Settings.TakeNotice());
        // The main file is written again from the good copy.
        Assert.True(_host.Settings.Flush(), string.Join("\n", _host.Log.Lines(LogLevel.Warning).Concat(_host.Log.Lines(LogLevel.Error))));
        var stored = SettingsFile.Parse(File.ReadAllBytes(MainFile));
        Assert.Equal(250, stored["CoinCount"].Int);
        Assert.Equal(GoodSpot3, stored["UNLOCKCTRL3"].Text);
    }

    /// <summary>
    /// With no .bak the game falls back to 0 coins and level 1. The broken file is still set aside,
    /// and the player sees LostText in place of RestoredText.
    /// </summary>
    [Fact]
    public void ADamagedFileWithNoGoodCopyStartsAfreshAndSaysSo()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(MainFile, Values("\"CoinCount\": {\"int\": true}"));
        var root = StartGame();
        Assert.Equal((0, 1), (GameData.Instance!.CoinCount.Value, GameData.Instance.LevelIndex.Value));
        Assert.True(_host!.Log.Contains("starting from defaults", LogLevel.Error));
        Assert.Single(Directory.GetFiles(_dir, "settings.json.damaged-*"));
        Assert.Equal(StoredProgressNotice.LostText, root.mDynamicWnd!.txtTips!.text);
    }

    /// <summary>
    /// These entries look usable, as "250" could be converted and 120 is the very number expected
    /// of the spot, yet the kind has to match what the game stores under that key.
    /// </summary>
    public static TheoryData<string, string> MisreadKeys => new()
    {
        { "CoinCount", "{\"string\": \"250\"}" },
        { "CoinCount", "{\"float\": \"250\"}" },
        { "LevelIndex", "{\"string\": \"4\"}" },
        { "UNLOCKCTRL3", "{\"int\": 120}" },
    };

    [Theory]
    [MemberData(nameof(MisreadKeys))]
    public void AKeyStoredAsAnotherKindIsTakenFromTheLastGoodCopy(string key, string storedAs)
    {
        WriteGoodBackup();
        File.WriteAllText(MainFile, Values($"\"CoinCount\": {{\"int\": 250}}, \"LevelIndex\": {{\"int\": 4}}, \"LevelTag\": {{\"int\": 4}}, \"{key}\": {storedAs}"));

        var root = StartGame();

        Assert.Equal((250, 4), (GameData.Instance!.CoinCount.Value, GameData.Instance.LevelIndex.Value));
        Assert.Equal(120, SLGManager.Existing!.UnlockCtrls[3].currentValue);
        Assert.Single(_host!.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains('"' + key + '"'));
        Assert.Equal(StoredProgressNotice.RestoredText, root.mDynamicWnd!.txtTips!.text);
        Assert.True(_host.Settings.Flush());
        var stored = SettingsFile.Parse(File.ReadAllBytes(MainFile));
        // After the flush the key is back in its proper kind: text for the unlock spot, int for
        // the other two.
        Assert.Equal(key == "UNLOCKCTRL3" ? SettingKind.String : SettingKind.Int, stored[key].Kind);
    }

    /// <summary>
    /// The file is well formed here and no backup exists, so the value is corrected by itself:
    /// coins are raised to at least 0 and the level to at least 1, which is why a level of 0 is
    /// refused too.
    /// </summary>
    [Theory]
    [InlineData("CoinCount", -40, 0)]
    [InlineData("LevelIndex", 0, 1)]
    [InlineData("LevelIndex", -3, 1)]
    public void ANegativeCountInTheFileIsReportedAndClamped(string key, int stored, int expected)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(MainFile, Values($"\"{key}\": {{\"int\": {stored}}}"));
        StartGame();
        var data = GameData.Instance!;
        Assert.Equal(expected, key == "CoinCount" ? data.CoinCount.Value : data.LevelIndex.Value);
        Assert.True(_host!.Log.Contains('"' + key + '"', LogLevel.Error));
        Assert.True(_host.Settings.Flush());
        // The corrected number is also what gets saved, so the next start does not meet the bad
        // one again.
        Assert.Equal(expected, SettingsFile.Parse(File.ReadAllBytes(MainFile))[key].Int);
    }
}
