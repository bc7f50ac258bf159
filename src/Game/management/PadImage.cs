using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>A pad picture on the floor; its sprite's texture is put on the object's own material.</summary>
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
