/*
 * Turns the results of a run into two files in one folder. Write is the entry point: Table builds
 * the Markdown as a string, and Chart paints RGB bytes that PngWriter encodes. Chart gives each
 * level one cell of a grid and lets Panel draw it, and every pixel goes through Canvas.Set, which
 * clips and stores the colour. Nothing is kept between calls, so Table and Chart can also be used
 * alone. Table formats its numbers with the invariant culture, so the machine's locale does not
 * change them.
 */
using System.Globalization;
using System.Text;

namespace MakeoverRun.Game.Bot;

/// <summary>
/// The designer's view of a bot run: "balance.md", a table of every level played, and "balance.png", one small chart
/// per level of body size (0 … 100, up) along the track (start to finish, right).
/// </summary>
public static class BalanceReport
{
    public const string TableFile = "balance.md";
    public const string ChartFile = "balance.png";

    /// <summary>
    /// Upper limit of panels in a row; with fewer runs the image gets narrower instead of leaving
    /// empty columns.
    /// </summary>
    public const int Columns = 6;
    public const int PanelWidth = 220;
    public const int PanelHeight = 130;
    private const int Pad = 10;
    private const int LabelHeight = 16;

    /// <summary>
    /// Replaces both files if they exist. File errors are not caught here: the callers catch them
    /// and return exit code 1.
    /// </summary>
    public static void Write(string folder, IReadOnlyList<LevelRun> runs)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, TableFile), Table(runs));
        using var png = File.Create(Path.Combine(folder, ChartFile));
        var (w, h, rgb) = Chart(runs);
        PngWriter.Write(png, w, h, rgb);
    }

    public static string Table(IReadOnlyList<LevelRun> runs)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("# Balance");
        sb.AppendLine();
        sb.AppendLine("| level | template | name | plan | finish (m) | start size | lowest | highest | final size | chest | hips | outcome | seconds | coins |");
        sb.AppendLine("|---:|---:|---|---|---:|---:|---:|---:|---:|---:|---:|---|---:|---:|");
        foreach (var r in runs)
        {
            // Starting from the initial size keeps both values defined when there are no samples,
            // and counts the start itself: start 50 with samples 55 and 70 gives 50 and 70.
            float lo = r.InitBodySize, hi = r.InitBodySize;
            foreach (var (_, s) in r.SizeAlong) { lo = MathF.Min(lo, s); hi = MathF.Max(hi, s); }
            // A bar in the name would open an extra cell and shift the rest of the row.
            sb.Append("| ").Append(r.Level.ToString(c)).Append(" | ").Append(r.Template.ToString(c)).Append(" | ").Append(r.Name.Replace("|", "/"))
              .Append(" | ").Append(r.Style).Append(" | ").Append(r.FinishZ.ToString("0", c))
              .Append(" | ").Append(r.InitBodySize.ToString("0", c)).Append(" | ").Append(lo.ToString("0", c)).Append(" | ").Append(hi.ToString("0", c))
              .Append(" | ").Append(r.Looks.BodySize.ToString("0", c)).Append(" | ").Append(r.Looks.XiongSize.ToString("0", c))
              .Append(" | ").Append(r.Looks.PiguSize.ToString("0", c)).Append(" | ").Append(r.Outcome)
              .Append(" | ").Append(r.Seconds.ToString("0.0", c)).Append(" | ").Append(r.CoinsEarned.ToString(c)).AppendLine(" |");
        }
        int won = 0;
        foreach (var r in runs) if (r.Won) won++;
        sb.AppendLine();
        sb.Append(won.ToString(c)).Append(" of ").Append(runs.Count.ToString(c)).AppendLine(" levels won.");
        return sb.ToString();
    }

    /// <summary>The chart's pixels: width, height, RGB rows top to bottom.</summary>
    public static (int Width, int Height, byte[] Rgb) Chart(IReadOnlyList<LevelRun> runs)
    {
        // An empty list counts as one, which avoids dividing by zero columns and yields a single
        // blank cell.
        int n = Math.Max(1, runs.Count);
        // Rows are rounded up: 8 runs give 6 columns and (8 + 5) / 6 = 2 rows, so 1320 × 260
        // pixels.
        int cols = Math.Min(Columns, n), rows = (n + cols - 1) / cols;
        int w = cols * PanelWidth, h = rows * PanelHeight;
        var img = new Canvas(w, h);
        img.Fill(0, 0, w, h, 0xFFF8F2u);
        for (int i = 0; i < runs.Count; i++)
        {
            int ox = i % cols * PanelWidth, oy = i / cols * PanelHeight;
            Panel(img, runs[i], ox, oy);
        }
        return (w, h, img.Pixels);
    }

    private static void Panel(Canvas img, LevelRun r, int ox, int oy)
    {
        // The plot box is 200 × 94 pixels; x1 and y1 lie just outside it.
        int x0 = ox + Pad, x1 = ox + PanelWidth - Pad, y0 = oy + Pad + LabelHeight, y1 = oy + PanelHeight - Pad;
        img.Fill(x0, y0, x1 - x0, y1 - y0, 0xFFFFFFu);
        // Quarter lines of size; the half line a little darker.
        for (int q = 1; q < 4; q++)
        {
            int y = y1 - (y1 - y0) * q / 4;
            img.Fill(x0, y, x1 - x0, 1, q == 2 ? 0xD8C8D0u : 0xEEE4E8u);
        }
        img.Frame(x0, y0, x1 - x0, y1 - y0, 0xB8A8B0u);
        uint line = r.Won ? 0xE0409Au : 0xD02020u;
        Text(img, ox + Pad, oy + 4, r.Template.ToString(CultureInfo.InvariantCulture), r.Won ? 0x3B2545u : 0xD02020u);
        if (!r.Won) Text(img, x1 - 3 * 8, oy + 4, "X", 0xD02020u);
        // The track is taken to begin at z = -5, hence the added 5; the minimum of 1 keeps the
        // division below valid.
        float finish = MathF.Max(1f, r.FinishZ + 5f);
        // Negative means no point yet, so the first sample only sets the pen and a lone sample
        // draws nothing.
        int px = -1, py = -1;
        foreach (var (z, s) in r.SizeAlong)
        {
            // With the finish at 95, z = -5 lands on x0 and z = 95 on x1 - 1; samples beyond
            // either end stay on that edge.
            int x = x0 + (int)MathF.Round((x1 - x0 - 1) * Math.Clamp((z + 5f) / finish, 0f, 1f));
            // Rows count downwards, so size is subtracted: 0 gives y1 - 1, 50 gives y1 - 47 and
            // 100 gives y0 + 1.
            int y = y1 - 1 - (int)MathF.Round((y1 - y0 - 2) * Math.Clamp(s / 100f, 0f, 1f));
            if (px >= 0) img.Line(px, py, x, y, line);
            px = x; py = y;
        }
    }

    // Digits and a few letters, 3 × 5, drawn at twice the size: enough for template numbers.
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['0'] = "111101101101111",
        ['1'] = "010110010010111",
        ['2'] = "111001111100111",
        ['3'] = "111001111001111",
        ['4'] = "101101111001001",
        ['5'] = "111100111001111",
        ['6'] = "111100111101111",
        ['7'] = "111001010010010",
        ['8'] = "111101111101111",
        ['9'] = "111101111001111",
        ['X'] = "101101010101101",
    };

    private static void Text(Canvas img, int x, int y, string s, uint color)
    {
        foreach (char ch in s)
        {
            // Glyph strings run row by row, so index 7 is column 1 of row 2, drawn 2 right and 4
            // down. A character without a glyph leaves a gap.
            if (Glyphs.TryGetValue(ch, out var g))
                for (int i = 0; i < 15; i++)
                    if (g[i] == '1') img.Fill(x + i % 3 * 2, y + i / 3 * 2, 2, 2, color);
            x += 8;
        }
    }

    private sealed class Canvas
    {
        private readonly int _w, _h;
        public Canvas(int w, int h) { _w = w; _h = h; Pixels = new byte[w * h * 3]; }
        public byte[] Pixels { get; }

        public void Set(int x, int y, uint c)
        {
            // A negative coordinate becomes a huge unsigned value, so one comparison covers both
            // ends. Unchecked, an x past the right edge would write into the next row.
            if ((uint)x >= (uint)_w || (uint)y >= (uint)_h) return;
            int i = (y * _w + x) * 3;
            Pixels[i] = (byte)(c >> 16);
            Pixels[i + 1] = (byte)(c >> 8);
            Pixels[i + 2] = (byte)c;
        }

        public void Fill(int x, int y, int w, int h, uint c)
        {
            for (int j = y; j < y + h; j++)
                for (int i = x; i < x + w; i++) Set(i, j, c);
        }

        public void Frame(int x, int y, int w, int h, uint c)
        {
            Fill(x, y, w, 1, c); Fill(x, y + h - 1, w, 1, c); Fill(x, y, 1, h, c); Fill(x + w - 1, y, 1, h, c);
        }

        // Two pixels thick so the curve reads at a glance.
        public void Line(int xa, int ya, int xb, int yb, uint c)
        {
            // Bresenham's line: dy is kept negative and err tells which axis steps next. From
            // (0,0) to (4,2) it visits (1,1), (2,1), (3,2), then (4,2).
            int dx = Math.Abs(xb - xa), dy = -Math.Abs(yb - ya), sx = xa < xb ? 1 : -1, sy = ya < yb ? 1 : -1, err = dx + dy;
            while (true)
            {
                Set(xa, ya, c); Set(xa, ya + 1, c);
                if (xa == xb && ya == yb) break;
                // Saved before err changes, so both tests judge the same error and one pass can
                // step diagonally.
                int e2 = 2 * err;
                if (e2 >= dy) { err += dy; xa += sx; }
                if (e2 <= dx) { err += dx; ya += sy; }
            }
        }
    }
}
