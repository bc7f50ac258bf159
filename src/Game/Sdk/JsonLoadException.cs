namespace MakeoverRun.Game.Sdk;

/// <summary>A data file that cannot be used; the message names the file and the field.</summary>
public sealed class JsonLoadException(string message) : Exception(message);
