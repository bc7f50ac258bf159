using System.Collections;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Runner.Mechanisms;

/// <summary>Slims the girl every physics step while she is on it.</summary>
public sealed class Treadmill : MonoBehaviour
{
    public const float SlimPerStep = -0.5f;

    private static readonly WaitForFixedUpdate NextStep = new();

    public Coroutine? TreadmillCor;

    public void StartTreadmill()
    {
        if (TreadmillCor is not null) StopCoroutine(TreadmillCor);
        TreadmillCor = StartCoroutine(Slim());
        RunnerServices.Current.DrainVibration();
    }

    public void CloseTreadmill()
    {
        if (TreadmillCor is not null)
        {
            StopCoroutine(TreadmillCor);
            TreadmillCor = null;
        }
        RunnerServices.Current.CancelVibration();
    }

    protected override void OnDisable()
    {
        // Disabling stops its routines; forget the handle so a later start does not stop a dead one.
        TreadmillCor = null;
    }

    private IEnumerator Slim()
    {
        while (true)
        {
            yield return NextStep;
            RunnerServices.Current.UpdateBodyMesh(SlimPerStep);
        }
    }
}
