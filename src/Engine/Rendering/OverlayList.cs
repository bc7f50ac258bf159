namespace MakeoverRun.Engine.Rendering;

/// <summary>
/// What the host asks a window to draw over its scene: the canvases, and overlays in order. Kept by the host, so the
/// game can be set up before or after a window is attached and draws the same.
/// </summary>
public sealed class OverlayList
{
    private readonly List<IOverlay> _items = new();

    /// <summary>Changes with every change of the list, so a window knows when to look again.</summary>
    public int Version { get; private set; }

    /// <summary>True once <see cref="DrawCanvases"/> was called.</summary>
    public bool CanvasesWanted { get; private set; }

    /// <summary>Folder of the canvases' fonts; null uses the window's built-in font.</summary>
    public string? CanvasFontFolder { get; private set; }

    public int Count => _items.Count;

    public IOverlay this[int index] => _items[index];

    /// <summary>Asks the window to draw the scene's canvases, with fonts from <paramref name="fontFolder"/>.</summary>
    public void DrawCanvases(string? fontFolder)
    {
        CanvasesWanted = true;
        CanvasFontFolder = fontFolder;
        Version++;
    }

    public void Add(IOverlay overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        if (_items.Contains(overlay)) return;
        _items.Add(overlay);
        Version++;
    }

    public bool Remove(IOverlay overlay)
    {
        if (!_items.Remove(overlay)) return false;
        Version++;
        return true;
    }
}
