using System.Runtime.InteropServices;

namespace Quillmoor.Desktop.Storage;

/// <summary>
/// Makes renames in a folder durable. On Linux a rename lives in the folder, not in the
/// file, and reaches the disk only when the folder itself is synced.
/// </summary>
internal static partial class FolderSync
{
    private const int ReadOnly = 0;          // O_RDONLY
    private const int CloseOnExec = 0x80000; // O_CLOEXEC, the same on every Linux .NET runs on

    /// <summary>
    /// Syncs <paramref name="folder"/>. False, and nothing thrown, where the platform has no
    /// such sync or it failed: the rename itself has happened either way.
    /// </summary>
    public static bool TrySync(string folder)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            int fd = Open(folder, ReadOnly | CloseOnExec);
            if (fd < 0) return false;
            try
            {
                return Fsync(fd) == 0;
            }
            finally
            {
                Close(fd);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
