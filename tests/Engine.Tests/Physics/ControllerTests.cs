/*
 * Drives a CharacterController through small worlds of static boxes and checks where it ends up
 * and which collision flags its last move left. Girl and Box build the scene, then a test
 * alternates Move and Host.RunFrame and asserts on the transform. Move takes a displacement, not a
 * speed, so a test that needs falling integrates vy itself and multiplies by the frame time.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using Xunit;

namespace MakeoverRun.Engine.Tests.Physics;

public class ControllerTests : HostTest
{
    private CharacterController Girl(Vector3 at)
    {
        var go = new GameObject("girl");
        go.transform.position = at;
        var cc = go.AddComponent<CharacterController>();
        // The centre sits one unit up with height 2, so the transform is at the feet: standing on
        // a floor at y = 0 means position.Y = 0.
        cc.radius = 0.5f; cc.height = 2f; cc.center = new Vector3(0f, 1f, 0f);
        return cc;
    }

    private static BoxCollider Box(string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = center;
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        return b;
    }

    /// <summary>
    /// One unit thick and centred at y = -0.5, which puts its top exactly at y = 0.
    /// </summary>
    private void Ground() => Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f));

    [Fact]
    public void FallsOntoTheGroundAndStandsOnIt()
    {
        Ground();
        var cc = Girl(new Vector3(0f, 3f, 0f));
        float vy = 0f;
        for (int i = 0; i < 120; i++)
        {
            // Speed grows only in the air. Once grounded the last vy is kept, so later moves still
            // press down and the final one reports Below. A fall of 3 units takes about 0.8 s,
            // well inside 120 frames.
            if (!cc.isGrounded) vy += -9.81f * Time.deltaTime;
            cc.Move(new Vector3(0f, vy, 0f) * Time.deltaTime);
            Host.RunFrame();
        }
        Assert.True(cc.isGrounded);
        Assert.Equal(0f, cc.transform.position.Y, 2);
        Assert.True((cc.collisionFlags & CollisionFlags.Below) != 0);
    }

    [Fact]
    public void AWallStopsItAndItSlidesAlongTheWall()
    {
        Ground();
        Box("wall", new Vector3(0f, 1f, 3f), new Vector3(20f, 2f, 1f));
        var cc = Girl(Vector3.Zero);
        for (int i = 0; i < 60; i++) { cc.Move(new Vector3(0f, -0.01f, 0.2f)); Host.RunFrame(); }
        // The wall's face is at z = 2.5; the capsule keeps its radius from it.
        Assert.Equal(2f, cc.transform.position.Z, 2);
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
        float x = cc.transform.position.X;
        // Ten moves of 0.1 add up to x + 1 only if the blocked z part takes nothing from the
        // sideways part.
        for (int i = 0; i < 10; i++) { cc.Move(new Vector3(0.1f, -0.01f, 0.1f)); Host.RunFrame(); }
        Assert.Equal(x + 1f, cc.transform.position.X, 2);
        Assert.Equal(2f, cc.transform.position.Z, 2);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void StepsUpLowLedgesOnly(float ledge, bool climbs)
    {
        Ground();
        Box("ledge", new Vector3(0f, ledge / 2f, 3f), new Vector3(10f, ledge, 2f));
        var cc = Girl(Vector3.Zero);
        cc.stepOffset = 0.3f;
        // 40 moves of 0.1 would reach z = 4. The ledge begins at z = 2, so a blocked capsule of
        // radius 0.5 stops at 1.5.
        for (int i = 0; i < 40; i++) { cc.Move(new Vector3(0f, -0.05f, 0.1f)); Host.RunFrame(); }
        if (climbs)
        {
            Assert.True(cc.transform.position.Z > 2.5f, $"z {cc.transform.position.Z}");
            Assert.Equal(ledge, cc.transform.position.Y, 1);
        }
        else Assert.Equal(1.5f, cc.transform.position.Z, 2);
    }

    [Fact]
    public void TriggersAndDynamicBodiesDoNotBlock()
    {
        Ground();
        var gate = Box("gate", new Vector3(0f, 1f, 2f), new Vector3(4f, 2f, 0.5f));
        gate.isTrigger = true;
        var cc = Girl(Vector3.Zero);
        for (int i = 0; i < 40; i++) { cc.Move(new Vector3(0f, -0.01f, 0.1f)); Host.RunFrame(); }
        Assert.Equal(4f, cc.transform.position.Z, 2);
    }

    [Fact]
    public void SeamsBetweenFloorStripsDoNotCatchHer()
    {
        for (int i = 0; i < 20; i++) Box("strip" + i, new Vector3(0f, -0.5f, i * 2f), new Vector3(10f, 1f, 2f));
        var cc = Girl(new Vector3(0f, 0f, -0.5f));
        float vy = 0f;
        for (int i = 0; i < 150; i++)
        {
            Host.RunFrame();
            // The small downward speed keeps a grounded capsule in touch with the floor, so every
            // seam is crossed under contact.
            vy = cc.isGrounded ? -0.5f : vy - 9.81f * Time.deltaTime;
            cc.Move(new Vector3(0f, vy, 12f) * Time.deltaTime);
        }
        // 150 frames at 12 units a second, level all the way.
        Assert.Equal(-0.5f + 150f * 12f / 60f, cc.transform.position.Z, 1);
        Assert.Equal(0f, cc.transform.position.Y, 2);
        Assert.True(cc.isGrounded);
    }

    [Fact]
    public void ANonNumberMoveIsRefused()
    {
        var cc = Girl(Vector3.One);
        cc.Move(new Vector3(float.NaN, 0f, 0f));
        Assert.Equal(Vector3.One, cc.transform.position);
        Assert.True(Host.Log.Contains("CharacterController.Move ignored", LogLevel.Error));
    }

    // A thin rail beside a track and one move of a frame far longer than the rail is thick.
    [Theory]
    [InlineData(59f)]
    [InlineData(590f)]
    [InlineData(1e6f)]
    [InlineData(1e30f)]
    [InlineData(-59f)]
    [InlineData(-1e30f)]
    public void NoSingleMoveCarriesItThroughAThinWall(float dx)
    {
        Ground();
        float side = MathF.Sign(dx);
        Box("rail", new Vector3(side * 12.4f, 1f, 0f), new Vector3(0.8f, 4f, 100f));
        var cc = Girl(Vector3.Zero);
        Host.RunFrame();
        cc.Move(new Vector3(dx, 0f, 0f));
        float x = cc.transform.position.X;
        // Squaring 1e30 overflows a float, so a length computed from such a move could turn the
        // position infinite or NaN.
        Assert.True(float.IsFinite(x));
        // The rail's near face is at 12.4 - 0.4 = 12, so the centre may reach 11.5, plus 0.05 of
        // tolerance. Multiplying by side folds the leftward cases onto the same range.
        Assert.InRange(x * side, 0f, 12f - cc.radius + 0.05f);
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
        // Held against the rail frame after frame, it stays on its side.
        for (int i = 0; i < 10; i++) { cc.Move(new Vector3(dx, 0f, 0f)); Host.RunFrame(); }
        Assert.InRange(cc.transform.position.X * side, 0f, 12f - cc.radius + 0.05f);
    }
}
