using MakeoverRun.Engine.Core;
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
        SdkSetup.Register(host);
        UiSetup.Register(host);
        AvatarContent.Register(host);
        // After the avatar: the track's girl wraps the avatar's template.
        RunnerSetup.Register(host);
        ManagementSetup.Register(host);
    }
}
