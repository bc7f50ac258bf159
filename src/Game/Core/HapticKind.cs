namespace MakeoverRun.Game.Core;

/// <summary>Strength of a short haptic impulse. The game itself uses the light and medium ones.</summary>
public enum HapticKind
{
    LightImpact = 0,
    MediumImpact = 1,
    HeavyImpact = 2,
}
