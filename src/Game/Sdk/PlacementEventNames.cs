namespace MakeoverRun.Game.Sdk;

/// <summary>
/// The per-placement advert event names of <see cref="StatEvent"/>, made once per placement: the same placement
/// shows advert after advert.
/// </summary>
public sealed class PlacementEventNames
{
    private sealed class Names(string placement)
    {
        public readonly string InterPlay = StatEvent.InterPlay(placement);
        public readonly string InterClose = StatEvent.InterClose(placement);
        public readonly string InterDisplayFailed = StatEvent.InterDisplayFailed(placement);
        public readonly string RewardPlay = StatEvent.RewardPlay(placement);
        public readonly string RewardClose = StatEvent.RewardClose(placement);
        public readonly string RewardDisplayFailed = StatEvent.RewardDisplayFailed(placement);
    }

    private readonly Dictionary<string, Names> _byPlacement = new(StringComparer.Ordinal);

    public string InterPlay(string placement) => For(placement).InterPlay;
    public string InterClose(string placement) => For(placement).InterClose;
    public string InterDisplayFailed(string placement) => For(placement).InterDisplayFailed;
    public string RewardPlay(string placement) => For(placement).RewardPlay;
    public string RewardClose(string placement) => For(placement).RewardClose;
    public string RewardDisplayFailed(string placement) => For(placement).RewardDisplayFailed;

    private Names For(string placement)
    {
        if (!_byPlacement.TryGetValue(placement, out var names))
        {
            // Placements are the game's few fixed names; anything beyond that starts the table again.
            if (_byPlacement.Count >= 64) _byPlacement.Clear();
            _byPlacement.Add(placement, names = new Names(placement));
        }
        return names;
    }
}
