/*
 * Steps iterator routines for their owners, keeping each unfinished one in a list with the wait it
 * last yielded. Start and Restart run the first step straight away; after that Resume, called with
 * a phase, steps the routines whose wait is due in that phase. Step advances the iterator and
 * turns the yielded value into the next wait, which IsDue tests later. Finished handles stay
 * listed until the EndOfFrame pass drops them.
 */
using System.Collections;

namespace MakeoverRun.Engine.Core;

/// <summary>Runs routines step by step; each wait kind resumes at its own point of the frame.</summary>
internal sealed class CoroutineScheduler
{
    private readonly GameHost _host;
    private readonly List<Coroutine> _running = new();

    public CoroutineScheduler(GameHost host) { _host = host; }

    public int Count => _running.Count;

    public Coroutine Start(MonoBehaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        Run(owner, co);
        return co;
    }

    /// <summary>Runs a routine on a finished handle of the owner's again; any other handle gets a new one.</summary>
    public Coroutine Restart(MonoBehaviour owner, Coroutine? handle, IEnumerator routine)
    {
        // A handle still queued must not be rearmed: Run would list it twice and it could be
        // stepped twice in a pass. Callers must keep the returned handle, which may be a new one.
        if (handle is null || handle.Owner != owner || !handle.IsFinished || handle.Queued) return Start(owner, routine);
        handle.Rearm(routine);
        Run(owner, handle);
        return handle;
    }

    /// <summary>
    /// The owner's list gets the handle before the first step, because a routine ending in that
    /// step removes itself from there through Stop.
    /// </summary>
    private void Run(MonoBehaviour owner, Coroutine co)
    {
        (owner.OwnCoroutines ??= new List<Coroutine>()).Add(co);
        // The first step runs at once, as callers expect.
        Step(co);
        if (co.IsFinished) return;
        _running.Add(co);
        co.Queued = true;
    }

    /// <summary>Resumes routines waiting on the given kind whose wait is over.</summary>
    public void Resume(Coroutine.WaitKind phase)
    {
        // Indexing with a live Count lets a step start routines, which append to this list during
        // the pass; a foreach would throw.
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.IsFinished) continue;
            if (!IsDue(co, phase)) continue;
            if (_host.AllocationProbe is { } probe)
            {
                long b = GC.GetAllocatedBytesForCurrentThread();
                Step(co);
                probe.Charge("routine", co.Routine ?? (object)co, GC.GetAllocatedBytesForCurrentThread() - b);
            }
            else Step(co);
        }
        if (phase == Coroutine.WaitKind.EndOfFrame) _running.RemoveAll(static c => Leaves(c));
    }

    private static bool Leaves(Coroutine co)
    {
        if (!co.IsFinished) return false;
        co.Queued = false;
        return true;
    }

    private bool IsDue(Coroutine co, Coroutine.WaitKind phase)
    {
        // Frame-based waits never resume in the frame that set them.
        if (phase == Coroutine.WaitKind.NextFrame && co.LastStepFrame >= _host.Time.frameCount) return false;
        switch (co.Wait)
        {
            case Coroutine.WaitKind.NextFrame: return phase == Coroutine.WaitKind.NextFrame;
            // A 0.5 second wait set at time 2.0 ends in the first NextFrame pass at 2.5 or later.
            case Coroutine.WaitKind.ScaledTime: return phase == Coroutine.WaitKind.NextFrame && _host.Time.time >= co.WaitUntilTime;
            case Coroutine.WaitKind.RealTime: return phase == Coroutine.WaitKind.NextFrame && _host.Time.unscaledTime >= co.WaitUntilTime;
            case Coroutine.WaitKind.FixedStep: return phase == Coroutine.WaitKind.FixedStep;
            case Coroutine.WaitKind.EndOfFrame: return phase == Coroutine.WaitKind.EndOfFrame;
            // If the awaited routine finishes later in the same pass, this one has already been
            // visited and resumes next frame.
            case Coroutine.WaitKind.Routine: return phase == Coroutine.WaitKind.NextFrame && (co.WaitingFor is null || co.WaitingFor.IsFinished);
            case Coroutine.WaitKind.Condition:
                if (phase != Coroutine.WaitKind.NextFrame) return false;
                try { return co.WaitCondition!(); }
                catch (Exception e) { Debug.LogError("WaitUntil condition failed: " + e); co.Stop(); return false; }
            default: return false;
        }
    }

    private void Step(Coroutine co)
    {
        var owner = co.Owner;
        // An inactive owner ends the routine for good instead of pausing it; the owner's enabled
        // flag is not consulted here.
        if (owner is null || owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            co.Stop();
            return;
        }
        co.LastStepFrame = _host.Time.frameCount;
        while (true)
        {
            var current = co.Nested is { Count: > 0 } ? co.Nested.Peek() : co.Routine!;
            bool moved;
            try { moved = current.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogError($"Routine on '{owner.name}' ({owner.GetType().Name}) failed: {e}");
                co.Stop();
                return;
            }
            // The routine may have been stopped from inside its own MoveNext, so its yielded value
            // must not set a new wait.
            if (co.IsFinished) return;
            if (!moved)
            {
                // The parent iterator carries on in the same step, so finishing a nested one costs
                // no frame.
                if (co.Nested is { Count: > 0 }) { co.Nested.Pop(); continue; }
                co.Stop();
                return;
            }
            switch (current.Current)
            {
                case null: co.Wait = Coroutine.WaitKind.NextFrame; return;
                case WaitForSeconds w: co.Wait = Coroutine.WaitKind.ScaledTime; co.WaitUntilTime = _host.Time.time + w.Seconds; return;
                case WaitForSecondsRealtime w: co.Wait = Coroutine.WaitKind.RealTime; co.WaitUntilTime = _host.Time.unscaledTime + w.Seconds; return;
                case WaitForFixedUpdate: co.Wait = Coroutine.WaitKind.FixedStep; return;
                case WaitForEndOfFrame: co.Wait = Coroutine.WaitKind.EndOfFrame; return;
                case WaitUntil w: co.Wait = Coroutine.WaitKind.Condition; co.WaitCondition = w.Condition; return;
                case Coroutine other: co.Wait = Coroutine.WaitKind.Routine; co.WaitingFor = other; return;
                case AsyncOperation op: co.Wait = Coroutine.WaitKind.Condition; co.WaitCondition = DoneCondition(op); return;
                // Nested iterators run on this handle and start at once; only the top of the stack
                // advances.
                case IEnumerator nested:
                    (co.Nested ??= new Stack<IEnumerator>()).Push(nested);
                    continue;
                default: co.Wait = Coroutine.WaitKind.NextFrame; return;
            }
        }
    }

    // Kept out of Step: a lambda there would make the compiler allocate its closure on every step of every routine.
    private static Func<bool> DoneCondition(AsyncOperation op) => () => op.isDone;

    /// <summary>
    /// Dropped routines are neither stopped nor marked finished; they are just no longer resumed.
    /// </summary>
    public void Clear()
    {
        foreach (var co in _running) co.Queued = false;
        _running.Clear();
    }
}
