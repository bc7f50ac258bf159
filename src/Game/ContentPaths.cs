namespace MakeoverRun.Game;

/// <summary>Where the game's data files are: the content folder copied beside the program.</summary>
public static class ContentPaths
{
    private static string? _root;

    /// <summary>Override for tools and tests that keep content elsewhere.</summary>
    public static string Root
    {
        get => _root ??= Find();
        set => _root = value;
    }

    public static string Combine(params string[] parts) => Path.Combine(new[] { Root }.Concat(parts).ToArray());

    public static void EnsureFound() => _ = Root;

    private static string Find()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        // Running from a source tree without a build copy (tools): walk up to the repository's content folder.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "levels"))) return candidate;
        }
        throw new DirectoryNotFoundException("The game's content folder was not found beside " + AppContext.BaseDirectory);
    }
}
