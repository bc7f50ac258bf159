/*
 * Build creates the whole screen in code under the panel's transform, then stores the parts that
 * change at run time in the panel's fields. The dial gets a RollMultiple component, which receives
 * the needle and the coin label, while the panel keeps the level text, both buttons and the base
 * amount's label. The bands drawn here are only pictures: nothing passes their angles or labels
 * on, so the table must be kept in step with the multiplier rules by hand.
 */
using System.Numerics;
using MakeoverRun.Engine;
using static MakeoverRun.Game.UiKit;

namespace MakeoverRun.Game;

/// <summary>Builds the complete panel's screen: title, dial with the swinging needle, the two reward buttons.</summary>
internal static class CompletePanelView
{
    // Band centres and labels, matching the multiplier table.
    // Narrow neighbouring bands sit on two rings so their labels do not overlap.
    private static readonly (float Angle, float Radius, string Label, Color Color)[] Bands =
    {
        (-34f, 232f, "x2", UiPalette.Lavender), (-14.5f, 182f, "x4", UiPalette.Pink), (-3.5f, 232f, "x5", UiPalette.Gold),
        (11f, 182f, "x3", UiPalette.Mint), (33f, 232f, "x2", UiPalette.Lavender),
    };

    /// <summary>
    /// Fills five fields of the panel, so code that reads them has to run after this method.
    /// </summary>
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

        // Dial: a rounded panel with the multiplier bands on an arc, the needle pivoting at its foot.
        var dial = Node("Dial", c, Top, new Vector2(0, -200), new Vector2(540, 290));
        var back = Shape("DialBack", dial.transform, Center, Vector2.Zero, new Vector2(540, 290), UiPalette.Peach, 60);
        back.raycastTarget = false;
        // The common origin of bands, needle and hub, 24 above the dial's lower edge. Moving it
        // moves the whole gauge together.
        var foot = Node("Foot", dial.transform, Bottom, new Vector2(0, 24), new Vector2(10, 10)).transform;
        foreach (var (angle, radius, label, color) in Bands)
        {
            float rad = angle * Mathf.Deg2Rad;
            // Angles are measured from straight up, positive to the left, hence the minus before
            // the sine. The band at -34° with radius 232 lands at about (130, 192), right of the
            // middle.
            var at = new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * radius;
            // Two bands are labelled x2 and so share the name "Bandx2"; a search by name cannot
            // tell them apart.
            var pill = Shape("Band" + label, foot, Center, at, new Vector2(72, 50), color, 20);
            pill.raycastTarget = false;
            // Tilting the pill by the same angle keeps its upright axis pointing away from the
            // foot.
            pill.transform.localRotation = Mathf.Euler(0, 0, angle);
            Label("Text", pill.transform, Center, Vector2.Zero, new Vector2(72, 50), label, 30, UiPalette.Plum, true).raycastTarget = false;
        }
        // The last argument puts the pivot at the middle of the lower edge, so a rotation swings
        // the tip round the foot. The bar is 150 long, just short of the inner pills, which begin
        // at 182 - 25 = 157.
        var needle = Node("Needle", foot, Center, Vector2.Zero, new Vector2(20, 160), new Vector2(0.5f, 0f)).transform;
        Shape("Bar", needle, Bottom, Vector2.Zero, new Vector2(14, 150), UiPalette.Plum, 7).raycastTarget = false;
        Shape("Hub", foot, Center, Vector2.Zero, new Vector2(44, 44), UiPalette.PinkDark, 22).raycastTarget = false;

        var roll = dial.gameObject.AddComponent<RollMultiple>();
        // Set only once AddComponent has returned, so RollMultiple cannot count on it while being
        // added. Its coin label follows later still, when the reward button exists.
        roll.mPoint = needle;
        panel.mRollMultiple = roll;

        // Reward button: watch an advert for the multiplied coins.
        var reward = RoundButton("RewardBtn", c, Bottom, new Vector2(0, 230), new Vector2(460, 130), UiPalette.Gold, 56);
        // RoundButton must put an Image on the button's own object, or the gradient line below
        // fails on null.
        var rimg = reward.GetComponent<Image>()!;
        rimg.gradientBottom = UiPalette.GoldDark;
        Picture("Coin", reward.transform, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(80, 80), UiSprites.Coin);
        // This label sits on the reward button but is handed to the roll, unlike the normal
        // button's amount, which goes to the panel.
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
