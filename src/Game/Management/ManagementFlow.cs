using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Game.Management;

/// <summary>
/// Entering and leaving the management area. The level flow plugs in what it owns: how the next level is
/// loaded and how the runner's panel and level are put away.
/// </summary>
public static class ManagementFlow
{
    /// <summary>Loads the level for the stored level number; the level flow sets it.</summary>
    public static Action? LevelLoader
    {
        get => Hosted.Get<Hooks>()?.LevelLoader;
        set => Hosted.State<Hooks>().LevelLoader = value;
    }

    /// <summary>Put away the runner's girl and level and its panel; the level flow sets it.</summary>
    public static Action? RunnerCloser
    {
        get => Hosted.Get<Hooks>()?.RunnerCloser;
        set => Hosted.State<Hooks>().RunnerCloser = value;
    }

    /// <summary>Raised after the area has opened and after it has closed.</summary>
    public static event Action<bool>? AreaChanged
    {
        add => Hosted.State<Hooks>().AreaChanged += value;
        remove => Hosted.State<Hooks>().AreaChanged -= value;
    }

    private sealed class Hooks
    {
        public Action? LevelLoader;
        public Action? RunnerCloser;
        public Action<bool>? AreaChanged;
    }

    private static IAreaServices Svc => AreaServices.Current;

    /// <summary>
    /// Switching from a finished level into the area where no camera manager does it (the game's camera manager
    /// runs the same steps around its own camera switch).
    /// </summary>
    public static void OpenArea()
    {
        var area = SLGManager.Existing;
        if (area is null)
        {
            Debug.LogError("There is no management area in the scene; it cannot be opened.");
            return;
        }
        area.EnterBusinessScene();
        var panel = EngineObject.FindObjectOfType<SLGPanel>(true);
        panel?.ShowWnd();
        AreaCamera.Live(true);
        panel?.ShowHand();
        area.PrepareArrival();
        PetManager.Instance?.OpenPet(true);
        RunnerCloser?.Invoke();
        Svc.StatisticsEvent("Scene_Start");
        Hosted.Get<Hooks>()?.AreaChanged?.Invoke(true);
    }

    internal static void HidePanel() => EngineObject.FindObjectOfType<SLGPanel>(true)?.HideWnd();

    internal static void LoadNextLevel()
    {
        AreaCamera.Live(false);
        Hosted.Get<Hooks>()?.AreaChanged?.Invoke(false);
        if (LevelLoader is null) Debug.Log("Next level " + GameData.Instance!.LevelIndex.Value);
        else LevelLoader();
    }
}
