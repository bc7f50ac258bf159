using System.Numerics;
using MakeoverRun.Engine.Cameras;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner;
using MakeoverRun.Game.Runner.Levels;

namespace MakeoverRun.Game.Avatar;

/// <summary>
/// The avatar's and the cameras' objects in "GameScene": <see cref="AvatarSys"/> and the camera rig (the real camera with its brain, and <see cref="CMManager"/> with the track, slide
/// and management-area virtual cameras).
/// </summary>
public static class AvatarSceneParts
{
    // Framing: behind and above the girl, looking a little ahead of her along the track. The pitch (about 19.5
    // degrees) puts the horizon just under the HUD: signs, lower than the camera, then always show below it.
    public static readonly Vector3 MainOffset = new(0f, 7.5f, -10.5f);
    public static readonly Vector3 MainAimAhead = new(0f, 2f, 5f);

    // Near the track's sides the camera stops short of her, so the side of the world does not fill the view; she
    // stays well inside it.
    public static readonly Vector2 TrackFollowRangeX = new(-LevelTemplate.TrackHalfWidth + 2f, LevelTemplate.TrackHalfWidth - 2f);
    public static readonly Vector3 SlideOffset = new(0f, 8f, -11f);
    public static readonly Vector3 SLGOffset = new(0f, 16f, -12f);

    public static void Build(Scene scene)
    {
        // The level flow holds the outfit source rig and registers itself with the avatar when it wakes.
        var avatar = new GameObject(nameof(AvatarSys)).AddComponent<AvatarSys>();
        var logic = EngineObject.FindObjectOfType<GameLogic>(true);
        if (logic is not null) avatar.levelFlow = logic;
        BuildCameras();
    }

    public static CMManager BuildCameras()
    {
        if (Camera.main is null)
        {
            var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            camGo.AddComponent<Camera>().fieldOfView = 55f;
            camGo.AddComponent<CameraBrain>().blendTime = 0.6f;
            camGo.transform.position = MainOffset + new Vector3(0f, 0f, -5f);
            camGo.transform.rotation = Aim(MainOffset, MainAimAhead);
        }
        if (EngineObject.FindObjectOfType<Light>() is null)
        {
            var sun = new GameObject("Directional Light");
            sun.AddComponent<Light>();
            sun.transform.rotation = Mathf.Euler(50f, -30f, 0f);
        }

        var holder = new GameObject(nameof(CMManager));
        holder.SetActive(false);
        var main = VCam("CM vcam Main", holder.transform, MainOffset, new Vector3(0.15f, 0.3f, 0.05f), 55f);
        main.transform.rotation = Aim(MainOffset, MainAimAhead);
        main.followRangeX = TrackFollowRangeX;
        var slide = VCam("CM vcam Slide", holder.transform, SlideOffset, new Vector3(0.3f, 0.3f, 0.3f), 60f);
        slide.lookAtOffset = new Vector3(0f, 1f, 0f);
        slide.followRangeX = TrackFollowRangeX;
        slide.gameObject.SetActive(false);
        var slg = VCam("CM vcam SLG", holder.transform, SLGOffset, new Vector3(0.4f, 0.4f, 0.4f), 50f);
        slg.transform.rotation = Aim(SLGOffset, Vector3.Zero);
        slg.gameObject.SetActive(false);

        var cm = holder.AddComponent<CMManager>();
        cm.mCMVirtualMainCamera = main;
        cm.mCMVirtualSlideCamera = slide;
        cm.mCMVirtualSLGCamera = slg;
        holder.SetActive(true);
        return cm;
    }

    private static VirtualCamera VCam(string name, Transform parent, Vector3 offset, Vector3 damping, float fov)
    {
        var go = new GameObject(name, parent);
        var v = go.AddComponent<VirtualCamera>();
        v.followOffset = offset;
        v.damping = damping;
        v.fieldOfView = fov;
        go.transform.position = offset;
        return v;
    }

    private static Quaternion Aim(Vector3 from, Vector3 to) => Mathf.LookRotation(to - from, Vector3.UnitY);
}
