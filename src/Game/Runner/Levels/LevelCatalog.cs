using System.Globalization;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Runner.Levels;

/// <summary>The level files present in content/levels and their registration as "PreLevel/levelN".</summary>
public static class LevelCatalog
{
    public const int CycleLength = 30;
    public const string PathPrefix = "PreLevel/level";

    /// <summary>Template numbers 1 … 30 that have a file, ascending.</summary>
    public static IReadOnlyList<int> Available(string levelsFolder)
    {
        var found = new List<int>();
        for (int n = 1; n <= CycleLength; n++)
            if (File.Exists(FileOf(levelsFolder, n))) found.Add(n);
        return found;
    }

    public static string FileOf(string levelsFolder, int n) =>
        Path.Combine(levelsFolder, "level" + n.ToString(CultureInfo.InvariantCulture) + ".json");

    public static string ResourcePath(int n) => PathPrefix + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Registers every present level file; a broken file logs its problem and loads as nothing.</summary>
    public static void Register(ResourceRegistry resources, string levelsFolder)
    {
        foreach (int n in Available(levelsFolder))
        {
            string file = FileOf(levelsFolder, n);
            string objectName = "level" + n.ToString(CultureInfo.InvariantCulture);
            resources.Register(ResourcePath(n), () =>
            {
                try { return LevelBuilder.Build(LevelTemplateLoader.LoadFile(file), objectName); }
                catch (LevelFormatException e)
                {
                    Debug.LogError("Level file rejected: " + e.Message);
                    return null;
                }
            });
        }
    }
}
