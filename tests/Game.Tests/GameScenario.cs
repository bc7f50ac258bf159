using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Game.Tests;

/// <summary>
/// The base of whole-game tests: the game configured on a host with a data folder of its own (removed at the end),
/// started from the start scene, stepped by frames or by seconds of a wall clock the test moves.
/// </summary>
public abstract class GameScenario : IDisposable
{
    protected readonly string DataDir;
    private GameHost? _host;

    protected GameScenario(string prefix = "mr-game")
    {
        DataDir = Path.Combine(Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N"));
    }

    /// <summary>The host of <see cref="Configure"/>; the first read configures one.</summary>
    public GameHost Host => _host ?? Configure();

    /// <summary>The wall clock of the host when <see cref="Configure"/> was given one.</summary>
    protected ManualWallClock? Clock { get; private set; }

    /// <summary>A host on <see cref="DataDir"/> with the whole game registered; write stored files before calling it.</summary>
    protected GameHost Configure(ManualWallClock? clock = null)
    {
        _host?.Dispose();
        Clock = clock;
        _host = new GameHost(clock is null
            ? new GameHostOptions { DataDirectory = DataDir }
            : new GameHostOptions { DataDirectory = DataDir, WallClock = clock });
        GameSetup.Configure(_host);
        return _host;
    }

    /// <summary>Loads the start scene and steps until the first level and the management area are loaded.</summary>
    protected bool ReachFirstLevel(int maxFrames = 1500)
    {
        Host.Scenes.LoadScene(StartSceneBuilder.SceneName);
        return Host.RunUntil(() => EngineObject.FindObjectOfType<GameLogic>()?.mCurretnLevel != null && SLGManager.Existing != null, maxFrames);
    }

    /// <summary>Frames of 0.02 s for <paramref name="seconds"/>, the wall clock (if the test holds it) moving with them.</summary>
    protected void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += 0.02f)
        {
            Clock?.AdvanceSeconds(0.02);
            Host.RunFrame(0.02f);
        }
    }

    public virtual void Dispose()
    {
        _host?.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
