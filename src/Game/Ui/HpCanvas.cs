using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.UI;

namespace MakeoverRun.Game.Ui;

/// <summary>The levels-left counter with its bar that floats above a placed girl.</summary>
public class HpCanvas : MonoBehaviour
{
    public const string ResourcePath = "HpCanvas";

    public Image? hpImg;
    public Text? hpTxt;

    public void UpdateHp(int dumpEnergy)
    {
        if (hpTxt is not null) hpTxt.text = NumberText.Of(dumpEnergy);
        if (hpImg is not null) hpImg.fillAmount = dumpEnergy / 10f;
    }
}
