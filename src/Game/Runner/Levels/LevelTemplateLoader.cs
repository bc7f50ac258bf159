/*
 * Turns the JSON text of one level into a checked LevelTemplate, or throws on the first problem
 * met. LoadFile reads the text and hands it to Parse, which wraps the root in an Obj and passes
 * each entry of "pieces" to ReadPiece, which picks a reader by type. Obj checks a field's kind and
 * range as it is read and notes its name, so NoOthers must run after the last read of an object:
 * it refuses whatever was not asked for. CheckLayout runs last because it compares finished pieces
 * with each other.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using MakeoverRun.Game.Runner.Effects;

namespace MakeoverRun.Game.Runner.Levels;

/// <summary>
/// Reads level files and checks everything before a level is built: types, ranges, known names, paired lists,
/// pieces that would overlap a pit. The first problem found is thrown as a <see cref="LevelFormatException"/>.
/// </summary>
public static class LevelTemplateLoader
{
    /// <summary>
    /// Matched by exact, case-sensitive spelling, and the text itself is stored in the OutfitEntry.
    /// </summary>
    public static readonly string[] PartNames = { "Suit", "Hair", "Pants", "Jacket" };
    /// <summary>
    /// The position in this list is the slot number stored in ColorEntry, so the order matters:
    /// ReadGate asks RecordedColour for slot 7 ("hair") and slot 0 ("skinColor_T") by number.
    /// </summary>
    public static readonly string[] SlotNames = { "skinColor_T", "neiyi_T", "skinColor_B", "neiyi_B", "eyebrow", "eyes", "mouth", "hair", "suit" };
    /// <summary>
    /// The position is stored as GatePiece.Shape. "None" must stay first, since ReadGate takes 0 as
    /// "no shape change".
    /// </summary>
    public static readonly string[] ShapeNames = { "None", "pigu", "xiong" };
    /// <summary>
    /// Each name here needs an arm in ReadPiece's switch; a name without one passes Choice and then
    /// ends in the "not a known piece type" error.
    /// </summary>
    public static readonly string[] PieceTypes =
        { "item", "gate", "doorGroup", "wallV", "wallH", "bridge", "slide", "treadmill", "jump", "trampoline", "dumuqiao", "failed", "bricks", "arrive" };

    /// <summary>
    /// Callers such as LevelReloader.Reload catch only LevelFormatException, so read failures are
    /// turned into that type here. Only the file name, not the folder, goes into the messages.
    /// </summary>
    public static LevelTemplate LoadFile(string path)
    {
        string file = Path.GetFileName(path);
        string text;
        try
        {
            // The size is checked before the text is read, so an oversized file never gets into
            // memory. A missing file makes Length throw FileNotFoundException, an IOException,
            // which the catch below turns into "cannot be read". The size error itself passes that
            // catch untouched, because the filter does not match its type.
            long size = new FileInfo(path).Length;
            if (size > LevelTemplateRules.MaxFileBytes)
                throw new LevelFormatException(file, "", $"is {size} bytes; a level file holds at most {LevelTemplateRules.MaxFileBytes} bytes");
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(file, "", "cannot be read: " + e.Message);
        }
        return Parse(text, file);
    }

    /// <summary>
    /// Works on text alone; the file argument is used only for messages and for
    /// LevelTemplate.FileName.
    /// </summary>
    public static LevelTemplate Parse(string json, string file)
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted so that a hand-edited file can carry
            // notes; other departures from JSON end in the error below.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, hence the + 1 to match what an editor shows.
            throw new LevelFormatException(file, "", $"is not valid JSON (line {e.LineNumber + 1}): {FirstLine(e.Message)}");
        }
        // Every Obj and Arr points into this document, so all reading has to finish inside the
        // block. The returned template holds only strings, numbers and records, and outlives it.
        using (doc)
        {
            var root = new Obj(file, "", doc.RootElement);
            var name = root.String("name", required: true, LevelTemplateRules.MaxNameLength);
            float init = root.Number("initBodySize", 0f, 0f, 100f);
            // Read before the pieces because it bounds their z and their ends. It has no default,
            // so a level without "length" is refused.
            float finish = root.Number("length", null, LevelTemplateRules.MinFinish, LevelTemplateRules.MaxFinish);
            var pieces = new List<LevelPiece>();
            var arr = root.Array("pieces", required: true, LevelTemplateRules.MaxPieces);
            for (int i = 0; i < arr.Count; i++) pieces.Add(ReadPiece(arr.Item(i), finish));
            root.NoOthers();
            CheckLayout(file, pieces, finish);
            return new LevelTemplate { FileName = file, Name = name, InitBodySize = init, FinishZ = finish, Pieces = pieces };
        }
    }

    /// <summary>
    /// Reads the two fields common to all pieces, then lets the reader for the type take the rest.
    /// Order matters: NoOthers can only judge the object once the reader has asked for all its
    /// fields.
    /// </summary>
    private static LevelPiece ReadPiece(Obj o, float finish)
    {
        var type = o.Choice("type", PieceTypes);
        // The start must lie at least 1 before the finish: with a length of 100, z may run from 0
        // to 99.
        float z = o.Number("z", null, 0f, finish - 1f);
        LevelPiece piece = type switch
        {
            "item" => ReadItem(o, z),
            "gate" => ReadGate(o, z, true),
            "doorGroup" => ReadDoorGroup(o, z),
            "wallV" => new WallVPiece(o.Path, z, o.Number("length", null, 2f, 200f)),
            "wallH" => ReadWallH(o, z),
            "bridge" => new BridgePiece(o.Path, z, o.Number("x", 0f, -8f, 8f), o.Number("length", null, 6f, 80f)),
            "slide" => new SlidePiece(o.Path, z, o.Number("length", null, 20f, 200f), o.Number("speed", 25f, 5f, 80f)),
            "treadmill" => ReadTreadmill(o, z),
            "jump" => new LaunchPiece(o.Path, z, false, o.Number("gap", 4f, 1f, 8f)),
            "trampoline" => new LaunchPiece(o.Path, z, true, o.Number("gap", 7f, 1f, 14f)),
            "dumuqiao" => new LogBridgePiece(o.Path, z, o.Number("x", 0f, -9f, 9f), o.Number("length", null, 6f, 60f)),
            "failed" => ReadFailed(o, z),
            "bricks" => new BricksPiece(o.Path, z, o.Number("x", 0f, -9f, 9f), o.Int("columns", 4, 1, 10), o.Int("rows", 3, 1, 6)),
            "arrive" => new ArrivePiece(o.Path, z),
            _ => throw o.Error("type", "is not a known piece type"),
        };
        o.NoOthers();
        // The start alone was checked above, so the end is checked here. A jump at z 95 with gap 4
        // has length 2.5 + 4 and ends at 101.5, which a finish at 100 refuses. Point pieces have
        // length 0 and always pass.
        if (piece.Z + piece.Length > finish)
            throw o.Error("z", $"the piece ends at {F(piece.Z + piece.Length)}, beyond the finish at {F(finish)}");
        return piece;
    }

    private static ItemPiece ReadItem(Obj o, float z)
    {
        // Unlike "icon" on a gate, the kind has no default and must be written out.
        var kindName = o.Choice("kind", new[] { "item", "changeBodySize", "addBodySize", "subMoney" });
        var kind = kindName switch
        {
            "changeBodySize" => ItemKind.ChangeBodySize,
            "addBodySize" => ItemKind.AddBodySize,
            "subMoney" => ItemKind.SubMoney,
            _ => ItemKind.Item,
        };
        float x = o.Number("x", 0f, -LevelTemplateRules.SteerLimit, LevelTemplateRules.SteerLimit);
        // The rule for addSize depends on the kind. ChangeBodySize must give it, and may use
        // fractions and negative values; the two snack kinds take a whole number and fall back to
        // 10. A plain item never asks for it, so writing addSize there is refused by NoOthers as
        // an unknown field.
        float add = kind switch
        {
            ItemKind.ChangeBodySize => o.Number("addSize", null, -100f, 100f),
            ItemKind.AddBodySize or ItemKind.SubMoney => o.Int("addSize", 10, 0, 100),
            _ => 0f,
        };
        // Snack kinds do not read "effect", so giving one there is refused as an unknown field
        // too.
        string effect = kind is ItemKind.Item or ItemKind.ChangeBodySize ? Effect(o, "effect") : "";
        bool relay = o.Bool("relay", false);
        // The relay passes the contact on by the name "HitPlayer", which only the item kinds answer.
        if (relay && kind is ItemKind.AddBodySize or ItemKind.SubMoney)
            throw o.Error("relay", $"a {kindName} snack cannot take its contact through a relay");
        return new ItemPiece(o.Path, z, x, kind, add, effect, relay);
    }

    /// <summary>
    /// Serves both a gate of its own and one inside a door group, where z comes from the group.
    /// NoOthers is left to the caller, because only a standalone gate has "type" and "z" fields,
    /// which ReadPiece has read.
    /// </summary>
    private static GatePiece ReadGate(Obj o, float z, bool standalone)
    {
        float x = o.Number("x", 0f, -9f, 9f);
        float width = o.Number("width", standalone ? 8f : 7f, 3f, 22f);
        // Both edges must stay within 12 of the centre line; the 0.01 absorbs float rounding. A
        // gate of the default width 8 fits at x 8 (8 + 4 = 12) but not at x 9 (13).
        if (MathF.Abs(x) + width / 2f > LevelTemplate.TrackHalfWidth + 0.01f)
            throw o.Error("width", $"a gate {F(width)} wide at x {F(x)} sticks out of the track");
        var label = o.String("label", required: true, LevelTemplateRules.MaxLabelLength);
        var icon = o.Choice("icon", new[] { "dress", "hair", "jacket", "pants", "skin", "chest", "hips", "star" }, "star");
        // Seven characters is the length of #RRGGBB. The colour is optional, and an absent one is
        // stored as an empty text.
        var tint = o.String("color", required: false, 7);
        if (tint.Length != 0 && !IsHexColor(tint)) throw o.Error("color", "must be #RRGGBB");

        var outfits = new List<OutfitEntry>();
        var oa = o.Array("outfits", required: false, LevelTemplateRules.MaxListEntries);
        for (int i = 0; i < oa.Count; i++)
        {
            var e = oa.Item(i);
            var part = e.Choice("part", PartNames);
            var num = e.IntText("num", 0, 20);
            e.NoOthers();
            outfits.Add(new OutfitEntry(part, num));
        }
        var colors = new List<ColorEntry>();
        var ca = o.Array("colors", required: false, LevelTemplateRules.MaxListEntries);
        for (int i = 0; i < ca.Count; i++)
        {
            var e = ca.Item(i);
            // Choice has already refused unknown names, so IndexOf cannot give -1 here.
            int slot = Array.IndexOf(SlotNames, e.Choice("slot", SlotNames));
            // Positions count from 1, and the upper end depends on the slot, so the slot has to be
            // read first.
            int palette = e.Int("palette", null, 1, GatePalette.CountFor(slot));
            e.NoOthers();
            colors.Add(new ColorEntry(slot, palette));
        }
        int shape = 0, target = 0;
        if (o.Has("shape"))
        {
            var s = o.Child("shape");
            shape = Array.IndexOf(ShapeNames, s.Choice("type", ShapeNames));
            // The target is required whenever "shape" is present, even with type "None".
            target = s.Int("target", null, 0, 100);
            s.NoOthers();
        }
        // For the look indexes, -1 means "leave as it is", which is also what an absent field
        // gives.
        int hair = o.Int("hairIndex", -1, -1, 20);
        int cloth = o.Int("clothIndex", -1, -1, 30);
        // The stored colour positions are the ones the gate paints, so the placed girl shows the same tone.
        int hairMat = RecordedColour(o, "hairMatIndex", colors, 7, "hair colour");
        int skin = RecordedColour(o, "skinColorIndex", colors, 0, "skin tone");
        string effect = Effect(o, "effect");
        var offset = o.Vector("effectOffset");
        // A label, icon, tint or effect does not count as a change. Shape "None" does not either,
        // as its number is 0. The empty field name makes the error point at the gate itself.
        if (outfits.Count == 0 && colors.Count == 0 && shape == 0 && hair < 0 && hairMat < 0 && cloth < 0 && skin < 0)
            throw o.Error("", "the gate changes nothing: give outfits, colors, shape or a look index");
        return new GatePiece(o.Path, z, x, width, label, icon, tint, outfits, colors, shape, target, hair, hairMat, cloth, skin, effect, offset);
    }

    /// <summary>
    /// The palette position the gate paints on <paramref name="slot"/> (-1 when it paints none). An old file may still
    /// give the field; it must then say the same.
    /// </summary>
    private static int RecordedColour(Obj o, string field, List<ColorEntry> colors, int slot, string what)
    {
        // When a slot is listed twice, the last entry wins: hair entries 3 and then 5 give 5.
        int painted = -1;
        for (int i = 0; i < colors.Count; i++)
            if (colors[i].Slot == slot) painted = colors[i].Palette;
        if (!o.Has(field)) return painted;
        int given = o.Int(field, null, -1, 64);
        // With 5 painted, a given 5 passes and a given 3 is refused. With nothing painted, only -1
        // agrees.
        if (given != painted)
            throw o.Error(field, painted < 0
                ? $"is {given}, but the gate paints no {what}; leave the field out"
                : $"is {given}, but the gate paints {what} {painted}; leave the field out, it follows the colours");
        return given;
    }

    /// <summary>
    /// The String call on an absent field gives an empty text and also marks the name as seen, so
    /// "effect": null gets past NoOthers.
    /// </summary>
    private static string Effect(Obj o, string field) => o.Has(field) ? o.Choice(field, TrackEffects.Names) : o.String(field, required: false);

    private static DoorGroupPiece ReadDoorGroup(Obj o, float z)
    {
        var arr = o.Array("gates", required: true, LevelTemplateRules.MaxGatesInGroup);
        if (arr.Count < 2) throw o.Error("gates", "a door group needs at least two gates");
        var gates = new List<GatePiece>();
        for (int i = 0; i < arr.Count; i++)
        {
            var g = arr.Item(i);
            // The group's z is passed down, so a "z" or "type" written on an inner gate is never
            // read and the NoOthers call below refuses it.
            gates.Add(ReadGate(g, z, false));
            g.NoOthers();
        }
        // Each pair is compared once. Two gates overlap when their centres are closer than half
        // their summed widths: with width 7 each, x -3.5 and 3.5 just touch and pass, while -3 and
        // 3 are only 6 apart and fail. The error names the later gate of the pair.
        for (int i = 0; i < gates.Count; i++)
            for (int j = i + 1; j < gates.Count; j++)
                if (MathF.Abs(gates[i].X - gates[j].X) < (gates[i].Width + gates[j].Width) / 2f - 0.01f)
                    throw new LevelFormatException(o.File, $"{o.Path}.gates[{j}].x", $"overlaps gate {i}");
        return new DoorGroupPiece(o.Path, z, gates);
    }

    private static WallHPiece ReadWallH(Obj o, float z)
    {
        float x = o.Number("x", 0f, -10f, 10f);
        // The default spans the whole track and so fits only at x 0. A wall at x 4 must give its
        // own width, at most 16.
        float w = o.Number("width", 2f * LevelTemplate.TrackHalfWidth, 2f, 2f * LevelTemplate.TrackHalfWidth);
        if (MathF.Abs(x) + w / 2f > LevelTemplate.TrackHalfWidth + 0.01f) throw o.Error("width", $"a wall {F(w)} wide at x {F(x)} sticks out of the track");
        return new WallHPiece(o.Path, z, x, w);
    }

    private static TreadmillPiece ReadTreadmill(Obj o, float z)
    {
        float x = o.Number("x", 0f, -10f, 10f);
        float w = o.Number("width", 8f, 2f, 2f * LevelTemplate.TrackHalfWidth);
        if (MathF.Abs(x) + w / 2f > LevelTemplate.TrackHalfWidth + 0.01f) throw o.Error("width", $"a treadmill {F(w)} wide at x {F(x)} sticks out of the track");
        return new TreadmillPiece(o.Path, z, x, w, o.Number("length", null, 2f, 80f));
    }

    private static FailedPiece ReadFailed(Obj o, float z)
    {
        float x = o.Number("x", 0f, -10f, 10f);
        // The maximum is 22 on a track 24 wide, so a single hazard cannot block it from edge to
        // edge.
        float w = o.Number("width", 4f, 1f, 2f * LevelTemplate.TrackHalfWidth - 2f);
        if (MathF.Abs(x) + w / 2f > LevelTemplate.TrackHalfWidth + 0.01f) throw o.Error("width", $"a hazard {F(w)} wide at x {F(x)} sticks out of the track");
        return new FailedPiece(o.Path, z, x, w, o.Number("length", 2f, 0.5f, 20f));
    }

    /// <summary>Pits and slides replace the floor: nothing else may stand on them, and they may not overlap.</summary>
    private static void CheckLayout(string file, List<LevelPiece> pieces, float finish)
    {
        for (int i = 0; i < pieces.Count; i++)
        {
            var a = pieces[i];
            // Only pieces with a floor cut act as "a"; the empty range of the others is skipped.
            // Every piece still takes part as "b".
            var (a0, a1) = FloorCut(a);
            if (a1 <= a0) continue;
            if (a0 < 2f) throw new LevelFormatException(file, a.Field + ".z", "the start area (z below 2) must keep its floor");
            // Together with the test above, this keeps 2 units of floor at each end. The pit of a
            // jump starts behind its pad, so a jump at z 0 passes: its cut begins at 2.5.
            if (a1 > finish - 2f) throw new LevelFormatException(file, a.Field + ".z", "the finish area must keep its floor");
            for (int j = 0; j < pieces.Count; j++)
            {
                if (i == j) continue;
                var b = pieces[j];
                // Only z is compared, so a piece beside a narrow bridge is refused as well. Point
                // pieces get a length of 0.01; otherwise one standing exactly on the start of a
                // cut would slip through the strict comparison below.
                float b0 = b.Z, b1 = b.Z + MathF.Max(b.Length, 0.01f);
                // A launch piece needs floor only under its pad; the pit behind it is a cut of its
                // own, handled when that piece is "a".
                if (b is LaunchPiece) b1 = b.Z + LevelTemplateRules.PadDepth;
                // Strict on both sides, so pieces may touch. A jump at z 50 with gap 4 cuts 52.5
                // to 56.5: an item at 56.5 passes, one at 56 is refused.
                if (b0 < a1 && b1 > a0)
                    throw new LevelFormatException(file, b.Field + ".z", $"overlaps the {Describe(a)} of {a.Field} (z {F(a0)} to {F(a1)})");
            }
        }
    }

    /// <summary>
    /// The stretch of z without floor, or (0, 0) for none. LaunchPiece needs its own arm because
    /// its CutsFloor is false, yet the part behind its pad is a pit.
    /// </summary>
    internal static (float, float) FloorCut(LevelPiece p) => p switch
    {
        LaunchPiece l => (l.Z + LevelTemplateRules.PadDepth, l.Z + l.Length),
        _ when p.CutsFloor => (p.Z, p.Z + p.Length),
        _ => (0f, 0f),
    };

    private static string Describe(LevelPiece p) => p switch
    {
        LaunchPiece => "pit",
        SlidePiece => "slide",
        BridgePiece => "bridge",
        LogBridgePiece => "log bridge",
        _ => "piece",
    };

    private static bool IsHexColor(string s)
    {
        if (s.Length != 7 || s[0] != '#') return false;
        for (int i = 1; i < 7; i++) if (!Uri.IsHexDigit(s[i])) return false;
        return true;
    }

    private static string FirstLine(string s) { int i = s.IndexOf('\n'); return i < 0 ? s : s[..i]; }

    /// <summary>
    /// At most two decimals and always a decimal point, whatever the machine's culture: 8 gives
    /// "8", 7.256 gives "7.26".
    /// </summary>
    internal static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>A JSON object being read: remembers its path for errors and which fields were used.</summary>
    private sealed class Obj
    {
        private readonly JsonElement _e;
        /// <summary>
        /// Names that were asked for, whether or not the file has them; NoOthers compares the
        /// file's names against this set, case included.
        /// </summary>
        private readonly HashSet<string> _seen = new(StringComparer.Ordinal);

        public Obj(string file, string path, JsonElement e)
        {
            File = file;
            Path = path;
            // Checked once here, since JsonElement throws InvalidOperationException when
            // properties are looked up on anything but an object.
            if (e.ValueKind != JsonValueKind.Object) throw new LevelFormatException(file, path, "must be an object");
            _e = e;
        }

        public string File { get; }
        public string Path { get; }

        /// <summary>
        /// Builds the place shown in errors: "z" inside "pieces[2]" gives "pieces[2].z", a root
        /// field stands alone, and an empty name gives the object's own path.
        /// </summary>
        private string FieldPath(string f) => f.Length == 0 ? Path : Path.Length == 0 ? f : Path + "." + f;

        public LevelFormatException Error(string field, string problem) => new(File, FieldPath(field), problem);

        /// <summary>
        /// A null value counts as absent. The name is not marked as seen, so a caller that gets
        /// true must still read the field, or NoOthers will refuse it.
        /// </summary>
        public bool Has(string f) => _e.TryGetProperty(f, out var v) && v.ValueKind != JsonValueKind.Null;

        private bool TryGet(string f, out JsonElement v)
        {
            _seen.Add(f);
            return _e.TryGetProperty(f, out v) && v.ValueKind != JsonValueKind.Null;
        }

        /// <summary>
        /// A null default makes the field required. The default itself is not checked against the
        /// range.
        /// </summary>
        public float Number(string f, float? def, float min, float max)
        {
            if (!TryGet(f, out var v))
            {
                if (def is null) throw Error(f, "is missing");
                return def.Value;
            }
            // A huge literal such as 1e999 can parse to infinity, which IsFinite refuses.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d)) throw Error(f, "must be a number");
            if (d < min || d > max) throw Error(f, $"is {F((float)d)}, must lie between {F(min)} and {F(max)}");
            return (float)d;
        }

        /// <summary>
        /// Same rules as Number, but only whole numbers within the int range pass; 4.5 is refused,
        /// not rounded.
        /// </summary>
        public int Int(string f, int? def, int min, int max)
        {
            if (!TryGet(f, out var v))
            {
                if (def is null) throw Error(f, "is missing");
                return def.Value;
            }
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) throw Error(f, "must be a whole number");
            if (i < min || i > max) throw Error(f, $"is {i}, must lie between {min} and {max}");
            return i;
        }

        /// <summary>A variant number, written as a number or as its decimal text.</summary>
        public string IntText(string f, int min, int max)
        {
            if (!TryGet(f, out var v)) throw Error(f, "is missing");
            int i;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n)) i = n;
            else if (v.ValueKind == JsonValueKind.String && int.TryParse(v.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out var t)) i = t;
            else throw Error(f, "must be a whole number");
            if (i < min || i > max) throw Error(f, $"is {i}, must lie between {min} and {max}");
            return i.ToString(CultureInfo.InvariantCulture);
        }

        public bool Bool(string f, bool def)
        {
            if (!TryGet(f, out var v)) return def;
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error(f, "must be true or false");
            return v.GetBoolean();
        }

        /// <param name="maxLength">Longer texts are refused: every text the game shows or looks up is short.</param>
        public string String(string f, bool required, int maxLength = 64)
        {
            if (!TryGet(f, out var v))
            {
                if (required) throw Error(f, "is missing");
                return "";
            }
            if (v.ValueKind != JsonValueKind.String) throw Error(f, "must be a text");
            var s = v.GetString() ?? "";
            if (s.Length > maxLength) throw Error(f, $"is {s.Length} characters long; at most {maxLength} are allowed");
            // A required text of spaces only counts as empty, but a text that passes is returned
            // untrimmed.
            if (required && s.Trim().Length == 0) throw Error(f, "must not be empty");
            return s;
        }

        public string Choice(string f, string[] allowed, string? def = null)
        {
            // The default is used only for an absent or null field; a wrong value is still an
            // error. The name is marked here because String, which would do it, is not reached.
            if (!Has(f) && def is not null) { _seen.Add(f); return def; }
            var s = String(f, required: true);
            if (System.Array.IndexOf(allowed, s) < 0) throw Error(f, $"is \"{s}\", must be one of {string.Join(", ", allowed)}");
            return s;
        }

        public Vector3 Vector(string f)
        {
            if (!TryGet(f, out var v)) return Vector3.Zero;
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw Error(f, "must be a list of three numbers");
            var c = new float[3];
            int i = 0;
            foreach (var n in v.EnumerateArray())
            {
                // The index in the message counts from 0, as in "effectOffset[1]".
                if (n.ValueKind != JsonValueKind.Number || !double.IsFinite(n.GetDouble())) throw Error($"{f}[{i}]", "must be a number");
                c[i++] = (float)n.GetDouble();
            }
            return new Vector3(c[0], c[1], c[2]);
        }

        public Obj Child(string f)
        {
            // Called for its side effect of marking the name. An absent field leaves v undefined,
            // and the Obj constructor then reports "must be an object".
            TryGet(f, out var v);
            return new Obj(File, FieldPath(f), v);
        }

        public Arr Array(string f, bool required, int maxCount)
        {
            if (!TryGet(f, out var v))
            {
                if (required) throw Error(f, "is missing");
                // An absent optional list becomes an empty Arr, so callers can loop without a null
                // check.
                return new Arr(File, FieldPath(f), default);
            }
            if (v.ValueKind != JsonValueKind.Array) throw Error(f, "must be a list");
            int count = v.GetArrayLength();
            // Counted before Arr copies the entries, so a list over its cap is refused before that
            // work is done.
            if (count > maxCount) throw Error(f, $"has {count} entries; at most {maxCount} are allowed");
            return new Arr(File, FieldPath(f), v);
        }

        public void NoOthers()
        {
            // Catches misspelt optional fields, which would otherwise quietly take their default:
            // "widht" on a gate is reported, not ignored.
            foreach (var p in _e.EnumerateObject())
                if (!_seen.Contains(p.Name)) throw Error(p.Name, "is not a known field here");
        }
    }

    private readonly struct Arr
    {
        /// <summary>
        /// Set only by the constructor; on a default Arr this is null and Count would throw.
        /// </summary>
        private readonly JsonElement[] _items;
        private readonly string _file, _path;

        // Taken in one pass: indexing a JSON list walks it from the start each time, which made reading quadratic.
        public Arr(string file, string path, JsonElement e)
        {
            _file = file;
            _path = path;
            _items = e.ValueKind == JsonValueKind.Array ? e.EnumerateArray().ToArray() : System.Array.Empty<JsonElement>();
        }

        public int Count => _items.Length;

        /// <summary>
        /// Creates a new Obj with its own record of seen names on each call, so read all fields of
        /// an entry, and call NoOthers, on the same instance. An entry that is not an object throws
        /// here.
        /// </summary>
        public Obj Item(int i) => new(_file, $"{_path}[{i}]", _items[i]);
    }
}
