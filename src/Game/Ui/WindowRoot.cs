/*
 * Switches panels and their elements on and off, fills labels and attaches pointer callbacks.
 * Component overloads of SetActive reduce to the GameObject one, and integer labels go through
 * NumberText.Of to the string overloads. A null or destroyed target there is logged under the
 * concrete panel's type name and skipped, so the caller carries on. Pointer helpers store their
 * callbacks in a PEListener on the target object.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Game.Ui;

/// <summary>
/// Base of every screen panel: initialised once by <see cref="GameRoot"/>, shown and hidden by switching its own
/// object, plus helpers for switching elements, writing labels and hanging pointer callbacks on any object.
/// </summary>
public class WindowRoot : MonoBehaviour
{
    public virtual void Init() { }

    public virtual void OnUpdate() { }

    public virtual void ShowWnd() => SetActive(gameObject, true);

    public virtual void HideWnd() => SetActive(gameObject, false);

    public virtual void ReleaseWnd() { }

    protected void SetActive(GameObject? go, bool isActive = true)
    {
        // The second test catches an object the engine has destroyed, whose C# reference is still
        // not null.
        if (go is null || !go) { Debug.LogError($"{GetType().Name}: SetActive on a missing object."); return; }
        go.SetActive(isActive);
    }

    /// <summary>
    /// A missing component is passed on as a null GameObject, so its gameObject is not read and the
    /// error is logged in one place.
    /// </summary>
    protected void SetActive(Transform? trans, bool state = true) => SetActive(trans is null || !trans ? null : trans.gameObject, state);

    protected void SetActive(RectTransform? rectTrans, bool state = true) => SetActive(rectTrans is null || !rectTrans ? null : rectTrans.gameObject, state);

    protected void SetActive(Image? img, bool state = true) => SetActive(img is null || !img ? null : img.gameObject, state);

    protected void SetActive(Text? txt, bool state = true) => SetActive(txt is null || !txt ? null : txt.gameObject, state);

    protected void SetText(Text? txt, string context = "")
    {
        if (txt is null || !txt) { Debug.LogError($"{GetType().Name}: SetText on a missing label."); return; }
        txt.text = context;
    }

    protected void SetText(Text? txt, int num = 0) => SetText(txt, NumberText.Of(num));

    protected void SetText(Transform? trans, int num = 0) => SetText(trans, NumberText.Of(num));

    protected void SetText(Transform? trans, string context = "")
    {
        // The label must sit on this very object; GetComponent does not search children.
        var txt = trans is null || !trans ? null : trans.gameObject.GetComponent<Text>();
        if (txt is null)
        {
            Debug.LogError($"{GetType().Name}: SetText needs a text label on {(trans is null || !trans ? "a missing object" : trans.name)}.");
            return;
        }
        txt.text = context;
    }

    protected T GetOrAddComponect<T>(GameObject go) where T : Component => go.GetComponent<T>() ?? go.AddComponent<T>();

    /// <summary>
    /// Callback and argument are overwritten together, so a second call on the same object replaces
    /// the first handler instead of adding one.
    /// </summary>
    protected void OnClick(GameObject go, Action<object?> cb, object? args)
    {
        var listener = GetOrAddComponect<PEListener>(go);
        listener.onClick = cb;
        listener.args = args;
    }

    protected void OnClickDown(GameObject go, Action<PointerEventData> cb) => GetOrAddComponect<PEListener>(go).onClickDown = cb;

    protected void OnClickUp(GameObject go, Action<PointerEventData> cb) => GetOrAddComponect<PEListener>(go).onClickUp = cb;

    protected void OnDrag(GameObject go, Action<PointerEventData> cb) => GetOrAddComponect<PEListener>(go).onDrag = cb;
}
