using System.Globalization;
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Tweening;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Game.Ui;

/// <summary>The swinging needle of the complete panel; the multiplier is read from where it points.</summary>
public sealed class RollMultiple : MonoBehaviour
{
    public const float SwingLimit = 50f;
    public const float SwingSeconds = 1f;

    /// <summary>Multiplier bands, visited in this order; an angle in none of them gives 1.</summary>
    public readonly List<KeyValuePair<int, Extent[]>> table = new()
    {
        new(2, new[] { new Extent(-45, -23), new Extent(21, 45) }),
        new(4, new[] { new Extent(-21, -8) }),
        new(3, new[] { new Extent(1, 21) }),
        new(5, new[] { new Extent(-8, 1) }),
    };

    public Sequence? m_RotateSequence;
    public bool isUpdate;
    public int initCoinCount;
    public Text? mCoinTxt;
    public Transform? mPoint;
    public int multiple = 1;

    private int _shownValue = int.MinValue;

    public void PlayTween(bool isPlay)
    {
        isUpdate = isPlay;
        if (m_RotateSequence is null && mPoint is not null)
        {
            var seq = Tween.Sequence();
            mPoint.localRotation = Mathf.Euler(0, 0, -SwingLimit);
            seq.Append(mPoint.TweenRotateBy(new Vector3(0, 0, 2 * SwingLimit), SwingSeconds).SetEase(Ease.Linear));
            seq.Append(mPoint.TweenRotateBy(new Vector3(0, 0, -2 * SwingLimit), SwingSeconds).SetEase(Ease.Linear));
            seq.SetAutoKill(false);
            seq.SetLoops(-1, LoopType.Restart);
            seq.Pause();
            m_RotateSequence = seq;
        }
        if (m_RotateSequence is null) return;
        if (isPlay) m_RotateSequence.Play();
        else m_RotateSequence.Pause();
    }

    /// <summary>Multiplier for a pointer angle in degrees (-180 … 180).</summary>
    public int JudgeValue(float value)
    {
        for (int i = 0; i < table.Count; i++)
        {
            var bands = table[i].Value;
            for (int j = 0; j < bands.Length; j++)
                if (bands[j].Contains(value)) return table[i].Key;
        }
        return 1;
    }

    /// <summary>The pointer's world z angle (0 … 360) as the signed angle the bands use.</summary>
    public static float SignedAngle(float worldZ) => worldZ < 180f ? worldZ : worldZ - 360f;

    protected override void Update()
    {
        if (!isUpdate || mPoint is null) return;
        multiple = JudgeValue(SignedAngle(mPoint.eulerAngles.Z));
        int value = CoinMath.Multiply(multiple, initCoinCount);
        // Only a changed amount is formatted, so the swing allocates nothing frame to frame.
        if (value == _shownValue || mCoinTxt is null) return;
        _shownValue = value;
        mCoinTxt.text = "+ " + value.ToString(CultureInfo.InvariantCulture);
    }
}
