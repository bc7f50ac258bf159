using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>Where the level code plugs in the headless bot run (<c>--headless --autoplay N [--level K]</c>).</summary>
public static class HeadlessHooks
{
    /// <summary>Plays <c>levels</c> levels from <c>startLevel</c> (null: the stored one) on a configured host; returns the exit code.</summary>
    public delegate int AutoplayRunner(GameHost host, int levels, int? startLevel, TextWriter output);

    /// <summary>The steering bot; tests put a stand-in here.</summary>
    public static AutoplayRunner Autoplay { get; set; } = Game.AutoplayRunner.Run;

    /// <summary>Folder for the bot's balance report (<c>--balance DIR</c>); null writes none.</summary>
    public static string? BalanceFolder { get; set; }
}
