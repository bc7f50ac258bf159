/*
 * Builds a level's object tree from a template: x runs across the track, z along it, and the
 * walking surface lies at y = 0. Build makes the root with its LevelData, lays the floor with its
 * pits and rails, sends every piece through BuildPiece to its own builder, and puts the finish at
 * FinishZ. Gameplay hangs on tags, components and trigger boxes, while solid boxes carry or block
 * the girl and the remaining shapes are looks. The template has to be checked beforehand, because
 * sizes and overlaps are taken as given here.
 */
using System.Globalization;
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game.Avatar;
using MakeoverRun.Game.Runner.Effects;
using MakeoverRun.Game.Runner.Finish;
using MakeoverRun.Game.Runner.Items;
using MakeoverRun.Game.Runner.Mechanisms;

namespace MakeoverRun.Game.Runner.Levels;

/// <summary>
/// Turns a checked level template into a level object: floor, pieces with their components and tagged volumes,
/// and the "CompleteSign" finish. The result is a template (not in a scene); the level flow instantiates it.
/// </summary>
public static class LevelBuilder
{
    public const float FloorThickness = 0.6f;
    /// <summary>
    /// Depth of a pit's fail volume below the walking surface; the rails reach equally far down.
    /// </summary>
    public const float PitDepth = 8f;
    /// <summary>
    /// Volumes of this height are centred at half of it, so they stand on the floor and reach up to
    /// y = 4.
    /// </summary>
    public const float VolumeHeight = 4f;
    /// <summary>How far a pit's fail volume reaches under the floor beyond each end of the pit.</summary>
    public const float PitOverhang = 1f;
    private const float Half = LevelTemplate.TrackHalfWidth;

    public static GameObject Build(LevelTemplate t, string objectName)
    {
        var root = GameObject.CreateTemplate(objectName);
        var data = root.AddComponent<LevelData>();
        data.InitBodySize = t.InitBodySize;

        BuildFloor(root.transform, t);
        foreach (var piece in t.Pieces) BuildPiece(root.transform, piece);
        BuildFinish(root.transform, t.FinishZ);
        return root;
    }

    // Floor strips between the pieces that cut it; under every cut a pit with a fail volume at its bottom.
    private static void BuildFloor(Transform root, LevelTemplate t)
    {
        var cuts = new List<(float From, float To, LevelPiece Piece)>();
        foreach (var p in t.Pieces)
        {
            var (a, b) = LevelTemplateLoader.FloorCut(p);
            // Pieces that leave the floor whole report an empty range and are skipped here.
            if (b > a) cuts.Add((a, b, p));
        }
        // The walk below moves forward only, so the cuts must come in order of their start,
        // whatever order the template lists them in.
        cuts.Sort((x, y) => x.From.CompareTo(y.From));

        var floor = new GameObject("Floor", root);
        // The floor starts 15 before zero and runs 30 past the finish. With FinishZ 100 and one
        // cut from 20 to 30, the strips are -15 to 20 and 30 to 130, with a pit between them.
        float start = -15f, end = t.FinishZ + 30f;
        float z = start;
        int n = 0;
        foreach (var cut in cuts)
        {
            // Cuts that touch leave no floor between them, and this test avoids a strip of zero
            // length. The cuts must not overlap: one lying inside the previous cut would move z
            // back and lay floor over a pit.
            if (cut.From > z) FloorStrip(floor.transform, n++, z, cut.From);
            Pit(root, cut.From, cut.To, cut.Piece is SlidePiece);
            z = cut.To;
        }
        if (end > z) FloorStrip(floor.transform, n, z, end);

        // Invisible rails along both edges keep her on the track while she walks; over pits they keep her over them.
        foreach (float side in new[] { -1f, 1f })
        {
            var rail = new GameObject(side < 0 ? "RailL" : "RailR", floor.transform);
            rail.transform.localPosition = new Vector3(side * (Half + 0.4f), 2f, (start + end) / 2f);
            // The inner face lies at Half, the edge of the floor. The box is 20 tall around y = 2,
            // so it reaches from -8 to 12 and still holds her while she jumps or falls into a pit.
            TrackVolumes.Box(rail, Vector3.Zero, new Vector3(0.8f, 4f + 2f * PitDepth, end - start), trigger: false);
        }
    }

    private static void FloorStrip(Transform parent, int index, float z0, float z1)
    {
        float len = z1 - z0;
        var strip = new GameObject("Strip" + index.ToString(CultureInfo.InvariantCulture), parent);
        // Lowered by half its thickness so that the top face lies at y = 0, the height from which
        // the other builders measure.
        strip.transform.localPosition = new Vector3(0, -FloorThickness / 2f, (z0 + z1) / 2f);
        strip.AddComponent<MeshFilter>().sharedMesh = TrackLook.Box(new Vector3(2 * Half, FloorThickness, len));
        strip.AddComponent<MeshRenderer>().sharedMaterial = TrackLook.Mat("Track", "#F7D9E3");
        TrackVolumes.Box(strip, Vector3.Zero, new Vector3(2 * Half, FloorThickness, len), trigger: false);
        // Raised kerbs keep the look of a runway and mark the bounds.
        foreach (float side in new[] { -1f, 1f })
            TrackLook.Visual(strip.transform, side < 0 ? "KerbL" : "KerbR", TrackLook.Box(new Vector3(0.8f, 0.5f, len)),
                TrackLook.Mat("Kerb", "#FF8FB8"), new Vector3(side * (Half + 0.4f), FloorThickness / 2f + 0.25f, 0));
    }

    /// <summary>
    /// The water is a picture at y = -3 and stops nothing; failing happens further down, in the
    /// tagged volume. A slide has its own trough, so its pit gets no water.
    /// </summary>
    private static void Pit(Transform root, float z0, float z1, bool slide)
    {
        float len = z1 - z0;
        var pit = new GameObject(slide ? "SlidePit" : "Pit", root);
        pit.transform.localPosition = new Vector3(0, 0, (z0 + z1) / 2f);
        if (!slide)
            TrackLook.Visual(pit.transform, "Water", TrackLook.Box(new Vector3(2 * Half, 0.2f, len)),
                TrackLook.Mat("Water", "#5EC8F2"), new Vector3(0, -3f, 0));
        var fail = new GameObject("PitFail", pit.transform);
        fail.tag = TagDefine.Failed;
        // The volume is 2 tall around y = -7, so it fills -8 to -6. A pit from 20 to 30 has it
        // from 19 to 31, and the overhang stays far below the floor strips, where a walking girl
        // cannot touch it.
        fail.transform.localPosition = new Vector3(0, -PitDepth + 1f, 0);
        // Longer than the pit by a girl's width at each end, so one who slides down its end walls is caught too.
        TrackVolumes.Box(fail, Vector3.Zero, new Vector3(2 * Half + 4f, 2f, len + 2f * PitOverhang), trigger: true);
    }

    /// <summary>
    /// A new piece type needs a case here, or the build stops with an exception that names the
    /// piece's type and field. A single gate's holder stays on the centre line and its x goes in as
    /// an offset, because posts, header, sign and gate all have to shift by it.
    /// </summary>
    private static void BuildPiece(Transform root, LevelPiece piece)
    {
        switch (piece)
        {
            case ItemPiece p: BuildItem(root, p); break;
            case GatePiece p: BuildGate(Holder(root, "Gate", p.Z), p, new Vector3(p.X, 0, 0)); break;
            case DoorGroupPiece p: BuildDoorGroup(root, p); break;
            case WallVPiece p: BuildWallV(root, p); break;
            case WallHPiece p: BuildWallH(root, p); break;
            case BridgePiece p: BuildBridge(root, p); break;
            case SlidePiece p: BuildSlide(root, p); break;
            case TreadmillPiece p: BuildTreadmill(root, p); break;
            case LaunchPiece p: BuildLaunch(root, p); break;
            case LogBridgePiece p: BuildLog(root, p); break;
            case FailedPiece p: BuildFailed(root, p); break;
            case BricksPiece p: BuildBricks(root, p); break;
            case ArrivePiece p: BuildArrive(root, p); break;
            default: throw new InvalidOperationException($"No builder for {piece.GetType().Name} at {piece.Field}");
        }
    }

    private static Transform Holder(Transform root, string name, float z)
    {
        var go = new GameObject(name, root);
        go.transform.localPosition = new Vector3(0, 0, z);
        return go.transform;
    }

    private static void BuildItem(Transform root, ItemPiece p)
    {
        var go = new GameObject(p.Kind + "_" + F(p.Z), root);
        go.transform.localPosition = new Vector3(p.X, 0, p.Z);
        // Item hands EffectGoPath straight to the pool, so it needs the pool form of the path. The
        // two snacks ignore this value and use their own EffectPath constants.
        string effect = p.Effect.Length == 0 ? "" : TrackEffects.PoolPathOf(p.Effect);
        switch (p.Kind)
        {
            case ItemKind.AddBodySize:
                // The fraction is cut off here, so 7.9 becomes 7. ChangeBodySize keeps the float
                // and truncates it on contact.
                go.AddComponent<AddBodySize>().AddSize = (int)p.AddSize;
                ItemArt.Burger(go.transform);
                break;
            case ItemKind.SubMoney:
                // The amount is given as a positive number; SubMoney negates it when eaten, so 10
                // takes 10 off.
                go.AddComponent<SubMoney>().AddSize = (int)p.AddSize;
                ItemArt.Cucumber(go.transform);
                break;
            case ItemKind.ChangeBodySize:
                var c = go.AddComponent<ChangeBodySize>();
                c.AddSize = p.AddSize;
                // Must be set before Item.Awake runs, since Awake fills the effect pool from this
                // path and does nothing when it is empty.
                c.EffectGoPath = effect;
                ItemArt.Arrow(go.transform, p.AddSize >= 0);
                break;
            default:
                // Any other kind becomes a plain Item, which plays its effect and leaves the body
                // size alone.
                go.AddComponent<Item>().EffectGoPath = effect;
                ItemArt.Gem(go.transform);
                break;
        }
        var size = new Vector3(2.2f, 3f, 2.2f);
        // With Relay the volume sits on a child, and ObjectCollision passes the contact to the
        // parent by calling HitPlayer by name. The parent therefore needs a component with that
        // method, as Item has.
        if (p.Relay)
        {
            var hit = new GameObject("Hit", go.transform);
            hit.AddComponent<ObjectCollision>();
            TrackVolumes.Box(hit, new Vector3(0, 1.5f, 0), size, trigger: true);
        }
        else TrackVolumes.Box(go, new Vector3(0, 1.5f, 0), size, trigger: true);
    }

    /// <summary>
    /// Posts, header and sign hang on the holder, beside the gate object, and so all of them add
    /// the same local offset. Putting one of them under the gate would make it disappear with the
    /// gate's content.
    /// </summary>
    private static void BuildGate(Transform holder, GatePiece p, Vector3 local)
    {
        // Frame posts and the header stay when the gate is used; the gate's own children are its content.
        var tint = p.Tint.Length == 0 ? "#FF6FAE" : p.Tint;
        var frameMat = TrackLook.Mat("GateFrame", "#FFFFFF");
        foreach (float side in new[] { -1f, 1f })
        {
            var post = TrackLook.Visual(holder, side < 0 ? "PostL" : "PostR", TrackLook.RoundBox(new Vector3(0.6f, 5f, 0.6f), 0.2f),
                frameMat, local + new Vector3(side * p.Width / 2f, 2.5f, 0));
            post.AddComponent<ExhibitDoor>();
        }
        TrackLook.Visual(holder, "Header", TrackLook.RoundBox(new Vector3(p.Width + 0.6f, 0.7f, 0.7f), 0.25f),
            TrackLook.Mat("GateHeader" + tint, tint), local + new Vector3(0, 5.2f, 0));
        GateSign.Add(holder, p.Label, tint, p.Width, local + new Vector3(0, 5.2f, 0));

        var gate = new GameObject("Gate_" + p.Label, holder);
        gate.transform.localPosition = local;
        var ex = gate.AddComponent<ExhibitData>();
        // The two lists are read as pairs, so part and number must be added together. Enum.Parse
        // throws when the part is not the exact name of a YifuType.
        foreach (var o in p.Outfits) { ex.yifuTypeLst.Add(Enum.Parse<YifuType>(o.Part)); ex.yifuLst.Add(o.Num); }
        // Also a pair of lists. Palette counts from 1, so slot 7 with palette 1 gives the first
        // hair colour, and a position beyond the slot's list throws in GatePalette.Material.
        foreach (var c in p.Colors) { ex.skinColorIndexLst.Add((SkinColorMatIndex)c.Slot); ex.skinColorLst.Add(GatePalette.Material(c.Slot, c.Palette)); }
        ex.xingbianType = (XingbianType)p.Shape;
        ex.targetValue = p.ShapeTarget;
        ex.HairIndex = p.HairIndex;
        ex.HairMatIndex = p.HairMatIndex;
        ex.ClothIndex = p.ClothIndex;
        ex.SkinColorIndex = p.SkinColorIndex;
        ex.offsetEffect = p.EffectOffset;
        // Loaded through Resources by its resource path, unlike the pickups' pool path; without an
        // effect name EffectOBJ is left unset.
        if (p.Effect.Length != 0) ex.EffectOBJ = Resources.Load<GameObject>(TrackEffects.PathOf(p.Effect));
        // The posts are 0.6 wide and centred on the gate's edges, so the clear opening is Width -
        // 0.6: 4.4 for a gate of width 5. The volume sits on the same object as ExhibitData.
        TrackVolumes.Box(gate, new Vector3(0, 2.5f, 0), new Vector3(p.Width - 0.6f, 5f, 1f), trigger: true);

        // The tint is part of the material's name, so gates of different tints ask for different
        // materials.
        var pane = TrackLook.Mat("GatePane" + tint, tint, ShaderKind.Transparent);
        TrackLook.Visual(gate.transform, "Pane", TrackLook.Box(new Vector3(p.Width - 0.6f, 4.4f, 0.1f)), pane, new Vector3(0, 2.4f, 0));
        // At z = -0.15 the icon stands just in front of the pane, on the side from which she
        // arrives.
        GateIcons.Add(gate.transform, p.Icon, new Vector3(0, 2.6f, -0.15f));
    }

    private static void BuildDoorGroup(Transform root, DoorGroupPiece p)
    {
        // door group → "Exhibit" → holder → gate: the gate hides the group through that chain.
        var group = Holder(root, "DoorGroup", p.Z);
        var exhibit = new GameObject("Exhibit", group);
        for (int i = 0; i < p.Gates.Count; i++)
        {
            var holder = new GameObject("Holder" + i.ToString(CultureInfo.InvariantCulture), exhibit.transform);
            // The gates share the group's z, and their own Z is not used; X alone sets them side
            // by side.
            BuildGate(holder.transform, p.Gates[i], new Vector3(p.Gates[i].X, 0, 0));
        }
    }

    private static void BuildWallV(Transform root, WallVPiece p)
    {
        var go = new GameObject("WallV", root);
        go.tag = TagDefine.WallV;
        // Z is the near edge of the piece while boxes are centred, hence the half length. The
        // treadmill, log and hazard do the same.
        go.transform.localPosition = new Vector3(0, 0, p.Z + p.Len / 2f);
        TrackVolumes.Box(go, new Vector3(0, VolumeHeight / 2f, 0), new Vector3(2 * Half, VolumeHeight, p.Len), trigger: true);
        var divider = TrackLook.Visual(go.transform, "Divider", TrackLook.RoundBox(new Vector3(1f, 2.2f, p.Len), 0.3f),
            TrackLook.Mat("Divider", "#B084F5"), new Vector3(0, 1.1f, 0));
        // The wide tagged trigger tells that she is beside the wall; this narrow solid box is what
        // keeps her on one side of it.
        TrackVolumes.Box(divider, Vector3.Zero, new Vector3(1f, 2.2f, p.Len), trigger: false);
    }

    private static void BuildWallH(Transform root, WallHPiece p)
    {
        var go = new GameObject("WallH", root);
        go.tag = TagDefine.WallH;
        // Half the volume's depth of 1.5, so the wall begins at Z.
        go.transform.localPosition = new Vector3(p.X, 0, p.Z + 0.75f);
        go.AddComponent<Wall>();
        TrackVolumes.Box(go, new Vector3(0, 2.5f, 0), new Vector3(p.Width, 5f, 1.5f), trigger: true);
        var brick = TrackLook.Mat("WallBrick", "#FFB3C9");
        var mortar = TrackLook.Mat("WallBrickAlt", "#FF9AB8");
        // Bricks are about 2 wide and stretched to fill the wall: width 5 gives 2 columns of 2.5
        // with centres at -1.25 and 1.25. The minimum of 1 prevents a division by zero on walls
        // narrower than 2.
        int cols = Math.Max(1, (int)(p.Width / 2f));
        float w = p.Width / cols;
        var mesh = TrackLook.RoundBox(new Vector3(w - 0.1f, 0.95f, 1.2f), 0.12f);
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < cols; c++)
                TrackLook.Visual(go.transform, "Brick", mesh, (r + c) % 2 == 0 ? brick : mortar,
                    new Vector3(-p.Width / 2f + w * (c + 0.5f), 0.5f + r, 0));
    }

    private static void BuildBridge(Transform root, BridgePiece p)
    {
        var bridge = new GameObject("Bridge", root);
        // Unlike the centred pieces, the bridge has its origin at its near end, so positions below
        // it run from 0 to Len.
        bridge.transform.localPosition = new Vector3(p.X, 0, p.Z);
        var deck = new GameObject("Deck", bridge.transform);
        deck.transform.localPosition = new Vector3(0, -FloorThickness / 2f, p.Len / 2f);
        // The solid deck carries her, not the planks. It is 2.4 wide with its top level with the
        // floor, and stepping off its side leads into the pit.
        TrackVolumes.Box(deck, Vector3.Zero, new Vector3(2.4f, FloorThickness, p.Len), trigger: false);
        var plank = TrackLook.RoundBox(new Vector3(2.4f, 0.25f, 0.8f), 0.08f);
        var wood = TrackLook.Mat("Plank", "#C98A5B");
        for (float z = 0.5f; z < p.Len; z += 1f)
            TrackLook.Visual(bridge.transform, "Plank", plank, wood, new Vector3(0, -0.12f, z));
        foreach (float side in new[] { -1f, 1f })
            TrackLook.Visual(bridge.transform, "Rope", TrackLook.Box(new Vector3(0.12f, 0.12f, p.Len)), TrackLook.Mat("Rope", "#8A5A3C"),
                new Vector3(side * 1.4f, 1.2f, p.Len / 2f));

        // The start volume's parent is the bridge, whose x centres the girl on it.
        var start = new GameObject("BridgeStart", bridge.transform);
        start.tag = TagDefine.BridgeStart;
        // Covers the first unit of the deck, so the crossing starts once she is on it.
        start.transform.localPosition = new Vector3(0, 0, 0.5f);
        TrackVolumes.Box(start, new Vector3(0, VolumeHeight / 2f, 0), new Vector3(2 * Half, VolumeHeight, 1f), trigger: true);
        var end = new GameObject("BridgeEnd", bridge.transform);
        end.tag = TagDefine.BridgeEnd;
        // Covers Len to Len + 1, just past the deck, so the bridge does not end while she is still
        // on it.
        end.transform.localPosition = new Vector3(0, 0, p.Len + 0.5f);
        TrackVolumes.Box(end, new Vector3(0, VolumeHeight / 2f, 0), new Vector3(2 * Half, VolumeHeight, 1f), trigger: true);
    }

    private static void BuildSlide(Transform root, SlidePiece p)
    {
        var slide = new GameObject("Slide", root);
        slide.transform.localPosition = new Vector3(0, 0, p.Z);
        SlideArt.Trough(slide.transform, p.Len);
        SlideRig.Attach(slide, p.Len, p.Speed);
        var start = new GameObject("SlideStart", slide.transform);
        start.tag = TagDefine.SlideStart;
        start.transform.localPosition = new Vector3(0, 0, 0.5f);
        // Covers the first unit of the slide across the full track width, so she cannot enter
        // beside it.
        TrackVolumes.Box(start, new Vector3(0, VolumeHeight / 2f, 0), new Vector3(2 * Half, VolumeHeight, 1f), trigger: true);
    }

    private static void BuildTreadmill(Transform root, TreadmillPiece p)
    {
        var go = new GameObject("Treadmill", root);
        go.tag = TagDefine.Treadmill;
        go.transform.localPosition = new Vector3(p.X, 0, p.Z + p.Len / 2f);
        go.AddComponent<Treadmill>();
        // A trigger and no solid box: she keeps walking on the floor strip below, and the belt is
        // just drawn on top of it.
        TrackVolumes.Box(go, new Vector3(0, VolumeHeight / 2f, 0), new Vector3(p.Width, VolumeHeight, p.Len), trigger: true);
        TrackLook.Visual(go.transform, "Belt", TrackLook.Box(new Vector3(p.Width, 0.12f, p.Len)), TrackLook.Mat("Belt", "#4A4A5A"), new Vector3(0, 0.06f, 0));
        var stripe = TrackLook.Box(new Vector3(p.Width - 0.4f, 0.14f, 0.25f));
        var stripeMat = TrackLook.Mat("BeltStripe", "#7CF2C4");
        // Starts half a step inside the near edge: length 6 gives stripes at -2.25, -0.75, 0.75
        // and 2.25.
        for (float z = -p.Len / 2f + 0.75f; z < p.Len / 2f; z += 1.5f)
            TrackLook.Visual(go.transform, "Stripe", stripe, stripeMat, new Vector3(0, 0.08f, z));
    }

    private static void BuildLaunch(Transform root, LaunchPiece p)
    {
        var go = new GameObject(p.Trampoline ? "Trampoline" : "Jump", root);
        go.tag = p.Trampoline ? TagDefine.Trampoline : TagDefine.Jump;
        // PadDepth also sizes the pad's art, so the volume and the look cover the same stretch.
        go.transform.localPosition = new Vector3(0, 0, p.Z + LevelTemplateRules.PadDepth / 2f);
        TrackVolumes.Box(go, new Vector3(0, 1f, 0), new Vector3(2 * Half, 2f, LevelTemplateRules.PadDepth), trigger: true);
        if (p.Trampoline) LaunchArt.Trampoline(go);
        else LaunchArt.JumpPad(go.transform);
    }

    private static void BuildLog(Transform root, LogBridgePiece p)
    {
        var go = new GameObject("Dumuqiao", root);
        go.tag = TagDefine.Dumuqiao;
        go.transform.localPosition = new Vector3(p.X, 0, p.Z + p.Len / 2f);
        TrackVolumes.Box(go, new Vector3(0, VolumeHeight / 2f, 0), new Vector3(1.6f, VolumeHeight, p.Len), trigger: true);
        // The cylinder is laid along z inside the mesh, not by turning the object, because the
        // solid box below shares the object's axes. The length is in the name since the mesh
        // depends on it.
        var log = TrackLook.Visual(go.transform, "Log", TrackLook.MeshOf("log" + F(p.Len), b => b
                .Place(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), Vector3.One)
                .AddCylinder(0.6f, p.Len, default, 14)),
            TrackLook.Mat("LogWood", "#A0643C"), new Vector3(0, -0.6f, 0));
        // Centred at y = -0.6 and 1.2 tall, so its top is level with the floor. The tagged trigger
        // is 0.2 wider on either side.
        TrackVolumes.Box(log, Vector3.Zero, new Vector3(1.2f, 1.2f, p.Len), trigger: false);
    }

    private static void BuildFailed(Transform root, FailedPiece p)
    {
        var go = new GameObject("Failed", root);
        go.tag = TagDefine.Failed;
        go.transform.localPosition = new Vector3(p.X, 0, p.Z + p.Len / 2f);
        TrackVolumes.Box(go, new Vector3(0, 1f, 0), new Vector3(p.Width, 2f, p.Len), trigger: true);
        TrackLook.Visual(go.transform, "Base", TrackLook.Box(new Vector3(p.Width, 0.15f, p.Len)), TrackLook.Mat("HazardBase", "#3A2A3A"), new Vector3(0, 0.08f, 0));
        var spike = TrackLook.MeshOf("spike", b => b.AddCone(0.35f, 1f, default, 8));
        var spikeMat = TrackLook.Mat("Spike", "#E03A3A");
        // Spikes stand one unit apart, starting half a unit inside the edges: 3 wide and 2 long
        // gives 3 by 2. They are looks alone; touching the tagged volume is what fails her.
        for (float x = -p.Width / 2f + 0.5f; x < p.Width / 2f; x += 1f)
            for (float z = -p.Len / 2f + 0.5f; z < p.Len / 2f; z += 1f)
                TrackLook.Visual(go.transform, "Spike", spike, spikeMat, new Vector3(x, 0.65f, z));
    }

    private static void BuildBricks(Transform root, BricksPiece p)
    {
        var go = new GameObject("Bricks", root);
        go.transform.localPosition = new Vector3(p.X, 0, p.Z);
        go.AddComponent<BrickStack>();
        var size = new Vector3(1.2f, 0.8f, 0.8f);
        var mesh = TrackLook.RoundBox(size, 0.1f);
        var a = TrackLook.Mat("ToyBrickA", "#FFC93C");
        var b = TrackLook.Mat("ToyBrickB", "#3CB4FF");
        for (int r = 0; r < p.Rows; r++)
            for (int c = 0; c < p.Columns; c++)
            {
                // Centres the row on the stack: three columns give -1.25, 0 and 1.25. Odd rows
                // shift by 0.3 to look like a bond, and the steps of 1.25 and 0.82 leave small
                // gaps between the solid boxes.
                float x = (c - (p.Columns - 1) / 2f) * 1.25f + (r % 2 == 0 ? 0 : 0.3f);
                var brick = TrackLook.Visual(go.transform, "Brick", mesh, (r + c) % 2 == 0 ? a : b, new Vector3(x, 0.4f + r * 0.82f, 0));
                // Tag and solid box go on the single bricks, while BrickStack sits on their
                // parent.
                brick.tag = TagDefine.Brick;
                TrackVolumes.Box(brick, Vector3.Zero, size, trigger: false);
            }
    }

    private static void BuildArrive(Transform root, ArrivePiece p)
    {
        var go = new GameObject("LevelArrive", root);
        go.transform.localPosition = new Vector3(0, 0, p.Z);
        go.AddComponent<LevelArrive>();
        // One unit deep and centred on Z, so it is entered half a unit before Z.
        TrackVolumes.Box(go, new Vector3(0, VolumeHeight / 2f, 0), new Vector3(2 * Half, VolumeHeight, 1f), trigger: true);
    }

    private static void BuildFinish(Transform root, float z)
    {
        var sign = new GameObject("CompleteSign", root);
        sign.transform.localPosition = new Vector3(0, 0, z);
        sign.AddComponent<CompleteTrigger>();
        // On the same object as CompleteTrigger and across the full track width, so she cannot
        // pass the finish beside it.
        TrackVolumes.Box(sign, new Vector3(0, VolumeHeight / 2f, 0), new Vector3(2 * Half, VolumeHeight, 1f), trigger: true);
        FinishArt.Arch(sign.transform);
    }

    /// <summary>
    /// At most two decimals and always a point, so names do not change with the machine's culture:
    /// 12.5 gives "12.5" and 12 gives "12".
    /// </summary>
    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
