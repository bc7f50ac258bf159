using System.Numerics;
using MakeoverRun.Engine.Animation;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game.Avatar;

namespace MakeoverRun.Bench;

/// <summary>
/// Cross-fades on the game's girl rig (bone rotations and the root's position) and on a rig that also fades blend
/// shapes: managed bytes per fade after warm-up, and the cost of a frame while every animator keeps fading.
/// </summary>
public sealed class AllocCrossFadeBench : IBenchmark
{
    public string Name => "alloc-crossfade";

    // Rotations, a position and two blend-shape weights per state, so every write path of a fade runs.
    private sealed class ShapeDriver : IPoseDriver
    {
        private Transform? _bone;
        private SkinnedMeshRenderer? _body;
        public void Bind(Animator animator)
        {
            _bone = animator.transform.Find("bone");
            _body = animator.GetComponentInChildren<SkinnedMeshRenderer>();
        }
        public void Evaluate(Animator animator, in AnimatorStateInfo state)
        {
            bool walk = state.IsName("Walk");
            float s = MathF.Sin(state.time * 5f);
            animator.WriteLocalRotation(_bone!, Quaternion.CreateFromAxisAngle(Vector3.UnitX, walk ? s : 0.1f));
            animator.WriteLocalPosition(_bone!, new Vector3(0f, walk ? 0.1f * s : 0f, 0f));
            animator.WriteBlendShape(_body!, 0, walk ? 60f : 20f);
            animator.WriteBlendShape(_body!, 1, walk ? 10f : 40f);
        }
    }

    public void Run(BenchReport report)
    {
        using var host = new GameHost(new GameHostOptions());
        var template = GirlPrefabBuilder.CreatePlayerTemplate();
        var girls = new List<Animator>();
        for (int i = 0; i < 4; i++) girls.Add(EngineObject.Instantiate(template).GetComponent<GirlAnimation>()!.body!);

        var mesh = new Mesh("shaped") { vertices = new Vector3[3], triangles = new[] { 0, 1, 2 } };
        mesh.AddBlendShape(new BlendShape("hips", new Vector3[3]));
        mesh.AddBlendShape(new BlendShape("chest", new Vector3[3]));
        var shapeRigs = new List<Animator>();
        var controller = new RuntimeAnimatorController("ren").AddTriggerStates("Walk", "Idle");
        for (int i = 0; i < 4; i++)
        {
            var root = new GameObject("shaped" + i);
            new GameObject("bone", root.transform);
            var smr = new GameObject("ren", root.transform).AddComponent<SkinnedMeshRenderer>();
            smr.sharedMesh = mesh;
            var anim = root.AddComponent<Animator>();
            anim.runtimeAnimatorController = controller;
            anim.poseDriver = new ShapeDriver();
            shapeRigs.Add(anim);
        }
        host.Step(30);

        // A fade every 20 frames, alternating the two states; fades last 0.15-0.2 s, so most frames blend.
        int frame = 0;
        // The girl's controller has no idle trigger (the track never walks back to idle), so she runs and walks.
        void Flip(List<Animator> anims, string other)
        {
            if (frame++ % 20 != 0) return;
            for (int i = 0; i < anims.Count; i++) anims[i].SetTrigger(anims[i].currentState == "Walk" ? other : "Walk");
        }
        void GirlFrame() { Flip(girls, GirlPoseDriver.Run); host.RunFrame(); }
        void ShapeFrame() { Flip(shapeRigs, "Idle"); host.RunFrame(); }
        void PlayFrame()
        {
            if (frame++ % 20 == 0)
                for (int i = 0; i < shapeRigs.Count; i++) shapeRigs[i].Play(shapeRigs[i].currentState == "Walk" ? "Idle" : "Walk");
            host.RunFrame();
        }

        const int frames = 4000;
        const double fadesPerFrame = 4.0 / 20.0;
        for (int i = 0; i < 400; i++) { GirlFrame(); ShapeFrame(); PlayFrame(); }
        if (host.Log.Contains("Animator.")) report.Add("animator warnings", "yes: the figures include log lines");
        report.Add("girl rig: bytes per cross-fade", BenchReport.AllocatedPerCall(frames, GirlFrame) / fadesPerFrame, "B");
        report.Add("blend shapes: bytes per cross-fade", BenchReport.AllocatedPerCall(frames, ShapeFrame) / fadesPerFrame, "B");
        report.Add("Play: bytes per switch", BenchReport.AllocatedPerCall(frames, PlayFrame) / fadesPerFrame, "B");
        var times = BenchReport.Time(200, frames, GirlFrame);
        report.Add("frame median, 4 girls fading", BenchReport.Median(times) * 1000, "µs");
        report.Add("frame p95, 4 girls fading", BenchReport.Percentile(times, 0.95) * 1000, "µs");
    }
}
