namespace MakeoverRun.Engine.Core;

/// <summary>A scene load in progress: progress climbs to 0.9 while the scene is read and holds there until activation is allowed.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName, IReadOnlyList<float> steps)
    {
        SceneName = sceneName;
        Steps = steps;
    }

    internal string SceneName { get; }
    internal IReadOnlyList<float> Steps { get; }
    internal int StepIndex;

    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    /// <summary>While false, a load that has finished reading waits at 0.9.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? completed;

    internal void RaiseCompleted() => completed?.Invoke(this);
}
