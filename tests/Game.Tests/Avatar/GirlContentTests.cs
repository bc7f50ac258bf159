/*
 * Checks the girl template and the outfit source rig by what they contain and by the shape their
 * meshes take. The structure tests compare names, counts, bones and materials. The shape tests set
 * blend weights or turn a bone, call UpdateDeformation and measure DeformedVertices. Band does
 * this for the torso, and the suit, jacket and pants tests measure the cloth in the same height
 * range to compare half widths.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game.Avatar;
using Xunit;

namespace MakeoverRun.Game.Tests.Avatar;

/// <summary>The girl's template and the outfit source rig: the asset contract the avatar and the level flow rely on.</summary>
public class GirlContentTests : AvatarTest
{
    [Fact]
    public void TemplateHasTheBodyTheBoneChainAndHiddenDisplays()
    {
        Assert.Equal("Player", Girl.tag);
        var ren = Girl.transform.Find("ren")!.GetComponent<SkinnedMeshRenderer>()!;
        var mesh = ren.sharedMesh!;
        // Nine submeshes need nine material slots, one each. The order of the blend shapes matters
        // as much as their names, since weights are set by index: 0 hips, 1 chest, 2 size.
        Assert.Equal(9, mesh.subMeshCount);
        Assert.Equal(9, ren.sharedMaterials.Length);
        Assert.Equal(new[] { "pigu", "xiong", "body" }, Enumerable.Range(0, mesh.blendShapeCount).Select(mesh.GetBlendShapeName));
        for (int s = 0; s < mesh.subMeshCount; s++) Assert.NotEmpty(mesh.GetTriangles(s));
        Assert.NotNull(Girl.transform.Find(GirlBones.NeckPath));
        Assert.NotNull(Girl.transform.Find(GirlBones.NeckPath + "/Bip001 Head"));
        // Every bone of the body is one of the girl's own transforms, not the template's.
        Assert.All(ren.bones, b => Assert.True(b.IsChildOf(Girl.transform)));

        var rig = Girl.GetComponent<GirlRig>()!;
        Assert.False(rig.pgShow!.activeSelf);
        Assert.Equal(2, rig.xiongShow.Length);
        Assert.All(rig.xiongShow, g => Assert.False(g.activeSelf));
    }

    [Theory]
    // The shapes the outfit rules set, then those that keep a worn part on the body as it changes.
    [InlineData("Suit", 4, 3 + 2)]
    [InlineData("Hair", 4, 0)]
    [InlineData("Jacket", 1, 2 + 3)]
    [InlineData("Pants", 2, 2 + 2)]
    public void SourceRigHasEveryVariantSkinnedToTheGirlsBoneNames(string part, int count, int shapes)
    {
        var girlBones = Girl.GetComponentsInChildren<Transform>().Select(t => t.name).ToHashSet();
        // The underscore limits the match to names like "Suit_1". The variants must come out
        // numbered from 1 to count in that order, and girlData must hold the same number for the
        // part.
        var variants = Source.GetComponentsInChildren<SkinnedMeshRenderer>().Where(s => s.gameObject.name.StartsWith(part + "_")).ToList();
        Assert.Equal(Enumerable.Range(1, count).Select(n => part + "_" + n), variants.Select(v => v.gameObject.name));
        foreach (var v in variants)
        {
            Assert.Equal(shapes, v.sharedMesh!.blendShapeCount);
            Assert.All(v.bones, b => Assert.Contains(b.name, girlBones));
            Assert.NotEmpty(v.sharedMaterials);
            // Their own materials: none is a body slot.
            Assert.DoesNotContain(v.sharedMaterials[0], AvatarPalette.Shared.BodySlots);
            Assert.False(v.enabled);
        }
        Assert.Equal(count, Avatar.girlData[part].Count);
    }

    [Fact]
    public void MarkerAndColourListsAreDistinctMaterials()
    {
        var p = AvatarPalette.Shared;
        Assert.Equal("MatSign", p.MatSign.name);
        Assert.DoesNotContain(p.MatSign, p.BodySlots);
        Assert.True(p.SkinColors.Length >= 4);
        Assert.True(p.HairColors.Length >= 4);
        Assert.Equal(p.SkinColors.Length, p.SkinColors.Select(m => m.color).Distinct().Count());
        Assert.Equal(p.HairColors.Length, p.HairColors.Select(m => m.color).Distinct().Count());
    }

    /// <summary>Extent of the deformed body inside a height band: half width (x) and front/back depth (z).</summary>
    private static (float width, float front, float back) Band(SkinnedMeshRenderer ren, float y0, float y1)
    {
        // Vertices are recomputed first, as weights may have changed since the last call. If no
        // vertex lies in the band, width stays 0 and front and back keep their extreme start
        // values.
        ren.UpdateDeformation();
        float w = 0, f = float.MinValue, b = float.MaxValue;
        var v = ren.DeformedVertices;
        // Torso only: skip arms, which hang beside the body.
        var weights = ren.sharedMesh!.boneWeights;
        for (int i = 0; i < v.Length; i++)
        {
            int bone = weights[i].boneIndex0;
            // Relies on the arm bones having consecutive indices from ILClavicle to IRHand. A
            // vertex is judged by its first bone only.
            if (bone >= GirlBones.ILClavicle && bone <= GirlBones.IRHand) continue;
            if (v[i].Y < y0 || v[i].Y > y1) continue;
            w = MathF.Max(w, MathF.Abs(v[i].X));
            f = MathF.Max(f, v[i].Z);
            b = MathF.Min(b, v[i].Z);
        }
        return (w, f, b);
    }

    [Theory]
    [InlineData(0, 0.92f, 1.05f, 0.05f, 0f)]   // hips: wider
    [InlineData(1, 1.30f, 1.45f, 0f, 0.06f)]   // chest: further forward
    [InlineData(2, 1.08f, 1.22f, 0.05f, 0.05f)] // size: wider waist and a belly
    public void EachBlendShapePlainlyChangesItsRegion(int shape, float y0, float y1, float minWider, float minForward)
    {
        // The same band is measured before and after one shape goes to 100. Width is half the
        // body, so 0.05 for the hips means about 0.1 across. A minimum of 0 still demands that the
        // measure does not shrink.
        var before = Band(Ren, y0, y1);
        Ren.SetBlendShapeWeight(shape, 100f);
        var after = Band(Ren, y0, y1);
        Assert.True(after.width - before.width >= minWider, $"width {before.width} -> {after.width}");
        Assert.True(after.front - before.front >= minForward, $"front {before.front} -> {after.front}");
    }

    [Fact]
    public void HipsShapeLeavesTheChestAndChestLeavesTheHips()
    {
        var chest0 = Band(Ren, 1.32f, 1.42f);
        var hips0 = Band(Ren, 0.92f, 1.02f);
        Ren.SetBlendShapeWeight(0, 100f);
        Assert.Equal(chest0.front, Band(Ren, 1.32f, 1.42f).front, 3);
        // Hips go back to 0 before the chest is raised, so the last reading can differ from hips0
        // only through the chest shape.
        Ren.SetBlendShapeWeight(0, 0f);
        Ren.SetBlendShapeWeight(1, 100f);
        Assert.Equal(hips0.width, Band(Ren, 0.92f, 1.02f).width, 3);
    }

    [Fact]
    public void OutfitsStayOutsideTheBodyAtEveryShape()
    {
        // A suit that sinks into the body at full size would show skin through the cloth.
        Avatar.ChangeYifu("Suit", "2");
        var suit = Part("Suit");
        foreach (var w in new[] { 0f, 100f })
        {
            // The weights go straight onto both renderers, bypassing the avatar, so body and suit
            // have to be set alike. The three shapes stand together at 0 and then together at 100.
            for (int s = 0; s < 3; s++) { Ren.SetBlendShapeWeight(s, w); suit.SetBlendShapeWeight(s, w); }
            var body = Band(Ren, 1.1f, 1.2f);
            suit.UpdateDeformation();
            float suitWidth = 0;
            // Band skips arms by bone; here the 0.4 limit on X does that job by leaving out cloth
            // far from the middle.
            foreach (var p in suit.DeformedVertices) if (p.Y > 1.1f && p.Y < 1.2f && MathF.Abs(p.X) < 0.4f) suitWidth = MathF.Max(suitWidth, MathF.Abs(p.X));
            Assert.True(suitWidth > body.width, $"at {w}: suit {suitWidth} body {body.width}");
        }
    }

    [Theory]
    [InlineData("Jacket", 1.2f, 1.3f)]
    [InlineData("Pants", 0.7f, 0.8f)]
    public void JacketAndPantsStillCoverABodyThatGrewAfterThey(string part, float y0, float y1)
    {
        // They keep the size they were put on with, so they are cut for a bigger body.
        Avatar.UpdateBodyMesh(30f);
        // The cloth is put on at size 30 and stays there while the body goes on to 50, so its cut
        // has to make up for the 20 it does not follow.
        Avatar.ChangeYifu(part, "1");
        Avatar.UpdateBodyMesh(20f);
        var body = Band(Ren, y0, y1);
        var cloth = Part(part);
        cloth.UpdateDeformation();
        float width = 0;
        foreach (var p in cloth.DeformedVertices) if (p.Y > y0 && p.Y < y1 && MathF.Abs(p.X) < 0.4f) width = MathF.Max(width, MathF.Abs(p.X));
        Assert.True(width > body.width, $"{part} {width} body {body.width}");
    }

    [Fact]
    public void BodyFollowsItsBones()
    {
        Ren.UpdateDeformation();
        // A copy keeps the first shape, whatever the second UpdateDeformation does to the vertex
        // buffer.
        var before = Ren.DeformedVertices.ToArray();
        var head = Girl.transform.Find(GirlBones.NeckPath + "/Bip001 Head")!;
        head.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        Ren.UpdateDeformation();
        var after = Ren.DeformedVertices;
        var weights = Ren.sharedMesh!.boneWeights;
        int headMoved = 0, feetMoved = 0;
        for (int i = 0; i < after.Length; i++)
        {
            bool moved = Vector3.Distance(before[i], after[i]) > 1e-4f;
            // Counts only vertices bound wholly to the head, since shared ones follow other bones
            // too. The next line checks that turning the head moves nothing below 0.15 by more
            // than 0.0001.
            if (weights[i].boneIndex0 == GirlBones.IHead && weights[i].weight0 == 1f && moved) headMoved++;
            if (before[i].Y < 0.15f && moved) feetMoved++;
        }
        Assert.True(headMoved > 100);
        Assert.Equal(0, feetMoved);
    }
}
