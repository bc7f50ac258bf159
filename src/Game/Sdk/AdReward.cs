namespace MakeoverRun.Game.Sdk;

/// <summary>The reward a rewarded advert reports once it has been watched.</summary>
public sealed record AdReward(string Label, int Amount);
