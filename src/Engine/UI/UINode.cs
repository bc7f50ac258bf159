namespace MakeoverRun.Engine.UI;

/// <summary>One active object of an interface tree as the layout pass visits it, in drawing order.</summary>
internal struct UINode
{
    /// <summary>Index of its root canvas in the runtime's root list.</summary>
    public int root;

    /// <summary>Index of the parent's node, or -1 for the root canvas itself.</summary>
    public int parent;

    public CanvasGroup? group;
    public RectTransform? rect;

    /// <summary>Its graphics: a range of the runtime's graphics list.</summary>
    public int firstGraphic, graphicCount;

    /// <summary>Alpha and raycast blocking inherited down to here, as of the last refresh.</summary>
    public float alpha;
    public bool blocks;

    /// <summary>Its rectangle's size as of the last refresh, for its children's layout (zero without a rectangle).</summary>
    public System.Numerics.Vector2 size;
}
