using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Game.Avatar;

/// <summary>
/// Sizes each outfit part's renderer for the largest variant it can wear, when the figure is built: a gate or a
/// panel swapping her outfit mid-play then resizes nothing.
/// </summary>
public static class OutfitRoom
{
    public static void Reserve(Dictionary<string, SkinnedMeshRenderer> parts, Dictionary<string, Dictionary<string, SkinnedMeshRenderer>> variants)
    {
        foreach (var (part, renderer) in parts)
        {
            if (!variants.TryGetValue(part, out var wearable)) continue;
            int vertices = 0, shapes = 0;
            foreach (var source in wearable.Values)
            {
                var mesh = source?.sharedMesh;
                if (mesh is null) continue;
                vertices = Math.Max(vertices, mesh.vertexCount);
                shapes = Math.Max(shapes, mesh.blendShapeCount);
            }
            renderer.Reserve(vertices, shapes);
        }
    }
}
