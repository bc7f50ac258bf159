/*
 * Chooses a world x for the girl and writes it to her steering fields. The constructor collects
 * the level's box collider bounds once, as logs or blocks. Each Steer call then prefers a log
 * ahead, next the nearest clear lane if she is blocked, and otherwise holds her x.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;

namespace MakeoverRun.Game.Runner.Movement;

/// <summary>
/// A simple steering bot for headless runs and benchmarks: keeps to a lane clear of hazards, dividers and bricks ahead, and lines up
/// with logs. It writes the girl's steering state directly, as a held drag would.
/// </summary>
public sealed class RunnerBot
{
    private static readonly float[] Lanes = { 0f, -2.5f, 2.5f, -5f, 5f, -7.5f, 7.5f, -9.5f, 9.5f };
    private const float LookAhead = 9f;
    private const float HalfWidth = 1.1f;
    private const float MaxStep = 0.35f;

    private readonly List<Bounds> _blocks = new();
    private readonly List<Bounds> _logs = new();

    public RunnerBot(GameObject level)
    {
        foreach (var c in level.GetComponentsInChildren<BoxCollider>())
        {
            var go = c.gameObject;
            if (go.CompareTag(TagDefine.Dumuqiao)) _logs.Add(c.bounds);
            else if ((go.CompareTag(TagDefine.Failed) && go.name != "PitFail") || go.CompareTag(TagDefine.Brick) || go.name == "Divider")
                _blocks.Add(c.bounds);
        }
    }

    public void Steer(Player p)
    {
        if (!p.isMove || p.isOnSlide || p.isOnBridge) { p.mActiveInput = false; p.xMove = 0f; return; }
        var pos = p.transform.position;
        float target = pos.X;
        bool onLog = false;
        foreach (var b in _logs)
            if (b.max.Z > pos.Z && b.min.Z < pos.Z + LookAhead) { target = b.center.X; onLog = true; break; }
        // With no clear lane the target stays at her own x, so the step is zero and steering
        // switches off.
        if (!onLog && Blocked(pos.X, pos.Z))
        {
            float best = float.MaxValue;
            foreach (float lane in Lanes)
                if (!Blocked(lane, pos.Z) && MathF.Abs(lane - pos.X) < best) { best = MathF.Abs(lane - pos.X); target = lane; }
        }
        // Limits the sideways move per call: from x 0 to lane 2.5 the step is 0.35, not 2.5.
        float step = Math.Clamp(target - pos.X, -MaxStep, MaxStep);
        p.mActiveInput = MathF.Abs(step) > 0.01f;
        // WalkingMove moves her along her own right, which reverses when she is turned round, so
        // the sign follows isForward.
        p.xMove = p.mActiveInput ? step * p.isForward : 0f;
        p.TargetX = target;
    }

    private bool Blocked(float x, float z)
    {
        foreach (var b in _blocks)
            if (b.max.Z > z - 1f && b.min.Z < z + LookAhead && b.max.X > x - HalfWidth && b.min.X < x + HalfWidth) return true;
        return false;
    }
}
