/*
 * Checks levels as built object trees, without playing them. Spawn loads a level's template from
 * the resources and makes a fresh copy, and Tagged gathers the objects in it that carry a given
 * tag. Most tests then compare sizes, parents, components and trigger volumes with what the runner
 * relies on. Two stand apart: one builds a slide trough directly, and one registers a broken level
 * file in a registry of its own.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using MakeoverRun.Game.Runner;
using MakeoverRun.Game.Runner.Finish;
using MakeoverRun.Game.Runner.Items;
using MakeoverRun.Game.Runner.Levels;
using MakeoverRun.Game.Runner.Mechanisms;
using Xunit;

namespace MakeoverRun.Game.Tests.Runner;

public class LevelBuilderTests : RunnerTest
{
    private GameObject Spawn(int n)
    {
        var template = Resources.Load<GameObject>(LevelCatalog.ResourcePath(n));
        Assert.NotNull(template);
        return EngineObject.Instantiate(template!);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void EachLevelHasItsStartSizeAndAFinishAtItsLength(int n)
    {
        // The file is read separately from disk, so the built level is compared with its source
        // data and not with numbers repeated here.
        var t = LevelTemplateLoader.LoadFile(LevelCatalog.FileOf(ContentPaths.Combine("levels"), n));
        var level = Spawn(n);
        var data = level.GetComponent<LevelData>()!;
        Assert.Equal(t.InitBodySize, data.InitBodySize);
        Assert.Equal(new Vector3(0, 0, t.FinishZ), data.finishPos);
        Assert.Equal("CompleteSign", data.finishTrans!.name);
        Assert.False(Host.Log.Contains("", LogLevel.Error), string.Join("\n", Host.Log.Lines(LogLevel.Error)));
    }

    [Fact]
    public void TheSlideTroughDipsToTheCentreWhereTheGirlRides()
    {
        var slide = new GameObject("Slide");
        SlideArt.Trough(slide.transform, 20f);
        // The outward value is the side of x on which a half's outer end lies: TroughL has its
        // outer end at local x -5 and its inner end at 5. TransformPoint applies the panel's tilt,
        // so the two world heights can be compared.
        foreach (var (name, outward) in new[] { ("TroughL", -1f), ("TroughR", 1f) })
        {
            var half = slide.transform.Find(name)!;
            // Top face of the panel: the outer end must stand higher than the inner end.
            var inner = half.TransformPoint(new Vector3(-outward * 5f, 0.15f, 0f));
            var outer = half.TransformPoint(new Vector3(outward * 5f, 0.15f, 0f));
            Assert.True(outer.Y > inner.Y, $"{name}: outer edge {outer.Y} is not above inner edge {inner.Y}");
        }
    }

    [Fact]
    public void EveryTrackTagAppearsOnATriggerVolumeSomewhereInTheLevels()
    {
        // The tags are pooled over the five levels, as no single level has to hold them all. Solid
        // colliders do not count.
        var tags = new HashSet<string>();
        for (int n = 1; n <= 5; n++)
            foreach (var v in Spawn(n).GetComponentsInChildren<BoxCollider>(true))
                if (v.isTrigger) tags.Add(v.gameObject.tag);
        foreach (var tag in new[] { TagDefine.WallV, TagDefine.WallH, TagDefine.BridgeStart, TagDefine.BridgeEnd, TagDefine.SlideStart,
                     TagDefine.Treadmill, TagDefine.Trampoline, TagDefine.Jump, TagDefine.Failed, TagDefine.Dumuqiao })
            Assert.Contains(tag, tags);
    }

    [Fact]
    public void PiecesCarryTheComponentsTheirMessagesReach()
    {
        var level = Spawn(2);
        foreach (var go in Tagged(level, TagDefine.Treadmill)) Assert.NotNull(go.GetComponent<Treadmill>());
        foreach (var go in Tagged(level, TagDefine.WallH)) Assert.NotNull(go.GetComponent<Wall>());
        var bricks = Tagged(level, TagDefine.Brick);
        // The two products give 12 each, so 24 bricks are expected. They have to be solid, since a
        // trigger would not block anything.
        Assert.Equal(4 * 3 + 3 * 4, bricks.Count);
        Assert.All(bricks, b => Assert.False(b.GetComponent<BoxCollider>()!.isTrigger));
        foreach (var go in Tagged(Spawn(4), TagDefine.Trampoline)) Assert.NotNull(go.GetComponent<Trampoline>());
    }

    [Fact]
    public void DoorGroupGatesFindTheirGroupAndLoneGatesDoNot()
    {
        var level = Spawn(2);
        var gates = level.GetComponentsInChildren<ExhibitData>(true);
        var grouped = gates.Where(g => g.IsExistDoor).ToList();
        Assert.Equal(2, grouped.Count);
        // A grouped gate sits three levels below its DoorGroup, so a change to that nesting fails
        // here.
        Assert.All(grouped, g => Assert.Equal("DoorGroup", g.transform.parent!.parent!.parent!.name));
        Assert.Single(gates, g => !g.IsExistDoor);
    }

    [Fact]
    public void ARelayItemKeepsItsVolumeOnAChildThatPassesContactsUp()
    {
        var level = Spawn(1);
        var relays = level.GetComponentsInChildren<ObjectCollision>(true);
        Assert.NotEmpty(relays);
        // The volume and the relay share the child, while the parent holds the Item and no box. A
        // second box on the parent could report the same contact twice.
        foreach (var r in relays)
        {
            Assert.NotNull(r.GetComponent<BoxCollider>());
            Assert.Null(r.transform.parent!.GetComponent<BoxCollider>());
            Assert.NotNull(r.transform.parent!.GetComponent<Item>());
        }
    }

    [Fact]
    public void TheBridgeStartSitsUnderTheBridgeWhoseXCentresTheGirl()
    {
        var level = Spawn(3);
        var start = Tagged(level, TagDefine.BridgeStart).Single();
        Assert.Equal("Bridge", start.transform.parent!.name);
        Assert.Equal(0f, start.transform.parent!.position.X);
    }

    [Fact]
    public void PitsHaveAFailVolumeBelowTheFloor()
    {
        var level = Spawn(3);
        var pitFails = Tagged(level, TagDefine.Failed).Where(f => f.name == "PitFail").ToList();
        Assert.Equal(2, pitFails.Count); // the bridge's river and the jump's gap
        Assert.All(pitFails, f => Assert.True(f.transform.position.Y < -5f));
    }

    // The jump's gap in level 3 runs from z 114.5 to 118.5. A girl who lands short of either edge slides down its end
    // wall, her centre one radius and a skin away from it.
    [Theory]
    [InlineData(116.5f)]
    [InlineData(119.1f)]
    [InlineData(113.9f)]
    public void AGirlFallingDownAPitsEndWallMeetsItsFailVolume(float z)
    {
        var level = Spawn(3);
        // Both pit volumes have the same name, so the one with the larger z is taken, which is the
        // jump's gap.
        var fail = Tagged(level, TagDefine.Failed).Where(f => f.name == "PitFail").OrderBy(f => f.transform.position.Z).Last();
        var girl = new GameObject("Girl");
        girl.transform.position = new Vector3(0, -7f, z);
        var cc = girl.AddComponent<CharacterController>();
        // With a radius of 0.5 and 0.1 for the skin, the edges at 114.5 and 118.5 put her centre
        // at 113.9 and 119.1; the remaining row, 116.5, is the middle of the gap.
        cc.radius = 0.5f;
        Assert.True(cc.bounds.Intersects(fail.GetComponent<Collider>()!.bounds), $"at z {z} she falls past the fail volume");
    }

    [Fact]
    public void ABrokenLevelFileLogsItsProblemAndLoadsAsNothing()
    {
        var dir = Directory.CreateTempSubdirectory("levels");
        try
        {
            // The file lacks both the body size and the length, so the test accepts either one as
            // the problem that is logged.
            File.WriteAllText(Path.Combine(dir.FullName, "level1.json"), "{ \"name\": \"x\" }");
            var resources = new ResourceRegistry();
            LevelCatalog.Register(resources, dir.FullName);
            Assert.Null(resources.Load<GameObject>("PreLevel/level1"));
            Assert.True(Host.Log.Contains("Level file rejected: level1.json: initBodySize", LogLevel.Error)
                || Host.Log.Contains("Level file rejected: level1.json: length", LogLevel.Error), string.Join("\n", Host.Log.Lines()));
        }
        finally { dir.Delete(true); }
    }

    private static List<GameObject> Tagged(GameObject root, string tag)
    {
        var list = new List<GameObject>();
        // Inactive objects are searched too, so pieces that start switched off are still found.
        foreach (var t in root.GetComponentsInChildren<Transform>(true))
            if (t.gameObject.CompareTag(tag)) list.Add(t.gameObject);
        return list;
    }
}
