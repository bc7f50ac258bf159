using MakeoverRun.Engine.Rendering;
namespace MakeoverRun.Engine.UI;

/// <summary>A text label drawn inside its rectangle. Labels let the pointer through unless asked otherwise.</summary>
public sealed class Text : Graphic
{
    private string _text = "";

    public Text() { raycastTarget = false; }

    public string text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (v == _text) return;
            _text = v;
            version++;
        }
    }

    /// <summary>Height of a line in canvas units.</summary>
    public int fontSize { get; set; } = 32;

    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;

    public FontStyle fontStyle { get; set; } = FontStyle.Normal;

    /// <summary>Shrinks the text to fit the rectangle's width rather than overflowing it.</summary>
    public bool bestFit { get; set; } = true;

    /// <summary>An outline drawn behind the glyphs when its alpha is above zero.</summary>
    public Color outlineColor { get; set; } = Color.clear;

    /// <summary>Outline thickness in canvas units.</summary>
    public float outlineWidth { get; set; } = 2f;

    /// <summary>Counts changes of <see cref="text"/>, so drawers can keep their layout until it changes.</summary>
    public int version { get; private set; }
}
