using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game.Avatar;
using MakeoverRun.Game.Management;
using MakeoverRun.Game.Runner;
using MakeoverRun.Game.Runner.Effects;
using MakeoverRun.Game.Runner.Finish;
using MakeoverRun.Game.Runner.Levels;
using MakeoverRun.Game.Runner.Movement;
using MakeoverRun.Game.Sdk;

namespace MakeoverRun.Game.Core;

/// <summary>
/// The life of one level: builds the level and the girl, starts the run, ends it as failed or completed, and
/// drives the timed steps from the finish line to the complete panel.
/// </summary>
public sealed class GameLogic : MonoSingleton<GameLogic>, IAvatarLevel
{
    public const string PlayerPath = "ResPrefab/Player";
    public const float FinishPoseDelay = 0.5f;
    public const float PanelDelay = 2.5f;
    public const float ReviewDelay = 0.5f;
    public const float BannerDelay = 2f;
    public static readonly Vector3 FinishFacing = new(0, 135, 0);

    public Player? mPlayer;
    public LevelData? mCurretnLevel;
    public Transform? SLGTrans;
    public Vector3 slgOffset = new(0, 0, 92.1f);
    public GameObject? PlayerSource;
    public bool isPlaying;

    /// <summary>
    /// Frames the management area has been open before the next level's template is built: the template is made
    /// there, in an otherwise quiet frame, so the frame that walks out into the level only places its copy.
    /// </summary>
    public const int PrepareAfterAreaFrames = 30;

    private bool _shortCycleLogged;
    private int _areaFrames;
    private int _preparedLevel;

    /// <summary>The level whose template was last built ahead while the area was open (0 before the first).</summary>
    public int PreparedLevel => _preparedLevel;

    /// <summary>The template the current level was built from (0 before the first load).</summary>
    public int CurrentTemplate { get; private set; }

    /// <summary>Templates passed over at the last load because their files were rejected, in the order tried.</summary>
    public IReadOnlyList<int> SkippedTemplates => _skipped;

    /// <summary>Set when every template present was rejected: no level can be played.</summary>
    public bool NoPlayableLevel { get; private set; }

    private readonly List<int> _skipped = new();

    public Vector3 initPlayerPos => new(0, 0, -5);

    Transform? IAvatarLevel.PlayerSource => PlayerSource != null ? PlayerSource.transform : null;
    IAvatarGirl? IAvatarLevel.CurrentGirl => mPlayer;

    protected override void Awake()
    {
        base.Awake();
        // The finish's two timed steps, as delegates made once: every finish schedules them.
        _finishPose = FinishPose;
        _panelStep = PanelStep;
        // The camera manager must exist before the first load.
        _ = CMManager.Instance;
        // The avatar reaches the girl and the outfit rig through the level flow.
        if (AvatarSys.Existing is { } avatar) avatar.levelFlow = this;
    }

    protected override void Start()
    {
        LoadLevel();
        var flow = LevelFlowServices.Current;
        flow.AddADAction("CompleteInserEvent", CompleteInserEvent);
        After(BannerDelay, () => LevelFlowServices.Current.OnShowBannerAD(true));
    }

    /// <summary>Template number for a level: ((level − 1) mod 30) + 1, or a cycle over the templates present.</summary>
    public int TemplateFor(int levelIndex)
    {
        int n = (((Math.Max(levelIndex, 1) - 1) % LevelCatalog.CycleLength) + LevelCatalog.CycleLength) % LevelCatalog.CycleLength + 1;
        var resources = GameHost.Current!.Resources;
        if (resources.Exists(LevelCatalog.ResourcePath(n))) return n;

        var present = new List<int>();
        for (int i = 1; i <= LevelCatalog.CycleLength; i++)
            if (resources.Exists(LevelCatalog.ResourcePath(i))) present.Add(i);
        if (present.Count == 0) return n;
        if (!_shortCycleLogged)
        {
            _shortCycleLogged = true;
            Debug.Log($"Only {present.Count} of {LevelCatalog.CycleLength} level templates exist; the levels cycle through those");
        }
        return present[(Math.Max(levelIndex, 1) - 1) % present.Count];
    }

    public void LoadLevel()
    {
        var flow = LevelFlowServices.Current;
        var data = GameData.Instance!;
        if (mPlayer != null) Destroy(mPlayer.gameObject);
        if (mCurretnLevel != null) Destroy(mCurretnLevel.gameObject);
        mPlayer = null;
        mCurretnLevel = null;

        int level = data.LevelIndex.Value;
        int n = TemplateFor(level);
        var template = BuildableTemplate(level, n, out int used);
        if (template is null) return;
        CurrentTemplate = used;
        var levelGo = Instantiate(template);
        mCurretnLevel = levelGo.GetComponent<LevelData>();

        flow.PrepareGamePanel();
        // The tap on play and the finish send them mid-frame.
        flow.PrepareStatistics(StatEvent.Level_GameStart);
        flow.PrepareStatistics(StatEvent.Level_Complete);

        var girlTemplate = Resources.Load<GameObject>(PlayerPath);
        if (girlTemplate is null)
        {
            Debug.LogError($"{PlayerPath} is missing; the level has no girl");
            return;
        }
        var girl = Instantiate(girlTemplate);
        girl.transform.position = initPlayerPos;
        mPlayer = girl.GetComponent<Player>();

        flow.AvatarInit(girl);
        flow.InitCamera(girl);
        FinishConfetti.Ensure();
        float init = mCurretnLevel?.InitBodySize ?? 0f;
        RunnerServices.Current.UpdateBodyMesh((int)init);
        mPlayer?.mAnim?.SetFloat("IdleBlend", init / 100f);

        if (SLGTrans is not null && mCurretnLevel is not null) SLGTrans.position = mCurretnLevel.finishPos + slgOffset;
        isPlaying = true;

        string text = flow.LevelIDConvertToNum(level);
        if (data.LevelTag.Value < level)
        {
            flow.StatisticsEvent("Once_Enter");
            data.LevelTag.Value = level;
        }
        flow.StatisticsEvent("Level_Start");
        flow.NewLevelStatEvent(text);
        if (level is 3 or 6 or 15) After(ReviewDelay, () => LevelFlowServices.Current.AppReview());
    }

    /// <summary>
    /// The template for <paramref name="level"/>: <paramref name="n"/>, or when its file was rejected the next present
    /// template in the cycle that builds, so one bad file never strands the player on that level.
    /// </summary>
    private GameObject? BuildableTemplate(int level, int n, out int used)
    {
        used = n;
        _skipped.Clear();
        var resources = GameHost.Current!.Resources;
        var template = Resources.Load<GameObject>(LevelCatalog.ResourcePath(n));
        if (template is not null) return template;
        if (!resources.Exists(LevelCatalog.ResourcePath(n)))
        {
            Debug.LogError($"Level template {LevelCatalog.ResourcePath(n)} is missing; level {level} cannot be built");
            return null;
        }
        // The file is there but was rejected; the loader has already said what is wrong with it.
        _skipped.Add(n);
        for (int step = 1; step < LevelCatalog.CycleLength; step++)
        {
            int next = (n - 1 + step) % LevelCatalog.CycleLength + 1;
            string path = LevelCatalog.ResourcePath(next);
            if (!resources.Exists(path)) continue;
            template = Resources.Load<GameObject>(path);
            if (template is null) { _skipped.Add(next); continue; }
            used = next;
            Debug.LogWarning($"Level {level}: template {string.Join(", ", _skipped)} rejected, so template {next} is played instead");
            return template;
        }
        NoPlayableLevel = true;
        Debug.LogError($"No level can be played: every level template was rejected ({string.Join(", ", _skipped)}); fix the level files named above");
        return null;
    }

    // Between levels (the area open, the level put away) the stored level number is already the next one.
    private void PrepareNextTemplate()
    {
        if (NoPlayableLevel || GameData.Instance is not { } data) return;
        int level = data.LevelIndex.Value;
        if (level == _preparedLevel || ++_areaFrames < PrepareAfterAreaFrames) return;
        _preparedLevel = level;
        // Cached by the resources: the load's own look-up then finds it built (or finds it rejected, and logged).
        Resources.Load<GameObject>(LevelCatalog.ResourcePath(TemplateFor(level)));
    }

    public void StartLevel()
    {
        if (mPlayer == null) return;
        mPlayer.isMove = true;
        mPlayer.ChangeAnim(PlayerAnimationType.Walk);
        LevelFlowServices.Current.StatisticsEvent(StatEvent.Level_GameStart);
    }

    protected override void Update()
    {
        if (mCurretnLevel == null) PrepareNextTemplate();
        else _areaFrames = 0;
        if (!isPlaying || mPlayer == null || mCurretnLevel == null) return;
        float finishZ = mCurretnLevel.finishPos.Z;
        LevelFlowServices.Current.SetProgress(mPlayer.transform.position.Z / (finishZ + 5f));
    }

    public void FailedLevel()
    {
        var flow = LevelFlowServices.Current;
        if (!isPlaying || flow.IsInBusinessScene) return;
        isPlaying = false;
        mPlayer?.ChangeAnim(PlayerAnimationType.Fail);
        HapticSys.Haptic(HapticKind.MediumImpact);
        flow.ClearMainCameraFollow();
        flow.ShowFailedPanel();
    }

    public void CompleteLevel()
    {
        if (!isPlaying) return;
        isPlaying = false;
        PlayConfetti();
        After(FinishPoseDelay, _finishPose ??= FinishPose);
        SaveGirlData();
    }

    private static void PlayConfetti()
    {
        var cam = GameObject.FindWithTag("MainCamera");
        if (cam is null) return;
        foreach (var ps in cam.GetComponentsInChildren<ParticleSystem>()) ps.Play();
    }

    private void FinishPose()
    {
        var flow = LevelFlowServices.Current;
        if (mPlayer != null)
        {
            mPlayer.isMove = false;
            mPlayer.transform.rotation = Mathf.Euler(FinishFacing.X, FinishFacing.Y, FinishFacing.Z);
            mPlayer.mAnim?.SetTrigger("Dance");
        }
        string text = flow.LevelIDConvertToNum(GameData.Instance!.LevelIndex.Value);
        flow.StatisticsEvent(StatEvent.Level_Complete);
        flow.NewLevelCompleteEvent(text);
        After(PanelDelay, _panelStep ??= PanelStep);
    }

    private Action? _finishPose;
    private Action? _panelStep;

    private void PanelStep()
    {
        var flow = LevelFlowServices.Current;
        if (flow.IsCanPlayInserAD(GameData.Instance!.LevelIndex.Value)) flow.OnPlayInserAD("CompleteInserEvent");
        else flow.ShowCompletePanel();
    }

    public void CompleteInserEvent()
    {
        var flow = LevelFlowServices.Current;
        flow.ResetSLGTimer();
        flow.ShowCompletePanel();
    }

    public void SaveGirlData()
    {
        var looks = LevelFlowServices.Current.AvatarLooks();
        string text = looks.ToString();
        Debug.Log(text);
        PetManager.Instance!.SetGirlData(text);
    }

    private static void After(float seconds, Action action) =>
        TimerSys.Instance!.AddTimeAction(action, seconds, PETimeUnit.Second, 1);
}
