/*
 * Creates interface objects and sets their common properties in one call, leaving the caller to
 * adjust the rest on the returned component. Group and Node make the rectangles, stretched or
 * fixed; Shape, Picture and Label add a graphic to a Node, Backdrop adds one to a Group, and
 * RoundButton builds on Shape. The methods keep no state, so the only order that matters is the
 * one in which a caller adds siblings.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;

namespace MakeoverRun.Game.Ui;

/// <summary>Small builders for interface elements, so the screens read as layout rather than plumbing.</summary>
public static class UiKit
{
    /// <summary>
    /// Anchors are fractions of the parent's rectangle, from (0, 0) at the bottom left to (1, 1) at
    /// the top right.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>
    /// A null parent makes a top-level object. The render mode is left as Canvas sets it; a
    /// world-space widget must change it, as UiSetup.BuildHpCanvas does with its own canvas.
    /// </summary>
    public static Canvas ScreenCanvas(string name, Transform? parent, int sortingOrder)
    {
        var go = parent is null ? new GameObject(name) : new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty rectangle filling its parent.</summary>
    public static RectTransform Group(string name, Transform parent)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Stretch();
        return rt;
    }

    /// <summary>An element of fixed size placed at an anchor of its parent.</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var rt = RectTransform.Create(name, parent);
        // Without a pivot the anchor serves as one, so pos is the gap between matching edges:
        // Bottom with (0, 190) puts the element's lower edge 190 above the parent's. Top and right
        // anchors therefore need negative offsets to move inwards.
        rt.Place(anchor, pivot ?? anchor, pos, size);
        return rt;
    }

    /// <summary>
    /// Leaves raycastTarget untouched, so callers switch it off for decoration. Half the height as
    /// radius gives a pill.
    /// </summary>
    public static Image Shape(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color, float radius = 0f)
    {
        var img = Node(name, parent, anchor, pos, size).gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        return img;
    }

    public static Image Picture(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Sprite sprite, Color? tint = null)
    {
        var img = Node(name, parent, anchor, pos, size).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        // White keeps the sprite's own colours, as for the coin; a tint colours the pictures
        // painted in plain white, such as the heart and star.
        img.color = tint ?? Color.white;
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A full-size image behind everything else of its parent.</summary>
    public static Image Backdrop(string name, Transform parent, Color top, Color bottom)
    {
        // Call this before adding the siblings it should lie behind; nothing here moves it to the
        // back.
        var rt = Group(name, parent);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = top;
        img.gradientBottom = bottom;
        return img;
    }

    /// <summary>
    /// The size is a fixed box that the text is aligned in, so leave room for the longest text it
    /// will hold.
    /// </summary>
    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string text, int fontSize,
        Color color, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Node(name, parent, anchor, pos, size).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.alignment = align;
        return t;
    }

    /// <summary>A rounded button with a soft shadow under it; returns the button on the face.</summary>
    public static Button RoundButton(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color face, float radius)
    {
        var img = Shape(name, parent, anchor, pos, size, face, radius);
        img.shadowColor = UiPalette.Shadow;
        img.shadowOffset = new Vector2(0, -7);
        var btn = img.gameObject.AddComponent<Button>();
        // The face is the graphic the button acts on. Callers add the caption as a child of the
        // button, so it moves and hides with it.
        btn.targetGraphic = img;
        return btn;
    }
}
