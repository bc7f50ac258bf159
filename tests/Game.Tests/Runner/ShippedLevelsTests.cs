/*
 * Reads the level files from disk through the catalog and checks them as a set, with no game host
 * involved. Both tests start from the numbers the catalog finds in the folder. One checks the
 * numbering and loads every file; the other pools the pieces of all levels and searches the pool,
 * so a kind of piece need only occur in one level to pass.
 */
using MakeoverRun.Game.Runner.Levels;
using Xunit;
namespace MakeoverRun.Game.Tests.Runner;

/// <summary>The level files in content/levels: each one loads, and together they use every track piece.</summary>
public class ShippedLevelsTests
{
    private static string Folder => ContentPaths.Combine("levels");

    /// <summary>
    /// Loads afresh on each call, one template per catalog number and in that order. An exception
    /// from the loader passes through and fails the calling test.
    /// </summary>
    private static List<LevelTemplate> All()
    {
        var list = new List<LevelTemplate>();
        foreach (int n in LevelCatalog.Available(Folder)) list.Add(LevelTemplateLoader.LoadFile(LevelCatalog.FileOf(Folder, n)));
        return list;
    }

    [Fact]
    public void AtLeastFiveLevelsShipNumberedFromOneAndAllLoad()
    {
        var numbers = LevelCatalog.Available(Folder);
        Assert.True(numbers.Count >= 5, $"only {numbers.Count} level files");
        // Index i must hold i + 1, so a gap, a duplicate or a wrong order fails: 1, 2, 4 fails at
        // i = 2, where 3 is expected.
        for (int i = 0; i < numbers.Count; i++) Assert.Equal(i + 1, numbers[i]);
        Assert.Equal(numbers.Count, All().Count);
    }

    [Fact]
    public void TogetherTheLevelsUseEveryTrackPiece()
    {
        var pieces = new List<LevelPiece>();
        foreach (var t in All()) pieces.AddRange(t.Pieces);
        var gates = new List<GatePiece>();
        foreach (var p in pieces)
        {
            // Gates stand alone or inside a door group; both go into one list so that the gate
            // checks below accept either.
            if (p is GatePiece g) gates.Add(g);
            if (p is DoorGroupPiece d) gates.AddRange(d.Gates);
        }

        // The kinds come from the enum itself, so a newly added kind fails here until some level
        // uses it.
        foreach (ItemKind kind in Enum.GetValues<ItemKind>())
            Assert.Contains(pieces, p => p is ItemPiece i && i.Kind == kind);
        Assert.Contains(pieces, p => p is ItemPiece { Relay: true });
        Assert.Contains(gates, g => g.Outfits.Count > 0);
        Assert.Contains(gates, g => g.Colors.Count > 0);
        Assert.Contains(gates, g => g.Shape == 1);
        Assert.Contains(gates, g => g.Shape == 2);
        Assert.Contains(pieces, p => p is DoorGroupPiece);
        Assert.Contains(pieces, p => p is WallVPiece);
        Assert.Contains(pieces, p => p is WallHPiece);
        Assert.Contains(pieces, p => p is BridgePiece);
        Assert.Contains(pieces, p => p is SlidePiece);
        Assert.Contains(pieces, p => p is LaunchPiece { Trampoline: false });
        Assert.Contains(pieces, p => p is LaunchPiece { Trampoline: true });
        Assert.Contains(pieces, p => p is LogBridgePiece);
        Assert.Contains(pieces, p => p is FailedPiece);
        Assert.Contains(pieces, p => p is BricksPiece);
        Assert.Contains(pieces, p => p is ArrivePiece);
        Assert.True(HasOverlappingTreadmills(pieces), "no two treadmills overlap");
    }

    /// <summary>
    /// Two treadmills overlap when their Z ranges cross and their centres are closer in X than half
    /// their summed widths. With Z 10 and 15, both 8 long, 10 &lt; 23 and 15 &lt; 18 hold; at width
    /// 4 each, the centres must then be less than 4 apart. Merely touching edges do not count.
    /// </summary>
    private static bool HasOverlappingTreadmills(List<LevelPiece> pieces)
    {
        var mills = pieces.OfType<TreadmillPiece>().ToList();
        for (int i = 0; i < mills.Count; i++)
            for (int j = i + 1; j < mills.Count; j++)
                if (mills[i].Z < mills[j].Z + mills[j].Len && mills[j].Z < mills[i].Z + mills[i].Len
                    && MathF.Abs(mills[i].X - mills[j].X) < (mills[i].Width + mills[j].Width) / 2f)
                    return true;
        return false;
    }
}
