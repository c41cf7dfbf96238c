using Microsoft.Win32.SafeHandles;

namespace Quillmoor.Desktop.Storage;

/// <summary>
/// Exclusive hold on a data folder: the lock file opened with no sharing and kept open.
/// The operating system releases it when the process ends, so a crash leaves no stale lock.
/// The file itself is never deleted: deleting it while another process is opening it would
/// let two processes each lock a different file of the same name.
/// </summary>
internal sealed class FolderLock : IDisposable
{
    public const string FileName = "quillmoor.lock";

    // A bare handle, not a FileStream: nothing is buffered, so closing has nothing left to
    // write and cannot fail on a full disk.
    private SafeFileHandle? handle;

    private FolderLock(SafeFileHandle handle, string path)
    {
        this.handle = handle;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>
    /// Takes the lock. Throws <see cref="StoreLockedException"/> when another process (or
    /// another store in this process) holds it, and an <see cref="IOException"/> saying so
    /// when the lock file is a symbolic link; other I/O failures propagate unchanged.
    /// </summary>
    public static FolderLock Acquire(string folder)
    {
        string path = Path.Combine(folder, FileName);

        // A link here is not one this game made. Following it would lock, and overwrite with
        // the PID line, whatever it points at; deleting it would break the rule above. So the
        // folder is refused and the player told what to remove.
        RefuseLink(path);
        SafeFileHandle opened;
        try
        {
            opened = CreateOrOpen(path);
        }
        catch (IOException ex) when (IsHeldByAnother(ex))
        {
            throw new StoreLockedException(folder, ex);
        }

        try
        {
            // A link swapped in while the file was being opened: nothing has been written
            // through it yet, let it go.
            RefuseLink(path);
        }
        catch
        {
            opened.Dispose();
            throw;
        }

        try
        {
            // For people looking at the folder: which process holds it. Written straight to
            // the file, so a full disk fails here, where it is ignored, and never later.
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            RandomAccess.SetLength(opened, 0);
            RandomAccess.Write(opened, pid, 0);
        }
        catch (IOException)
        {
            // The lock is what matters; a missing PID line harms nothing.
        }

        return new FolderLock(opened, path);
    }

    // Creating exclusively never follows a link, and opening without creating cannot create a
    // file where a dangling link points; a link swapped in meanwhile is caught just after.
    private static SafeFileHandle CreateOrOpen(string path)
    {
        try
        {
            return File.OpenHandle(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex) when (ex.GetType() == typeof(IOException) && !IsHeldByAnother(ex))
        {
            // It exists already: the usual case after the first run.
        }

        return File.OpenHandle(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
    }

    private static void RefuseLink(string path)
    {
        string? target = new FileInfo(path).LinkTarget;
        if (target != null)
            throw new IOException($"its lock file \"{path}\" is a symbolic link to \"{target}\", which the game " +
                                  "does not follow; remove the link to let the game save");
    }

    private static bool IsHeldByAnother(IOException ex)
    {
        // Only the plain IOException carries a sharing failure; its subclasses are
        // missing paths and the like.
        if (ex.GetType() != typeof(IOException)) return false;
        int code = ex.HResult;
        if (OperatingSystem.IsWindows())
        {
            const int SharingViolation = 32, LockViolation = 33;
            return (code >>> 16) == 0x8007 && (code & 0xFFFF) is SharingViolation or LockViolation;
        }

        // Elsewhere the runtime reports a failed non-blocking flock() with the raw errno:
        // EWOULDBLOCK is 11 on Linux and 35 on the BSDs and macOS.
        return OperatingSystem.IsLinux() || OperatingSystem.IsAndroid() ? code == 11 : code == 35;
    }

    public void Dispose()
    {
        var h = handle;
        handle = null;
        h?.Dispose();
    }
}
