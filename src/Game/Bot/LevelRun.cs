using System.Globalization;
using System.Text;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Game.Bot;

/// <summary>What one level played by the bot came to, and the body size it had along the track.</summary>
public sealed class LevelRun
{
    public int Level { get; init; }
    public int Template { get; init; }
    /// <summary>Templates whose files were rejected and passed over before <see cref="Template"/> was played.</summary>
    public IReadOnlyList<int> Skipped { get; init; } = System.Array.Empty<int>();
    public string Name { get; init; } = "";
    public PlanStyle Style { get; init; }
    public float FinishZ { get; init; }
    public float InitBodySize { get; init; }
    /// <summary>"won", "failed" or "stuck" (neither within the time allowed).</summary>
    public string Outcome { get; set; } = "stuck";
    /// <summary>Game seconds from the play button to the end of the run.</summary>
    public double Seconds { get; set; }
    public GirlData Looks { get; set; } = new();
    /// <summary>Coins the complete panel paid out.</summary>
    public int CoinsEarned { get; set; }
    /// <summary>Coins spent in the management area after the level.</summary>
    public int CoinsPaid { get; set; }
    /// <summary>Where she ended, for a failed or stuck run.</summary>
    public float EndZ { get; set; }
    public float EndX { get; set; }
    /// <summary>Body size sampled every metre of track: (z, size).</summary>
    public List<(float Z, float Size)> SizeAlong { get; } = new();

    public bool Won => Outcome == "won";

    /// <summary>One line of JSON.</summary>
    public string ToJson()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(256);
        sb.Append("{\"level\":").Append(Level.ToString(c));
        sb.Append(",\"template\":").Append(Template.ToString(c));
        if (Skipped.Count > 0) sb.Append(",\"skipped\":[").Append(string.Join(",", Skipped.Select(t => t.ToString(c)))).Append(']');
        sb.Append(",\"outcome\":\"").Append(Outcome).Append('"');
        sb.Append(",\"seconds\":").Append(Seconds.ToString("0.00", c));
        sb.Append(",\"bodySize\":").Append(Looks.BodySize.ToString("0.##", c));
        sb.Append(",\"chest\":").Append(Looks.XiongSize.ToString("0.##", c));
        sb.Append(",\"hips\":").Append(Looks.PiguSize.ToString("0.##", c));
        sb.Append(",\"looks\":\"").Append(Looks.ToString()).Append('"');
        sb.Append(",\"coinsEarned\":").Append(CoinsEarned.ToString(c));
        sb.Append(",\"coinsPaid\":").Append(CoinsPaid.ToString(c));
        if (!Won)
        {
            sb.Append(",\"endZ\":").Append(EndZ.ToString("0.#", c));
            sb.Append(",\"endX\":").Append(EndX.ToString("0.#", c));
        }
        sb.Append('}');
        return sb.ToString();
    }
}
