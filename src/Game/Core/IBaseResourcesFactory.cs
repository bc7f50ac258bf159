namespace MakeoverRun.Game.Core;

/// <summary>A loader that loads each resource path once and keeps the result.</summary>
public interface IBaseResourcesFactory<T> where T : class
{
    T? GetSingleResources(string resourcePath);
}
