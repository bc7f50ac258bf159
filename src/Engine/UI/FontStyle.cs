/*
 * Chooses between normal and bold lettering.
 */
namespace MakeoverRun.Engine.UI;

/// <summary>
/// Normal is 0, so an unset field means Normal.
/// </summary>
public enum FontStyle { Normal, Bold }
