using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;

namespace MakeoverRun.Game.Runner.Finish;

/// <summary>Reports that the girl got this far; every entry counts.</summary>
public sealed class LevelArrive : MonoBehaviour
{
    public const string EventName = "Level1Arrive";

    // Made with the level, so arriving sends ready texts.
    protected override void Awake() => RunnerServices.Current.PrepareStatistics(EventName);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag(TagDefine.Player)) return;
        RunnerServices.Current.Statistics(EventName);
    }
}
