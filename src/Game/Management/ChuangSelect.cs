using System.Globalization;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Storage;

namespace MakeoverRun.Game.Management;

/// <summary>
/// The bed spot's choice of three interactions. Choice 0 is free; choices 1 and 2 each need one rewarded
/// advert, after which they stay free. A hint hand shows until the first click.
/// </summary>
public class ChuangSelect : MonoBehaviour
{
    public const string UnlockAction1 = "UnlockAction1";
    public const string UnlockAction2 = "UnlockAction2";
    public const string UnlockActionHand = "UnlockAction_Hand";
    private const int BedSpot = 2;

    public GameObject img1 = null!;
    public GameObject img2 = null!;
    public GameObject hand = null!;
    public int currentIndex;

    private bool _created;

    private static IAreaServices Svc => AreaServices.Current;

    protected override void OnEnable()
    {
        // Created at the first activation with its badges in place; an enable while still being built does not count.
        if (_created || img1 is null) return;
        _created = true;
        Svc.AddADAction("SceneJiaohuChuangEvent", SceneJiaohuChuangEvent);
        Svc.AddADAction("SceneUnlockAction", SceneUnlockAction);
        img1?.SetActive(IsOn(UnlockAction1));
        img2?.SetActive(IsOn(UnlockAction2));
        hand?.SetActive(IsOn(UnlockActionHand));
    }

    /// <summary>Stored "True" (or absent) reads as on; anything else as off.</summary>
    private static bool IsOn(string key) => PlayerPrefs.GetString(key, "True") == "True";

    public void ClickBtn(int index)
    {
        currentIndex = index;
        if (index == 0) PlayChoice(0);
        else if (index == 1 || index == 2)
        {
            var badge = index == 1 ? img1 : img2;
            if (badge is not null && badge.activeSelf)
            {
                if (Svc.IsCanPlayRewardAD()) Svc.OnPlayRewardAD("SceneUnlockAction");
                else Svc.AddTips("Ad Not Loaded...");
            }
            else PlayChoice(index);
        }
        if (hand is not null && hand.activeSelf)
        {
            PlayerPrefs.SetString(UnlockActionHand, "False");
            hand.SetActive(false);
        }
    }

    private void PlayChoice(int i)
    {
        if (Svc.IsCanPlayInserAD()) Svc.OnPlayInserAD("SceneJiaohuChuangEvent");
        else Bed()?.ShowInteraction(i, true);
    }

    public void SceneJiaohuChuangEvent() => Bed()?.ShowInteraction(currentIndex, true);

    public void SceneUnlockAction()
    {
        if (currentIndex != 1 && currentIndex != 2)
        {
            Debug.LogError($"Bed choice unlock came back for choice {currentIndex}; only choices 1 and 2 are locked.");
            return;
        }
        PlayerPrefs.SetString("UnlockAction" + currentIndex.ToString(CultureInfo.InvariantCulture), "False");
        (currentIndex == 1 ? img1 : img2)?.SetActive(false);
        Bed()?.ShowInteraction(currentIndex, true);
    }

    private static UnlockCtrl? Bed()
    {
        var area = SLGManager.Existing;
        if (area is not null && area.UnlockCtrls.Count > BedSpot) return area.UnlockCtrls[BedSpot];
        Debug.LogError("The area has no bed spot.");
        return null;
    }
}
