using System.Numerics;

namespace MakeoverRun.Game.Management;

/// <summary>Where the guidance arrow leads.</summary>
public enum GuidanceTarget { None, Spot0, Spot1, Spot2, Exit }

/// <summary>The area's decisions that depend only on numbers, kept apart so they are easy to check.</summary>
public static class AreaRules
{
    public const float StaySeconds = 180f;
    public const float ZeroSqr = 1e-10f;

    /// <summary>How many spots the staging rule leaves visible, from the unlock flags of the first six.</summary>
    public static int VisibleSpotCount(ReadOnlySpan<bool> firstSix, int total)
    {
        if (!firstSix[0]) return Math.Min(1, total);
        if (!firstSix[1] || !firstSix[2] || !firstSix[3]) return Math.Min(4, total);
        if (!firstSix[4] || !firstSix[5]) return Math.Min(6, total);
        return total;
    }

    /// <summary>The guidance target for level index <paramref name="level"/> and <paramref name="coins"/>.</summary>
    public static GuidanceTarget Guidance(int level, int coins, bool spot0Unlocked, bool spot1Unlocked, bool spot2Unlocked)
    {
        if (level > 4) return GuidanceTarget.None;
        if (level == 4 && spot0Unlocked && !spot2Unlocked && coins != 0) return GuidanceTarget.Spot2;
        if (level == 3 && spot0Unlocked && !spot1Unlocked && coins != 0) return GuidanceTarget.Spot1;
        if (level == 2 && !spot0Unlocked && coins != 0) return GuidanceTarget.Spot0;
        return GuidanceTarget.Exit;
    }

    /// <summary>Adds stay time; true (and the timer back at 0) when it reaches the stay interval.</summary>
    public static bool AdvanceStay(ref float timer, float dt)
    {
        timer += dt;
        if (timer < StaySeconds) return false;
        timer = 0f;
        return true;
    }

    /// <summary>Coins one payment step takes: a hundredth of the price, capped by what is left and what the player has.</summary>
    public static int PaymentStep(int maxValue, int currentValue, int coins)
    {
        int amount = maxValue / 100;
        if (amount > currentValue) amount = currentValue;
        if (amount > coins) amount = coins;
        return amount < 0 ? 0 : amount;
    }

    /// <summary>Paid fraction shown on the payment fill.</summary>
    public static float PaidFraction(int maxValue, int currentValue) =>
        maxValue <= 0 ? 1f : (maxValue - currentValue) / (float)maxValue;

    public static bool IsZero(Vector2 dir) => dir.LengthSquared() < ZeroSqr;

    /// <summary>Yaw in degrees that faces world (x, 0, y): the signed angle from dir to (0, 1), counter-clockwise positive.</summary>
    public static float FacingYaw(Vector2 dir) => MathF.Atan2(dir.X, dir.Y) * (180f / MathF.PI);

    /// <summary>Walk blend one frame closer to its target: rises by 5/s, falls by 10/s, snaps when close.</summary>
    public static float StepBlend(float current, float target, float dt)
    {
        if (current == target) return current;
        if (MathF.Abs(current - target) < 5f * dt) return target;
        return current < target ? current + 5f * dt : current - 10f * dt;
    }

    /// <summary>The joystick knob's travel radius in pixels: 50 on a 720-pixel-high screen.</summary>
    public static float KnobRadius(float screenHeight) => screenHeight / 720f * 50f;

    /// <summary>Where the knob sits for a finger at <paramref name="pointer"/> over a base at <paramref name="basePos"/>.</summary>
    public static Vector2 KnobPosition(Vector2 basePos, Vector2 pointer, float radius)
    {
        var d = pointer - basePos;
        float len = d.Length();
        return len > radius ? basePos + d / len * radius : pointer;
    }
}
