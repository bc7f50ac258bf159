/*
 * Shows one of three preset effect objects and has a one-shot TimerSys task hide it again; key
 * presses and outside callers go through the same public methods, which all end in ShowFor.
 */
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Core;

/// <summary>Shows one of three body-region effects for a moment; L, K and J show them from the keyboard.</summary>
public class EffectSys : MonoSingleton<EffectSys>
{
    /// <summary>
    /// GameSceneBuilder fills these three fields before it activates this object, and hands the
    /// effects over hidden.
    /// </summary>
    public GameObject? shou_XIONG_D;
    public GameObject? shou_PG_D;
    public GameObject? e_yj;

    private const double XiongSeconds = 1.0;
    private const double PgSeconds = 1.5;
    private const double YjSeconds = 1.5;

    protected override void Update()
    {
        var input = host.Input;
        if (input.GetKeyDown(KeyCode.L)) SetXiongPos();
        if (input.GetKeyDown(KeyCode.K)) SetPgPos();
        if (input.GetKeyDown(KeyCode.J)) SetYjPos();
    }

    public void SetXiongPos() => ShowFor(shou_XIONG_D, XiongSeconds, nameof(shou_XIONG_D));

    public void SetPgPos() => ShowFor(shou_PG_D, PgSeconds, nameof(shou_PG_D));

    public void SetYjPos() => ShowFor(e_yj, YjSeconds, nameof(e_yj));

    private static void ShowFor(GameObject? effect, double seconds, string field)
    {
        if (effect is null || !effect) { Debug.LogError($"EffectSys: {field} is not set."); return; }
        effect.SetActive(true);
        // Runs once after the delay, and tests the effect again because it may have been destroyed
        // while the timer ran.
        TimerSys.Instance?.AddTimeTask(_ => { if (effect) effect.SetActive(false); }, seconds, PETimeUnit.Second, 1);
    }
}
