using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.UI;

namespace MakeoverRun.Game.Ui;

/// <summary>Our own review prompt: a small modal asking for a rating, closed by either button.</summary>
public class InAppReview : MonoBehaviour
{
    public GameObject? modal;
    public Button? rateBtn;
    public Button? laterBtn;

    /// <summary>How many times the prompt was opened in this run.</summary>
    public int timesShown;

    protected override void Awake()
    {
        rateBtn?.onClick.AddListener(OnRate);
        laterBtn?.onClick.AddListener(Close);
        modal?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        rateBtn?.onClick.RemoveListener(OnRate);
        laterBtn?.onClick.RemoveListener(Close);
    }

    public void LaunchReview()
    {
        if (modal is null || !modal) { Debug.LogError("InAppReview: no prompt to show."); return; }
        timesShown++;
        modal.SetActive(true);
        Debug.Log("Review prompt shown.");
    }

    private void OnRate()
    {
        Debug.Log("Review prompt: rated.");
        Close();
    }

    private void Close() => modal?.SetActive(false);
}
