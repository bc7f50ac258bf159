using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Game.Avatar;

/// <summary>
/// Two kept slot arrays per slot count for one renderer: a recolour writes into whichever the renderer is not
/// showing, so it makes no array and the array shown until then is left as it was. Kept per count because the
/// parts a renderer takes on can differ in slots (a hair of one material, another of two).
/// </summary>
internal sealed class SlotArrays
{
    private Renderer? _on;
    private readonly List<(Material[] a, Material[] b)> _pairs = new(2);

    /// <summary>Both arrays made for <paramref name="r"/> ahead (with its girl), so its first recolours make none.</summary>
    public void Prepare(Renderer? r, int length) => Prepare(r, [length]);

    /// <summary>As <see cref="Prepare(Renderer?, int)"/>, for each slot count in <paramref name="lengths"/>.</summary>
    public void Prepare(Renderer? r, IEnumerable<int> lengths)
    {
        _on = r;
        _pairs.Clear();
        if (r is null) return;
        foreach (int length in lengths)
            if (Find(length) < 0) _pairs.Add((new Material[length], new Material[length]));
    }

    /// <summary>The kept array <paramref name="r"/> is not showing, sized <paramref name="length"/>.</summary>
    public Material[] Next(Renderer r, int length)
    {
        // Another renderer (the next girl's, or one a copy of this component dresses) starts with arrays of its own.
        if (!ReferenceEquals(_on, r)) { _pairs.Clear(); _on = r; }
        int at = Find(length);
        if (at < 0)
        {
            _pairs.Add((new Material[length], new Material[length]));
            at = _pairs.Count - 1;
        }
        var (a, b) = _pairs[at];
        return ReferenceEquals(r.sharedMaterials, a) ? b : a;
    }

    private int Find(int length)
    {
        for (int i = 0; i < _pairs.Count; i++) if (_pairs[i].a.Length == length) return i;
        return -1;
    }
}
