using MakeoverRun.Engine.Animation;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Avatar;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner;
using MakeoverRun.Game.Sdk;

namespace MakeoverRun.Game.Management;

/// <summary>Puts the management area into "GameScene" and connects it to the game's adverts, haptics and level flow.</summary>
public static class ManagementSetup
{
    public static void Register(GameHost host)
    {
        host.Services.Set<IAreaServices>(new GameAreaServices());
        host.Services.Set<ISdkGameState>(new AreaSdkState());
        GameSceneBuilder.Register("management", static _ => BuildInScene());
    }

    /// <summary>Builds the area and ties it to the level flow's area root, when the scene has one.</summary>
    public static SLGManager BuildInScene()
    {
        var logic = EngineObject.FindObjectOfType<GameLogic>(true);
        var cm = EngineObject.FindObjectOfType<CMManager>(true);
        var vcam = cm?.mCMVirtualSLGCamera;
        var area = ManagementAreaBuilder.Build(null, AvatarGirl, GirlPrefabBuilder.CreateSourceTemplate(), ownCamera: vcam is null);
        if (cm is not null) cm.managementArea = area;
        if (vcam is not null)
        {
            // The area is built big; its view keeps well above and behind the character, looking a little ahead.
            var man = area.playerCtrl.transform;
            vcam.Follow = man;
            vcam.LookAt = man;
            vcam.followOffset = AreaViewOffset;
            vcam.lookAtOffset = new System.Numerics.Vector3(0f, 2f, 9f);
            vcam.fieldOfView = 55f;
            AreaCamera.areaVirtualCamera = vcam;
            AreaCamera.areaCharacter = man;
        }
        if (logic is not null)
        {
            logic.SLGTrans ??= area.transform.parent;
            if (logic.PlayerSource is not null)
            {
                var source = logic.PlayerSource.transform;
                GirlSetting.SourceLocator = () => source;
            }
        }
        ManagementFlow.LevelLoader ??= static () => EngineObject.FindObjectOfType<GameLogic>()?.LoadLevel();
        return area;
    }

    // Behind and above at about 40 degrees, close enough that the placed girls read as girls, not dots on a floor.
    public static readonly System.Numerics.Vector3 AreaViewOffset = new(0f, 36f, -32f);

    /// <summary>Height of the track's girl in the area, where everything is built bigger.</summary>
    public const float GirlScale = 3.2f;

    /// <summary>The track's girl as an area girl: the same rig and body, posed by her animator parameters.</summary>
    public static GameObject AvatarGirl(string controller)
    {
        var girl = GirlPrefabBuilder.CreatePlayerTemplate();
        girl.name = "Girl";
        girl.tag = "Untagged";
        girl.transform.localScale = new System.Numerics.Vector3(GirlScale, GirlScale, GirlScale);
        var anim = girl.AddComponent<Animator>();
        anim.runtimeAnimatorController = AreaAnimators.Create(controller);
        anim.poseDriver = girl.AddComponent<GirlPose>();
        return girl;
    }
}
