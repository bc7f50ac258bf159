using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Storage;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Game.Ui;

/// <summary>
/// Tells the player, once, on the start screen when the stored progress could not be used as found: a log
/// line alone is never seen by the person whose coins are at stake.
/// </summary>
public static class StoredProgressNotice
{
    public const string RestoredText = "Your saved progress was damaged: the last good copy was restored.";
    public const string LostText = "Your saved progress was damaged and could not be restored.";
    public const string NotSavingText = "Your progress can't be saved on this device this time.";

    public static string? TextFor(SettingsFallback kind) => kind switch
    {
        SettingsFallback.LastGoodCopy => RestoredText,
        SettingsFallback.Defaults => LostText,
        SettingsFallback.NotSaving => NotSavingText,
        _ => null,
    };

    /// <summary>Shows the pending notice, if any, on the tips panel.</summary>
    public static void ShowPending()
    {
        if (GameHost.Current?.Settings is not { } store) return;
        if (TextFor(store.TakeNotice()) is { } text) GameRoot.AddTips(text);
    }
}
