namespace MakeoverRun.Engine.Storage;

/// <summary>The stored settings file was written by a newer build: it is sound but must not be read or replaced here.</summary>
public sealed class SettingsFormatTooNewException : Exception
{
    public SettingsFormatTooNewException(long found, int known)
        : base($"its format is {found}, this build reads format {known} and older")
    {
        Found = found;
    }

    public long Found { get; }
}
