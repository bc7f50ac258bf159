/*
 * Reports the level complete when a collider tagged as the player enters, and ignores other
 * colliders.
 */
using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>The finish volume.</summary>
public sealed class CompleteTrigger : MonoBehaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag(TagDefine.Player)) return;
        GameLogic.Instance?.CompleteLevel();
    }
}
