using MakeoverRun.Engine.Animation;

namespace MakeoverRun.Game.Management;

/// <summary>The animator controllers of the area's characters, told apart by name as the rest of the game does.</summary>
public static class AreaAnimators
{
    /// <summary>A walking girl: floats "IdleBlend" and "WalkBlend", triggers "Walk" and "Idle".</summary>
    public const string Ren = "ren";
    /// <summary>A placed girl: integer "Trigger" selects her pose.</summary>
    public const string RenSLG = "ren_SLG";
    /// <summary>The walking manager: float "Blend" from idle (0) to walk (1).</summary>
    public const string Man = "man";

    public static RuntimeAnimatorController Create(string name)
    {
        var c = new RuntimeAnimatorController(name);
        switch (name)
        {
            case Ren:
                c.AddParameter("IdleBlend", AnimatorControllerParameterType.Float);
                c.AddParameter("WalkBlend", AnimatorControllerParameterType.Float);
                c.AddTriggerStates("Walk", "Idle");
                break;
            case RenSLG:
                c.AddParameter("Trigger", AnimatorControllerParameterType.Int);
                break;
            case Man:
                c.AddParameter("Blend", AnimatorControllerParameterType.Float);
                break;
        }
        return c;
    }
}
