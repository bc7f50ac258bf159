namespace MakeoverRun.Game.Core;

/// <summary>A plain service object made by <see cref="SingletonCreator"/>.</summary>
public interface ISingleton
{
    void OnSingletonInit();
}
