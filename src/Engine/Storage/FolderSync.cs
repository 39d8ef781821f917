using System.Runtime.InteropServices;

namespace Slingsong.Engine.Storage;

/// <summary>
/// fsync on a folder. A rename reaches the disk only when the folder that holds
/// it does: until then a power cut may bring back the file from before the rename,
/// whatever was flushed inside it. .NET has no call for this, so on Linux and macOS
/// it goes to the C library. Windows journals its folder entries itself (and
/// offers no sync of a folder handle to ordinary programs), so there it does nothing.
/// </summary>
internal static partial class FolderSync
{
    /// <summary>Whether the folder's entries were flushed; false where the system cannot say.</summary>
    public static bool Flush(string folder)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            var fd = Open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return false;
            try
            {
                return Fsync(fd) == 0;
            }
            finally
            {
                _ = Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
