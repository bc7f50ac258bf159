using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Game.Management;

/// <summary>
/// The management area: which spots are visible, which one is offered for an advert unlock, where the
/// guidance arrow points, where the character stands, joystick input, the stay interstitial, and the
/// follow-ups of the adverts the spots request.
/// </summary>
public class SLGManager : MonoSingleton<SLGManager>, IManagementArea
{
    private const string NeckPath = "Bip001/Bip001 Pelvis/Bip001 Spine/Bip001 Spine1/Bip001 Spine2/Bip001 Neck";

    public PlayerController playerCtrl = null!;
    public Transform startPosTrans = null!;
    public Transform slgPosTrans = null!;
    public bool isMove;
    public float timer;
    public int unlockIndex = -1;
    public bool IsInBusinessScene;
    public Transform endPos = null!;
    public List<Material> hairColors = new();
    public List<Material> skinColors = new();
    public List<UnlockCtrl> UnlockCtrls = new();
    public int RewardIndex { get; set; } = -1;
    public int JiaoHuIndex { get; set; } = -1;
    public GameObject? chuangSelect;
    public GameObject? RewardCanvas;
    public Sprite[] sprites = Array.Empty<Sprite>();

    /// <summary>Pooled name of the coin that flies to a spot while it is paid.</summary>
    public const string CoinFx = "FX_Warning";

    /// <summary>Size of the remaining-levels widget in this area, against its template.</summary>
    public float hpCanvasScale = 3f;

    /// <summary>Coins flown to spots since the scene started.</summary>
    public int coinsFlown { get; private set; }
    private readonly bool[] _firstSix = new bool[6];
    private bool _setUp;

    private static IAreaServices Svc => AreaServices.Current;

    protected override void Start() => SetUp();

    /// <summary>Scene set-up: restores the spots, applies the staging rule, registers the advert follow-ups.</summary>
    public void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        for (int i = 0; i < UnlockCtrls.Count; i++) UnlockCtrls[i].LoadData();
        UpdateUnlockEnable();
        RewardCanvas?.SetActive(false);
        Svc.AddADAction("SLGSceneEvent", SLGSceneEvent);
        Svc.AddADAction("SLGSceneStayEvent", SLGSceneStayEvent);
        Svc.AddADAction("SceneUnlockEvent", SceneUnlockEvent);
        Svc.AddADAction("SceneJiaohuEvent", SceneJiaohuEvent);
        MakeCoinsAhead();
    }

    /// <summary>Coins in the pool once the area is set up: a payment has at most this many in the air at once.</summary>
    public const int CoinsMadeAhead = 10;

    // A coin made mid-payment is kilobytes of garbage in that frame: the pool gets them with the area instead.
    private void MakeCoinsAhead()
    {
        var factory = FactoryManager.Instance;
        if (factory is null || Resources.Load<GameObject>(StringDefine.PrefabsRootPath + CoinFx) is null) return;
        var taken = new GameObject[CoinsMadeAhead];
        int n = 0;
        for (; n < taken.Length; n++)
        {
            var coin = factory.GetGameObjectResource(CoinFx);
            if (coin is null) break;
            var fly = coin.GetComponent<CoinFly>() ?? coin.AddComponent<CoinFly>();
            _ = fly.ReturnToPool;
            taken[n] = coin;
        }
        for (int i = n - 1; i >= 0; i--) factory.PushGameObjectToFactory(CoinFx, taken[i]);
        // Each coin in the air goes back to the pool on a timer: the timers are made ahead too.
        TimerSys.Instance?.Reserve(2 * CoinsMadeAhead);
    }

    protected override void Update()
    {
        if (!isMove) return;
        if (AreaRules.AdvanceStay(ref timer, host.Time.stepDeltaTime) && Svc.IsCanPlayInserAD())
            Svc.OnPlayInserAD("SLGSceneStayEvent");
    }

    /// <summary>First step of entering the area: the game is in the area and the character may move.</summary>
    public void EnterBusinessScene()
    {
        SetUp();
        IsInBusinessScene = true;
        isMove = true;
        for (int i = 0; i < UnlockCtrls.Count; i++) UnlockCtrls[i].PrepareStatistics();
        foreach (var (placement, rewarded) in AdvertPlacements) Svc.PrepareAdvertStatistics(placement, rewarded);
    }

    // The area's advert placements (true: rewarded); what their outcomes send is made while the area opens.
    private static readonly (string Placement, bool Rewarded)[] AdvertPlacements =
    {
        ("SceneNextLevelEvent", false), ("SLGSceneEvent", false), ("SceneJiaohuEvent", false), ("SLGSceneStayEvent", false),
        ("SceneJiaohuChuangEvent", false), ("SceneUnlockEvent", true), ("SceneUnlockAction", true),
    };

    /// <summary>The area's own steps on arrival: the character at the entry, the arrow, the stays, the advert offer.</summary>
    public void PrepareArrival()
    {
        SetManPos(1);
        SetArrow();
        UpdatePlaceGirl();
        UpdateReward();
    }

    public void UpdateUnlockEnable()
    {
        for (int i = 0; i < UnlockCtrls.Count; i++) UnlockCtrls[i].gameObject.SetActive(true);
        if (UnlockCtrls.Count < 6)
        {
            Debug.LogError($"The area has {UnlockCtrls.Count} spots; at least six are needed. All are shown.");
        }
        else
        {
            for (int i = 0; i < 6; i++) _firstSix[i] = UnlockCtrls[i].isUnlock;
            int visible = AreaRules.VisibleSpotCount(_firstSix, UnlockCtrls.Count);
            for (int i = visible; i < UnlockCtrls.Count; i++) UnlockCtrls[i].gameObject.SetActive(false);
        }
        UpdateReward();
    }

    public void UpdatePlaceGirl()
    {
        for (int i = 0; i < UnlockCtrls.Count; i++) UnlockCtrls[i].UpdatePlaceGirl();
    }

    public void UpdateReward()
    {
        RewardCanvas?.SetActive(false);
        for (int i = 2; i < UnlockCtrls.Count; i++)
        {
            var spot = UnlockCtrls[i];
            if (!spot.gameObject.activeSelf || spot.isUnlock) continue;
            RewardIndex = i;
            if (RewardCanvas is not null)
            {
                RewardCanvas.SetActive(true);
                var neck = spot.girl.transform.Find(NeckPath) ?? spot.girl.transform;
                RewardCanvas.transform.position = neck.position + new Vector3(0f, 7.5f, 0f);
            }
            return;
        }
    }

    public void SetArrow()
    {
        var data = GameData.Instance!;
        bool u0 = UnlockCtrls.Count > 0 && UnlockCtrls[0].isUnlock;
        bool u1 = UnlockCtrls.Count > 1 && UnlockCtrls[1].isUnlock;
        bool u2 = UnlockCtrls.Count > 2 && UnlockCtrls[2].isUnlock;
        var target = AreaRules.Guidance(data.LevelIndex.Value, data.CoinCount.Value, u0, u1, u2);
        var arrow = ArrorManager.Existing!;
        if (target == GuidanceTarget.None)
        {
            arrow.CloseArrow();
            return;
        }
        var to = target switch
        {
            GuidanceTarget.Spot0 => UnlockCtrls[0].transform,
            GuidanceTarget.Spot1 => UnlockCtrls[1].transform,
            GuidanceTarget.Spot2 => UnlockCtrls[2].transform,
            _ => endPos,
        };
        arrow.SetEndPos(to);
        arrow.OpenArrow();
        playerCtrl.SetPointToEnable(false);
    }

    /// <summary>The guidance target the arrow was last given; for the area's look and for tests.</summary>
    public Transform? ArrowTarget
    {
        get
        {
            var nav = ArrorManager.Existing?.mNavPathArrow;
            return nav is null || nav.points.Count < 2 ? null : nav.points[1];
        }
    }

    public void SetManPos(int index)
    {
        var man = playerCtrl.transform;
        if (index != 0)
        {
            man.position = slgPosTrans.position;
            man.rotation = slgPosTrans.rotation;
            playerCtrl.SetPointToEnable(true);
            playerCtrl.quanGo?.SetActive(true);
        }
        else
        {
            man.position = startPosTrans.position;
            man.localRotation = Mathf.Euler(0f, 180f, 0f);
            playerCtrl.SetPointToEnable(false);
            playerCtrl.quanGo?.SetActive(false);
        }
    }

    public void SetMoveDir(Vector2 dir)
    {
        if (!isMove) return;
        bool zero = AreaRules.IsZero(dir);
        playerCtrl.targetBlend = zero ? 0f : 1f;
        playerCtrl.isMove = !zero;
        playerCtrl.dir = dir;
    }

    public void UnlockRen()
    {
        if (!Svc.IsCanPlayRewardAD())
        {
            Svc.AddTips("Ad Not Loaded...");
            return;
        }
        for (int i = 0; i < UnlockCtrls.Count; i++) UnlockCtrls[i].StopSequences();
        Svc.OnPlayRewardAD("SceneUnlockEvent");
    }

    public void ChangewInteraction(bool isInteraction)
    {
        isMove = !isInteraction;
        if (isInteraction)
        {
            // The character stops where the interaction put it.
            playerCtrl.isMove = false;
            playerCtrl.targetBlend = 0f;
        }
        playerCtrl.gameObject.SetActive(!isInteraction);
        PetManager.Instance?.OpenPet(!isInteraction);
    }

    public void SLGSceneEvent()
    {
        timer = 0f;
        if (unlockIndex >= 0 && unlockIndex < UnlockCtrls.Count) UnlockCtrls[unlockIndex].StartPlace();
    }

    public void SLGSceneStayEvent() { }

    public void SceneUnlockEvent()
    {
        if (RewardIndex >= 0 && RewardIndex < UnlockCtrls.Count) UnlockCtrls[RewardIndex].UnlockThis(false);
        else Debug.LogError($"Advert unlock came back for spot {RewardIndex}, which the area does not have.");
    }

    public void SceneJiaohuEvent()
    {
        if (JiaoHuIndex >= 0 && JiaoHuIndex < UnlockCtrls.Count) UnlockCtrls[JiaoHuIndex].ShowInteraction(0, false);
        else Debug.LogError($"Interaction advert came back for spot {JiaoHuIndex}, which the area does not have.");
    }

    /// <summary>Flies one coin from the character to a spot, on a parabola 8 units high over 0.8 seconds.</summary>
    public void FlyCoin(Transform from, Transform to)
    {
        var coin = FactoryManager.Instance!.GetGameObjectResource(CoinFx);
        if (coin is null) return;
        var fly = coin.GetComponent<CoinFly>() ?? coin.AddComponent<CoinFly>();
        coin.SetActive(true);
        coinsFlown++;
        fly.Launch(from, to);
        // The coin's own callback, made once per pooled coin: a payment flies one every few frames.
        TimerSys.Instance!.AddTimeAction(fly.ReturnToPool, CoinFly.Duration, PETimeUnit.Second, 1);
    }

    // Taken from the prefab pool, so a widget handed back by a girl who left is used again.
    internal HpCanvas? MakeHpCanvas()
    {
        var factory = FactoryManager.Instance;
        var go = factory?.GetGameObjectResource(HpCanvas.ResourcePath);
        var hp = go is null ? null : go.GetComponent<HpCanvas>();
        if (hp is null)
        {
            Debug.LogError($"No \"{StringDefine.PrefabsRootPath}{HpCanvas.ResourcePath}\" widget is registered; placed girls show no levels-left counter.");
            return null;
        }
        // A pooled widget keeps the scale it was given, so the scale is set, not multiplied.
        var template = Resources.Load<GameObject>(StringDefine.PrefabsRootPath + HpCanvas.ResourcePath);
        go!.transform.localScale = (template is null ? Vector3.One : template.transform.localScale) * hpCanvasScale;
        go.SetActive(true);
        return hp;
    }
}
