using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Tests.Core;

/// <summary>
/// A fresh headless host per test. Disposing it destroys every component, which empties the component
/// services' slots, so each test meets a world without services.
/// </summary>
public abstract class CoreHostTest : IDisposable
{
    private readonly List<string> _dirs = new();

    protected CoreHostTest() { Host = new GameHost(new GameHostOptions()); }

    protected GameHost Host { get; private set; }

    /// <summary>Replaces the host (a restart of the game).</summary>
    protected GameHost Restart(GameHostOptions options)
    {
        Host.Dispose();
        Host = new GameHost(options);
        return Host;
    }

    /// <summary>A data folder for stored settings, removed after the test.</summary>
    protected string NewDataDirectory()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mr-core-" + Guid.NewGuid().ToString("N"));
        _dirs.Add(dir);
        return dir;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        foreach (var d in _dirs)
        {
            try { Directory.Delete(d, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        GC.SuppressFinalize(this);
    }
}
