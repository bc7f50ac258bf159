using MakeoverRun.Game.Core;
namespace MakeoverRun.Game;

/// <summary>
/// Where the game's data files are: the content folder copied beside the program, unless the running host
/// registered a <see cref="ContentRoot"/> of its own.
/// </summary>
public static class ContentPaths
{
    // Found once for the process; it never changes after that.
    private static string? _found;

    public static string Root => Hosted.Get<ContentRoot>()?.Folder ?? (_found ??= Find());

    public static string Combine(params string[] parts) => Path.Combine(new[] { Root }.Concat(parts).ToArray());

    public static void EnsureFound() => _ = Root;

    /// <summary>False, with one line for the player saying where it looked and what to do, when there is no content.</summary>
    public static bool TryFind(out string? problem)
    {
        problem = null;
        if (Hosted.Get<ContentRoot>() is not null || _found is not null) return true;
        var found = Search();
        if (found is not null) { _found = found; return true; }
        problem = NotFoundMessage;
        return false;
    }

    public static string NotFoundMessage =>
        $"The game's content folder was not found: looked for '{Path.Combine(AppContext.BaseDirectory, "content")}' and a content folder in the folders above it. Reinstall the game, or copy its content folder beside the program.";

    private static string Find() => Search() ?? throw new DirectoryNotFoundException(NotFoundMessage);

    private static string? Search()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        // Running from a source tree without a build copy (tools): walk up to the repository's content folder.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "levels"))) return candidate;
        }
        return null;
    }
}
