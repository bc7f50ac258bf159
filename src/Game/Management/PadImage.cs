using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Game.Management;

/// <summary>
/// A picture lying on a pad. Drawn as a textured quad in the scene rather than on a canvas, so the character
/// standing on the pad stays in front of it.
/// </summary>
public sealed class PadImage : MonoBehaviour
{
    private Sprite? _sprite;

    public Sprite? sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            var r = GetComponent<MeshRenderer>();
            if (r?.material is { } m) m.mainTexture = value?.texture;
        }
    }
}
