using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;

namespace MakeoverRun.Game.Ui;

/// <summary>Lets an element take the pointer at every point of its rectangle, whatever the camera.</summary>
public class UIRaycastFilter : MonoBehaviour, ICanvasRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => true;
}
