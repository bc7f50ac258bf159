using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;

namespace MakeoverRun.Game.Runner.Finish;

/// <summary>Reports that the girl got this far; every entry counts.</summary>
public sealed class LevelArrive : MonoBehaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag(TagDefine.Player)) return;
        RunnerServices.Current.Statistics("Level1Arrive");
    }
}
