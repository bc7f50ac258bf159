/*
 * Measures what a host frame costs in time and managed memory while twenty chains of 25 bones are
 * posed, first with the animators left alone and then with a trigger set on each of them every
 * sixth frame. Run builds the scene inside one GameHost, lets it settle for 60 steps, and from
 * then on drives it only through RunFrame; the rotations are written by the pose driver attached
 * to each animator. The flip counter is shared by the timed and the allocation pass of the fading
 * half, so the trigger rhythm carries on from one to the other.
 */
using System.Numerics;
using MakeoverRun.Engine.Animation;
using MakeoverRun.Engine.Cameras;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.Splines;

namespace MakeoverRun.Bench;

/// <summary>20 animators posing 25 bones each, steady and while cross-fading; a camera brain and a spline follower run too.</summary>
public sealed class MotionAnimatorBench : IBenchmark
{
    public string Name => "motion-animator";

    private sealed class Swing : IPoseDriver
    {
        private readonly List<Transform> _bones = new();
        public void Bind(Animator animator)
        {
            // Emptied first, so that binding again does not list a bone twice.
            _bones.Clear();
            // The animator's own transform is left out, so the driver turns the bones but not the
            // root.
            foreach (var t in animator.GetComponentsInChildren<Transform>()) if (t != animator.transform) _bones.Add(t);
        }
        public void Evaluate(Animator animator, in AnimatorStateInfo state)
        {
            // The swing reaches WalkBlend radians in Walk (0.5, as set in Run) and 0.2 in any
            // other state.
            float k = state.name == "Walk" ? animator.GetFloat("WalkBlend") : 0.2f;
            for (int i = 0; i < _bones.Count; i++)
                animator.WriteLocalRotation(_bones[i], Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Sin(state.time * 6f + i) * k));
        }
    }

    public void Run(BenchReport report)
    {
        using var host = new GameHost(new GameHostOptions());
        var controller = new RuntimeAnimatorController("ren").AddTriggerStates("Walk", "Idle");
        var anims = new List<Animator>();
        for (int a = 0; a < 20; a++)
        {
            var root = new GameObject("girl" + a);
            var parent = root.transform;
            // Each bone becomes the parent of the next, which gives one chain 25 levels deep, so
            // turning an early bone moves all those below it.
            for (int b = 0; b < 25; b++) parent = new GameObject("bone" + b, parent).transform;
            var anim = root.AddComponent<Animator>();
            anim.runtimeAnimatorController = controller;
            anim.poseDriver = new Swing();
            anim.SetFloat("WalkBlend", 0.5f);
            anims.Add(anim);
        }
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.AddComponent<Camera>();
        camGo.AddComponent<CameraBrain>();
        var vcam = new GameObject("vcam").AddComponent<VirtualCamera>();
        vcam.Follow = anims[0].transform;
        vcam.LookAt = anims[0].transform;
        var path = new GameObject("path").AddComponent<SplinePath>();
        path.SetPoints(new[] { Vector3.Zero, new Vector3(5f, -3f, 40f), new Vector3(0f, -6f, 80f) });
        var follower = new GameObject("follower").AddComponent<SplineFollower>();
        follower.spline = path;
        follower.followSpeed = 1f;

        host.Step(60);
        var steady = BenchReport.Time(200, 3000, () => host.RunFrame());
        // The samples are in milliseconds, hence the factor of 1000 for µs.
        report.Add("frame median, steady", BenchReport.Median(steady) * 1000, "µs");
        report.Add("allocated per frame, steady", BenchReport.AllocatedPerCall(2000, () => host.RunFrame()), "B");
        int flip = 0;
        var fading = BenchReport.Time(200, 3000, () =>
        {
            // A new cross-fade every 6 frames keeps every animator blending.
            if (++flip % 6 == 0) foreach (var a in anims) a.SetTrigger(a.currentState == "Walk" ? "Idle" : "Walk");
            host.RunFrame();
        });
        report.Add("frame median, cross-fading", BenchReport.Median(fading) * 1000, "µs");
        report.Add("allocated per frame, cross-fading", BenchReport.AllocatedPerCall(2000, () =>
        {
            if (++flip % 6 == 0) for (int i = 0; i < anims.Count; i++) anims[i].SetTrigger(anims[i].currentState == "Walk" ? "Idle" : "Walk");
            host.RunFrame();
        }), "B");
    }
}
