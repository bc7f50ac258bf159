namespace MakeoverRun.Engine.UI;

/// <summary>One graphic in drawing order, with the fade of the groups above it.</summary>
public readonly record struct UIDrawItem(Graphic graphic, Canvas canvas, float alpha, bool blocksRaycasts);
