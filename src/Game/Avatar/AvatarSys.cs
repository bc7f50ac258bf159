using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.Tweening;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Game.Avatar;

/// <summary>
/// Owns the look of the girl on the track: builds her outfit slots from the source rig, reshapes her body through the
/// blend shapes of "ren" (0 hips, 1 chest, 2 body size), dresses her and recolours her material slots.
/// </summary>
public class AvatarSys : MonoSingleton<AvatarSys>
{
    public const int HipsShape = 0;
    public const int ChestShape = 1;
    public const int SizeShape = 2;
    public const float SizeTweenSeconds = 0.2f;
    public const double StageTwoDelay = 0.75;
    public const double StageThreeDelay = 0.6;

    private const string SuitPart = "Suit";
    private const string HairPart = "Hair";
    private const string JacketPart = "Jacket";
    private const string PantsPart = "Pants";

    public Transform? girlSourceTrans;
    public GameObject? girlTarget;
    public Dictionary<string, Dictionary<string, SkinnedMeshRenderer>> girlData = new(StringComparer.Ordinal);
    public Transform[] girlHips = Array.Empty<Transform>();
    public Dictionary<string, SkinnedMeshRenderer> girlSmr = new(StringComparer.Ordinal);
    public string[,] girlStr = NewTable();
    public SkinnedMeshRenderer? renSmr;
    public Material? MatSign;
    public Material? MatSign_Neiyi;
    public float pgValue;
    public float xiongValue;
    public int HairIndex;
    public int HairMatIndex;
    public int ClothIndex;
    public int SkinColorIndex;
    public bool IsOkUpdateSkin { get; set; } = true;
    public Material[] materials = Array.Empty<Material>();
    public float bodyBSValue;

    /// <summary>The level flow, set by it; reaches the current girl and the source rig.</summary>
    public IAvatarLevel? levelFlow;

    private IAvatarGirl? _initGirl;

    protected override void Awake()
    {
        base.Awake();
        MatSign ??= AvatarPalette.Shared.MatSign;
    }

    // After every change of the frame (tweens included), the worn parts take up the body's shape.
    protected override void LateUpdate() => OutfitFollow.Apply(renSmr, girlSmr);

    private static string[,] NewTable() => new[,] { { SuitPart, "0" }, { HairPart, "0" }, { JacketPart, "0" }, { PantsPart, "0" } };

    /// <summary>The girl the level flow holds now (stages of a shape change act on whoever that is).</summary>
    private IAvatarGirl? CurrentGirl()
    {
        if (levelFlow is not null) return levelFlow.CurrentGirl;
        return girlTarget != null ? _initGirl : null;
    }

    // ---------------- set-up ----------------

    /// <summary>Set-up for a new girl, before her first body update.</summary>
    public void Init(GameObject girl)
    {
        if (girl == null)
        {
            Debug.LogError("AvatarSys.Init: no girl");
            return;
        }
        levelFlow ??= FindObjectOfType<GameLogic>(true);
        girlStr = NewTable();
        GirlAvatar(girl);
        pgValue = xiongValue = bodyBSValue = 0f;
        _initGirl?.UpdateBlend(0f);
        HairIndex = HairMatIndex = ClothIndex = SkinColorIndex = 0;
        if (renSmr != null)
        {
            materials = (Material[])renSmr.sharedMaterials.Clone();
            _bodyShown.Prepare(renSmr, materials.Length);
            MatSign_Neiyi = materials.Length > (int)SkinColorMatIndex.neiyi_T ? materials[(int)SkinColorMatIndex.neiyi_T] : null;
        }
        else
        {
            materials = Array.Empty<Material>();
            MatSign_Neiyi = null;
        }
    }

    public void GirlAvatar(GameObject girl)
    {
        InstantiateGirl(girl);
        SaveData(girlSourceTrans, girl);
        PrepareOutfits();
        InitAvatarGirl();
    }

    public void InstantiateGirl(GameObject girl)
    {
        if (girlSourceTrans == null) girlSourceTrans = levelFlow?.PlayerSource;
        girlTarget = girl;
        _initGirl = girl.GetComponent<IAvatarGirl>();
        girlHips = girl.GetComponentsInChildren<Transform>();
        renSmr = null;
        var body = girl.transform.Find(GirlPrefabBuilder.BodyName);
        if (body != null) renSmr = body.GetComponent<SkinnedMeshRenderer>();
        if (renSmr == null) Debug.LogError($"AvatarSys: girl '{girl.name}' has no direct child \"ren\" with a skinned mesh; her body cannot change");
    }

    /// <summary>Collects every outfit mesh of the source rig and makes the girl's renderer for each part.</summary>
    public void SaveData(Transform? source, GameObject girl)
    {
        girlData.Clear();
        girlSmr.Clear();
        if (source == null)
        {
            Debug.LogError("AvatarSys: no outfit source rig; the girl gets no outfit parts");
            return;
        }
        foreach (var smr in source.gameObject.GetComponentsInChildren<SkinnedMeshRenderer>())
        {
            string name = smr.gameObject.name;
            if (name == GirlPrefabBuilder.BodyName) continue;
            int cut = name.IndexOf('_');
            if (cut <= 0 || cut == name.Length - 1)
            {
                Debug.LogError($"AvatarSys: outfit mesh '{name}' is not named part_number; skipped");
                continue;
            }
            string part = name.Substring(0, cut);
            int end = name.IndexOf('_', cut + 1);
            string number = end < 0 ? name.Substring(cut + 1) : name.Substring(cut + 1, end - cut - 1);
            if (!girlData.TryGetValue(part, out var variants))
            {
                var go = new GameObject(part);
                go.transform.SetParent(girl.transform, true);
                girlSmr[part] = go.AddComponent<SkinnedMeshRenderer>();
                variants = new Dictionary<string, SkinnedMeshRenderer>(StringComparer.Ordinal);
                girlData[part] = variants;
            }
            if (!variants.TryAdd(number, smr))
                Debug.LogError($"AvatarSys: outfit '{part}' has number {number} twice; '{name}' skipped");
        }
        OutfitRoom.Reserve(girlSmr, girlData);
    }

    // Every outfit variant's bones on this girl and its own copy of the slot list, made with the girl so that a gate
    // changing her outfit mid-run builds neither. Only used for this girl's bones (the table is for one hips array).
    // A new table per girl: a copy of this component keeps its own when it dresses another.
    private Dictionary<SkinnedMeshRenderer, (Transform[] bones, Material[] slots)> _prepared = new();
    private Transform[]? _preparedFor;

    private void PrepareOutfits()
    {
        _prepared = new Dictionary<SkinnedMeshRenderer, (Transform[] bones, Material[] slots)>();
        _preparedFor = girlHips;
        foreach (var variants in girlData.Values)
            foreach (var source in variants.Values)
                if (source != null) _prepared[source] = (Rebind(source.bones, girlHips), (Material[])source.sharedMaterials.Clone());
        if (girlSmr.TryGetValue(HairPart, out var hair) && girlData.TryGetValue(HairPart, out var hairs))
            _hairShown.Prepare(hair, hairs.Values.Where(h => h != null).Select(h => Math.Max(1, h.sharedMaterials.Length)).Append(Math.Max(1, hair.sharedMaterials.Length)));
        for (int i = _stages.Count; i < StagesKept; i++) _stages.Push(new ShapeStages());
    }

    public void InitAvatarGirl()
    {
        for (int r = 0; r < girlStr.GetLength(0); r++) ChangeMesh(girlStr[r, 0], girlStr[r, 1], girlHips, girlStr);
    }

    // ---------------- body ----------------

    /// <summary>Adds to the body size and shows the change with a short elastic tween.</summary>
    public void UpdateBodyMesh(int addValue)
    {
        bodyBSValue = Mathf.Clamp(bodyBSValue + addValue, 0f, 100f);
        var ren = renSmr;
        if (ren == null) return;
        // From the weight on display now, which may be mid-overshoot of an earlier change.
        float from = ren.GetBlendShapeWeight(SizeShape);
        // The display callback is made once (again for a copy, whose field still points at the original); a method
        // group passed here would be a new delegate on every pickup.
        if (!ReferenceEquals(_showBodySize?.Target, this)) _showBodySize = ShowBodySize;
        // The last finished size tween plays again instead of a new one per pickup; one still playing (two pickups
        // close together) is left to finish, as before, and the new change gets its own.
        if (_sizeTween is { } kept && ReferenceEquals(_sizeTweenOwner, this) && kept.PlayAgain(from, bodyBSValue))
        {
            kept.SetTarget(ren);
            return;
        }
        _sizeTween = Tween.Value(from, bodyBSValue, SizeTweenSeconds, _showBodySize).SetEase(Ease.OutElastic).SetTarget(ren).SetAutoKill(false);
        _sizeTweenOwner = this;
    }

    private Action<float>? _showBodySize;
    private FloatTween? _sizeTween;
    private AvatarSys? _sizeTweenOwner;

    /// <summary>Adds to the body size at once; called every physics step by a running treadmill, so it allocates nothing.</summary>
    public void UpdateBodyMesh(float addValue)
    {
        bodyBSValue = Mathf.Clamp(bodyBSValue + addValue, 0f, 100f);
        ShowBodySize(bodyBSValue);
    }

    private void ShowBodySize(float v)
    {
        if (renSmr == null) return;
        renSmr.SetBlendShapeWeight(SizeShape, v);
        if (girlSmr.TryGetValue(SuitPart, out var suit) && suit != null && suit.gameObject.activeSelf)
            suit.SetBlendShapeWeight(SizeShape, v);
        CurrentGirl()?.UpdateBlend(v / 100f);
    }

    /// <summary>Staged hips or chest change to <paramref name="targetValue"/>.</summary>
    public void ToBig(XingbianType xingbianType, float targetValue)
    {
        if (!IsOkUpdateSkin) return;
        var girl = CurrentGirl();
        int show = 0;
        if (xingbianType == XingbianType.pigu)
        {
            pgValue = targetValue;
            girl?.PgShowEnable(true);
        }
        else if (xingbianType == XingbianType.xiong)
        {
            girl?.Turn(true);
            xiongValue = targetValue;
            show = targetValue == 50f ? 0 : 1;
            girl?.XiongShowEnable(true, show);
            SetRen(HipsShape, pgValue);
        }
        TimerSys.Instance!.AddTimeTask(TakeStages(xingbianType, show).Two, StageTwoDelay, PETimeUnit.Second, 1);
    }

    // The two later stages of a shape change as kept callbacks, so a gate that reshapes her makes no closures.
    // A few are made with the girl; a shape change that finds none free makes one.
    private const int StagesKept = 4;
    private readonly Stack<ShapeStages> _stages = new();

    private ShapeStages TakeStages(XingbianType kind, int show)
    {
        var s = _stages.Count > 0 ? _stages.Pop() : new ShapeStages();
        s.Owner = this;
        s.Kind = kind;
        s.Show = show;
        return s;
    }

    private sealed class ShapeStages
    {
        public AvatarSys? Owner;
        public XingbianType Kind;
        public int Show;
        public readonly Action<int> Two;
        public readonly Action<int> Three;

        public ShapeStages()
        {
            Two = _ => Owner?.StageTwo(Kind, Show, this);
            Three = _ =>
            {
                var owner = Owner;
                var kind = Kind;
                if (owner is null) return;
                // Free again before the stage runs: the stage may start another change.
                Owner = null;
                owner._stages.Push(this);
                owner.StageThree(kind);
            };
        }
    }

    private void StageTwo(XingbianType kind, int show, ShapeStages stages)
    {
        if (kind == XingbianType.None)
        {
            stages.Owner = null;
            _stages.Push(stages);
            return;
        }
        var girl = CurrentGirl();
        if (kind == XingbianType.pigu)
        {
            girl?.PgShowEnable(false);
            girl?.SetMeshAnim(pgValue == 50f ? 1 : 0);
        }
        else
        {
            girl?.XiongShowEnable(false, show);
            girl?.SetMeshAnim(xiongValue == 50f ? 3 : 2);
        }
        SetRen(HipsShape, pgValue);
        TimerSys.Instance!.AddTimeTask(stages.Three, StageThreeDelay, PETimeUnit.Second, 1);
    }

    private void StageThree(XingbianType kind)
    {
        var girl = CurrentGirl();
        if (kind == XingbianType.xiong) girl?.Turn(false);
        girl?.SetMeshAnim(10);
        SetRen(HipsShape, pgValue);
        SetRen(ChestShape, xiongValue);
    }

    private void SetRen(int shape, float weight)
    {
        if (renSmr != null) renSmr.SetBlendShapeWeight(shape, weight);
    }

    // ---------------- outfits ----------------

    // The outfit log line per outfit code, made once rather than per gate: in the type's own initializer, which
    // runs when the avatar is made at start, not when the first outfit gate reads the lines.
    private static readonly string[] ClothLines;

    static AvatarSys() => ClothLines = Enumerable.Range(0, 16).Select(i => "更换衣服:" + i).ToArray();

    private static string ClothLine(int clothIndex) =>
        (uint)clothIndex < (uint)ClothLines.Length ? ClothLines[clothIndex] : "更换衣服:" + clothIndex;

    /// <summary>Puts on variant <paramref name="num"/> of <paramref name="part"/>; "0" takes the part off.</summary>
    public void ChangeYifu(string part, string num)
    {
        if (!IsOkUpdateSkin) return;
        if (!Knows(part, num)) return;
        if (part == SuitPart)
        {
            Hide(JacketPart);
            Hide(PantsPart);
        }
        else Hide(SuitPart);
        if (part == SuitPart || part == JacketPart)
        {
            Debug.Log(ClothLine(ClothIndex));
            if (MatSign is not null)
            {
                ChangeSkinColor(SkinColorMatIndex.neiyi_T, MatSign);
                var lower = (ClothIndex == 5 || ClothIndex == 6) && MatSign_Neiyi is not null ? MatSign_Neiyi : MatSign;
                ChangeSkinColor(SkinColorMatIndex.neiyi_B, lower);
            }
        }
        ChangeMesh(part, num, girlHips, girlStr);
    }

    /// <summary>Whether the source rig has that part and number; a wrong name from a gate changes nothing.</summary>
    private bool Knows(string part, string num)
    {
        if (part is null || num is null || !girlData.TryGetValue(part, out var variants))
        {
            Debug.LogError($"AvatarSys: no outfit part '{part}' in the source rig");
            return false;
        }
        if (num != "0" && !variants.ContainsKey(num))
        {
            Debug.LogError($"AvatarSys: outfit '{part}' has no number '{num}'");
            return false;
        }
        if (part == HairPart && num != "0" && !int.TryParse(num, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _))
        {
            Debug.LogError($"AvatarSys: hair number '{num}' is not a decimal number");
            return false;
        }
        return true;
    }

    private void Hide(string part)
    {
        if (girlSmr.TryGetValue(part, out var smr) && smr != null) smr.gameObject.SetActive(false);
    }

    /// <summary>The swap itself: the girl's part renderer takes the variant's mesh, materials and bones (by name).</summary>
    public void ChangeMesh(string part, string num, Transform[] bones, string[,] table)
    {
        if (!girlSmr.TryGetValue(part, out var smr) || smr == null) return;
        if (num == "0")
        {
            smr.gameObject.SetActive(false);
            return;
        }
        if (!girlData[part].TryGetValue(num, out var source))
        {
            Debug.LogError($"AvatarSys: outfit '{part}' has no number '{num}'");
            return;
        }
        smr.gameObject.SetActive(true);
        if (ReferenceEquals(bones, _preparedFor) && _prepared.TryGetValue(source, out var ready) && SameSlots(ready.slots, source.sharedMaterials))
        {
            smr.bones = ready.bones;
            smr.sharedMaterials = ready.slots;
        }
        else
        {
            smr.bones = Rebind(source.bones, bones);
            smr.materials = source.sharedMaterials;
        }
        smr.sharedMesh = source.sharedMesh;
        if (part == HairPart && int.TryParse(num, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int hair))
            HairIndex = hair;
        switch (part)
        {
            case SuitPart:
                smr.SetBlendShapeWeight(0, pgValue);
                smr.SetBlendShapeWeight(1, xiongValue);
                smr.SetBlendShapeWeight(2, bodyBSValue);
                break;
            case PantsPart:
                smr.SetBlendShapeWeight(0, pgValue);
                smr.SetBlendShapeWeight(1, bodyBSValue);
                break;
            case JacketPart:
                smr.SetBlendShapeWeight(0, xiongValue);
                smr.SetBlendShapeWeight(1, bodyBSValue);
                break;
        }
        SaveData(part, num, table);
    }

    // The prepared copy still matches the variant's own slots (they could have been replaced since).
    private static bool SameSlots(Material[] copy, Material[] slots)
    {
        if (copy.Length != slots.Length) return false;
        for (int i = 0; i < copy.Length; i++) if (!ReferenceEquals(copy[i], slots[i])) return false;
        return true;
    }

    /// <summary>For each source bone, the first of <paramref name="bones"/> with its name; bones without a namesake are left out.</summary>
    public static Transform[] Rebind(Transform[] sourceBones, Transform[] bones)
    {
        var list = new List<Transform>(sourceBones.Length);
        foreach (var b in sourceBones)
        {
            if (b == null) continue;
            string name = b.name;
            foreach (var t in bones)
                if (t != null && t.name == name) { list.Add(t); break; }
        }
        return list.ToArray();
    }

    /// <summary>Records the number worn in every row of the table for that part.</summary>
    public void SaveData(string part, string num, string[,] table)
    {
        for (int r = 0; r < table.GetLength(0); r++)
            if (table[r, 0] == part) table[r, 1] = num;
    }

    // ---------------- colours ----------------

    /// <summary>Recolours a slot, with the follow-on changes of skin to underwear while clothes are worn.</summary>
    public void ChangeSkinColor(SkinColorMatIndex index, Material mat)
    {
        // The follow-on changes run inside this one: the body is shown the table once, when the outermost ends.
        _recolouring++;
        try { Recolour(index, mat); }
        finally { _recolouring--; }
        if (_recolouring > 0 || !_showPending) return;
        _showPending = false;
        if (renSmr != null) renSmr.sharedMaterials = ShownCopy(renSmr.sharedMaterials);
    }

    private int _recolouring;
    private bool _showPending;

    private void Recolour(SkinColorMatIndex index, Material mat)
    {
        if (!IsOkUpdateSkin) return;
        if (mat is null)
        {
            Debug.LogError($"AvatarSys: no material for slot {index}");
            return;
        }
        if (index == SkinColorMatIndex.hair)
        {
            if (girlSmr.TryGetValue(HairPart, out var hair) && hair != null)
            {
                var showing = hair.sharedMaterials;
                var slots = _hairShown.Next(hair, Math.Max(1, showing.Length));
                Array.Copy(showing, slots, showing.Length);
                slots[0] = mat;
                hair.sharedMaterials = slots;
            }
            return;
        }
        int i = (int)index;
        if ((uint)i >= (uint)materials.Length)
        {
            Debug.LogError($"AvatarSys: the body has no material slot {i}");
            return;
        }
        materials[i] = mat;
        if (index == SkinColorMatIndex.skinColor_B)
        {
            if (ClothIndex >= 1 && ClothIndex <= 4)
            {
                Debug.Log("更换内裤颜色——1");
                ChangeSkinColor(SkinColorMatIndex.neiyi_B, mat);
            }
        }
        else if (index == SkinColorMatIndex.skinColor_T)
        {
            if (ClothIndex != 0) ChangeSkinColor(SkinColorMatIndex.neiyi_T, mat);
            ChangeSkinColor(SkinColorMatIndex.skinColor_B, mat);
        }
        if (MatSign_Neiyi is not null && mat == MatSign_Neiyi) Debug.Log("更换内裤颜色");
        if (MatSign is not null && mat == MatSign) materials[i] = materials[0];
        _showPending = true;
    }

    // The body's and the hair's slots as shown, each in whichever of two kept arrays the renderer is not showing now:
    // a recolour (several per gate) makes no array, and the array shown until now is left as it was.
    private readonly SlotArrays _bodyShown = new();
    private readonly SlotArrays _hairShown = new();

    private Material[] ShownCopy(Material[] showing)
    {
        var into = _bodyShown.Next(renSmr!, materials.Length);
        Array.Copy(materials, into, materials.Length);
        return into;
    }

}
