using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Sdk;
using Xunit;

namespace MakeoverRun.Game.Tests.Sdk;

public class AdActionRegistryTests : SdkTest
{
    [Fact]
    public void Removing_from_an_unknown_placement_raises_and_logs()
    {
        var e = Assert.Throws<InvalidOperationException>(() => Facade.RemoveADAction("Nope", () => { }));
        Assert.Equal("移除委托监听错误，没有对应委托码Nope！", e.Message);
        Assert.True(Host.Log.Contains(e.Message, LogLevel.Error));
    }

    [Fact]
    public void Removing_from_an_empty_entry_raises_and_logs()
    {
        Facade.AddADAction(AdPlacement.SceneUnlockAction, null);
        Assert.True(Facade.m_AdActionDict.ContainsKey(AdPlacement.SceneUnlockAction));

        var e = Assert.Throws<InvalidOperationException>(() => Facade.RemoveADAction(AdPlacement.SceneUnlockAction, () => { }));
        Assert.Equal("移除委托监听错误，委托SceneUnlockAction没有对应委托！", e.Message);
        Assert.True(Host.Log.Contains(e.Message, LogLevel.Error));
    }

    [Fact]
    public void Removing_takes_the_last_registration_and_drops_the_emptied_entry()
    {
        var order = new List<string>();
        Action a = () => order.Add("a");
        Action b = () => order.Add("b");
        Facade.AddADAction(AdPlacement.SLGSceneEvent, a);
        Facade.AddADAction(AdPlacement.SLGSceneEvent, b);
        Facade.AddADAction(AdPlacement.SLGSceneEvent, a);

        Facade.RemoveADAction(AdPlacement.SLGSceneEvent, a);
        Network.InterstitialReady = true;
        Facade.OnPlayInserAD(AdPlacement.SLGSceneEvent);
        Network.PlayInterstitial(InterUnit);
        Assert.Equal(new[] { "a", "b" }, order);

        Facade.RemoveADAction(AdPlacement.SLGSceneEvent, a);
        Facade.RemoveADAction(AdPlacement.SLGSceneEvent, b);
        Assert.False(Facade.m_AdActionDict.ContainsKey(AdPlacement.SLGSceneEvent));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public void A_blank_placement_is_not_registered(string? name)
    {
        Facade.AddADAction(name!, () => { });
        Assert.Empty(Facade.m_AdActionDict);
        Assert.True(Host.Log.Contains(SDKFacade.BadAdNameError, LogLevel.Error));
    }

    [Fact]
    public void Every_placement_of_the_catalogue_is_distinct_and_named_after_its_constant()
    {
        var names = AdPlacement.All.Select(p => p.Name).ToList();
        Assert.Equal(10, names.Distinct().Count());
        Assert.Equal(3, AdPlacement.All.Count(p => p.Kind == AdType.RewardedVideo));
        foreach (var f in typeof(AdPlacement).GetFields().Where(f => f.IsLiteral && f.Name != nameof(AdPlacement.AdNotLoadedTip)))
            Assert.Equal(f.Name, (string)f.GetValue(null)!);
    }
}
