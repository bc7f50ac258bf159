/*
 * Checks how GirlSetting turns a girl record into body shape, clothes, hair and skin. Each test
 * builds the area first, because the colour lists live there, then makes a girl with NewGirl and
 * dresses her through UpdateGirlData or ChangeYifu. Slot and Shown read the result from her body
 * materials and from whether a part's object is active. Several tests dress the same girl more
 * than once, since what an earlier record left behind is part of the behaviour.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game.Avatar;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using Xunit;

namespace MakeoverRun.Game.Tests.Management;

public class GirlSettingTests : AreaTest
{
    /// <summary>
    /// The controller name decides which animator parameters she has: "ren" is the walking girl and
    /// "ren_SLG" the placed one.
    /// </summary>
    private GirlSetting NewGirl(string controller)
    {
        var go = EngineObject.Instantiate(AreaFigures.BuildGirl("G", controller));
        return go.AddComponent<GirlSetting>();
    }

    /// <summary>
    /// A record is seven numbers split by slashes. The first three set body shapes, then come hair,
    /// hair colour, outfit and skin colour, so "30/0/0/1/0/6/0" is size 30 with hair 1 and outfit
    /// 6. A text that does not parse fails the test here.
    /// </summary>
    private static GirlData G(string text)
    {
        Assert.True(GirlData.TryParse(text, out var g));
        return g;
    }

    /// <summary>
    /// The enum value is used directly as the index into the body's material array.
    /// </summary>
    private static Material Slot(GirlSetting girl, SkinColorMatIndex i) => girl.renSmr!.sharedMaterials[(int)i];

    private bool Shown(GirlSetting girl, string part) => girl.girlSmr[part].gameObject.activeSelf;

    [Fact]
    public void AGirlDressedAgainAndAgainShowsEachRecordsOwnColoursAndLeavesTheSourceRigAsItWas()
    {
        Build();
        var girl = NewGirl("ren_SLG");
        // The arrays are cloned so that a later change to the rig's own array cannot also change
        // the expected one.
        var source = girl.girlSourceTrans!.GetComponentsInChildren<SkinnedMeshRenderer>().ToDictionary(r => r.name, r => (Material[])r.sharedMaterials.Clone());
        // Records with different hair, hair colour and skin colour, then the first again.
        var records = new[] { "30/0/0/1/1/1/1", "40/0/0/2/2/2/2", "50/0/0/1/0/6/0", "30/0/0/1/1/1/1" };
        foreach (var text in records)
        {
            var g = G(text);
            girl.UpdateGirlData(g);
            var body = girl.renSmr!.sharedMaterials;
            // Colour numbers start at 1 and the lists at 0, so skin 2 is skinColors[1]. Zero
            // selects no colour, and such records are not compared with the list.
            if (g.SkinColorIndex != 0) Assert.Same(Area.skinColors[g.SkinColorIndex - 1], body[(int)SkinColorMatIndex.skinColor_T]);
            if (g.HairMatIndex != 0) Assert.Same(Area.hairColors[g.HairMatIndex - 1], girl.girlSmr["Hair"].sharedMaterials[0]);
            else Assert.Same(body[(int)SkinColorMatIndex.skinColor_T], body[(int)SkinColorMatIndex.skinColor_B]);
        }
        foreach (var r in girl.girlSourceTrans!.GetComponentsInChildren<SkinnedMeshRenderer>())
            Assert.Equal(source[r.name], r.sharedMaterials);
    }

    // The bones of each outfit are matched once per girl: dressing her again takes the same arrays, each made of her
    // own bones, and another girl dressed the same way wears hers on her own bones.
    [Fact]
    public void EachGirlDressedAgainWearsHerOutfitsOnHerOwnBones()
    {
        Build();
        var girl = NewGirl("ren_SLG");
        var (one, two) = (G("30/0/0/1/1/1/1"), G("40/0/0/2/2/2/2"));
        girl.UpdateGirlData(one);
        var firstHair = girl.girlSmr["Hair"].bones;
        girl.UpdateGirlData(two);
        // Both outfits have been worn once by now, so the three changes measured here must reuse
        // the stored bone arrays and allocate nothing.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        girl.UpdateGirlData(one);
        girl.UpdateGirlData(two);
        girl.UpdateGirlData(one);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
        Assert.Same(firstHair, girl.girlSmr["Hair"].bones);
        var copy = NewGirl("ren_SLG");
        copy.UpdateGirlData(G("40/0/0/2/2/2/2"));
        copy.UpdateGirlData(G("30/0/0/1/1/1/1"));
        // The copy wore the outfits in the opposite order, yet both girls end in the same one, so
        // different bone arrays cannot come from different clothes.
        foreach (var (who, other) in new[] { (girl, copy), (copy, girl) })
        {
            // Inactive children count too, because a bone may sit under a hidden object.
            var own = who.GetComponentsInChildren<Transform>(true).ToHashSet();
            foreach (var part in who.girlSmr.Values.Where(p => p.gameObject.activeSelf))
            {
                Assert.NotEmpty(part.bones);
                Assert.All(part.bones, b => Assert.Contains(b, own));
            }
            Assert.NotSame(who.girlSmr["Hair"].bones, other.girlSmr["Hair"].bones);
        }
    }

    [Fact]
    public void OutfitSixPutsOnSuitFourAndTurnsBothUnderwearSlotsIntoSkin()
    {
        Build();
        var girl = NewGirl("ren_SLG");
        girl.UpdateGirlData(G("30/0/0/1/0/6/0"));
        Assert.True(Shown(girl, "Suit"));
        Assert.Equal("4", girl.girlStr[0, 1]);
        Assert.Same(Slot(girl, SkinColorMatIndex.skinColor_T), Slot(girl, SkinColorMatIndex.neiyi_T));
        Assert.Same(Slot(girl, SkinColorMatIndex.skinColor_T), Slot(girl, SkinColorMatIndex.neiyi_B));
        // The suit follows the body size as well: the record's 30 becomes the weight of its shape
        // 2.
        Assert.Equal(30f, girl.girlSmr["Suit"].GetBlendShapeWeight(2));
    }

    [Fact]
    public void HairZeroWithAColourHidesTheHairAndAppliesNoColour()
    {
        Build();
        var girl = NewGirl("ren_SLG");
        girl.UpdateGirlData(G("0/0/0/0/2/0/0"));
        Assert.False(Shown(girl, "Hair"));
        // Hair that was never put on may have no materials, hence FirstOrDefault.
        Assert.NotSame(Area.hairColors[1], girl.girlSmr["Hair"].sharedMaterials.FirstOrDefault());
        girl.UpdateGirlData(G("0/0/0/3/2/0/0"));
        Assert.True(Shown(girl, "Hair"));
        Assert.Same(Area.hairColors[1], girl.girlSmr["Hair"].sharedMaterials[0]);
    }

    [Theory]
    [InlineData("ren", true)]
    [InlineData("ren_SLG", false)]
    public void BodySizeSetsShapeTwoAndTheWalkingGirlsBlendFloats(string controller, bool floats)
    {
        Build();
        var girl = NewGirl(controller);
        // The three numbers do not map in order: 40 goes to shape 2, 20 to shape 1 and 60 to shape
        // 0.
        girl.UpdateGirlData(G("40/20/60/0/0/0/0"));
        Assert.Equal(40f, girl.renSmr!.GetBlendShapeWeight(2));
        Assert.Equal(60f, girl.renSmr.GetBlendShapeWeight(0));
        Assert.Equal(20f, girl.renSmr.GetBlendShapeWeight(1));
        Assert.Equal(floats, girl.anim!.HasParameter("IdleBlend"));
        if (floats)
        {
            // The blend floats are the body size divided by 100, so 40 gives 0.4. The placed
            // girl's controller has no such parameters.
            Assert.Equal(0.4f, girl.anim.GetFloat("IdleBlend"), 5);
            Assert.Equal(0.4f, girl.anim.GetFloat("WalkBlend"), 5);
        }
    }

    [Fact]
    public void RedressingKeepsWhatTheNewRecordDoesNotOverwrite()
    {
        Build();
        var girl = NewGirl("ren_SLG");
        girl.UpdateGirlData(G("0/0/0/1/0/3/3"));
        Assert.True(Shown(girl, "Jacket"));
        Assert.True(Shown(girl, "Pants"));
        Assert.Equal("2", girl.girlStr[3, 1]);
        var skin3 = Area.skinColors[2];
        Assert.Same(skin3, Slot(girl, SkinColorMatIndex.skinColor_T));
        // Outfit 0 and skin 0 mean no change: the jacket, the pants and skin 3 stay from the
        // record before.
        girl.UpdateGirlData(G("0/0/0/1/0/0/0"));
        Assert.True(Shown(girl, "Jacket"));
        Assert.True(Shown(girl, "Pants"));
        Assert.Same(skin3, Slot(girl, SkinColorMatIndex.skinColor_T));
        Assert.Same(skin3, Slot(girl, SkinColorMatIndex.skinColor_B));
        Assert.Same(girl.neiyi, Slot(girl, SkinColorMatIndex.neiyi_T));
    }

    [Theory]
    [InlineData("ren_SLG", true)]
    [InlineData("ren", false)]
    public void EnablingAPlacedGirlSetsHerPose(string controller, bool setsTrigger)
    {
        Build();
        var girl = NewGirl(controller);
        girl.gameObject.SetActive(false);
        // The index is set while she is inactive, so only enabling her can carry it to the
        // animator. The "ren" controller has no such parameter and must not gain one.
        girl.animIndex = 3;
        girl.gameObject.SetActive(true);
        if (setsTrigger) Assert.Equal(3, girl.anim!.GetInteger("Trigger"));
        else Assert.False(girl.anim!.HasParameter("Trigger"));
    }

    [Fact]
    public void AColourBeyondTheListIsReportedAndLeftAsItWas()
    {
        Build();
        var girl = NewGirl("ren_SLG");
        var before = Slot(girl, SkinColorMatIndex.skinColor_T);
        // Skin 9 lies past the end of the list; the girl keeps her material and the number appears
        // in an error line.
        girl.UpdateGirlData(G("0/0/0/0/0/0/9"));
        Assert.Same(before, Slot(girl, SkinColorMatIndex.skinColor_T));
        Assert.True(Host.Log.Contains("Skin colour 9", LogLevel.Error));
    }

    [Fact]
    public void SuitHidesJacketAndPantsAndTheRestHideTheSuit()
    {
        Build();
        var girl = NewGirl("ren_SLG");
        girl.ChangeYifu("Jacket", "1");
        girl.ChangeYifu("Suit", "2");
        Assert.False(Shown(girl, "Jacket"));
        Assert.True(Shown(girl, "Suit"));
        // Even hair takes the suit off, so a suit has to be put on after the other parts to stay
        // visible.
        girl.ChangeYifu("Hair", "1");
        Assert.False(Shown(girl, "Suit"));
        Assert.True(Shown(girl, "Hair"));
        var bones = girl.girlSmr["Hair"].bones;
        Assert.All(bones, b => Assert.True(b.IsChildOf(girl.transform)));
    }
}
