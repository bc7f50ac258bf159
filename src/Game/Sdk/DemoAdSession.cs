namespace MakeoverRun.Game.Sdk;

/// <summary>One full-screen overlay of the demo network, from the moment it is shown until it is closed.</summary>
public sealed class DemoAdSession
{
    public DemoAdSession(DemoAdKind kind, string adUnitId, AdInfo info, DateTime startedAt, double seconds, double closableAfter)
    {
        Kind = kind;
        AdUnitId = adUnitId;
        Info = info;
        StartedAt = startedAt;
        Seconds = seconds;
        ClosableAfter = closableAfter;
    }

    public DemoAdKind Kind { get; }
    public string AdUnitId { get; }
    public AdInfo Info { get; }
    public DateTime StartedAt { get; }

    /// <summary>Length of the advert; a rewarded one pays once this has run.</summary>
    public double Seconds { get; }

    /// <summary>Seconds before the close button works.</summary>
    public double ClosableAfter { get; }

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
