using System.Numerics;
using MakeoverRun.Engine.Cameras;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Game.Management;

/// <summary>
/// The management area's view: from above and behind the character, following it smoothly; during a bed
/// interaction it takes the shot the timeline flies. Live only while the area is open.
/// </summary>
public sealed class AreaCamera : MonoBehaviour
{
    public Transform? target;
    public Vector3 offset = new(0f, 46f, -26f);
    /// <summary>How far ahead of the character the view looks, so more of the way on is in sight.</summary>
    public float lookAhead = 9f;
    public float smoothTime = 0.25f;
    /// <summary>A shot object that, while active, gives the view instead of the character.</summary>
    public Transform? shot;

    /// <summary>A point that, while set, the view centres on instead of the character.</summary>
    public static Transform? focusOverride
    {
        get => Hosted.Get<Views>()?.FocusOverride;
        set => Hosted.State<Views>().FocusOverride = value;
    }

    /// <summary>The camera manager's area view, when the scene has one; it then follows the character instead of this camera.</summary>
    public static VirtualCamera? areaVirtualCamera
    {
        get => Hosted.Get<Views>()?.VirtualCamera;
        set => Hosted.State<Views>().VirtualCamera = value;
    }

    public static Transform? areaCharacter
    {
        get => Hosted.Get<Views>()?.Character;
        set => Hosted.State<Views>().Character = value;
    }

    // The views of the host's area, and the main cameras parked while it is open.
    private sealed class Views
    {
        public Transform? FocusOverride;
        public VirtualCamera? VirtualCamera;
        public Transform? Character;
        public readonly List<Camera> Parked = new();
    }

    private static List<Camera> Parked => Hosted.State<Views>().Parked;

    /// <summary>Forgets the views of an area that is gone; a new area sets its own.</summary>
    public static void ResetViews()
    {
        var views = Hosted.Get<Views>();
        if (views is null) return;
        views.FocusOverride = null;
        views.VirtualCamera = null;
        views.Character = null;
        views.Parked.Clear();
    }

    /// <summary>Centres the area's view on <paramref name="focus"/> (an interaction), or back on the character with null.</summary>
    public static void Focus(Transform? focus)
    {
        focusOverride = focus;
        if (areaVirtualCamera is null || !areaVirtualCamera) return;
        var t = focus ?? areaCharacter;
        areaVirtualCamera.Follow = t;
        areaVirtualCamera.LookAt = t;
    }

    private Vector3 _velocity;
    private Vector3 _focus;
    private bool _snapped;

    /// <summary>
    /// Makes the area's camera the live view, parking the other main cameras while the area is open, or hands
    /// the view back to them.
    /// </summary>
    public static void Live(bool live)
    {
        var parked = Parked;
        var cam = FindObjectOfType<AreaCamera>(true);
        if (cam is null) return;
        if (live)
        {
            parked.Clear();
            foreach (var go in GameObject.FindGameObjectsWithTag(Camera.MainCameraTag))
            {
                var other = go.GetComponent<Camera>();
                if (other is null || go == cam.gameObject || !other.enabled) continue;
                other.enabled = false;
                parked.Add(other);
            }
        }
        cam.gameObject.SetActive(live);
        cam._snapped = false;
        if (live) return;
        for (int i = 0; i < parked.Count; i++) if (parked[i] != null) parked[i].enabled = true;
        parked.Clear();
    }

    protected override void LateUpdate()
    {
        var views = Hosted.State<Views>();
        if (views.FocusOverride is not null && views.FocusOverride.IsDestroyed) views.FocusOverride = null;
        var focusOverride = views.FocusOverride;
        if (shot is not null && shot.gameObject.activeInHierarchy)
        {
            transform.position = shot.position;
            transform.rotation = shot.rotation;
            _snapped = false;
            return;
        }
        if (target is null) return;
        // While an interaction plays the character is hidden; the view goes to the spot that plays.
        var want = focusOverride is not null ? focusOverride.position : target.position;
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
        transform.LookAt(_focus + new Vector3(0f, 2f, lookAhead));
    }
}
