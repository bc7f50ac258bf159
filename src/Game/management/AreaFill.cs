using System.Numerics;
using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>
/// A progress fill drawn in the world: a bar (its child "Fill") that grows along x from its left edge.
/// The amount is clamped to 0..1, so repeated additions land on exactly 1.
/// </summary>
public sealed class AreaFill : MonoBehaviour
{
    private float _fill;

    public Transform? bar;

    public float fillAmount
    {
        get => _fill;
        set
        {
            _fill = Mathf.Clamp01(value);
            if (bar is null) return;
            var s = bar.localScale;
            // Never quite zero: a zero scale gives the renderer a degenerate normal matrix.
            float w = MathF.Max(_fill, 0.0001f);
            bar.localScale = new Vector3(w, s.Y, s.Z);
            bar.localPosition = new Vector3((w - 1f) * 0.5f, bar.localPosition.Y, bar.localPosition.Z);
            bar.gameObject.SetActive(_fill > 0f);
        }
    }
}
