using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using MakeoverRun.Game.Avatar;
using MakeoverRun.Game.Management;
using MakeoverRun.Game.Runner;
using MakeoverRun.Game.Sdk;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Game;

/// <summary>Registers the game's scenes, prefabs and data files with a host. Each subsystem adds its line here.</summary>
public static class GameSetup
{
    public static void Configure(GameHost host)
    {
        ContentPaths.EnsureFound();
        Engine.UI.NumberText.MakeAllInBackground();
        // In a window a frame that stalls shows: the physics library is readied on a worker while the game loads,
        // not in the first level that has a body to push.
        if (host.Backend is not null) _ = PhysicsWarmup.Start();
        // Likewise the code that builds the game scene and starts the first level, while the loading bar shows.
        if (host.Backend is not null) GameWarmup.StartAfterFirstFrame(host);
        SdkSetup.Register(host);
        UiSetup.Register(host);
        AvatarContent.Register(host);
        // After the avatar: the track's girl wraps the avatar's template.
        RunnerSetup.Register(host);
        ManagementSetup.Register(host);
    }
}
