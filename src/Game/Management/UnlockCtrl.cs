using System.Collections;
using System.Globalization;
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.Storage;
using MakeoverRun.Engine.Timeline;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Avatar;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Game.Management;

/// <summary>
/// A spot on the area's floor: locked (standing on it pays its price), unlocked and empty (standing on it
/// places the oldest collected girl), or holding a girl (standing on it starts her interaction).
/// </summary>
public class UnlockCtrl : MonoBehaviour
{
    private const string NeckPath = "Bip001/Bip001 Pelvis/Bip001 Spine/Bip001 Spine1/Bip001 Spine2/Bip001 Neck";
    private static readonly WaitForSeconds WaitHalf = new(0.5f);
    private static readonly WaitForSeconds WaitPayStep = new(0.02f);
    private static readonly WaitForSeconds WaitStart = new(0.2f);
    private static readonly WaitForSeconds WaitFillStep = new(0.015f);

    public int AnimIndex;
    public GameObject unlockGo = null!;
    public GameObject lockGo = null!;
    public GameObject jiaohuGo = null!;
    public GameObject? showGo;
    public GirlSetting girl = null!;
    public Text prgTxt = null!;
    public Image prgImg = null!;
    public Image prgImg_2 = null!;
    public Image prgImg_3 = null!;
    public bool isUnlock;
    public int MaxValue;
    public int currentValue;
    public bool isPlaceGirl;
    public GirlData? girlData;
    public int ToLevelIndex;
    public int ThisIndex = -1;
    public PadImage[] colorImg = new PadImage[3];
    public HpCanvas? hpCanvas;
    public Coroutine? SubCoro;
    public Coroutine? PlaceCoro;
    public Coroutine? JiaohuCoro;
    public TimelineAsset[] PlayableAssets = Array.Empty<TimelineAsset>();
    public float[] endTime = { 5f };
    public GameObject? interactionInit;
    public GameObject? interactionShow;

    private bool _loaded;
    private float _scaleFrom = 1.3f;
    private float _scaleTo = 1.3f;
    private float _scaleTime = -1f;

    /// <summary>Payment steps taken in the running payment sequence; the coin fly plays on every fourth.</summary>
    public int payStep { get; private set; }

    /// <summary>True once the character stands on the pad; for the area's look and for tests.</summary>
    public bool isManOn { get; private set; }

    // The three sequences' routines and handles are made with the spot (each copy its own), so the first step onto
    // the pad makes none.
    protected override void Awake()
    {
        _endInteraction = _ => EndInteraction(_endTimeline, _endGirl);
        for (int k = 0; k < _routines.Length; k++)
        {
            _routines[k] = new SpotRoutine(this, (RoutineKind)k);
            _handles[k] = IdleCoroutine();
        }
    }

    protected override void Start() => LoadData();

    private static IAreaServices Svc => AreaServices.Current;
    private static int LevelIndex => GameData.Instance!.LevelIndex.Value;

    /// <summary>Set-up and restore; runs once, before the area first uses the spot.</summary>
    public void LoadData()
    {
        if (_loaded) return;
        _loaded = true;
        prgImg.fillAmount = 0f;
        if (!int.TryParse(prgTxt.text, NumberStyles.None, CultureInfo.InvariantCulture, out MaxValue) || MaxValue <= 0)
        {
            Debug.LogError($"Spot '{name}' price label \"{prgTxt.text}\" is not a positive whole number; price set to 100.");
            MaxValue = 100;
        }
        currentValue = MaxValue;
        var area = SLGManager.Existing;
        ThisIndex = area is null ? -1 : area.UnlockCtrls.IndexOf(this);
        if (ThisIndex < 0)
        {
            Debug.LogError($"Spot '{name}' is not in the area's spot list; it is not stored.");
            return;
        }
        string key = SpotRecord.KeyOf(ThisIndex);
        string text = PlayerPrefs.GetString(key);
        if (text.Length == 0)
        {
            SaveData();
        }
        else if (!SpotRecord.TryParse(text, out var rec, out var problem))
        {
            // Start from the scene's state; the next save writes a sound record over the damaged one.
            Debug.LogError($"Stored spot record {key} = \"{text}\" is damaged ({problem}); spot {ThisIndex} starts from the scene's state.");
        }
        else
        {
            isUnlock = rec.isUnlock;
            MaxValue = rec.MaxValue;
            currentValue = rec.currentValue;
            isPlaceGirl = rec.isPlaceGirl;
            girlData = rec.girlData;
            ToLevelIndex = rec.ToLevelIndex;
            if (isUnlock)
            {
                unlockGo.SetActive(false);
                lockGo.SetActive(true);
            }
            else
            {
                prgTxt.text = NumberText.Of(currentValue);
                prgImg.fillAmount = AreaRules.PaidFraction(MaxValue, currentValue);
            }
        }
        showGo?.SetActive(!isPlaceGirl);
        girl.gameObject.SetActive(isPlaceGirl);
        if (isPlaceGirl && girlData is not null)
        {
            lockGo.SetActive(false);
            jiaohuGo.SetActive(true);
            girl.UpdateGirlData(girlData);
            girl.animIndex = AnimIndex;
            girl.anim?.SetInteger("Trigger", AnimIndex);
        }
    }

    private SpotRecord? _saved;

    /// <summary>The spot's state as a record of its own: a girl placed here later does not change it.</summary>
    public SpotRecord ToRecord()
    {
        GirlData? girl = null;
        if (girlData is not null)
        {
            girl = new GirlData();
            girl.CopyFrom(girlData);
        }
        return new SpotRecord
        {
            isUnlock = isUnlock,
            MaxValue = MaxValue,
            currentValue = currentValue,
            isPlaceGirl = isPlaceGirl,
            girlData = girl,
            ToLevelIndex = ToLevelIndex,
        };
    }

    private void SaveData()
    {
        if (ThisIndex < 0) return;
        // One record kept for saving, since a payment saves on every step.
        var r = _saved ??= new SpotRecord();
        r.isUnlock = isUnlock;
        r.MaxValue = MaxValue;
        r.currentValue = currentValue;
        r.isPlaceGirl = isPlaceGirl;
        r.girlData = girlData;
        r.ToLevelIndex = ToLevelIndex;
        // Written as characters: the store keeps them without a new string per payment step.
        Span<char> text = stackalloc char[SpotRecord.MaxLength];
        if (r.TryFormat(text, out int n)) PlayerPrefs.SetString(SpotRecord.KeyOf(ThisIndex), text[..n]);
        else PlayerPrefs.SetString(SpotRecord.KeyOf(ThisIndex), r.Format());
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(TagDefine.Man)) ManEnter();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(TagDefine.Man)) ManExit();
    }

    /// <summary>The character stepped onto the pad.</summary>
    public void ManEnter()
    {
        LoadData();
        isManOn = true;
        if (!isUnlock) SubCoro = StartRoutine(RoutineKind.Pay);
        else if (isPlaceGirl) StartJiaohu();
        else StartPlace();
        var area = SLGManager.Existing!;
        area.unlockIndex = -1;
        SetColor(true);
        ArrorManager.Existing?.CloseArrow();
        ScaleTo(1.5f);
    }

    /// <summary>The character stepped off the pad.</summary>
    public void ManExit()
    {
        isManOn = false;
        SaveData();
        StopSequences();
        if (isPlaceGirl) prgImg_3.fillAmount = 0f;
        else prgImg_2.fillAmount = 0f;
        if (ThisIndex == 2) SLGManager.Existing?.chuangSelect?.SetActive(false);
        SetColor(false);
        // Interactions move the character off the pad and hide it; the arrow returns when they end, not now.
        if (SLGManager.Existing is { isMove: true }) ArrorManager.Existing?.OpenArrow();
        ScaleTo(1.3f);
        Svc.CancelVibration();
    }

    /// <summary>Stops the payment, placing and interaction sequences; a stopped one does not resume.</summary>
    public void StopSequences()
    {
        if (SubCoro is not null) { StopCoroutine(SubCoro); SubCoro = null; }
        if (PlaceCoro is not null) { StopCoroutine(PlaceCoro); PlaceCoro = null; }
        if (JiaohuCoro is not null) { StopCoroutine(JiaohuCoro); JiaohuCoro = null; }
    }

    // The three sequences are stepped by hand on kept routine objects and handles: a player steps on pads all the
    // time, and a new routine and handle each time would be garbage.
    private enum RoutineKind { Pay, Place, Jiaohu }

    private readonly SpotRoutine?[] _routines = new SpotRoutine?[3];
    private readonly Coroutine?[] _handles = new Coroutine?[3];

    private Coroutine StartRoutine(RoutineKind kind)
    {
        int k = (int)kind;
        var r = _routines[k];
        // A sequence that starts itself again from inside its own step gets a fresh routine.
        if (r is null || r.Stepping) r = new SpotRoutine(this, kind);
        _routines[k] = r;
        r.Rewind();
        var handle = RestartCoroutine(_handles[k], r);
        _handles[k] = handle;
        return handle;
    }

    private sealed class SpotRoutine : IEnumerator
    {
        private readonly UnlockCtrl _spot;
        private readonly RoutineKind _kind;
        private int _state;

        public SpotRoutine(UnlockCtrl spot, RoutineKind kind)
        {
            _spot = spot;
            _kind = kind;
        }

        public bool Stepping { get; private set; }
        public object? Current { get; private set; }

        public void Rewind()
        {
            _state = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            Stepping = true;
            try
            {
                object? next = _kind switch
                {
                    RoutineKind.Pay => _spot.PayStep(ref _state),
                    RoutineKind.Place => _spot.PlaceStep(ref _state),
                    _ => _spot.JiaohuStep(ref _state),
                };
                Current = next;
                return next is not null;
            }
            finally { Stepping = false; }
        }

        public void Reset() => Rewind();
    }

    // Each step returns what to wait for next, or null when the sequence is over.
    // The area and coin count a running payment took when it began.
    private SLGManager? _payArea;
    private BindableProperty<int>? _payCoins;

    private object? PayStep(ref int state)
    {
        if (state == 0)
        {
            state = 1;
            return WaitHalf;
        }
        if (state == 1)
        {
            _payArea = SLGManager.Existing!;
            _payArea.unlockIndex = ThisIndex;
            payStep = 0;
            Svc.StartDrainVibration();
            _payCoins = GameData.Instance!.CoinCount;
            state = 2;
        }
        var area = _payArea!;
        var coins = _payCoins!;
        if (state == 3)
        {
            int amount = AreaRules.PaymentStep(MaxValue, currentValue, coins.Value);
            if (amount != 0)
            {
                payStep++;
                if (payStep % 4 == 0) PlayAnim(amount);
                coins.Value -= amount;
                currentValue -= amount;
                // Stored with the coin count in the same frame, so a kill never loses or makes coins.
                SaveData();
                prgTxt.text = NumberText.Of(currentValue);
                prgImg.fillAmount = AreaRules.PaidFraction(MaxValue, currentValue);
            }
            if (!isUnlock && coins.Value == 0)
            {
                Svc.CancelVibration();
                area.SetArrow();
            }
        }
        if (currentValue > 0)
        {
            state = 3;
            return WaitPayStep;
        }
        Svc.CancelVibration();
        SubCoro = null;
        UnlockThis(true);
        return null;
    }

    // The spot's two statistics names, made again only if the spot's place in the area changes.
    private string? _unlockEventName;
    private string? _useEventName;
    private int _eventNamesIndex = int.MinValue;

    private string SpotEventName(bool unlock)
    {
        if (_eventNamesIndex != ThisIndex || _unlockEventName is null || _useEventName is null)
        {
            string n = (ThisIndex + 1).ToString(CultureInfo.InvariantCulture);
            _unlockEventName = "Scene_Unlock_" + n;
            _useEventName = "Scene_Use_" + n;
            _eventNamesIndex = ThisIndex;
        }
        return unlock ? _unlockEventName : _useEventName;
    }

    /// <summary>The spot's unlock and placing events made ready for this visit, so paying or placing sends ready texts.</summary>
    public void PrepareStatistics()
    {
        if (ThisIndex < 0) return;
        Svc.PrepareStatisticsEvent(SpotEventName(unlock: true));
        Svc.PrepareStatisticsEvent(SpotEventName(unlock: false));
    }

    public void UnlockThis(bool isShowInser)
    {
        LoadData();
        isUnlock = true;
        unlockGo.SetActive(false);
        lockGo.SetActive(true);
        Svc.StatisticsEvent(SpotEventName(unlock: true));
        var area = SLGManager.Existing!;
        if (ThisIndex == 0)
        {
            area.playerCtrl.ChangeSign();
            if (isShowInser) StartPlace();
        }
        else if (isShowInser && Svc.IsCanPlayInserAD())
        {
            Svc.OnPlayInserAD("SLGSceneEvent");
        }
        else if (isShowInser)
        {
            StartPlace();
        }
        area.UpdateUnlockEnable();
        SaveData();
    }

    /// <summary>Coin fly from the character to the spot.</summary>
    public void PlayAnim(int value)
    {
        var area = SLGManager.Existing;
        if (area is null) return;
        area.FlyCoin(area.playerCtrl.transform, transform);
    }

    public void SetColor(bool isSelect)
    {
        var sprites = SLGManager.Existing?.sprites;
        if (sprites is null || sprites.Length < 4) return;
        int s = isSelect ? 1 : 0;
        if (colorImg.Length > 0 && colorImg[0] is not null) colorImg[0].sprite = sprites[s];
        if (colorImg.Length > 1 && colorImg[1] is not null) colorImg[1].sprite = sprites[s];
        if (colorImg.Length > 2 && colorImg[2] is not null) colorImg[2].sprite = sprites[2 + s];
    }

    /// <summary>Resting scale without animation (the area sets it when it opens).</summary>
    public void SetScale(float k)
    {
        _scaleTime = -1f;
        _scaleTo = k;
        transform.localScale = new Vector3(k, k, k);
    }

    private void ScaleTo(float k)
    {
        _scaleFrom = transform.localScale.X;
        _scaleTo = k;
        _scaleTime = 0f;
    }

    protected override void Update()
    {
        if (_scaleTime < 0f) return;
        _scaleTime += Time.deltaTime;
        float t = Mathf.Clamp01(_scaleTime / 0.5f);
        float eased = 1f - (1f - t) * (1f - t);
        float k = _scaleFrom + (_scaleTo - _scaleFrom) * eased;
        transform.localScale = new Vector3(k, k, k);
        if (t >= 1f) _scaleTime = -1f;
    }

    public void StartPlace()
    {
        if (PlaceCoro is not null) StopCoroutine(PlaceCoro);
        PlaceCoro = StartRoutine(RoutineKind.Place);
    }

    private object? PlaceStep(ref int state)
    {
        if (state == 0)
        {
            state = 1;
            return WaitStart;
        }
        if (state == 1)
        {
            if (!PetManager.Instance!.IsExistGirl()) { PlaceCoro = null; return null; }
            state = 2;
        }
        else prgImg_2.fillAmount += 0.01f;
        if (prgImg_2.fillAmount == 1f)
        {
            PlaceCoro = null;
            PlaceGirl();
            return null;
        }
        return WaitFillStep;
    }

    // The girl this spot reads placed girls into, made with the spot: each spot has its own, and a girl placed after
    // one who left is read into it again (nothing else holds it; a record taken of the spot gets a copy). Spots are
    // built, never copied.
    private readonly GirlData _placedGirl = new();

    private void PlaceGirl()
    {
        if (isPlaceGirl) return;
        var g = _placedGirl;
        if (!PetManager.Instance!.TakeOldest(g)) return;
        Svc.StatisticsEvent(SpotEventName(unlock: false));
        Debug.Log("放置");
        isPlaceGirl = true;
        lockGo.SetActive(false);
        jiaohuGo.SetActive(true);
        showGo?.SetActive(false);
        girl.gameObject.SetActive(true);
        girlData = g;
        girl.UpdateGirlData(g);
        girl.animIndex = AnimIndex;
        girl.anim?.SetInteger("Trigger", AnimIndex);
        PetManager.Instance!.OpenPet(true);
        int level = LevelIndex;
        ToLevelIndex = level + 10;
        SaveData();
        ShowHp(level);
        SLGManager.Existing!.unlockIndex = -1;
        StartJiaohu();
    }

    /// <summary>Stay check when the area opens: a girl whose ten levels are over leaves.</summary>
    public void UpdatePlaceGirl()
    {
        LoadData();
        int level = LevelIndex;
        if (isUnlock && level >= ToLevelIndex)
        {
            // Her pad goes with her; otherwise the placing and interaction pads would lie on top of each other.
            if (isPlaceGirl) jiaohuGo.SetActive(false);
            girlData = null;
            isPlaceGirl = false;
            ToLevelIndex = 0;
            lockGo.SetActive(true);
            showGo?.SetActive(true);
            girl.gameObject.SetActive(false);
        }
        else
        {
            ShowHp(level);
            if (!isUnlock)
            {
                girl.gameObject.SetActive(false);
                hpCanvas?.gameObject.SetActive(false);
            }
        }
        SetScale(1.3f);
        SetColor(false);
        prgImg_2.fillAmount = 0f;
        prgImg_3.fillAmount = 0f;
    }

    // The widget of a spot that was locked when the area opened was made hidden; a girl placed now shows it.
    private void ShowHp(int level)
    {
        EnsureHpCanvas();
        if (hpCanvas is null) return;
        hpCanvas.gameObject.SetActive(true);
        hpCanvas.UpdateHp(ToLevelIndex - level);
    }

    private void EnsureHpCanvas()
    {
        if (hpCanvas is not null) return;
        hpCanvas = girl.gameObject.GetComponentInChildren<HpCanvas>(true);
        if (hpCanvas is not null) return;
        var made = SLGManager.Existing?.MakeHpCanvas();
        if (made is null) return;
        made.transform.SetParent(girl.transform, true);
        made.transform.position = NeckPosition() + new Vector3(0f, 7.5f, 0f);
        hpCanvas = made;
    }

    public void StartJiaohu()
    {
        if (JiaohuCoro is not null) StopCoroutine(JiaohuCoro);
        JiaohuCoro = StartRoutine(RoutineKind.Jiaohu);
    }

    private object? JiaohuStep(ref int state)
    {
        if (state == 0)
        {
            state = 1;
            return WaitStart;
        }
        if (state == 2) prgImg_3.fillAmount += 0.01f;
        if (prgImg_3.fillAmount != 1f)
        {
            state = 2;
            return WaitFillStep;
        }
        JiaohuCoro = null;
        var area = SLGManager.Existing!;
        if (ThisIndex == 2)
        {
            area.chuangSelect?.SetActive(true);
            return null;
        }
        MoveManBeforeSpot();
        prgImg_3.fillAmount = 0f;
        if (Svc.IsCanPlayInserAD())
        {
            area.JiaoHuIndex = ThisIndex;
            Svc.OnPlayInserAD("SceneJiaohuEvent");
        }
        else ShowInteraction(0, false);
        return null;
    }

    private void MoveManBeforeSpot()
    {
        var man = SLGManager.Existing!.playerCtrl.transform;
        man.position = transform.position - 10f * transform.forward;
    }

    /// <summary>True from the start of an interaction until its timer ends.</summary>
    public bool isInteracting { get; private set; }

    public void ShowInteraction(int index, bool isTimeline)
    {
        var area = SLGManager.Existing!;
        if ((uint)index >= (uint)endTime.Length)
        {
            Debug.LogError($"Spot {ThisIndex} has no interaction {index}; it has {endTime.Length}.");
            return;
        }
        isInteracting = true;
        jiaohuGo.SetActive(false);
        SetColor(false);
        ArrorManager.Existing?.CloseArrow();
        area.RewardCanvas?.SetActive(false);
        if (isTimeline && interactionShow is not null)
        {
            var bed = interactionShow.transform.Find("woshi_chuang")?.GetComponent<SkinnedMeshRenderer>();
            bed?.SetBlendShapeWeight(0, 0f);
            var director = interactionShow.GetComponentInChildren<PlayableDirector>(true);
            if (director is not null && index < PlayableAssets.Length) director.playableAsset = PlayableAssets[index];
            MoveManBeforeSpot();
            prgImg_3.fillAmount = 0f;
            area.chuangSelect?.SetActive(false);
        }
        interactionInit?.SetActive(false);
        GirlSetting? showGirl = null;
        if (interactionShow is not null)
        {
            showGirl = interactionShow.GetComponentInChildren<GirlSetting>(true);
            if (showGirl is not null) showGirl.animIndex = AnimIndex;
            interactionShow.SetActive(true);
            if (showGirl is not null && girlData is not null) showGirl.UpdateGirlData(girlData);
        }
        area.ChangewInteraction(true);
        AreaCamera.Focus(showGirl is not null && showGirl.transform.parent is { } stage ? stage : transform);
        // What the interaction's end needs is kept on the spot (the same for every interaction of a spot), and the
        // timer gets the spot's one callback: a new closure per interaction would be garbage.
        _endTimeline = isTimeline;
        _endGirl = showGirl;
        TimerSys.Instance!.AddTimeTask(_endInteraction ??= _ => EndInteraction(_endTimeline, _endGirl), endTime[index], PETimeUnit.Second, 1);
    }

    private bool _endTimeline;
    private GirlSetting? _endGirl;
    private Action<int>? _endInteraction;

    private void EndInteraction(bool isTimeline, GirlSetting? showGirl)
    {
        var area = SLGManager.Existing;
        if (area is null || this == null) return;
        interactionInit?.SetActive(true);
        interactionShow?.SetActive(false);
        jiaohuGo.SetActive(true);
        if (isTimeline && showGirl is not null && showGirl.transform.parent is { } holder)
        {
            holder.localPosition = new Vector3(9.9f, 4.45f, 8.54f);
            holder.localRotation = Mathf.Euler(0f, -82f, 0f);
        }
        area.UpdateReward();
        ArrorManager.Existing?.OpenArrow();
        int level = LevelIndex;
        if (level <= 4 && level == ThisIndex + 2) area.SetArrow();
        area.ChangewInteraction(false);
        if (AreaCamera.focusOverride is { } f && (f == transform || f.IsChildOf(transform))) AreaCamera.Focus(null);
        isInteracting = false;
    }

    /// <summary>The placed girl's neck, where widgets above her are placed.</summary>
    public Vector3 NeckPosition()
    {
        var neck = girl.transform.Find(NeckPath);
        return (neck ?? girl.transform).position;
    }
}
