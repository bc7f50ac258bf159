namespace MakeoverRun.Game;

/// <summary>Effect names a level file may use; each is a prefab under "ResPrefab/Effects/".</summary>
public static class TrackEffects
{
    public const string Folder = "ResPrefab/Effects/";

    public static readonly string[] Names = { "FX_glow_up", "FX_glow_down", "FX_sparkle", "FX_dress", "FX_chihanbao", "FX_chihuanggua" };

    public static string PathOf(string name) => Folder + name;
}
