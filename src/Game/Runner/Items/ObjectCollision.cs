using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;

namespace MakeoverRun.Game.Runner.Items;

/// <summary>Lets an item keep its trigger volume on a child: passes the girl's contact up to the parent.</summary>
public sealed class ObjectCollision : MonoBehaviour
{
    protected override void Awake() => transform.parent?.gameObject.PrepareMessage(nameof(Item.HitPlayer));

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag(TagDefine.Player)) return;
        transform.parent?.gameObject.SendMessage(nameof(Item.HitPlayer), other.transform);
    }
}
