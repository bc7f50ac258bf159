/*
 * Pins down how level JSON becomes a template and how a bad file is refused. Tests build JSON text
 * with Level and Oversized, pass it to LevelTemplateLoader.Parse under a made-up file name, and
 * check either the pieces that come back or the LevelFormatException. That exception carries the
 * file, the path of the field and the problem separately, and its message joins the three. Two
 * tests go through LoadFile instead, one for a file that is too big and one for a file that does
 * not exist.
 */
using MakeoverRun.Game.Runner.Levels;
using Xunit;

namespace MakeoverRun.Game.Tests.Runner;

public class LevelTemplateLoaderTests
{
    /// <summary>
    /// Holds valid top-level fields, so that a refusal can only come from what a row adds. The
    /// length of 100 puts the finish at z 100, which the rows on position count from.
    /// </summary>
    private const string Head = "\"name\": \"T\", \"initBodySize\": 10, \"length\": 100";

    /// <summary>
    /// Puts the pieces into the list as raw JSON, so several must already be separated by commas.
    /// The first one is reported as pieces[0].
    /// </summary>
    private static string Level(string pieces) => "{ " + Head + ", \"pieces\": [ " + pieces + " ] }";

    /// <summary>
    /// Each row holds the JSON, the exact field path and a part of the problem text. Some rows turn
    /// on sums: the slide from 70 with length 40 ends at 110, past the finish at 100; the gate at x
    /// 8 with width 10 spans 3 to 13 and sticks out on the right; the item at 30 lies on a bridge
    /// running from 20 to 40. The doors at -2 and 2 give no width, so the default must be over 4
    /// for them to overlap.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "{ \"name\": ", "(file)", "is not valid JSON" },
        { "[1, 2]", "(file)", "must be an object" },
        { "{ \"initBodySize\": 10, \"length\": 100, \"pieces\": [] }", "name", "is missing" },
        { "{ \"name\": \"T\", \"initBodySize\": 10, \"pieces\": [] }", "length", "is missing" },
        { "{ \"name\": \"T\", \"initBodySize\": 120, \"length\": 100, \"pieces\": [] }", "initBodySize", "must lie between 0 and 100" },
        { "{ \"name\": \"T\", \"initBodySize\": \"big\", \"length\": 100, \"pieces\": [] }", "initBodySize", "must be a number" },
        { "{ " + Head + ", \"pieces\": [], \"colour\": 1 }", "colour", "is not a known field here" },
        { Level("{ \"type\": \"rocket\", \"z\": 10 }"), "pieces[0].type", "must be one of" },
        { Level("{ \"type\": \"item\", \"kind\": \"addBodySize\" }"), "pieces[0].z", "is missing" },
        { Level("{ \"type\": \"item\", \"kind\": \"addBodySize\", \"z\": 10, \"x\": 14 }"), "pieces[0].x", "must lie between -11 and 11" },
        { Level("{ \"type\": \"item\", \"kind\": \"addBodySize\", \"z\": 10, \"addSize\": 2.5 }"), "pieces[0].addSize", "must be a whole number" },
        { Level("{ \"type\": \"item\", \"kind\": \"changeBodySize\", \"z\": 10 }"), "pieces[0].addSize", "is missing" },
        { Level("{ \"type\": \"item\", \"kind\": \"subMoney\", \"z\": 10, \"relay\": true }"), "pieces[0].relay", "cannot take its contact through a relay" },
        { Level("{ \"type\": \"item\", \"kind\": \"item\", \"z\": 10, \"effect\": \"FX_boom\" }"), "pieces[0].effect", "must be one of" },
        { Level("{ \"type\": \"gate\", \"z\": 10, \"label\": \"G\" }"), "pieces[0]", "the gate changes nothing" },
        { Level("{ \"type\": \"gate\", \"z\": 10, \"label\": \"G\", \"x\": 8, \"width\": 10, \"clothIndex\": 1 }"), "pieces[0].width", "sticks out of the track" },
        { Level("{ \"type\": \"gate\", \"z\": 10, \"label\": \"G\", \"outfits\": [ { \"part\": \"Hat\", \"num\": 1 } ] }"), "pieces[0].outfits[0].part", "must be one of Suit, Hair, Pants, Jacket" },
        { Level("{ \"type\": \"gate\", \"z\": 10, \"label\": \"G\", \"colors\": [ { \"slot\": \"hair\", \"palette\": 40 } ] }"), "pieces[0].colors[0].palette", "must lie between 1 and 8" },
        { Level("{ \"type\": \"gate\", \"z\": 10, \"label\": \"G\", \"colors\": [ { \"slot\": \"skinColor_T\", \"palette\": 6 } ] }"), "pieces[0].colors[0].palette", "must lie between 1 and 5" },
        { Level("{ \"type\": \"gate\", \"z\": 10, \"label\": \"G\", \"colors\": [ { \"slot\": \"skinColor_T\", \"palette\": 2 } ], \"skinColorIndex\": 1 }"), "pieces[0].skinColorIndex", "the gate paints skin tone 2" },
        { Level("{ \"type\": \"gate\", \"z\": 10, \"label\": \"G\", \"clothIndex\": 1, \"hairMatIndex\": 3 }"), "pieces[0].hairMatIndex", "the gate paints no hair colour" },
        { Level("{ \"type\": \"gate\", \"z\": 10, \"label\": \"G\", \"shape\": { \"type\": \"xiong\" } }"), "pieces[0].shape.target", "is missing" },
        { Level("{ \"type\": \"gate\", \"z\": 10, \"label\": \"G\", \"clothIndex\": 1, \"effectOffset\": [0, 1] }"), "pieces[0].effectOffset", "must be a list of three numbers" },
        { Level("{ \"type\": \"doorGroup\", \"z\": 10, \"gates\": [ { \"label\": \"A\", \"clothIndex\": 1 } ] }"), "pieces[0].gates", "at least two gates" },
        { Level("{ \"type\": \"doorGroup\", \"z\": 10, \"gates\": [ { \"label\": \"A\", \"x\": -2, \"clothIndex\": 1 }, { \"label\": \"B\", \"x\": 2, \"clothIndex\": 2 } ] }"), "pieces[0].gates[1].x", "overlaps gate 0" },
        { Level("{ \"type\": \"slide\", \"z\": 70, \"length\": 40 }"), "pieces[0].z", "beyond the finish" },
        { Level("{ \"type\": \"bridge\", \"z\": 20, \"length\": 20 }, { \"type\": \"item\", \"kind\": \"addBodySize\", \"z\": 30 }"), "pieces[1].z", "overlaps the bridge of pieces[0]" },
        { Level("{ \"type\": \"jump\", \"z\": 20, \"gap\": 4 }, { \"type\": \"failed\", \"z\": 23 }"), "pieces[1].z", "overlaps the pit of pieces[0]" },
        { Level("{ \"type\": \"dumuqiao\", \"z\": 1, \"length\": 10 }"), "pieces[0].z", "start area" },
        { Level("{ \"type\": \"treadmill\", \"z\": 10, \"length\": 5, \"width\": 30 }"), "pieces[0].width", "must lie between 2 and 24" },
    };

    /// <summary>
    /// The separator goes between copies only, so the result has exactly count entries and no
    /// trailing comma.
    /// </summary>
    private static string Repeat(string piece, int count) => string.Join(", ", Enumerable.Repeat(piece, count));

    /// <summary>
    /// Builds a level in which one list or text has n entries or characters. The doors made for
    /// "gates" all get the same default x, so that level only serves for counts that are refused.
    /// The "name" level cannot use Head, which brings a name of its own, and it leaves out
    /// initBodySize, which the loader accepts as missing. An unknown key throws, so a mistyped row
    /// fails instead of testing something else.
    /// </summary>
    private static string Oversized(string what, int n) => what switch
    {
        "pieces" => Level(Repeat("{ \"type\": \"item\", \"kind\": \"addBodySize\", \"z\": 10 }", n)),
        "gates" => Level("{ \"type\": \"doorGroup\", \"z\": 10, \"gates\": [ " + Repeat("{ \"label\": \"A\", \"clothIndex\": 1 }", n) + " ] }"),
        "outfits" => Level("{ \"type\": \"gate\", \"z\": 10, \"label\": \"G\", \"outfits\": [ " + Repeat("{ \"part\": \"Hair\", \"num\": 1 }", n) + " ] }"),
        "colors" => Level("{ \"type\": \"gate\", \"z\": 10, \"label\": \"G\", \"colors\": [ " + Repeat("{ \"slot\": \"hair\", \"palette\": 1 }", n) + " ] }"),
        "label" => Level("{ \"type\": \"gate\", \"z\": 10, \"label\": \"" + new string('G', n) + "\", \"clothIndex\": 1 }"),
        "name" => "{ \"name\": \"" + new string('T', n) + "\", \"length\": 100, \"pieces\": [] }",
        _ => throw new ArgumentException(what),
    };

    /// <summary>
    /// Counts just past a limit and far past it must give the same kind of refusal, with the real
    /// count in the text. Problem is compared whole here, so a change to the loader's wording or
    /// limits has to be made in these rows too. The nine doors also overlap, so the number of
    /// entries has to be checked before the positions.
    /// </summary>
    [Theory]
    [InlineData("pieces", 100_000, "pieces", "has 100000 entries; at most 500 are allowed")]
    [InlineData("pieces", 501, "pieces", "has 501 entries; at most 500 are allowed")]
    [InlineData("gates", 9, "pieces[0].gates", "has 9 entries; at most 8 are allowed")]
    [InlineData("outfits", 17, "pieces[0].outfits", "has 17 entries; at most 16 are allowed")]
    [InlineData("colors", 1000, "pieces[0].colors", "has 1000 entries; at most 16 are allowed")]
    [InlineData("label", 10_000_000, "pieces[0].label", "is 10000000 characters long; at most 40 are allowed")]
    [InlineData("name", 81, "name", "is 81 characters long; at most 80 are allowed")]
    public void CountsAndTextsNoLevelNeedsAreRefusedNamingTheField(string what, int count, string field, string problem)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelTemplateLoader.Parse(Oversized(what, count), "level9.json"));
        Assert.Equal(field, e.Field);
        Assert.Equal(problem, e.Problem);
    }

    /// <summary>
    /// Pieces, label and name stand exactly at their limits of 500, 40 and 80, so a check that
    /// refused the limit itself would fail here. The doors stop at 7 for want of room across the
    /// track.
    /// </summary>
    [Theory]
    [InlineData("pieces", 500)]
    [InlineData("gates", 7)]
    [InlineData("label", 40)]
    [InlineData("name", 80)]
    public void TheLargestCountsAndTextsAllowedStillLoad(string what, int count)
    {
        // Doors that are to load need places of their own. With i * 3 - 9 the centres run from -9
        // to 9, and at width 3 the outer edges reach -10.5 and 10.5. Neighbours touch without
        // counting as overlapping, and an eighth door would be centred at 12 and stick out.
        string json = what == "gates"
            ? Level("{ \"type\": \"doorGroup\", \"z\": 10, \"gates\": [ " + string.Join(", ", Enumerable.Range(0, count).Select(i =>
                $"{{ \"label\": \"G{i}\", \"x\": {i * 3 - 9}, \"width\": 3, \"clothIndex\": 1 }}")) + " ] }")
            : Oversized(what, count);
        var t = LevelTemplateLoader.Parse(json, "level9.json");
        // The name level has an empty piece list, and a door group counts as one piece whatever
        // the number of its doors.
        Assert.Equal(what == "pieces" ? 500 : what == "name" ? 0 : 1, t.Pieces.Count);
    }

    /// <summary>
    /// One piece with its separator takes 30 characters, so the file comes to about 1.8 million. It
    /// also has far more than 500 pieces, so a problem that speaks of the file's size and not of
    /// its entries shows that the size is checked first.
    /// </summary>
    [Fact]
    public void AFileLargerThanAnyLevelIsRefusedBeforeItIsRead()
    {
        // The random part keeps test runs that share the temporary folder from writing to the same
        // file.
        string path = Path.Combine(Path.GetTempPath(), "mr-big-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            File.WriteAllText(path, Level(Repeat("{ \"type\": \"arrive\", \"z\": 3 }", 60_000)));
            var e = Assert.Throws<LevelFormatException>(() => LevelTemplateLoader.LoadFile(path));
            // The message is file, field and problem, joined by a colon and a space, so part 1 is
            // the field. This relies on the file name not containing that separator.
            Assert.Equal("(file)", e.Message.Split(": ")[1]);
            Assert.Contains("a level file holds at most", e.Problem);
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileNamesTheFileTheFieldAndTheProblem(string json, string field, string problem)
    {
        // The parts are checked on their own and again inside the message, so the two cannot drift
        // apart. The field must match exactly, the problem only in part.
        var e = Assert.Throws<LevelFormatException>(() => LevelTemplateLoader.Parse(json, "level9.json"));
        Assert.Equal("level9.json", e.File);
        // Field may be empty when the fault concerns the whole file, while the message prints
        // (file) in its place. The rows hold the printed form.
        Assert.Equal(field, e.Field.Length == 0 ? "(file)" : e.Field);
        Assert.Contains(problem, e.Problem);
        Assert.StartsWith("level9.json: " + field + ": ", e.Message);
    }

    [Fact]
    public void AMissingFileIsReportedWithItsName()
    {
        // The folder is dropped from File, and the failed read comes out as a
        // LevelFormatException, so a caller can catch one type for both a missing and a malformed
        // file.
        var e = Assert.Throws<LevelFormatException>(() => LevelTemplateLoader.LoadFile("/nonexistent/level42.json"));
        Assert.Equal("level42.json", e.File);
        Assert.Contains("cannot be read", e.Problem);
    }

    [Fact]
    public void AGoodFileReadsEveryField()
    {
        // The addSize of -7.9 is accepted for changeBodySize, whereas a row of BrokenFiles has 2.5
        // refused for addBodySize, which takes whole numbers.
        var t = LevelTemplateLoader.Parse(Level(
            "{ \"type\": \"item\", \"kind\": \"changeBodySize\", \"z\": 10, \"x\": -3, \"addSize\": -7.9, \"effect\": \"FX_glow_down\", \"relay\": true }," +
            "{ \"type\": \"gate\", \"z\": 20, \"label\": \"G\", \"outfits\": [ { \"part\": \"Suit\", \"num\": \"5\" } ], \"clothIndex\": 5," +
            "  \"colors\": [ { \"slot\": \"skinColor_T\", \"palette\": 2 } ], \"shape\": { \"type\": \"pigu\", \"target\": 50 }, \"effectOffset\": [0, 1, 0] }"), "t.json");
        Assert.Equal(10f, t.InitBodySize);
        Assert.Equal(100f, t.FinishZ);
        var item = Assert.IsType<ItemPiece>(t.Pieces[0]);
        Assert.Equal((ItemKind.ChangeBodySize, -3f, -7.9f, "FX_glow_down", true), (item.Kind, item.X, item.AddSize, item.Effect, item.Relay));
        var gate = Assert.IsType<GatePiece>(t.Pieces[1]);
        Assert.Equal(new OutfitEntry("Suit", "5"), Assert.Single(gate.Outfits));
        // The slot name skinColor_T is stored as slot number 0, and the palette is kept as
        // written.
        Assert.Equal(new ColorEntry(0, 2), Assert.Single(gate.Colors));
        // The shape name pigu is stored as 1. The file gives no hair index, which reads as -1.
        Assert.Equal((1, 50, 5, -1), (gate.Shape, gate.ShapeTarget, gate.ClothIndex, gate.HairIndex));
        Assert.Equal(new System.Numerics.Vector3(0, 1, 0), gate.EffectOffset);
        // Neither index is in the file: the 2 follows from the palette of the skinColor_T entry,
        // and -1 says that no hair colour is painted.
        Assert.Equal((2, -1), (gate.SkinColorIndex, gate.HairMatIndex));
    }

    // The stored colour positions follow what the gate paints; an old file that still names them must agree.
    [Theory]
    [InlineData("[ { \"slot\": \"hair\", \"palette\": 7 } ]", "", 7, -1)]
    [InlineData("[ { \"slot\": \"skinColor_T\", \"palette\": 4 }, { \"slot\": \"mouth\", \"palette\": 2 } ]", "", -1, 4)]
    [InlineData("[ { \"slot\": \"hair\", \"palette\": 1 }, { \"slot\": \"skinColor_T\", \"palette\": 5 } ]", ", \"hairMatIndex\": 1, \"skinColorIndex\": 5", 1, 5)]
    [InlineData("[ { \"slot\": \"mouth\", \"palette\": 3 } ]", ", \"skinColorIndex\": -1", -1, -1)]
    public void AGateRecordsTheColourPositionsItPaints(string colors, string extra, int hairMat, int skin)
    {
        // The extra text goes straight after the colors list, so it has to bring its own leading
        // comma. Hair palette 7 alone gives (7, -1), and a mouth colour changes neither index. A
        // stated -1 agrees with a gate that paints no skin.
        var t = LevelTemplateLoader.Parse(Level("{ \"type\": \"gate\", \"z\": 10, \"label\": \"G\", \"colors\": " + colors + extra + " }"), "t.json");
        var gate = Assert.IsType<GatePiece>(Assert.Single(t.Pieces));
        Assert.Equal((hairMat, skin), (gate.HairMatIndex, gate.SkinColorIndex));
    }
}
