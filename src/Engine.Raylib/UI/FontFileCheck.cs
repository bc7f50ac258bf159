/*
 * Decides whether a font can be loaded and answers with one sentence or null. The path overload
 * reads the file and hands its bytes to the other, which builds a Face, runs ReadTables once, then
 * looks up each code point with GlyphOf and walks its outline with CheckGlyph. ReadTables has to
 * come first, because it fills the positions, format and glyph count the other two work from.
 * CheckGlyph goes on to CheckSimple, or to CheckComposite, which calls CheckGlyph again for each
 * part. A failed check anywhere below throws Damage, and the bytes overload turns that into the
 * returned sentence.
 */
using System.Buffers.Binary;

namespace MakeoverRun.Engine.Raylib.UI;

/// <summary>
/// Walks a TrueType font the way the native font loader will, before it is handed one: the table directory, the
/// tables the loader reads, the character map lookups and the outlines of the characters asked for. The native code
/// trusts every offset it reads, so a damaged file (random bytes, cut short, a bad offset) would read out of bounds
/// and bring the window down. Every read here is checked; the first problem is returned as a short sentence.
/// </summary>
public static class FontFileCheck
{
    // No face we ship comes near these; a file past them is damaged or not meant for this game.
    public const int MaxFileBytes = 32 << 20;
    /// <summary>
    /// A glyph that names itself as a part would recurse without end. Depths 0 to 8 pass and depth
    /// 9 is refused.
    /// </summary>
    private const int MaxComponentDepth = 8;
    /// <summary>
    /// A budget for one requested character, with the points of its nested parts counted in.
    /// </summary>
    private const int MaxPointsPerGlyph = 20_000;

    /// <summary>Null when <paramref name="path"/> can be given to the native loader for <paramref name="codePoints"/>.</summary>
    public static string? Problem(string path, IReadOnlyList<int> codePoints)
    {
        byte[] data;
        try
        {
            // The length is tested before the read, so an oversized file is turned away without
            // being loaded into memory.
            var info = new FileInfo(path);
            if (!info.Exists) return "the file is missing";
            if (info.Length > MaxFileBytes) return $"the file is {info.Length} bytes, more than a font needs";
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "the file cannot be read: " + e.Message;
        }
        return Problem(data, codePoints);
    }

    /// <summary>Null when the bytes are a TrueType font whose tables hold together for <paramref name="codePoints"/>.</summary>
    public static string? Problem(ReadOnlySpan<byte> data, IReadOnlyList<int> codePoints)
    {
        // Damage is the one exception turned into an answer here; any other type passes through to
        // the caller.
        try
        {
            // Face keeps the bytes in a class, which cannot hold a span, hence the copy.
            var font = new Face(data.ToArray());
            font.ReadTables();
            foreach (int cp in codePoints)
            {
                // A character the map lacks comes back as glyph 0. That is not a problem in
                // itself: glyph 0's outline is checked in its place.
                int glyph = font.GlyphOf(cp);
                // CheckGlyph refuses the same range, but its message speaks of composite parts;
                // testing here names the code point.
                if (glyph >= font.NumGlyphs) throw new Damage($"U+{cp:X4} maps to glyph {glyph}, past the {font.NumGlyphs} glyphs");
                // Starts again for each code point, so the limit applies to one character and not
                // to the whole list.
                int points = 0;
                font.CheckGlyph(glyph, 0, ref points);
            }
            return null;
        }
        catch (Damage d)
        {
            return d.Message;
        }
    }

    /// <summary>
    /// Carries the sentence out of any depth of the walk, so the readers can return plain values.
    /// </summary>
    private sealed class Damage(string message) : Exception(message);

    /// <summary>A font's bytes and the table positions the loader will use.</summary>
    private sealed class Face(byte[] data)
    {
        /// <summary>
        /// Filled by ReadTables. Table positions count from the start of the file, and _cmapMap
        /// points straight at the chosen character map, not at the 'cmap' table. _height is in font
        /// units.
        /// </summary>
        private int _cmapMap, _head, _hhea, _hmtx, _hmtxLength, _loca, _glyf, _glyfLength, _locaFormat, _numHMetrics, _height;

        /// <summary>
        /// Zero until ReadTables has run, and at least 1 once it has succeeded.
        /// </summary>
        public int NumGlyphs { get; private set; }

        /// <summary>
        /// Positions are long so that sums of file values cannot wrap before the test; the cast to
        /// int comes after the position is known to lie inside the array. This guards the file's
        /// end only, so limits of a table or glyph are tested by the callers.
        /// </summary>
        private int U16(long at)
        {
            if (at < 0 || at + 2 > data.Length) throw new Damage($"a read at byte {at} runs past the end of the file ({data.Length} bytes)");
            return BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan((int)at));
        }

        /// <summary>
        /// Reinterprets the same 16 bits as signed: 0xFFFF becomes -1.
        /// </summary>
        private int S16(long at) => (short)U16(at);

        /// <summary>
        /// Returned as long so that values from 0x80000000 up stay positive in comparisons and
        /// sums.
        /// </summary>
        private long U32(long at)
        {
            if (at < 0 || at + 4 > data.Length) throw new Damage($"a read at byte {at} runs past the end of the file ({data.Length} bytes)");
            return BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan((int)at));
        }

        private int U8(long at)
        {
            if (at < 0 || at >= data.Length) throw new Damage($"a read at byte {at} runs past the end of the file ({data.Length} bytes)");
            return data[at];
        }

        public void ReadTables()
        {
            if (data.Length < 12) throw new Damage("the file is too short to be a font");
            long version = U32(0);
            // The two recognisable but unsupported kinds are tested before the general signature
            // check, so they get a more exact message.
            if (version == 0x4F54544F) throw new Damage("the font has CFF outlines; only TrueType outlines can be drawn");
            if (version == 0x74746366) throw new Damage("the file is a font collection, not a single font");
            if (version is not (0x00010000 or 0x74727565)) throw new Damage("the file does not start like a TrueType font");
            int tables = U16(4);
            // The header takes 12 bytes and each table record 16, so ten tables need 172 bytes.
            if (tables == 0 || 12 + 16L * tables > data.Length) throw new Damage($"the table directory ({tables} tables) runs past the end of the file");

            // Lengths start at zero, so a table absent from the directory fails the minimum length
            // tests below just as an empty one does.
            int cmap = 0, maxp = 0, loca = 0, locaLength = 0, cmapLength = 0, headLength = 0, hheaLength = 0, maxpLength = 0;
            for (int i = 0; i < tables; i++)
            {
                long rec = 12 + 16L * i;
                string tag = System.Text.Encoding.ASCII.GetString(data, (int)rec, 4);
                long offset = U32(rec + 8), length = U32(rec + 12);
                // Both numbers are 32-bit values held in long, so the sum cannot wrap. Passing
                // this test also makes the int casts below lossless.
                if (offset + length > data.Length) throw new Damage($"table '{tag}' (bytes {offset} to {offset + length}) runs past the end of the file ({data.Length} bytes)");
                // Unknown tags are ignored once their range is checked. If a tag occurs twice, the
                // later record replaces the earlier.
                switch (tag)
                {
                    case "cmap": cmap = (int)offset; cmapLength = (int)length; break;
                    case "head": _head = (int)offset; headLength = (int)length; break;
                    case "hhea": _hhea = (int)offset; hheaLength = (int)length; break;
                    case "hmtx": _hmtx = (int)offset; _hmtxLength = (int)length; break;
                    case "maxp": maxp = (int)offset; maxpLength = (int)length; break;
                    case "loca": loca = (int)offset; locaLength = (int)length; break;
                    case "glyf": _glyf = (int)offset; _glyfLength = (int)length; break;
                }
            }
            // These minimum lengths cover the fixed fields read below: the last one in 'hhea' is
            // at byte 34 and takes two bytes, hence 36.
            if (cmapLength < 4) throw new Damage("the 'cmap' table is missing or empty");
            if (headLength < 54) throw new Damage("the 'head' table is missing or too short");
            if (hheaLength < 36) throw new Damage("the 'hhea' table is missing or too short");
            if (maxpLength < 6) throw new Damage("the 'maxp' table is missing or too short");
            if (_hmtxLength == 0) throw new Damage("the 'hmtx' table is missing");
            if (_glyfLength == 0 || locaLength == 0) throw new Damage("the 'glyf' or 'loca' table is missing");

            if (U32(_head + 12) != 0x5F0F3CF5) throw new Damage("the 'head' table has a wrong magic number");
            int unitsPerEm = U16(_head + 18);
            if (unitsPerEm is < 16 or > 16384) throw new Damage($"the font has {unitsPerEm} units per em");
            _locaFormat = S16(_head + 50);
            if (_locaFormat is not (0 or 1)) throw new Damage($"the 'head' table gives glyph index format {_locaFormat}");

            NumGlyphs = U16(maxp + 4);
            if (NumGlyphs == 0) throw new Damage("the font has no glyphs");
            // Descent is normally negative, so subtracting adds it: 800 and -200 give 1000.
            // CheckGlyph measures glyph boxes against this, so it must be positive.
            _height = S16(_hhea + 4) - S16(_hhea + 6);
            if (_height <= 0) throw new Damage("the font's ascent and descent leave no line height");
            _numHMetrics = U16(_hhea + 34);
            if (_numHMetrics == 0 || _numHMetrics > NumGlyphs) throw new Damage($"the 'hhea' table gives {_numHMetrics} metrics for {NumGlyphs} glyphs");
            // A full metric takes 4 bytes and each glyph after the last full metric takes 2. With
            // 100 glyphs and 1 metric that is 4 + 198 = 202 bytes.
            if (4L * _numHMetrics + 2L * (NumGlyphs - _numHMetrics) > _hmtxLength) throw new Damage("the 'hmtx' table is shorter than its glyph count needs");
            // There is one entry more than there are glyphs, because a glyph ends where the next
            // one starts.
            if ((NumGlyphs + 1L) * (_locaFormat == 0 ? 2 : 4) > locaLength) throw new Damage("the 'loca' table is shorter than its glyph count needs");
            // GlyphStart reads _loca and _locaFormat, so both must be set before the loop below.
            _loca = loca;
            long previous = 0;
            // Runs through the extra closing entry too. Starts that never decrease and stay inside
            // 'glyf' let CheckGlyph subtract two neighbours without getting a negative length.
            for (int g = 0; g <= NumGlyphs; g++)
            {
                long at = GlyphStart(g);
                if (at < previous || at > _glyfLength) throw new Damage($"glyph {g} starts at byte {at} of a 'glyf' table of {_glyfLength}");
                previous = at;
            }

            // The loader takes the last Unicode map in the list.
            int maps = U16(cmap + 2);
            if (4L + 8L * maps > cmapLength) throw new Damage("the 'cmap' table's list runs past the table");
            long chosen = -1;
            for (int i = 0; i < maps; i++)
            {
                long rec = cmap + 4 + 8L * i;
                int platform = U16(rec), encoding = U16(rec + 2);
                // Each match overwrites the one before, which is how the last one wins. The &&
                // binds first: any platform 0 map counts, but platform 3 only with encoding 1 or
                // 10.
                if (platform == 0 || platform == 3 && encoding is 1 or 10) chosen = U32(rec + 4);
            }
            if (chosen < 0) throw new Damage("the font has no Unicode character map");
            // The offset is relative to the 'cmap' table, and is tested while still a long, before
            // it is cast and added.
            if (chosen + 4 > cmapLength) throw new Damage("the Unicode character map lies outside the 'cmap' table");
            _cmapMap = cmap + (int)chosen;
            int format = U16(_cmapMap);
            if (format is not (0 or 4 or 6 or 12 or 13)) throw new Damage($"the character map has format {format}, which cannot be read");
            if (format == 4)
            {
                // The loader's binary search trusts these three numbers.
                int segX2 = U16(_cmapMap + 6), range = U16(_cmapMap + 8), selector = U16(_cmapMap + 10), shift = U16(_cmapMap + 12);
                int seg = segX2 / 2;
                int wantRange = 2;
                int wantSelector = 0;
                // Finds the largest power of two not above segX2 and how often 2 was doubled to
                // reach it. Five segments give segX2 = 10, so range must be 8, selector 2 and
                // shift 2.
                while (wantRange * 2 <= segX2) { wantRange *= 2; wantSelector++; }
                if (seg == 0 || segX2 % 2 != 0 || range != wantRange || selector != wantSelector || shift != segX2 - range)
                    throw new Damage("the character map's search fields do not match its segment count");
                // Four arrays of two bytes per segment make 8 bytes each; the 16 is the 14-byte
                // header plus the two bytes between the first and second arrays.
                if (_cmapMap + 16 + 8L * seg > cmap + cmapLength) throw new Damage("the character map's segments run past the 'cmap' table");
                // Compares each segment's end code with the one before. They must strictly rise,
                // or a search by end code could settle on the wrong segment.
                for (int i = 1; i < seg; i++)
                    if (U16(_cmapMap + 14 + 2L * i) <= U16(_cmapMap + 12 + 2L * i)) throw new Damage("the character map's segments are out of order");
            }
        }

        /// <summary>
        /// Format 0 stores half the byte offset, so an entry of 50 means byte 100; format 1 stores
        /// the offset itself. The result counts from the start of 'glyf'.
        /// </summary>
        private long GlyphStart(int g) => _locaFormat == 0 ? U16(_loca + 2L * g) * 2L : U32(_loca + 4L * g);

        /// <summary>The glyph for a code point, found as the native loader finds it.</summary>
        public int GlyphOf(int cp)
        {
            long map = _cmapMap;
            switch (U16(map))
            {
                case 0:
                    {
                        int bytes = U16(map + 2);
                        // The stored length includes the 6 header bytes, so 262 means 256 one-byte
                        // entries.
                        return cp < bytes - 6 ? U8(map + 6 + cp) : 0;
                    }
                case 6:
                    {
                        int first = U16(map + 6), count = U16(map + 8);
                        // Entries cover one unbroken run. With first 32 and count 95, code point
                        // 65 is entry 33, read at byte 10 + 66 = 76 of the map.
                        return cp >= first && cp < first + count ? U16(map + 10 + (cp - first) * 2L) : 0;
                    }
                case 4:
                    {
                        // This format holds 16-bit codes, so higher characters cannot be in it.
                        if (cp > 0xFFFF) return 0;
                        int seg = U16(map + 6) >> 1;
                        long ends = map + 14;
                        for (int i = 0; i < seg; i++)
                        {
                            // Ends rise, so the first end not below cp settles the answer; if cp
                            // lies before that segment's start it falls in a gap and gets glyph 0.
                            if (cp > U16(ends + 2L * i)) continue;
                            int start = U16(ends + 2L * seg + 2 + 2L * i);
                            if (cp < start) return 0;
                            // The position is kept as well as the value, because a non-zero offset
                            // counts from the place where it is itself stored.
                            long rangeAt = ends + 6L * seg + 2 + 2L * i;
                            int offset = U16(rangeAt);
                            // The delta is added modulo 65536: code 65 with delta -29 gives 36,
                            // while a sum of -5 becomes 65531.
                            if (offset == 0) return (cp + S16(ends + 4L * seg + 2 + 2L * i)) & 0xFFFF;
                            return U16(rangeAt + offset + (cp - start) * 2L);
                        }
                        return 0;
                    }
                // ReadTables let only formats 0, 4, 6, 12 and 13 through, so this is 12 or 13.
                default:
                    {
                        long groups = U32(map + 12);
                        // Checked before the loop, so a huge group count is refused at once
                        // instead of being stepped through.
                        if (16 + groups * 12 > data.Length - map) throw new Damage($"the character map's {groups} groups run past the end of the file");
                        for (long i = 0; i < groups; i++)
                        {
                            long g = map + 16 + 12 * i;
                            long start = U32(g), end = U32(g + 4);
                            if (cp < start || cp > end) continue;
                            long glyph = U32(g + 8);
                            // Format 12 numbers glyphs onward through the group, while format 13
                            // gives the whole group one glyph. For a group from 100 with glyph 7,
                            // code 102 is glyph 9 in the first and 7 in the second.
                            long found = U16(map) == 12 ? glyph + (cp - start) : glyph;
                            // Capped because a plain cast could turn a large value negative, which
                            // would slip past the caller's test against NumGlyphs.
                            return found > int.MaxValue ? int.MaxValue : (int)found;
                        }
                        return 0;
                    }
            }
        }

        /// <summary>Reads a glyph's outline (and its parts') as the rasteriser will, within the glyph's own bytes.</summary>
        public void CheckGlyph(int glyph, int depth, ref int points)
        {
            // Must come before GlyphStart, which is asked for glyph + 1 and has entries only up to
            // NumGlyphs.
            if (glyph >= NumGlyphs) throw new Damage($"a composite glyph uses glyph {glyph}, past the {NumGlyphs} glyphs");
            if (depth > MaxComponentDepth) throw new Damage($"glyph {glyph} is nested more than {MaxComponentDepth} deep (a loop?)");
            long start = GlyphStart(glyph), end = GlyphStart(glyph + 1);
            // Equal offsets mean a glyph without an outline, such as a space, which is valid.
            if (end == start) return;
            long g = _glyf + start, stop = _glyf + end;
            if (end - start < 10) throw new Damage($"glyph {glyph} is {end - start} bytes, too short for its header");
            int contours = S16(g);
            // With a line height of 1000, a box wider or taller than 4000 units is refused. An
            // inverted box is refused too.
            int x0 = S16(g + 2), y0 = S16(g + 4), x1 = S16(g + 6), y1 = S16(g + 8);
            // The bitmap is sized from this box: a wild one asks for a huge image.
            if (x1 < x0 || y1 < y0 || x1 - x0 > 4 * _height || y1 - y0 > 4 * _height)
                throw new Damage($"glyph {glyph} has a box of {x1 - x0} by {y1 - y0} units for a line of {_height}");
            // A positive count is a simple outline and a negative one marks a composite. Zero
            // contours leaves nothing more to read after the header.
            if (contours > 0) CheckSimple(glyph, g, stop, contours, ref points);
            else if (contours < 0) CheckComposite(glyph, g + 10, stop, depth, ref points);
        }

        private void CheckSimple(int glyph, long g, long stop, int contours, ref int points)
        {
            long endsAt = g + 10;
            // Starts at -1 so that the first contour may end at point 0.
            int previous = -1;
            for (int i = 0; i < contours; i++)
            {
                int last = In(U16(endsAt + 2L * i), endsAt + 2L * i, 2, stop, glyph);
                if (last <= previous) throw new Damage($"glyph {glyph} has contour ends out of order");
                previous = last;
            }
            int n = previous + 1;
            // Each contour adds two on top of its points: contours ending at points 3 and 7 make n
            // = 8 and add 12. The total is tested before the flags array is allocated.
            points += n + 2 * contours;
            if (points > MaxPointsPerGlyph) throw new Damage($"glyph {glyph} has more than {MaxPointsPerGlyph} points");
            long at = endsAt + 2L * contours;
            int instructions = In(U16(at), at, 2, stop, glyph);
            // Skips the instructions unread. If their length leads past the glyph, the first flag
            // read below throws, since n is at least 1.
            at += 2 + instructions;
            var flags = new byte[n];
            int repeat = 0;
            byte flag = 0;
            for (int i = 0; i < n; i++)
            {
                if (repeat == 0)
                {
                    flag = (byte)Byte(ref at, stop, glyph);
                    // Bit 8 says the next byte tells how many further points share this flag, so a
                    // repeat of 3 covers four points in all.
                    if ((flag & 8) != 0) repeat = Byte(ref at, stop, glyph);
                }
                else repeat--;
                flags[i] = flag;
            }
            // All x coordinates come before all y, so the flags are gone through twice, each time
            // with that axis's two bits. Only sizes are added up: a short one takes 1 byte,
            // otherwise a set same bit takes none and a clear one takes 2. The short bit is tested
            // first because the other bit does not affect the size of a short coordinate.
            foreach (var (shortBit, sameBit) in new[] { (2, 16), (4, 32) })
                for (int i = 0; i < n; i++)
                {
                    if ((flags[i] & shortBit) != 0) at += 1;
                    else if ((flags[i] & sameBit) == 0) at += 2;
                    if (at > stop) throw new Damage($"glyph {glyph}'s points run past its bytes");
                }
        }

        private void CheckComposite(int glyph, long at, long stop, int depth, ref int points)
        {
            bool more = true;
            // Ends even if every record claims another follows: each pass moves at least 6 bytes
            // forward and stop is tested before going on.
            while (more)
            {
                int flags = U16In(ref at, stop, glyph);
                int part = U16In(ref at, stop, glyph);
                if ((flags & 2) == 0) throw new Damage($"glyph {glyph} places a part by matching points, which cannot be read");
                // Skips the part's offset, two words or two bytes, then its optional scale of 2, 4
                // or 8 bytes. Flags 0x23 therefore mean an 8-byte record with another part after
                // it.
                at += (flags & 1) != 0 ? 4 : 2;
                if ((flags & 8) != 0) at += 2;
                else if ((flags & 0x40) != 0) at += 4;
                else if ((flags & 0x80) != 0) at += 8;
                if (at > stop) throw new Damage($"glyph {glyph}'s parts run past its bytes");
                // The part goes through the full check with the same points counter, so an outline
                // assembled from many parts still has to fit one budget.
                CheckGlyph(part, depth + 1, ref points);
                more = (flags & 0x20) != 0;
            }
        }

        /// <summary>
        /// Tests against the glyph's own end, which is tighter than the file's end tested in U16,
        /// and moves the position on for the caller.
        /// </summary>
        private int U16In(ref long at, long stop, int glyph)
        {
            if (at + 2 > stop) throw new Damage($"glyph {glyph}'s parts run past its bytes");
            int v = U16(at);
            at += 2;
            return v;
        }

        private int Byte(ref long at, long stop, int glyph)
        {
            if (at >= stop) throw new Damage($"glyph {glyph}'s flags run past its bytes");
            return U8(at++);
        }

        /// <summary>
        /// Hands the value back so a read and its check fit in one expression. The argument is
        /// evaluated first, so U16 has already tested the file's end when the glyph's end is tested
        /// here.
        /// </summary>
        private static int In(int value, long at, int size, long stop, int glyph)
        {
            if (at + size > stop) throw new Damage($"glyph {glyph}'s outline runs past its bytes");
            return value;
        }
    }
}
