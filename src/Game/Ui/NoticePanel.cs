/*
 * Counts presses of one button and shows a hidden window once enough of them land before a timer
 * clears the count. Start hides the window, fills in the product name and version and attaches
 * both button handlers, and OnDestroy detaches them. OnClickCall and the ResetCount coroutine
 * share clickCallBtnCnt.
 */
using System.Collections;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.UI;

namespace MakeoverRun.Game.Ui;

/// <summary>A hidden window with the game's name and version: fifteen taps on its button within three seconds open it.</summary>
public class NoticePanel : MonoBehaviour
{
    public const int TapsToOpen = 15;
    public const float TapWindowSeconds = 3f;

    public GameObject? noticeObj;
    public Button? m_CallBtn;
    public Button? m_OkBtn;
    public Text? m_VersionTxt;
    public Text? m_NameTxt;
    public int clickCallBtnCnt;

    protected override void Start()
    {
        if (noticeObj is not null && noticeObj && noticeObj.activeSelf) noticeObj.SetActive(false);
        m_OkBtn?.onClick.AddListener(OnClickOk);
        m_CallBtn?.onClick.AddListener(OnClickCall);
        if (m_NameTxt is not null) m_NameTxt.text = Application.productName;
        if (m_VersionTxt is not null) m_VersionTxt.text = Application.version;
    }

    protected override void OnDestroy()
    {
        m_OkBtn?.onClick.RemoveListener(OnClickOk);
        m_CallBtn?.onClick.RemoveListener(OnClickCall);
    }

    private void OnClickCall()
    {
        // Only the tap that finds the count at zero starts the timer, so the three seconds run
        // from that tap and later taps do not extend them.
        if (clickCallBtnCnt == 0) StartCoroutine(ResetCount());
        clickCallBtnCnt++;
        if (clickCallBtnCnt == TapsToOpen)
        {
            noticeObj?.SetActive(true);
            // Zeroing here makes the next opening need fifteen new taps.
            clickCallBtnCnt = 0;
        }
    }

    private IEnumerator ResetCount()
    {
        yield return new WaitForSeconds(TapWindowSeconds);
        clickCallBtnCnt = 0;
    }

    private void OnClickOk() => noticeObj?.SetActive(false);
}
