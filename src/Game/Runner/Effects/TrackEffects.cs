namespace MakeoverRun.Game.Runner.Effects;

/// <summary>Effect names a level file may use; each is a prefab under "ResPrefab/Effects/".</summary>
public static class TrackEffects
{
    public const string Folder = "ResPrefab/Effects/";
    /// <summary>The pool takes names below "ResPrefab/".</summary>
    public const string PoolFolder = "Effects/";

    public static readonly string[] Names = { "FX_glow_up", "FX_glow_down", "FX_sparkle", "FX_dress", "FX_chihanbao", "FX_chihuanggua" };

    /// <summary>Resource path of the effect's prefab.</summary>
    public static string PathOf(string name) => Folder + name;

    /// <summary>Name the object pool knows the effect by (an item's <c>EffectGoPath</c>).</summary>
    public static string PoolPathOf(string name) => PoolFolder + name;
}
