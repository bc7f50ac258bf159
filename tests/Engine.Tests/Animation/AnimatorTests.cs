/*
 * Runs the Animator inside a test host: each test builds a small rig, advances frames of known
 * length and reads the bones' yaw, the log or the driver's counters. Rig gives one bone and a
 * BoneDriver whose angles follow simply from state, time and WalkBlend, so every expected value
 * can be worked out by hand. Other drivers throw, switch their own animator off in the middle of a
 * pass, or pose many bones to measure what a fade allocates. The fade lasts 0.15 s, and many frame
 * lengths here are chosen to stop half way through it.
 */
using System.Numerics;
using MakeoverRun.Engine.Animation;
using MakeoverRun.Engine.Core;
using Xunit;

namespace MakeoverRun.Engine.Tests.Animation;

public class AnimatorTests : HostTest
{
    // Turns one bone about y: "Idle" holds 0°, "Walk" holds 90° × WalkBlend, "Spin" turns 90° a second.
    private sealed class BoneDriver : IPoseDriver
    {
        /// <summary>
        /// Null until Bind has found the child called "bone". Evaluate relies on that, so a rig
        /// needs such a child before its driver is bound.
        /// </summary>
        public Transform? Bone;
        public int Binds;
        public readonly List<string> Evaluated = new();
        public void Bind(Animator animator) { Binds++; Bone = animator.transform.Find("bone"); }
        public void Evaluate(Animator animator, in AnimatorStateInfo state)
        {
            // Tests compare the length of this list before and after some frames to see whether
            // the animator posed at all.
            Evaluated.Add(state.name);
            float deg = state.name switch
            {
                "Walk" => 90f * animator.GetFloat("WalkBlend"),
                "Spin" => 90f * state.time,
                _ => 0f,
            };
            // Written through the animator and not straight to the transform, so that the animator
            // can blend it during a fade.
            animator.WriteLocalRotation(Bone!, Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg * MathF.PI / 180f));
        }
    }

    private static float Yaw(Transform t)
    {
        // Turns an angle of 0 to 360 into one of -180 to 180, so 350 reads as -10 and a tiny
        // negative turn compares as close to zero.
        float y = t.localEulerAngles.Y;
        return y > 180f ? y - 360f : y;
    }

    private (Animator anim, BoneDriver driver, Transform bone) Rig(RuntimeAnimatorController? controller = null)
    {
        var go = new GameObject("girl");
        var bone = new GameObject("bone", go.transform).transform;
        var anim = go.AddComponent<Animator>();
        var driver = new BoneDriver();
        // Only Walk and Spin are added as trigger states; the tests expect "Idle" to be there as
        // the starting state without being named.
        anim.runtimeAnimatorController = controller ?? new RuntimeAnimatorController("ren").AddTriggerStates("Walk", "Spin");
        anim.poseDriver = driver;
        return (anim, driver, bone);
    }

    [Fact]
    public void ParametersKeepTheirValuesByKind()
    {
        // This controller declares no parameters, so any name is accepted and its first use fixes
        // its kind.
        var (anim, _, _) = Rig(new RuntimeAnimatorController("free"));
        anim.SetFloat("IdleBlend", 0.4f);
        anim.SetInteger("Deformation", -1);
        anim.SetBool("Grounded", true);
        anim.SetTrigger("Dance");
        Assert.Equal(0.4f, anim.GetFloat("IdleBlend"));
        Assert.Equal(-1, anim.GetInteger("Deformation"));
        Assert.True(anim.GetBool("Grounded"));
        Assert.True(anim.IsTriggerSet("Dance"));
        anim.ResetTrigger("Dance");
        Assert.False(anim.IsTriggerSet("Dance"));
        // A name keeps its kind: an integer set as a float is refused.
        anim.SetFloat("Deformation", 2f);
        // The refused write must leave the old integer in place as well as log a warning. Reading
        // a name that was never set gives 0 and does not throw.
        Assert.Equal(-1, anim.GetInteger("Deformation"));
        Assert.True(Host.Log.Contains("parameter \"Deformation\" is a Int, not a Float", LogLevel.Warning));
        Assert.Equal(0f, anim.GetFloat("Missing"));
    }

    [Fact]
    public void AControllerThatDeclaresParametersRefusesOthersAndGivesDefaults()
    {
        // Once a controller declares parameters the list is closed: "Typo" is refused and not
        // created, and IdleBlend starts at its declared 0.5.
        var c = new RuntimeAnimatorController("ren")
            .AddParameter("IdleBlend", AnimatorControllerParameterType.Float, 0.5f)
            .AddParameter("WalkBlend", AnimatorControllerParameterType.Float);
        var (anim, _, _) = Rig(c);
        Assert.Equal("ren", anim.runtimeAnimatorController!.name);
        Assert.Equal(0.5f, anim.GetFloat("IdleBlend"));
        anim.SetFloat("Typo", 1f);
        Assert.False(anim.HasParameter("Typo"));
        Assert.True(Host.Log.Contains("parameter \"Typo\" does not exist in controller \"ren\"", LogLevel.Warning));
        anim.SetFloat("IdleBlend", 0.9f);
        // A new controller replaces the whole set, so IdleBlend is gone, and the default given as
        // 2f is read back as the integer 2.
        anim.runtimeAnimatorController = new RuntimeAnimatorController("ren_SLG").AddParameter("Trigger", AnimatorControllerParameterType.Int, 2f);
        Assert.False(anim.HasParameter("IdleBlend"));
        Assert.Equal(2, anim.GetInteger("Trigger"));
    }

    [Fact]
    public void ATriggerCrossFadesToItsStateAndIsUsedUp()
    {
        var (anim, driver, bone) = Rig();
        // Set beforehand so that Walk's target is a full 90°, which makes the blend easy to read.
        anim.SetFloat("WalkBlend", 1f);
        Host.RunFrame(0.05f);
        Assert.Equal("Idle", anim.currentState);
        Assert.Equal(1, driver.Binds);
        anim.SetTrigger("Walk");
        // One frame takes the trigger, starts the fade and advances it: 0.075 / 0.15 is one half,
        // so the bone stands at 45°.
        Host.RunFrame(0.075f);
        Assert.Equal("Walk", anim.currentState);
        Assert.False(anim.IsTriggerSet("Walk"));
        Assert.True(anim.IsInTransition());
        // Half way through the 0.15 s fade: half way from 0° to 90°.
        Assert.Equal(45f, Yaw(bone), 1);
        // Brings the fade to 0.175 s, past its 0.15 s, so only Walk's own pose remains.
        Host.RunFrame(0.1f);
        Assert.False(anim.IsInTransition());
        Assert.Equal(90f, Yaw(bone), 2);
        anim.SetFloat("WalkBlend", 0.5f);
        // With no fade running a changed parameter shows in full on the next frame: 90 × 0.5 = 45.
        Host.RunFrame(0.02f);
        Assert.Equal(45f, Yaw(bone), 2);
    }

    [Fact]
    public void StateTimeAdvancesWithSpeedAndPlayRestartsIt()
    {
        var (anim, _, bone) = Rig();
        anim.Play("Spin");
        Host.RunFrame(0.5f * 0.5f);
        // Two frames of 0.25 s make 0.5 s of Spin, and at 90° a second that is 45°.
        Host.RunFrame(0.25f);
        Assert.Equal(45f, Yaw(bone), 1);
        anim.speed = 2f;
        // At speed 2 this frame adds 0.5 s, which brings the state to 1 s and 90°.
        Host.RunFrame(0.25f);
        Assert.Equal(90f, Yaw(bone), 1);
        anim.Play("Spin");
        // Play has set the time back to zero while the speed is still 2, so 0.1 s counts as 0.2 s
        // and gives 18°.
        Host.RunFrame(0.1f);
        Assert.Equal(18f, Yaw(bone), 1);
    }

    [Fact]
    public void ADisabledAnimatorKeepsParametersAndPosesNothing()
    {
        var (anim, driver, _) = Rig();
        Host.RunFrame();
        anim.enabled = false;
        int before = driver.Evaluated.Count;
        anim.SetInteger("Deformation", 3);
        anim.SetTrigger("Walk");
        // Five frames pass while the animator is off. The trigger set just before must neither be
        // used nor lost, and the first frame after enabling takes it.
        Host.Step(5);
        Assert.Equal(before, driver.Evaluated.Count);
        Assert.Equal(3, anim.GetInteger("Deformation"));
        Assert.Equal("Idle", anim.currentState);
        anim.enabled = true;
        Host.RunFrame();
        Assert.Equal("Walk", anim.currentState);
    }

    [Fact]
    public void UnknownStatesAreRefusedAndAFailingDriverIsLogged()
    {
        var (anim, _, _) = Rig();
        anim.Play("Moonwalk");
        // A refused Play leaves the current state alone.
        Assert.Equal("Idle", anim.currentState);
        Assert.True(Host.Log.Contains("state \"Moonwalk\" does not exist in controller \"ren\"", LogLevel.Warning));
        anim.poseDriver = new Failing();
        // The driver's exception must end in the log; if it escaped from the frame, this call
        // would fail the test.
        Host.RunFrame();
        Assert.True(Host.Log.Contains("pose driver failed in state \"Idle\"", LogLevel.Error));
    }

    // Each step: "set X", "reset X", "twice X" (set two times), "use X" (taken by game code), "frame".
    [Theory]
    [InlineData("set Walk|frame", "Walk")]
    [InlineData("twice Walk|reset Walk|frame", "Idle")]
    [InlineData("twice Walk|frame|set Spin|frame", "Spin")]
    [InlineData("set Walk|use Walk|set Spin|frame", "Spin")]
    [InlineData("reset Walk|reset Spin|use Walk|set Walk|set Spin|frame|frame", "Spin")]
    [InlineData("set Walk|set Spin|frame|frame", "Spin")]
    public void TriggersSetResetAndUsedInAnyOrderLeadToTheRightState(string steps, string expected)
    {
        var (anim, _, _) = Rig();
        // Lets the rig settle in Idle before the scripted steps begin.
        Host.RunFrame(0.05f);
        // In "twice Walk|reset Walk|frame" the two sets leave one waiting trigger, the single
        // reset clears it, and the frame stays in Idle. A trigger is thus a flag and not a count.
        foreach (var step in steps.Split('|'))
        {
            var parts = step.Split(' ');
            switch (parts[0])
            {
                case "set": anim.SetTrigger(parts[1]); break;
                case "twice": anim.SetTrigger(parts[1]); anim.SetTrigger(parts[1]); break;
                case "reset": anim.ResetTrigger(parts[1]); break;
                case "use": anim.ConsumeTrigger(parts[1]); break;
                // Every word not listed above runs a frame. "frame" has no second part, so
                // parts[1] must not be read here.
                default: Host.RunFrame(0.05f); break;
            }
        }
        Assert.Equal(expected, anim.currentState);
    }

    [Fact]
    public void ACopyMadeWithATriggerWaitingFollowsIt()
    {
        var (anim, _, _) = Rig();
        Host.RunFrame();
        anim.SetTrigger("Spin");
        var copy = EngineObject.Instantiate(anim.gameObject).GetComponent<Animator>()!;
        // A BoneDriver remembers one bone, so the copy needs its own to pose its own child.
        copy.poseDriver = new BoneDriver();
        // Cleared on the source only after copying, which shows that the copy holds its own
        // trigger: it goes to Spin while the source stays in Idle.
        anim.ResetTrigger("Spin");
        Host.RunFrame();
        Assert.Equal("Spin", copy.currentState);
        Assert.Equal("Idle", anim.currentState);
        // A new controller starts with no trigger waiting.
        copy.SetTrigger("Walk");
        copy.runtimeAnimatorController = new RuntimeAnimatorController("ren").AddTriggerStates("Walk", "Spin");
        copy.SetTrigger("Spin");
        Host.RunFrame();
        Assert.Equal("Spin", copy.currentState);
    }

    [Fact]
    public void ACopyHasItsOwnParametersAndPoses()
    {
        var (anim, _, _) = Rig();
        anim.SetFloat("WalkBlend", 0.25f);
        Host.RunFrame();
        var copyGo = EngineObject.Instantiate(anim.gameObject);
        var copy = copyGo.GetComponent<Animator>()!;
        copy.poseDriver = new BoneDriver();
        // Changing the copy must not reach the source, which keeps 0.25. The copy's Walk then
        // gives 90 × 1 = 90°.
        copy.SetFloat("WalkBlend", 1f);
        Assert.Equal(0.25f, anim.GetFloat("WalkBlend"));
        copy.Play("Walk");
        Host.RunFrame();
        Assert.Equal("Idle", anim.currentState);
        Assert.Equal(90f, Yaw(copyGo.transform.Find("bone")!), 2);
    }

    [Fact]
    public void ACopyMadeAfterAnotherWasDestroyedPosesOnlyItsOwnBonesAndTheDestroyedOneNoLonger()
    {
        // Copies made after others were destroyed take over their blend tables: nothing of the old bones may show.
        var (anim, _, _) = Rig();
        var first = EngineObject.Instantiate(anim.gameObject);
        first.GetComponent<Animator>()!.poseDriver = new BoneDriver();
        first.GetComponent<Animator>()!.Play("Spin");
        // Half a second of Spin turns the copy by about 45°, so its bone has a pose clearly
        // different from zero to compare with later.
        Host.StepSeconds(0.5);
        var firstBone = first.transform.Find("bone")!;
        float firstYaw = Yaw(firstBone);
        Assert.NotEqual(0f, firstYaw, 1);
        // Animator and bone are fetched before the object is destroyed, because both are used
        // again afterwards.
        var firstAnim = first.GetComponent<Animator>()!;
        EngineObject.DestroyImmediate(first);

        var second = EngineObject.Instantiate(anim.gameObject);
        var secondAnim = second.GetComponent<Animator>()!;
        secondAnim.poseDriver = new BoneDriver();
        secondAnim.SetFloat("WalkBlend", 0.5f);
        secondAnim.Play("Walk");
        Host.RunFrame();
        // Called by hand on the destroyed animator, between two normal frames, to show that it no
        // longer writes to its old bone or to the new copy's. The second copy must read 90 × 0.5 =
        // 45° and the source 0°.
        firstAnim.Update(0.1f);
        Host.RunFrame();
        Assert.Equal(45f, Yaw(second.transform.Find("bone")!), 2);
        Assert.Equal(firstYaw, Yaw(firstBone), 2);
        Assert.Equal(0f, Yaw(anim.transform.Find("bone")!), 2);
    }

    // Poses like BoneDriver, and once, on the frame it is told, switches its own animator off while posing.
    private sealed class SwitchOffDriver : IPoseDriver
    {
        private readonly BoneDriver _inner = new();
        /// <summary>
        /// No frame has the number -1, so a driver left at this value never switches anything off.
        /// Whoever sets a frame must also set SwitchOff, which is called without a null check.
        /// </summary>
        public int OffAtFrame = -1;
        public Action<Animator>? SwitchOff;
        public int Poses;
        public void Bind(Animator animator) => _inner.Bind(animator);
        public void Evaluate(Animator animator, in AnimatorStateInfo state)
        {
            Poses++;
            _inner.Evaluate(animator, state);
            // Comes after the pose is written, so the animator goes away in the middle of the
            // host's pass over all animators.
            if (Time.frameCount == OffAtFrame) SwitchOff!(animator);
        }
    }

    public static TheoryData<string> WaysToSwitchOff() => new() { "disabled", "object deactivated", "destroyed at once" };

    private static void SwitchOff(Animator a, string how)
    {
        switch (how)
        {
            case "disabled": a.enabled = false; break;
            case "object deactivated": a.gameObject.SetActive(false); break;
            // Destroys only the Animator component, at once; the object and its bone stay.
            default: EngineObject.DestroyImmediate(a); break;
        }
    }

    [Theory]
    [MemberData(nameof(WaysToSwitchOff))]
    public void AnAnimatorSwitchedOffInItsOwnPosePassDoesNotMakeTheNextOneSkipItsFrame(string how)
    {
        var drivers = new List<SwitchOffDriver>();
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject("girl" + i);
            new GameObject("bone", go.transform);
            var anim = go.AddComponent<Animator>();
            anim.runtimeAnimatorController = new RuntimeAnimatorController("ren").AddTriggerStates("Walk", "Spin");
            var d = new SwitchOffDriver();
            anim.poseDriver = d;
            drivers.Add(d);
        }
        // The first animator poses in frames 1, 2 and 3 and switches itself off in the third.
        drivers[0].OffAtFrame = 3;
        drivers[0].SwitchOff = a => SwitchOff(a, how);
        Host.Step(5);
        Assert.Equal(3, drivers[0].Poses);
        // The neighbours must pose in all five frames. Had the removal moved the next animator
        // into a place already passed, it would have missed frame 3 and counted 4.
        Assert.Equal(5, drivers[1].Poses);
        Assert.Equal(5, drivers[2].Poses);
    }

    [Fact]
    public void AnAnimatorSwitchedBackOnPosesAgainFromTheNextPass()
    {
        var rigs = new[] { Rig(), Rig() };
        // Poses in frames 1 and 2, then is off for the third. After enabling it poses in two more,
        // which makes 4, and frame 2 does not come again to switch it off.
        var d = new SwitchOffDriver { OffAtFrame = 2, SwitchOff = a => a.enabled = false };
        rigs[0].anim.poseDriver = d;
        Host.Step(3);
        Assert.Equal(2, d.Poses);
        rigs[0].anim.enabled = true;
        Host.Step(2);
        Assert.Equal(4, d.Poses);
        Assert.Equal(5, rigs[1].driver.Evaluated.Count);
    }

    private sealed class Failing : IPoseDriver
    {
        public void Bind(Animator animator) { }
        public void Evaluate(Animator animator, in AnimatorStateInfo state) => throw new InvalidOperationException("bad pose");
    }

    // Turns each of its bones about y: 0° in "Idle", 90° in "Walk", and moves the first one up by as much in metres.
    private sealed class ManyBonesDriver : IPoseDriver
    {
        public readonly List<Transform> Bones = new();
        public void Bind(Animator animator)
        {
            // Emptied first, so binding again does not list the same bones twice.
            Bones.Clear();
            for (int i = 0; i < animator.transform.childCount; i++) Bones.Add(animator.transform.GetChild(i));
        }
        public void Evaluate(Animator animator, in AnimatorStateInfo state)
        {
            float deg = state.name == "Walk" ? 90f : 0f;
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg * MathF.PI / 180f);
            for (int i = 0; i < Bones.Count; i++) animator.WriteLocalRotation(Bones[i], q);
            // Uses the angle's number as a height, so half a fade gives 45 for both rotation and
            // position. The rig needs at least one bone.
            animator.WriteLocalPosition(Bones[0], new Vector3(0f, deg, 0f));
        }
    }

    private static Animator ManyBonesRig(string controller, int bones)
    {
        var go = new GameObject("girl");
        // Bones are made before the driver is assigned, since Bind collects whatever children
        // exist at that moment.
        for (int i = 0; i < bones; i++) _ = new GameObject("bone" + i, go.transform);
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = new RuntimeAnimatorController(controller).AddTriggerStates("Walk");
        anim.poseDriver = new ManyBonesDriver();
        return anim;
    }

    /// <summary>
    /// Returns the bytes allocated on this thread during the first half of a fade from Idle to
    /// Walk. The rig must be fresh, and the first frame and the setting of the trigger are kept out
    /// of the measurement.
    /// </summary>
    private long FadeBytes(Animator anim)
    {
        Host.RunFrame(0.05f);
        anim.SetTrigger("Walk");
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        // Three frames of 0.025 s make 0.075 s, half of the 0.15 s fade. The check below confirms
        // that the whole measurement lay inside the fade.
        for (int f = 0; f < 3; f++) Host.RunFrame(0.025f);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.True(anim.IsInTransition());
        return bytes;
    }

    [Fact]
    public void TablesReservedWhenTheRigIsBuiltLetItsFirstFadeGrowNothingAndStillBlend()
    {
        // A rig of another controller fades first, so that the frame's own first-time costs are paid.
        FadeBytes(ManyBonesRig("warm-up", 24));
        var anim = ManyBonesRig("ren", 24);
        // The counts match what ManyBonesDriver writes: 24 rotations and one position.
        anim.ReserveBlendTables(24, 1, 0);
        Assert.Equal(0, FadeBytes(anim));
        // Half way through the 0.15 s fade: half way from 0° to 90°, and from 0 to 90 m.
        var bones = ((ManyBonesDriver)anim.poseDriver!).Bones;
        foreach (var bone in bones) Assert.Equal(45f, Yaw(bone), 1);
        Assert.Equal(45f, bones[0].localPosition.Y, 3);
    }

    [Fact]
    public void ARigWhoseTablesWereNotReservedGrowsThemOnItsFirstFade()
    {
        FadeBytes(ManyBonesRig("warm-up", 24));
        // The counterpart of the test above: after the same warm-up, leaving out the reservation
        // must show allocations, or the zero there would prove nothing.
        Assert.True(FadeBytes(ManyBonesRig("ren", 24)) > 0);
    }

    [Fact]
    public void TablesReservedByARigBuiltAfterAnotherWasDestroyedAreTheDestroyedOnesAndPoseOnlyItsBones()
    {
        var first = ManyBonesRig("ren", 24);
        first.ReserveBlendTables(24, 1, 0);
        FadeBytes(first);
        // The bones are copied out before the rig is destroyed, so that they can still be read at
        // the end.
        var firstBones = ((ManyBonesDriver)first.poseDriver!).Bones.ToArray();
        EngineObject.DestroyImmediate(first.gameObject);

        // Has 8 bones where the destroyed rig had 24, so entries beyond its own must not be
        // applied.
        var second = ManyBonesRig("ren", 8);
        second.ReserveBlendTables(8, 1, 0);
        Assert.Equal(0, FadeBytes(second));
        foreach (var bone in ((ManyBonesDriver)second.poseDriver!).Bones) Assert.Equal(45f, Yaw(bone), 1);
        // The destroyed rig's bones must still stand at 45°, where its own half fade left them.
        foreach (var bone in firstBones) Assert.Equal(45f, Yaw(bone), 1);
    }
}
