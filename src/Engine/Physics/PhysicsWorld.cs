namespace MakeoverRun.Engine;

/// <summary>The physics of one host, stepped at the fixed rate after FixedUpdate.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(GameHost host) { Host = host; }

    internal GameHost Host { get; }

    /// <summary>One fixed step: integration, then trigger and collision callbacks.</summary>
    internal void Step(float dt) { }
}
