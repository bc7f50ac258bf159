using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;

namespace MakeoverRun.Game.Runner.Items;

/// <summary>Lets an item keep its trigger volume on a child: passes the girl's contact up to the parent.</summary>
public sealed class ObjectCollision : MonoBehaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag(TagDefine.Player)) return;
        transform.parent?.gameObject.SendMessage("HitPlayer", other.transform);
    }
}
