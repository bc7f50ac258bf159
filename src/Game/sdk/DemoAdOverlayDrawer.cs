/*
 * Each frame the host calls Draw, which asks a delegate for the current network, draws the banner
 * if one is visible and then, over it, either the advert or the mediation debugger, depending on
 * the session's kind. Boxes and positions come from a DemoAdLayout made anew from the frame size,
 * so nothing about the window is kept except the text width limit. Text goes through DrawCentred
 * and DrawLeft, which use the font that EnsureFont loads on the first draw with a network, or
 * raylib's built-in font when that load failed. Countdown, banner and status texts are cached
 * between frames, and Dispose gives the font back.
 */
using System.Numerics;
using MakeoverRun.Engine;
using MakeoverRun.Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineColor = MakeoverRun.Engine.Color;

namespace MakeoverRun.Game;

/// <summary>
/// Draws the demo network on top of everything: the banner strip at the bottom centre and the full-screen
/// overlays of interstitials, rewarded adverts and the mediation debugger.
/// </summary>
public sealed class DemoAdOverlayDrawer : IOverlayDrawer, IDisposable
{
    /// <summary>Above the game's canvases.</summary>
    public const int DrawOrder = 10_000;

    /// <summary>
    /// Asked again on every draw, so the network may be absent at first or change later without
    /// this drawer being rebuilt.
    /// </summary>
    private readonly Func<DemoAdNetwork?> _network;
    private Font _font;
    /// <summary>
    /// The first flag stops a failed load from being repeated, the second says that _font holds a
    /// font this class must unload and may draw with.
    /// </summary>
    private bool _fontTried, _fontLoaded;

    // Texts are rebuilt only when what they say changes, not every frame.
    private int _shownCountdown = -1;
    /// <summary>
    /// Together with the countdown number these fields are the key of the cached text.
    /// UpdateCountdown compares all four before it builds a new string.
    /// </summary>
    private DemoAdKind _shownKind;
    private bool _shownClosable, _shownGranted;
    private string _countdownText = "";
    // A second, shorter line under it, so a long message wraps inside the card instead of running edge to edge.
    private string _countdownLine2 = "";
    /// <summary>
    /// Starts at -1 so that a first StatusVersion of 0 or more counts as a change and fills the
    /// lines.
    /// </summary>
    private int _statusVersion = -1;
    private string[] _statusLines = Array.Empty<string>();

    public DemoAdOverlayDrawer(Func<DemoAdNetwork?> network) { _network = network; }

    public int Order => DrawOrder;

    public void Draw(GameHost host, in OverlayFrame frame)
    {
        var network = _network();
        if (network is null) return;
        // Loading uploads a texture, which needs raylib's window, so it waits for a draw instead
        // of happening in the constructor. Without a network the method has already returned and
        // no font is loaded.
        EnsureFont();
        var layout = new DemoAdLayout(frame.Width, frame.Height);
        // Text keeps to the card's width (84 % of the screen), never the whole screen.
        _maxTextWidth = frame.Width * 0.8f;
        // The banner does not depend on a session, so it comes before the session check. Being
        // drawn first, it also lies under any full-screen overlay.
        if (network.TryGetVisibleBanner(out _, out _, out var background)) DrawBanner(layout, network, background);
        var session = network.Current;
        if (session is null) return;
        if (session.Kind == DemoAdKind.MediationDebugger) DrawDebugger(layout, network);
        else DrawAdvert(layout, network, session);
    }

    private void DrawBanner(in DemoAdLayout layout, DemoAdNetwork network, EngineColor background)
    {
        var r = layout.Banner;
        RL.DrawRectangleRec(Rl(r), ToRl(background));
        // The border follows the layout unit but is at least one pixel thick, so it does not
        // vanish in a small window.
        RL.DrawRectangleLinesEx(Rl(r), MathF.Max(1f, layout.Unit * 0.06f), new Raylib_cs.Color(180, 180, 190, 255));
        // Everything in the strip is scaled from its height. With a height of 100 the text is 36
        // high, and the badge starts 20 from the left and measures 57.6 by 50.
        float size = r.height * 0.36f;
        var badge = new Rectangle(r.x + r.height * 0.2f, r.y + r.height * 0.25f, size * 1.6f, r.height * 0.5f);
        RL.DrawRectangleRounded(badge, 0.4f, 6, new Raylib_cs.Color(255, 170, 0, 255));
        DrawCentred("Ad", new Vector2(badge.X + badge.Width / 2, badge.Y + badge.Height / 2), size * 0.8f, new Raylib_cs.Color(255, 255, 255, 255));
        // The centre is moved right by one text size to leave room for the badge on the left.
        DrawCentred(BannerText(network.Settings.NetworkName), new Vector2(r.x + r.width / 2 + size, r.y + r.height / 2), size,
            new Raylib_cs.Color(60, 60, 80, 255));
    }

    // Made again only when the network's name changes: joined every frame it was the drawer's only garbage.
    private string BannerText(string networkName)
    {
        // Comparing references costs no character scan per frame. An equal name held in another
        // string object only causes one more join.
        if (!ReferenceEquals(networkName, _bannerName))
        {
            _bannerName = networkName;
            _bannerText = networkName + " banner advert";
        }
        return _bannerText;
    }

    private string? _bannerName;
    private string _bannerText = "";

    private void DrawAdvert(in DemoAdLayout layout, DemoAdNetwork network, DemoAdSession session)
    {
        // The time is read once, so the bounce, progress bar, countdown and close button of one
        // frame agree with each other.
        var now = network.Now;
        bool rewarded = session.Kind == DemoAdKind.Rewarded;
        RL.DrawRectangle(0, 0, layout.Width, layout.Height, new Raylib_cs.Color(12, 10, 24, 240));

        var card = layout.Card;
        var top = rewarded ? new Raylib_cs.Color(24, 170, 160, 255) : new Raylib_cs.Color(190, 70, 160, 255);
        var bottom = rewarded ? new Raylib_cs.Color(250, 190, 60, 255) : new Raylib_cs.Color(110, 60, 210, 255);
        RL.DrawRectangleGradientV((int)card.x, (int)card.y, (int)card.width, (int)card.height, top, bottom);
        // A slow bounce, so the player can see the advert is playing.
        float t = (float)session.Elapsed(now);
        // The sine makes one full swing in 2π / 2.4, about 2.6 seconds, and moves the circles up
        // to 0.6 units either way.
        float bob = MathF.Sin(t * 2.4f) * layout.Unit * 0.6f;
        var centre = new Vector2(card.x + card.width / 2, card.y + card.height * 0.42f + bob);
        RL.DrawCircleV(centre, card.width * 0.2f, new Raylib_cs.Color(255, 255, 255, 70));
        RL.DrawCircleV(centre, card.width * 0.12f, new Raylib_cs.Color(255, 255, 255, 140));
        DrawCentred(rewarded ? "Rewarded advert" : "Advert", new Vector2(centre.X, card.y + layout.Unit * 1.6f), layout.Unit * 1.3f, White);
        DrawCentred(network.Settings.NetworkName + " demo advert", new Vector2(centre.X, card.yMax - layout.Unit * 2.2f), layout.Unit * 0.9f, White);
        DrawCentred("Tap the advert to visit the sponsor", new Vector2(centre.X, card.yMax - layout.Unit * 1.0f), layout.Unit * 0.6f,
            new Raylib_cs.Color(255, 255, 255, 200));

        // A session of zero or negative length counts as finished, which also avoids dividing by
        // zero. Otherwise 3 s elapsed out of 12 gives 0.25, and the clamp keeps the fill inside
        // the bar once the time has run out.
        float progress = session.Seconds <= 0 ? 1f : (float)Math.Clamp(session.Elapsed(now) / session.Seconds, 0, 1);
        var bar = layout.ProgressBar;
        RL.DrawRectangleRec(Rl(bar), new Raylib_cs.Color(255, 255, 255, 50));
        RL.DrawRectangleRec(new Rectangle(bar.x, bar.y, bar.width * progress, bar.height), bottom);

        // Must run before the two lines below it are drawn, because it refreshes the fields they
        // read.
        UpdateCountdown(session, now);
        DrawCentred(_countdownText, new Vector2(layout.Width / 2f, bar.yMax + layout.Unit * 1.4f), layout.Unit * 0.9f, White);
        DrawCentred(_countdownLine2, new Vector2(layout.Width / 2f, bar.yMax + layout.Unit * 2.6f), layout.Unit * 0.8f, White);

        bool closable = session.CanClose(now);
        var close = layout.CloseButton;
        var closeCentre = new Vector2(close.x + close.width / 2, close.y + close.height / 2);
        RL.DrawCircleV(closeCentre, close.width / 2, closable ? new Raylib_cs.Color(255, 255, 255, 230) : new Raylib_cs.Color(255, 255, 255, 60));
        if (closable) DrawCross(closeCentre, close.width);
        else
        {
            // Rounded up and held at 1 or more, so a locked button never shows 0: closable after 5
            // s with 3.2 s elapsed leaves 1.8 and shows 2. Digits holds 0 to 99, so a wait of 100
            // or more is drawn as dots.
            int wait = Math.Max(1, (int)Math.Ceiling(session.ClosableAfter - session.Elapsed(now)));
            DrawCentred(wait < Digits.Length ? Digits[wait] : "...", closeCentre, close.height * 0.5f, White);
        }
    }

    private void UpdateCountdown(DemoAdSession session, DateTime now)
    {
        int shown = session.CountdownShown(now);
        bool closable = session.CanClose(now);
        // This runs every frame, and the interpolated strings below would allocate each time, so
        // it leaves early while all four parts of the key are unchanged.
        if (shown == _shownCountdown && session.Kind == _shownKind && closable == _shownClosable && session.RewardGranted == _shownGranted) return;
        _shownCountdown = shown;
        _shownKind = session.Kind;
        _shownClosable = closable;
        _shownGranted = session.RewardGranted;
        // Cleared first because only the reward-granted branch fills it. DrawCentred skips an
        // empty string, so the other cases show one line.
        _countdownLine2 = "";
        // A granted reward is tested before the plain rewarded case, which would otherwise keep
        // warning that closing forfeits it. For other adverts the text depends on whether closing
        // is allowed and, if so, on whether seconds remain: 3 left gives "Advert ends in 3 s", 0
        // gives only the permission to close.
        if (session.Kind == DemoAdKind.Rewarded && session.RewardGranted)
        {
            _countdownText = "Reward earned!";
            _countdownLine2 = "Close the advert to collect it.";
        }
        else if (session.Kind == DemoAdKind.Rewarded)
            _countdownText = $"Reward in {shown} s - closing now forfeits it";
        else
            _countdownText = closable ? (shown > 0 ? $"Advert ends in {shown} s - you may close it" : "You may close the advert") : $"You can close the advert in {Math.Max(1, (int)Math.Ceiling(session.ClosableAfter - session.Elapsed(now)))} s";
    }

    private void DrawDebugger(in DemoAdLayout layout, DemoAdNetwork network)
    {
        RL.DrawRectangle(0, 0, layout.Width, layout.Height, new Raylib_cs.Color(20, 24, 32, 245));
        // The lines are copied into an array only when the network reports a new version, so an
        // open debugger does not rebuild them every frame.
        if (_statusVersion != network.StatusVersion)
        {
            _statusVersion = network.StatusVersion;
            _statusLines = network.StatusLines().ToArray();
        }
        float size = layout.Unit * 0.8f;
        float y = layout.Unit * 4f;
        DrawLeft("Mediation debugger", new Vector2(layout.Unit, layout.Unit * 1.6f), layout.Unit * 1.1f, White);
        foreach (var line in _statusLines)
        {
            DrawLeft(line, new Vector2(layout.Unit, y), size, new Raylib_cs.Color(200, 220, 255, 255));
            // Each line advances by 1.6 text sizes, which is 0.8 × 1.6 = 1.28 layout units,
            // starting at 4 units so that the heading stays clear.
            y += size * 1.6f;
        }
        var close = layout.CloseButton;
        var c = new Vector2(close.x + close.width / 2, close.y + close.height / 2);
        RL.DrawCircleV(c, close.width / 2, new Raylib_cs.Color(255, 255, 255, 230));
        DrawCross(c, close.width);
        DrawCentred("Tap the cross or press Esc to close", new Vector2(layout.Width / 2f, layout.Height - layout.Unit * 1.5f), size,
            new Raylib_cs.Color(160, 170, 190, 255));
    }

    private static void DrawCross(Vector2 centre, float diameter)
    {
        // Both sizes follow the button: a diameter of 50 gives arms of 11 and a thickness of 4.
        // Below a diameter of 25 the thickness stays at 2 so the cross remains visible.
        float arm = diameter * 0.22f, thick = MathF.Max(2f, diameter * 0.08f);
        var ink = new Raylib_cs.Color(30, 30, 40, 255);
        RL.DrawLineEx(centre - new Vector2(arm, arm), centre + new Vector2(arm, arm), thick, ink);
        RL.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thick, ink);
    }

    private static readonly Raylib_cs.Color White = new(255, 255, 255, 255);

    /// <summary>
    /// Made once so that the number on the locked close button needs no new string each frame.
    /// </summary>
    private static readonly string[] Digits = Enumerable.Range(0, 100).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// No limit until Draw sets it from the frame width, which it does before any text is drawn.
    /// </summary>
    private float _maxTextWidth = float.MaxValue;

    private void DrawCentred(string text, Vector2 centre, float size, Raylib_cs.Color colour)
    {
        if (text.Length == 0) return;
        if (_fontLoaded)
        {
            // Letter spacing is 5 % of the size here and in the draw call, and the two must match
            // or the text would sit off centre.
            var m = RL.MeasureTextEx(_font, text, size, size * 0.05f);
            // Narrow windows: shrink a long line rather than cut it at the edges.
            if (m.X > _maxTextWidth)
            {
                // Width grows in proportion to size and spacing, so one correction is enough: 1000
                // wide at size 50 with a limit of 800 becomes size 40. The text is measured again
                // because centring needs the new width and height.
                size *= _maxTextWidth / m.X;
                m = RL.MeasureTextEx(_font, text, size, size * 0.05f);
            }
            RL.DrawTextEx(_font, text, centre - m / 2, size, size * 0.05f, colour);
        }
        else
        {
            // The built-in font takes whole pixel sizes, and its measure call returns only a
            // width, so the size itself serves as the height when centring.
            int s = (int)size;
            int w = RL.MeasureText(text, s);
            RL.DrawText(text, (int)(centre.X - w / 2f), (int)(centre.Y - s / 2f), s, colour);
        }
    }

    private void DrawLeft(string text, Vector2 topLeft, float size, Raylib_cs.Color colour)
    {
        if (_fontLoaded) RL.DrawTextEx(_font, text, topLeft, size, size * 0.05f, colour);
        else RL.DrawText(text, (int)topLeft.X, (int)topLeft.Y, (int)size, colour);
    }

    // What the native loader draws when given no list.
    private static readonly int[] AsciiCodePoints = Enumerable.Range(32, 95).ToArray();

    private void EnsureFont()
    {
        if (_fontTried) return;
        // Set before the attempt, so a missing, damaged or unreadable file is tried and reported
        // once and not on every frame.
        _fontTried = true;
        try
        {
            var path = ContentPaths.Combine("fonts", "DejaVuSans-Bold.ttf");
            if (!File.Exists(path)) return;
            if (FontFileCheck.Problem(path, AsciiCodePoints) is string problem)
            {
                Debug.LogError($"Advert overlay font {path} is damaged ({problem}); the built-in font is used.");
                return;
            }
            // Passing null and 0 loads raylib's default set of 95 characters, 32 to 126, the same
            // range that was checked above. Text outside it has no glyph of its own in this font.
            _font = RL.LoadFontEx(path, 64, null, 0);
            _fontLoaded = _font.Texture.Id != 0;
            // Glyphs are rasterised at 64 and drawn at many other sizes, so they are filtered
            // smoothly when scaled.
            if (_fontLoaded) RL.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        }
        catch (Exception e) when (e is IOException or DirectoryNotFoundException)
        {
            Debug.LogWarning("Advert overlay font unavailable (" + e.Message + "); the built-in font is used.");
        }
    }

    private static Rectangle Rl(Rect r) => new(r.x, r.y, r.width, r.height);

    /// <summary>
    /// Engine channels run from 0 to 1. They are clamped before the cast, since 1.2 × 255 = 306
    /// does not fit in a byte, and the cast drops the fraction, so 0.5 becomes 127.
    /// </summary>
    private static Raylib_cs.Color ToRl(EngineColor c) =>
        new((byte)(Math.Clamp(c.r, 0, 1) * 255), (byte)(Math.Clamp(c.g, 0, 1) * 255), (byte)(Math.Clamp(c.b, 0, 1) * 255), (byte)(Math.Clamp(c.a, 0, 1) * 255));

    public void Dispose()
    {
        // Only a font that was loaded is unloaded, and clearing the flag makes a second call do
        // nothing. Because the attempt is still marked as made, a later draw would use the
        // built-in font.
        if (_fontLoaded) RL.UnloadFont(_font);
        _fontLoaded = false;
    }
}
