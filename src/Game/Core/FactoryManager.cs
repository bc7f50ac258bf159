using MakeoverRun.Engine.Audio;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Game.Core;

/// <summary>
/// Resources by path without loading one twice, and short-lived scene objects from pools. Pooled objects wait,
/// hidden, under this service's own object.
/// </summary>
public class FactoryManager : MonoSingleton<FactoryManager>
{
    private BaseFactory prefabsFactory = null!;
    private BaseResourcesFactory<AudioClip> audioClipFactory = null!;
    private BaseResourcesFactory<Sprite> spriteFactory = null!;

    /// <summary>The pooled factory of "ResPrefab/" objects.</summary>
    public BaseFactory PrefabsFactory => prefabsFactory;

    protected override void Awake()
    {
        base.Awake();
        prefabsFactory = new BaseFactory(StringDefine.PrefabsRootPath, gameObject);
        audioClipFactory = new BaseResourcesFactory<AudioClip>(StringDefine.AudioClipsRootPath);
        spriteFactory = new BaseResourcesFactory<Sprite>(StringDefine.SpritesRootPath);
        Debug.Log("FactoryManager Init Done.");
    }

    public GameObject? GetGameObjectResource(string resourcePath) => prefabsFactory.GetItem(resourcePath);

    public void PushGameObjectToFactory(string resourcePath, GameObject itemGo) => prefabsFactory.PushItem(resourcePath, itemGo);

    public AudioClip? GetAudioClip(string resourcePath) => audioClipFactory.GetSingleResources(resourcePath);

    public Sprite? GetSprite(string resourcePath) => spriteFactory.GetSingleResources(resourcePath);
}
