using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Core;

/// <summary>A pooled source of scene objects, by name.</summary>
public interface IBaseFactory
{
    GameObject? GetItem(string itemName);

    void PushItem(string itemName, GameObject item);
}
