namespace MakeoverRun.Engine.Core;

/// <summary>Buttons of a game pad, named by place on the common layout (A is the lower face button, B the right one).</summary>
public enum GamepadButton
{
    A, B, X, Y,
    Start, Back,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftShoulder, RightShoulder,
}
