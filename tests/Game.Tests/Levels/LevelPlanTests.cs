using MakeoverRun.Game.Bot;
using MakeoverRun.Game.Runner.Levels;
using MakeoverRun.Game.Runner.Movement;
using Xunit;

namespace MakeoverRun.Game.Tests.Levels;

/// <summary>The bot's path for a level: clear of every hazard, on every log, on one side of every divider.</summary>
public class LevelPlanTests
{
    private static LevelTemplate Load(int n) => LevelTemplateLoader.LoadFile(LevelCatalog.FileOf(ContentPaths.Combine("levels"), n));

    public static IEnumerable<object[]> TemplatesAndStyles()
    {
        for (int n = 1; n <= LevelCatalog.CycleLength; n++)
            foreach (PlanStyle s in Enum.GetValues<PlanStyle>()) yield return new object[] { n, s };
    }

    [Theory]
    [MemberData(nameof(TemplatesAndStyles))]
    public void ThePathKeepsClearOfHazardsStaysOnLogsAndKeepsASideOfDividers(int n, PlanStyle style)
    {
        var t = Load(n);
        var plan = LevelPlan.For(t, style);
        for (float z = LevelPlan.StartZ; z <= t.FinishZ; z += 0.25f)
        {
            float x = plan.TargetX(z);
            Assert.InRange(x, -LevelPlan.MaxX, LevelPlan.MaxX);
            foreach (var p in t.Pieces)
            {
                switch (p)
                {
                    case FailedPiece f when z >= f.Z - 0.5f && z <= f.Z + f.Len + 0.5f:
                        Assert.True(x < f.X - f.Width / 2f - 0.5f || x > f.X + f.Width / 2f + 0.5f, $"level {n} {style}: at z {z} x {x} she touches {f.Field}");
                        break;
                    case LogBridgePiece l when z >= l.Z && z <= l.Z + l.Len:
                        Assert.True(MathF.Abs(x - l.X) <= 0.3f, $"level {n} {style}: at z {z} x {x} she is off the log {l.Field}");
                        break;
                    case WallVPiece w when z >= w.Z - 0.5f && z <= w.Z + w.Len:
                        Assert.True(MathF.Abs(x) >= Player.DividerBound, $"level {n} {style}: at z {z} x {x} she runs into the divider {w.Field}");
                        break;
                    case BridgePiece b when z >= b.Z + 1f && z <= b.Z + b.Len:
                        Assert.True(MathF.Abs(x - b.X) < 0.01f, $"level {n} {style}: at z {z} the plan is not on the bridge {b.Field}");
                        break;
                }
            }
        }
        // Gates are what she is there for; a style may pass one up for a lane it likes better, not most of them.
        int gates = t.Pieces.Count(p => p is GatePiece or DoorGroupPiece);
        Assert.True(plan.ChosenGates * 2 >= gates, $"level {n} {style}: only {plan.ChosenGates} of {gates} gates taken");
    }

    private static LevelTemplate Parse(string pieces, float length = 120) => LevelTemplateLoader.Parse(
        $"{{ \"name\": \"Test\", \"initBodySize\": 40, \"length\": {length}, \"pieces\": [ {pieces} ] }}", "test.json");

    [Fact]
    public void ATrackBlockedWallToWallByHazardsHasNoPlanAndSaysWhichFile()
    {
        var t = Parse("""{ "type": "failed", "z": 40, "x": -5.5, "width": 13, "length": 2 }, { "type": "failed", "z": 40, "x": 6, "width": 12, "length": 2 }""");
        var e = Assert.Throws<InvalidOperationException>(() => LevelPlan.For(t, PlanStyle.Grow));
        Assert.Contains("test.json", e.Message);
        Assert.Contains("no path", e.Message);
    }

    [Theory]
    [InlineData(PlanStyle.Grow, -6f)]
    [InlineData(PlanStyle.Dress, 6f)]
    [InlineData(PlanStyle.Slim, 6f)]
    public void TheStylePicksTheGateOfADoorGroup(PlanStyle style, float expectedX)
    {
        var t = Parse("""
            { "type": "doorGroup", "z": 60, "gates": [
              { "x": -6, "width": 11, "label": "Chest", "icon": "chest", "shape": { "type": "xiong", "target": 100 } },
              { "x": 6, "width": 11, "label": "Dress", "icon": "dress", "outfits": [ { "part": "Suit", "num": 1 } ], "clothIndex": 1 } ] }
            """);
        var plan = LevelPlan.For(t, style);
        Assert.InRange(plan.TargetX(60), expectedX - 4.5f, expectedX + 4.5f);
        Assert.Equal(1, plan.ChosenGates);
    }

    [Theory]
    [InlineData(PlanStyle.Grow, -5f, 1)]
    [InlineData(PlanStyle.Slim, 5f, 1)]
    public void GrowingGoesForBurgersAndSlimmingForCucumbers(PlanStyle style, float expectedX, int wanted)
    {
        var t = Parse("""{ "type": "item", "kind": "addBodySize", "z": 30, "x": -5 }, { "type": "item", "kind": "subMoney", "z": 30, "x": 5 }""");
        var plan = LevelPlan.For(t, style);
        Assert.InRange(plan.TargetX(30), expectedX - 1f, expectedX + 1f);
        Assert.Equal(wanted, plan.WantedPickups);
    }

    [Fact]
    public void OnASlideThePathHoldsItsLineAndOnABridgeItTakesTheBridge()
    {
        var t = Parse("""
            { "type": "item", "kind": "addBodySize", "z": 10, "x": -6 },
            { "type": "slide", "z": 20, "length": 30 },
            { "type": "bridge", "z": 70, "x": 4, "length": 20 }
            """);
        var plan = LevelPlan.For(t, PlanStyle.Grow);
        float onSlide = plan.TargetX(21);
        for (float z = 21; z < 50; z += 1f) Assert.Equal(onSlide, plan.TargetX(z), 3);
        for (float z = 72; z < 90; z += 1f) Assert.Equal(4f, plan.TargetX(z), 3);
    }

    [Theory]
    [InlineData(1, PlanStyle.Grow)]
    [InlineData(2, PlanStyle.Dress)]
    [InlineData(3, PlanStyle.Slim)]
    [InlineData(4, PlanStyle.Grow)]
    [InlineData(30, PlanStyle.Slim)]
    public void TheStylesTakeTurnsByTemplate(int template, PlanStyle style) => Assert.Equal(style, LevelPlan.StyleFor(template));
}
