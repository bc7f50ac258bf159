/*
 * Simulates an advert network with timers and random draws. A load draws its outcome at once and
 * queues a delayed step on the scheduler; Tick runs the due steps, which raise the events of the
 * format concerned. Showing a full-screen advert opens a session as Current and blocks game input;
 * Tick then advances it, grants the reward and handles taps and closing. SetSdkKey must come
 * before InitializeSdk, and loads made before initialisation has finished are answered with a
 * failure event. Unless Tick is called regularly, no load finishes and no countdown moves.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Game.Sdk;

/// <summary>
/// A local ad network that needs no outside service. Loading takes a while and may find nothing, showing may fail
/// (all from <see cref="DemoAdNetworkSettings"/>); a shown advert is a full-screen overlay with a countdown that
/// blocks game input until the player closes it, and the banner is a strip at the bottom centre. Every event is
/// raised from <see cref="Tick"/>, on the main thread, in the order a mediation layer raises them.
/// </summary>
public sealed class DemoAdNetwork : IAdNetwork, IDisposable
{
    /// <summary>
    /// State of one interstitial or rewarded ad unit. Loading leads either to Ready or back to
    /// neither flag, and showing clears Ready, so one load serves at most one show.
    /// </summary>
    private sealed class FullScreenUnit
    {
        public bool Loading;
        public bool Ready;
        // Whether the load under way finds an advert, drawn when it started.
        public bool Filled;
        // The unit's delayed steps, made with the unit: a unit loads and shows again and again.
        public Action FinishLoad = null!;
        public Action RaiseShown = null!;
        public Action RaiseDisplayFailed = null!;
    }

    private static readonly AdErrorInfo DisplayFailure = new(AdErrorCode.DisplayFailed, "The advert could not be shown.", "");
    private static readonly AdReward Reward = new("reward", 1);
    /// <summary>
    /// These two are built in the constructor because their text includes the network name from the
    /// settings.
    /// </summary>
    private readonly AdErrorInfo _noFill;
    private readonly AdErrorInfo _noBanner;
    private readonly Dictionary<string, AdInfo> _infos = new(StringComparer.Ordinal);

    /// <summary>
    /// State of one banner. Loaded and Visible are set independently, in either order, and the
    /// banner counts as on screen only when both hold. Loaded stays set once a load has succeeded.
    /// </summary>
    private sealed class BannerUnit
    {
        public bool Loading;
        public bool Loaded;
        public bool Visible;
        /// <summary>
        /// Stays true after the first impression, so hiding and showing the banner again pays no
        /// second time.
        /// </summary>
        public bool ImpressionCounted;
        public BannerPosition Position;
        public Color Background = Color.white;
    }

    private readonly DemoAdNetworkSettings _settings;
    private readonly Func<DateTime> _now;
    private readonly SdkScheduler _scheduler;
    private readonly Random _random;
    private readonly Dictionary<string, FullScreenUnit> _interstitials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FullScreenUnit> _rewarded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BannerUnit> _banners = new(StringComparer.Ordinal);
    /// <summary>
    /// The input this network has pushed a block onto, or null when it holds none. It is remembered
    /// so that the pop reaches the same object even if the current host has changed since.
    /// </summary>
    private InputState? _blockedInput;
    private string _sdkKey = "";
    private bool _initStarted;
    private DateTime _lastTick;

    public DemoAdNetwork(DemoAdNetworkSettings settings, Func<DateTime>? now = null)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        // The host is looked up at each reading, so the default clock follows the current host and
        // falls back to system time without one. Load delays, countdowns and frame steps all use
        // this clock.
        _now = now ?? (static () => GameHost.Current?.WallClock.UtcNow ?? DateTime.UtcNow);
        _scheduler = new SdkScheduler(_now);
        // Seed 0 asks for an unseeded generator. Any other seed repeats the same draws, provided
        // the loads and shows come in the same order.
        _random = settings.RandomSeed != 0 ? new Random(settings.RandomSeed) : new Random();
        _noFill = new AdErrorInfo(AdErrorCode.NoFill, "No advert is available right now.", settings.NetworkName + ": no fill");
        _noBanner = new AdErrorInfo(AdErrorCode.NoFill, "No banner is available right now.", settings.NetworkName + ": no fill");
    }

    public event Action? SdkInitialized;

    public AdFormatEvents Interstitial { get; } = new();
    public AdFormatEvents Rewarded { get; } = new();
    public AdFormatEvents Banner { get; } = new();

    public DemoAdNetworkSettings Settings => _settings;

    /// <summary>Without a window nobody can press close: adverts then end by themselves once they have run.</summary>
    public bool AutoClose { get; set; }

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Show calls Begin with the real unit, info and times before opening one of these. Since the
    /// objects are reused, a reference kept from Current may later describe another advert.
    /// </summary>
    private readonly DemoAdSession _interstitialSession = new(DemoAdKind.Interstitial, "", new AdInfo("", ""), default, 0, 0);
    private readonly DemoAdSession _rewardedSession = new(DemoAdKind.Rewarded, "", new AdInfo("", ""), default, 0, 0);

    /// <summary>The overlay on screen, or null. An advert's session is started afresh for the next advert of its format.</summary>
    public DemoAdSession? Current { get; private set; }

    /// <summary>Bumped on every change the debugger view shows.</summary>
    public int StatusVersion { get; private set; }

    public DateTime Now => _now();

    // ---- initialisation ----

    public void SetSdkKey(string sdkKey) => _sdkKey = sdkKey ?? "";

    public void InitializeSdk()
    {
        // Tests the start flag and not IsInitialized, so a second call during the delay queues no
        // second completion. The flag is set only after the key check, so a call that failed for
        // want of a key can be repeated.
        if (_initStarted) return;
        if (string.IsNullOrWhiteSpace(_sdkKey))
        {
            Debug.LogError("Ad network: no SDK key was set before initialising; adverts stay off.");
            return;
        }
        _initStarted = true;
        _scheduler.AddTimeTask(() =>
        {
            // Set before the event is raised, so that a handler can start loading adverts straight
            // away.
            IsInitialized = true;
            Changed();
            SdkInitialized?.Invoke();
        }, _settings.InitSeconds);
    }

    public void ShowMediationDebugger()
    {
        if (Current is not null) return;
        var info = new AdInfo("", _settings.NetworkName);
        // The debugger view uses a new session with zero times. Tick neither grants it a reward
        // nor closes it automatically.
        Open(new DemoAdSession(DemoAdKind.MediationDebugger, "", info, _now(), 0, 0));
    }

    // ---- full-screen formats ----

    public void LoadInterstitial(string adUnitId) => Load(_interstitials, Interstitial, adUnitId);

    public bool IsInterstitialReady(string adUnitId) => IsReady(_interstitials, adUnitId);

    public void ShowInterstitial(string adUnitId) => Show(_interstitials, Interstitial, DemoAdKind.Interstitial, adUnitId);

    public void LoadRewardedAd(string adUnitId) => Load(_rewarded, Rewarded, adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => IsReady(_rewarded, adUnitId);

    public void ShowRewardedAd(string adUnitId) => Show(_rewarded, Rewarded, DemoAdKind.Rewarded, adUnitId);

    /// <summary>
    /// A dictionary lookup throws on a null key, so a null id is tested first and counts as not
    /// ready.
    /// </summary>
    private static bool IsReady(Dictionary<string, FullScreenUnit> units, string adUnitId) =>
        adUnitId is not null && units.TryGetValue(adUnitId, out var u) && u.Ready;

    private void Load(Dictionary<string, FullScreenUnit> units, AdFormatEvents events, string adUnitId)
    {
        if (string.IsNullOrWhiteSpace(adUnitId))
        {
            Debug.LogError("Ad network: a load was asked for without an ad-unit id.");
            return;
        }
        if (!IsInitialized)
        {
            PostNotInitialized(events, adUnitId);
            return;
        }
        if (!units.TryGetValue(adUnitId, out var unit)) units[adUnitId] = unit = NewUnit(events, adUnitId);
        // Already loading or loaded: a second load changes nothing, as with real mediation.
        if (unit.Loading || unit.Ready) return;
        unit.Loading = true;
        Changed();
        // The draw is at least 0 and below 1, so a rate of 0 never fills and a rate of 1 does
        // every time. At 0.8, a draw of 0.79 fills and a draw of 0.8 does not.
        unit.Filled = _random.NextDouble() < _settings.FillRate;
        _scheduler.AddTimeTask(unit.FinishLoad, LoadSeconds());
    }

    // Its own method: a lambda in Load would have every load make the captured variables' holder, used or not.
    private void PostNotInitialized(AdFormatEvents events, string adUnitId) =>
        Post(() => events.RaiseLoadFailed(adUnitId, new AdErrorInfo(AdErrorCode.NotInitialized, "The ad network is not initialised.", "")));

    /// <summary>
    /// Each step captures the unit, its id and its format's events, so it can be queued again
    /// without arguments. FinishLoad reads Filled only when it runs; the value still belongs to
    /// that load because Load refuses another while Loading is set.
    /// </summary>
    private FullScreenUnit NewUnit(AdFormatEvents events, string adUnitId)
    {
        var unit = new FullScreenUnit();
        unit.FinishLoad = () =>
        {
            // Cleared before any event, so a LoadFailed handler can ask for a new load at once;
            // with the flag still set, Load would ignore it.
            unit.Loading = false;
            if (unit.Filled)
            {
                // Set before Loaded is raised, so a handler may show the advert immediately.
                unit.Ready = true;
                Changed();
                events.RaiseLoaded(adUnitId, Info(adUnitId));
            }
            else
            {
                Changed();
                events.RaiseLoadFailed(adUnitId, _noFill);
            }
        };
        unit.RaiseShown = () =>
        {
            var info = Info(adUnitId);
            // Both events are raised in one queued step, which keeps Displayed ahead of
            // RevenuePaid.
            events.RaiseDisplayed(adUnitId, info);
            events.RaiseRevenuePaid(adUnitId, info);
        };
        unit.RaiseDisplayFailed = () => events.RaiseDisplayFailed(adUnitId, DisplayFailure, Info(adUnitId));
        return unit;
    }

    private void Show(Dictionary<string, FullScreenUnit> units, AdFormatEvents events, DemoAdKind kind, string adUnitId)
    {
        // A refused show is only logged. No DisplayFailed follows, so a caller waiting for an
        // event should check readiness first.
        if (!IsReady(units, adUnitId))
        {
            Debug.LogWarning("Ad network: show asked for ad unit '" + adUnitId + "' with nothing loaded; ignored.");
            return;
        }
        // This return comes before Ready is cleared, so the unit stays loaded and can be shown
        // once the present overlay is gone.
        if (Current is not null)
        {
            Debug.LogWarning("Ad network: an advert is already on screen; show ignored.");
            return;
        }
        var unit = units[adUnitId];
        // Used up before the failure draw: an advert that fails to display is spent too, and its
        // unit must be loaded again.
        unit.Ready = false;
        Changed();
        var info = Info(adUnitId);
        if (_random.NextDouble() < _settings.DisplayFailureRate)
        {
            Post(unit.RaiseDisplayFailed);
            return;
        }
        // Each format's session is made once and started afresh: adverts follow one another all session long.
        var session = kind == DemoAdKind.Rewarded ? _rewardedSession : _interstitialSession;
        if (kind == DemoAdKind.Rewarded) session.Begin(kind, adUnitId, info, _now(), _settings.RewardedSeconds, 0);
        else session.Begin(kind, adUnitId, info, _now(), _settings.InterstitialSeconds, _settings.InterstitialSkipSeconds);
        // The overlay opens and input is blocked at once, while Displayed and RevenuePaid wait for
        // the scheduler.
        Open(session);
        Post(unit.RaiseShown);
    }

    private void Open(DemoAdSession session)
    {
        Current = session;
        var input = GameHost.Current?.Input;
        // At most one block is held, matched by the single pop in ReleaseInput. Without a host
        // there is no input to block.
        if (input is not null && _blockedInput is null)
        {
            input.PushBlock();
            _blockedInput = input;
        }
        Changed();
    }

    /// <summary>Closes the overlay as the player's close button does; false while it cannot be closed yet.</summary>
    public bool Close()
    {
        var session = Current;
        if (session is null || !session.CanClose(_now())) return false;
        // The overlay and the input block are removed before Hidden is raised, so a handler can
        // show the next advert at once. Were Current still set, Show would refuse it.
        Current = null;
        ReleaseInput();
        Changed();
        // The debugger view belongs to no advert format, so it closes without an event.
        var events = session.Kind switch
        {
            DemoAdKind.Interstitial => Interstitial,
            DemoAdKind.Rewarded => Rewarded,
            _ => null,
        };
        events?.RaiseHidden(session.AdUnitId, session.Info);
        return true;
    }

    /// <summary>A tap on the advert itself.</summary>
    public void Click()
    {
        var session = Current;
        if (session is null) return;
        if (session.Kind == DemoAdKind.Interstitial) Interstitial.RaiseClicked(session.AdUnitId, session.Info);
        else if (session.Kind == DemoAdKind.Rewarded) Rewarded.RaiseClicked(session.AdUnitId, session.Info);
    }

    /// <summary>
    /// May be called repeatedly: once the block is popped the field is null, and further calls do
    /// nothing.
    /// </summary>
    private void ReleaseInput()
    {
        _blockedInput?.PopBlock();
        _blockedInput = null;
    }

    public double LongestAdvertSeconds => Math.Max(_settings.InterstitialSeconds, _settings.RewardedSeconds);

    // ---- banner ----

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        if (string.IsNullOrWhiteSpace(adUnitId))
        {
            Debug.LogError("Ad network: a banner was asked for without an ad-unit id.");
            return;
        }
        // A repeated call keeps the banner's colour and visibility and updates its position. It
        // starts a load only when none is under way or finished, so calling again after a failed
        // load is the way to retry.
        if (!_banners.TryGetValue(adUnitId, out var banner)) _banners[adUnitId] = banner = new BannerUnit();
        banner.Position = position;
        if (banner.Loading || banner.Loaded) return;
        if (!IsInitialized)
        {
            Post(() => Banner.RaiseLoadFailed(adUnitId, new AdErrorInfo(AdErrorCode.NotInitialized, "The ad network is not initialised.", "")));
            return;
        }
        banner.Loading = true;
        bool filled = _random.NextDouble() < _settings.BannerFillRate;
        _scheduler.AddTimeTask(() =>
        {
            banner.Loading = false;
            if (!filled)
            {
                Changed();
                Banner.RaiseLoadFailed(adUnitId, _noBanner);
                return;
            }
            banner.Loaded = true;
            Changed();
            Banner.RaiseLoaded(adUnitId, Info(adUnitId));
            // Covers a ShowBanner made while the load was still running: the banner was already
            // visible then, but could not be counted.
            CountBannerImpression(adUnitId, banner);
        }, LoadSeconds());
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        // An unknown id is ignored, so the colour has to be set after CreateBanner.
        if (_banners.TryGetValue(adUnitId, out var banner)) banner.Background = color;
    }

    public void ShowBanner(string adUnitId)
    {
        if (!_banners.TryGetValue(adUnitId, out var banner))
        {
            Debug.LogWarning("Ad network: banner '" + adUnitId + "' was never created; show ignored.");
            return;
        }
        banner.Visible = true;
        Changed();
        CountBannerImpression(adUnitId, banner);
    }

    public void HideBanner(string adUnitId)
    {
        if (!_banners.TryGetValue(adUnitId, out var banner)) return;
        // Only the visibility changes. The banner stays loaded, and ShowBanner brings it back
        // without a new load.
        banner.Visible = false;
        Changed();
    }

    private void CountBannerImpression(string adUnitId, BannerUnit banner)
    {
        // Called both when a load ends and when the banner is shown; whichever happens second
        // finds both flags set and raises the revenue event.
        if (!banner.Loaded || !banner.Visible || banner.ImpressionCounted) return;
        banner.ImpressionCounted = true;
        Banner.RaiseRevenuePaid(adUnitId, Info(adUnitId));
    }

    /// <summary>The banner to draw, if one is loaded and shown.</summary>
    public bool TryGetVisibleBanner(out string adUnitId, out BannerPosition position, out Color background)
    {
        // With several banners loaded and shown, only the first one met in the dictionary is
        // reported.
        foreach (var (id, b) in _banners)
        {
            if (!b.Loaded || !b.Visible) continue;
            adUnitId = id;
            position = b.Position;
            background = b.Background;
            return true;
        }
        adUnitId = "";
        position = BannerPosition.BottomCenter;
        background = Color.white;
        return false;
    }

    // ---- frame ----

    public void Tick()
    {
        // Runs before Current is read, so an advert shown by a handler in this step is already
        // handled below.
        _scheduler.Tick();
        var session = Current;
        var host = GameHost.Current;
        var tickTime = _now();
        // The first tick has no earlier reading and counts as zero seconds; measured from the
        // default date, the step would span centuries and end any countdown.
        double step = _lastTick == default ? 0 : (tickTime - _lastTick).TotalSeconds;
        // Updated even while the game is paused or unfocused, so time spent in the background is
        // not added in one large step on return.
        _lastTick = tickTime;
        // A video stops while the application is in the background, so a reward cannot be earned minimised.
        if (session is not null && (host is null || (!host.IsPaused && host.IsFocused))) session.Advance(step);
        var layout = new DemoAdLayout(host?.ScreenWidth ?? Screen.width, host?.ScreenHeight ?? Screen.height);
        if (session is null)
        {
            TickBannerTap(host?.Input, layout);
            return;
        }
        var now = _now();
        if (session.Kind == DemoAdKind.Rewarded && !session.RewardGranted && session.Remaining(now) <= 0)
        {
            // Marked before the event is raised, so the reward is given once per session. This
            // block stands ahead of the closing code below, so an advert that ends and closes in
            // the same tick reports its reward before Hidden.
            session.RewardGranted = true;
            Changed();
            Rewarded.RaiseRewardReceived(session.AdUnitId, Reward, session.Info);
        }
        // Close still asks the session whether it may close; if it refuses, the next tick tries
        // again.
        if (AutoClose && session.Kind != DemoAdKind.MediationDebugger && session.Remaining(now) <= 0)
        {
            Close();
            return;
        }
        var input = host?.Input;
        if (input is null) return;
        // The open overlay has blocked game input, so its own controls are read through the raw
        // state.
        if (input.RawKeyDown(KeyCode.Escape) || input.RawKeyDown(KeyCode.Return)
            || input.RawPadButtonDown(GamepadButton.B) || input.RawPadButtonDown(GamepadButton.Start))
        {
            // The press that closed the advert is spent: it must not also pause the game under it.
            if (Close())
            {
                input.UseKeyDown(KeyCode.Escape);
                input.UseKeyDown(KeyCode.Return);
                input.UsePadButtonDown(GamepadButton.B);
                input.UsePadButtonDown(GamepadButton.Start);
            }
            // Returns even if Close refused, so a touch that begins in the same frame as the press
            // is not handled.
            return;
        }
        if (input.RawTouch is { phase: TouchPhase.Began } touch)
        {
            // On a 1000 by 2000 screen the layout unit is 50, and the close button spans x 860 to
            // 970 and y 30 to 140. A touch at (900, 1900), measured from the bottom, becomes (900,
            // 99) and hits it.
            Vector2 p = layout.FromTouch(touch.position);
            if (layout.CloseButton.Contains(p)) Close();
            else if (layout.Card.Contains(p)) Click();
        }
    }

    /// <summary>
    /// Tick calls this only when no session is open, so a banner under an overlay gets no clicks.
    /// </summary>
    private void TickBannerTap(InputState? input, DemoAdLayout layout)
    {
        if (input is null || input.RawTouch is not { phase: TouchPhase.Began } touch) return;
        if (!TryGetVisibleBanner(out var id, out _, out _)) return;
        if (layout.Banner.Contains(layout.FromTouch(touch.position))) Banner.RaiseClicked(id, Info(id));
    }

    /// <summary>Lines for the mediation debugger view.</summary>
    public IEnumerable<string> StatusLines()
    {
        // The lines are produced lazily while the unit dictionaries are walked. Read them to the
        // end before creating or loading a new unit, since adding an entry during the walk makes
        // it throw.
        yield return "Network: " + _settings.NetworkName + (IsInitialized ? " (initialised)" : " (initialising)");
        yield return $"Fill rate {_settings.FillRate:P0}, display failures {_settings.DisplayFailureRate:P0}";
        foreach (var (id, u) in _interstitials) yield return "Interstitial " + id + ": " + State(u);
        foreach (var (id, u) in _rewarded) yield return "Rewarded " + id + ": " + State(u);
        foreach (var (id, b) in _banners)
            yield return "Banner " + id + ": " + (b.Loaded ? "loaded" : b.Loading ? "loading" : "not loaded") + (b.Visible ? ", shown" : ", hidden");
    }

    private static string State(FullScreenUnit u) => u.Ready ? "ready" : u.Loading ? "loading" : "not loaded";

    // What an advert of a unit tells never changes within a run: one record per unit.
    private AdInfo Info(string adUnitId)
    {
        if (!_infos.TryGetValue(adUnitId, out var info))
            _infos.Add(adUnitId, info = new AdInfo(adUnitId, _settings.NetworkName, _settings.RevenuePerImpression));
        return info;
    }

    /// <summary>
    /// Spreads delays evenly from the minimum up to the maximum: with 1 and 3 seconds, a draw of
    /// 0.25 gives 1.5. Equal limits give a fixed delay.
    /// </summary>
    private double LoadSeconds() =>
        _settings.LoadSecondsMin + _random.NextDouble() * (_settings.LoadSecondsMax - _settings.LoadSecondsMin);

    /// <summary>
    /// Queued with no delay, so handlers run from the scheduler and not inside the Load or Show
    /// call that caused the event.
    /// </summary>
    private void Post(Action raise) => _scheduler.AddTimeTask(raise, 0);

    private void Changed() => StatusVersion++;

    /// <summary>
    /// An open advert is dropped without a Hidden event. Its input block is popped so the game gets
    /// input back, and clearing the scheduler discards pending loads and queued events.
    /// </summary>
    public void Dispose()
    {
        Current = null;
        ReleaseInput();
        _scheduler.Clear();
    }
}
