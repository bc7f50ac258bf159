/*
 * Dresses, shapes and colours one girl by writing to her body renderer "ren" and to one extra
 * renderer per outfit part. SetUp finds the body, sorts the source rig's meshes by part and
 * number, and matches their bones to hers by name. UpdateGirlData then applies a record in a fixed
 * order: shape values first, then hair, colours and outfit. That order matters because ToBig
 * writes to the body and keeps the value, and ChangeMesh copies the kept values onto a part as it
 * is put on. Outfit changes go through ChangeYifu to ChangeMesh, and colour changes through
 * ChangeSkinColor.
 */
using System.Globalization;
using MakeoverRun.Engine.Animation;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;

namespace MakeoverRun.Game.Avatar;

/// <summary>
/// The avatar of a collected girl in the management area. <see cref="UpdateGirlData"/> rebuilds her looks
/// at once from a stored record: size, hips, chest, hair and its colour, skin colour and outfit.
/// </summary>
public class GirlSetting : MonoBehaviour
{
    /// <summary>
    /// Row order of girlStr. The names must equal the text before the underscore in the source
    /// rig's mesh names.
    /// </summary>
    private static readonly string[] PartNames = { "Suit", "Hair", "Jacket", "Pants" };

    /// <summary>Finds the outfit source rig when a girl is created; the game points it at its source rig.</summary>
    public static Func<Transform?>? SourceLocator
    {
        // Reads as null while no locator is held, and SetUp then carries on without a source rig.
        get => Hosted.Get<Locator>()?.Find;
        set => Hosted.State<Locator>().Find = value;
    }

    private sealed class Locator { public Func<Transform?>? Find; }

    public Transform? girlSourceTrans;
    public GameObject girlTarget = null!;
    /// <summary>
    /// Source renderers by part, then by number as text: "Hair_2" is found at
    /// girlData["Hair"]["2"].
    /// </summary>
    public readonly Dictionary<string, Dictionary<string, SkinnedMeshRenderer>> girlData = new();
    public Transform[] girlHips = Array.Empty<Transform>();
    /// <summary>
    /// Her own renderer for each part. CollectSource gives it the same keys as girlData, so a part
    /// found here can be indexed there without a test.
    /// </summary>
    public readonly Dictionary<string, SkinnedMeshRenderer> girlSmr = new();
    /// <summary>
    /// One row per part: column 0 is its name, column 1 the number last put on. Taking a part off
    /// or hiding it leaves the number standing.
    /// </summary>
    public string[,] girlStr = new string[4, 2];
    public SkinnedMeshRenderer? renSmr;
    public Material? neiyi;
    public Animator? anim;
    public int animIndex;
    public float pgValue;
    public float xiongValue;
    public bool IsOkUpdateSkin { get; private set; } = true;
    /// <summary>
    /// Turns true once the bottom skin colour is painted; from then on a top colour no longer
    /// spreads to slot 2.
    /// </summary>
    public bool isBottomChange;
    public float bodyBSValue;

    /// <summary>
    /// Stays false while the body renderer is missing, so a later call tries again.
    /// </summary>
    private bool _setUp;

    protected override void Awake() => SetUp();

    /// <summary>Outfit set-up; runs once, when the girl's rig is complete.</summary>
    public void SetUp()
    {
        if (_setUp) return;
        var ren = transform.Find("ren");
        renSmr = ren?.GetComponent<SkinnedMeshRenderer>();
        if (renSmr is null) return;
        _setUp = true;
        for (int i = 0; i < PartNames.Length; i++) { girlStr[i, 0] = PartNames[i]; girlStr[i, 1] = "0"; }
        if (girlSourceTrans is null || girlSourceTrans.gameObject == null) girlSourceTrans = SourceLocator?.Invoke();
        girlTarget = gameObject;
        // Taken before CollectSource adds the part objects, so those are not in the list, and
        // before BonesFor, which searches this array and ties its table to it.
        girlHips = gameObject.GetComponentsInChildren<Transform>();
        CollectSource();
        foreach (var variants in girlData.Values)
            foreach (var source in variants.Values) BonesFor(source);
        // The numbers were just set to "0", so this hides the new part renderers until a record
        // dresses her.
        for (int i = 0; i < PartNames.Length; i++)
            if (girlSmr.ContainsKey(PartNames[i])) ChangeMesh(PartNames[i], girlStr[i, 1]);
        isBottomChange = false;
        pgValue = xiongValue = bodyBSValue = 0f;
        anim = GetComponent<Animator>();
        var slots = renSmr.sharedMaterials;
        // The material slot 1 starts with, kept so UpdateGirlData can paint it back before an
        // outfit covers it with the material of slot 0.
        neiyi = slots.Length > 1 ? slots[1] : null;
        // Recolouring writes into kept arrays, made now with the girl.
        _bodySlots.Prepare(renSmr, slots.Length);
        // Lists the array lengths a hair recolour can ask for: that of each variant and of the
        // renderer as it is now, at least 1 as in ChangeSkinColor.
        if (girlSmr.TryGetValue("Hair", out var hair) && girlData.TryGetValue("Hair", out var hairs))
            _hairSlots.Prepare(hair, hairs.Values.Where(h => h != null).Select(h => Math.Max(1, h.sharedMaterials.Length)).Append(Math.Max(1, hair.sharedMaterials.Length)));
    }

    private readonly SlotArrays _bodySlots = new();
    private readonly SlotArrays _hairSlots = new();

    private void CollectSource()
    {
        girlData.Clear();
        girlSmr.Clear();
        if (girlSourceTrans is null)
        {
            Debug.LogError($"Girl '{name}' has no outfit source rig; she is shown without outfits.");
            return;
        }
        var sources = girlSourceTrans.gameObject.GetComponentsInChildren<SkinnedMeshRenderer>();
        for (int i = 0; i < sources.Length; i++)
        {
            var src = sources[i];
            if (src.name == "ren") continue;
            int cut = src.name.IndexOf('_');
            // Skips names with no underscore or with nothing before it. "Suit_3" passes with cut =
            // 4 and splits into "Suit" and "3".
            if (cut <= 0) continue;
            string part = src.name[..cut];
            string num = src.name[(cut + 1)..];
            // The first variant of a part also creates her renderer for it, so a part absent from
            // the rig gets none.
            if (!girlData.TryGetValue(part, out var variants))
            {
                var go = new GameObject(part, transform);
                girlSmr[part] = go.AddComponent<SkinnedMeshRenderer>();
                variants = new Dictionary<string, SkinnedMeshRenderer>();
                girlData[part] = variants;
            }
            // If two source meshes share a name, the later one replaces the earlier.
            variants[num] = src;
        }
        OutfitRoom.Reserve(girlSmr, girlData);
    }

    protected override void OnEnable()
    {
        if (anim is not null && anim.runtimeAnimatorController?.name == "ren_SLG") anim.SetInteger("Trigger", animIndex);
    }

    public void UpdateGirlData(GirlData g)
    {
        // A record may arrive before Awake has run; after a finished set-up this returns at once.
        SetUp();
        if (renSmr is null)
        {
            Debug.LogError($"Girl '{name}' has no body mesh \"ren\"; her looks are not changed.");
            return;
        }
        // Undoes the covering done by an earlier outfit, so both slots start from their first
        // material.
        if (neiyi is not null)
        {
            ChangeSkinColor(SkinColorMatIndex.neiyi_T, neiyi);
            ChangeSkinColor(SkinColorMatIndex.neiyi_B, neiyi);
        }
        UpdateBodyMesh(g.BodySize);
        anim = GetComponent<Animator>();
        if (anim is not null && anim.runtimeAnimatorController?.name == "ren")
        {
            // Sizes run to 100 and the blend floats to 1, so a size of 50 gives 0.5.
            anim.SetFloat("IdleBlend", g.BodySize / 100f);
            anim.SetFloat("WalkBlend", g.BodySize / 100f);
        }
        ToBig(XingbianType.pigu, g.PiguSize);
        ToBig(XingbianType.xiong, g.XiongSize);
        // Must come before the outfit, because ChangeYifu hides the suit for any other part, and
        // before the hair colour, because ChangeMesh replaces the materials.
        ChangeYifu("Hair", g.HairIndex.ToString(CultureInfo.InvariantCulture));
        if (g.HairMatIndex != 0 && g.HairIndex != 0 && ColourAt(true, g.HairMatIndex) is { } hairMat)
            ChangeSkinColor(SkinColorMatIndex.hair, hairMat);
        if (g.SkinColorIndex != 0 && ColourAt(false, g.SkinColorIndex) is { } skin)
        {
            ChangeSkinColor(SkinColorMatIndex.skinColor_T, skin);
            ChangeSkinColor(SkinColorMatIndex.skinColor_B, skin);
        }
        // Read after the skin colour step, so it is whatever material that step left in slot 0.
        var m = renSmr.sharedMaterials.Length > 0 ? renSmr.sharedMaterials[0] : null;
        switch (g.ClothIndex)
        {
            case 0:
                break;
            // Indices 3 and 4 are the jacket-and-pants pairs; they share Jacket 1 and differ in
            // the pants. Only the top slot is covered here, while a suit covers both.
            case 3:
                ChangeYifu("Jacket", "1");
                ChangeYifu("Pants", "2");
                if (m is not null) ChangeSkinColor(SkinColorMatIndex.neiyi_T, m);
                break;
            case 4:
                ChangeYifu("Jacket", "1");
                ChangeYifu("Pants", "1");
                if (m is not null) ChangeSkinColor(SkinColorMatIndex.neiyi_T, m);
                break;
            default:
                int c = g.ClothIndex;
                // The two pairs take up indices 3 and 4, so later suits move down by two: index 2
                // is Suit_2, index 5 is Suit_3.
                int d = c > 3 ? c - 2 : c;
                ChangeYifu("Suit", d.ToString(CultureInfo.InvariantCulture));
                if (m is not null)
                {
                    ChangeSkinColor(SkinColorMatIndex.neiyi_T, m);
                    ChangeSkinColor(SkinColorMatIndex.neiyi_B, m);
                }
                break;
        }
    }

    private Material? ColourAt(bool hair, int position)
    {
        // The area's colour lists (copies of the ones the gates paint from); the avatar's own when no area is loaded.
        var area = SLGManager.Existing;
        IReadOnlyList<Material> list = area is not null
            ? (hair ? area.hairColors : area.skinColors)
            : (hair ? AvatarPalette.Shared.HairColors : AvatarPalette.Shared.SkinColors);
        // Positions count from 1, so position 1 is list[0]. Zero means no colour chosen, and
        // UpdateGirlData filters it out before calling.
        if (position >= 1 && position <= list.Count) return list[position - 1];
        Debug.LogError($"{(hair ? "Hair" : "Skin")} colour {position} of girl '{name}' is not in the colour list; her colour is left as it was.");
        return null;
    }

    public void UpdateBodyMesh(float value)
    {
        bodyBSValue = Mathf.Clamp(value, 0f, 100f);
        renSmr?.SetBlendShapeWeight(2, bodyBSValue);
        // A hidden suit is passed over; ChangeMesh gives it the kept value when it is next put on.
        if (girlSmr.TryGetValue("Suit", out var suit) && suit.gameObject.activeSelf) suit.SetBlendShapeWeight(2, bodyBSValue);
    }

    public void ToBig(XingbianType type, float value)
    {
        if (!IsOkUpdateSkin) return;
        switch (type)
        {
            case XingbianType.pigu:
                pgValue = value;
                renSmr?.SetBlendShapeWeight(0, value);
                break;
            case XingbianType.xiong:
                xiongValue = value;
                renSmr?.SetBlendShapeWeight(1, value);
                break;
        }
    }

    public void ChangeYifu(string part, string num)
    {
        if (!IsOkUpdateSkin) return;
        // A suit and the jacket-and-pants pair exclude each other, so putting on one side hides
        // the other. Hair takes the else branch too.
        if (part == "Suit")
        {
            Hide("Jacket");
            Hide("Pants");
        }
        else Hide("Suit");
        ChangeMesh(part, num);
    }

    private void Hide(string part)
    {
        if (girlSmr.TryGetValue(part, out var r)) r.gameObject.SetActive(false);
    }

    // Each outfit variant's bones on this girl, matched by name once, when she is set up: a placed girl or a
    // follower dressed again builds no array. The table holds for one hips array; a copy of this component (whose
    // hips are its own) starts a table of its own.
    private Dictionary<SkinnedMeshRenderer, Transform[]> _bound = new();
    /// <summary>
    /// The hips array the table was built from, compared by reference: assigning a new array, even
    /// with equal contents, starts a new table.
    /// </summary>
    private Transform[]? _boundFor;

    private Transform[] BonesFor(SkinnedMeshRenderer source)
    {
        if (!ReferenceEquals(_boundFor, girlHips))
        {
            _bound = new Dictionary<SkinnedMeshRenderer, Transform[]>();
            _boundFor = girlHips;
        }
        if (_bound.TryGetValue(source, out var kept)) return kept;
        var srcBones = source.bones;
        var bones = new List<Transform>(srcBones.Length);
        // Keeps the order of the source bones, because a mesh's skin weights refer to bones by
        // position. The first of her transforms with the same name is taken.
        for (int i = 0; i < srcBones.Length; i++)
        {
            for (int j = 0; j < girlHips.Length; j++)
            {
                if (girlHips[j].name != srcBones[i].name) continue;
                bones.Add(girlHips[j]);
                break;
            }
        }
        var made = bones.ToArray();
        _bound[source] = made;
        return made;
    }

    public void ChangeMesh(string part, string num)
    {
        if (!girlSmr.TryGetValue(part, out var target))
        {
            // Taking off a part she does not have is no error, so "0" passes silently.
            if (num != "0") Debug.LogError($"Girl '{name}' has no outfit part \"{part}\"; {part} {num} not put on.");
            return;
        }
        if (num == "0")
        {
            target.gameObject.SetActive(false);
            return;
        }
        // Looked up before anything is touched, so an unknown number leaves the part as she wore
        // it.
        if (!girlData[part].TryGetValue(num, out var source))
        {
            Debug.LogError($"The source rig has no {part}_{num}; girl '{name}' keeps her {part} as it was.");
            return;
        }
        target.gameObject.SetActive(true);
        target.bones = BonesFor(source);
        target.sharedMaterials = source.sharedMaterials;
        target.sharedMesh = source.sharedMesh;
        // Weights follow the mesh they belong to, and shape numbers differ by part. A suit has
        // hips, chest and size at 0, 1 and 2 like the body; pants have hips and size, a jacket
        // chest and size, at 0 and 1. Hair gets none.
        switch (part)
        {
            case "Suit":
                target.SetBlendShapeWeight(0, pgValue);
                target.SetBlendShapeWeight(1, xiongValue);
                target.SetBlendShapeWeight(2, bodyBSValue);
                break;
            case "Pants":
                target.SetBlendShapeWeight(0, pgValue);
                target.SetBlendShapeWeight(1, bodyBSValue);
                break;
            case "Jacket":
                target.SetBlendShapeWeight(0, xiongValue);
                target.SetBlendShapeWeight(1, bodyBSValue);
                break;
        }
        for (int i = 0; i < PartNames.Length; i++)
            if (girlStr[i, 0] == part) girlStr[i, 1] = num;
    }

    public void ChangeSkinColor(SkinColorMatIndex index, Material mat)
    {
        if (!IsOkUpdateSkin || renSmr is null) return;
        if (index == SkinColorMatIndex.skinColor_B) isBottomChange = true;
        if (index == SkinColorMatIndex.hair)
        {
            if (!girlSmr.TryGetValue("Hair", out var hair)) return;
            var shownHair = hair.sharedMaterials;
            // At least one entry, so hs[0] exists even when the hair has no materials yet.
            var hs = _hairSlots.Next(hair, Math.Max(1, shownHair.Length));
            Array.Copy(shownHair, hs, shownHair.Length);
            hs[0] = mat;
            hair.sharedMaterials = hs;
            return;
        }
        var shown = renSmr.sharedMaterials;
        // Apart from hair, the enum's value is itself the slot number on the body.
        int k = (int)index;
        if (k >= shown.Length)
        {
            Debug.LogError($"Girl '{name}' body has no material slot {k}.");
            return;
        }
        // The shown materials are copied over first, so the other slots keep theirs when the whole
        // array is assigned back.
        var slots = _bodySlots.Next(renSmr, shown.Length);
        Array.Copy(shown, slots, shown.Length);
        slots[k] = mat;
        // Until the bottom has had a colour of its own, slot 2 follows the top colour.
        if (index == SkinColorMatIndex.skinColor_T && !isBottomChange && slots.Length > 2) slots[2] = mat;
        renSmr.sharedMaterials = slots;
    }
}
