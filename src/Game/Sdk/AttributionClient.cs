using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Sdk;

/// <summary>
/// The attribution layer: connects (starts or resumes tracking), records impression revenue of the ad network and
/// named events, one JSON line each. The key it was made for stays inside; nothing derived from it is written.
/// </summary>
public sealed class AttributionClient : IDisposable
{
    public const string FileName = "TenjinSvc";

    // Held for the life of the client, as the tracking layer needs it on every connection.
    private readonly AttributionKey _key;
    private readonly AnalyticsEventFile _file = AnalyticsEventFile.ForService(FileName);
    private IAdNetwork? _revenueSource;
    private readonly Action<string, AdInfo> _onRevenue;

    private AttributionClient(AttributionKey key)
    {
        _key = key;
        _onRevenue = OnRevenuePaid;
    }

    /// <summary>A client for <paramref name="key"/>.</summary>
    public static AttributionClient GetInstance(AttributionKey key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return new AttributionClient(key);
    }

    public int Connections { get; private set; }

    public int EventsSent { get; private set; }

    public void Connect()
    {
        Connections++;
        _file.Write("connect", ("product", Application.productName), ("version", Application.version));
    }

    /// <summary>Listens to the paid-revenue events of every format; a second call replaces the first.</summary>
    public void SubscribeImpressionRevenue(IAdNetwork? network)
    {
        Unsubscribe();
        if (network is null) return;
        _revenueSource = network;
        network.Interstitial.RevenuePaid += _onRevenue;
        network.Rewarded.RevenuePaid += _onRevenue;
        network.Banner.RevenuePaid += _onRevenue;
        _file.Write("subscribe");
    }

    public void SendEvent(string name)
    {
        EventsSent++;
        _file.Write("event", ("name", name));
    }

    private void OnRevenuePaid(string unit, AdInfo info) =>
        _file.Write("impression", ("adUnit", unit), ("network", info.NetworkName), ("revenue", RevenueText(info.Revenue)));

    // Impressions of one network pay the same each time: the text of the last figure is kept.
    private double _lastRevenue;
    private string? _lastRevenueText;

    private string RevenueText(double revenue)
    {
        if (_lastRevenueText is not null && BitConverter.DoubleToInt64Bits(revenue) == BitConverter.DoubleToInt64Bits(_lastRevenue)) return _lastRevenueText;
        _lastRevenue = revenue;
        return _lastRevenueText = revenue.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
    }

    private void Unsubscribe()
    {
        if (_revenueSource is null) return;
        _revenueSource.Interstitial.RevenuePaid -= _onRevenue;
        _revenueSource.Rewarded.RevenuePaid -= _onRevenue;
        _revenueSource.Banner.RevenuePaid -= _onRevenue;
        _revenueSource = null;
    }

    public void Dispose()
    {
        Unsubscribe();
        _file.Dispose();
    }
}
