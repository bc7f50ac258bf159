/*
 * Checks how transforms combine local and world placement, convert Euler angles and look up
 * children by path. Each test builds small objects and reads the results straight back, without
 * stepping the host. Positions are compared through Near, because rotation and scale leave
 * rounding in the floats.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using Xunit;

namespace MakeoverRun.Engine.Tests;

public class TransformTests : HostTest
{
    private static void Near(Vector3 a, Vector3 b, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(a, b) < tol, $"{a} != {b}");

    [Fact]
    public void ReparentingKeepsWorldPlacement()
    {
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(1, 2, 3);
        parent.transform.localRotation = Mathf.Euler(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        child.transform.position = new Vector3(5, 0, 0);
        // The parent is moved, turned and doubled in size, so the child's local values must be
        // recomputed through all three to keep it at (5, 0, 0).
        child.transform.SetParent(parent.transform, true);
        Near(new Vector3(5, 0, 0), child.transform.position);
        // Moving the parent by 1 moves the child by 1: the parent's scale does not multiply its
        // own movement.
        parent.transform.position += new Vector3(0, 1, 0);
        Near(new Vector3(5, 1, 0), child.transform.position);
        child.transform.SetParent(null, true);
        Near(new Vector3(5, 1, 0), child.transform.position);
        Assert.Contains(child, child.scene!.GetRootGameObjects());
    }

    [Fact]
    public void ReparentingWithoutWorldStaysKeepsLocal()
    {
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        var child = new GameObject("c");
        child.transform.localPosition = new Vector3(1, 0, 0);
        // With false the local offset is kept and the world position changes: 10 + 1 = 11.
        child.transform.SetParent(parent.transform, false);
        Near(new Vector3(11, 0, 0), child.transform.position);
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(0, 135, 0)]
    [InlineData(350, 200, 5)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Mathf.Euler(x, y, z);
        var back = Mathf.Euler(Mathf.ToEuler(q));
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared, not the angles, which may come back in another equivalent form.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void YawTurnsForwardTowardsRight()
    {
        var go = new GameObject("g");
        go.transform.eulerAngles = new Vector3(0, 90, 0);
        Near(Vec3.right, go.transform.forward);
    }

    [Fact]
    public void FindFollowsAPath()
    {
        var root = new GameObject("Bip001");
        var pelvis = root.CreateChild("Bip001 Pelvis");
        pelvis.CreateChild("Bip001 Spine");
        Assert.Equal("Bip001 Spine", root.transform.Find("Bip001 Pelvis/Bip001 Spine")!.name);
        Assert.Null(root.transform.Find("Bip001 Pelvis/missing"));
    }
}
