using System.Numerics;

namespace MakeoverRun.Engine;

/// <summary>One element under the pointer.</summary>
public readonly record struct RaycastResult(GameObject? gameObject, Graphic? graphic, Vector2 screenPosition)
{
    public bool isValid => gameObject is not null && gameObject;
}
