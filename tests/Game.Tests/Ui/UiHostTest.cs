using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Sdk;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Game.Tests.Ui;

/// <summary>A headless host with the game's scenes registered and helpers to tap interface elements.</summary>
public abstract class UiHostTest : IDisposable
{
    protected UiHostTest() : this(new GameHostOptions()) { }

    protected UiHostTest(GameHostOptions options)
    {
        Host = new GameHost(options);
        SdkSetup.Register(Host);
        UiSetup.Register(Host);
    }

    protected GameHost Host { get; private set; }

    protected void Restart(GameHostOptions options)
    {
        Host.Dispose();
        Host = new GameHost(options);
        SdkSetup.Register(Host);
        UiSetup.Register(Host);
    }

    /// <summary>Presses and releases the finger over the centre of <paramref name="target"/> as it is on screen now.</summary>
    protected void Tap(Component target)
    {
        UIRuntime.For(Host).Refresh();
        var rt = target.gameObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException(target.name + " has no rectangle");
        var at = rt.GetScreenRect().center;
        TapAt(at);
    }

    protected void TapAt(Vector2 at)
    {
        Host.Input.FingerDown(at);
        Host.RunFrame();
        Host.Input.FingerUp(at);
        Host.RunFrame();
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Somewhere to run routines.</summary>
public sealed class RoutineHost : MonoBehaviour { }
