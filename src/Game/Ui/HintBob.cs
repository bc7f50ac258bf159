using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Ui;

/// <summary>Gently pulses a hint so the eye finds it.</summary>
public sealed class HintBob : MonoBehaviour
{
    protected override void Update()
    {
        float k = 1f + 0.06f * MathF.Sin(Time.unscaledTime * 5f);
        transform.localScale = new Vector3(k, k, 1f);
    }
}
