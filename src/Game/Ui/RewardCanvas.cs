using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Storage;
using MakeoverRun.Game.Management;

namespace MakeoverRun.Game.Ui;

/// <summary>The advert unlock button above a locked spot, with a pointing hand shown until the first tap ever.</summary>
public class RewardCanvas : MonoBehaviour
{
    public const string IsShowHandKey = "ISSHOWHAND";

    public GameObject? HandGo;
    public bool isShow;

    private bool _created;

    private void Create()
    {
        if (_created) return;
        _created = true;
        isShow = PlayerPrefs.GetString(IsShowHandKey, "True") != "False";
        var button = GetComponentInChildren<WorldButton>(true);
        if (button is not null) button.clicked = _ => OnTap();
    }

    protected override void Awake() => Create();

    protected override void OnEnable()
    {
        Create();
        HandGo?.SetActive(isShow);
    }

    /// <summary>The player tapped the button.</summary>
    public void OnTap()
    {
        Create();
        if (isShow)
        {
            isShow = false;
            HandGo?.SetActive(false);
            PlayerPrefs.SetString(IsShowHandKey, "False");
        }
        SLGManager.Existing?.UnlockRen();
    }
}
