namespace MakeoverRun.Game.Core;

/// <summary>Resource folder prefixes of the factories.</summary>
public static class StringDefine
{
    public const string PrefabsRootPath = "ResPrefab/";
    public const string AudioClipsRootPath = "";
    public const string SpritesRootPath = "";
}
