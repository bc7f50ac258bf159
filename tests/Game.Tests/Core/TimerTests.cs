/*
 * Checks when timer tasks run, in what order, how often, and what happens to their ids.
 * TimerSysTests goes through TimerSys on a host whose wall clock is manual: Frame moves the clock,
 * the host runs one frame, and the service runs the tasks that are due. Most callbacks are Record,
 * which adds the task's id and the elapsed time to _runs for the assertions.
 * TimeTaskSchedulerTests drives TimeTaskScheduler directly, with a time function and explicit
 * Update calls, for cases that need no host.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;
using Xunit;

namespace MakeoverRun.Game.Tests.Core;

/// <summary>The timer service through the host, on a wall clock that moves only when the test says so.</summary>
public class TimerSysTests : CoreHostTest
{
    private readonly ManualWallClock _clock = new();
    private readonly List<(int id, double at)> _runs = new();

    public TimerSysTests()
    {
        // Must come before the first use of Timer, because the service belongs to the current host
        // and would otherwise read a clock the test cannot move.
        Restart(new GameHostOptions { WallClock = _clock });
    }

    private TimerSys Timer => TimerSys.Instance!;

    /// <summary>
    /// The fixed start must equal the time at which the manual clock begins, or every recorded time
    /// would be shifted and checks such as 1.0, 2.0, 3.0 would fail.
    /// </summary>
    private double ElapsedSeconds => (_clock.UtcNow - new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)).TotalSeconds;

    private void Record(int id) => _runs.Add((id, ElapsedSeconds));

    /// <summary>Moves the wall clock, then runs one frame.</summary>
    private void Frame(double seconds)
    {
        // The clock moves first so that the frame sees the new time; the other way round, every
        // task would run one frame late.
        _clock.AdvanceSeconds(seconds);
        Host.RunFrame();
    }

    [Fact]
    public void ZeroDelayRunsAtTheNextAdvanceNotDuringTheAdd()
    {
        int id = Timer.AddTimeTask(Record, 0, PETimeUnit.Second, 1);
        Assert.Empty(_runs);

        // Runs a frame without moving the clock: a delay of zero is already due, and only the
        // advance was missing.
        Host.RunFrame();

        Assert.Equal(id, Assert.Single(_runs).id);
    }

    [Fact]
    public void EqualDelaysRunInTheOrderAddedInOneAdvance()
    {
        var order = new List<string>();
        Timer.AddTimeTask(_ => order.Add("first"), 0.5, PETimeUnit.Second, 1);
        Timer.AddTimeTask(_ => order.Add("second"), 0.5, PETimeUnit.Second, 1);
        Timer.AddTimeTask(_ => order.Add("earlier"), 0.25, PETimeUnit.Second, 1);

        // At 0.4 s only the 0.25 s task is due. The next frame reaches 0.5 s, where the two equal
        // tasks run in the order they were added.
        Frame(0.4);
        Assert.Equal(new[] { "earlier" }, order);
        Frame(0.1);
        Assert.Equal(new[] { "earlier", "first", "second" }, order);
    }

    [Fact]
    public void TaskAddedByACallbackWaitsForTheNextAdvance()
    {
        bool inner = false;
        // The inner task is due the moment it is added, yet the advance that is running its parent
        // does not pick it up. A callback that keeps adding zero-delay tasks therefore cannot trap
        // one frame in a loop.
        Timer.AddTimeTask(_ => Timer.AddTimeTask(_ => inner = true, 0, PETimeUnit.Second, 1), 0, PETimeUnit.Second, 1);

        Host.RunFrame();
        Assert.False(inner);
        Host.RunFrame();
        Assert.True(inner);
    }

    [Fact]
    public void CountThreeRunsAtOneTwoThreeSecondsThenFreesItsId()
    {
        int id = Timer.AddTimeTask(Record, 1, PETimeUnit.Second, 3);

        // Forty frames of 0.1 s make 4 s, one period past the third run, so a fourth run would be
        // caught.
        for (int i = 0; i < 40; i++) Frame(0.1);

        // Rounding hides the small floating-point error of adding 0.1 many times.
        Assert.Equal(new[] { 1.0, 2.0, 3.0 }, _runs.Select(r => Math.Round(r.at, 3)));
        Assert.All(_runs, r => Assert.Equal(id, r.id));
        Assert.False(Timer.pt.IsLive(id));
        Assert.Equal(0, Timer.pt.TaskCount);
    }

    [Fact]
    public void RepeatingTaskKeepsItsScheduleWhenFramesAreLate()
    {
        // A count of 0 means repeat without end.
        Timer.AddTimeTask(Record, 1, PETimeUnit.Second, 0);

        // Frames every 0.3 s: due at 1, 2, 3 → run at 1.2, 2.1, 3.0; a drifting timer would run at 1.2, 2.4 only.
        for (int i = 0; i < 10; i++) Frame(0.3);

        Assert.Equal(new[] { 1.2, 2.1, 3.0 }, _runs.Select(r => Math.Round(r.at, 3)));
    }

    [Fact]
    public void RepeatingTaskThatFellBehindRunsOncePerAdvanceUntilCaughtUp()
    {
        Timer.AddTimeTask(Record, 1, PETimeUnit.Second, 0);

        // Passes the due times 1, 2 and 3 s at once, but one advance runs a task only once. The
        // next two short frames make up the other two runs, the third at 3.52 s.
        Frame(3.5);
        Assert.Single(_runs);
        Frame(0.01);
        Frame(0.01);
        Assert.Equal(3, _runs.Count);
        Frame(0.01);
        Assert.Equal(3, _runs.Count); // next due at 4 s
        // Brings the clock to 4.03 s, just past the fourth due time: catching up has not shifted
        // the schedule.
        Frame(0.5);
        Assert.Equal(4, _runs.Count);
    }

    [Fact]
    public void FailingCallbackIsLoggedAndTheNextDueTaskStillRuns()
    {
        // Both tasks are due together and the failing one was added first, so the second can run
        // only if the advance goes on after the exception.
        Timer.AddTimeTask(_ => throw new InvalidOperationException("spot went away"), 0.5, PETimeUnit.Second, 1);
        int second = Timer.AddTimeTask(Record, 0.5, PETimeUnit.Second, 1);

        Frame(0.5);

        Assert.True(Host.Log.Contains("spot went away", LogLevel.Error), string.Join("\n", Host.Log.Lines()) + " runs=" + _runs.Count + " live=" + Timer.pt.TaskCount);
        Assert.Equal(second, Assert.Single(_runs).id);
        // The task that threw has used up its one run and is removed like one that succeeded.
        Assert.Equal(0, Timer.pt.TaskCount);
    }

    [Fact]
    public void DelayIsWallClockTimeNotGameTime()
    {
        // With game time at a tenth of its speed, two wall seconds are only 0.2 game seconds, so a
        // timer on game time would not have run by the end.
        Time.timeScale = 0.1f;
        Timer.AddTimeTask(Record, 2, PETimeUnit.Second, 1);

        Frame(1.0);
        Assert.Empty(_runs);
        Frame(1.0);
        Assert.Single(_runs);
    }

    [Fact]
    public void TaskDueDuringAGapInFramesRunsAtTheFirstFrameAfterIt()
    {
        Timer.AddTimeTask(Record, 0.5, PETimeUnit.Second, 1);

        _clock.AdvanceSeconds(10); // no frames run meanwhile
        Assert.Empty(_runs);
        Host.RunFrame();

        // The recorded time is 10 s and not 0.5 s, because a callback runs in a frame and not at
        // its due time. The last argument is the number of decimal places compared.
        Assert.Equal(10.0, Assert.Single(_runs).at, 3);
    }

    [Theory]
    [InlineData(PETimeUnit.Millisecond, 250, 0.25)]
    [InlineData(PETimeUnit.Second, 1.5, 1.5)]
    [InlineData(PETimeUnit.Minute, 0.5, 30)]
    [InlineData(PETimeUnit.Hour, 0.01, 36)]
    [InlineData(PETimeUnit.Day, 0.001, 86.4)]
    public void UnitsConvertToMilliseconds(PETimeUnit unit, double delay, double seconds)
    {
        Timer.AddTimeTask(Record, delay, unit, 1);

        // Stops one millisecond short, then adds that millisecond, which pins the conversion from
        // both sides. For example 0.01 hours is 36 s: nothing at 35.999, one run at 36.
        Frame(seconds - 0.001);
        Assert.Empty(_runs);
        Frame(0.001);
        Assert.Single(_runs);
    }

    [Fact]
    public void IdsStartAtOneClimbAndAreNotReusedAtOnce()
    {
        int a = Timer.AddTimeTask(Record, 0, PETimeUnit.Second, 1);
        int b = Timer.AddTimeTask(Record, 5, PETimeUnit.Second, 1);
        Host.RunFrame(); // a finishes
        // Id 1 is free again by now, but the counter goes on to 3, so a caller still holding the
        // old id does not reach the new task.
        int c = Timer.AddTimeTask(Record, 0, PETimeUnit.Second, 1);

        Assert.Equal((1, 2, 3), (a, b, c));
    }

    [Fact]
    public void DeletedTaskNeverRuns()
    {
        // Added before the victim with the same delay, so its callback runs first in the shared
        // advance and can still delete the victim.
        int early = Timer.AddTimeTask(Record, 0.5, PETimeUnit.Second, 1);
        int victim = Timer.AddTimeTask(Record, 0.5, PETimeUnit.Second, 1);
        int pending = Timer.AddTimeTask(Record, 0, PETimeUnit.Second, 1);
        Timer.DeleteTimeTask(pending); // deleted before any advance saw it
        Timer.DeleteTimeTask(99);      // unknown ids are ignored
        // The first callback deletes a task due in the same advance.
        Timer.ReplaceTimeTask(early, id => { Record(id); Timer.DeleteTimeTask(victim); }, 0.5, PETimeUnit.Second, 1);

        Frame(1);

        Assert.Equal(new[] { early }, _runs.Select(r => r.id));
        Assert.Equal(0, Timer.pt.TaskCount);
    }

    [Fact]
    public void ReplaceGivesALiveTaskANewScheduleAndRefusesUnknownIds()
    {
        // The old callback throws, so running it by mistake would leave a line in the log that the
        // last check looks for.
        int id = Timer.AddTimeTask(_ => throw new InvalidOperationException("old callback"), 1, PETimeUnit.Second, 1);
        Frame(0.5);

        Assert.True(Timer.ReplaceTimeTask(id, Record, 1, PETimeUnit.Second, 1));
        Assert.False(Timer.ReplaceTimeTask(id + 1, Record, 1, PETimeUnit.Second, 1));

        // The replace came at 0.5 s, which moves the due time from 1 s to 1.5 s. This frame ends
        // at 1.1 s, past the old time only; the next ends at 1.6 s.
        Frame(0.6);
        Assert.Empty(_runs); // counted from the replace, not from the add
        Frame(0.5);
        Assert.Equal(id, Assert.Single(_runs).id);
        Assert.False(Host.Log.Contains("old callback"));
    }

    [Fact]
    public void CallbackThatReplacesItsOwnTaskKeepsTheNewSchedule()
    {
        int runs = 0;
        // Declared before the add because the callback captures it. It is read only when the
        // callback runs, after the real id has been assigned.
        int id = 0;
        id = Timer.AddTimeTask(_ =>
        {
            runs++;
            if (runs == 1) Timer.ReplaceTimeTask(id, _ => runs += 10, 1, PETimeUnit.Second, 1);
        }, 0, PETimeUnit.Second, 1);

        Host.RunFrame();
        // A task with a count of 1 normally ends after its callback. Here the callback gave it a
        // new schedule, which that ending must not wipe out.
        Assert.True(Timer.pt.IsLive(id));
        Frame(1);

        // One from the first callback plus ten from its replacement; any extra run of either would
        // change the sum.
        Assert.Equal(11, runs);
        Assert.False(Timer.pt.IsLive(id));
    }

    [Fact]
    public void FrameTasksCountAdvances()
    {
        var frames = new List<int>();
        Timer.AddFrameTask(_ => frames.Add(Time.frameCount), 2, 2);
        int start = Time.frameCount;

        // Eight frames go past start + 6, where a third run would fall if the count of two were
        // not kept.
        for (int i = 0; i < 8; i++) Host.RunFrame();

        Assert.Equal(new[] { start + 2, start + 4 }, frames);
    }

    [Theory]
    [InlineData(double.NaN, 1)]
    [InlineData(double.PositiveInfinity, 1)]
    [InlineData(1.0, -1)]
    public void UnusableArgumentsAddNoTaskAndSaySo(double delay, int count)
    {
        int id = Timer.AddTimeTask(Record, delay, PETimeUnit.Second, count);

        // Refused arguments give -1, which is no real id since ids start at 1. Zero would be a
        // valid count, so the last row uses -1.
        Assert.Equal(-1, id);
        Assert.Equal(0, Timer.pt.TaskCount);
        Assert.True(Host.Log.Contains("no task was added", LogLevel.Error));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FinishedOrDeletedTasksUsedAgainRunOnlyTheirNewCallback(bool deleteFirst)
    {
        // Task objects are reused: an old callback must never run again, nor an old id reach the new task.
        int plainRuns = 0;
        int first = Timer.AddTimeAction(() => plainRuns++, 1, PETimeUnit.Second, 1);
        if (deleteFirst) Timer.DeleteTimeTask(first);
        Frame(1.5);
        Assert.Equal(deleteFirst ? 0 : 1, plainRuns);

        // Added after the first task has finished or been deleted, so it may get that task's
        // object. Deleting by the old id on the next line must leave it alone.
        int second = Timer.AddTimeTask(Record, 1, PETimeUnit.Second, 2);
        Timer.DeleteTimeTask(first);
        Frame(1);
        Frame(1);
        // The two runs fall at 2.5 s and 3.5 s; this third frame shows that no more follow.
        Frame(1);
        Assert.Equal(deleteFirst ? 0 : 1, plainRuns);
        Assert.Equal(new[] { second, second }, _runs.Select(r => r.id));

        // Adds ten where the first callback adds one, so the total tells which of them ran.
        int third = Timer.AddTimeAction(() => plainRuns += 10, 0, PETimeUnit.Second, 1);
        Frame(1);
        Assert.Equal((deleteFirst ? 0 : 1) + 10, plainRuns);
        Assert.Equal(2, _runs.Count);
        Assert.NotEqual(second, third);
    }

    // Made ahead, the tasks of a burst (a payment's coins) are taken and given back without garbage, and a reserved
    // task carries nothing from one use to the next.
    [Fact]
    public void ReservedTasksRunOnlyTheirOwnCallbackAndMakeNoGarbage()
    {
        const int burst = 8;
        var runs = new int[burst];
        // The delegates are made before measuring starts, as creating them in the loop would
        // itself allocate.
        var callbacks = new Action[burst];
        for (int i = 0; i < burst; i++)
        {
            // Each callback needs its own copy: the loop variable is shared, so all of them would
            // otherwise index with its final value, 8, which is outside the array.
            int k = i;
            callbacks[k] = () => runs[k]++;
        }
        Timer.Reserve(burst);
        // One frame without time passing, before the first reading, keeps the work of a first
        // frame out of the figures.
        Frame(0);

        long most = 0;
        for (int round = 1; round <= 3; round++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < burst; i++) Timer.AddTimeAction(callbacks[i], 0.1 * (i + 1), PETimeUnit.Second, 1);
            // The delays run from 0.1 to 0.8 s; nine frames give one to spare in case the summed
            // steps fall just short.
            for (int f = 0; f < burst + 1; f++) Frame(0.1);
            // Taken before the assertion below, which may allocate on its own. Keeping the highest
            // round means garbage in a single round is enough to fail.
            most = Math.Max(most, GC.GetAllocatedBytesForCurrentThread() - bytes);
            Assert.All(runs, n => Assert.Equal(round, n));
        }
        Assert.Equal(0, most);
    }

    [Fact]
    public void NullCallbackIsRefused()
    {
        Assert.Equal(-1, Timer.AddTimeTask(null!, 1, PETimeUnit.Second, 1));
        Assert.True(Host.Log.Contains("no callback", LogLevel.Error));
    }

    [Fact]
    public void TasksSurviveASceneLoad()
    {
        Timer.AddTimeTask(Record, 1, PETimeUnit.Second, 1);
        Host.Scenes.Register("Other", _ => { });
        // Loaded while the task is still waiting, so both the service and its list of tasks have
        // to outlive the old scene.
        Host.Scenes.LoadScene("Other");

        Frame(1);

        Assert.Single(_runs);
    }
}

public class TimeTaskSchedulerTests
{
    [Fact]
    public void IdsWrapAndSkipThoseStillInUse()
    {
        double now = 0;
        var scheduler = new TimeTaskScheduler(() => now);
        int first = scheduler.AddTimeTask(_ => { }, 1000); // id 1 stays live
        // Puts the counter just below its limit so the wrap takes two adds: the first gets
        // int.MaxValue, the second wraps to 1, finds it live and takes 2.
        scheduler.LastId = int.MaxValue - 1;

        int a = scheduler.AddTimeTask(_ => { }, 1000);
        int b = scheduler.AddTimeTask(_ => { }, 1000);

        Assert.Equal((1, int.MaxValue, 2), (first, a, b));
    }

    [Fact]
    public void NestedAdvanceFromACallbackDoesNothing()
    {
        double now = 0;
        TimeTaskScheduler scheduler = null!;
        int runs = 0;
        scheduler = new TimeTaskScheduler(() => now);
        // With zero delay and endless repeats the task is due again at once, so a nested Update
        // that did any work would call this callback again and raise the count above 1.
        scheduler.AddTimeTask(_ => { runs++; scheduler.Update(); }, 0, PETimeUnit.Millisecond, 0);

        scheduler.Update();

        Assert.Equal(1, runs);
    }

    [Fact]
    public void ErrorsGoToTheLogCallbackAsFailures()
    {
        var lines = new List<(string text, bool failed)>();
        var scheduler = new TimeTaskScheduler(() => 0, (t, f) => lines.Add((t, f)));
        scheduler.AddTimeTask(_ => throw new FormatException("bad"), 0);

        // The exception must not leave Update; it arrives at the log callback as a line with the
        // failed flag set.
        scheduler.Update();

        var line = Assert.Single(lines);
        Assert.True(line.failed);
        Assert.Contains("bad", line.text);
    }
}
