using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;

namespace MakeoverRun.Game.Runner.Items;

/// <summary>A snack that makes the girl smaller (the name is historical).</summary>
public sealed class SubMoney : MonoBehaviour
{
    public const string EffectPath = "ResPrefab/Effects/FX_chihuanggua";

    public int AddSize = 10;

    protected override void Awake() => SizeSnack.MakeReady(this, EffectPath);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag(TagDefine.Player)) SizeSnack.Eat(this, -AddSize, EffectPath);
    }
}
