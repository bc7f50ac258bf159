using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game.Avatar;

namespace MakeoverRun.Game.Runner.Finish;

/// <summary>A gate: dresses, recolours or reshapes the girl once, when she runs through it.</summary>
public sealed class ExhibitData : MonoBehaviour
{
    public List<YifuType> yifuTypeLst = new();
    public List<string> yifuLst = new();
    public List<SkinColorMatIndex> skinColorIndexLst = new();
    public List<Material> skinColorLst = new();
    public XingbianType xingbianType;
    public int targetValue;
    public GameObject? EffectOBJ;
    public Vector3 offsetEffect;
    public BodyType EffectToBody = BodyType.Middle;
    public bool isTrigger;
    public int HairIndex = -1;
    public int HairMatIndex = -1;
    public int ClothIndex = -1;
    public int SkinColorIndex = -1;
    public bool IsExistDoor;

    // The effect's copy, made with the level so that passing the gate builds nothing; it waits hidden until then.
    private GameObject? _readyEffect;

    protected override void Awake()
    {
        var parent = transform.parent;
        var grand = parent?.parent;
        IsExistDoor = grand is not null && grand.gameObject.name == "Exhibit";
        _reshape = Reshape;
        if (EffectOBJ is not null)
        {
            _readyEffect = Instantiate(EffectOBJ);
            _readyEffect.SetActive(false);
        }
    }

    // Kept from set-up: the shape change lands a moment after the pass without a closure made then.
    private Action? _reshape;

    private void Reshape() => RunnerServices.Current.ToBig((int)xingbianType, targetValue);

    // A gate left unpassed takes its hidden copy with it.
    protected override void OnDestroy()
    {
        if (_readyEffect != null && !_readyEffect.activeSelf) Destroy(_readyEffect);
        _readyEffect = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag(TagDefine.Player) || isTrigger) return;
        isTrigger = true;
        var services = RunnerServices.Current;
        services.Impulse(HapticImpulse.MediumImpact);
        // Looks first: the outfit and colour changes below read the cloth index.
        services.SetLookIndices(HairIndex, HairMatIndex, ClothIndex, SkinColorIndex);

        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(false);
        if (IsExistDoor) transform.parent!.parent!.parent?.gameObject.SetActive(false);

        if (yifuTypeLst.Count != yifuLst.Count)
            Debug.LogError($"Gate '{name}': {yifuTypeLst.Count} outfit parts but {yifuLst.Count} part numbers; outfits skipped");
        else
            PutOn(services);

        if (skinColorIndexLst.Count != skinColorLst.Count)
            Debug.LogError($"Gate '{name}': {skinColorIndexLst.Count} colour slots but {skinColorLst.Count} materials; colours skipped");
        else
            for (int i = 0; i < skinColorIndexLst.Count; i++) services.ChangeSkinColor((int)skinColorIndexLst[i], skinColorLst[i]);

        if (xingbianType != XingbianType.None) services.After(0.2f, _reshape ??= Reshape);

        if (EffectOBJ is not null) SpawnEffect(other.transform);
    }

    // Putting on hair hides the suit. Hair goes on first, as when a placed girl is dressed from her outfit code, and a
    // gate that only changes her hair puts her suit back on, so she keeps the dress she is recorded wearing.
    private void PutOn(IRunnerServices services)
    {
        bool hair = false, clothes = false;
        for (int i = 0; i < yifuTypeLst.Count; i++)
        {
            if (yifuTypeLst[i] != YifuType.Hair) continue;
            services.ChangeYifu(nameof(YifuType.Hair), yifuLst[i]);
            hair = true;
        }
        for (int i = 0; i < yifuTypeLst.Count; i++)
        {
            if (yifuTypeLst[i] == YifuType.Hair) continue;
            services.ChangeYifu(PartName(yifuTypeLst[i]), yifuLst[i]);
            clothes = true;
        }
        if (!hair || clothes) return;
        int suit = SuitOf(services.ClothIndex);
        if (suit > 0) services.ChangeYifu("Suit", suit.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // The outfit part as the avatar names its meshes, without boxing or formatting per gate.
    private static string PartName(YifuType part) => part switch
    {
        YifuType.Suit => nameof(YifuType.Suit),
        YifuType.Hair => nameof(YifuType.Hair),
        YifuType.Pants => nameof(YifuType.Pants),
        YifuType.Jacket => nameof(YifuType.Jacket),
        _ => part.ToString(),
    };

    /// <summary>The suit number an outfit code wears; 0 for none or for jacket and pants (3, 4), which hair leaves alone.</summary>
    public static int SuitOf(int clothIndex) => clothIndex switch
    {
        <= 0 or 3 or 4 => 0,
        1 or 2 => clothIndex,
        _ => clothIndex - 2,
    };

    private void SpawnEffect(Transform girl)
    {
        var effect = _readyEffect != null ? _readyEffect : Instantiate(EffectOBJ!);
        _readyEffect = null;
        EffectOBJ = effect;
        if (offsetEffect != Vector3.Zero) effect.transform.SetParent(girl, true);
        var anchor = girl.childCount > 0 ? girl.GetChild(0) : girl;
        effect.transform.position = anchor.position + offsetEffect;
        effect.SetActive(true);
    }
}
