using System.Numerics;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Engine.UI;

/// <summary>Lets a component on an interface element (or an ancestor) accept or refuse pointer hits at a screen point.</summary>
public interface ICanvasRaycastFilter
{
    /// <summary>True to let the pointer at <paramref name="screenPoint"/> hit the element.</summary>
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
