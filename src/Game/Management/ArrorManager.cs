/*
 * Routes the guidance strip by editing the two points of a NavPathArrow and switching that
 * component on or off. SetEndPos moves the marker at points[1] to the target, OpenArrow enables
 * drawing, and CloseArrow hides both. Each of the three sets _touched, which stops Start from
 * closing an arrow that was opened before it ran.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Game.Management;

/// <summary>The guidance arrow from the walking character to a target, shown only in the first levels.</summary>
public class ArrorManager : MonoSingleton<ArrorManager>
{
    public NavPathArrow mNavPathArrow = null!;
    public bool isShow;

    private bool _touched;

    protected override void Start()
    {
        // Closed when created, unless the area already opened it in the same frame.
        if (!_touched) CloseArrow();
    }

    private Transform? EndMarker => mNavPathArrow is not null && mNavPathArrow.points.Count > 1 ? mNavPathArrow.points[1] : null;

    public void CloseArrow()
    {
        _touched = true;
        if (mNavPathArrow is null) return;
        EndMarker?.gameObject.SetActive(false);
        mNavPathArrow.HidePath();
        mNavPathArrow.enabled = false;
        isShow = false;
    }

    public void SetEndPos(Transform pos)
    {
        _touched = true;
        if (mNavPathArrow is null) return;
        var marker = EndMarker;
        if (marker is null)
        {
            Debug.LogError("The guidance arrow has no end marker; its path needs two points.");
            return;
        }
        marker.gameObject.SetActive(true);
        var sing = SLGManager.Existing?.playerCtrl?.transform.Find("Sing");
        // The path starts at the character's "Sing" child when one is found by that name;
        // otherwise points[0] keeps the transform it had.
        if (sing is not null) mNavPathArrow.points[0] = sing;
        marker.position = pos.position;
    }

    public void OpenArrow()
    {
        _touched = true;
        // Level 4 still opens the arrow; level 5 stops here with isShow unchanged.
        if (GameData.Instance!.LevelIndex.Value > 4) return;
        if (mNavPathArrow is null) return;
        EndMarker?.gameObject.SetActive(true);
        mNavPathArrow.enabled = true;
        isShow = true;
    }
}
