/*
 * Completes the level through GameLogic when a collider tagged as the player enters; without a
 * GameLogic instance nothing happens.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Game.Runner.Finish;

/// <summary>The finish volume.</summary>
public sealed class CompleteTrigger : MonoBehaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag(TagDefine.Player)) return;
        GameLogic.Instance?.CompleteLevel();
    }
}
