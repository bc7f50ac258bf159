/*
 * Passes tip messages from AddTips to the screen through a queue that holds at most one waiting
 * entry. Update takes the entry once isTipsShow is false, SetTips starts the animation, and the
 * AniPlayDone coroutine hides it and clears the flag so the next tip can start.
 */
using System.Collections;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.UI;

namespace MakeoverRun.Game.Ui;

/// <summary>The tips panel: shows one short animated message at a time; at most one more waits.</summary>
public class DynamicPanel : WindowRoot
{
    public const string TipsClipName = "TipsShowAnim";

    public UIAnimation? tipsAni;
    public Text? txtTips;
    public Queue<string> tipsQue = new();
    public bool isTipsShow;

    public override void Init()
    {
        base.Init();
        if (tipsAni is not null && tipsAni) SetActive(tipsAni.gameObject, false);
    }

    /// <summary>
    /// Drops the message when one is already waiting: with A on screen and B queued, C is lost.
    /// </summary>
    public void AddTips(string tips)
    {
        lock (tipsQue)
        {
            if (tipsQue.Count == 0) tipsQue.Enqueue(tips);
        }
    }

    protected override void Update()
    {
        if (tipsQue.Count > 0 && !isTipsShow)
        {
            string tips;
            lock (tipsQue)
            {
                tips = tipsQue.Dequeue();
            }
            isTipsShow = true;
            SetTips(tips);
        }
    }

    private void SetTips(string tips)
    {
        // The flag must be cleared on this exit because no coroutine will do it; otherwise every
        // later tip would stay blocked.
        if (tipsAni is null || !tipsAni) { Debug.LogError("DynamicPanel: no tip animation."); isTipsShow = false; return; }
        SetActive(tipsAni.gameObject, true);
        SetText(txtTips, tips);
        var clip = tipsAni.GetClip(TipsClipName);
        tipsAni.Play();
        if (clip is null) Debug.LogError("DynamicPanel: the tip animation has no clip " + TipsClipName + ".");
        // Without the clip's length the tip stays up for 1.5 seconds.
        StartCoroutine(AniPlayDone(clip?.length ?? 1.5f));
    }

    private IEnumerator AniPlayDone(float sec)
    {
        yield return new WaitForSeconds(sec);
        if (tipsAni is not null && tipsAni) SetActive(tipsAni.gameObject, false);
        isTipsShow = false;
    }
}
