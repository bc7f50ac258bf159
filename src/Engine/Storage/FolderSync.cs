using System.Runtime.InteropServices;

namespace MakeoverRun.Engine.Storage;

/// <summary>
/// Flushes a folder's entries to disk, so a rename inside it survives a power cut and not only a process kill.
/// .NET has no call for this; on Unix the folder is opened and fsync'ed.
/// </summary>
internal static partial class FolderSync
{
    private const int ReadOnly = 0;

    /// <summary>Returns an error text, or null when the folder was flushed (or the platform needs no flush).</summary>
    public static string? Flush(string folder)
    {
        if (OperatingSystem.IsWindows()) return null;
        int fd = Open(folder, ReadOnly);
        if (fd < 0) return $"opening the folder failed (errno {Marshal.GetLastPInvokeError()})";
        try
        {
            return Fsync(fd) == 0 ? null : $"fsync of the folder failed (errno {Marshal.GetLastPInvokeError()})";
        }
        finally { Close(fd); }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
