namespace MakeoverRun.Game.Runner.Levels;

/// <summary>A level file that cannot be used; the message names the file, the field and the problem.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string file, string field, string problem)
        : base($"{file}: {(field.Length == 0 ? "(file)" : field)}: {problem}")
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    public string File { get; }
    public string Field { get; }
    public string Problem { get; }
}
