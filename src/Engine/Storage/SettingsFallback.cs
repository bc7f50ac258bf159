namespace MakeoverRun.Engine.Storage;

/// <summary>What the stored settings had to do instead of using the file as found; the game tells the player once.</summary>
public enum SettingsFallback
{
    None,
    /// <summary>Values (all or some) came from the last good copy.</summary>
    LastGoodCopy,
    /// <summary>Values (all or some) were lost and start from their defaults.</summary>
    Defaults,
    /// <summary>The file is kept as it is and nothing is written this run.</summary>
    NotSaving,
}
