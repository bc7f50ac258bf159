using System.Collections;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Runner.Mechanisms;

/// <summary>A wall across the track: breaking through costs a fifth of the body size, once per level.</summary>
public sealed class Wall : MonoBehaviour
{
    public const float ShrinkDelay = 0.1f;
    public const float ShrinkShare = 0.2f;

    private static readonly WaitForSeconds Delay = new(ShrinkDelay);

    public bool isTrigger;

    // The shrink and its handle are made with the level (each copy its own), so breaking through makes nothing mid-run.
    private ShrinkRoutine? _shrink;
    private Coroutine? _handle;

    protected override void Awake()
    {
        _shrink = new ShrinkRoutine();
        _handle = IdleCoroutine();
        gameObject.PrepareMessage(nameof(OnTriggerWall));
    }

    public void OnTriggerWall()
    {
        if (isTrigger) return;
        isTrigger = true;
        // The kept routine only while its last run is over (the flag can be cleared by hand meanwhile).
        if (_shrink is null || _handle is { IsFinished: false }) StartCoroutine(new ShrinkRoutine());
        else
        {
            _shrink.Rewind();
            _handle = RestartCoroutine(_handle, _shrink);
        }
        RunnerServices.Current.Impulse(HapticImpulse.MediumImpact);
    }

    // Waits the delay, then takes the share off the body size as it is then (not at contact).
    private sealed class ShrinkRoutine : IEnumerator
    {
        private int _state;

        public object? Current { get; private set; }

        public void Rewind()
        {
            _state = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            if (_state == 0)
            {
                _state = 1;
                Current = Delay;
                return true;
            }
            if (_state == 1)
            {
                _state = 2;
                Current = null;
                var services = RunnerServices.Current;
                services.UpdateBodyMesh(services.BodySize * -ShrinkShare);
            }
            return false;
        }

        public void Reset() => Rewind();
    }
}
