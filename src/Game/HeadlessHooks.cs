using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Game;

/// <summary>Where the level code plugs in the headless bot run (<c>--headless --autoplay N [--level K]</c>).</summary>
public static class HeadlessHooks
{
    /// <summary>Plays <c>levels</c> levels from <c>startLevel</c> (null: the stored one) on a configured host; returns the exit code.</summary>
    public delegate int AutoplayRunner(GameHost host, int levels, int? startLevel, TextWriter output);

    /// <summary>The steering bot, which <see cref="Program.Run(IReadOnlyList{string}, TextWriter, TextWriter)"/> hands the levels to.</summary>
    public static AutoplayRunner Autoplay { get; } = MakeoverRun.Game.Bot.AutoplayRunner.Run;

    /// <summary>Folder for the running host's balance report (<c>--balance DIR</c>); null writes none.</summary>
    public static string? BalanceFolder
    {
        get => Hosted.Get<Balance>()?.Folder;
        set => Hosted.State<Balance>().Folder = value;
    }

    private sealed class Balance { public string? Folder; }
}
