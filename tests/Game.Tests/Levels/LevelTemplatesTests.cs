using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Avatar;
using MakeoverRun.Game.Runner.Finish;
using MakeoverRun.Game.Runner.Levels;
using MakeoverRun.Game.Runner.Mechanisms;
using MakeoverRun.Game.Runner.Movement;
using MakeoverRun.Game.Tests.Runner;
using Xunit;

namespace MakeoverRun.Game.Tests.Levels;

/// <summary>The thirty shipped templates: each loads and builds, and together they make a curve worth playing.</summary>
public class LevelTemplatesTests : RunnerTest
{
    private static string Folder => ContentPaths.Combine("levels");

    public static IEnumerable<object[]> Numbers()
    {
        for (int n = 1; n <= LevelCatalog.CycleLength; n++) yield return new object[] { n };
    }

    private static LevelTemplate Load(int n) => LevelTemplateLoader.LoadFile(LevelCatalog.FileOf(Folder, n));

    private static List<LevelTemplate> All()
    {
        var list = new List<LevelTemplate>();
        for (int n = 1; n <= LevelCatalog.CycleLength; n++) list.Add(Load(n));
        return list;
    }

    private static IEnumerable<GatePiece> Gates(LevelTemplate t)
    {
        foreach (var p in t.Pieces)
        {
            if (p is GatePiece g) yield return g;
            if (p is DoorGroupPiece d) foreach (var dg in d.Gates) yield return dg;
        }
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void EveryTemplateLoadsAndBuildsUnderItsResourcePath(int n)
    {
        var t = Load(n);
        Assert.False(string.IsNullOrWhiteSpace(t.Name));
        var built = Resources.Load<GameObject>(LevelCatalog.ResourcePath(n));
        Assert.NotNull(built);
        var data = built!.GetComponent<LevelData>();
        Assert.NotNull(data);
        Assert.Equal(t.InitBodySize, data!.InitBodySize);
        Assert.NotNull(built.transform.Find("CompleteSign"));
        Assert.Empty(Host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void EachTemplateHasItsOwnStartSizeAndItsOwnFinish()
    {
        var all = All();
        Assert.Equal(all.Count, all.Select(t => t.InitBodySize).Distinct().Count());
        Assert.Equal(all.Count, all.Select(t => t.FinishZ).Distinct().Count());
        Assert.Equal(all.Count, all.Select(t => t.Name).Distinct().Count());
    }

    [Fact]
    public void EarlyTemplatesTeachFewPiecesAndLateOnesCombineManyOnLongerTracks()
    {
        var all = All();
        int Kinds(LevelTemplate t) => t.Pieces.Select(KindOf).Distinct().Count();
        // Levels 6 … 15 each bring one mechanism to the fore; 23 … 30 mix at least five.
        for (int n = 6; n <= 15; n++) Assert.True(Mechanisms(all[n - 1]) <= 2, $"level {n} mixes {Mechanisms(all[n - 1])} mechanisms");
        for (int n = 23; n <= 30; n++) Assert.True(Mechanisms(all[n - 1]) >= 5, $"level {n} mixes only {Mechanisms(all[n - 1])} mechanisms");
        double early = all.Take(10).Average(t => t.FinishZ), late = all.Skip(20).Average(t => t.FinishZ);
        Assert.True(late > early + 80, $"late tracks average {late}, early ones {early}");
        Assert.True(all.Skip(20).Average(Kinds) > all.Take(10).Average(Kinds));
    }

    // The first five levels teach: a stretch of treadmills must not wipe out what she grew on the way in.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void AnEarlyTemplateSlimsHerGentlyOnAnyLineThroughItsTreadmills(int n)
    {
        const float MaxEarlySlim = 40f;
        float perMetre = -Treadmill.SlimPerStep / Time.fixedDeltaTime / Player.TreadmillSpeed;
        var mills = Load(n).Pieces.OfType<TreadmillPiece>().ToList();
        for (float x = -LevelTemplate.TrackHalfWidth; x <= LevelTemplate.TrackHalfWidth; x += 0.25f)
        {
            // Each treadmill runs its own slimming routine, so overlapping ones add up.
            float slim = 0f;
            foreach (var m in mills)
                if (MathF.Abs(x - m.X) <= m.Width / 2f) slim += m.Len * perMetre;
            Assert.True(slim <= MaxEarlySlim, $"level {n}: a run along x {x} loses {slim:0} body size on treadmills");
        }
    }

    private static string KindOf(LevelPiece p) => p switch
    {
        ItemPiece i => "item:" + i.Kind,
        LaunchPiece l => l.Trampoline ? "trampoline" : "jump",
        _ => p.GetType().Name,
    };

    // Obstacles and movers, not pickups or gates.
    private static int Mechanisms(LevelTemplate t) => t.Pieces
        .Where(p => p is not (ItemPiece or GatePiece or DoorGroupPiece or ArrivePiece))
        .Select(KindOf).Distinct().Count();

    [Fact]
    public void EveryTemplateFromSixOffersAChoiceBetweenGatesSideBySide()
    {
        for (int n = 6; n <= 30; n++)
        {
            var t = Load(n);
            var groups = t.Pieces.OfType<DoorGroupPiece>().ToList();
            Assert.True(groups.Count >= 1, $"level {n} has no door group");
            // A choice matters when the gates do different kinds of thing, or the same thing differently.
            foreach (var g in groups)
                Assert.True(g.Gates.Select(Effect).Distinct().Count() == g.Gates.Count, $"level {n}: {g.Field} offers two equal gates");
        }
        // Somewhere the choice is shape against outfit, not just one colour against another.
        Assert.Contains(All().SelectMany(t => t.Pieces.OfType<DoorGroupPiece>()),
            g => g.Gates.Any(x => x.Shape != 0) && g.Gates.Any(x => x.Outfits.Count > 0));
    }

    private static string Effect(GatePiece g) =>
        string.Join(",", g.Outfits.Select(o => o.Part + o.Num)) + "|" + string.Join(",", g.Colors.Select(c => c.Slot + ":" + c.Palette))
        + "|" + g.Shape + ":" + g.ShapeTarget;

    [Fact]
    public void TheOutfitsAndColoursOnTheGatesCoverEveryVariantSoARosterLooksVaried()
    {
        var gates = All().SelectMany(Gates).ToList();
        for (int i = 1; i <= 4; i++) Assert.Contains(gates, g => g.Outfits.Any(o => o.Part == "Suit" && o.Num == i.ToString()));
        for (int i = 1; i <= 4; i++) Assert.Contains(gates, g => g.Outfits.Any(o => o.Part == "Hair" && o.Num == i.ToString()));
        for (int i = 1; i <= 2; i++) Assert.Contains(gates, g => g.Outfits.Any(o => o.Part == "Pants" && o.Num == i.ToString()));
        for (int i = 1; i <= AvatarPalette.Shared.SkinColors.Length; i++) Assert.Contains(gates, g => g.SkinColorIndex == i);
        for (int i = 1; i <= 4; i++) Assert.Contains(gates, g => g.HairMatIndex == i);
        Assert.Contains(gates, g => g.Shape == 1 && g.ShapeTarget == 100);
        Assert.Contains(gates, g => g.Shape == 2 && g.ShapeTarget <= 40);
    }

    // A new hair variant shows its own colour but keeps the recorded hair colour of an earlier gate, so the placed
    // girl would wear that colour: after a hair-colour gate, a gate that changes the hair must paint it too.
    [Theory]
    [MemberData(nameof(Numbers))]
    public void AHairChangeAfterAHairColourPaintsTheHairAsWell(int n)
    {
        var gates = Gates(Load(n)).ToList();
        foreach (var g in gates)
        {
            bool newHair = g.Outfits.Any(o => o.Part == "Hair" && o.Num != "0");
            if (!newHair || g.Colors.Any(c => c.Slot == 7)) continue;
            var earlier = gates.FirstOrDefault(e => e.Z < g.Z && e.Colors.Any(c => c.Slot == 7));
            Assert.True(earlier is null, $"level {n} \"{g.Label}\" changes her hair after \"{earlier?.Label}\" coloured it, but paints none");
        }
    }

    // What a gate puts on and the outfit code it records must agree, or the placed girl shows other clothes.
    [Theory]
    [MemberData(nameof(Numbers))]
    public void AGateRecordsTheLookItGives(int n)
    {
        foreach (var g in Gates(Load(n)))
        {
            var suit = g.Outfits.FirstOrDefault(o => o.Part == "Suit");
            var pants = g.Outfits.FirstOrDefault(o => o.Part == "Pants");
            int expected = suit is not null ? suit.Num switch { "1" => 1, "2" => 2, "3" => 5, "4" => 6, _ => -1 }
                : pants is not null ? (pants.Num == "2" ? 3 : 4) : -1;
            Assert.True(expected == g.ClothIndex, $"level {n} {g.Field} \"{g.Label}\": outfit code {g.ClothIndex}, its clothes say {expected}");
            // The collected girl shows the palette's colour at the recorded position: the one the gate paints.
            var hairColor = g.Colors.LastOrDefault(c => c.Slot == 7);
            var skin = g.Colors.LastOrDefault(c => c.Slot == 0);
            Assert.True((hairColor?.Palette ?? -1) == g.HairMatIndex, $"level {n} \"{g.Label}\": hair colour position {g.HairMatIndex} is not the gate's colour");
            Assert.True((skin?.Palette ?? -1) == g.SkinColorIndex, $"level {n} \"{g.Label}\": skin position {g.SkinColorIndex} is not the gate's tone");
            var hair = g.Outfits.FirstOrDefault(o => o.Part == "Hair" && o.Num != "0");
            Assert.Equal(hair is null ? -1 : int.Parse(hair.Num), g.HairIndex);
        }
    }
}
