namespace MakeoverRun.Engine.Core;

/// <summary>Points of the frame where engine systems (interface events, animators, cameras) hook in.</summary>
public enum HostPhase
{
    /// <summary>After input is delivered, before physics: pointer events reach the interface here.</summary>
    AfterInput,
    /// <summary>After every physics step's callbacks.</summary>
    AfterPhysicsStep,
    /// <summary>After Update and the routines, with the tweens, before LateUpdate: animators pose here.</summary>
    BeforeLateUpdate,
    /// <summary>After LateUpdate: cameras settle here.</summary>
    AfterLateUpdate,
    /// <summary>End of the frame, after destroyed objects are removed.</summary>
    EndOfFrame,
}
