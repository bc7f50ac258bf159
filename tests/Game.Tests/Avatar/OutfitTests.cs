/*
 * Changes the girl through ChangeYifu, ChangeSkinColor and the shape calls, then compares three
 * places: Avatar's own tables (girlStr and materials), the renderers that show the result (Ren for
 * the body, Part for the clothes) and the source rig, whose variants are children with names like
 * Pants_2. ClothIndex is set before a change, because the underwear rules apply it during the
 * call. The later tests move on to another girl, where Avatar.Init has to run before anything is
 * put on her, and hold on to arrays shown earlier to prove that a recolour does not write into
 * them.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game.Avatar;
using Xunit;

namespace MakeoverRun.Game.Tests.Avatar;

/// <summary>Putting outfit parts on and off, rebinding them to the girl's bones, and recolouring her slots.</summary>
public class OutfitTests : AvatarTest
{
    /// <summary>
    /// Same order as the rows of girlStr, so row 0 holds the suit's number and row 3 the pants'
    /// number.
    /// </summary>
    private static readonly string[] Parts = { "Suit", "Hair", "Jacket", "Pants" };

    [Fact]
    public void NewGirlWearsNoPartAndAFreshTable()
    {
        Assert.All(Parts, p => Assert.False(Shown(p)));
        Assert.Equal(new[,] { { "Suit", "0" }, { "Hair", "0" }, { "Jacket", "0" }, { "Pants", "0" } }, Avatar.girlStr);
        Assert.Same(AvatarPalette.Shared.BodySlots[1], Avatar.MatSign_Neiyi);
        // The table and the renderer must not share one array, or editing a slot in the table
        // would alter what is shown at once.
        Assert.NotSame(Ren.sharedMaterials, Avatar.materials);
        Assert.Equal(0, Avatar.HairIndex + Avatar.ClothIndex + Avatar.SkinColorIndex + Avatar.HairMatIndex);
        // Part objects hang under the girl.
        Assert.All(Parts, p => Assert.Same(Girl.transform, Part(p).transform.parent));
    }

    /// <summary>
    /// Each row names what has to go when the part is put on; the parts in neither column must
    /// stay. For Jacket, the suit goes while hair and pants remain.
    /// </summary>
    [Theory]
    [InlineData("Suit", new[] { "Jacket", "Pants" })]
    [InlineData("Jacket", new[] { "Suit" })]
    [InlineData("Pants", new[] { "Suit" })]
    [InlineData("Hair", new[] { "Suit" })]
    public void PuttingOnAPartHidesTheOnesItCannotBeWornWith(string part, string[] hidden)
    {
        // ChangeMesh puts on one part without the wearing rules, so all four are worn together
        // before the change under test. Through ChangeYifu the suit and the jacket could not both
        // be on, and a part found hidden afterwards would prove nothing.
        foreach (var p in Parts) Avatar.ChangeMesh(p, "1", Avatar.girlHips, Avatar.girlStr);
        Avatar.ChangeYifu(part, "1");
        Assert.True(Shown(part));
        // Checks both directions: a listed part must be hidden and an unlisted one must still be
        // shown.
        foreach (var p in Parts) Assert.Equal(!hidden.Contains(p), Shown(p));
    }

    [Fact]
    public void SwapTakesTheVariantsMeshAndMaterialsAndRecordsTheNumber()
    {
        Avatar.ChangeYifu("Pants", "2");
        var src = Source.transform.Find("Pants_2")!.GetComponent<SkinnedMeshRenderer>()!;
        var pants = Part("Pants");
        Assert.Same(src.sharedMesh, pants.sharedMesh);
        Assert.Equal(src.sharedMaterials, pants.sharedMaterials);
        Assert.True(pants.enabled);
        // The mesh and materials come from the source rig but the bones must not, or the pants
        // would follow the source's skeleton instead of hers.
        Assert.All(pants.bones, b => Assert.True(b.IsChildOf(Girl.transform)));
        // Row 3 is Pants; column 0 holds the part name and column 1 the number.
        Assert.Equal("2", Avatar.girlStr[3, 1]);

        // Off with "0": hidden, and the table keeps the last number.
        Avatar.ChangeYifu("Pants", "0");
        Assert.False(Shown("Pants"));
        Assert.Equal("2", Avatar.girlStr[3, 1]);
    }

    [Fact]
    public void HairSetsHairIndexFromItsNumberAndTakingItOffKeepsIt()
    {
        // Starts from a value that is neither 0 nor 3, so the 3 below can come from nothing but
        // the number just put on.
        Avatar.HairIndex = 2;
        Avatar.ChangeYifu("Hair", "3");
        Assert.Equal(3, Avatar.HairIndex);
        Avatar.ChangeYifu("Hair", "0");
        Assert.Equal(3, Avatar.HairIndex);
        Assert.False(Shown("Hair"));
    }

    /// <summary>
    /// An unknown part, a known part with a number the rig lacks (its suits end at 4) and an empty
    /// number. Hair normally takes the suit off, so the last row also proves that a refused number
    /// hides nothing.
    /// </summary>
    [Theory]
    [InlineData("Cape", "1")]
    [InlineData("Suit", "9")]
    [InlineData("Hair", "")]
    public void UnknownPartOrNumberIsLoggedAndChangesNothing(string part, string num)
    {
        // Something has to be worn first, so that a refused change has a mesh, a visible part and
        // a recorded number it could spoil.
        Avatar.ChangeYifu("Suit", "1");
        var mesh = Part("Suit").sharedMesh;
        Avatar.ChangeYifu(part, num);
        Assert.True(Host.Log.Contains("AvatarSys:", LogLevel.Error));
        Assert.True(Shown("Suit"));
        Assert.Same(mesh, Part("Suit").sharedMesh);
        Assert.Equal("1", Avatar.girlStr[0, 1]);
    }

    [Fact]
    public void RebindingTakesBonesByNameAndLeavesOutOnesTheGirlLacks()
    {
        var src = Source.transform.Find("Suit_1")!.GetComponent<SkinnedMeshRenderer>()!;
        var without = Avatar.girlHips.Where(t => t.name != GirlBones.LHand).ToArray();
        var bound = AvatarSys.Rebind(src.bones, without);
        // The result keeps the source's bone order and simply lacks the missing one: no null is
        // left in its place, so the array is one shorter for each bone the girl lacks.
        Assert.Equal(src.bones.Select(b => b.name).Where(n => n != GirlBones.LHand), bound.Select(b => b.name));
        Assert.All(bound, b => Assert.Contains(b, without));
    }

    /// <summary>
    /// Three objects share one name. The source bone is matched by name, never by identity, and of
    /// her two candidates the earlier in the list wins, so the order of the list handed to Rebind
    /// matters.
    /// </summary>
    [Fact]
    public void RebindingTakesTheFirstNamesake()
    {
        var a = new GameObject("Bip001 Head");
        var b = new GameObject("Bip001 Head");
        var src = new GameObject("Bip001 Head");
        var bound = AvatarSys.Rebind(new[] { src.transform }, new[] { a.transform, b.transform });
        Assert.Same(a.transform, Assert.Single(bound));
    }

    /// <summary>
    /// Slot 0 is skin, and slots 1 and 3 are the upper and lower underwear. Under code 2 both take
    /// the skin material; under code 5 slot 3 gets the underwear material back while slot 1 stays
    /// skin.
    /// </summary>
    [Fact]
    public void SuitOrJacketTurnsUnderwearIntoSkinExceptTheLowerOneUnderCodesFiveAndSix()
    {
        var skin = Avatar.materials[0];
        Avatar.ClothIndex = 2;
        Avatar.ChangeYifu("Suit", "2");
        Assert.True(Host.Log.Contains("更换衣服:2"));
        Assert.Same(skin, Avatar.materials[1]);
        Assert.Same(skin, Avatar.materials[3]);
        // The table alone is not enough: the change must also have reached the renderer.
        Assert.Same(skin, Ren.sharedMaterials[3]);

        Avatar.ClothIndex = 5;
        Avatar.ChangeYifu("Suit", "3");
        Assert.Same(Avatar.MatSign_Neiyi, Avatar.materials[3]);
        Assert.Same(skin, Avatar.materials[1]);
        // Counted over both changes above, so the line may appear for one of them and not for the
        // other.
        Assert.Equal(1, Host.Log.Lines().Count(l => l == "更换内裤颜色"));
    }

    /// <summary>
    /// Slots 0 and 2 take the new colour under each of these codes. Code 2 adds both underwear
    /// slots, 1 and 3, and logs the underwear line once; code 5 adds slot 1 but leaves slot 3
    /// alone, so that line is absent.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 2 }, 0)]
    [InlineData(2, new[] { 0, 1, 2, 3 }, 1)]
    [InlineData(5, new[] { 0, 1, 2 }, 0)]
    public void UpperSkinColourReachesTheSlotsTheOutfitCodeAllows(int clothIndex, int[] changed, int underwearLines)
    {
        // Cloned because the table may be changed in place; a plain reference would then compare
        // the table with itself.
        var before = (Material[])Avatar.materials.Clone();
        var tan = AvatarPalette.Shared.SkinColors[2];
        Avatar.ClothIndex = clothIndex;
        Avatar.ChangeSkinColor(SkinColorMatIndex.skinColor_T, tan);
        for (int i = 0; i < before.Length; i++)
            Assert.Same(changed.Contains(i) ? tan : before[i], Avatar.materials[i]);
        Assert.Equal(Avatar.materials, Ren.sharedMaterials);
        Assert.Equal(underwearLines, Host.Log.Count("更换内裤颜色——1"));
    }

    /// <summary>
    /// MatSign stands for "whatever the upper skin is now" and is resolved when the call is made,
    /// so the skin colour has to be set first. With ClothIndex 0 the skin change does not reach
    /// slot 1 by itself, so its new material must come from the marker.
    /// </summary>
    [Fact]
    public void MarkerMaterialShowsTheUpperSkin()
    {
        Avatar.ChangeSkinColor(SkinColorMatIndex.skinColor_T, AvatarPalette.Shared.SkinColors[4]);
        Avatar.ChangeSkinColor(SkinColorMatIndex.neiyi_T, Avatar.MatSign!);
        Assert.Same(AvatarPalette.Shared.SkinColors[4], Avatar.materials[1]);
        Assert.DoesNotContain(Avatar.MatSign, Ren.sharedMaterials);
    }

    [Fact]
    public void HairColourGoesToTheHairPartOnlyAndNotToTheSourceRig()
    {
        Avatar.ChangeYifu("Hair", "1");
        var rose = AvatarPalette.Shared.HairColors[3];
        var body = (Material[])Avatar.materials.Clone();
        Avatar.ChangeSkinColor(SkinColorMatIndex.hair, rose);
        Assert.Same(rose, Part("Hair").sharedMaterials[0]);
        Assert.Equal(body, Avatar.materials);
        // If the dye were written into the source variant's array, each later girl putting on this
        // hair would get it too.
        Assert.NotSame(rose, Source.transform.Find("Hair_1")!.GetComponent<SkinnedMeshRenderer>()!.sharedMaterials[0]);
    }

    /// <summary>
    /// The shapes are changed before the suit is worn, so the weights must be applied by putting it
    /// on. Weight 0 is pgValue, 1 is xiongValue and 2 the body size; three different numbers make a
    /// swapped pair show up.
    /// </summary>
    [Fact]
    public void SuitPutOnAfterShapeChangesTakesAllThreeWeights()
    {
        Avatar.pgValue = 80f;
        Avatar.xiongValue = 50f;
        Avatar.UpdateBodyMesh(25f);
        Avatar.ChangeYifu("Suit", "4");
        var suit = Part("Suit");
        Assert.Equal(new[] { 80f, 50f, 25f }, new[] { suit.GetBlendShapeWeight(0), suit.GetBlendShapeWeight(1), suit.GetBlendShapeWeight(2) });
    }

    [Fact]
    public void SetUpWithoutBodyOrSourceIsLoggedAndLeavesNoParts()
    {
        var bare = new GameObject("NotAGirl");
        // Takes away the source rig as well, so one Init meets both faults and has to log each
        // instead of stopping at the first.
        Avatar.girlSourceTrans = null;
        Avatar.Init(bare);
        Assert.True(Host.Log.Contains("has no direct child \"ren\"", LogLevel.Error));
        Assert.True(Host.Log.Contains("no outfit source rig", LogLevel.Error));
        Assert.Empty(Avatar.girlSmr);
        // UpdateBodyMesh adds to the size rather than setting it: 0 + 10 + 1 gives 11, and the sum
        // is kept even with no body to show it on.
        Avatar.UpdateBodyMesh(10);
        Avatar.UpdateBodyMesh(1f);
        Assert.Equal(11f, Avatar.bodyBSValue);
    }

    [Fact]
    public void BadlyNamedSourceMeshesAreSkippedWithALogLine()
    {
        // Both odd children are added before Init, which reads the names under the source rig.
        // Cape has no number, and the second Suit_1 clashes with the one already there.
        var odd = new GameObject("Cape", Source.transform);
        odd.AddComponent<SkinnedMeshRenderer>();
        var twice = new GameObject("Suit_1", Source.transform);
        twice.AddComponent<SkinnedMeshRenderer>();
        Avatar.Init(NewGirl());
        Assert.True(Host.Log.Contains("'Cape' is not named part_number", LogLevel.Error));
        Assert.True(Host.Log.Contains("number 1 twice", LogLevel.Error));
        // Still the four regular suits: the duplicate adds no entry.
        Assert.Equal(4, Avatar.girlData["Suit"].Count);
        Assert.False(Avatar.girlData.ContainsKey("Cape"));
    }

    [Fact]
    public void TheNextGirlWearsAVariantOnHerOwnBonesAndItsOwnColoursAfterTheLastWasRecoloured()
    {
        Avatar.ChangeYifu("Hair", "1");
        var src = Source.transform.Find("Hair_1")!.GetComponent<SkinnedMeshRenderer>()!;
        var dye = AvatarPalette.Shared.SkinColors[0];
        Avatar.ChangeSkinColor(SkinColorMatIndex.hair, dye);
        Assert.Same(dye, Part("Hair").sharedMaterials[0]);
        // Off and on again: the variant's own colours, not the dye.
        Avatar.ChangeYifu("Hair", "0");
        Avatar.ChangeYifu("Hair", "1");
        Assert.Equal(src.sharedMaterials, Part("Hair").sharedMaterials);

        var first = Girl;
        Girl = NewGirl();
        Avatar.Init(Girl);
        Avatar.ChangeYifu("Hair", "1");
        Assert.Equal(src.sharedMaterials, Part("Hair").sharedMaterials);
        // Assert.All passes on an empty array, so without this line a part with no bones at all
        // would satisfy the two checks below.
        Assert.NotEmpty(Part("Hair").bones);
        Assert.All(Part("Hair").bones, b => Assert.True(b.IsChildOf(Girl.transform)));
        Assert.All(Part("Hair").bones, b => Assert.False(b.IsChildOf(first.transform)));
    }

    [Fact]
    public void EachRecolourShowsTheWholeTableAndLeavesTheSlotsShownBeforeAndTheLastGirlAsTheyWere()
    {
        var skins = AvatarPalette.Shared.SkinColors;
        Avatar.ChangeSkinColor(SkinColorMatIndex.skinColor_T, skins[0]);
        // Keeps the very array on show, plus a copy of its contents, so that a later write into
        // that array can be told from a new array being shown.
        var first = Ren.sharedMaterials;
        var firstCopy = (Material[])first.Clone();
        Assert.Equal(Avatar.materials, first);
        Assert.NotSame(Avatar.materials, first);

        Avatar.ChangeSkinColor(SkinColorMatIndex.skinColor_T, skins[1]);
        Assert.Equal(Avatar.materials, Ren.sharedMaterials);
        Assert.Same(skins[1], Ren.sharedMaterials[(int)SkinColorMatIndex.skinColor_T]);
        Assert.Equal(firstCopy, first);

        var lastBody = Ren;
        var lastSlots = (Material[])lastBody.sharedMaterials.Clone();
        Girl = NewGirl();
        Avatar.Init(Girl);
        // Runs through colours 2, 0, 2, ending on 2. Several rounds give any array still shared
        // with the last girl a chance to be overwritten.
        for (int i = 0; i < 3; i++) Avatar.ChangeSkinColor(SkinColorMatIndex.skinColor_T, skins[i % 2 == 0 ? 2 : 0]);
        Assert.Same(skins[2], Ren.sharedMaterials[(int)SkinColorMatIndex.skinColor_T]);
        Assert.Equal(lastSlots, lastBody.sharedMaterials);
    }

    [Fact]
    public void HairsOfDifferentSlotCountsEachDyedTwiceShowTheirOwnSlotsAndLeaveTheArraysShownBefore()
    {
        // Hair 2 gets a second slot; the girl is set up again so her kept arrays are made for both counts.
        var two = Source.transform.Find("Hair_2")!.GetComponent<SkinnedMeshRenderer>()!;
        var extra = AvatarPalette.Shared.SkinColors[3];
        two.sharedMaterials = new[] { two.sharedMaterials[0], extra };
        Avatar.Init(NewGirl());
        var dyes = AvatarPalette.Shared.HairColors;
        var shownBefore = new List<(Material[] array, Material[] copy)>();
        int step = 0;
        // Going back and forth between the two hairs makes each swap follow a dye on the other, so
        // an array of the wrong length or with the other hair's slots would show.
        foreach (var num in new[] { "1", "2", "1", "2" })
        {
            Avatar.ChangeYifu("Hair", num);
            var variant = Source.transform.Find("Hair_" + num)!.GetComponent<SkinnedMeshRenderer>()!.sharedMaterials;
            // Step runs on across the hairs, 0 to 7, so the dye moves along the palette at each
            // recolour instead of restarting for each hair.
            for (int twice = 0; twice < 2; twice++, step++)
            {
                var dye = dyes[step % dyes.Length];
                Avatar.ChangeSkinColor(SkinColorMatIndex.hair, dye);
                var shown = Part("Hair").sharedMaterials;
                Assert.Equal(variant.Length, shown.Length);
                Assert.Same(dye, shown[0]);
                Assert.Equal(variant.Skip(1), shown.Skip(1));
                // The list holds just the array shown one recolour earlier, and is refilled below.
                // That array must be untouched by the present dye; older ones are no longer
                // checked and may be used again.
                Assert.All(shownBefore, b => Assert.Equal(b.copy, b.array));
                shownBefore.Clear();
                shownBefore.Add((shown, (Material[])shown.Clone()));
            }
        }
        Assert.Equal(new[] { two.sharedMaterials[0], extra }, two.sharedMaterials);
    }

    [Fact]
    public void RedyeingHairShowsTheNewDyeOverTheVariantsOtherSlotsAndLeavesTheDyeShownBefore()
    {
        Avatar.ChangeYifu("Hair", "2");
        var variant = Source.transform.Find("Hair_2")!.GetComponent<SkinnedMeshRenderer>()!.sharedMaterials;
        var hair = AvatarPalette.Shared.HairColors;
        var before = new List<Material[]>();
        for (int i = 0; i < 4; i++)
        {
            Avatar.ChangeSkinColor(SkinColorMatIndex.hair, hair[i % hair.Length]);
            var shown = Part("Hair").sharedMaterials;
            Assert.Same(hair[i % hair.Length], shown[0]);
            Assert.Equal(variant.Skip(1), shown.Skip(1));
            // The array shown a round earlier must still carry its own dye in slot 0 after the new
            // one is on.
            if (before.Count > 0) Assert.Same(hair[(i - 1) % hair.Length], before[^1][0]);
            before.Add(shown);
        }
        Assert.Equal(variant, Source.transform.Find("Hair_2")!.GetComponent<SkinnedMeshRenderer>()!.sharedMaterials);
    }

    [Fact]
    public void ANewGirlsFirstRecoloursAndOutfitChangesMakeNoGarbage()
    {
        Girl = NewGirl();
        Avatar.Init(Girl);
        var skins = AvatarPalette.Shared.SkinColors;
        var hair = AvatarPalette.Shared.HairColors;
        // Warm the paths once on the first girl so only the per-girl cost is measured on the next.
        Avatar.ChangeYifu("Suit", "1");
        Avatar.ChangeYifu("Hair", "1");
        Avatar.ChangeSkinColor(SkinColorMatIndex.skinColor_T, skins[1]);
        Avatar.ChangeSkinColor(SkinColorMatIndex.hair, hair[1]);
        Girl = NewGirl();
        Avatar.Init(Girl);
        // Read after Init, so what setting up a girl allocates is not counted, but anything put
        // off until her first change is. The counter covers this thread alone, so work on other
        // threads does not disturb it.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        Avatar.ChangeYifu("Hair", "1");
        Avatar.ChangeSkinColor(SkinColorMatIndex.skinColor_T, skins[0]);
        Avatar.ChangeSkinColor(SkinColorMatIndex.hair, hair[0]);
        Avatar.ChangeSkinColor(SkinColorMatIndex.skinColor_T, skins[1]);
        // Taken before the asserts, whose own allocations would otherwise count.
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
        Assert.Same(skins[1], Ren.sharedMaterials[(int)SkinColorMatIndex.skinColor_T]);
        Assert.Same(hair[0], Part("Hair").sharedMaterials[0]);
    }
}
