using System.Numerics;
using MakeoverRun.Engine;
using static MakeoverRun.Game.UiKit;

namespace MakeoverRun.Game;

/// <summary>Builds the complete panel's screen: title, dial with the swinging needle, the two reward buttons.</summary>
internal static class CompletePanelView
{
    // Band centres and labels, matching the multiplier table.
    private static readonly (float Angle, string Label, Color Color)[] Bands =
    {
        (-34f, "x2", UiPalette.Lavender), (-14.5f, "x4", UiPalette.Pink), (-3.5f, "x5", UiPalette.Gold),
        (11f, "x3", UiPalette.Mint), (33f, "x2", UiPalette.Lavender),
    };

    public static void Build(CompletePanel panel)
    {
        var t = panel.transform;
        var shade = Group("Shade", t).gameObject.AddComponent<Image>();
        shade.color = new Color(0.16f, 0.06f, 0.14f, 0.55f);

        var card = Shape("Card", t, Center, new Vector2(0, 40), new Vector2(600, 820), UiPalette.Cream, 48);
        card.shadowColor = UiPalette.Shadow;
        var c = card.transform;
        var ribbon = Shape("Ribbon", c, Top, new Vector2(0, -10), new Vector2(520, 120), UiPalette.Pink, 40);
        ribbon.gradientBottom = UiPalette.PinkDark;
        Label("Title", ribbon.transform, Center, Vector2.Zero, new Vector2(500, 100), "COMPLETE!", 64, Color.white, true);
        panel.mLevelTxt = Label("LevelTxt", c, Top, new Vector2(0, -160), new Vector2(500, 70), "LEVEL 1", 46, UiPalette.Plum, true);

        // Dial: a half disc with the multiplier bands, the needle pivoting at its foot.
        var dial = Node("Dial", c, Top, new Vector2(0, -250), new Vector2(520, 300));
        var foot = Node("Foot", dial.transform, Bottom, new Vector2(0, 20), new Vector2(10, 10)).transform;
        Shape("Disc", dial.transform, Bottom, new Vector2(0, -240), new Vector2(520, 520), UiPalette.Peach, 260).raycastTarget = false;
        foreach (var (angle, label, color) in Bands)
        {
            float rad = angle * Mathf.Deg2Rad;
            var at = new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * 205f;
            var pill = Shape("Band" + label, foot, Center, at, new Vector2(86, 62), color, 24);
            pill.raycastTarget = false;
            pill.transform.localRotation = Mathf.Euler(0, 0, angle);
            Label("Text", pill.transform, Center, Vector2.Zero, new Vector2(86, 62), label, 36, UiPalette.Plum, true).raycastTarget = false;
        }
        var needle = Node("Needle", foot, Center, Vector2.Zero, new Vector2(20, 180), new Vector2(0.5f, 0f)).transform;
        Shape("Bar", needle, Bottom, Vector2.Zero, new Vector2(16, 170), UiPalette.Plum, 8).raycastTarget = false;
        Shape("Hub", foot, Center, Vector2.Zero, new Vector2(44, 44), UiPalette.PinkDark, 22).raycastTarget = false;

        var roll = dial.gameObject.AddComponent<RollMultiple>();
        roll.mPoint = needle;
        panel.mRollMultiple = roll;

        // Reward button: watch an advert for the multiplied coins.
        var reward = RoundButton("RewardBtn", c, Bottom, new Vector2(0, 250), new Vector2(460, 130), UiPalette.Gold, 56);
        var rimg = reward.GetComponent<Image>()!;
        rimg.gradientBottom = UiPalette.GoldDark;
        Picture("Coin", reward.transform, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(80, 80), UiSprites.Coin);
        roll.mCoinTxt = Label("CoinTxt", reward.transform, Center, new Vector2(30, 14), new Vector2(300, 60), "+ 0", 48, UiPalette.Plum, true);
        Label("Hint", reward.transform, Center, new Vector2(30, -36), new Vector2(300, 40), "WATCH AD", 26, UiPalette.Plum);
        panel.mRewardBtn = reward;

        // Normal button: the base amount.
        var normal = RoundButton("NormalBtn", c, Bottom, new Vector2(0, 90), new Vector2(320, 96), UiPalette.PinkSoft, 44);
        Picture("Coin", normal.transform, new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(60, 60), UiSprites.Coin);
        panel.mNormalBtnTxt = Label("NormalBtnTxt", normal.transform, Center, new Vector2(24, 0), new Vector2(200, 60), "0", 40, UiPalette.Plum, true);
        panel.mNormalBtn = normal;
    }
}
