using System.Collections;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Runner.Mechanisms;

/// <summary>Slims the girl every physics step while she is on it.</summary>
public sealed class Treadmill : MonoBehaviour
{
    public const float SlimPerStep = -0.5f;

    private static readonly WaitForFixedUpdate NextStep = new();

    public Coroutine? TreadmillCor;

    // The slimming routine and its handle are made with the level (each copy its own): the girl steps on mid-run.
    private SlimRoutine? _slim;
    private Coroutine? _slimHandle;

    protected override void Awake()
    {
        _slim = new SlimRoutine();
        _slimHandle = IdleCoroutine();
        // The girl's volume calls these by name; looked up now, not on her first step onto it.
        gameObject.PrepareMessage(nameof(StartTreadmill));
        gameObject.PrepareMessage(nameof(CloseTreadmill));
    }

    public void StartTreadmill()
    {
        if (TreadmillCor is not null) StopCoroutine(TreadmillCor);
        // The kept routine only while its own run is over; otherwise (a start from inside its step) a fresh one.
        if (_slim is null || _slimHandle is { IsFinished: false }) TreadmillCor = StartCoroutine(new SlimRoutine());
        else
        {
            _slim.Rewind();
            TreadmillCor = _slimHandle = RestartCoroutine(_slimHandle, _slim);
        }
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

    // Waits a physics step, slims, and again, until stopped.
    private sealed class SlimRoutine : IEnumerator
    {
        private bool _started;

        public object? Current => NextStep;

        public void Rewind() => _started = false;

        public bool MoveNext()
        {
            if (_started) RunnerServices.Current.UpdateBodyMesh(SlimPerStep);
            _started = true;
            return true;
        }

        public void Reset() => Rewind();
    }
}
