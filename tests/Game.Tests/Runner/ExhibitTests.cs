/*
 * Checks what a gate does to a girl who touches it: recording her looks, changing outfit, colours
 * and shape, hiding itself or its door group, and starting an effect. Gate builds one and lets the
 * test fill in its ExhibitData, and Enter brings about the contact. The recording services write
 * each request as a line of text in Calls, so most tests compare those lines, and their order
 * where it matters. Where the gate hangs in the scene decides whether it counts as part of a door
 * group.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game.Avatar;
using MakeoverRun.Game.Runner.Finish;
using Xunit;

namespace MakeoverRun.Game.Tests.Runner;

public class ExhibitTests : RunnerTest
{
    private GameObject Gate(Transform? parent, Action<ExhibitData> set)
    {
        // The parent is given at creation, so the chain above the gate is complete before
        // ExhibitData is added and can look for it.
        var go = parent is null ? new GameObject("Gate") : new GameObject("Gate", parent);
        new GameObject("Pane", go.transform);
        new GameObject("Icon", go.transform);
        set(go.AddComponent<ExhibitData>());
        return go;
    }

    [Fact]
    public void LookIndicesAreRecordedBeforeTheOutfitSoTheSuitSeesTheClothCode()
    {
        var girl = MakeGirl(Vector3.Zero);
        var gate = Gate(null, e =>
        {
            e.ClothIndex = 5;
            e.yifuTypeLst.Add(YifuType.Suit); e.yifuLst.Add("2");
            e.yifuTypeLst.Add(YifuType.Hair); e.yifuLst.Add("0");
        });
        // The lists name the suit before the hair, yet the calls must come the other way round.
        // Both carry cloth=5, which shows that the index was recorded first, and -1 stands where
        // the gate sets no index.
        Enter(gate, girl);
        // Hair first: putting on hair hides the suit.
        Assert.Equal(new[] { "Haptic:MediumImpact", "Looks:-1,-1,5,-1", "Yifu:Hair=0 cloth=5", "Yifu:Suit=2 cloth=5" }, Services.Calls);
        // The gate's children are hidden while the gate object itself stays active.
        Assert.All(new[] { "Pane", "Icon" }, n => Assert.False(gate.transform.Find(n)!.gameObject.activeSelf));
        Assert.True(gate.activeSelf);
    }

    // Hair hides the suit, so a hair-only gate dresses her again in the suit her outfit code says she wears.
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "1")]
    [InlineData(2, "2")]
    [InlineData(3, null)]
    [InlineData(4, null)]
    [InlineData(5, "3")]
    [InlineData(6, "4")]
    [InlineData(7, "5")]
    public void AHairGatePutsTheWornSuitBackOn(int worn, string? suit)
    {
        // Codes 1 and 2 give the suit of the same number, and 5, 6 and 7 give suits 3, 4 and 5.
        // Codes 0, 3 and 4 must bring no suit call at all.
        Services.ClothIndex = worn;
        var gate = Gate(null, e => { e.HairIndex = 2; e.yifuTypeLst.Add(YifuType.Hair); e.yifuLst.Add("2"); });
        Enter(gate, MakeGirl(Vector3.Zero));
        var outfits = Services.Calls.Where(c => c.StartsWith("Yifu:")).ToList();
        var expected = new List<string> { $"Yifu:Hair=2 cloth={worn}" };
        if (suit is not null) expected.Add($"Yifu:Suit={suit} cloth={worn}");
        Assert.Equal(expected, outfits);
    }

    [Fact]
    public void ASpentGateIgnoresASecondContactAndOtherTags()
    {
        var girl = MakeGirl(Vector3.Zero);
        var ball = new GameObject("Ball");
        ball.AddComponent<BoxCollider>();
        var gate = Gate(null, e => { e.yifuTypeLst.Add(YifuType.Suit); e.yifuLst.Add("1"); });
        // The ball comes first on purpose: it must not use up the gate, so the girl's first
        // contact afterwards still has to work.
        Enter(gate, ball);
        Assert.Empty(Services.Calls);
        Enter(gate, girl);
        Enter(gate, girl);
        Assert.Equal(1, Services.Count("Yifu:Suit=1 cloth=0"));
    }

    [Fact]
    public void ColoursGoOnInOrderAndTheShapeStartsTwoTenthsLater()
    {
        var girl = MakeGirl(Vector3.Zero);
        var m1 = new Material("Tan", Color.white);
        var m2 = new Material("Red", Color.red);
        var gate = Gate(null, e =>
        {
            e.skinColorIndexLst.Add(SkinColorMatIndex.skinColor_T); e.skinColorLst.Add(m1);
            e.skinColorIndexLst.Add(SkinColorMatIndex.hair); e.skinColorLst.Add(m2);
            e.xingbianType = XingbianType.xiong; e.targetValue = 50;
        });
        Host.Step(1);
        float t0 = Host.Time.time;
        Enter(gate, girl);
        // The colours are requested during the contact itself, in list order, so no step is needed
        // before looking.
        Assert.Equal(new[] { "Color:0=Tan", "Color:7=Red" }, Services.Calls.Where(c => c.StartsWith("Color")).ToArray());
        Assert.DoesNotContain(Services.Calls, c => c.StartsWith("ToBig"));
        Host.StepSeconds(0.25);
        var toBig = Services.Calls.Single(c => c.StartsWith("ToBig"));
        Assert.StartsWith("ToBig:2=50@", toBig);
        // The number after the @ is the time of the call. It is compared with the time read just
        // before contact, and the range around 0.2 seconds leaves room for the length of a frame.
        Assert.InRange(float.Parse(toBig.Split('@')[1], System.Globalization.CultureInfo.InvariantCulture) - t0, 0.19f, 0.22f);
    }

    [Fact]
    public void MismatchedListsAreReportedAndSkipped()
    {
        var girl = MakeGirl(Vector3.Zero);
        // One part type without a number makes the two lists unequal. Only the outfit is dropped;
        // the cloth index of 2 must still be recorded.
        var gate = Gate(null, e => { e.yifuTypeLst.Add(YifuType.Suit); e.ClothIndex = 2; });
        Enter(gate, girl);
        Assert.True(Host.Log.Contains("1 outfit parts but 0 part numbers", LogLevel.Error));
        Assert.Contains("Looks:-1,-1,2,-1", Services.Calls);
        Assert.DoesNotContain(Services.Calls, c => c.StartsWith("Yifu"));
    }

    [Fact]
    public void AGateInADoorGroupHidesTheWholeGroup()
    {
        var girl = MakeGirl(Vector3.Zero);
        var group = new GameObject("DoorGroup");
        var exhibit = new GameObject("Exhibit", group.transform);
        var h0 = new GameObject("Holder0", exhibit.transform);
        var h1 = new GameObject("Holder1", exhibit.transform);
        var g0 = Gate(h0.transform, e => e.ClothIndex = 1);
        var g1 = Gate(h1.transform, e => e.ClothIndex = 2);
        // The chain of gate, holder, exhibit and group is recognised before any contact.
        Assert.True(g0.GetComponent<ExhibitData>()!.IsExistDoor);
        Enter(g0, girl);
        Assert.False(group.activeSelf);
        // The second gate goes dark through its parent, so it can no longer be chosen; the cloth
        // index therefore stays 1, from the gate that was entered.
        Assert.False(g1.activeInHierarchy);
        Assert.Equal(1, Services.ClothIndex);
    }

    [Fact]
    public void AGateWithoutTheExhibitChainIsNotInADoorGroup()
    {
        var group = new GameObject("Row");
        var holder = new GameObject("Holder", group.transform);
        // Here the holder hangs straight under the row, one level short of the chain in the door
        // group, so passing the gate leaves the row visible.
        var g = Gate(holder.transform, e => e.ClothIndex = 1);
        Assert.False(g.GetComponent<ExhibitData>()!.IsExistDoor);
        Enter(g, MakeGirl(Vector3.Zero));
        Assert.True(group.activeSelf);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(0f, 1.2f, 0f, true)]
    public void TheEffectStartsAtTheGirlsFirstChildAndFollowsHerOnlyWithAnOffset(float ox, float oy, float oz, bool follows)
    {
        var girl = MakeGirl(new Vector3(2, 0, 40));
        // The first child is raised by 1, so an effect placed at the girl's own origin would be
        // caught: the expected place is (2, 1, 40) plus the offset.
        girl.transform.GetChild(0).localPosition = new Vector3(0, 1, 0);
        var fxTemplate = GameObject.CreateTemplate("Fx");
        var offset = new Vector3(ox, oy, oz);
        var gate = Gate(null, e => { e.ClothIndex = 1; e.EffectOBJ = fxTemplate; e.offsetEffect = offset; });
        Enter(gate, girl);
        var fx = gate.GetComponent<ExhibitData>()!.EffectOBJ!;
        Assert.NotSame(fxTemplate, fx);
        Assert.Equal(new Vector3(2, 1, 40) + offset, fx.transform.position);
        // She is moved 10 along Z after the burst has started. An effect that follows her ends at
        // Z 50, and one without an offset stays at 40.
        girl.transform.position += new Vector3(0, 0, 10);
        Assert.Equal(follows, fx.transform.parent == girl.transform);
        Assert.Equal(new Vector3(2, 1, follows ? 50 : 40) + offset, fx.transform.position);
    }
}
