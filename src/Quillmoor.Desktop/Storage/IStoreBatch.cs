namespace Quillmoor.Desktop.Storage;

/// <summary>A store that can take several changes as one: they reach the disk together or not at all.</summary>
public interface IStoreBatch
{
    void Together(Action writes);
}
