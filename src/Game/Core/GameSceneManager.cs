using System.Collections;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Core;

/// <summary>
/// Loads a scene behind the loading panel with a stepwise routine and publishes its progress (0 to 100) in
/// <see cref="LoadingProgress"/>: it follows the load in whole percents, climbs to 98 once the scene waits at the
/// activation gate, and jumps to 100 when the scene is let in.
/// </summary>
public class GameSceneManager : Singleton<GameSceneManager>
{
    // "Wait a step": at least 0.02 s and at least one frame.
    private const float StepSeconds = 0.02f;

    public Action? LoadSceneEnterCallBack;
    public Action? LoadSceneOverCallBack;

    /// <summary>Name of the last scene whose load reached the activation gate; empty until then.</summary>
    public string CurrentMapName { get; private set; } = "";

    /// <summary>The host's load progress, 0 to 100.</summary>
    public static float LoadingProgress
    {
        get => Hosted.Get<Progress>()?.Value ?? 0f;
        set => Hosted.State<Progress>().Value = value;
    }

    private sealed class Progress { public float Value; }

    public bool AlreadyLoadScene { get; private set; }

    public MonoBehaviour? m_Mono;

    private GameSceneManager() { }

    public void Init(MonoBehaviour mono) => m_Mono = mono;

    public void LoadSceen(string name, Action? loadSceneEnterCallBack = null, Action? loadSceneOverCallBack = null)
    {
        LoadingProgress = 0;
        LoadSceneEnterCallBack = loadSceneEnterCallBack;
        LoadSceneOverCallBack = loadSceneOverCallBack;
        if (m_Mono is null || !m_Mono)
        {
            Debug.LogError($"GameSceneManager: no component to run the load of {name} on; call Init first.");
            return;
        }
        m_Mono.StartCoroutine(LoadSceneAsync(name));
    }

    private IEnumerator LoadSceneAsync(string name)
    {
        LoadSceneEnterCallBack?.Invoke();
        ClearCache();
        AlreadyLoadScene = false;
        LoadingProgress = 0;
        int targetValue;

        var op = SceneManager.Current?.LoadSceneAsync(name);
        if (op is null || op.isDone)
        {
            yield return null;
            yield break;
        }
        op.allowSceneActivation = false;

        while (op.progress < 0.9f)
        {
            targetValue = (int)(op.progress * 100);
            yield return new WaitForSeconds(StepSeconds);
            while (LoadingProgress < targetValue)
            {
                ++LoadingProgress;
                yield return new WaitForSeconds(StepSeconds);
            }
        }

        CurrentMapName = name;
        SetSceneSetting(name);
        targetValue = 100;
        while (LoadingProgress < targetValue - 2)
        {
            ++LoadingProgress;
            yield return new WaitForSeconds(StepSeconds);
        }

        LoadingProgress = 100;
        op.allowSceneActivation = true;
        AlreadyLoadScene = true;
        yield return new WaitForEndOfFrame();
        LoadSceneOverCallBack?.Invoke();
        yield return null;
    }

    /// <summary>Nothing to clear in this game; kept as the place to drop caches before a load.</summary>
    private void ClearCache() { }

    /// <summary>Nothing to set in this game; kept as the place for per-scene settings at the gate.</summary>
    private void SetSceneSetting(string name) { }
}
