namespace Quillmoor.Desktop.Storage;

/// <summary>
/// Another running copy of the game holds the data folder. The message is meant for the
/// player: print it and exit.
/// </summary>
public sealed class StoreLockedException : Exception
{
    public StoreLockedException(string folder, Exception? inner = null)
        : base($"Another copy of Quillmoor is already using the data folder \"{folder}\". " +
               "Close the other copy and start the game again.", inner)
    {
        Folder = folder;
    }

    public string Folder { get; }
}
