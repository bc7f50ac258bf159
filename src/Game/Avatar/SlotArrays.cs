using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Game.Avatar;

/// <summary>
/// Two kept slot arrays for one renderer: a recolour writes into whichever the renderer is not showing, so it makes
/// no array and the array shown until then is left as it was.
/// </summary>
internal sealed class SlotArrays
{
    private Renderer? _on;
    private Material[]? _a;
    private Material[]? _b;

    /// <summary>Both arrays made for <paramref name="r"/> ahead (with its girl), so its first recolours make none.</summary>
    public void Prepare(Renderer? r, int length)
    {
        _on = r;
        _a = r is null ? null : new Material[length];
        _b = r is null ? null : new Material[length];
    }

    /// <summary>The kept array <paramref name="r"/> is not showing, sized <paramref name="length"/>.</summary>
    public Material[] Next(Renderer r, int length)
    {
        // Another renderer (the next girl's, or one a copy of this component dresses) starts with arrays of its own.
        if (!ReferenceEquals(_on, r)) { _a = _b = null; _on = r; }
        bool aShown = ReferenceEquals(r.sharedMaterials, _a);
        var into = aShown ? _b : _a;
        if (into is null || into.Length != length) into = new Material[length];
        if (aShown) _b = into;
        else _a = into;
        return into;
    }
}
