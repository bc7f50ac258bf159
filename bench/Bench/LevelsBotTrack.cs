/*
 * Stands in for the runner and level-flow services during a bot run, holding just two pieces of
 * state: the body size and a list of delayed tasks. After queues a task with its due time, and a
 * hook that runs before each late update starts those whose time has come. Effects are really
 * loaded and destroyed, while most other calls do nothing or return a fixed answer.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner;

namespace MakeoverRun.Bench;

/// <summary>
/// The track without the avatar, panels and adverts around it: keeps the body size, runs delayed tasks on game
/// time and answers the rest with nothing, so the bot's run measures movement, physics and the track pieces.
/// </summary>
internal sealed class LevelsBotTrack : IRunnerServices, ILevelFlowServices
{
    private readonly GameHost _host;
    /// <summary>
    /// Kept in the order added, not by due time; Due is in host game seconds.
    /// </summary>
    private readonly List<(double Due, Action Run)> _tasks = new();

    public LevelsBotTrack(GameHost host)
    {
        _host = host;
        host.AddHook(HostPhase.BeforeLateUpdate, RunDue);
    }

    public float BodySize { get; set; }
    /// <summary>
    /// The size stays within 0 to 100: 95 plus 10 gives 100, and 3 minus 5 gives 0.
    /// </summary>
    public void UpdateBodyMesh(int addValue) => BodySize = Math.Clamp(BodySize + addValue, 0, 100);
    public void UpdateBodyMesh(float addValue) => BodySize = Math.Clamp(BodySize + addValue, 0, 100);
    public void SetLookIndices(int hairIndex, int hairMatIndex, int clothIndex, int skinColorIndex) { }
    public void ChangeYifu(string part, string num) { }
    public void ChangeSkinColor(int slot, Material material) { }
    public void ToBig(int shape, float targetValue) { }
    public void Impulse(HapticImpulse kind) { }
    public void DrainVibration() { }
    public void CancelVibration() { }
    public void After(float seconds, Action action) => _tasks.Add((_host.Time.timeAsDouble + seconds, action));
    /// <summary>
    /// Gives a new instance on each call, or null when no prefab loads from the path; ReturnEffect
    /// destroys the instance instead of pooling it.
    /// </summary>
    public GameObject? TakeEffect(string path) => Resources.Load<GameObject>(path) is { } t ? EngineObject.Instantiate(t) : null;
    public void ReturnEffect(string path, GameObject effect) => EngineObject.Destroy(effect);
    public void Statistics(string eventName) { }
    public void ChangeMainToSlideCam(bool slide) { }

    public void StatisticsEvent(string eventName) { }
    public void NewLevelStatEvent(string levelText) { }
    public void NewLevelCompleteEvent(string levelText) { }
    public string LevelIDConvertToNum(int level) => level.ToString("D5", System.Globalization.CultureInfo.InvariantCulture);
    public void AddADAction(string placement, Action action) { }
    /// <summary>
    /// Answering false here and for reward adverts tells the caller that none can be played.
    /// </summary>
    public bool IsCanPlayInserAD(int level) => false;
    public void OnPlayInserAD(string placement) { }
    public bool IsCanPlayRewardAD(int level) => false;
    public void OnPlayRewardAD(string placement) { }
    public void OnShowBannerAD(bool show) { }
    public void AddTips(string text) { }
    public void SendAttributionEvent(string eventName) { }
    public void AvatarInit(GameObject girl) => BodySize = 0;
    public GirlData AvatarLooks() => new() { BodySize = BodySize };
    public void InitCamera(GameObject girl) { }
    public void ClearMainCameraFollow() { }
    public void ToSLGScene() { }
    public void PrepareGamePanel() { }
    public void SetProgress(float fill) { }
    public void ShowFailedPanel() { }
    public void ShowCompletePanel() { }
    public bool IsInBusinessScene => false;
    public void ResetSLGTimer() { }
    public void AppReview() { }

    /// <summary>
    /// Runs due tasks in list order. The count is read afresh on each turn, so a task queued by a
    /// running one is looked at in the same pass and starts at once if its delay is zero.
    /// </summary>
    private void RunDue()
    {
        double now = _host.Time.timeAsDouble;
        for (int i = 0; i < _tasks.Count; i++)
        {
            // The small tolerance lets a task run on its intended frame when summed frame times
            // fall a rounding error short.
            if (_tasks[i].Due > now + 1e-9) continue;
            var run = _tasks[i].Run;
            // Removed before it runs, so the list is already settled if the action adds to it.
            // Stepping i back keeps the next task from being skipped: after removing index 2, i
            // goes to 1 and the loop returns it to 2.
            _tasks.RemoveAt(i--);
            run();
        }
    }
}
