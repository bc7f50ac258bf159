/*
 * Readies the snack's pooled effect in Awake and, on contact with an object tagged as the player,
 * leaves the bite to SizeSnack, which adds AddSize and hides the pickup.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;

namespace MakeoverRun.Game.Runner.Items;

/// <summary>A snack that makes the girl bigger.</summary>
public sealed class AddBodySize : MonoBehaviour
{
    public const string EffectPath = "ResPrefab/Effects/FX_chihanbao";

    public int AddSize = 10;

    protected override void Awake() => SizeSnack.MakeReady(this, EffectPath);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag(TagDefine.Player)) SizeSnack.Eat(this, AddSize, EffectPath);
    }
}
