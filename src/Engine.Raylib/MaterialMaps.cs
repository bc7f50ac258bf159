using Raylib_cs;

namespace MakeoverRun.Engine.Raylib;

/// <summary>Access to a Raylib material's albedo map without unsafe code at the call site.</summary>
internal static unsafe class MaterialMaps
{
    public static void SetAlbedo(ref Raylib_cs.Material material, Raylib_cs.Color color, Raylib_cs.Texture2D texture)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
    }

    public static void SetAlbedoColor(ref Raylib_cs.Material material, Raylib_cs.Color color) =>
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
}
