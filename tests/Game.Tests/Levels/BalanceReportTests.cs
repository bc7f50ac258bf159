/*
 * Checks the balance report at three points: the PNG bytes, the table and chart drawn from level
 * runs, and the command-line option that asks for them. Chunks, Crc and Inflate form a small PNG
 * reader that shares no code with PngWriter, so an error in the writer is not repeated in the
 * check. Run makes up a level whose size changes in a straight line, which lets the expected cells
 * and pixel positions be worked out by hand. Only the test that writes the report puts anything in
 * the temporary folder.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using MakeoverRun.Game.Bot;
using MakeoverRun.Game.Core;
using Xunit;

namespace MakeoverRun.Game.Tests.Levels;

public class BalanceReportTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "balance-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// For most tests the folder was never made; the resulting DirectoryNotFoundException is an
    /// IOException and is ignored.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Chunks of a PNG with their CRCs checked.</summary>
    private static List<(string Type, byte[] Data)> Chunks(byte[] png)
    {
        // The fixed eight-byte signature that opens a PNG; chunks follow directly, hence the start
        // at 8.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var list = new List<(string, byte[])>();
        int at = 8;
        while (at < png.Length)
        {
            // A chunk is a big-endian length, four letters of type, the data and a CRC, so it
            // takes 12 bytes more than its data. IHDR with 13 data bytes takes 25 and puts the
            // next chunk at 8 + 25 = 33.
            int len = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, len).ToArray();
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + len));
            // The CRC covers type and data but not the length, so the span starts at the type and
            // is 4 + len long.
            Assert.Equal(Crc(png.AsSpan(at + 4, 4 + len)), crc);
            list.Add((type, data));
            at += 12 + len;
        }
        return list;
    }

    // Bit by bit, independent of the writer's table.
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        // The register starts with all bits set and is inverted at the end, as CRC-32 requires.
        // Bits are taken lowest first, which is why the shift goes right and the polynomial is in
        // its reversed form.
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? (c >> 1) ^ 0xEDB88320u : c >> 1;
        }
        return ~c;
    }

    private static byte[] Inflate(byte[] z)
    {
        // IDAT holds a zlib stream with its own header and checksum, which a plain DeflateStream
        // would not accept.
        using var input = new ZLibStream(new MemoryStream(z), CompressionMode.Decompress);
        using var output = new MemoryStream();
        input.CopyTo(output);
        return output.ToArray();
    }

    [Fact]
    public void ThePngHasCheckedChunksAndRowsThatInflateToThePixels()
    {
        var rgb = new byte[] { 255, 0, 0, 0, 255, 0, 0, 0, 255, 10, 20, 30, 40, 50, 60, 70, 80, 90 };
        using var ms = new MemoryStream();
        PngWriter.Write(ms, 3, 2, rgb);
        var chunks = Chunks(ms.ToArray());
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks.Select(c => c.Type));
        var ihdr = chunks[0].Data;
        Assert.Equal(3u, BinaryPrimitives.ReadUInt32BigEndian(ihdr));
        Assert.Equal(2u, BinaryPrimitives.ReadUInt32BigEndian(ihdr.AsSpan(4)));
        // Eight bits per channel, colour type 2 (RGB without alpha), then the standard compression
        // and filter methods and no interlacing.
        Assert.Equal(new byte[] { 8, 2, 0, 0, 0 }, ihdr[8..]);
        var raw = Inflate(chunks[1].Data);
        // Each row is preceded by a filter byte, 0 for none, so two rows of three RGB pixels
        // inflate to 2 * (1 + 9) = 20 bytes.
        Assert.Equal(new byte[] { 0 }.Concat(rgb[..9]).Concat(new byte[] { 0 }).Concat(rgb[9..]), raw);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 0)]
    public void ThePngRefusesAnEmptySize(int w, int h)
    {
        // An empty array is exactly the 0 bytes such an image would need, so a check of the pixel
        // count alone would let it through; the size has to be refused by itself.
        Assert.Throws<ArgumentOutOfRangeException>(() => PngWriter.Write(new MemoryStream(), w, h, Array.Empty<byte>()));
    }

    [Fact]
    public void ThePngRefusesPixelsThatDoNotFillTheImage()
    {
        // 2 * 2 pixels of three bytes need 12; 11 is one short, and the message must name the size
        // needed.
        var e = Assert.Throws<ArgumentException>(() => PngWriter.Write(new MemoryStream(), 2, 2, new byte[11]));
        Assert.Contains("12", e.Message);
    }

    private static LevelRun Run(int n, string outcome, float from, float to)
    {
        var r = new LevelRun
        {
            Level = n,
            Template = n,
            Name = "Level " + n,
            FinishZ = 100,
            InitBodySize = from,
            Outcome = outcome,
            Seconds = 12.5,
            Looks = new GirlData { BodySize = to, XiongSize = 80, PiguSize = 10 },
            CoinsEarned = 40
        };
        // One sample per unit of z, from `from` at z = -5 to `to` at z = 100. With 20 and 80, z =
        // 16 gives 20 + 60 * 21 / 105 = 32.
        for (int z = -5; z <= 100; z++) r.SizeAlong.Add((z, from + (to - from) * (z + 5) / 105f));
        return r;
    }

    [Fact]
    public void TheTableHasARowPerLevelAndCountsTheWins()
    {
        var md = BalanceReport.Table(new[] { Run(1, "won", 20, 80), Run(2, "failed", 60, 30) });
        // A digit right after the opening bar marks a level's row; the heading and the separator
        // line have none and drop out.
        var rows = md.Split('\n').Where(l => l.StartsWith("| ") && char.IsDigit(l[2])).ToList();
        Assert.Equal(2, rows.Count);
        Assert.Contains("| 1 | 1 | Level 1 | Grow | 100 | 20 | 20 | 80 | 80 | 80 | 10 | won | 12.5 | 40 |", rows[0]);
        Assert.Contains("| failed |", rows[1]);
        Assert.Contains("1 of 2 levels won.", md);
    }

    [Fact]
    public void TheChartDrawsEachCurveInItsOwnPanelWhereTheSizeIs()
    {
        // The first and third runs keep one size throughout, so their curves are flat and the
        // exact column sampled does not matter.
        var runs = new[] { Run(1, "won", 50, 50), Run(2, "won", 0, 100), Run(3, "failed", 100, 100) };
        var (w, h, rgb) = BalanceReport.Chart(runs);
        // Panels stand side by side, so the panel of run i (from 0) starts at x = i * PanelWidth.
        Assert.Equal(3 * BalanceReport.PanelWidth, w);
        Assert.Equal(BalanceReport.PanelHeight, h);
        (byte, byte, byte) At(int x, int y) => (rgb[(y * w + x) * 3], rgb[(y * w + x) * 3 + 1], rgb[(y * w + x) * 3 + 2]);
        // Panel 1: size 50 all along, a pink line half-way up the plot (plot spans y 26 … 120).
        int mid = (26 + 119) / 2;
        // mid is 72, so rows 70 to 74 are searched, which allows for rounding and line thickness.
        bool pinkNearMiddle = Enumerable.Range(mid - 2, 5).Any(y => At(BalanceReport.PanelWidth / 2, y) == (0xE0, 0x40, 0x9A));
        Assert.True(pinkNearMiddle);
        // Panel 3 failed: drawn in red, near the top.
        bool redNearTop = Enumerable.Range(26, 6).Any(y => At(2 * BalanceReport.PanelWidth + BalanceReport.PanelWidth / 2, y) == (0xD0, 0x20, 0x20));
        Assert.True(redNearTop);
    }

    [Fact]
    public void WritingTheReportMakesBothFiles()
    {
        BalanceReport.Write(_dir, new[] { Run(1, "won", 20, 80) });
        Assert.StartsWith("# Balance", File.ReadAllText(Path.Combine(_dir, BalanceReport.TableFile)));
        // Called for the assertions inside it: the file on disk must have a valid signature and
        // matching CRCs.
        Chunks(File.ReadAllBytes(Path.Combine(_dir, BalanceReport.ChartFile)));
    }

    /// <summary>
    /// In the second case the arguments end at --balance, leaving no folder to take; in the third
    /// the folder is there but --autoplay is missing. Errors are matched by their beginning, so
    /// more text may follow.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--autoplay", "3", "--balance", "out" }, null)]
    [InlineData(new[] { "--headless", "--autoplay", "3", "--balance" }, "--balance needs a folder")]
    [InlineData(new[] { "--headless", "--balance", "out" }, "--balance is used with --autoplay N")]
    public void TheBalanceOptionGoesWithAutoplay(string[] args, string? error)
    {
        var cl = CommandLine.Parse(args);
        if (error is null)
        {
            Assert.Null(cl.Error);
            Assert.Equal("out", cl.BalanceDir);
        }
        else Assert.StartsWith(error, cl.Error);
    }
}
