using MakeoverRun.Game.Runner.Levels;
using MakeoverRun.Game.Runner.Movement;
namespace MakeoverRun.Game.Bot;

/// <summary>
/// A path across the track for one level: the x to hold at every z, chosen so that she never meets a hazard,
/// keeps to one side of a divider, stays on logs, and passes the pickups and gates the style wants.
/// Worked out once per level by a shortest path over a grid of (z, x) cells.
/// </summary>
public sealed class LevelPlan
{
    /// <summary>Grid spacing along the track.</summary>
    public const float StepZ = 0.5f;
    /// <summary>Grid spacing across the track.</summary>
    public const float StepX = 0.25f;
    /// <summary>Widest x the plan uses; a little inside her steering bounds.</summary>
    public const float MaxX = 10.5f;
    /// <summary>Lateral cells per z step: 0.5 across per 0.5 along keeps turns easy at walking speed.</summary>
    private const int MaxShift = 2;
    public const float StartZ = -5f;

    private const float Blocked = float.PositiveInfinity;
    // Her controller is 0.5 wide each side of her centre; the margin absorbs steering lag.
    private const float Body = 0.5f;
    private const float Margin = 0.45f;
    /// <summary>How far ahead of her the bot reads the path; hazards are kept clear by this much more along z.</summary>
    public const float LookAhead = 1.0f;
    private const float ZGuard = Body + Margin + LookAhead;

    private readonly float[] _x;

    private LevelPlan(LevelTemplate template, PlanStyle style, float[] x, int wanted, int gates)
    {
        Template = template;
        Style = style;
        _x = x;
        WantedPickups = wanted;
        ChosenGates = gates;
    }

    public LevelTemplate Template { get; }
    public PlanStyle Style { get; }

    /// <summary>Pickups the path passes through that the style wants.</summary>
    public int WantedPickups { get; }

    /// <summary>Gates (single or one per door group) the path goes through.</summary>
    public int ChosenGates { get; }

    /// <summary>The style for a template number: the three styles in turn.</summary>
    public static PlanStyle StyleFor(int template) => (PlanStyle)((Math.Max(template, 1) - 1) % 3);

    /// <summary>The x to hold at <paramref name="z"/> (clamped to the planned stretch).</summary>
    public float TargetX(float z)
    {
        float f = (z - StartZ) / StepZ;
        if (f <= 0) return _x[0];
        int i = (int)f;
        if (i >= _x.Length - 1) return _x[^1];
        float t = f - i;
        return _x[i] + (_x[i + 1] - _x[i]) * t;
    }

    /// <summary>A plan that holds the centre line: what the bot plays when a level has no clear path.</summary>
    public static LevelPlan Straight(LevelTemplate template, PlanStyle style)
    {
        int rows = (int)MathF.Ceiling((template.FinishZ + 2f - StartZ) / StepZ) + 1;
        return new LevelPlan(template, style, new float[rows], 0, 0);
    }

    /// <summary>Builds the plan; throws when no path avoids the hazards (the level cannot be won).</summary>
    public static LevelPlan For(LevelTemplate template, PlanStyle style)
    {
        int rows = (int)MathF.Ceiling((template.FinishZ + 2f - StartZ) / StepZ) + 1;
        int lanes = (int)MathF.Round(2 * MaxX / StepX) + 1;
        var scratch = PlanTables.For(rows, lanes);
        var cost = scratch.Cost;
        var forced = scratch.Forced;
        var frozen = scratch.Frozen;

        foreach (var p in template.Pieces) Mark(p, style, cost, forced, frozen, rows, lanes);

        // Shortest path, row by row. Frozen rows (on a slide) keep the lane; forced rows (on a bridge) put her on it.
        var best = scratch.Best;
        var from = scratch.From;
        int startLane = LaneOf(0f);
        for (int l = 0; l < lanes; l++) best[0, l] = l == startLane ? cost[0, l] : Blocked;
        for (int r = 1; r < rows; r++)
        {
            for (int l = 0; l < lanes; l++)
            {
                best[r, l] = Blocked;
                from[r, l] = -1;
                if (forced[r] >= 0 && l != forced[r]) continue;
                if (float.IsPositiveInfinity(cost[r, l])) continue;
                int lo, hi;
                if (forced[r] >= 0 && forced[r - 1] != forced[r]) { lo = 0; hi = lanes - 1; }
                else if (frozen[r]) { lo = hi = l; }
                else { lo = Math.Max(0, l - MaxShift); hi = Math.Min(lanes - 1, l + MaxShift); }
                for (int k = lo; k <= hi; k++)
                {
                    float b = best[r - 1, k];
                    if (float.IsPositiveInfinity(b)) continue;
                    float c = b + cost[r, l] + 0.01f * Math.Abs(k - l);
                    if (c < best[r, l]) { best[r, l] = c; from[r, l] = k; }
                }
            }
        }
        int end = -1;
        for (int l = 0; l < lanes; l++)
            if (!float.IsPositiveInfinity(best[rows - 1, l]) && (end < 0 || best[rows - 1, l] < best[rows - 1, end])) end = l;
        if (end < 0) throw new InvalidOperationException($"{template.FileName}: no path reaches the finish without a hazard");

        var x = new float[rows];
        for (int r = rows - 1, l = end; r >= 0; l = from[r, l], r--) x[r] = XOf(l);

        int wanted = 0, gates = 0;
        foreach (var p in template.Pieces)
        {
            float px = x[Math.Clamp(RowOf(p.Z), 0, rows - 1)];
            switch (p)
            {
                case ItemPiece i when Wants(i, style) > 0 && MathF.Abs(px - i.X) <= 1.0f: wanted++; break;
                case GatePiece g when MathF.Abs(px - g.X) <= g.Width / 2f - 1f: gates++; break;
                case DoorGroupPiece d:
                    foreach (var g in d.Gates) if (MathF.Abs(px - g.X) <= g.Width / 2f - 1f) { gates++; break; }
                    break;
            }
        }
        return new LevelPlan(template, style, x, wanted, gates);
    }

    /// <summary>How much the style wants a pickup: positive aims for it, negative steers clear.</summary>
    public static float Wants(ItemPiece i, PlanStyle style)
    {
        float grow = i.Kind switch
        {
            ItemKind.AddBodySize => 1f,
            ItemKind.SubMoney => -1f,
            ItemKind.ChangeBodySize => MathF.Sign(i.AddSize),
            _ => 0f,
        };
        if (i.Kind == ItemKind.Item) return 0.5f;
        return style switch
        {
            PlanStyle.Grow => grow,
            PlanStyle.Slim => -grow,
            _ => grow * 0.5f,
        };
    }

    // How much the style wants a gate.
    private static float GateWant(GatePiece g, PlanStyle style)
    {
        bool shape = g.Shape != 0, outfit = g.Outfits.Count > 0;
        return style switch
        {
            PlanStyle.Grow => shape ? 3f + g.ShapeTarget / 100f : 1f,
            PlanStyle.Dress => outfit ? 3f : shape ? 1.5f : 1f,
            _ => !shape && !outfit ? 3f : shape ? 0.5f + (100 - g.ShapeTarget) / 100f : 1f,
        };
    }

    private static void Mark(LevelPiece p, PlanStyle style, float[,] cost, int[] forced, bool[] frozen, int rows, int lanes)
    {
        switch (p)
        {
            case FailedPiece f:
                Block(cost, rows, lanes, f.Z - ZGuard, f.Z + f.Len + ZGuard, f.X - f.Width / 2f - Body - Margin, f.X + f.Width / 2f + Body + Margin);
                break;
            case WallVPiece w:
                Block(cost, rows, lanes, w.Z - ZGuard - 1f, w.Z + w.Len + 0.5f, -Player.DividerBound - 0.3f, Player.DividerBound + 0.3f);
                break;
            case LogBridgePiece log:
                // Line up well before the log and stay within a hand's width of its centre line.
                Block(cost, rows, lanes, log.Z - 2.5f, log.Z + log.Len + 0.5f, -99f, log.X - 0.25f);
                Block(cost, rows, lanes, log.Z - 2.5f, log.Z + log.Len + 0.5f, log.X + 0.25f, 99f);
                break;
            case BridgePiece b:
                for (int r = RowOf(b.Z + 0.5f); r <= Math.Min(rows - 1, RowOf(b.Z + b.Len + 0.5f)); r++) forced[r] = LaneOf(b.X);
                break;
            case SlidePiece s:
                for (int r = Math.Max(0, RowOf(s.Z)); r <= Math.Min(rows - 1, RowOf(s.Z + s.Len + 1f)); r++) frozen[r] = true;
                break;
            case BricksPiece b:
                {
                    float half = (b.Columns - 1) * 1.25f / 2f + 0.6f + (b.Rows > 1 ? 0.3f : 0f);
                    Add(cost, rows, lanes, b.Z - 1.2f, b.Z + 1.2f, b.X - half - Body - 0.3f, b.X + half + Body + 0.3f, 4f);
                    break;
                }
            case WallHPiece w:
                if (style != PlanStyle.Slim)
                    Add(cost, rows, lanes, w.Z - 0.5f, w.Z + 2f, w.X - w.Width / 2f - Body, w.X + w.Width / 2f + Body, style == PlanStyle.Grow ? 3f : 1f);
                break;
            case TreadmillPiece t:
                {
                    float perRow = style switch { PlanStyle.Grow => 0.4f, PlanStyle.Slim => -0.25f, _ => 0.05f };
                    Add(cost, rows, lanes, t.Z, t.Z + t.Len, t.X - t.Width / 2f - Body, t.X + t.Width / 2f + Body, perRow);
                    break;
                }
            case ItemPiece i:
                {
                    float want = Wants(i, style);
                    if (want > 0) Add(cost, rows, lanes, i.Z - 0.25f, i.Z + 0.25f, i.X - 1.0f, i.X + 1.0f, -2f * want);
                    else if (want < 0) Add(cost, rows, lanes, i.Z - 1.5f, i.Z + 1.5f, i.X - 1.6f - Body, i.X + 1.6f + Body, -1f * want);
                    break;
                }
            case GatePiece g:
                GateCells(cost, rows, lanes, g, GateWant(g, style));
                break;
            case DoorGroupPiece d:
                foreach (var g in d.Gates) GateCells(cost, rows, lanes, g, GateWant(g, style));
                break;
        }
    }

    private static void GateCells(float[,] cost, int rows, int lanes, GatePiece g, float want) =>
        Add(cost, rows, lanes, g.Z - 0.25f, g.Z + 0.25f, g.X - g.Width / 2f + 1f, g.X + g.Width / 2f - 1f, -2f * want);

    private static void Block(float[,] cost, int rows, int lanes, float z0, float z1, float x0, float x1) =>
        Add(cost, rows, lanes, z0, z1, x0, x1, Blocked);

    private static void Add(float[,] cost, int rows, int lanes, float z0, float z1, float x0, float x1, float value)
    {
        int r0 = Math.Max(0, (int)MathF.Ceiling((z0 - StartZ) / StepZ)), r1 = Math.Min(rows - 1, (int)MathF.Floor((z1 - StartZ) / StepZ));
        int l0 = Math.Max(0, (int)MathF.Ceiling((x0 + MaxX) / StepX)), l1 = Math.Min(lanes - 1, (int)MathF.Floor((x1 + MaxX) / StepX));
        for (int r = r0; r <= r1; r++)
            for (int l = l0; l <= l1; l++)
                cost[r, l] = float.IsPositiveInfinity(value) ? Blocked : cost[r, l] + value;
    }

    private static int RowOf(float z) => (int)MathF.Round((z - StartZ) / StepZ);
    private static int LaneOf(float x) => (int)MathF.Round((Math.Clamp(x, -MaxX, MaxX) + MaxX) / StepX);
    private static float XOf(int lane) => lane * StepX - MaxX;
}
