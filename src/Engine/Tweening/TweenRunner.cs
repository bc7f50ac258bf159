namespace MakeoverRun.Engine;

/// <summary>Advances the running tweens of one host once per frame, before LateUpdate.</summary>
public sealed class TweenRunner
{
    internal TweenRunner(GameHost host) { Host = host; }

    internal GameHost Host { get; }

    internal void Update(float deltaTime, float unscaledDeltaTime) { }
}
