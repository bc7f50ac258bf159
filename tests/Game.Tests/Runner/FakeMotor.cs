/*
 * Replaces the girl's motor and animator with simple recorders. FakeMotor adds each step to the
 * transform and stops it at the floor, while FakeAnimator keeps triggers in order and just the
 * latest value of each parameter.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Runner.Movement;

namespace MakeoverRun.Game.Tests.Runner;

/// <summary>A flat floor at y = 0 (switchable off for pits), no walls.</summary>
public sealed class FakeMotor : IGirlMotor
{
    private readonly Transform _t;

    public FakeMotor(Transform t) { _t = t; }

    public bool Floor = true;
    public bool isGrounded { get; private set; }
    public int Moves;

    public void Move(Vector3 delta)
    {
        Moves++;
        var p = _t.position + delta;
        // Worked out afresh on each move: from y 0.1 a step of -0.3 gives -0.2, which becomes 0
        // and grounded; with Floor off she stays at -0.2, not grounded.
        isGrounded = false;
        if (Floor && p.Y <= 0f)
        {
            p.Y = 0f;
            isGrounded = true;
        }
        _t.position = p;
    }
}

/// <summary>Records an animator's parameters.</summary>
public sealed class FakeAnimator : IGirlAnimator
{
    public bool enabled { get; set; } = true;
    public readonly List<string> Triggers = new();
    public readonly Dictionary<string, float> Floats = new();
    public readonly Dictionary<string, int> Ints = new();

    public void SetTrigger(string name) => Triggers.Add(name);
    public void SetFloat(string name, float value) => Floats[name] = value;
    public void SetInteger(string name, int value) => Ints[name] = value;
}
