using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;

namespace MakeoverRun.Game.Ui;

/// <summary>
/// The printed dial of the complete panel: one arc of bands the needle sweeps, the band under the needle lit. It
/// only shows; the multiplier itself is read by <see cref="RollMultiple"/>.
/// </summary>
public sealed class MultiplierDial : MonoBehaviour
{
    /// <summary>One printed band: its angles, its picture, its label and the multiplier it pays.</summary>
    public sealed record Band(Extent Extent, int Multiple, List<Image> Arc, Text? Label, Color Face);

    /// <summary>How far an unlit band is washed towards the dial's cream.</summary>
    public const float Wash = 0.5f;

    public readonly List<Band> bands = new();
    public Transform? needle;
    private bool _shownOnce;

    private static Color Washed(Color c)
    {
        var w = UiPalette.Cream;
        return new Color(c.r + (w.r - c.r) * Wash, c.g + (w.g - c.g) * Wash, c.b + (w.b - c.b) * Wash, c.a);
    }

    /// <summary>The band lit now, or null while the needle is in a gap.</summary>
    public Band? Lit { get; private set; }

    protected override void LateUpdate()
    {
        if (needle is null) return;
        float a = RollMultiple.SignedAngle(needle.eulerAngles.Z);
        Band? lit = null;
        foreach (var b in bands)
            if (b.Extent.Contains(a)) { lit = b; break; }
        if (ReferenceEquals(lit, Lit) && bands.Count > 0 && _shownOnce) return;
        _shownOnce = true;
        Lit = lit;
        foreach (var b in bands)
        {
            bool on = ReferenceEquals(b, lit);
            var face = on ? b.Face : Washed(b.Face);
            foreach (var tile in b.Arc) tile.color = face;
            if (b.Label is not null) b.Label.transform.localScale = on ? new System.Numerics.Vector3(1.25f) : System.Numerics.Vector3.One;
        }
    }
}
