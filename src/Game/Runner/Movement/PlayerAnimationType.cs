namespace MakeoverRun.Game.Runner.Movement;

/// <summary>The girl's body-animator states; each name is also the trigger that enters it.</summary>
public enum PlayerAnimationType
{
    None = 0,
    IdleBlend = 1,
    WalkBlend = 2,
    Walk = 3,
    Dance = 4,
    Bridge = 5,
    Slide = 6,
    Fail = 7,
    WalkBack = 8,
}
