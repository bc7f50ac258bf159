/*
 * Covers the questions asked of the physics world without moving anything through it: raycasts,
 * when they notice a moved transform, and collider bounds. Each test places a few colliders and
 * compares distances worked out by hand. The Physics alias is needed because inside this namespace
 * the bare name would mean the namespace, not the class.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using Xunit;

namespace MakeoverRun.Engine.Tests.Physics;

using Physics = MakeoverRun.Engine.Physics.Physics;

public class QueryTests : HostTest
{
    [Fact]
    public void RaycastFindsTheNearestAndCanSkipTriggers()
    {
        var trigger = new GameObject("trigger");
        trigger.transform.position = new Vector3(0f, 0f, 2f);
        trigger.AddComponent<BoxCollider>().isTrigger = true;
        var ball = new GameObject("ball");
        ball.transform.position = new Vector3(0f, 0f, 5f);
        ball.AddComponent<SphereCollider>().radius = 1f;
        var pill = new GameObject("pill");
        pill.transform.position = new Vector3(0f, 0f, 9f);
        pill.AddComponent<CapsuleCollider>();

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("trigger", hit.collider.name);
        // The default box is one unit wide, so its near face is at 2 - 0.5 = 1.5. The 1.4 ray
        // further down therefore ends just short of it.
        Assert.Equal(1.5f, hit.distance, 3);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, hitTriggers: false));
        Assert.Equal("ball", hit.collider.name);
        // With the trigger skipped, the ball's surface at 5 - 1 = 4 is next, and its normal points
        // back at the ray's origin.
        Assert.Equal(4f, hit.distance, 3);
        Assert.Equal(-1f, hit.normal.Z, 3);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 1.4f));
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 9f), -Vector3.UnitY, out hit));
        Assert.Equal("pill", hit.collider.name);
        Assert.Equal(4f, hit.distance, 3);
    }

    [Fact]
    public void WithoutAutoSyncQueriesSeeTheLastStepUntilSynced()
    {
        var wall = new GameObject("wall");
        wall.AddComponent<BoxCollider>();
        Host.RunFrame(0.02f);
        Physics.autoSyncTransforms = false;
        wall.transform.position = new Vector3(0f, 0f, 10f);
        // The wall already stands at z = 10, but the query still finds it at 0: from -5 to its
        // face at -0.5 is 4.5. After the sync the face is at 9.5, giving 14.5.
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.distance, 3);
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, out hit));
        Assert.Equal(14.5f, hit.distance, 3);
        Physics.autoSyncTransforms = true;
        wall.transform.position = new Vector3(0f, 0f, 20f);
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, out hit));
        Assert.Equal(24.5f, hit.distance, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 2f, 1f)]
    [InlineData(0f, 90f, 2f, 1f, 1f)] // turned about z: the tall side lies along x
    [InlineData(90f, 0f, 1f, 1f, 2f)] // turned about x: the tall side lies along z
    public void BoxBoundsFollowScaleAndRotation(float rx, float rz, float ex, float ey, float ez)
    {
        var go = new GameObject("b");
        go.transform.localScale = new Vector3(2f);
        go.transform.rotation = Mathf.Euler(new Vector3(rx, 0f, rz));
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(1f, 2f, 1f);
        // Size (1, 2, 1) at scale 2 is (2, 4, 2) in the world, so the unrotated half extents are
        // (1, 2, 1). A quarter turn about z swaps x and y, giving (2, 1, 1).
        var e = box.bounds.extents;
        Assert.Equal(ex, e.X, 3);
        Assert.Equal(ey, e.Y, 3);
        Assert.Equal(ez, e.Z, 3);
    }
}
