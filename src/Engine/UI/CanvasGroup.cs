using MakeoverRun.Engine.Core;
namespace MakeoverRun.Engine.UI;

/// <summary>Fades a whole branch of the interface and can make it ignore the pointer.</summary>
public sealed class CanvasGroup : MonoBehaviour
{
    private float _alpha = 1f;
    private bool _blocksRaycasts = true;

    public float alpha
    {
        get => _alpha;
        set
        {
            float a = Math.Clamp(value, 0f, 1f);
            if (a == _alpha) return;
            _alpha = a;
            Changed();
        }
    }

    /// <summary>When false, buttons under this group do not react.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>When false, the pointer goes through every element of the branch.</summary>
    public bool blocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (value == _blocksRaycasts) return;
            _blocksRaycasts = value;
            Changed();
        }
    }

    // What the interface's drawing list carries from groups has changed: its next refresh builds the list again.
    private void Changed()
    {
        if (OwnerScene?.Host is { } host) host.GroupVersion++;
    }
}
