namespace MakeoverRun.Game.Replay;

/// <summary>A recording file that cannot be read; the message names the file, the line and the problem.</summary>
public sealed class RecordingFormatException : Exception
{
    public RecordingFormatException(string message) : base(message) { }
}
