using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Core;

/// <summary>
/// What the pad means to the game: the left stick and the d-pad steer the girl and walk the area's character. The
/// d-pad, when held, wins over the stick (a thumb resting on the stick must not fight it).
/// </summary>
public static class GamepadMapping
{
    /// <summary>Sideways steer on the track, −1 (left) … 1 (right); 0 without a pad.</summary>
    public static float Lateral()
    {
        int pad = (Input.GetPadButton(GamepadButton.DPadRight) ? 1 : 0) - (Input.GetPadButton(GamepadButton.DPadLeft) ? 1 : 0);
        if (pad != 0) return pad;
        return Input.GetPadStick().X;
    }

    /// <summary>The area's walking direction in screen terms (x right, y up), length up to 1; zero at rest.</summary>
    public static Vector2 Direction()
    {
        var pad = new Vector2(
            (Input.GetPadButton(GamepadButton.DPadRight) ? 1 : 0) - (Input.GetPadButton(GamepadButton.DPadLeft) ? 1 : 0),
            (Input.GetPadButton(GamepadButton.DPadUp) ? 1 : 0) - (Input.GetPadButton(GamepadButton.DPadDown) ? 1 : 0));
        if (pad != Vector2.Zero) return Vector2.Normalize(pad);
        return Input.GetPadStick();
    }
}
