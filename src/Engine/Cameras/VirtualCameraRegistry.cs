using MakeoverRun.Engine.Core;
namespace MakeoverRun.Engine.Cameras;

/// <summary>The enabled virtual cameras of one host, and the count that orders their activations.</summary>
internal sealed class VirtualCameraRegistry
{
    private long _activations;

    public readonly List<VirtualCamera> Live = new();

    public static VirtualCameraRegistry For(GameHost host) => host.Services.GetOrAdd(static _ => new VirtualCameraRegistry());

    public long NextActivation() => ++_activations;
}
