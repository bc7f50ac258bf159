using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using MakeoverRun.Game.Runner;

namespace MakeoverRun.Game.Management;

/// <summary>The area's exit: walking into it closes the area and starts the next level, after an interstitial when allowed.</summary>
public class NextLevel : MonoBehaviour
{
    private bool _registered;

    private static IAreaServices Svc => AreaServices.Current;

    protected override void Start() => Register();

    private void Register()
    {
        if (_registered) return;
        _registered = true;
        Svc.AddADAction("SceneNextLevelEvent", SceneNextLevelEvent);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(TagDefine.Man)) ManEnter();
    }

    public void ManEnter()
    {
        Register();
        var area = SLGManager.Existing;
        // Only an open area can be left; the character also stands here while a runner level is played.
        if (area is null || !area.IsInBusinessScene) return;
        if (Svc.IsCanPlayInserAD()) Svc.OnPlayInserAD("SceneNextLevelEvent");
        else SceneNextLevelEvent();
    }

    public void SceneNextLevelEvent()
    {
        var area = SLGManager.Existing;
        if (area is null || !area.IsInBusinessScene) return;
        area.isMove = false;
        PetManager.Instance?.OpenPet(false);
        ManagementFlow.HidePanel();
        area.playerCtrl.Dir = System.Numerics.Vector2.Zero;
        area.playerCtrl.targetBlend = 0f;
        area.SetManPos(0);
        area.RewardCanvas?.SetActive(false);
        Svc.StatisticsEvent("Scene_NextLevel");
        ArrorManager.Existing?.CloseArrow();
        area.IsInBusinessScene = false;
        ManagementFlow.LoadNextLevel();
    }
}
