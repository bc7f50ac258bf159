using System.Globalization;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Game.Core;

/// <summary>The loading bar shown while the game scene loads; its fill follows <see cref="GameSceneManager.LoadingProgress"/>.</summary>
public class LoadingPanel : WindowRoot
{
    public Image? fgImg;

    /// <summary>Optional percent label beside the bar.</summary>
    public Text? percentTxt;

    private int _shownPercent = -1;

    // After the routines, so the frame that lets the scene in is drawn with a full bar.
    protected override void LateUpdate()
    {
        if (fgImg is not null && fgImg) fgImg.fillAmount = GameSceneManager.LoadingProgress / 100f;
        int percent = (int)GameSceneManager.LoadingProgress;
        if (percentTxt is not null && percentTxt && percent != _shownPercent)
        {
            _shownPercent = percent;
            percentTxt.text = percent.ToString(CultureInfo.InvariantCulture) + "%";
        }
    }
}
