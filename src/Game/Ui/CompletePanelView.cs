using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using static MakeoverRun.Game.Ui.UiKit;

namespace MakeoverRun.Game.Ui;

/// <summary>Builds the complete panel's screen: title, dial with the swinging needle, the two reward buttons.</summary>
internal static class CompletePanelView
{
    // The dial's arc: outer radius of the ring in panel pixels and where the labels sit, just outside it.
    private const float ArcRadius = 212f;
    private const float ArcInner = 150f;
    private const float LabelRadius = 240f;

    private static Color BandColor(int multiple) => multiple switch
    {
        2 => UiPalette.Lavender,
        3 => UiPalette.Mint,
        4 => UiPalette.Pink,
        5 => UiPalette.Gold,
        _ => UiPalette.Track,
    };

    public static void Build(CompletePanel panel)
    {
        var t = panel.transform;
        var shade = Group("Shade", t).gameObject.AddComponent<Image>();
        shade.color = new Color(0.16f, 0.06f, 0.14f, 0.55f);

        var card = Shape("Card", t, Center, new Vector2(0, 40), new Vector2(600, 860), UiPalette.Cream, 48);
        card.shadowColor = UiPalette.Shadow;
        var c = card.transform;
        var ribbon = Shape("Ribbon", c, Top, new Vector2(0, -10), new Vector2(520, 120), UiPalette.Pink, 40);
        ribbon.gradientBottom = UiPalette.PinkDark;
        Label("Title", ribbon.transform, Center, Vector2.Zero, new Vector2(500, 100), "COMPLETE!", 64, Color.white, true);
        panel.mLevelTxt = Label("LevelTxt", c, Top, new Vector2(0, -150), new Vector2(500, 70), "LEVEL 1", 46, UiPalette.Plum, true);

        // Dial: one arc of coloured bands printed from the multiplier table itself, so what is shown is what pays;
        // the needle pivots at the arc's centre and the band under it lights up.
        var dial = Node("Dial", c, Top, new Vector2(0, -206), new Vector2(540, 334));
        var back = Shape("DialBack", dial.transform, Center, Vector2.Zero, new Vector2(540, 334), UiPalette.Peach, 60);
        back.raycastTarget = false;
        var foot = Node("Foot", dial.transform, Bottom, new Vector2(0, 40), new Vector2(10, 10)).transform;
        var roll = dial.gameObject.AddComponent<RollMultiple>();
        var dialView = dial.gameObject.AddComponent<MultiplierDial>();
        // The angles no band covers pay x1: a muted arc under the whole sweep shows them.
        Arc("Gap", foot, -RollMultiple.SwingLimit, RollMultiple.SwingLimit, UiPalette.Track);
        foreach (var (multiple, extents) in roll.table)
            foreach (var e in extents)
            {
                var face = BandColor(multiple);
                var arc = Arc("Band" + multiple, foot, e.Left, e.Right, face);
                float mid = (e.Left + e.Right) * 0.5f * Mathf.Deg2Rad;
                var at = new Vector2(-MathF.Sin(mid), MathF.Cos(mid)) * LabelRadius;
                var label = Label("x" + multiple, foot, Center, at, new Vector2(64, 40), "x" + multiple, 30, UiPalette.Plum, true);
                label.raycastTarget = false;
                label.transform.localRotation = Mathf.Euler(0, 0, (e.Left + e.Right) * 0.5f);
                dialView.bands.Add(new MultiplierDial.Band(e, multiple, arc, label, face));
            }
        var needle = Node("Needle", foot, Center, Vector2.Zero, new Vector2(24, 200), new Vector2(0.5f, 0f)).transform;
        Shape("Bar", needle, Bottom, Vector2.Zero, new Vector2(12, 196), UiPalette.Plum, 6).raycastTarget = false;
        Shape("Tip", needle, Top, new Vector2(0, 0), new Vector2(24, 24), UiPalette.PinkDark, 12).raycastTarget = false;
        Shape("Hub", foot, Center, Vector2.Zero, new Vector2(48, 48), UiPalette.PinkDark, 24).raycastTarget = false;
        Shape("HubDot", foot, Center, Vector2.Zero, new Vector2(18, 18), Color.white, 9).raycastTarget = false;
        dialView.needle = needle;

        roll.mPoint = needle;
        panel.mRollMultiple = roll;

        // Reward button: watch an advert for the multiplied coins.
        var reward = RoundButton("RewardBtn", c, Bottom, new Vector2(0, 182), new Vector2(460, 128), UiPalette.Gold, 56);
        var rimg = reward.GetComponent<Image>()!;
        rimg.gradientBottom = UiPalette.GoldDark;
        Picture("Coin", reward.transform, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(80, 80), UiSprites.Coin);
        roll.mCoinTxt = Label("CoinTxt", reward.transform, Center, new Vector2(30, 14), new Vector2(300, 60), "+ 0", 48, UiPalette.Plum, true);
        Label("Hint", reward.transform, Center, new Vector2(30, -36), new Vector2(300, 40), "WATCH AD", 26, UiPalette.Plum);
        panel.mRewardBtn = reward;

        // Normal button: the base amount, without an advert.
        var normal = RoundButton("NormalBtn", c, Bottom, new Vector2(0, 60), new Vector2(360, 110), UiPalette.PinkSoft, 50);
        Picture("Coin", normal.transform, new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(62, 62), UiSprites.Coin);
        panel.mNormalBtnTxt = Label("NormalBtnTxt", normal.transform, Center, new Vector2(28, 14), new Vector2(220, 52), "0", 40, UiPalette.Plum, true);
        Label("Hint", normal.transform, Center, new Vector2(28, -28), new Vector2(260, 34), "TAKE BASE REWARD", 22, UiPalette.Plum);
        panel.mNormalBtn = normal;
    }

    // A piece of ring from angle `left` to `right` (degrees, counter-clockwise from straight up) around `centre`,
    // laid from thin tiles a degree or so wide, so its edges are true arcs at any size.
    private static List<Image> Arc(string name, Transform centre, float left, float right, Color color)
    {
        const float step = 1.25f;
        var tiles = new List<Image>();
        float thick = ArcRadius - ArcInner, mid = (ArcRadius + ArcInner) * 0.5f;
        int n = Math.Max(1, (int)MathF.Ceiling((right - left) / step));
        float each = (right - left) / n;
        // Tiles overlap by a pixel so no seam shows between them.
        float width = ArcRadius * each * Mathf.Deg2Rad + 1.5f;
        for (int i = 0; i < n; i++)
        {
            float a = left + each * (i + 0.5f);
            float rad = a * Mathf.Deg2Rad;
            var at = new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * mid;
            var tile = Shape(name + "_" + i, centre, Center, at, new Vector2(width, thick), color);
            tile.raycastTarget = false;
            tile.transform.localRotation = Mathf.Euler(0, 0, a);
            tiles.Add(tile);
        }
        return tiles;
    }
}
