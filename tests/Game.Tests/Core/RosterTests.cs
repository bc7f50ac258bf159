/*
 * Tests the roster that PetManager keeps as a queue of four text slots in PlayerPrefs, and the
 * text form of one girl. SetGirlData pushes at the back, GetGirlData takes the oldest from the
 * front and moves the rest forward, and IsExistGirl tells whether a readable girl is left.
 * RosterTests compares the raw slot texts after such calls, across restarts, simulated crashes and
 * damaged slots. GirlTextTests covers the seven-field record that GirlData writes and
 * PetManager.GetData reads back.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Storage;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using Xunit;

namespace MakeoverRun.Game.Tests.Core;

public class RosterTests : CoreHostTest
{
    /// <summary>
    /// In queue order, with the oldest girl in the first slot.
    /// </summary>
    private static readonly string[] Keys = { "GirlCntOne", "GirlCntTwo", "GirlCntThree", "GirlCntFour" };

    // Distinct girl texts, told apart by the body size.
    private static string Girl(int n) => $"{n}/50/0/2/1/3/0";

    /// <summary>
    /// Reads the stored texts past PetManager, so an emptied slot shows as an empty string and a
    /// damaged one as it stands.
    /// </summary>
    private static string[] Slots() => Keys.Select(k => PlayerPrefs.GetString(k)).ToArray();

    [Fact]
    public void KeysAreTheFourConstants()
    {
        // Saved rosters are found under these names, so changing a constant would leave girls that
        // are already stored unread.
        Assert.Equal(Keys, new[] { PetManager.GirlCntOne, PetManager.GirlCntTwo, PetManager.GirlCntThree, PetManager.GirlCntFour });
    }

    [Fact]
    public void PushFillsFromTheFrontAndAFullRosterDropsTheOldest()
    {
        var pets = PetManager.Instance!;
        Assert.False(pets.IsExistGirl());

        pets.SetGirlData(Girl(1));
        Assert.Equal(new[] { Girl(1), "", "", "" }, Slots());
        // Girls 2 to 4 fill the free slots. The fifth finds none, so girl 1 drops out and the
        // others move one slot forward.
        for (int n = 2; n <= 5; n++) pets.SetGirlData(Girl(n));

        Assert.Equal(new[] { Girl(2), Girl(3), Girl(4), Girl(5) }, Slots());
        Assert.True(pets.IsExistGirl());
    }

    [Fact]
    public void PopTakesTheOldestAndShiftsTheRest()
    {
        var pets = PetManager.Instance!;
        pets.SetGirlData(Girl(1));
        pets.SetGirlData(Girl(2));

        var oldest = pets.GetGirlData();

        // Girl(n) puts n in the body size, so 1 identifies the first girl pushed.
        Assert.Equal(1f, oldest!.BodySize);
        Assert.Equal(new[] { Girl(2), "", "", "" }, Slots());
    }

    [Fact]
    public void FullRosterPopsInArrivalOrderThenReportsEmpty()
    {
        var pets = PetManager.Instance!;
        // Six pushes into four slots lose girls 1 and 2.
        for (int n = 1; n <= 6; n++) pets.SetGirlData(Girl(n));

        var popped = new List<float>();
        while (pets.IsExistGirl()) popped.Add(pets.GetGirlData()!.BodySize);

        Assert.Equal(new[] { 3f, 4f, 5f, 6f }, popped);
        Assert.Null(pets.GetGirlData());
        Assert.Equal(new[] { "", "", "", "" }, Slots());
    }

    [Fact]
    public void PopOnAnEmptyRosterChangesNothing()
    {
        var pets = PetManager.Instance!;
        // Starts from settings that are not dirty, so a write made by the empty pop would show.
        Host.Step();

        Assert.Null(pets.GetGirlData());
        Assert.False(Host.Settings.IsDirty);
    }

    [Fact]
    public void RosterSurvivesARestart()
    {
        var dir = NewDataDirectory();
        Restart(new GameHostOptions { DataDirectory = dir });
        PetManager.Instance!.SetGirlData("37.5/50/0/2/1/3/0");
        Host.Step();

        Restart(new GameHostOptions { DataDirectory = dir });
        var girl = PetManager.Instance!.GetGirlData()!;

        Assert.Equal((37.5f, 50f, 0f, 2, 1, 3, 0),
            (girl.BodySize, girl.XiongSize, girl.PiguSize, girl.HairIndex, girl.HairMatIndex, girl.ClothIndex, girl.SkinColorIndex));
    }

    [Theory]
    [InlineData("temp-written", false)]
    [InlineData("backup-made", false)]
    [InlineData(null, true)]
    public void CrashWhileAFullRosterShiftsLeavesTheOldOrTheNewRosterNeverAMix(string? crashAt, bool newState)
    {
        var dir = NewDataDirectory();
        Restart(new GameHostOptions { DataDirectory = dir });
        for (int n = 1; n <= 4; n++) PetManager.Instance!.SetGirlData(Girl(n));
        Host.Step();
        // The roster of four must be safely in the file before the fault is set, because it is the
        // old state that a crash has to leave behind.
        Host.Settings.Flush();

        // The push rewrites all four slots in one frame.
        PetManager.Instance!.SetGirlData(Girl(5));
        // Changed in the same frame as the roster, so the coins show whether the whole frame is
        // stored as one unit: 30 with the new roster, 0 with the old.
        GameData.Instance!.CoinCount.Value = 30;
        // Throws when the write reaches the named stage. With null no stage matches and the write
        // completes. Nothing here catches the exception, so the host has to deal with it itself.
        Host.Settings.FaultPoint = p => { if (p == crashAt) throw new IOException("simulated crash"); };
        try
        {
            Host.Step();
            Host.Settings.Flush();
        }
        finally { Host.Settings.FaultPoint = null; }
        if (crashAt is not null)
        {
            // The process dies here: the quit path must not get a second chance to write.
            Host.Settings.DropUnsaved();
        }

        Restart(new GameHostOptions { DataDirectory = dir });
        var expected = newState ? new[] { Girl(2), Girl(3), Girl(4), Girl(5) } : new[] { Girl(1), Girl(2), Girl(3), Girl(4) };
        Assert.Equal(expected, Slots());
        Assert.Equal(newState ? 30 : 0, GameData.Instance!.CoinCount.Value);
    }

    [Fact]
    public void DamagedOnlyGirlIsReportedOnceTreatedAsEmptyAndKeptUntilAPush()
    {
        PlayerPrefs.SetString("GirlCntOne", "37.5/fifty");
        var pets = PetManager.Instance!;

        Assert.False(pets.IsExistGirl());
        Assert.False(pets.IsExistGirl());
        Assert.Null(pets.GetGirlData());
        // Three calls have met the damaged slot by now, but it is reported once.
        Assert.Equal(1, Host.Log.Count("\"GirlCntOne\"", LogLevel.Error));
        // The unreadable text stays stored until a push needs the slot, so looking at the roster
        // destroys nothing.
        Assert.Equal("37.5/fifty", PlayerPrefs.GetString("GirlCntOne"));

        pets.SetGirlData(Girl(1));
        Assert.Equal(new[] { Girl(1), "", "", "" }, Slots());
    }

    [Fact]
    public void DamagedMiddleSlotIsSkippedSoTheGirlsBehindItAreNotLost()
    {
        PlayerPrefs.SetString("GirlCntOne", Girl(1));
        PlayerPrefs.SetString("GirlCntTwo", "1/2/3");
        PlayerPrefs.SetString("GirlCntThree", Girl(3));
        var pets = PetManager.Instance!;

        Assert.Equal(1f, pets.GetGirlData()!.BodySize);
        // The second pop meets the damaged text first, drops it and goes on to girl 3. Stopping
        // there would cut off the girls behind it.
        Assert.Equal(3f, pets.GetGirlData()!.BodySize);
        Assert.False(pets.IsExistGirl());
        Assert.True(Host.Log.Contains("\"GirlCntTwo\"", LogLevel.Error));
    }

    [Fact]
    public void SlotCanBeReadWithoutTakingTheGirlOut()
    {
        var pets = PetManager.Instance!;
        pets.SetGirlData(Girl(1));
        pets.SetGirlData(Girl(2));

        Assert.Equal(2f, pets.GetSlotData(PetManager.GirlCntTwo)!.BodySize);
        // An empty slot gives null.
        Assert.Null(pets.GetSlotData(PetManager.GirlCntThree));
        Assert.Equal(new[] { Girl(1), Girl(2), "", "" }, Slots());
    }

    [Theory]
    [InlineData("")]
    [InlineData("1/2/3/4/5/6")]
    public void PushOfSomethingThatIsNotAGirlIsRefused(string text)
    {
        var pets = PetManager.Instance!;
        pets.SetGirlData(Girl(1));

        // A record needs seven fields. Neither the empty text nor the one with six may take a slot
        // or move the girl already there.
        pets.SetGirlData(text);

        Assert.Equal(new[] { Girl(1), "", "", "" }, Slots());
        Assert.True(Host.Log.Contains("not a girl record", LogLevel.Error));
    }
}

public class GirlTextTests : CoreHostTest
{
    [Fact]
    public void SevenLooksJoinedBySlashes()
    {
        var girl = new GirlData { BodySize = 37.5f, XiongSize = 50f, PiguSize = 0f, HairIndex = 2, HairMatIndex = 1, ClothIndex = 3, SkinColorIndex = 0 };

        // Whole floats are written without a decimal part, so 50f becomes 50 and 0f becomes 0.
        Assert.Equal("37.5/50/0/2/1/3/0", girl.ToString());
    }

    [Theory]
    [InlineData(37.5f, "37.5")]
    [InlineData(50f, "50")]
    [InlineData(0.1f, "0.1")]
    [InlineData(100f, "100")]
    [InlineData(1f / 3f, "0.3333333")]
    [InlineData(12.3456789f, "12.34568")]
    [InlineData(-2.25f, "-2.25")]
    public void FloatsHaveAtMostSevenSignificantDigits(float value, string text)
    {
        // Longer values are rounded, not cut: 12.3456789 becomes 12.34568, with seven digits in
        // all.
        Assert.Equal(text, GirlData.FormatFloat(value));
    }

    [Fact]
    public void TextParsesBackToTheSameLooks()
    {
        var girl = PetManager.Instance!.GetData("37.5/50/0/2/1/3/0")!;

        Assert.Equal((37.5f, 50f, 0f, 2, 1, 3, 0),
            (girl.BodySize, girl.XiongSize, girl.PiguSize, girl.HairIndex, girl.HairMatIndex, girl.ClothIndex, girl.SkinColorIndex));
        // Writing the parsed girl again gives the same text, so a load and save does not alter a
        // record.
        Assert.Equal("37.5/50/0/2/1/3/0", girl.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("37.5/50/0/2/1/3")]
    [InlineData("37.5/50/0/2/1/3/0/9")]
    [InlineData("37,5/50/0/2/1/3/0")]
    [InlineData("37.5/50/0/2.5/1/3/0")]
    [InlineData("NaN/50/0/2/1/3/0")]
    [InlineData("a/b/c/d/e/f/g")]
    public void TextThatIsNotAGirlGivesNoneAndAnErrorLine(string text)
    {
        // The cases cover too few and too many fields, a decimal comma, a fraction in an index
        // field, NaN, and letters. A single bad field rejects the whole record instead of giving a
        // partly filled girl.
        Assert.Null(PetManager.Instance!.GetData(text));
        Assert.True(Host.Log.Contains("not a girl record", LogLevel.Error));
    }
}
