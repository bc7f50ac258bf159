using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Game.Runner.Items;

/// <summary>
/// The pickups' per-host effect bookkeeping: pool paths without the resource prefix, made once per effect, and the
/// one-second returns of taken effects as kept callbacks, so a pickup makes no string and no closure.
/// </summary>
internal sealed class PickupEffects
{
    private const string ResPrefix = "ResPrefab/";

    private readonly Dictionary<string, string> _poolPaths = new(StringComparer.Ordinal);
    private readonly Stack<Return> _free = new();
    private int _made;

    /// <summary>
    /// Makes returns ahead (while a level loads): as many as the effects the pools hold for every kind seen so far,
    /// so bites in play find one free.
    /// </summary>
    public void MakeReturnsReady()
    {
        int wanted = SizeSnack.EffectsReady * Math.Max(1, _poolPaths.Count);
        _free.EnsureCapacity(wanted);
        while (_made < wanted)
        {
            _free.Push(new Return(this));
            _made++;
        }
    }

    public static PickupEffects Current => Hosted.State<PickupEffects>();

    public string PoolPath(string effectPath)
    {
        if (_poolPaths.TryGetValue(effectPath, out var path)) return path;
        path = effectPath.StartsWith(ResPrefix, StringComparison.Ordinal) ? effectPath[ResPrefix.Length..] : effectPath;
        _poolPaths.Add(effectPath, path);
        return path;
    }

    /// <summary>A callback that gives <paramref name="effect"/> back to its pool (if it still exists) when run once.</summary>
    public Action ReturnLater(string poolPath, GameObject effect)
    {
        if (_free.Count == 0) _made++;
        var r = _free.Count > 0 ? _free.Pop() : new Return(this);
        r.Path = poolPath;
        r.Effect = effect;
        r.Pending = true;
        return r.Run;
    }

    private sealed class Return
    {
        public string Path = "";
        public GameObject? Effect;
        // Run a second time (a timer that fires twice) it must not hand itself out twice.
        public bool Pending;
        public readonly Action Run;

        public Return(PickupEffects owner)
        {
            Run = () =>
            {
                if (!Pending) return;
                Pending = false;
                var effect = Effect;
                string path = Path;
                Effect = null;
                owner._free.Push(this);
                if (effect != null) RunnerServices.Current.ReturnEffect(path, effect);
            };
        }
    }
}
