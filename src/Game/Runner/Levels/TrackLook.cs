/*
 * Hands out one Material per name and one Mesh per key, built on first request under a lock and
 * kept in static dictionaries. Box and RoundBox derive their key from the dimensions and go
 * through MeshOf. Callers share the instance, so changing it affects each object that uses it.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Game.Runner.Levels;

/// <summary>Shared materials and meshes of the track, made once so that thirty levels share them.</summary>
internal static class TrackLook
{
    private static readonly Dictionary<string, Material> Materials = new();
    private static readonly Dictionary<string, Mesh> Meshes = new();

    /// <summary>
    /// The name alone is the key: a later call with the same name but another hex or shader gets
    /// the first material back.
    /// </summary>
    public static Material Mat(string name, string hex, ShaderKind shader = ShaderKind.Lit)
    {
        lock (Materials)
        {
            if (!Materials.TryGetValue(name, out var m))
            {
                m = new Material(name, Color.FromHex(hex), shader);
                Materials[name] = m;
            }
            return m;
        }
    }

    public static Mesh MeshOf(string key, Func<MeshBuilder, MeshBuilder> build)
    {
        lock (Meshes)
        {
            if (!Meshes.TryGetValue(key, out var mesh))
            {
                mesh = build(new MeshBuilder()).ToMesh(key);
                Meshes[key] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>
    /// Sizes are rounded to two decimals in the key, so 10.552 and 10.548 both give 10.55 and share
    /// whichever mesh was built first.
    /// </summary>
    public static Mesh Box(Vector3 size) =>
        MeshOf(FormattableString.Invariant($"box{size.X:0.##}x{size.Y:0.##}x{size.Z:0.##}"), b => b.AddBox(size));

    public static Mesh RoundBox(Vector3 size, float radius) =>
        MeshOf(FormattableString.Invariant($"rbox{size.X:0.##}x{size.Y:0.##}x{size.Z:0.##}r{radius:0.##}"), b => b.AddRoundedBox(size, radius, default, 3));

    /// <summary>A child object that only draws.</summary>
    public static GameObject Visual(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
