using System.Numerics;
using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>
/// The management area's view: from above and behind the character, following it smoothly; during a bed
/// interaction it takes the shot the timeline flies. Live only while the area is open.
/// </summary>
public sealed class AreaCamera : MonoBehaviour
{
    public Transform? target;
    public Vector3 offset = new(0f, 34f, -26f);
    public float smoothTime = 0.25f;
    /// <summary>A shot object that, while active, gives the view instead of the character.</summary>
    public Transform? shot;

    private Vector3 _velocity;
    private Vector3 _focus;
    private bool _snapped;

    /// <summary>Makes the area's camera the live view (tagged main camera), or hands the view back.</summary>
    public static void Live(bool live)
    {
        var cam = FindObjectOfType<AreaCamera>(true);
        if (cam is null) return;
        cam.gameObject.SetActive(live);
        cam._snapped = false;
    }

    protected override void LateUpdate()
    {
        if (shot is not null && shot.gameObject.activeInHierarchy)
        {
            transform.position = shot.position;
            transform.rotation = shot.rotation;
            _snapped = false;
            return;
        }
        if (target is null) return;
        var want = target.position;
        if (!_snapped)
        {
            _focus = want;
            _velocity = Vector3.Zero;
            _snapped = true;
        }
        _focus.X = Mathf.SmoothDamp(_focus.X, want.X, ref _velocity.X, smoothTime, Time.deltaTime);
        _focus.Z = Mathf.SmoothDamp(_focus.Z, want.Z, ref _velocity.Z, smoothTime, Time.deltaTime);
        _focus.Y = want.Y;
        transform.position = _focus + offset;
        transform.LookAt(_focus + new Vector3(0f, 2f, 0f));
    }
}
