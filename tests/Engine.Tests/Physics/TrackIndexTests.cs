using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using Xunit;

namespace MakeoverRun.Engine.Tests.Physics;

using Physics = MakeoverRun.Engine.Physics.Physics;

/// <summary>Volumes are looked up by where they lie along the track; what a mover meets must not change with that.</summary>
public class TrackIndexTests : HostTest
{
    private static void Gate(string name, float z, float length, float width = 3f)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0f, 1f, z);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(width, 2f, length);
        box.isTrigger = true;
    }

    private static (GameObject go, CharacterController cc, PhysicsProbe probe) Girl(float z)
    {
        var go = new GameObject("girl");
        go.transform.position = new Vector3(0f, 0f, z);
        var cc = go.AddComponent<CharacterController>();
        cc.radius = 0.4f; cc.height = 1.8f; cc.center = new Vector3(0f, 0.9f, 0f);
        return (go, cc, go.AddComponent<PhysicsProbe>());
    }

    public static TheoryData<string, string[]> Layouts() => new()
    {
        // Made out of track order: met in track order.
        { "shuffled", new[] { "enter:a", "exit:a", "enter:b", "exit:b", "enter:c", "exit:c" } },
        // Two gates met in one step are told in the order they were made, not by where they start.
        { "same step", new[] { "enter:x", "enter:y", "exit:x", "exit:y" } },
        // A rail as long as the level is met once and left at its end.
        { "long rail", new[] { "enter:rail", "enter:a", "exit:a", "exit:rail" } },
        // A gate moved by code from behind her to ahead of her is met again.
        { "moved ahead", new[] { "enter:a", "exit:a", "enter:a", "exit:a" } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void WhatSheMeetsFollowsTheTrack(string layout, string[] expected)
    {
        switch (layout)
        {
            case "shuffled": Gate("c", 40f, 1f); Gate("a", 10f, 1f); Gate("b", 25f, 1f); break;
            case "same step": Gate("x", 20f, 1f); Gate("y", 20f, 1.1f); break;
            case "long rail": Gate("rail", 30f, 50f); Gate("a", 20f, 1f); break;
            case "moved ahead": Gate("a", 10f, 1f); break;
        }
        // Plenty of volumes elsewhere on the track, so most are far from her.
        for (int i = 0; i < 80; i++)
        {
            var far = new GameObject("far");
            far.transform.position = new Vector3(20f, 0f, i * 3f);
            far.AddComponent<BoxCollider>().size = Vector3.One;
        }
        var (_, cc, probe) = Girl(0f);
        for (int i = 0; i < 300; i++)
        {
            cc.Move(new Vector3(0f, 0f, 0.2f));
            Host.RunFrame(0.02f);
            if (layout == "moved ahead" && i == 100) GameObject.Find("a")!.transform.position = new Vector3(0f, 1f, 40f);
        }
        Assert.Equal(expected, probe.Calls);
    }

    // A controller's move queries a stretch a little wider than its capsule once and narrows it for each substep and
    // push-out: the narrowed list must be exactly what a query of the narrow range gives, order included.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void NarrowingAWiderQueryGivesWhatTheNarrowQueryGives(int seed)
    {
        var random = new Random(seed);
        var colliders = new List<Collider>();
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("v" + i);
            go.transform.position = new Vector3(random.NextSingle() * 10f, 0f, random.NextSingle() * 300f);
            // Mostly short volumes, some floors and rails longer than the index keeps in line.
            float length = random.Next(10) == 0 ? 20f + random.NextSingle() * 80f : 0.2f + random.NextSingle() * 6f;
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(1f, 1f, length);
            Assert.True(box.SyncShape());
            colliders.Add(box);
        }
        var index = new ZIndex();
        var wider = new List<int>();
        var narrowed = new List<int>();
        var direct = new List<int>();
        for (int q = 0; q < 500; q++)
        {
            float lo = random.NextSingle() * 320f - 10f, hi = lo + random.NextSingle() * 4f;
            float slack = random.NextSingle() * 2f;
            index.Query(colliders, lo - slack, hi + slack, wider);
            int generation = index.Generation;
            // Substeps inside the wider range, down to a single point.
            float sublo = lo + random.NextSingle() * (hi - lo), subhi = sublo + random.NextSingle() * (hi - sublo);
            index.Narrow(colliders, wider, sublo, subhi, narrowed);
            index.Query(colliders, sublo, subhi, direct);
            Assert.Equal(generation, index.Generation);
            Assert.Equal(direct, narrowed);
        }
    }

    [Fact]
    public void OverlapAndControllerSeeVolumesFarFromWhereTheyWereMade()
    {
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(0f, 1f, -50f);
        wall.AddComponent<BoxCollider>().size = new Vector3(6f, 2f, 1f);
        var (_, cc, _) = Girl(0f);
        Host.RunFrame(0.02f);
        // Moved by code onto her path: the controller must stop at it and the overlap must find it.
        wall.transform.position = new Vector3(0f, 1f, 5f);
        for (int i = 0; i < 60; i++) { cc.Move(new Vector3(0f, 0f, 0.2f)); Host.RunFrame(0.02f); }
        Assert.InRange(cc.transform.position.Z, 3.5f, 4.2f);
        var found = new List<Collider>();
        Physics.OverlapSphere(new Vector3(0f, 1f, 5f), 0.2f, found);
        Assert.Contains(found, c => c.name == "wall");
    }

    public static TheoryData<Vector3, Vector3, float, string?> Rays() => new()
    {
        { new Vector3(0f, 1f, 0f), Vector3.UnitZ, 100f, "block30" },
        { new Vector3(0f, 1f, 100f), -Vector3.UnitZ, 100f, "block60" },
        { new Vector3(0f, 1f, 0f), Vector3.UnitZ, 20f, null },
        { new Vector3(0f, 10f, 45f), -Vector3.UnitY, 20f, "floor" },
        { new Vector3(0f, 10f, 30f), -Vector3.UnitY, 20f, "block30" },
        // Unbounded and from far behind.
        { new Vector3(0f, 1f, -500f), Vector3.UnitZ, float.PositiveInfinity, "block30" },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void RaysMeetTheNearestVolumeAlongTheTrack(Vector3 origin, Vector3 dir, float length, string? expected)
    {
        var floor = new GameObject("floor");
        floor.transform.position = new Vector3(0f, -0.5f, 50f);
        floor.AddComponent<BoxCollider>().size = new Vector3(8f, 1f, 100f);
        foreach (float z in new[] { 60f, 30f })
        {
            var b = new GameObject("block" + z);
            b.transform.position = new Vector3(0f, 1f, z);
            b.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 1f);
        }
        for (int i = 0; i < 50; i++)
        {
            var far = new GameObject("far");
            far.transform.position = new Vector3(20f, 0f, i * 3f);
            far.AddComponent<BoxCollider>().size = Vector3.One;
        }
        Host.RunFrame(0.02f);
        bool any = Physics.Raycast(origin, dir, out var hit, length);
        Assert.Equal(expected is not null, any);
        if (expected is not null) Assert.Equal(expected, hit.collider.name);
    }
}
