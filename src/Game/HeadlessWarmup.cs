using MakeoverRun.Game.Avatar;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Game;

/// <summary>
/// Without a window: the content every host shares and that the first game scene would make in its first two frames
/// (the girl's meshes, some forty milliseconds, and the background tune) is made on workers while the host and the
/// start scene are set up. Each is made once whichever thread asks first, so the game finds the same objects either way.
/// </summary>
internal static class HeadlessWarmup
{
    public static void Start()
    {
        _ = Task.Run(AvatarMeshes.BuildAll);
        _ = Task.Run(SoundClips.MakeTune);
    }
}
