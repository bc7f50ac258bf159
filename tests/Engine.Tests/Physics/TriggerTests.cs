/*
 * Runs trigger volumes through a hosted physics world and checks which enter and exit calls the
 * objects in contact receive. Girl builds a character capsule and Gate a trigger box, both
 * carrying a PhysicsProbe whose Calls list records entries such as "enter:gate" in order. A test
 * places the objects, advances Host by frames or seconds, then compares the whole list, so a
 * missing, repeated or reordered call fails it. Calls are read only after Host has run, because it
 * is the stepping that brings contacts up to date.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using Xunit;

namespace MakeoverRun.Engine.Tests.Physics;

public class TriggerTests : HostTest
{
    /// <summary>
    /// A height of 1.8 with its centre at 0.9 puts the capsule's feet at the object's position, so
    /// a girl placed at y = 0 fills y from 0 to 1.8.
    /// </summary>
    private static (GameObject go, CharacterController cc, PhysicsProbe probe) Girl(Vector3 at)
    {
        var go = new GameObject("girl");
        go.transform.position = at;
        var cc = go.AddComponent<CharacterController>();
        cc.radius = 0.4f; cc.height = 1.8f; cc.center = new Vector3(0f, 0.9f, 0f);
        return (go, cc, go.AddComponent<PhysicsProbe>());
    }

    /// <summary>
    /// The position is the middle of the box: a gate at y = 1 with height 2 stands on y = 0, where
    /// the girl's feet are.
    /// </summary>
    private static (GameObject go, BoxCollider box, PhysicsProbe probe) Gate(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return (go, box, go.AddComponent<PhysicsProbe>());
    }

    [Fact]
    public void WalkingThroughAGateEntersOnceAndExitsOnce()
    {
        var (_, cc, girl) = Girl(new Vector3(0f, 0f, -3f));
        var (_, _, gate) = Gate("gate", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 1f));
        // Sixty moves of 0.1 take her from z = -3 to about z = 3. The gate fills z from -0.5 to
        // 0.5 and her radius is 0.4, so they touch only between about -0.9 and 0.9, and the walk
        // starts and ends clear of it.
        for (int i = 0; i < 60; i++) { cc.Move(new Vector3(0f, 0f, 0.1f)); Host.RunFrame(0.02f); }
        Assert.Equal(new[] { "enter:gate", "exit:gate" }, girl.Calls);
        Assert.Equal(new[] { "enter:girl", "exit:girl" }, gate.Calls);
    }

    [Fact]
    public void StandingInsideSendsNoSecondEnter()
    {
        var (_, _, girl) = Girl(Vector3.Zero);
        Gate("pad", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f));
        Host.StepSeconds(2);
        Assert.Equal(new[] { "enter:pad" }, girl.Calls);
        // The pair counts as one contact, although both sides are told of it.
        Assert.Equal(1, Host.Physics.TriggerContactCount);
    }

    /// <summary>
    /// These strings do two jobs: they pick the switch case, and the word "gate" or "girl" in them
    /// picks whose list is checked. A new ending needs one of those words, or neither list is
    /// compared.
    /// </summary>
    public static TheoryData<string> EndingsOfAContact() => new() { "destroy gate", "disable gate collider", "hide gate", "destroy girl", "disable girl controller" };

    [Theory]
    [MemberData(nameof(EndingsOfAContact))]
    public void AContactEndsWithAnExitWhenEitherSideGoes(string how)
    {
        var (girlGo, cc, girl) = Girl(Vector3.Zero);
        var (gateGo, box, gate) = Gate("gate", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f));
        // The contact has to be open first, otherwise there would be nothing for the ending to
        // close.
        Host.StepSeconds(0.1);
        Assert.Equal(new[] { "enter:gate" }, girl.Calls);
        switch (how)
        {
            case "destroy gate": EngineObject.Destroy(gateGo); break;
            case "disable gate collider": box.enabled = false; break;
            case "hide gate": gateGo.SetActive(false); break;
            case "destroy girl": EngineObject.Destroy(girlGo); break;
            case "disable girl controller": cc.enabled = false; break;
        }
        Host.StepSeconds(0.5);
        // The side that still runs hears the exit once; an object that is gone or hidden hears nothing.
        if (how.Contains("gate")) Assert.Equal(new[] { "enter:gate", "exit:gate" }, girl.Calls);
        if (how.Contains("girl")) Assert.Equal(new[] { "enter:girl", "exit:girl" }, gate.Calls);
        // The pair must also leave the contact table, whichever side went.
        Assert.Equal(0, Host.Physics.TriggerContactCount);
    }

    [Fact]
    public void ReenablingInsideEntersAgain()
    {
        var (_, _, girl) = Girl(Vector3.Zero);
        var (gateGo, _, _) = Gate("gate", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f));
        Host.StepSeconds(0.1);
        // Steps run while the gate is hidden, so the trigger pass sees it gone before it comes
        // back.
        gateGo.SetActive(false);
        Host.StepSeconds(0.1);
        gateGo.SetActive(true);
        Host.StepSeconds(0.1);
        Assert.Equal(new[] { "enter:gate", "exit:gate", "enter:gate" }, girl.Calls);
    }

    /// <summary>
    /// The sphere is a plain collider and the gate a trigger, overlapping at the origin. Neither
    /// object has a body or a controller, and without one the overlap is not reported to either
    /// side.
    /// </summary>
    [Fact]
    public void TwoPlainCollidersNeverTrigger()
    {
        var a = new GameObject("a");
        a.AddComponent<SphereCollider>().radius = 1f;
        var pa = a.AddComponent<PhysicsProbe>();
        var (_, _, gate) = Gate("gate", Vector3.Zero, Vector3.One);
        Host.StepSeconds(0.2);
        Assert.Empty(pa.Calls);
        Assert.Empty(gate.Calls);
    }

    [Fact]
    public void AKinematicBodyWithATriggerVolumeMeetsStaticColliders()
    {
        var item = new GameObject("item");
        var s = item.AddComponent<SphereCollider>();
        s.isTrigger = true;
        // The kinematic body is what lets this trigger meet a wall that has no body of its own.
        item.AddComponent<Rigidbody>().isKinematic = true;
        var probe = item.AddComponent<PhysicsProbe>();
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(5f, 0f, 0f);
        wall.AddComponent<BoxCollider>();
        Host.StepSeconds(0.1);
        Assert.Empty(probe.Calls);
        // The item is placed through its transform, not by a velocity; the next steps must pick up
        // the new position by themselves.
        item.transform.position = new Vector3(4.8f, 0f, 0f);
        Host.StepSeconds(0.1);
        Assert.Equal(new[] { "enter:wall" }, probe.Calls);
    }

    [Fact]
    public void CrossingAThinGateWithinOneStepStillCountsOnce()
    {
        var (go, _, girl) = Girl(new Vector3(0f, 0f, -2f));
        Gate("thin", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 0.1f));
        Host.RunFrame(0.02f);
        // The jump goes from z = -2 to z = 2 past a gate 0.1 thick. The capsule overlaps it at
        // neither end, so a test of end positions alone would miss the crossing.
        go.transform.position = new Vector3(0f, 0f, 2f);
        Host.RunFrame(0.02f);
        // The further steps give a later exit time to arrive and would expose a second enter.
        Host.StepSeconds(0.2);
        Assert.Equal(new[] { "enter:thin", "exit:thin" }, girl.Calls);
    }

    [Fact]
    public void RotatedAndScaledVolumesUseTheirWorldShape()
    {
        var (go, _, girl) = Girl(new Vector3(0f, 0f, 0f));
        // A 1×1×4 bar lying along x once turned 90° about y, then doubled: it reaches x = ±4, z = ±1.
        var (gate, _, _) = Gate("bar", new Vector3(0f, 1f, 10f), new Vector3(1f, 1f, 4f));
        // The turn lays the length of 4 along x and the scale makes it 8, hence a half length of
        // 4; the width of 1 becomes 2, hence 1 along z.
        gate.transform.rotation = Mathf.Euler(new Vector3(0f, 90f, 0f));
        gate.transform.localScale = new Vector3(2f);
        var b = gate.GetComponent<BoxCollider>()!.bounds;
        Assert.Equal(4f, b.extents.X, 3);
        Assert.Equal(1f, b.extents.Z, 3);
        go.transform.position = new Vector3(4.2f, 0f, 10f); // capsule radius 0.4 reaches x = 3.8
        Host.StepSeconds(0.1);
        Assert.Equal(new[] { "enter:bar" }, girl.Calls);
        // At x = 4.5 the capsule reaches back only to 4.1, just past the bar's end at 4.
        go.transform.position = new Vector3(4.5f, 0f, 10f);
        Host.StepSeconds(0.1);
        Assert.Equal(new[] { "enter:bar", "exit:bar" }, girl.Calls);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndOthersStillRun()
    {
        var (go, _, girl) = Girl(Vector3.Zero);
        // The thrower shares the girl's object with the probe, so its exception must not cost the
        // probe its own call.
        go.AddComponent<Thrower>();
        Gate("gate", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f));
        Host.StepSeconds(0.1);
        Assert.Equal(new[] { "enter:gate" }, girl.Calls);
        Assert.True(Host.Log.Contains("Thrower.OnTriggerEnter on \"girl\" failed", LogLevel.Error));
    }

    [Fact]
    public void CopiesOfATemplateAndOfALiveGateEachTakePartOnTheirOwn()
    {
        var template = GameObject.CreateTemplate("pickup");
        var box = template.AddComponent<BoxCollider>();
        box.isTrigger = true;
        template.AddComponent<PhysicsProbe>();
        var a = EngineObject.Instantiate(template, new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        var b = EngineObject.Instantiate(template, new Vector3(20f, 0.5f, 0f), Quaternion.Identity);
        var (girl, _, probe) = Girl(Vector3.Zero);
        Host.StepSeconds(0.1);
        // The original is in contact with the girl when it is copied; the copy at x = 40 must not
        // inherit that contact.
        var c = EngineObject.Instantiate(a, new Vector3(40f, 0.5f, 0f), Quaternion.Identity);
        c.GetComponent<PhysicsProbe>()!.Calls.Clear(); // the copy's list starts as a copy of the original's
        Host.StepSeconds(0.1);
        Assert.Single(a.GetComponent<PhysicsProbe>()!.Calls);
        Assert.Empty(b.GetComponent<PhysicsProbe>()!.Calls);
        Assert.Empty(c.GetComponent<PhysicsProbe>()!.Calls);
        // This jump passes over b at x = 20, yet the expected list has no enter for it, unlike the
        // four-unit jump across the thin gate.
        girl.transform.position = new Vector3(40f, 0f, 0f);
        Host.StepSeconds(0.1);
        Assert.Equal(new[] { "enter:pickup(Clone)", "exit:pickup(Clone)", "enter:pickup(Clone)(Clone)" }, probe.Calls);
        // The four are a, b, c and the girl's controller; the template is not counted. Each copy
        // adds "(Clone)" to the name, so the copy of a copy carries it twice.
        Assert.Equal(4, Host.Physics.ColliderCount);
    }

    private sealed class Thrower : MonoBehaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
