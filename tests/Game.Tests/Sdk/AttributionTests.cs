/*
 * Follows TenjinSvc through start, resume and event sending, and checks that a bad key switches it
 * off and that the key text does not leak. MakeService writes the key file, registers its loader
 * and only then adds the component, whose start runs on a later Host.Step. The tests judge the
 * result by the lines in the service's event file, with Connects counting connections, and by the
 * host log.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Sdk;
using Xunit;

namespace MakeoverRun.Game.Tests.Sdk;

public class AttributionTests : SdkTest
{
    /// <summary>
    /// It has 32 characters, all A-Z or 0-9, which is the form that the malformed cases break one
    /// rule at a time.
    /// </summary>
    private const string Key = "Q7CU7B3Z3U6UYP4G6H9PZB3VVF8QPLM1";

    /// <summary>
    /// A null keyJson writes a valid file, while other text replaces the whole content. The
    /// resource is registered before the component exists, so the service finds it whenever it
    /// first asks for the key.
    /// </summary>
    private TenjinSvc MakeService(string? keyJson = null)
    {
        var file = Path.Combine(DataDir, "attribution.json");
        File.WriteAllText(file, keyJson ?? $"{{ \"ApiKey\": \"{Key}\" }}");
        Host.Resources.Register(TenjinSvc.KeyPath, () => AttributionKeyLoader.LoadOrReport(file));
        return new GameObject("GameRoot").AddComponent<TenjinSvc>();
    }

    private int Connects() => EventLines("TenjinSvc").Count(l => l.Contains("\"event\":\"connect\""));

    [Fact]
    public void StartConnectsSubscribesAndLogsOnce()
    {
        var svc = MakeService();
        // The second frame shows that connecting belongs to start-up and is not repeated on each
        // update.
        Host.Step(2);
        Assert.Equal(1, Connects());
        Assert.Equal(1, Host.Log.Count("TenjinSdk init."));
        Assert.NotNull(svc.tenjinInstance);
    }

    [Fact]
    public void SendEventBeforeStartCreatesTheClientThereAndThen()
    {
        var svc = MakeService();
        // No frame has run yet, so the service has not started. SendEvent has to make the client
        // itself, but it must leave connecting to start-up, hence the zero below.
        svc.SendEvent(StatEvent.Level_10_Complete);
        Assert.NotNull(svc.tenjinInstance);
        Assert.Contains(EventLines("TenjinSvc"), l => l.Contains("\"name\":\"Level_10_Complete\""));
        Assert.Equal(0, Connects());
    }

    [Fact]
    public void EachResumeConnectsAgainAndGoingAwaySendsNothing()
    {
        MakeService();
        Host.Step();
        Host.SetPaused(true);
        Assert.Equal(1, Connects());
        Host.SetPaused(false);
        Assert.Equal(2, Connects());

        // A window losing focus and then being minimised is one trip to the background.
        Host.SetFocused(false);
        Host.SetPaused(true);
        Host.SetPaused(false);
        // Unpausing while focus is still lost is not a return to the game; the third connection
        // comes only when focus is back.
        Assert.Equal(2, Connects());
        Host.SetFocused(true);
        Assert.Equal(3, Connects());
        Assert.Equal(1, Host.Log.Count("TenjinSdk init."));
    }

    /// <summary>
    /// The cases are a missing field, a number instead of text, 31 characters, a lower-case letter,
    /// a hyphen, and 33 characters through a trailing space, which shows that the value is not
    /// trimmed.
    /// </summary>
    [Theory]
    [InlineData("{ }", "is missing")]
    [InlineData("{ \"ApiKey\": 12 }", "text in quotes")]
    [InlineData("{ \"ApiKey\": \"Q7ZK2M9X4B1TRW8N5C3VHJ6LPD0YFGS\" }", "32 characters")]
    [InlineData("{ \"ApiKey\": \"q7OB0S3S5A5EQM4T4P2ETG1PWR8RONP3\" }", "A-Z or 0-9")]
    [InlineData("{ \"ApiKey\": \"Q7ZK2M9X4B1TRW8N5C3VHJ6LPD0YFG-2\" }", "A-Z or 0-9")]
    [InlineData("{ \"ApiKey\": \"Q7CU7B3Z3U6UYP4G6H9PZB3VVF8QPLM1 \" }", "32 characters")]
    public void AMalformedKeyGivesOneErrorNamingTheFieldAndTheServiceStaysOff(string json, string problem)
    {
        var svc = MakeService(json);
        // Start-up, an event and a resume each give the service a reason to ask for the key, yet
        // only one error may appear.
        Host.Step(2);
        svc.SendEvent(StatEvent.Level_10_Complete);
        Host.SetPaused(true);
        Host.SetPaused(false);

        var error = Assert.Single(Host.Log.Lines(LogLevel.Error));
        Assert.Contains("attribution.json", error);
        Assert.Contains("'ApiKey'", error);
        Assert.Contains(problem, error);
        // The first 30 characters are searched for, so a message quoting a shortened key is caught
        // as well.
        Assert.DoesNotContain("Q7ZK2M9X4B1TRW8N5C3VHJ6LPD0YFG", error);
        Assert.Null(svc.tenjinInstance);
        Assert.Empty(EventLines("TenjinSvc"));
        Assert.False(Host.Log.Contains("TenjinSdk init."));
    }

    [Fact]
    public void AMissingKeyFileIsReported()
    {
        // Registered by hand, because MakeService would create the file whose absence is tested
        // here.
        Host.Resources.Register(TenjinSvc.KeyPath, () => AttributionKeyLoader.LoadOrReport(Path.Combine(DataDir, "none.json")));
        var svc = new GameObject("GameRoot").AddComponent<TenjinSvc>();
        Host.Step(2);
        Assert.Contains("no such file", Assert.Single(Host.Log.Lines(LogLevel.Error)));
        Assert.Null(svc.tenjinInstance);
    }

    [Fact]
    public void TheShippedKeyIsWellFormed()
    {
        Assert.NotNull(AttributionKeyLoader.Load(AttributionKeyLoader.DefaultFile));
    }

    [Fact]
    public void TheKeyNeverReachesALogLineOrAWrittenFile()
    {
        var svc = MakeService();
        Network.InterstitialReady = true;
        Network.RewardedReady = true;
        var runs = Register(AdPlacement.CompletePanelEvent);
        Register(AdPlacement.CompleteInserEvent);
        Host.Step(2);

        // Both adverts, a statistic, an event and a return from the background are run first, so
        // that their log lines and files exist when the search for the key begins.
        Facade.OnPlayInserAD(AdPlacement.CompleteInserEvent);
        Network.PlayInterstitial(InterUnit);
        Facade.OnPlayRewardAD(AdPlacement.CompletePanelEvent);
        Network.PlayRewarded(RewardUnit, watchedToEnd: true);
        Facade.StatisticsEvent(StatEvent.Level_Complete, StatEvent.ValueKey, "00010");
        svc.SendEvent(StatEvent.Level_10_Complete);
        Host.SetFocused(false);
        Host.SetFocused(true);
        // The client and API_KEY are logged on purpose: whatever text they give must not contain
        // the key.
        Debug.Log("client: " + svc.tenjinInstance + " key: " + TenjinSvc.API_KEY);
        Host.Step(2);
        // Disposed before the files are read, so that anything written at shutdown is searched
        // too.
        Host.Dispose();

        Assert.Single(runs);
        Assert.True(Connects() >= 2);
        Assert.All(Host.Log.Lines(), l => Assert.DoesNotContain(Key, l));
        // Everything in the data folder except the key's own settings file was written by the run.
        foreach (var file in Directory.EnumerateFiles(DataDir, "*", SearchOption.AllDirectories))
            if (Path.GetFileName(file) != "attribution.json") Assert.DoesNotContain(Key, File.ReadAllText(file));
        // Impression revenue of the adverts reached the attribution layer.
        Assert.Contains(EventLines("TenjinSvc"), l => l.Contains("\"event\":\"impression\""));
    }
}
