namespace MakeoverRun.Game.Sdk;

/// <summary>
/// Names of every statistics event. Each is sent through <see cref="SDKFacade.StatisticsEvent"/> with the key
/// <see cref="ValueKey"/> and the level text of <see cref="SDKFacade.LevelIDConvertToNum"/>.
/// </summary>
public static class StatEvent
{
    public const string ValueKey = "Value";

    public const string Once_Enter = "Once_Enter";
    public const string Level_Start = "Level_Start";
    public const string Level_GameStart = "Level_GameStart";
    public const string Level1Arrive = "Level1Arrive";
    public const string Level_Complete = "Level_Complete";
    public const string Level_ClickNextBtn = "Level_ClickNextBtn";
    public const string Scene_Start = "Scene_Start";
    public const string Scene_NextLevel = "Scene_NextLevel";
    public const string Level_ClickRetryBtn = "Level_ClickRetryBtn";

    public const string Inter_Total_Play = "Inter_Total_Play";
    public const string Inter_Total_Close = "Inter_Total_Close";
    public const string Inter_Total_DisplayFailed = "Inter_Total_DisplayFailed";
    public const string Reward_Total_Play = "Reward_Total_Play";
    public const string Reward_Total_Close = "Reward_Total_Close";
    public const string Reward_Total_DisplayFailed = "Reward_Total_DisplayFailed";

    /// <summary>The one attribution event, once level 10 has been won.</summary>
    public const string Level_10_Complete = "Level_10_Complete";

    /// <summary>Spot <paramref name="n"/> (counted from 1) was unlocked.</summary>
    public static string Scene_Unlock_(int n) => "Scene_Unlock_" + n;

    /// <summary>A girl was placed on spot <paramref name="n"/> (counted from 1).</summary>
    public static string Scene_Use_(int n) => "Scene_Use_" + n;

    public static string InterPlay(string placement) => "Inter_" + placement + "_Play";
    public static string InterClose(string placement) => "Inter_" + placement + "_Close";
    public static string InterDisplayFailed(string placement) => "Inter_" + placement + "_DisplayFailed";
    public static string RewardPlay(string placement) => "Reward_" + placement + "_Play";
    public static string RewardClose(string placement) => "Reward_" + placement + "_Close";
    public static string RewardDisplayFailed(string placement) => "Reward_" + placement + "_DisplayFailed";
}
