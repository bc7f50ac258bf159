namespace MakeoverRun.Game.Runner.Movement;

/// <summary>What the girl's code needs from an animator: named triggers, floats and integers, and a switch.</summary>
public interface IGirlAnimator
{
    bool enabled { get; set; }
    void SetTrigger(string name);
    void SetFloat(string name, float value);
    void SetInteger(string name, int value);
}
