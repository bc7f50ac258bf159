/*
 * Breaks copies of a shipped font in known ways and checks that FontFileCheck names the damage and
 * that the interface still draws text. Damaged starts from the intact bytes of the regular face
 * and changes a few of them, with TableDirectory finding the right places by following the font's
 * own tables. Both share one array, so whatever the helper writes is in the bytes that Damaged
 * returns. The names in Damages must match the cases in Damaged. The window test writes the same
 * damage into both faces in a temporary folder and looks at the log and the pixels.
 */
using System.Buffers.Binary;
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib.UI;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using Xunit;

namespace MakeoverRun.Game.Tests.Window;

/// <summary>
/// Damaged font files: each is caught before the native loader reads it, and the interface draws its text in the
/// built-in font instead, with one error line. The shipped faces pass untouched.
/// </summary>
[Collection(WindowCollection.Name)]
public class DamagedFontTests
{
    private readonly WindowFixture _fx;
    public DamagedFontTests(WindowFixture fx) { _fx = fx; }

    private static string Shipped(string file) => Path.Combine(ContentPaths.Root, "fonts", file);

    /// <summary>
    /// Reads the file anew on each call, so damage done for one case cannot reach the next.
    /// </summary>
    private static byte[] Regular() => File.ReadAllBytes(Shipped("DejaVuSans.ttf"));

    /// <summary>A damage done to the shipped regular face, and a word of the sentence that must name it.</summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "random bytes", "does not start like a TrueType font" },
        { "empty", "too short" },
        { "header only", "table directory" },
        { "cut to a tenth", "runs past the end of the file" },
        { "last kilobyte cut", "runs past the end of the file" },
        { "table beyond the end", "runs past the end of the file" },
        { "CFF outlines", "CFF outlines" },
        { "wrong head magic", "wrong magic number" },
        { "no glyphs", "no glyphs" },
        { "too many metrics", "metrics for" },
        { "no line height", "no line height" },
        { "glyph past the glyph table", "starts at byte" },
        { "search fields", "search fields" },
        { "map to a missing glyph", "past the" },
        { "map to a missing glyph, format 4", "past the" },
        { "glyph made of itself", "nested more than" },
        { "too many contours", "contour ends out of order" },
        { "huge glyph box", "has a box of" },
    };

    /// <summary>
    /// Builds the damaged file for one name. Most cases change a single field and leave the rest
    /// intact, so the check gets as far as that field and reports it and not something earlier. All
    /// numbers in the file are big-endian.
    /// </summary>
    private static byte[] Damaged(string damage)
    {
        var b = Regular();
        var font = new TableDirectory(b);
        switch (damage)
        {
            case "random bytes":
                var r = new byte[100_000];
                // The fixed seed gives the same bytes on every run.
                new Random(7).NextBytes(r);
                return r;
            case "empty": return Array.Empty<byte>();
            // The first 12 bytes still state how many tables there are, but none of the table
            // records follow.
            case "header only": return b[..12];
            // The table records stand at the front and survive the cut, so they now point at data
            // that is gone.
            case "cut to a tenth": return b[..(b.Length / 10)];
            case "last kilobyte cut": return b[..(b.Length - 1024)];
            case "table beyond the end":
                // Byte 8 of a table record holds the table's offset. Starting at b.Length, a table
                // of any length above zero runs past the end.
                BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(font.Record("glyf") + 8), (uint)b.Length);
                return b;
            // Replaces the four bytes at the start of the file with the tag that marks a font with
            // CFF outlines; the tables themselves stay as they were.
            case "CFF outlines": "OTTO"u8.CopyTo(b); return b;
            // Turns over all bits in the first byte of the magic number, which changes 0x5F into
            // 0xA0.
            case "wrong head magic": b[font.Offset("head") + 12] ^= 0xFF; return b;
            // Byte 4 of maxp is the number of glyphs.
            case "no glyphs": BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(font.Offset("maxp") + 4), 0); return b;
            // Byte 34 of hhea says how many full width entries the metrics table has; 0xFFFF
            // claims 65,535 of them.
            case "too many metrics": BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(font.Offset("hhea") + 34), 0xFFFF); return b;
            // One 32-bit write clears two neighbouring 16-bit fields, the ascender at byte 4 and
            // the descender at byte 6.
            case "no line height": BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(font.Offset("hhea") + 4), 0); return b;
            case "glyph past the glyph table":
                // The glyph offsets form a row in which entry n + 1 is both the end of glyph n and
                // the start of the next. Changing the entry after 'A' therefore spoils two glyphs,
                // with a value 4096 bytes past the end of the table.
                font.SetGlyphStart(font.GlyphOf('A') + 1, font.Length("glyf") + 4096);
                return b;
            case "search fields":
                // Byte 8 of a format 4 map is the first of its binary search fields. UseFormat4Map
                // returns where that map begins and makes it the one in use.
                BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(font.UseFormat4Map() + 8), 0xFFFE);
                return b;
            case "map to a missing glyph":
                font.MapTo('A', 0xFFFF);
                return b;
            case "map to a missing glyph, format 4":
                // Must come before MapTo, which changes whichever map is in use at that moment.
                font.UseFormat4Map();
                font.MapTo('A', 0xFFFF);
                return b;
            case "glyph made of itself":
                {
                    // A glyph starts with its contour count and four box values, 10 bytes in all.
                    // A count of -1 means a glyph built from parts, each with flags and then a
                    // glyph number. Naming 'A' as its own part makes the nesting endless.
                    int a = font.GlyphOf('A'), at = font.GlyphAt(a);
                    BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(at), -1);
                    BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(at + 10), 0x0002); // x and y offsets, no more parts
                    BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(at + 12), (ushort)a);
                    return b;
                }
            case "too many contours":
                // The end points of the claimed 30,000 contours would be read from bytes that hold
                // other data, so they stop rising.
                BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(font.GlyphAt(font.GlyphOf('A'))), 30000);
                return b;
            case "huge glyph box":
                {
                    int at = font.GlyphAt(font.GlyphOf('A'));
                    // Bytes 2 and 6 are the left and right edges of the box, which becomes 32000 -
                    // (-32000) = 64,000 units wide. Top and bottom keep their values.
                    BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(at + 2), -32000);
                    BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(at + 6), 32000);
                    return b;
                }
            // A name listed in Damages without a case here fails loudly instead of testing an
            // intact font.
            default: throw new ArgumentException(damage);
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFontIsCaughtWithASentenceSayingWhatIsWrong(string damage, string expected)
    {
        var problem = FontFileCheck.Problem(Damaged(damage), UiFont.CodePoints());
        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
    }

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void TheShippedFacesPassForEveryCharacterTheInterfaceLoads(string file)
    {
        // Goes through both forms of the check, by path and by bytes. The second uses codes 32 to
        // 126, the printable ASCII characters.
        Assert.Null(FontFileCheck.Problem(Shipped(file), UiFont.CodePoints()));
        Assert.Null(FontFileCheck.Problem(File.ReadAllBytes(Shipped(file)), Enumerable.Range(32, 95).ToArray()));
    }

    [WindowTheory]
    [InlineData("random bytes")]
    [InlineData("cut to a tenth")]
    [InlineData("glyph past the glyph table")]
    [InlineData("glyph made of itself")]
    public void TheInterfaceDrawsItsTextInTheBuiltInFontWhenBothFacesAreDamaged(string damage)
    {
        string dir = Path.Combine(Path.GetTempPath(), "mr-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllBytes(Path.Combine(dir, "DejaVuSans.ttf"), Damaged(damage));
            File.WriteAllBytes(Path.Combine(dir, "DejaVuSans-Bold.ttf"), Damaged(damage));
            _fx.WithHost((host, window) =>
            {
                // Points the renderer at the folder of damaged files, so neither shipped face is
                // there to take over.
                window.AddOverlay(new CanvasRenderer(dir));
                var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
                cam.backgroundColor = Color.black;
                var screen = new GameObject("hud");
                screen.AddComponent<RectTransform>();
                screen.AddComponent<Canvas>();
                var label = RectTransform.Create("label", screen.transform);
                label.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 120f));
                var text = label.gameObject.AddComponent<Text>();
                text.text = "MMMM";
                text.fontSize = 80;
                text.color = Color.white;

                window.RequestCapture();
                host.Step(3);
                var f = window.LastCapture!;

                var lines = host.Log.Lines(LogLevel.Error).Where(l => l.Contains("is damaged")).ToList();
                // One line for each of the two files. Three frames are drawn, so a message
                // repeated on each frame would push the count past two.
                Assert.Equal(2, lines.Count);
                // "DejaVuSans.ttf" does not occur inside "DejaVuSans-Bold.ttf", so these two
                // checks cannot be met by the same file name.
                Assert.Contains(lines, l => l.Contains("DejaVuSans.ttf") && l.Contains("falls back to the built-in font"));
                Assert.Contains(lines, l => l.Contains("DejaVuSans-Bold.ttf"));
                int white = 0;
                for (int y = 0; y < f.Height; y++)
                    for (int x = 0; x < f.Width; x++)
                    {
                        var (r, g, bl, _) = f.GetPixel(x, y);
                        // The background is black and the label is the only thing drawn, so bright
                        // pixels can come from the text alone. The limit of 200 leaves room for
                        // another letter shape.
                        if (r > 200 && g > 200 && bl > 200) white++;
                    }
                Assert.True(white > 200, $"the text was not drawn ({white} white pixels)");
            });
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Finds tables and glyphs in a font's bytes, to damage them in place.</summary>
    private sealed class TableDirectory(byte[] b)
    {
        private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));
        private int U32(int at) => (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at));

        /// <summary>
        /// Returns where the table's 16-byte record starts, not the table itself. The table count
        /// is at byte 4 and the records begin at byte 12, so the third one is at 12 + 16 * 2 = 44.
        /// Callers add 8 for the offset field and 12 for the length.
        /// </summary>
        public int Record(string tag)
        {
            for (int i = 0; i < U16(4); i++)
                if (System.Text.Encoding.ASCII.GetString(b, 12 + 16 * i, 4) == tag) return 12 + 16 * i;
            throw new InvalidOperationException("no table " + tag);
        }

        public int Offset(string tag) => U32(Record(tag) + 8);
        public int Length(string tag) => U32(Record(tag) + 12);

        /// <summary>
        /// Byte 50 of head tells how glyph offsets are stored: 0 means 16-bit values holding half
        /// the offset, otherwise they are full 32-bit values.
        /// </summary>
        private bool ShortLoca => U16(Offset("head") + 50) == 0;

        /// <summary>
        /// The result counts from the start of the glyf table. In the short form a stored 300 means
        /// byte 600.
        /// </summary>
        public int GlyphStart(int g) => ShortLoca ? U16(Offset("loca") + 2 * g) * 2 : U32(Offset("loca") + 4 * g);

        public void SetGlyphStart(int g, int value)
        {
            if (ShortLoca) BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(Offset("loca") + 2 * g), (ushort)(value / 2));
            else BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(Offset("loca") + 4 * g), (uint)value);
        }

        public int GlyphAt(int g) => Offset("glyf") + GlyphStart(g);

        /// <summary>
        /// Lists the character maps meant for Unicode, in file order: any with platform 0, and
        /// platform 3 with encoding 1 or 10. Record is where the map's 8-byte entry stands, for
        /// marking it anew; Map is where its data begins, stored as an offset from the start of
        /// cmap.
        /// </summary>
        private List<(int Record, int Map)> UnicodeMaps()
        {
            int cmap = Offset("cmap");
            var maps = new List<(int, int)>();
            for (int i = 0; i < U16(cmap + 2); i++)
            {
                int rec = cmap + 4 + 8 * i, platform = U16(rec), encoding = U16(rec + 2);
                if (platform == 0 || platform == 3 && encoding is 1 or 10) maps.Add((rec, cmap + U32(rec + 4)));
            }
            return maps;
        }

        /// <summary>The last Unicode map, the one the loader uses.</summary>
        public int UnicodeMap() => UnicodeMaps()[^1].Map;

        /// <summary>Leaves only the format 4 maps marked as Unicode, so the loader takes one of those.</summary>
        public int UseFormat4Map()
        {
            // Changing an entry's platform to 1 drops it from UnicodeMaps, so later calls to
            // UnicodeMap, GlyphOf and MapTo all follow a format 4 map. The list is complete before
            // the first write, so the loop is not disturbed. With several format 4 maps the last
            // one is returned, the same one UnicodeMap picks.
            int found = -1;
            foreach (var (rec, map) in UnicodeMaps())
            {
                if (U16(map) == 4) found = map;
                else BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(rec), 1);
            }
            Assert.True(found > 0, "the face has no format 4 map");
            return found;
        }

        /// <summary>
        /// Passing null makes Locate read without writing anything.
        /// </summary>
        public int GlyphOf(int cp) => Locate(cp, null);

        public void MapTo(int cp, int glyph) => Locate(cp, glyph);

        // Finds (and with a value, changes) where the loader's map sends cp; formats 4 and 12.
        private int Locate(int cp, int? set)
        {
            int map = UnicodeMap();
            if (U16(map) == 12)
            {
                for (int i = 0; i < U32(map + 12); i++)
                {
                    // A format 12 map has groups of 12 bytes from byte 16 on: first character,
                    // last character and the glyph of the first. The rest of the group follows by
                    // counting up.
                    int g = map + 16 + 12 * i, start = U32(g), end = U32(g + 4);
                    if (cp < start || cp > end) continue;
                    // Moves the group's first glyph so that cp lands on v, which shifts the whole
                    // group. With a group starting at 32, cp 65 and v 65535, it stores 65502, and
                    // 65502 + 33 gives 65535 again.
                    if (set is int v) BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(g + 8), (uint)(v - (cp - start)));
                    return U32(g + 8) + cp - start;
                }
                throw new InvalidOperationException("not mapped");
            }
            Assert.Equal(4, U16(map));
            // Format 4 keeps four parallel rows with one 16-bit value per segment: ends, starts,
            // deltas and range offsets, with 2 spare bytes after the ends. With 3 segments they
            // begin at bytes 14, 22, 28 and 34 of the map.
            int seg = U16(map + 6) / 2, ends = map + 14;
            for (int i = 0; i < seg; i++)
            {
                // The ends rise, so the first one not below cp belongs to its segment.
                if (cp > U16(ends + 2 * i)) continue;
                int rangeAt = ends + 6 * seg + 2 + 2 * i, deltaAt = ends + 4 * seg + 2 + 2 * i, start = U16(ends + 2 * seg + 2 + 2 * i);
                int offset = U16(rangeAt);
                if (offset == 0)
                {
                    // Glyph numbers wrap at 65,536. To send 65 to 65535 the delta 65470 is stored
                    // as -66, and (65 - 66) & 0xFFFF gives 65535. The delta serves the whole
                    // segment, so its other characters move too.
                    if (set is int v) BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(deltaAt), (short)(v - cp));
                    return (cp + (short)U16(deltaAt)) & 0xFFFF;
                }
                // A range offset other than 0 counts from the place where it is stored itself and
                // leads to a row of glyph numbers. Here just the entry for cp changes, and its
                // neighbours keep their glyphs.
                if (set is int w) BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(rangeAt + offset + 2 * (cp - start)), (ushort)w);
                return U16(rangeAt + offset + 2 * (cp - start));
            }
            throw new InvalidOperationException("not mapped");
        }
    }
}
