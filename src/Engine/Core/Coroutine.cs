using System.Collections;

namespace MakeoverRun.Engine.Core;

/// <summary>Handle of a running routine; its owner can stop it.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal static readonly Coroutine Dead = new(null, null) { IsFinished = true };

    internal Coroutine(MonoBehaviour? owner, IEnumerator? routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal MonoBehaviour? Owner { get; }
    internal IEnumerator? Routine { get; }
    internal Stack<IEnumerator>? Nested;
    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal Coroutine? WaitingFor;
    internal Func<bool>? WaitCondition;
    internal int LastStepFrame;

    public bool IsFinished { get; internal set; }

    internal void Stop()
    {
        IsFinished = true;
        Owner?.OwnCoroutines?.Remove(this);
    }

    internal enum WaitKind { NextFrame, ScaledTime, RealTime, FixedStep, EndOfFrame, Routine, Condition }
}
