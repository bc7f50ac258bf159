/*
 * Paints the demo ad network's current state each frame through the engine's overlay painter. Draw
 * asks for the network, prepares the texts, font and text width, paints a visible banner, and then
 * paints either an advert or the debugger if a session is current. It reads the session and never
 * advances or closes it. The helpers share the painter, font and width limit that Draw sets, so
 * they must run after that setup. Texts are cached in fields and rebuilt when their source
 * changes, which keeps per-frame allocation down.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using EngineColor = MakeoverRun.Engine.Rendering.Color;

namespace MakeoverRun.Game.Sdk;

/// <summary>
/// Draws the demo network on top of everything: the banner strip at the bottom centre and the full-screen
/// overlays of interstitials, rewarded adverts and the mediation debugger.
/// </summary>
public sealed class DemoAdOverlayDrawer : IOverlay
{
    /// <summary>Above the game's canvases.</summary>
    public const int DrawOrder = 10_000;

    /// <summary>
    /// Asked again on each Draw, so the drawer can exist before the network does and follows a
    /// replacement.
    /// </summary>
    private readonly Func<DemoAdNetwork?> _network;
    /// <summary>
    /// Null until Draw stores its painter; the drawing helpers use it without a check.
    /// </summary>
    private IOverlayPainter _p = null!;
    private OverlayFont _font;
    private bool _fontTried, _fontLoaded;

    // Texts are rebuilt only when what they say changes, not every frame.
    private int _shownCountdown = -1;
    /// <summary>
    /// With the countdown and the two flags below, this forms the key of the cached text. The
    /// countdown starts at -1, a value a session's clamped countdown does not reach, so the first
    /// advert builds its text.
    /// </summary>
    private DemoAdKind _shownKind;
    private bool _shownClosable, _shownGranted;
    private string _countdownText = "";
    // A second, shorter line under it, so a long message wraps inside the card instead of running edge to edge.
    private string _countdownLine2 = "";
    /// <summary>
    /// Starts at -1 so that a first status version of 0 or more counts as a change and fetches the
    /// lines.
    /// </summary>
    private int _statusVersion = -1;
    private string[] _statusLines = Array.Empty<string>();

    public DemoAdOverlayDrawer(Func<DemoAdNetwork?> network) { _network = network; }

    public int Order => DrawOrder;

    /// <summary>
    /// Order matters: the painter is stored before EnsureFont, which loads through it, and the
    /// banner is painted before the session so that a full-screen overlay covers it.
    /// </summary>
    public void Draw(GameHost host, IOverlayPainter painter)
    {
        var network = _network();
        if (network is null) return;
        MakeCountdownTexts(network.Settings);
        _p = painter;
        EnsureFont();
        var layout = new DemoAdLayout(painter.Width, painter.Height);
        // Text keeps to the card's width (84 % of the screen), never the whole screen.
        _maxTextWidth = painter.Width * 0.8f;
        if (network.TryGetVisibleBanner(out _, out _, out var background)) DrawBanner(layout, network, background);
        var session = network.Current;
        if (session is null) return;
        if (session.Kind == DemoAdKind.MediationDebugger) DrawDebugger(layout, network);
        else DrawAdvert(layout, network, session);
    }

    private void DrawBanner(in DemoAdLayout layout, DemoAdNetwork network, EngineColor background)
    {
        // The sizes follow the strip's height. At a height of 100 the text size is 36, and the
        // badge starts 20 in and 25 down, 57.6 wide and 50 high, which centres it vertically. The
        // banner text is moved right by one text size to make room for it.
        var r = layout.Banner;
        _p.FillRect(r, Color32.From(background));
        _p.StrokeRect(r, MathF.Max(1f, layout.Unit * 0.06f), new Color32(180, 180, 190, 255));
        float size = r.height * 0.36f;
        var badge = new Rect(r.x + r.height * 0.2f, r.y + r.height * 0.25f, size * 1.6f, r.height * 0.5f);
        _p.FillRoundedRect(badge, 0.4f, 6, new Color32(255, 170, 0, 255));
        DrawCentred("Ad", new Vector2(badge.x + badge.width / 2, badge.y + badge.height / 2), size * 0.8f, new Color32(255, 255, 255, 255));
        DrawCentred(BannerText(network.Settings.NetworkName), new Vector2(r.x + r.width / 2 + size, r.y + r.height / 2), size,
            new Color32(60, 60, 80, 255));
    }

    // Made again only when the network's name changes: joined every frame it was the drawer's only garbage.
    private string BannerText(string networkName)
    {
        // Comparing references avoids reading the characters each frame. An equal name held in
        // another string object merely rebuilds the text once.
        if (!ReferenceEquals(networkName, _bannerName))
        {
            _bannerName = networkName;
            _bannerText = networkName + " banner advert";
        }
        return _bannerText;
    }

    private string? _bannerName;
    private string _bannerText = "";

    private string AdvertTitle(string networkName)
    {
        if (!ReferenceEquals(networkName, _titleName))
        {
            _titleName = networkName;
            _titleText = networkName + " demo advert";
        }
        return _titleText;
    }

    private string? _titleName;
    private string _titleText = "";

    private void DrawAdvert(in DemoAdLayout layout, DemoAdNetwork network, DemoAdSession session)
    {
        var now = network.Now;
        bool rewarded = session.Kind == DemoAdKind.Rewarded;
        // Nearly opaque, so the game and the banner show through only faintly.
        _p.FillRect(0, 0, layout.Width, layout.Height, new Color32(12, 10, 24, 240));

        var card = layout.Card;
        var top = rewarded ? new Color32(24, 170, 160, 255) : new Color32(190, 70, 160, 255);
        var bottom = rewarded ? new Color32(250, 190, 60, 255) : new Color32(110, 60, 210, 255);
        _p.FillGradientV((int)card.x, (int)card.y, (int)card.width, (int)card.height, top, bottom);
        // A slow bounce, so the player can see the advert is playing.
        float t = (float)session.Elapsed(now);
        float bob = MathF.Sin(t * 2.4f) * layout.Unit * 0.6f;
        // Only the circles use the bouncing height; the titles below take just centre.X and stay
        // still.
        var centre = new Vector2(card.x + card.width / 2, card.y + card.height * 0.42f + bob);
        _p.FillCircle(centre, card.width * 0.2f, new Color32(255, 255, 255, 70));
        _p.FillCircle(centre, card.width * 0.12f, new Color32(255, 255, 255, 140));
        DrawCentred(rewarded ? "Rewarded advert" : "Advert", new Vector2(centre.X, card.y + layout.Unit * 1.6f), layout.Unit * 1.3f, White);
        DrawCentred(AdvertTitle(network.Settings.NetworkName), new Vector2(centre.X, card.yMax - layout.Unit * 2.2f), layout.Unit * 0.9f, White);
        DrawCentred("Tap the advert to visit the sponsor", new Vector2(centre.X, card.yMax - layout.Unit * 1.0f), layout.Unit * 0.6f,
            new Color32(255, 255, 255, 200));

        // A length of zero or less counts as finished, which avoids dividing by zero. Otherwise 2
        // s played of 8 gives 0.25, and the clamp keeps the bar inside its track once the advert
        // has run past its end.
        float progress = session.Seconds <= 0 ? 1f : (float)Math.Clamp(session.Elapsed(now) / session.Seconds, 0, 1);
        var bar = layout.ProgressBar;
        _p.FillRect(bar, new Color32(255, 255, 255, 50));
        _p.FillRect(new Rect(bar.x, bar.y, bar.width * progress, bar.height), bottom);

        // Must run before the two lines below are drawn, as it refreshes the texts they use.
        UpdateCountdown(session, now);
        DrawCentred(_countdownText, new Vector2(layout.Width / 2f, bar.yMax + layout.Unit * 1.4f), layout.Unit * 0.9f, White);
        DrawCentred(_countdownLine2, new Vector2(layout.Width / 2f, bar.yMax + layout.Unit * 2.6f), layout.Unit * 0.8f, White);

        bool closable = session.CanClose(now);
        var close = layout.CloseButton;
        var closeCentre = new Vector2(close.x + close.width / 2, close.y + close.height / 2);
        _p.FillCircle(closeCentre, close.width / 2, closable ? new Color32(255, 255, 255, 230) : new Color32(255, 255, 255, 60));
        if (closable) DrawCross(closeCentre, close.width);
        else
        {
            // Rounds up, so 1.6 s left shows 2 and the number does not reach 0 while the button is
            // still locked. Waits of 100 or more have no entry in Digits and show dots.
            int wait = Math.Max(1, (int)Math.Ceiling(session.ClosableAfter - session.Elapsed(now)));
            DrawCentred(wait < Digits.Length ? Digits[wait] : "...", closeCentre, close.height * 0.5f, White);
        }
    }

    /// <summary>
    /// Picks the text from the session's state. For an interstitial of 5 s that is closable after 2
    /// s: at 1.5 s played the wait is 1, giving "You can close the advert in 1 s"; at 3 s it is
    /// closable with 2 left, giving "Advert ends in 2 s"; at 5 s nothing is left and it says "You
    /// may close the advert". A rewarded advert counts down to its reward until RewardGranted is
    /// set, whatever the time says.
    /// </summary>
    private void UpdateCountdown(DemoAdSession session, DateTime now)
    {
        int shown = session.CountdownShown(now);
        bool closable = session.CanClose(now);
        if (shown == _shownCountdown && session.Kind == _shownKind && closable == _shownClosable && session.RewardGranted == _shownGranted) return;
        _shownCountdown = shown;
        _shownKind = session.Kind;
        _shownClosable = closable;
        _shownGranted = session.RewardGranted;
        _countdownLine2 = "";
        if (session.Kind == DemoAdKind.Rewarded && session.RewardGranted)
        {
            _countdownText = "Reward earned!";
            _countdownLine2 = "Close the advert to collect it.";
        }
        else if (session.Kind == DemoAdKind.Rewarded)
            _countdownText = (uint)shown < (uint)_rewardIn.Length ? _rewardIn[shown] : RewardInText(shown);
        else
        {
            int wait = Math.Max(1, (int)Math.Ceiling(session.ClosableAfter - session.Elapsed(now)));
            _countdownText = closable
                ? (shown > 0 ? ((uint)shown < (uint)_endsIn.Length ? _endsIn[shown] : EndsInText(shown)) : "You may close the advert")
                : (uint)wait < (uint)_closableIn.Length ? _closableIn[wait] : ClosableInText(wait);
        }
    }

    // The countdown's texts for each second, made when the network is first drawn (or its settings change) rather
    // than on the advert's frames, once a second.
    private static string RewardInText(int s) => $"Reward in {s} s - closing now forfeits it";
    private static string EndsInText(int s) => $"Advert ends in {s} s - you may close it";
    private static string ClosableInText(int s) => $"You can close the advert in {s} s";

    private string[] _rewardIn = Array.Empty<string>(), _endsIn = Array.Empty<string>(), _closableIn = Array.Empty<string>();
    private DemoAdNetworkSettings? _textsFor;

    private void MakeCountdownTexts(DemoAdNetworkSettings settings)
    {
        // The settings' properties are init-only, so the same object means the same lengths and
        // the tables still fit.
        if (ReferenceEquals(settings, _textsFor)) return;
        _textsFor = settings;
        double longest = Math.Max(settings.RewardedSeconds, Math.Max(settings.InterstitialSeconds, settings.InterstitialSkipSeconds));
        // Two more entries than the longest time rounded up: 8 s gives 10 entries, for 0 to 9. The
        // cap of 600 bounds the tables, and a length that is not finite gets the minimum of 2;
        // numbers beyond the table go through the fallback formatting.
        int count = double.IsFinite(longest) ? (int)Math.Clamp(Math.Ceiling(longest) + 2, 2, 600) : 2;
        _rewardIn = new string[count];
        _endsIn = new string[count];
        _closableIn = new string[count];
        for (int i = 0; i < count; i++)
        {
            _rewardIn[i] = RewardInText(i);
            _endsIn[i] = EndsInText(i);
            _closableIn[i] = ClosableInText(i);
        }
    }

    private void DrawDebugger(in DemoAdLayout layout, DemoAdNetwork network)
    {
        _p.FillRect(0, 0, layout.Width, layout.Height, new Color32(20, 24, 32, 245));
        // The lines are copied into an array once per status version, so an unchanged status is
        // not queried again each frame.
        if (_statusVersion != network.StatusVersion)
        {
            _statusVersion = network.StatusVersion;
            _statusLines = network.StatusLines().ToArray();
        }
        float size = layout.Unit * 0.8f;
        // The list starts below the heading. With a unit of 20 the first line is at 80, the text
        // size is 16 and each line moves down by 25.6.
        float y = layout.Unit * 4f;
        DrawLeft("Mediation debugger", new Vector2(layout.Unit, layout.Unit * 1.6f), layout.Unit * 1.1f, White);
        foreach (var line in _statusLines)
        {
            DrawLeft(line, new Vector2(layout.Unit, y), size, new Color32(200, 220, 255, 255));
            y += size * 1.6f;
        }
        var close = layout.CloseButton;
        var c = new Vector2(close.x + close.width / 2, close.y + close.height / 2);
        _p.FillCircle(c, close.width / 2, new Color32(255, 255, 255, 230));
        DrawCross(c, close.width);
        DrawCentred("Tap the cross or press Esc to close", new Vector2(layout.Width / 2f, layout.Height - layout.Unit * 1.5f), size,
            new Color32(160, 170, 190, 255));
    }

    private void DrawCross(Vector2 centre, float diameter)
    {
        float arm = diameter * 0.22f, thick = MathF.Max(2f, diameter * 0.08f);
        var ink = new Color32(30, 30, 40, 255);
        _p.Line(centre - new Vector2(arm, arm), centre + new Vector2(arm, arm), thick, ink);
        _p.Line(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thick, ink);
    }

    private static readonly Color32 White = new(255, 255, 255, 255);

    /// <summary>
    /// Prebuilt "0" to "99", so the number in the close button costs no new string per frame.
    /// </summary>
    private static readonly string[] Digits = Enumerable.Range(0, 100).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private float _maxTextWidth = float.MaxValue;

    /// <summary>
    /// Centres the text on the point by measuring it first. The letter spacing passed to both calls
    /// is 5 % of the size, and the two must match or the text would sit off centre.
    /// </summary>
    private void DrawCentred(string text, Vector2 centre, float size, Color32 colour)
    {
        if (text.Length == 0) return;
        if (_fontLoaded)
        {
            var m = _p.MeasureText(_font, text, size, size * 0.05f);
            // Narrow windows: shrink a long line rather than cut it at the edges.
            if (m.X > _maxTextWidth)
            {
                // Spacing shrinks along with the size, so scaling by the ratio fits the line: 1000
                // wide against a limit of 800 turns size 30 into 24. It is measured again because
                // the centring below needs the new width and height.
                size *= _maxTextWidth / m.X;
                m = _p.MeasureText(_font, text, size, size * 0.05f);
            }
            _p.DrawText(_font, text, centre - m / 2, size, size * 0.05f, colour);
        }
        else
        {
            // The built-in font takes whole pixel sizes, so 17.6 becomes 17, and the size itself
            // stands in for the text's height.
            int s = (int)size;
            int w = _p.MeasureText(text, s);
            _p.DrawText(text, (int)(centre.X - w / 2f), (int)(centre.Y - s / 2f), s, colour);
        }
    }

    private void DrawLeft(string text, Vector2 topLeft, float size, Color32 colour)
    {
        if (_fontLoaded) _p.DrawText(_font, text, topLeft, size, size * 0.05f, colour);
        else _p.DrawText(text, (int)topLeft.X, (int)topLeft.Y, (int)size, colour);
    }

    private void EnsureFont()
    {
        if (_fontTried)
        {
            // Loaded once per window; asking again finds it, also in a window opened after the first.
            if (_fontLoaded) _font = _p.LoadFont(FontPath, FontAtlas, out _) ?? _font;
            return;
        }
        // Set before the attempt, so a missing or damaged font is tried once and logged at most
        // once, not on each frame.
        _fontTried = true;
        try
        {
            // A missing file is not logged; _fontLoaded stays false and the text helpers use the
            // built-in font.
            if (!File.Exists(FontPath)) return;
            if (_p.LoadFont(FontPath, FontAtlas, out var problem) is { } font)
            {
                _font = font;
                _fontLoaded = true;
            }
            else Debug.LogError($"Advert overlay font {FontPath} is damaged ({problem}); the built-in font is used.");
        }
        catch (Exception e) when (e is IOException or DirectoryNotFoundException)
        {
            Debug.LogWarning("Advert overlay font unavailable (" + e.Message + "); the built-in font is used.");
        }
    }

    private const int FontAtlas = 64;

    /// <summary>
    /// Kept after the first use because EnsureFont needs the path on each frame once the font has
    /// loaded.
    /// </summary>
    private string? _fontPath;

    private string FontPath => _fontPath ??= ContentPaths.Combine("fonts", "DejaVuSans-Bold.ttf");
}
