using MakeoverRun.Engine.Core;
namespace MakeoverRun.Engine.UI;

/// <summary>Fades a whole branch of the interface and can make it ignore the pointer.</summary>
public sealed class CanvasGroup : MonoBehaviour
{
    private float _alpha = 1f;

    public float alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>When false, buttons under this group do not react.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>When false, the pointer goes through every element of the branch.</summary>
    public bool blocksRaycasts { get; set; } = true;
}
