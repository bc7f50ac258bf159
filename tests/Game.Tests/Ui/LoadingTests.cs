/*
 * Runs GameSceneManager through loads whose progress is scripted, and checks what it reports frame
 * by frame. Load restarts the host with a fixed frame time, starts the load and records one trace
 * entry per frame until the over callback runs. The tests then read the trace and the two callback
 * counters.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;
using Xunit;

namespace MakeoverRun.Game.Tests.Ui;

public class LoadingTests : UiHostTest
{
    private readonly List<(float progress, bool gateReached, bool alreadyLoaded)> _trace = new();
    private int _enter, _over;

    public LoadingTests() : base(new GameHostOptions()) { }

    private void Load(string scene, float[] steps, float frameTime)
    {
        Restart(new GameHostOptions { FixedFrameTime = frameTime });
        Host.Scenes.Register(scene, static _ => new GameObject("Loaded"), steps);
        var mono = new GameObject("Runner").AddComponent<RoutineHost>();
        // The manager is given this object to run on, so it has to survive the change of scene.
        EngineObject.DontDestroyOnLoad(mono.gameObject);
        var gsm = GameSceneManager.Instance;
        gsm.Init(mono);
        gsm.LoadSceen(scene, () => _enter++, () => _over++);
        // The cap of 2000 frames turns a load that never finishes into a failed assertion instead
        // of an endless loop.
        for (int i = 0; i < 2000 && _over == 0; i++)
        {
            Host.RunFrame();
            _trace.Add((GameSceneManager.LoadingProgress, gsm.CurrentMapName == scene, gsm.AlreadyLoadScene));
        }
        // These extra frames let a repeated over callback show up in the count.
        Host.Step(5);
    }

    private List<float> DistinctProgress()
    {
        // Only neighbouring repeats are dropped: 0, 0, 1, 1, 2 becomes 0, 1, 2, while a value that
        // came back later would appear again and break the expected sequence.
        var seq = new List<float>();
        foreach (var t in _trace) if (seq.Count == 0 || seq[^1] != t.progress) seq.Add(t.progress);
        return seq;
    }

    [Fact]
    public void LoadAtNinetyFirstClimbsOneByOneToNinetyEightThenHundred()
    {
        Load("Quick", new[] { 0.9f }, 1f / 60f);
        // Range(0, 99) gives 0 to 98 and 100 follows at once, so 99 must not be shown.
        var expected = Enumerable.Range(0, 99).Select(i => (float)i).Append(100f).ToList();
        Assert.Equal(expected, DistinctProgress());
        Assert.Equal(1, _enter);
        Assert.Equal(1, _over);
        Assert.NotNull(GameObject.Find("Loaded"));
        // Loaded-flag is false until the frame that lets the scene in, which is the frame progress reaches 100.
        foreach (var t in _trace) Assert.Equal(t.progress >= 100f, t.alreadyLoaded);
        // 98 steps, each at least 0.02 s: at 60 frames a second that is two frames a step.
        Assert.True(_trace.Count >= 98 * 2);
    }

    [Fact]
    public void LoadReportingHalfThenNinetyFollowsTheLoadToFortyFiveFirst()
    {
        Load("Half", new[] { 0.45f, 0.9f }, 0.05f);
        Assert.Equal(Enumerable.Range(0, 99).Select(i => (float)i).Append(100f).ToList(), DistinctProgress());
        // The climb to 45 happens while the scene is still being read; the gate is reached only after.
        foreach (var t in _trace)
        {
            // Zero and the values above 45 up to 46 are left unchecked; they are the edges where
            // the gate may be in either state.
            if (t.progress <= 45f && t.progress > 0f) Assert.False(t.gateReached, $"gate reached at {t.progress}");
            if (t.progress > 46f) Assert.True(t.gateReached);
        }
        Assert.Equal(1, _over);
    }

    [Fact]
    public void UnknownSceneEndsWithoutOverCallback()
    {
        var mono = new GameObject("Runner").AddComponent<RoutineHost>();
        GameSceneManager.Instance.Init(mono);
        GameSceneManager.Instance.LoadSceen("NoSuchScene", () => _enter++, () => _over++);
        Host.Step(10);
        Assert.Equal(1, _enter);
        Assert.Equal(0, _over);
        Assert.Equal(0f, GameSceneManager.LoadingProgress);
        Assert.True(Host.Log.Contains("NoSuchScene", LogLevel.Error));
    }
}
