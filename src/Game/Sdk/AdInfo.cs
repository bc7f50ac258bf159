namespace MakeoverRun.Game.Sdk;

/// <summary>What the ad network tells about the advert behind an event.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string NetworkName, double Revenue = 0);
