/*
 * Forwards the runner's and level flow's calls to the avatar, cameras, management area, haptics,
 * timer, effect pool, SDK and panels. Avatar, Cameras and Root are the shared ways in: each
 * fetches its object afresh, and when there is none reports it through Missing and returns null,
 * on which the calling method skips its step or gives a fallback value. Timer and advert calls
 * have no such skip and need their instance to exist.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game.Avatar;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using MakeoverRun.Game.Runner.Effects;
using MakeoverRun.Game.Sdk;

namespace MakeoverRun.Game.Runner;

/// <summary>
/// The runner's and the level flow's calls, served by the game's own services. A service missing from the scene
/// says so in the log once and its step is skipped.
/// </summary>
public sealed class GameServices : IRunnerServices, ILevelFlowServices
{
    /// <summary>
    /// Names reported so far. Add in Missing is true only for a new name, and nothing clears the
    /// set, so a service lost again later stays silent.
    /// </summary>
    private readonly HashSet<string> _missingReported = new(StringComparer.Ordinal);
    private readonly ExistingLookup<GameRoot> _root = new();
    private readonly ExistingLookup<CMManager> _cameras = new();

    /// <summary>
    /// Read on each use, so an event carries the level current at that moment; 1 while there is no
    /// GameData.
    /// </summary>
    private static int Level => GameData.Instance?.LevelIndex.Value ?? 1;

    private void Missing(string what)
    {
        if (_missingReported.Add(what)) Debug.LogError($"{what} is not in the loaded scenes; its step is skipped");
    }

    // ---- avatar ----
    private AvatarSys? Avatar
    {
        get
        {
            var a = AvatarSys.Instance;
            if (a is null) Missing("AvatarSys");
            return a;
        }
    }

    public float BodySize => Avatar?.bodyBSValue ?? 0f;
    public void UpdateBodyMesh(int addValue) => Avatar?.UpdateBodyMesh(addValue);
    public void UpdateBodyMesh(float addValue) => Avatar?.UpdateBodyMesh(addValue);

    /// <summary>
    /// An index of -1 means "leave as it is": a gate passing (2, -1, -1, -1) sets the hair index to
    /// 2 and keeps the other three.
    /// </summary>
    public void SetLookIndices(int hairIndex, int hairMatIndex, int clothIndex, int skinColorIndex)
    {
        var a = Avatar;
        if (a is null) return;
        if (hairIndex != -1) a.HairIndex = hairIndex;
        if (hairMatIndex != -1) a.HairMatIndex = hairMatIndex;
        if (clothIndex != -1) a.ClothIndex = clothIndex;
        if (skinColorIndex != -1) a.SkinColorIndex = skinColorIndex;
    }

    /// <summary>
    /// Without an avatar this is -1, which ExhibitData.SuitOf turns into 0, so a hair-only gate
    /// puts no suit back on.
    /// </summary>
    public int ClothIndex => Avatar?.ClothIndex ?? -1;
    public void ChangeYifu(string part, string num) => Avatar?.ChangeYifu(part, num);
    /// <summary>
    /// The cast back from int checks nothing, here or in ToBig: callers must pass a number taken
    /// from the same enum, as ExhibitData does.
    /// </summary>
    public void ChangeSkinColor(int slot, Material material) => Avatar?.ChangeSkinColor((SkinColorMatIndex)slot, material);
    public void ToBig(int shape, float targetValue) => Avatar?.ToBig((XingbianType)shape, targetValue);
    public void AvatarInit(GameObject girl) => Avatar?.Init(girl);

    public GirlData AvatarLooks()
    {
        var a = Avatar;
        if (a is null) return new GirlData();
        return new GirlData
        {
            BodySize = a.bodyBSValue,
            XiongSize = a.xiongValue,
            PiguSize = a.pgValue,
            HairIndex = a.HairIndex,
            HairMatIndex = a.HairMatIndex,
            ClothIndex = a.ClothIndex,
            SkinColorIndex = a.SkinColorIndex,
        };
    }

    // ---- cameras ----
    private CMManager? Cameras
    {
        get
        {
            // A miss is searched again on a later frame, so a camera manager that appears after
            // Missing has logged it is still used.
            var cm = _cameras.Get();
            if (cm is null) Missing("CMManager");
            return cm;
        }
    }

    public void ChangeMainToSlideCam(bool slide) => Cameras?.ChangeMainToSlideCam(slide);
    public void InitCamera(GameObject girl) => Cameras?.InitCamera(girl);
    public void ClearMainCameraFollow() => Cameras?.FailedCam();
    public void ToSLGScene() => Cameras?.ToSLGScene();

    // ---- management area ----
    // Not in the area when there is no area.
    public bool IsInBusinessScene => SLGManager.Existing is { IsInBusinessScene: true };

    public void ResetSLGTimer()
    {
        var area = SLGManager.Existing;
        if (area is null) Missing("SLGManager");
        else area.timer = 0f;
    }

    // ---- haptics, timer, pool ----
    public void Impulse(HapticImpulse kind) =>
        HapticSys.Haptic(kind == HapticImpulse.LightImpact ? HapticKind.LightImpact : HapticKind.MediumImpact);
    public void DrainVibration() => HapticSys.DrainVibration();
    public void CancelVibration() => HapticSys.Cancel();
    public void After(float seconds, Action action) => TimerSys.Instance!.AddTimeAction(action, seconds, PETimeUnit.Second, 1);
    public GameObject? TakeEffect(string path)
    {
        var effect = FactoryManager.Instance!.GetGameObjectResource(path);
        // Marked on every take, so new and reused copies alike carry the flag; an effect without
        // an EffectBurst is handed out unmarked.
        if (effect is not null && effect.GetComponent<EffectBurst>() is { } burst) burst.ReturnsToPool = true;
        return effect;
    }
    public void ReturnEffect(string path, GameObject effect) => FactoryManager.Instance!.PushGameObjectToFactory(path, effect);
    public void MakeEffectsReady(string path, int count)
    {
        var factory = FactoryManager.Instance;
        if (factory is null || count <= 0 || factory.PrefabsFactory.PooledCount(path) >= count) return;
        if (Resources.Load<GameObject>(StringDefine.PrefabsRootPath + path) is null) return;
        var taken = new GameObject[count];
        // All copies are held until the loop ends, since returning each at once could let the next
        // take get the same one back. With count 3 and one waiting, the takes use that one and
        // need two more. If the third take gives null, n is 2 and only slots 1 and 0 go back.
        int n = 0;
        while (n < count && TakeEffect(path) is { } effect) taken[n++] = effect;
        for (int i = n - 1; i >= 0; i--) ReturnEffect(path, taken[i]);
    }

    // ---- statistics and adverts ----
    public void Statistics(string eventName) => StatisticsEvent(eventName);
    /// <summary>
    /// Skipped when no SDK object exists yet. Name, key and level text are built just as in
    /// StatisticsEvent; keep the two alike, or the texts prepared are not the ones sent.
    /// </summary>
    public void PrepareStatistics(string eventName) =>
        SDKFacade.Existing?.PrepareStatisticsEvent(eventName, "Value", SDKFacade.LevelIDConvertToNum(Level));
    public void StatisticsEvent(string eventName) =>
        SDKFacade.Instance!.StatisticsEvent(eventName, "Value", SDKFacade.LevelIDConvertToNum(Level));
    public void NewLevelStatEvent(string levelText) => SDKFacade.Instance!.NewLevelStatEvent(levelText);
    public void NewLevelCompleteEvent(string levelText) => SDKFacade.Instance!.NewLevelCompleteEvent(levelText);
    public string LevelIDConvertToNum(int level) => SDKFacade.LevelIDConvertToNum(level);
    public void AddADAction(string placement, Action action) => SDKFacade.Instance!.AddADAction(placement, action);
    public bool IsCanPlayInserAD(int level) => SDKFacade.Instance!.IsCanPlayInserAD(level);
    public void OnPlayInserAD(string placement) => SDKFacade.Instance!.OnPlayInserAD(placement);
    public bool IsCanPlayRewardAD(int level) => SDKFacade.Instance!.IsCanPlayRewardAD(level);
    public void OnPlayRewardAD(string placement) => SDKFacade.Instance!.OnPlayRewardAD(placement);
    public void OnShowBannerAD(bool show) => SDKFacade.Instance!.OnShowBannerAD(show);
    public void AddTips(string text) => GameRoot.AddTips(text);

    public void SendAttributionEvent(string eventName)
    {
        // Goes past Root, so a missing root and a missing service both give the one message below,
        // on each call and with the event's name.
        var svc = _root.Get()?.mTenjinSvc;
        if (svc is null) Debug.LogError($"No attribution service to send \"{eventName}\"");
        else svc.SendEvent(eventName);
    }

    // ---- panels ----
    private GameRoot? Root
    {
        get
        {
            var root = _root.Get();
            if (root is null) Missing("GameRoot");
            return root;
        }
    }

    public void PrepareGamePanel()
    {
        var panel = Root?.mGamePanel;
        // Logged on every call, while a missing root adds its own line only the first time.
        if (panel is null) { Debug.LogError("GameLogic: no game panel to prepare"); return; }
        panel.SetPlayeBtnEnable(true);
        panel.SetPrgGoEnable(true);
        panel.SetLevelTxt();
    }

    /// <summary>
    /// Unlike the other panel calls, this passes over a root without its panel and logs nothing.
    /// </summary>
    public void SetProgress(float fill) => Root?.mGamePanel?.UpdatePrg(fill);

    public void ShowFailedPanel()
    {
        var panel = Root?.mFailedPanel;
        if (panel is null) Debug.LogError("GameLogic: no failed panel to show");
        else panel.ShowWnd();
    }

    public void ShowCompletePanel()
    {
        var panel = Root?.mCompletePanel;
        if (panel is null) Debug.LogError("GameLogic: no complete panel to show");
        else panel.ShowWnd();
    }

    public void AppReview()
    {
        var root = Root;
        if (root is not null) root.AppReview();
    }
}
