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

    private FileStream? stream;

    private FolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the lock. Throws <see cref="StoreLockedException"/> when another process (or
    /// another store in this process) holds it; other I/O failures propagate unchanged.
    /// </summary>
    public static FolderLock Acquire(string folder)
    {
        string path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex) when (IsHeldByAnother(ex))
        {
            throw new StoreLockedException(folder, ex);
        }

        try
        {
            // For people looking at the folder: which process holds it.
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            stream.SetLength(0);
            stream.Write(pid);
            stream.Flush();
        }
        catch (IOException)
        {
            // The lock is what matters; a missing PID line harms nothing.
        }

        return new FolderLock(stream);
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
        stream?.Dispose();
        stream = null;
    }
}
