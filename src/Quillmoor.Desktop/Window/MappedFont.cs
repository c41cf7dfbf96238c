using System.IO.MemoryMappedFiles;

namespace Quillmoor.Desktop.Window;

/// <summary>
/// A font file mapped into memory rather than read: a CJK font is 15-20 MB, of which the game's
/// few hundred characters touch a small part, and only the pages touched count against the
/// process (the system can drop them again, being the file's own). The mapping is copy-on-write:
/// for a member of a collection, its table directory is written over the file's first bytes
/// there, so the loader, which reads one font starting at offset 0, finds it; its tables are left
/// where they are, their offsets being from the start of the file anyway. The file is untouched.
/// </summary>
internal sealed unsafe class MappedFont : IDisposable
{
    private readonly MemoryMappedFile file;
    private readonly MemoryMappedViewAccessor view;
    private byte* data;

    private MappedFont(MemoryMappedFile file, MemoryMappedViewAccessor view, int length)
    {
        this.file = file;
        this.view = view;
        Length = length;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref data);
        data += view.PointerOffset;
    }

    public byte* Data => data;
    public int Length { get; }
    public ReadOnlySpan<byte> Span => new(data, Length);

    /// <summary>The font at <paramref name="index"/> of the file (a collection's member, or the font itself for 0).</summary>
    /// <exception cref="InvalidDataException">Not a font we can read, or no such member.</exception>
    public static MappedFont Open(string path, int index)
    {
        var length = new FileInfo(path).Length;
        if (length < 12) throw new InvalidDataException("the file is too short to be a font");
        if (length > int.MaxValue) throw new InvalidDataException("the font file is too large");
        var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.CopyOnWrite);
        MappedFont? font = null;
        try
        {
            font = new MappedFont(file, file.CreateViewAccessor(0, length, MemoryMappedFileAccess.CopyOnWrite), (int)length);
            font.SelectMember(index);
            return font;
        }
        catch
        {
            if (font != null) font.Dispose();
            else file.Dispose();
            throw;
        }
    }

    private void SelectMember(int index)
    {
        var all = new Span<byte>(data, Length);
        if (!TrueTypeCollection.IsCollection(all))
        {
            if (index != 0) throw new InvalidDataException($"font index {index} asked of a single font");
            return;
        }
        var (fontOffset, tables) = TrueTypeCollection.ReadMember(all, index);
        var directory = all.Slice(fontOffset, 12 + 16 * tables.Length).ToArray();
        // The directory goes where the collection's header was; a table that starts in that room
        // would be overwritten (no collection made by a font tool lays itself out so).
        foreach (var t in tables)
            if (t.Offset < directory.Length && t.Length > 0)
                throw new InvalidDataException("the collection's tables start too early to be read in place");
        directory.CopyTo(all);
    }

    public void Dispose()
    {
        if (data == null) return;
        data = null;
        view.SafeMemoryMappedViewHandle.ReleasePointer();
        view.Dispose();
        file.Dispose();
    }
}
