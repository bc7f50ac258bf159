/*
 * Lays out the failed panel in code and hands its one interactive part, the retry button, back
 * through panel.mRetryBtn. FailedPanel.Init calls Build when that field is empty and adds the
 * click listener straight afterwards.
 */
using System.Numerics;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using static MakeoverRun.Game.Ui.UiKit;

namespace MakeoverRun.Game.Ui;

/// <summary>Builds the failed panel's screen: a card with a broken heart and the retry button.</summary>
internal static class FailedPanelView
{
    public static void Build(FailedPanel panel)
    {
        var t = panel.transform;
        var shade = Group("Shade", t).gameObject.AddComponent<Image>();
        shade.color = new Color(0.12f, 0.05f, 0.12f, 0.45f);
        // The card sits high: the camera shows the girl under it.
        var card = Shape("Card", t, Center, new Vector2(0, 190), new Vector2(560, 620), UiPalette.Cream, 48);
        card.shadowColor = UiPalette.Shadow;
        var c = card.transform;
        // Parented to the card, like the pieces below, so moving the card moves them all. Offsets
        // run upwards from the named anchor: negative y hangs down from the top, positive y rises
        // from the bottom.
        var ribbon = Shape("Ribbon", c, Top, new Vector2(0, -10), new Vector2(480, 120), UiPalette.Lavender, 40);
        Label("Title", ribbon.transform, Center, Vector2.Zero, new Vector2(460, 100), "OOPS!", 64, UiPalette.Plum, true);
        Label("Sub", c, Top, new Vector2(0, -160), new Vector2(500, 60), "She didn't make it this time", 32, UiPalette.Plum);
        Picture("Heart", c, Center, new Vector2(0, -10), new Vector2(190, 190), UiSprites.HeartBroken, UiPalette.Pink);
        var retry = RoundButton("RetryBtn", c, Bottom, new Vector2(0, 80), new Vector2(400, 130), UiPalette.Pink, 56);
        retry.GetComponent<Image>()!.gradientBottom = UiPalette.PinkDark;
        Label("Text", retry.transform, Center, Vector2.Zero, new Vector2(380, 100), "TRY AGAIN", 52, Color.white, true);
        // Must be set before Build returns, since Init skips a null button without a message and
        // the retry click would do nothing.
        panel.mRetryBtn = retry;
    }
}
