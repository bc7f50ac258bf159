namespace MakeoverRun.Game.Sdk;

/// <summary>
/// One full-screen overlay of the demo network, from the moment it is shown until it is closed. The network keeps one
/// per format and starts it afresh for each advert of that format: hold it only while it is the network's current one.
/// </summary>
public sealed class DemoAdSession
{
    public DemoAdSession(DemoAdKind kind, string adUnitId, AdInfo info, DateTime startedAt, double seconds, double closableAfter)
    {
        AdUnitId = adUnitId;
        Info = info;
        Begin(kind, adUnitId, info, startedAt, seconds, closableAfter);
    }

    /// <summary>Starts the session over for a new advert: nothing of the last one (its time, its reward) is kept.</summary>
    internal void Begin(DemoAdKind kind, string adUnitId, AdInfo info, DateTime startedAt, double seconds, double closableAfter)
    {
        Kind = kind;
        AdUnitId = adUnitId;
        Info = info;
        StartedAt = startedAt;
        Seconds = seconds;
        ClosableAfter = closableAfter;
        RewardGranted = false;
        _elapsed = 0;
    }

    public DemoAdKind Kind { get; private set; }
    public string AdUnitId { get; private set; }
    public AdInfo Info { get; private set; }
    public DateTime StartedAt { get; private set; }

    /// <summary>Length of the advert; a rewarded one pays once this has run.</summary>
    public double Seconds { get; private set; }

    /// <summary>Seconds before the close button works.</summary>
    public double ClosableAfter { get; private set; }

    public bool RewardGranted { get; internal set; }

    private double _elapsed;

    /// <summary>Seconds the advert has played; it stands still while the application is in the background.</summary>
    public double Elapsed(DateTime now) => _elapsed;

    internal void Advance(double seconds)
    {
        if (seconds > 0 && double.IsFinite(seconds)) _elapsed += seconds;
    }

    public double Remaining(DateTime now) => Math.Max(0, Seconds - Elapsed(now));

    public bool CanClose(DateTime now) => Elapsed(now) >= ClosableAfter - 1e-9;

    /// <summary>Whole seconds left on the countdown, as shown to the player (never 0 while running).</summary>
    public int CountdownShown(DateTime now) => (int)Math.Ceiling(Remaining(now) - 1e-9);
}
