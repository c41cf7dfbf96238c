using System.Diagnostics;
using Quillmoor.Engine.Services;

namespace Quillmoor.Desktop.Storage;

/// <summary>
/// The saved state on disk: one JSON file, store.json, in the data folder.
/// </summary>
/// <remarks>
/// <para>Reads and writes work on memory only, so the game thread never waits for the disk.
/// A background thread writes the file at most <see cref="DefaultWriteDelay"/> after the
/// first change that is not on disk yet; <see cref="Flush"/> writes at once.</para>
/// <para>Each write goes to store.json.tmp, is synced to the disk, and then replaces
/// store.json by a rename, after the previous good store.json has been moved to
/// store.json.bak, and the folder is synced so that the rename lasts too. A crash therefore
/// leaves either the old or the new file, never half of one. A store.json that cannot be
/// read (a torn file, or even a folder) is moved aside as store.json.corrupt, or
/// store.json.corrupt.1, .2 … when that name is taken, and the backup is used instead.</para>
/// <para>The temporary file and the lock file are never opened through a symbolic link.</para>
/// <para>Memory is always the truth: a failed write is logged and tried again at the next
/// change or flush, and no call here throws.</para>
/// </remarks>
public sealed class FileStore : IKeyValueStore, IStoreBatch, IDisposable
{
    public const string FileName = "store.json";
    public static readonly TimeSpan DefaultWriteDelay = TimeSpan.FromSeconds(1);

    // Longer delays, and Timeout.InfiniteTimeSpan, turn the background writer off: only
    // Flush and Dispose write.
    private static readonly TimeSpan LongestWriteDelay = TimeSpan.FromDays(1);

    private readonly ILog log;
    private readonly long delayTicks;  // -1: no background writes
    private readonly string tempPath;
    private readonly string backupPath;
    private readonly string corruptPath;

    // Guards the values and the bookkeeping below; held only for short copies.
    private readonly object gate = new();
    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
    private long version;          // bumped by every change
    private long writtenVersion;   // the version store.json holds
    private long? pendingSince;    // Stopwatch time of the first change not yet taken by a write
    private bool stopping;

    // Serialises whole writes (writer thread, Flush, Dispose); always taken before gate.
    private readonly object ioGate = new();
    private bool closed;           // lock released: no more writes
    private bool currentFileGood;  // store.json on disk is one we read or wrote, safe to back up
    private string? lastWriteError;

    private FolderLock? folderLock;
    private Thread? writer;
    private int writesCompleted;
    private int folderSyncs;
    private int disposed;

    private FileStore(string folder, ILog log, TimeSpan writeDelay, FolderLock? folderLock)
    {
        this.log = log;
        this.folderLock = folderLock;
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        tempPath = FilePath + ".tmp";
        backupPath = FilePath + ".bak";
        corruptPath = FilePath + ".corrupt";
        if (writeDelay == Timeout.InfiniteTimeSpan || writeDelay > LongestWriteDelay)
            delayTicks = -1;
        else
            delayTicks = (long)(Math.Max(0, writeDelay.TotalSeconds) * Stopwatch.Frequency);
        IsPersistent = folderLock != null;
    }

    public string Folder { get; }

    /// <summary>Full path of store.json (also when running in memory only).</summary>
    public string FilePath { get; }

    /// <summary>False when the folder could not be used and nothing will be saved.</summary>
    public bool IsPersistent { get; }

    /// <summary>Some change is not on disk yet.</summary>
    public bool IsDirty
    {
        get { lock (gate) return version != writtenVersion; }
    }

    /// <summary>Successful writes of store.json since the store was opened.</summary>
    public int WritesCompleted => Volatile.Read(ref writesCompleted);

    /// <summary>Renames made durable by syncing the folder (none where the platform cannot).</summary>
    internal int FolderSyncs => Volatile.Read(ref folderSyncs);

    public static FileStore Open(string folder, ILog log) => Open(folder, log, DefaultWriteDelay);

    /// <summary>
    /// Opens the store in <paramref name="folder"/>, creating the folder if needed, and holds
    /// the folder until disposed. Throws <see cref="StoreLockedException"/> when another copy
    /// of the game holds the folder, and nothing else: an unusable folder gives a store that
    /// keeps everything in memory only. <paramref name="writeDelay"/> is the longest a change
    /// waits for the background write (default one second).
    /// </summary>
    public static FileStore Open(string folder, ILog log, TimeSpan writeDelay)
    {
        ArgumentNullException.ThrowIfNull(log);
        string fullPath = folder ?? "";
        bool located = false;
        FolderLock? held = null;
        try
        {
            fullPath = Path.GetFullPath(folder!);
            located = true;
            Directory.CreateDirectory(fullPath);
            held = FolderLock.Acquire(fullPath);
        }
        catch (StoreLockedException)
        {
            throw;
        }
        catch (Exception ex)
        {
            log.Error($"Cannot use the data folder \"{fullPath}\" ({ex.Message}); " +
                      "running in memory only, progress will not be saved.");
        }

        var store = new FileStore(fullPath, log, writeDelay, held);
        try
        {
            // Without the folder, still show what was saved if it can be read.
            if (held != null) store.Load(canRepair: true);
            else if (located && Directory.Exists(fullPath)) store.Load(canRepair: false);
        }
        catch (Exception ex)
        {
            // Load handles the expected failures itself; this is the last guard.
            store.log.Error($"Reading the saved data in \"{fullPath}\" failed ({ex.Message}); starting from defaults.");
            lock (store.gate) store.values.Clear();
        }

        if (held != null && store.delayTicks >= 0) store.StartWriter();
        return store;
    }

    public int GetInt(string key, int defaultValue) =>
        TryGet(key, StoredKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        TryGet(key, StoredKind.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue) =>
        TryGet(key, StoredKind.String, out var v) ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, StoredValue.Of(value));
    public void SetString(string key, string value) => Set(key, StoredValue.Of(value));

    /// <summary>A copy of every key and value the store holds now.</summary>
    public IReadOnlyDictionary<string, StoredValue> Snapshot()
    {
        lock (gate) return new Dictionary<string, StoredValue>(values, StringComparer.Ordinal);
    }

    /// <summary>
    /// Runs <paramref name="writes"/> so that a write to disk holds all of its changes or none of
    /// them: two values that only make sense together (gold and the note of what paid it) never
    /// reach the file one without the other. A flush asked for inside happens once it is over.
    /// </summary>
    public void Together(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        bool flush;
        lock (gate)
        {
            try { writes(); }
            finally
            {
                flush = flushAfterTogether;
                flushAfterTogether = false;
            }
        }
        if (flush) Flush();
    }

    private bool flushAfterTogether;

    /// <summary>Writes every change made so far to disk now, on the calling thread.</summary>
    public void Flush()
    {
        // Inside Together the writer thread may hold the file while it waits for the values: wait for the end.
        if (Monitor.IsEntered(gate))
        {
            flushAfterTogether = true;
            return;
        }
        try
        {
            WriteIfDirty();
        }
        catch (Exception ex)
        {
            log.Error($"Saving to \"{FilePath}\" failed unexpectedly ({ex.Message}).");
        }
    }

    /// <summary>Writes what is unsaved, stops the writer and releases the folder.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 1) return;
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }

        writer?.Join();
        Flush();
        lock (ioGate)
        {
            closed = true;
            if (folderLock != null)
                DisposeQuietly(folderLock, folderLock.FilePath, "the system releases the lock when the game exits");
            folderLock = null;
        }
    }

    private bool TryGet(string key, StoredKind kind, out StoredValue value)
    {
        if (key is null)
        {
            value = default;
            return false;
        }

        lock (gate)
            return values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, StoredValue value)
    {
        if (key is null)
        {
            log.Warn("A value was stored under a null key; ignored it.");
            return;
        }

        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && SameValue(old, value)) return;
            values[key] = value;
            version++;
            if (pendingSince == null)
            {
                pendingSince = Stopwatch.GetTimestamp();
                Monitor.PulseAll(gate);
            }
        }
    }

    // Bitwise for floats, so that -0 over 0 or one NaN over another is still saved.
    private static bool SameValue(StoredValue a, StoredValue b) =>
        a.Kind == b.Kind && a.Kind switch
        {
            StoredKind.Int => a.Int == b.Int,
            StoredKind.Float => BitConverter.SingleToInt32Bits(a.Float) == BitConverter.SingleToInt32Bits(b.Float),
            _ => string.Equals(a.String, b.String, StringComparison.Ordinal),
        };

    // ---- loading ----

    private void Load(bool canRepair)
    {
        // Every save moves store.json onto the backup's name, which a folder would block for
        // good; it is set aside like an unusable store.json.
        if (canRepair && Directory.Exists(backupPath))
        {
            try
            {
                string aside = SetAside(backupPath);
                log.Warn($"The backup \"{backupPath}\" is a folder, not a file. Moved it aside as \"{Path.GetFileName(aside)}\".");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Warn($"The backup \"{backupPath}\" is a folder, not a file, and could not be moved aside ({ex.Message}); saving will fail until it is removed.");
            }
        }

        var problems = new List<string>();
        var loaded = ReadFile(FilePath, problems, out bool missing, out string error);
        if (loaded != null)
        {
            Use(loaded, FilePath, problems);
            currentFileGood = true;
            log.Info($"Loaded {loaded.Count} saved values from \"{FilePath}\".");
            return;
        }

        bool somethingWrong = false;
        if (!missing)
        {
            somethingWrong = true;
            if (canRepair)
            {
                try
                {
                    string aside = SetAside(FilePath);
                    log.Warn($"Saved data \"{FilePath}\" is unusable: {error}. Moved it aside as \"{Path.GetFileName(aside)}\".");
                }
                catch (Exception ex)
                {
                    log.Warn($"Saved data \"{FilePath}\" is unusable: {error}. Could not move it aside ({ex.Message}).");
                }
            }
            else
            {
                log.Warn($"Saved data \"{FilePath}\" is unusable: {error}.");
            }
        }
        else
        {
            // No store.json but a complete temp file: a save was cut off between moving the
            // old file to the backup and renaming the new one into place. The temp file is the
            // newest state; finish that save.
            problems.Clear();
            // Only a real file can be a save of ours; a link is never read, nor renamed into
            // place, and the next save removes it.
            string? linked = LinkTarget(tempPath);
            if (linked != null)
                log.Warn($"\"{tempPath}\" is a symbolic link to \"{linked}\", not an unfinished save; ignored it.");
            loaded = linked == null ? ReadFile(tempPath, problems, out _, out _) : null;
            if (loaded != null)
            {
                Use(loaded, tempPath, problems);
                log.Warn($"\"{FilePath}\" is missing; recovered {loaded.Count} values from the unfinished save \"{Path.GetFileName(tempPath)}\".");
                if (canRepair) CompleteInterruptedSave();
                return;
            }
        }

        problems.Clear();
        loaded = ReadFile(backupPath, problems, out bool noBackup, out string backupError);
        if (loaded != null)
        {
            Use(loaded, backupPath, problems);
            log.Warn($"Loaded {loaded.Count} values from the backup \"{backupPath}\" instead.");
            return;
        }

        if (!noBackup)
        {
            log.Warn($"The backup \"{backupPath}\" is unusable: {backupError}. Starting from defaults.");
        }
        else if (somethingWrong)
        {
            log.Warn($"No backup \"{backupPath}\" to fall back on. Starting from defaults.");
        }
        else
        {
            log.Info($"No saved data in \"{Folder}\" yet; starting fresh.");
        }
    }

    private void CompleteInterruptedSave()
    {
        try
        {
            File.Move(tempPath, FilePath, overwrite: false);
            currentFileGood = true;
            SyncFolder();
        }
        catch (Exception ex)
        {
            log.Warn($"Could not rename \"{tempPath}\" to \"{FileName}\" ({ex.Message}); the next save will write it.");
            lock (gate)
            {
                version++;
                pendingSince ??= Stopwatch.GetTimestamp();
            }
        }
    }

    // The first of store.json.corrupt, store.json.corrupt.1, .2 … that is free: every file
    // set aside is kept. Never replaces an entry that appears meanwhile.
    private string SetAside(string path)
    {
        string target = corruptPath;
        for (int n = 1; EntryExists(target); n++) target = $"{corruptPath}.{n}";
        if (Directory.Exists(path)) Directory.Move(path, target);
        else File.Move(path, target, overwrite: false);
        SyncFolder();
        return target;
    }

    private static bool EntryExists(string path) =>
        File.Exists(path) || Directory.Exists(path) || LinkTarget(path) != null;

    private static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static Dictionary<string, StoredValue>? ReadFile(string path, List<string> problems, out bool missing, out string error)
    {
        missing = false;
        if (Directory.Exists(path))
        {
            error = "it is a folder, not a file";
            return null;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            missing = true;
            error = "it does not exist";
            return null;
        }
        catch (Exception ex)
        {
            error = $"it could not be read ({ex.Message})";
            return null;
        }

        return StoreFileFormat.Parse(bytes, problems, out error);
    }

    private void Use(Dictionary<string, StoredValue> loaded, string path, List<string> problems)
    {
        foreach (string problem in problems)
            log.Warn($"Saved data \"{path}\": {problem}.");
        lock (gate)
        {
            values.Clear();
            foreach (var (key, value) in loaded) values[key] = value;
        }
    }

    // ---- writing ----

    private void StartWriter()
    {
        writer = new Thread(WriterLoop)
        {
            IsBackground = true,
            Name = "Quillmoor store writer",
        };
        writer.Start();
    }

    private void WriterLoop()
    {
        while (true)
        {
            lock (gate)
            {
                while (!stopping)
                {
                    // A flush may take the pending change while this thread sleeps.
                    if (pendingSince is not long since)
                    {
                        Monitor.Wait(gate);
                        continue;
                    }

                    long waitTicks = since + delayTicks - Stopwatch.GetTimestamp();
                    if (waitTicks <= 0) break;
                    Monitor.Wait(gate, TimeSpan.FromSeconds((double)waitTicks / Stopwatch.Frequency) + TimeSpan.FromMilliseconds(1));
                }

                // Dispose writes what is left.
                if (stopping) return;
            }

            try
            {
                WriteIfDirty();
            }
            catch (Exception ex)
            {
                // An exception leaving this thread would end the game.
                log.Error($"Saving to \"{FilePath}\" failed unexpectedly ({ex.Message}).");
            }
        }
    }

    private void WriteIfDirty()
    {
        lock (ioGate)
        {
            if (closed || !IsPersistent) return;

            KeyValuePair<string, StoredValue>[] snapshot;
            long snapshotVersion;
            lock (gate)
            {
                if (version == writtenVersion) return;
                snapshot = values.ToArray();
                snapshotVersion = version;
                // A change from now on schedules a new write; so does nothing else, which makes
                // a failed write wait for the next change or flush instead of spinning.
                pendingSince = null;
            }

            bool tempWritten = false;
            try
            {
                WriteTemp(StoreFileFormat.Serialize(snapshot));
                tempWritten = true;

                // Only a file we read or wrote ourselves may replace the backup; one we found
                // unusable and could not move aside must not push out the good copy.
                if (currentFileGood && File.Exists(FilePath))
                    File.Move(FilePath, backupPath, overwrite: true);
                currentFileGood = false;
                File.Move(tempPath, FilePath, overwrite: true);
                currentFileGood = true;
                SyncFolder();
            }
            catch (Exception ex)
            {
                // A half-written temp file only takes space (on a full disk, the space a later
                // try needs); a complete one may be the newest state if store.json is gone.
                if (!tempWritten) RemoveTemp();
                string message = $"{ex.GetType().Name}: {ex.Message}";
                if (message != lastWriteError)
                {
                    lastWriteError = message;
                    log.Error($"Could not save to \"{FilePath}\" ({ex.Message}); keeping the changes in memory and trying again at the next change.");
                }
                return;
            }

            lock (gate) writtenVersion = snapshotVersion;
            Interlocked.Increment(ref writesCompleted);
            if (lastWriteError != null)
            {
                lastWriteError = null;
                log.Info($"Saved to \"{FilePath}\" again.");
            }
        }
    }

    private void WriteTemp(byte[] bytes)
    {
        // Whatever has the temp file's name is left over from an earlier try and is removed
        // first: a link is deleted, not followed, and creating exclusively then refuses
        // anything that appears in between. No buffer: every byte is written here, where a
        // full disk is reported, and closing has nothing left to write.
        File.Delete(tempPath);
        var file = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        try
        {
            file.Write(bytes);
            file.Flush(flushToDisk: true);
        }
        finally
        {
            DisposeQuietly(file, tempPath, "the save goes on");
        }
    }

    private void RemoveTemp()
    {
        try
        {
            File.Delete(tempPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The next try deletes it again, or reports why it cannot.
        }
    }

    private void SyncFolder()
    {
        if (FolderSync.TrySync(Folder)) Interlocked.Increment(ref folderSyncs);
    }

    private void DisposeQuietly(IDisposable disposable, string path, string instead)
    {
        try
        {
            disposable.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"Closing \"{path}\" failed ({ex.Message}); {instead}.");
        }
    }
}
