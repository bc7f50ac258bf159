/*
 * Creates the pause screen's objects in code and stores the buttons, state labels and pills in the
 * fields of the PausePanel it is given. Build lays the rows out from top to bottom with a running
 * y offset, and Switch makes the three rows that show an ON or OFF state. Nothing here reacts to
 * presses: PausePanel attaches the listeners and refreshes the states afterwards.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using static MakeoverRun.Game.Ui.UiKit;

namespace MakeoverRun.Game.Ui;

/// <summary>Builds the pause screen: a card with a ribbon title, the resume button, restart, three switches and quit.</summary>
internal static class PausePanelView
{
    private const float ButtonWidth = 440f;
    private const float ButtonHeight = 96f;
    private const float Gap = 18f;

    /// <summary>
    /// PausePanel.Init calls this only while mResumeBtn is null, and right afterwards collects the
    /// buttons for pad focus and adds their listeners. A button left unassigned here would get
    /// neither.
    /// </summary>
    public static void Build(PausePanel panel)
    {
        var t = panel.transform;
        // The shade takes every touch, so nothing under the card can be pressed.
        var shade = Group("Shade", t).gameObject.AddComponent<Image>();
        shade.color = new Color(0.12f, 0.05f, 0.12f, 0.6f);
        var card = Shape("Card", t, Center, new Vector2(0, 20), new Vector2(560, 940), UiPalette.Cream, 48);
        card.shadowColor = UiPalette.Shadow;
        var c = card.transform;
        var ribbon = Shape("Ribbon", c, Top, new Vector2(0, -10), new Vector2(480, 120), UiPalette.Lavender, 40);
        Label("Title", ribbon.transform, Center, Vector2.Zero, new Vector2(460, 100), "PAUSED", 64, UiPalette.Plum, true);

        // Offset of the next row from the card's top, growing more negative downwards. After each
        // row it drops by that row's height plus Gap.
        float y = -158f;
        var resume = RoundButton("ResumeBtn", c, Top, new Vector2(0, y), new Vector2(ButtonWidth, ButtonHeight + 14), UiPalette.Pink, 52);
        resume.GetComponent<Image>()!.gradientBottom = UiPalette.PinkDark;
        Picture("PlayIcon", resume.transform, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(54, 54), UiSprites.Play);
        Label("Text", resume.transform, Center, new Vector2(20, 2), new Vector2(320, 90), "RESUME", 50, Color.white, true).outlineColor = UiPalette.PinkDark;
        panel.mResumeBtn = resume;
        // The resume button is 14 taller than the rest, so its step is 96 + 14 + 18 = 128 and
        // restart lands at -286. The later steps are 114, giving -400, -514 and -628 for the
        // switches and -742 for quit.
        y -= ButtonHeight + 14 + Gap;

        var restart = RoundButton("RestartBtn", c, Top, new Vector2(0, y), new Vector2(ButtonWidth, ButtonHeight), UiPalette.Lavender, 46);
        Label("Text", restart.transform, Center, Vector2.Zero, new Vector2(400, 80), "RESTART LEVEL", 40, UiPalette.Plum, true);
        panel.mRestartBtn = restart;
        y -= ButtonHeight + Gap;

        (panel.mSoundBtn, panel.mSoundState, panel.mSoundPill) = Switch("SoundBtn", c, y, "Sound");
        y -= ButtonHeight + Gap;
        (panel.mVibrationBtn, panel.mVibrationState, panel.mVibrationPill) = Switch("VibrationBtn", c, y, "Vibration");
        y -= ButtonHeight + Gap;
        (panel.mFullScreenBtn, panel.mFullScreenState, panel.mFullScreenPill) = Switch("FullScreenBtn", c, y, "Full screen");
        y -= ButtonHeight + Gap;

        var quit = RoundButton("QuitBtn", c, Top, new Vector2(0, y), new Vector2(300, 84), UiPalette.PinkSoft, 42);
        Label("Text", quit.transform, Center, Vector2.Zero, new Vector2(280, 70), "QUIT", 38, UiPalette.Plum, true);
        panel.mQuitBtn = quit;

        // Fixed text: Esc and M are handled in PauseControl, so a key changed there must be
        // changed here too.
        Label("Keys", c, Bottom, new Vector2(0, 26), new Vector2(520, 40), "Esc: resume     M: sound     F11: full screen", 24, UiPalette.Plum.WithAlpha(0.6f));
    }

    // A row that reads like a setting: its name on the left, an ON / OFF pill on the right.
    private static (Button, Text, Image) Switch(string name, Transform parent, float y, string caption)
    {
        var btn = RoundButton(name, parent, Top, new Vector2(0, y), new Vector2(ButtonWidth, ButtonHeight), Color.white, 46);
        // Relies on RoundButton putting an Image on the button's own object; without one the next
        // line would throw.
        var face = btn.GetComponent<Image>()!;
        face.gradientBottom = UiPalette.Peach;
        Label("Caption", btn.transform, new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(260, 70), caption, 38, UiPalette.Plum, true,
            TextAnchor.MiddleLeft);
        var pill = Shape("Pill", btn.transform, new Vector2(1, 0.5f), new Vector2(-22, 0), new Vector2(116, 60), UiPalette.Mint, 30);
        // The pill only displays the state, so it lets presses through to the row's button.
        pill.raycastTarget = false;
        // The initial ON and mint are overwritten when PausePanel.Refresh runs, which happens as
        // the panel opens.
        var state = Label("State", pill.transform, Center, new Vector2(0, 1), new Vector2(110, 54), "ON", 32, Color.white, true);
        state.outlineColor = new Color(0.23f, 0.1f, 0.2f, 0.35f);
        return (btn, state, pill);
    }
}
