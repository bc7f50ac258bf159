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
    internal IEnumerator? Routine { get; private set; }
    internal Stack<IEnumerator>? Nested;
    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal Coroutine? WaitingFor;
    internal Func<bool>? WaitCondition;
    internal int LastStepFrame;
    // In the scheduler's list; a finished handle leaves it at the end of the frame.
    internal bool Queued;

    public bool IsFinished { get; internal set; }

    // Ready to run a routine again: only for a finished handle the scheduler has already let go.
    internal void Rearm(IEnumerator routine)
    {
        Routine = routine;
        Nested?.Clear();
        Wait = WaitKind.NextFrame;
        WaitUntilTime = 0;
        WaitingFor = null;
        WaitCondition = null;
        LastStepFrame = 0;
        IsFinished = false;
    }

    internal void Stop()
    {
        IsFinished = true;
        Owner?.OwnCoroutines?.Remove(this);
    }

    internal enum WaitKind { NextFrame, ScaledTime, RealTime, FixedStep, EndOfFrame, Routine, Condition }
}
