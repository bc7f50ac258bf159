using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Avatar;

/// <summary>Turns and breathes a shape-change display ring while it is shown.</summary>
public sealed class GlowSpin : MonoBehaviour
{
    public float degreesPerSecond = 200f;
    public float pulse = 0.08f;

    private float _age;

    protected override void OnEnable() => _age = 0f;

    protected override void Update()
    {
        _age += Time.deltaTime;
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _age * degreesPerSecond * Mathf.Deg2Rad);
        // Pops open quickly, then breathes.
        float open = Mathf.Clamp01(_age / 0.15f);
        float k = open * (1f + pulse * MathF.Sin(_age * 12f));
        transform.localScale = new Vector3(k, k, k);
    }
}
