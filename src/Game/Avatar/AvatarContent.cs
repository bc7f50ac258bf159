using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Game.Avatar;

/// <summary>Registers the girl's template and the outfit source rig as resources, and the avatar's and cameras' scene objects.</summary>
public static class AvatarContent
{
    public static void Register(GameHost host)
    {
        host.Resources.Register(GirlPrefabBuilder.PlayerPath, GirlPrefabBuilder.CreatePlayerTemplate);
        host.Resources.Register(GirlPrefabBuilder.SourcePath, GirlPrefabBuilder.CreateSourceTemplate);
        GameSceneBuilder.Register("avatar", AvatarSceneParts.Build);
    }
}
