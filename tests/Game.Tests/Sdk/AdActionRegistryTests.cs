/*
 * Checks the rules for adding and removing the actions that adverts run, which the facade keeps in
 * m_AdActionDict under the placement name. A bad removal both throws and logs the same message,
 * while a blank name on adding is logged and ignored. What is left after a removal is observed by
 * playing an interstitial and looking at the order in which the actions ran.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Sdk;
using Xunit;

namespace MakeoverRun.Game.Tests.Sdk;

public class AdActionRegistryTests : SdkTest
{
    [Fact]
    public void RemovingFromAnUnknownPlacementRaisesAndLogs()
    {
        var e = Assert.Throws<InvalidOperationException>(() => Facade.RemoveADAction("Nope", () => { }));
        Assert.Equal("移除委托监听错误，没有对应委托码Nope！", e.Message);
        Assert.True(Host.Log.Contains(e.Message, LogLevel.Error));
    }

    [Fact]
    public void RemovingFromAnEmptyEntryRaisesAndLogs()
    {
        // Adding null creates the key with no action behind it, which is how this error is reached
        // instead of the unknown placement one.
        Facade.AddADAction(AdPlacement.SceneUnlockAction, null);
        Assert.True(Facade.m_AdActionDict.ContainsKey(AdPlacement.SceneUnlockAction));

        var e = Assert.Throws<InvalidOperationException>(() => Facade.RemoveADAction(AdPlacement.SceneUnlockAction, () => { }));
        Assert.Equal("移除委托监听错误，委托SceneUnlockAction没有对应委托！", e.Message);
        Assert.True(Host.Log.Contains(e.Message, LogLevel.Error));
    }

    [Fact]
    public void RemovingTakesTheLastRegistrationAndDropsTheEmptiedEntry()
    {
        // With a, b, a registered, removing a takes the last one and leaves a, b; taking the first
        // would have left b, a. Delegate removal in .NET works the same way.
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

        // Two more removals empty the entry, and the key must go with the last action.
        Facade.RemoveADAction(AdPlacement.SLGSceneEvent, a);
        Facade.RemoveADAction(AdPlacement.SLGSceneEvent, b);
        Assert.False(Facade.m_AdActionDict.ContainsKey(AdPlacement.SLGSceneEvent));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public void ABlankPlacementIsNotRegistered(string? name)
    {
        Facade.AddADAction(name!, () => { });
        Assert.Empty(Facade.m_AdActionDict);
        Assert.True(Host.Log.Contains(SDKFacade.BadAdNameError, LogLevel.Error));
    }

    [Fact]
    public void EveryPlacementOfTheCatalogueIsDistinctAndNamedAfterItsConstant()
    {
        var names = AdPlacement.All.Select(p => p.Name).ToList();
        Assert.Equal(10, names.Distinct().Count());
        Assert.Equal(3, AdPlacement.All.Count(p => p.Kind == AdType.RewardedVideo));
        // Reflection reads the string constants of AdPlacement and requires value and name to
        // agree, so renaming a constant without its value fails here. AdNotLoadedTip is left out
        // because it is not a placement name.
        foreach (var f in typeof(AdPlacement).GetFields().Where(f => f.IsLiteral && f.Name != nameof(AdPlacement.AdNotLoadedTip)))
            Assert.Equal(f.Name, (string)f.GetValue(null)!);
    }
}
