using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>The levels a placed girl still stays, shown above her as a number and a fill of number / 10.</summary>
public sealed class AreaHpBadge : MonoBehaviour
{
    public AreaLabel? label;
    public AreaFill? fill;
    public int value { get; private set; }

    public void UpdateHp(int hp)
    {
        value = hp;
        if (label is not null) label.text = hp.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (fill is not null) fill.fillAmount = hp / 10f;
    }
}
