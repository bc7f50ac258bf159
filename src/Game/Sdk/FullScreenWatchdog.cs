namespace MakeoverRun.Game.Sdk;

/// <summary>
/// Times the full-screen advert the ad service handed to the network, on the game's clock: only frames played in
/// the foreground count, as an advert stands still while the game is in the background.
/// </summary>
public sealed class FullScreenWatchdog
{
    public FullScreenWatchdog(double limitSeconds) { LimitSeconds = limitSeconds; }

    /// <summary>Game seconds an advert may stay on screen before it is given up.</summary>
    public double LimitSeconds { get; }

    public AdType? Format { get; private set; }

    public double Elapsed { get; private set; }

    public void Start(AdType format)
    {
        Format = format;
        Elapsed = 0;
    }

    public void Stop()
    {
        Format = null;
        Elapsed = 0;
    }

    /// <summary>Adds one frame; true once, on the frame the running advert passes the limit (it is then stopped).</summary>
    public bool Advance(double seconds, out AdType format)
    {
        format = Format ?? AdType.Interstitial;
        if (Format is null) return false;
        if (seconds > 0 && double.IsFinite(seconds)) Elapsed += seconds;
        if (Elapsed < LimitSeconds) return false;
        Stop();
        return true;
    }
}
