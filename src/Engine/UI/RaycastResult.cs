/*
 * Carries one raycast hit from the interface, or a miss as its default value.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Engine.UI;

/// <summary>One element under the pointer.</summary>
public readonly record struct RaycastResult(GameObject? gameObject, Graphic? graphic, Vector2 screenPosition)
{
    /// <summary>
    /// A null object, as in a default result, stops here before its own truth test.
    /// </summary>
    public bool isValid => gameObject is not null && gameObject;
}
