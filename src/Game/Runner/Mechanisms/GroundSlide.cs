using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Splines;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Game.Runner.Mechanisms;

/// <summary>A slide: carries the girl along its path and hands her back at the end, once.</summary>
public sealed class GroundSlide : MonoBehaviour
{
    public static readonly Vector3 RideOffset = new(0, -6.5f, 0);
    public static readonly Vector3 RideTilt = new(-20f, 0, 0);

    public SplineFollower? splineController;
    public float moveSpeed = 25f;
    public bool isExit;

    // The girl is put under the follower mid-run: its child list is made with the level.
    protected override void Awake()
    {
        splineController?.transform.ReserveChildren(1);
        gameObject.PrepareMessage(nameof(StartSlide));
    }

    public void StartSlide()
    {
        var girl = GameLogic.Existing?.mPlayer;
        if (girl == null || splineController is null)
        {
            Debug.LogError($"Slide '{name}': no girl or no path follower to carry her");
            return;
        }
        girl.transform.SetParent(splineController.transform, true);
        girl.transform.localPosition = RideOffset;
        girl.transform.localRotation = Mathf.Euler(RideTilt);
        splineController.followSpeed = moveSpeed;
    }

    protected override void Update()
    {
        if (isExit || splineController is null || splineController.relativePosition != 1f) return;
        isExit = true;
        splineController.followSpeed = 0f;
        GameLogic.Existing?.mPlayer?.gameObject.SendMessage("OnSlideExit");
    }
}
