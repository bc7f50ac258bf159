/*
 * Assembles the area as a tree of code-made objects under one root and wires their components
 * together by assigning fields. Build is the entry point: it registers the coin, prepares the girl
 * template and outfit source, then calls a helper per feature and hands the results to SLGManager.
 * Order matters, since the followers and the camera need the walking character, and the camera
 * also reads spot 2 from the finished list. Names matter too: timeline tracks and the arrow refer
 * to objects such as "GirlHolder", "Shot" and "Sing" by name. Parts that appear later are built
 * here and left inactive.
 */
using System.Globalization;
using System.Numerics;
using MakeoverRun.Engine.Animation;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.Timeline;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Avatar;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Game.Management;

/// <summary>
/// Builds the management area: floor, eight spots with rising prices (spot 2 the bed), the walking manager,
/// four followers, the guidance arrow, the exit, the advert unlock button, the bed choice panel and the camera.
/// </summary>
public static class ManagementAreaBuilder
{
    /// <summary>How far beyond a level's finish the area lies.</summary>
    public const float FinishOffset = 92.1f;

    /// <summary>
    /// Indexed by spot number, like SpotPlaces and SpotNames. The build loop runs over SpotPlaces,
    /// so a spot added there needs an entry in the other two or BuildSpot fails on the index.
    /// </summary>
    public static readonly int[] Prices = { 150, 300, 500, 800, 1200, 1600, 2200, 3000 };

    // Spot centres in the area's own x/z; the left column faces -x and the right +x, so the character
    // stands in the aisle when an interaction moves it 10 units in front of a spot.
    private static readonly Vector2[] SpotPlaces =
    {
        new(-13f, 24f), new(13f, 24f), new(-13f, 44f), new(13f, 44f),
        new(-13f, 64f), new(13f, 64f), new(-13f, 84f), new(13f, 84f),
    };

    private static readonly string[] SpotNames = { "Sofa", "Vanity", "Bed", "Spa", "Piano", "Pool", "Stage", "Garden" };
    /// <summary>
    /// Seconds each bed choice lasts, by choice index. BedTimelines scales its keys by these values
    /// and BuildSpot copies them into the spot's endTime, so the animation and the interaction end
    /// together.
    /// </summary>
    private static readonly float[] BedTimes = { 5f, 6f, 7f };

    private static readonly Color Floor = Color.FromHex("#E9D7F2");
    private static readonly Color Aisle = Color.FromHex("#FFFAFD");
    private static readonly Color LockedPad = Color.FromHex("#90A4AE");
    private static readonly Color PlacePad = Color.FromHex("#66BB6A");
    private static readonly Color PlayPad = Color.FromHex("#EC407A");
    private static readonly Color Gold = Color.FromHex("#FFC107");

    /// <summary>The area root "SLGRoot" with everything in it, placed at the origin of <paramref name="parent"/>.</summary>
    /// <param name="girlFactory">Makes a girl template for an animator controller name ("ren_SLG" placed, "ren" walking).</param>
    /// <param name="sourceRig">The outfit source rig the girls dress from.</param>
    /// <param name="ownCamera">Build the area's own camera; off where the camera manager's area view shows it.</param>
    public static SLGManager Build(Transform? parent = null, Func<string, GameObject>? girlFactory = null, GameObject? sourceRig = null,
        bool ownCamera = true)
    {
        AreaCamera.ResetViews();
        var resources = GameHost.Current!.Resources;
        // The host's resources may already hold the coin from an earlier Build, so it is
        // registered only when the path is unknown. The factory takes no captured state and can
        // run long after this call.
        if (!resources.Exists(StringDefine.PrefabsRootPath + SLGManager.CoinFx))
            resources.Register(StringDefine.PrefabsRootPath + SLGManager.CoinFx, static () => Coin());
        var root = parent is null ? new GameObject("SLGRoot") : new GameObject("SLGRoot", parent);
        var rt = root.transform;
        girlFactory ??= static controller => AreaFigures.BuildGirl("Girl", controller);
        // One template serves all the spots: each clones it twice, once for the placed girl and
        // once for the interaction's girl, which makes 16 copies for eight spots. The followers
        // use a separate template made with the "ren" controller.
        var girlTemplate = girlFactory("ren_SLG");
        var source = sourceRig ?? AreaFigures.BuildSourceRig();
        // Set before any GirlSetting is added below, so the source rig can be found as soon as a
        // girl asks for it. The locator is static, so the latest Build decides which rig is used.
        GirlSetting.SourceLocator = () => source.transform;

        BuildFloor(rt);
        var area = new GameObject("SLGManager", rt).AddComponent<SLGManager>();
        // The avatar's lists, so a stored colour position means the tone the gate gave on the track.
        area.hairColors = new List<Material>(AvatarPalette.Shared.HairColors);
        area.skinColors = new List<Material>(AvatarPalette.Shared.SkinColors);
        // Two pairs in a fixed order: the plain frame sits at an even index and its glowing
        // version right after it. Keep that order when adding a picture, as the array carries no
        // other key.
        area.sprites = new[]
        {
            new Sprite("pad", AreaTextures.PadFrame("pad", Color.white, Color.FromHex("#FFFFFF"), false)),
            new Sprite("pad_on", AreaTextures.PadFrame("pad_on", Color.white, Color.FromHex("#FFFFFF"), true)),
            new Sprite("pad_play", AreaTextures.PadFrame("pad_play", Color.FromHex("#FFEBEE"), Color.FromHex("#FFFFFF"), false)),
            new Sprite("pad_play_on", AreaTextures.PadFrame("pad_play_on", Color.FromHex("#FFEBEE"), Color.FromHex("#FFFFFF"), true)),
        };

        area.startPosTrans = Marker(rt, "StartPos", new Vector3(0f, 0f, 6f), 0f);
        area.slgPosTrans = Marker(rt, "SLGPos", new Vector3(0f, 0f, 8f), 0f);
        // The end marker does double duty: it is the character's second walking point and the
        // place where BuildExit puts the gate. Moving it moves both.
        area.endPos = Marker(rt, "EndPos", new Vector3(0f, 0f, 96f), 0f);

        var man = BuildMan(rt);
        area.playerCtrl = man;
        man.PointToPos1 = Marker(rt, "PointTo1", new Vector3(SpotPlaces[0].X, 0f, SpotPlaces[0].Y), 0f);
        man.PointToPos2 = area.endPos;

        // A spot's position in this list is its spot number. ChuangSelect and BuildCamera both
        // take entry 2 as the bed, so spots have to be added in index order and before the camera
        // is built.
        for (int i = 0; i < SpotPlaces.Length; i++) area.UnlockCtrls.Add(BuildSpot(rt, i, girlTemplate));
        area.chuangSelect = BuildChuangSelect(rt);
        area.RewardCanvas = BuildRewardButton(rt);
        BuildExit(rt, area.endPos);
        BuildArrow(rt);
        BuildPets(rt, man.transform, girlFactory("ren"));
        // Comes last because it looks inside the bed spot's interaction scene, which exists only
        // after the loop above has run.
        if (ownCamera) BuildCamera(rt, man.transform, area);
        return area;
    }

    private static Transform Marker(Transform parent, string name, Vector3 pos, float yaw)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = pos;
        go.transform.localRotation = Mathf.Euler(0f, yaw, 0f);
        return go.transform;
    }

    /// <summary>
    /// Makes a purely visible piece: a mesh with a new material of its own, so recolouring one
    /// object leaves the others alone. It adds no collider; whatever should block or detect the
    /// character gets one separately. The position is local to the parent and is the mesh's centre
    /// for boxes and cylinders, hence the many half-height offsets.
    /// </summary>
    private static GameObject Solid(Transform parent, string name, Mesh mesh, Color color, Vector3 pos, ShaderKind shader = ShaderKind.Lit)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = pos;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(name, color, shader);
        return go;
    }

    private static void BuildFloor(Transform rt)
    {
        // The floor runs well back behind the entry, so the view from behind the character never looks past its edge.
        Solid(rt, "Floor", MeshBuilder.CreateRoundedBox(new Vector3(140f, 1f, 150f), 0.5f), Floor, new Vector3(0f, -0.5f, 30f));
        // The floor's top lies at y 0 (centre -0.5 plus half its height of 1). The aisle sits 0.02
        // above it so that the two surfaces do not flicker through each other.
        Solid(rt, "Aisle", MeshBuilder.CreatePlane(8f, 96f), Aisle, new Vector3(0f, 0.02f, 50f));
        for (int i = 0; i < 6; i++)
        {
            // Six pairs at z 10, 27, 44, 61, 78 and 95, standing at x 29 on both sides, just
            // inside the side walls at x 32.
            float z = 10f + i * 17f;
            Solid(rt, "PlantL" + i, MeshBuilder.CreateSphere(1.6f, 12, 8), Color.FromHex("#81C784"), new Vector3(-29f, 1.6f, z));
            Solid(rt, "PlantR" + i, MeshBuilder.CreateSphere(1.6f, 12, 8), Color.FromHex("#81C784"), new Vector3(29f, 1.6f, z));
        }
        Wall(Solid(rt, "WallBack", MeshBuilder.CreateBox(new Vector3(64f, 6f, 1f)), Color.FromHex("#CE93D8"), new Vector3(0f, 3f, 102f)), new Vector3(64f, 6f, 1f));
        // The side walls look 3 units high, but their colliders are 12 high and centred on the
        // same point, so they reach from y -4.5 to 7.5 and stop the character over his full
        // height. Both run from z -42 to 102, where they meet the back wall.
        Wall(Solid(rt, "WallLeft", MeshBuilder.CreateBox(new Vector3(1f, 3f, 144f)), Color.FromHex("#E1BEE7"), new Vector3(-32f, 1.5f, 30f)), new Vector3(1f, 12f, 144f));
        Wall(Solid(rt, "WallRight", MeshBuilder.CreateBox(new Vector3(1f, 3f, 144f)), Color.FromHex("#E1BEE7"), new Vector3(32f, 1.5f, 30f)), new Vector3(1f, 12f, 144f));
        // The entry side stays open to the eye; an unseen wall keeps the character in the area.
        var front = new GameObject("WallFront", rt);
        // The blocking slab spans z 0.5 to 1.5, in front of the start marker at z 6, so the
        // character cannot walk onto the floor that runs on behind the entry.
        front.transform.localPosition = new Vector3(0f, 3f, 1f);
        Wall(front, new Vector3(64f, 12f, 1f));
    }

    /// <summary>
    /// The box is solid and centred on the object's own origin. Its size is given apart from the
    /// mesh, so a wall can block higher than it looks, or have no mesh at all.
    /// </summary>
    private static void Wall(GameObject go, Vector3 size)
    {
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
    }

    private static GameObject Coin()
    {
        // A lit gold face on a darker, slightly wider rim, so a coin turning in flight reads as a coin.
        var coin = GameObject.CreateTemplate("FX_Warning");
        // The face is 0.16 thick and the rim 0.1, so the face stands out 0.03 on either side,
        // while the rim shows 0.06 beyond it around the edge.
        coin.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreateCylinder(0.5f, 0.16f, 20);
        coin.AddComponent<MeshRenderer>().sharedMaterial = new Material("coin", Gold);
        var rim = new GameObject("Rim", coin.transform);
        rim.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreateCylinder(0.56f, 0.1f, 20);
        rim.AddComponent<MeshRenderer>().sharedMaterial = new Material("coin rim", UiPalette.GoldDark);
        coin.AddComponent<CoinFly>();
        return coin;
    }

    /// <summary>A canvas in the world, <paramref name="px"/> pixels at <paramref name="unitsPerPx"/> world units each.</summary>
    private static Transform WorldCanvas(Transform parent, string name, Vector2 px, float unitsPerPx, Vector3 localPos, bool billboard)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = px;
        go.transform.localPosition = localPos;
        // World size is pixels times this scale: a 320 by 170 board at 0.022 measures 7.04 by 3.74
        // units. Under a spot, whose own scale is 1.3, that grows to about 9.15 by 4.86.
        go.transform.localScale = new Vector3(unitsPerPx, unitsPerPx, unitsPerPx);
        go.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        if (billboard) go.AddComponent<Billboard>();
        go.AddComponent<ScreenEdgeFade>();
        return go.transform;
    }

    /// <summary>
    /// Returns the fill, not the track, because callers drive progress through its fillAmount,
    /// which starts at 0 for an empty bar. The fill is a child of the track with the same size, and
    /// a corner radius of half the height gives both round ends.
    /// </summary>
    private static Image Bar(Transform parent, Vector2 pos, Vector2 size, Color fill)
    {
        var track = UiKit.Shape("Track", parent, UiKit.Center, pos, size, new Color(0.23f, 0.1f, 0.2f, 0.25f), size.Y * 0.5f);
        track.raycastTarget = false;
        var bar = UiKit.Shape("Fill", track.transform, UiKit.Center, Vector2.Zero, size, fill, size.Y * 0.5f);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        bar.raycastTarget = false;
        return bar;
    }

    /// <summary>A sign over a pad: a pill with an icon and a word, and a progress bar under it.</summary>
    private static (Text text, Image bar) Board(Transform parent, string name, Color pill, Sprite? icon, string word, Color barColor, float height)
    {
        // The height is measured in the parent pad's local units, and the canvas turns to the
        // camera, so the sign can be read whichever way its spot faces.
        var c = WorldCanvas(parent, name, new Vector2(320f, 170f), 0.022f, new Vector3(0f, height, 0f), true);
        var bg = UiKit.Shape("Pill", c, UiKit.Center, new Vector2(0f, 25f), new Vector2(300f, 110f), pill, 55f);
        bg.raycastTarget = false;
        if (icon is not null) UiKit.Picture("Icon", bg.transform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(84f, 84f), icon);
        // With an icon, the word takes the space right of it (the icon ends 98 px in), a little smaller.
        var text = UiKit.Label("Text", bg.transform, UiKit.Center, new Vector2(icon is null ? 0f : 49f, 0f), new Vector2(icon is null ? 280f : 182f, 90f),
            word, icon is null ? 64 : 54, UiPalette.Plum, true);
        text.raycastTarget = false;
        // The pill covers y -30 to 80 and the bar y -71 to -45, which leaves a 15 pixel gap and
        // keeps both inside the 170 pixel canvas.
        var bar = Bar(c, new Vector2(0f, -58f), new Vector2(260f, 26f), barColor);
        return (text, bar);
    }

    /// <summary>
    /// Lays the frame picture flat on a pad. The height y counts from the pad's centre, so callers
    /// pass half the pad's thickness plus 0.02 to lift it clear of the top face. At 4.7 units it
    /// leaves a narrow edge of the 5 unit pad visible.
    /// </summary>
    private static PadImage PadPicture(Transform parent, float y)
    {
        var go = Solid(parent, "PadImage", MeshBuilder.CreatePlane(4.7f, 4.7f), Color.white, new Vector3(0f, y, 0f), ShaderKind.Unlit);
        return go.AddComponent<PadImage>();
    }

    private static void Sign(Transform parent, string name, string text, Vector3 pos, Color pill, float width = 300f)
    {
        var c = WorldCanvas(parent, name, new Vector2(width, 100f), 0.022f, pos, true);
        var bg = UiKit.Shape("Pill", c, UiKit.Center, Vector2.Zero, new Vector2(width, 90f), pill, 45f);
        bg.raycastTarget = false;
        UiKit.Label("Text", bg.transform, UiKit.Center, Vector2.Zero, new Vector2(width - 20f, 80f), text, 52, Color.white, true).raycastTarget = false;
    }

    /// <summary>
    /// Builds one spot with everything it can show, then hands the pieces to its UnlockCtrl. Three
    /// pads share the same place, and just the payment pad starts active. Behind them are two
    /// versions of the scenery: a resting one with the placed girl, and an interaction one that
    /// starts hidden. Spot 2 differs in having a bed, timelines and three end times.
    /// </summary>
    private static UnlockCtrl BuildSpot(Transform rt, int index, GameObject girlTemplate)
    {
        var place = SpotPlaces[index];
        var go = new GameObject("Spot" + index + "_" + SpotNames[index], rt);
        var t = go.transform;
        t.localPosition = new Vector3(place.X, 0f, place.Y);
        // Local +z points away from the aisle, so scenery with a positive z goes towards the wall.
        // With the 1.3 scale, the prop's back at z 11 lands 14.3 units out: a left spot at x -13
        // reaches about x -27.3, still inside the wall at x -32.
        t.localRotation = Mathf.Euler(0f, place.X < 0f ? -90f : 90f, 0f);
        t.localScale = new Vector3(1.3f, 1.3f, 1.3f);
        var padSize = new Vector3(5f, 0.25f, 5f);

        // Payment pad: grey, with the price still to pay above it and a gold bar for what is paid.
        var unlock = Solid(t, "UnlockPad", MeshBuilder.CreateRoundedBox(padSize, 0.5f), LockedPad, new Vector3(0f, padSize.Y * 0.5f, 0f));
        var img0 = PadPicture(unlock.transform, padSize.Y * 0.5f + 0.02f);
        Solid(unlock.transform, "Lock", MeshBuilder.CreateRoundedBox(new Vector3(1.2f, 1f, 0.5f), 0.15f), Color.FromHex("#546E7A"), new Vector3(0f, 0.8f, 0f));
        Solid(unlock.transform, "Shackle", MeshBuilder.CreateCylinder(0.35f, 0.5f, 12), Color.FromHex("#B0BEC5"), new Vector3(0f, 1.45f, 0f));
        var (priceText, paid) = Board(unlock.transform, "PriceBoard", UiPalette.Cream, UiSprites.Coin,
            Prices[index].ToString(CultureInfo.InvariantCulture), UiPalette.Gold, 4.2f);

        // Placing pad: green; its bar fills while a girl is being placed.
        var lockPad = Solid(t, "PlacePad", MeshBuilder.CreateRoundedBox(padSize, 0.5f), PlacePad, new Vector3(0f, padSize.Y * 0.5f, 0f));
        var img1 = PadPicture(lockPad.transform, padSize.Y * 0.5f + 0.02f);
        Solid(lockPad.transform, "PlusH", MeshBuilder.CreateBox(new Vector3(1.8f, 0.3f, 0.5f)), Color.white, new Vector3(0f, 0.35f, 0f), ShaderKind.Unlit);
        Solid(lockPad.transform, "PlusV", MeshBuilder.CreateBox(new Vector3(0.5f, 0.3f, 1.8f)), Color.white, new Vector3(0f, 0.35f, 0f), ShaderKind.Unlit);
        var (_, placeFill) = Board(lockPad.transform, "PlaceBoard", UiPalette.Mint, UiSprites.Star, "PLACE", Color.white, 4.2f);
        // Inactive from the start, like the play pad below: all three pads overlap, so showing
        // more than one would mix their signs and pictures.
        lockPad.SetActive(false);

        // Interaction pad: pink with a heart.
        var play = Solid(t, "PlayPad", MeshBuilder.CreateRoundedBox(padSize, 0.5f), PlayPad, new Vector3(0f, padSize.Y * 0.5f, 0f));
        var img2 = PadPicture(play.transform, padSize.Y * 0.5f + 0.02f);
        var (_, playFill) = Board(play.transform, "PlayBoard", UiPalette.PinkSoft, UiSprites.Heart, "PLAY", UiPalette.Pink, 4.2f);
        play.SetActive(false);

        // The stand is 0.3 high and centred at 0.15, so its top is at 0.3, exactly the height and
        // z at which the placed girl is put below.
        var show = Solid(t, "EmptyStand", MeshBuilder.CreateCylinder(1.2f, 0.3f, 20), Color.FromHex("#FFF59D"), new Vector3(0f, 0.15f, 5f));

        // The placed girl belongs to the resting scenery, so an interaction shows only its own girl.
        var rest = new GameObject("InteractionInit", t);
        BuildScenery(rest.transform, index, false);
        var girlGo = EngineObject.Instantiate(girlTemplate, rest.transform);
        girlGo.name = "Girl";
        girlGo.transform.localPosition = new Vector3(0f, 0.3f, 5f);
        // Half a turn makes her face local -z, back towards the pad and the aisle.
        girlGo.transform.localRotation = Mathf.Euler(0f, 180f, 0f);
        var girl = girlGo.AddComponent<GirlSetting>();
        girlGo.SetActive(false);

        var spot = go.AddComponent<UnlockCtrl>();
        // Runs 0 to 4 and starts over, so spots 5, 6 and 7 repeat 0, 1 and 2. GirlPose has five
        // placed poses, numbered the same way.
        spot.AnimIndex = index % 5;
        spot.unlockGo = unlock;
        spot.lockGo = lockPad;
        spot.jiaohuGo = play;
        spot.showGo = show;
        spot.girl = girl;
        spot.prgTxt = priceText;
        spot.prgImg = paid;
        spot.prgImg_2 = placeFill;
        spot.prgImg_3 = playFill;
        // Same order as the pads: payment, placing, interaction.
        spot.colorImg = new[] { img0, img1, img2 };
        var volume = go.AddComponent<BoxCollider>();
        // A trigger notices the character without blocking him. The box rises from the ground
        // (centre 3, height 6) and, after the spot's 1.3 scale, covers 6.5 by 6.5 units.
        volume.isTrigger = true;
        volume.size = new Vector3(5f, 6f, 5f);
        volume.center = new Vector3(0f, 3f, 0f);

        spot.interactionInit = rest;
        var showScene = new GameObject("InteractionShow", t);
        BuildScenery(showScene.transform, index, true);
        // The bed timelines move the object with this name, so renaming it here means renaming it
        // in BedTimelines. The girl hangs under the holder, which lets the motion of the whole
        // figure stay apart from her own pose.
        var holder = new GameObject("GirlHolder", showScene.transform);
        holder.transform.localPosition = index == 2 ? new Vector3(0f, 1.6f, 9f) : new Vector3(0f, 0.3f, 5f);
        holder.transform.localRotation = Mathf.Euler(0f, 180f, 0f);
        // Added after the holder has been placed, because the dance records its rest position at
        // the first enable and returns to it whenever it stops.
        if (index != 2) holder.AddComponent<InteractionDance>();
        var showGirlGo = EngineObject.Instantiate(girlTemplate, holder.transform);
        showGirlGo.name = "ShowGirl";
        showGirlGo.AddComponent<GirlSetting>();
        if (index == 2)
        {
            spot.PlayableAssets = BedTimelines();
            // A copy, so a change to this spot's end times cannot reach the shared table that the
            // timelines are built from.
            spot.endTime = (float[])BedTimes.Clone();
            var director = showScene.AddComponent<PlayableDirector>();
            // The scene is inactive at the end of this method, so playback goes with its later
            // activation.
            director.playOnAwake = true;
        }
        else spot.endTime = new[] { 4f };
        spot.interactionShow = showScene;
        showScene.SetActive(false);
        return spot;
    }

    /// <summary>
    /// Makes the props of a spot and is called twice per spot, for the resting and the interaction
    /// scene, so that swapping the scenes seems to leave the furniture in place. The playing flag
    /// adds three sparkles to ordinary spots; the bed returns early and is the same in both.
    /// </summary>
    private static void BuildScenery(Transform t, int index, bool playing)
    {
        if (index == 2)
        {
            var bed = new GameObject("woshi_chuang", t);
            bed.transform.localPosition = new Vector3(0f, 0f, 9f);
            // A skinned renderer is used for its blend shapes, as the bed needs one to sink. The
            // two materials follow the submesh order of BedMesh: frame first, sheet second.
            var smr = bed.AddComponent<SkinnedMeshRenderer>();
            smr.sharedMesh = BedMesh();
            smr.sharedMaterials = new[] { new Material("bed", Color.FromHex("#F8BBD0")), new Material("sheet", Color.FromHex("#FFFFFF")) };
            return;
        }
        Color c = index switch
        {
            0 => Color.FromHex("#BA68C8"),
            1 => Color.FromHex("#FFB74D"),
            3 => Color.FromHex("#4DD0E1"),
            4 => Color.FromHex("#5D4037"),
            5 => Color.FromHex("#4FC3F7"),
            6 => Color.FromHex("#F06292"),
            _ => Color.FromHex("#AED581"),
        };
        Solid(t, "Prop", MeshBuilder.CreateRoundedBox(new Vector3(6f, 1.6f, 3f), 0.6f), c, new Vector3(0f, 0.8f, 9.5f));
        Solid(t, "PropBack", MeshBuilder.CreateRoundedBox(new Vector3(6f, 2.8f, 0.8f), 0.4f), c * 0.85f, new Vector3(0f, 1.4f, 11f));
        if (playing)
        {
            // They stand at x -2, 0 and 2, with the middle one a unit higher: i % 2 is 1 only for
            // i = 1.
            for (int i = 0; i < 3; i++)
                Solid(t, "Sparkle" + i, MeshBuilder.CreateSphere(0.3f, 8, 6), Gold, new Vector3(-2f + 2f * i, 6.5f + (i % 2), 8f), ShaderKind.Unlit);
        }
    }

    private static Mesh BedMesh()
    {
        var b = new MeshBuilder();
        b.SubMesh = 0;
        b.AddRoundedBox(new Vector3(7f, 1.2f, 9f), 0.4f, new Vector3(0f, 0.6f, 0f));
        b.AddRoundedBox(new Vector3(7f, 3f, 0.6f), 0.3f, new Vector3(0f, 1.5f, 4.5f));
        b.SubMesh = 1;
        // Remembers where the sheet's vertices begin, so the press shape below skips the frame and
        // headboard. Adding frame parts after this line would let them sink as well.
        int from = b.VertexCount;
        b.AddRoundedBox(new Vector3(6.6f, 0.6f, 8.4f), 0.3f, new Vector3(0f, 1.45f, -0.1f));
        var mesh = b.ToMesh("woshi_chuang");
        var v = mesh.vertices;
        // One offset per mesh vertex, zero where nothing moves. The sheet's top is at y 1.75, so
        // the 1.5 limit picks its upper part. The dip fades along the bed: 0.35 deep at z 0, about
        // 0.26 at z 2, and nothing from z 4 outwards.
        var press = new Vector3[v.Length];
        // Shape 0: the mattress sinks under the girl lying on it.
        for (int i = from; i < v.Length; i++)
            if (v[i].Y > 1.5f) press[i] = new Vector3(0f, -0.35f * MathF.Max(0f, 1f - v[i].Z * v[i].Z / 16f), 0f);
        // The first shape added gets index 0, which is the index the blend shape track in
        // BedTimelines asks for.
        mesh.AddBlendShape(new BlendShape("press", press));
        return mesh;
    }

    // The girl's pivot is at her feet: each pose is placed so that her whole length lies on the mattress.
    private static readonly Vector3[] BedPosePositions = { new(0f, 2.2f, 6.2f), new(0f, 2.2f, 11.8f), new(0f, 1.9f, 9f) };
    /// <summary>
    /// Pitch and yaw per choice, paired with the positions above. The first two tilt her 80 degrees
    /// in opposite directions, so from z 6.2 she lies towards the headboard and from z 11.8 away
    /// from it. The third keeps her upright in the middle of the bed, ready to bounce.
    /// </summary>
    private static readonly Vector3[] BedPoseAngles = { new(-80f, 180f, 0f), new(80f, 180f, 0f), new(0f, 180f, 0f) };

    /// <summary>
    /// Makes one timeline per bed choice, each with tracks for the girl's holder, the bed's press
    /// shape and the camera shot. Keys are fractions of the choice's length, so changing a value in
    /// BedTimes stretches the whole performance. The track targets are names of objects under the
    /// bed's interaction scene.
    /// </summary>
    private static TimelineAsset[] BedTimelines()
    {
        var list = new TimelineAsset[3];
        for (int i = 0; i < 3; i++)
        {
            float d = BedTimes[i];
            var a = new TimelineAsset("Bed" + i);
            var pose = BedPosePositions[i];
            // Used by the third choice alone. Its length is 7 seconds, so she reaches the bed at
            // 1.4, peaks at 2.45 and 4.55 with y 3.5, and lands at 3.5 and 5.6. The other two
            // arrive at 30 percent, 1.5 seconds into the first choice, and then lie still.
            var lift = i == 2 ? new Vector3(0f, 1.6f, 0f) : Vector3.Zero;
            a.AddTrack(new TransformTrack("Girl", "GirlHolder")
            {
                position = i == 2
                    // The third dream: she bounces on the bed.
                    ? new TimelineVectorCurve((0f, new Vector3(0f, 1.6f, 5f)), (d * 0.2f, pose), (d * 0.35f, pose + lift), (d * 0.5f, pose),
                        (d * 0.65f, pose + lift), (d * 0.8f, pose), (d, pose))
                    : new TimelineVectorCurve((0f, new Vector3(0f, 1.6f, 5f)), (d * 0.3f, pose), (d, pose)),
                eulerAngles = new TimelineVectorCurve(
                    (0f, new Vector3(0f, 180f, 0f)), (d * 0.3f, BedPoseAngles[i]), (d, BedPoseAngles[i] + new Vector3(0f, i == 2 ? 360f : 0f, 0f))),
            });
            // The press follows her weight: it is full when she has arrived at 30 percent, eases
            // to 60, 70 or 80 by choice at 60 percent, and is full again at the end.
            a.AddTrack(new BlendShapeTrack("Bed", "woshi_chuang", 0,
                TimelineCurve.From(TimelineInterpolation.Smooth, (0f, 0f), (d * 0.3f, 100f), (d * 0.6f, 60f + 10f * i), (d, 100f))));
            // The first curve ends at a different x for each choice, -9, -3 or 3, so every choice
            // gets its own camera move. The second stays near the middle of the bed at z 9, rising
            // by half a unit.
            a.AddTrack(new CameraTrack("Shot", "Shot",
                new TimelineVectorCurve((0f, new Vector3(-14f, 14f, -4f)), (d, new Vector3(-9f + 6f * i, 10f, 0f))),
                new TimelineVectorCurve((0f, new Vector3(0f, 2f, 9f)), (d, new Vector3(0f, 2.5f, 9f)))));
            list[i] = a;
        }
        return list;
    }

    private static PlayerController BuildMan(Transform rt)
    {
        var man = new GameObject("Man", rt);
        man.tag = TagDefine.Man;
        // The visible figure sits under its own child so that it can bob without moving the
        // collider on the root. ManPose writes this child's local position outright, so it has to
        // rest at zero.
        var body = new GameObject("Body", man.transform);
        var suit = Color.FromHex("#3949AB");
        Solid(body.transform, "Torso", MeshBuilder.CreateCapsule(0.75f, 2.2f, 16, 4), suit, new Vector3(0f, 3.4f, 0f));
        Solid(body.transform, "Head", MeshBuilder.CreateSphere(0.7f, 16, 12), AreaFigures.SkinColor, new Vector3(0f, 5.2f, 0f));
        Solid(body.transform, "Hair", MeshBuilder.CreateSphere(0.74f, 16, 8), Color.FromHex("#3E2723"), new Vector3(0f, 5.45f, -0.12f));
        Solid(body.transform, "Tie", MeshBuilder.CreateBox(new Vector3(0.25f, 0.9f, 0.1f)), Color.FromHex("#E53935"), new Vector3(0f, 3.9f, 0.72f));
        Solid(body.transform, "EyeL", MeshBuilder.CreateSphere(0.09f, 8, 6), Color.black, new Vector3(-0.24f, 5.3f, 0.63f));
        Solid(body.transform, "EyeR", MeshBuilder.CreateSphere(0.09f, 8, 6), Color.black, new Vector3(0.24f, 5.3f, 0.63f));
        // The pivot is the joint and the mesh hangs half its length below it, so turning the pivot
        // swings the limb from hip or shoulder. For a leg, the pivot at 2.4 and length 2.3 put the
        // mesh centre at 1.25.
        Transform Limb(string name, Vector3 pivot, float len, float r, Color c)
        {
            var p = new GameObject(name, body.transform);
            p.transform.localPosition = pivot;
            Solid(p.transform, name + "Mesh", MeshBuilder.CreateCapsule(r, len, 10, 3), c, new Vector3(0f, -len * 0.5f, 0f));
            return p.transform;
        }
        var pose = man.AddComponent<ManPose>();
        pose.body = body.transform;
        pose.lLeg = Limb("LegL", new Vector3(-0.35f, 2.4f, 0f), 2.3f, 0.28f, Color.FromHex("#263238"));
        pose.rLeg = Limb("LegR", new Vector3(0.35f, 2.4f, 0f), 2.3f, 0.28f, Color.FromHex("#263238"));
        pose.lArm = Limb("ArmL", new Vector3(-0.95f, 4.2f, 0f), 1.9f, 0.22f, suit);
        pose.rArm = Limb("ArmR", new Vector3(0.95f, 4.2f, 0f), 1.9f, 0.22f, suit);
        // Start point of the guidance strip: ArrorManager.SetEndPos looks this child up by name.
        // It is raised 0.2 so the strip does not begin inside the floor.
        var sing = new GameObject("Sing", man.transform);
        sing.transform.localPosition = new Vector3(0f, 0.2f, 0f);
        var ring = Solid(man.transform, "Quan", MeshBuilder.CreateCylinder(2f, 0.06f, 32), Color.FromHex("#FFFFFF").WithAlpha(0.7f), new Vector3(0f, 0.05f, 0f), ShaderKind.Unlit);
        var sign = new GameObject("Sign", man.transform);
        sign.transform.localPosition = new Vector3(0f, 0.3f, 0f);
        var arrowHead = Solid(sign.transform, "SignArrow", MeshBuilder.CreateCone(0.8f, 1.6f, 12), Color.FromHex("#FFEB3B"), new Vector3(0f, 0f, 3.2f), ShaderKind.Unlit);
        // The cone is built pointing up; a quarter turn about x lays it forward along +z. Its
        // parent sits at the character's centre, so turning the sign carries the arrow around him
        // at 3.2 units.
        arrowHead.transform.localRotation = Mathf.Euler(90f, 0f, 0f);
        sign.SetActive(false);
        ring.SetActive(false);

        var anim = man.AddComponent<Animator>();
        anim.runtimeAnimatorController = AreaAnimators.Create(AreaAnimators.Man);
        // ManPose was added before the Animator, so its own Awake cannot count on finding one.
        // This assignment makes the link whatever the order.
        anim.poseDriver = pose;
        var mover = man.AddComponent<CharacterController>();
        mover.radius = 1.1f;
        mover.height = 5.6f;
        // The centre is half the height, which puts the capsule's bottom at the character's feet,
        // the root's origin.
        mover.center = new Vector3(0f, 2.8f, 0f);
        var ctrl = man.AddComponent<PlayerController>();
        ctrl.ani = anim;
        ctrl.ctrl = mover;
        ctrl.signGo = sign;
        ctrl.quanGo = ring;
        return ctrl;
    }

    /// <summary>The bed's choice panel: a card at the bottom of the screen with three dreams, two behind an advert badge.</summary>
    private static GameObject BuildChuangSelect(Transform rt)
    {
        var canvas = UiKit.ScreenCanvas("ChuangSelect", rt, 5);
        var go = canvas.gameObject;
        var panel = go.AddComponent<ChuangSelect>();
        var card = UiKit.Shape("Card", canvas.transform, UiKit.Bottom, new Vector2(0f, 430f), new Vector2(660f, 350f), UiPalette.Cream, 44f);
        card.raycastTarget = true;
        UiKit.Label("Title", card.transform, UiKit.Top, new Vector2(0f, -46f), new Vector2(600f, 60f), "Sweet dreams", 46, UiPalette.Plum, true);
        string[] names = { "Rest", "Dream", "Spa" };
        Sprite[] icons = { UiSprites.Heart, UiSprites.Star, UiSprites.Glow };
        Color[] faces = { UiPalette.Pink, UiPalette.Lavender, UiPalette.Mint };
        for (int i = 0; i < 3; i++)
        {
            // The loop variable is shared by the lambdas of all passes and ends at 3, so each
            // button captures its own copy. Without it every click would pass 3, which ClickBtn
            // answers with no choice at all.
            int k = i;
            var btn = UiKit.RoundButton("Choice" + i, card.transform, UiKit.Center, new Vector2(-205f + 205f * i, -35f), new Vector2(176f, 176f), faces[i], 40f);
            btn.onClick.AddListener(() => panel.ClickBtn(k));
            UiKit.Picture("Icon", btn.transform, UiKit.Center, new Vector2(0f, 18f), new Vector2(96f, 96f), icons[i], Color.white);
            UiKit.Label("Name", btn.transform, UiKit.Bottom, new Vector2(0f, 26f), new Vector2(170f, 44f), names[i], 34, Color.white, true).raycastTarget = false;
            // Choice 0 is free and gets no badge; the lines below are for the two choices behind
            // an advert.
            if (i == 0) continue;
            var badge = UiKit.Shape("Lock", btn.transform, UiKit.TopRight, new Vector2(6f, 10f), new Vector2(84f, 50f), UiPalette.Gold, 25f);
            // The badge overlaps its button's corner, so it must let taps through to the button.
            badge.raycastTarget = false;
            UiKit.Label("AD", badge.transform, UiKit.Center, Vector2.Zero, new Vector2(80f, 46f), "AD", 32, UiPalette.Plum, true).raycastTarget = false;
            if (i == 1) panel.img1 = badge.gameObject; else panel.img2 = badge.gameObject;
        }
        // Shares x -205 with the first button, so the hint sits under the free choice. ClickBtn
        // hides it through the hand field.
        var hand = UiKit.Shape("Hand", card.transform, UiKit.Center, new Vector2(-205f, -160f), new Vector2(220f, 56f), UiPalette.Plum.WithAlpha(0.85f), 28f);
        hand.raycastTarget = false;
        UiKit.Label("Text", hand.transform, UiKit.Center, Vector2.Zero, new Vector2(210f, 50f), "Tap a dream", 30, Color.white, true).raycastTarget = false;
        hand.gameObject.AddComponent<HintBob>();
        panel.hand = hand.gameObject;
        // The panel was added while its badges were still missing, and its OnEnable returns early
        // in that case. Switching it off here gives the next activation a fresh OnEnable with the
        // badges in place, which is when it reads the stored unlocks and registers its advert
        // actions.
        go.SetActive(false);
        return go;
    }

    private static GameObject BuildRewardButton(Transform rt)
    {
        var go = new GameObject("RewardCanvas", rt);
        var sign = Solid(go.transform, "Button", MeshBuilder.CreateRoundedBox(new Vector3(5f, 2f, 0.4f), 0.6f), Color.FromHex("#43A047"), Vector3.Zero, ShaderKind.Unlit);
        sign.AddComponent<Billboard>();
        sign.AddComponent<WorldButton>().radiusPixels = 90f;
        // The button is 0.4 deep, so its front is at -0.2 and the text at -0.3 clears it. The sign
        // brings its own Billboard, separate from the button's.
        Sign(go.transform, "Text", "FREE UNLOCK", new Vector3(0f, 0f, -0.3f), Color.FromHex("#2E7D32"), 340f);
        var hand = Solid(go.transform, "Hand", MeshBuilder.CreateCone(0.5f, 1.2f, 10), Color.white, new Vector3(1.8f, -1.8f, -0.5f), ShaderKind.Unlit);
        // HandBob takes the position at its first enable as the centre of its motion, so the hand
        // is placed before the component is added.
        hand.AddComponent<HandBob>();
        var btn = go.AddComponent<RewardCanvas>();
        btn.HandGo = hand;
        go.SetActive(false);
        return go;
    }

    private static void BuildExit(Transform rt, Transform endPos)
    {
        var exit = new GameObject("NextLevel", rt);
        // Copying a local position works because the exit and the end marker have the same parent.
        exit.transform.localPosition = endPos.localPosition;
        Solid(exit.transform, "Gate", MeshBuilder.CreateRoundedBox(new Vector3(10f, 0.3f, 5f), 0.5f), Color.FromHex("#FFD54F"), new Vector3(0f, 0.15f, 0f));
        Solid(exit.transform, "PostL", MeshBuilder.CreateCylinder(0.4f, 6f, 12), Color.FromHex("#FFB300"), new Vector3(-5f, 3f, 0f));
        Solid(exit.transform, "PostR", MeshBuilder.CreateCylinder(0.4f, 6f, 12), Color.FromHex("#FFB300"), new Vector3(5f, 3f, 0f));
        Solid(exit.transform, "Beam", MeshBuilder.CreateRoundedBox(new Vector3(11f, 1.2f, 0.6f), 0.3f), Color.FromHex("#FF7043"), new Vector3(0f, 6.2f, 0f));
        Sign(exit.transform, "Text", "NEXT LEVEL", new Vector3(0f, 7.6f, 0f), UiPalette.Pink, 320f);
        var volume = exit.AddComponent<BoxCollider>();
        // The character walks through this volume, which covers the gate plate's 10 by 5 footprint
        // up to a height of 6.
        volume.isTrigger = true;
        volume.size = new Vector3(10f, 6f, 5f);
        volume.center = new Vector3(0f, 3f, 0f);
        exit.AddComponent<NextLevel>();
    }

    private static void BuildArrow(Transform rt)
    {
        var arrowRoot = new GameObject("ArrorManager", rt);
        var strip = Solid(arrowRoot.transform, "PathSegment", MeshBuilder.CreateQuad(1f, 1f), Color.white, Vector3.Zero, ShaderKind.Unlit);
        // Solid gave the strip a material of its own, so setting the texture here affects nothing
        // else.
        strip.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture = AreaTextures.Chevron();
        // Width 2.4 units; 0.5 chevrons per unit of length.
        strip.transform.localScale = new Vector3(2.4f, 0.5f, 1f);
        strip.SetActive(false);
        var end = Solid(arrowRoot.transform, "EndMarker", MeshBuilder.CreateCylinder(2.2f, 0.1f, 32), Color.FromHex("#4FC3F7"), new Vector3(0f, 0.1f, 0f), ShaderKind.Unlit);
        var nav = arrowRoot.AddComponent<NavPathArrow>();
        nav.meshRenderer = strip.GetComponent<MeshRenderer>()!;
        // The order is a contract with ArrorManager: points[0] is the start and points[1] the end
        // marker. The arrow root only fills the first place until SetEndPos puts the character's
        // "Sing" child there.
        nav.points.Add(arrowRoot.transform);
        nav.points.Add(end.transform);
        var mgr = arrowRoot.AddComponent<ArrorManager>();
        mgr.mNavPathArrow = nav;
        // Has to follow the assignment above, since CloseArrow returns early without a path. It
        // hides the marker and strip, and marks the arrow as touched, so a later Start does not
        // close one that was opened in the meantime.
        mgr.CloseArrow();
    }

    private static void BuildPets(Transform rt, Transform man, GameObject template)
    {
        var pets = new GameObject("PetManager", rt).AddComponent<PetManager>();
        var followers = new GirlSetting[4];
        for (int i = 0; i < 4; i++)
        {
            var g = EngineObject.Instantiate(template, rt);
            g.name = "Pet" + (i + 1);
            // Scales relative to the template, so followers stay at 80 percent of whatever size
            // the girl factory chose.
            g.transform.localScale = template.transform.localScale * 0.8f;
            followers[i] = g.AddComponent<GirlSetting>();
            var follow = g.AddComponent<PetFollow>();
            follow.player = man;
            // Distances of 5, 6.5, 8 and 9.5 spread the four out behind the character instead of
            // letting them crowd one place.
            follow.maxDis = 5f + 1.5f * i;
            g.SetActive(false);
        }
        pets.girl1 = followers[0];
        pets.girl2 = followers[1];
        pets.girl3 = followers[2];
        pets.girl4 = followers[3];
    }

    private static void BuildCamera(Transform rt, Transform man, SLGManager area)
    {
        var go = new GameObject("SLGCamera", rt);
        go.tag = Camera.MainCameraTag;
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.backgroundColor = Color.FromHex("#FCE4EC");
        var follow = go.AddComponent<AreaCamera>();
        follow.target = man;
        // 58 units up and 30 back towards the entry, a steep view down the aisle.
        follow.offset = new Vector3(0f, 58f, -30f);
        var bed = area.UnlockCtrls[2].interactionShow;
        if (bed is not null)
        {
            // Carries the name the bed's camera tracks refer to and sits inside the interaction
            // scene, so it is active together with the timeline that moves it. The area camera
            // gets its transform as the shot to use.
            var shot = new GameObject("Shot", bed.transform);
            follow.shot = shot.transform;
        }
        go.SetActive(false);
    }
}
