using System.Buffers;
using System.IO.MemoryMappedFiles;

namespace Platform.Resources;

/// <summary>
/// A read-only file mapped into memory, as memory its reader walks in place (a font, read a table and a glyph at a
/// time): only the pages read are in memory, and they are the file's own, which the system may drop and read again.
/// A copy of the whole file would take its full size, on the large object heap, for as long as it is used.
/// The memory is valid until disposed; nothing may write to it.
/// </summary>
public sealed unsafe class MappedFile : MemoryManager<byte>
{
    private readonly MemoryMappedFile _file;
    private readonly MemoryMappedViewAccessor _view;
    private byte* _start;
    private readonly int _length;

    private MappedFile(MemoryMappedFile file, MemoryMappedViewAccessor view, int length)
    {
        _file = file;
        _view = view;
        _length = length;
        byte* start = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        _start = start + view.PointerOffset;
    }

    /// <summary>The file's bytes (an empty file's none); the exceptions are those of opening it.</summary>
    public static ReadOnlyMemory<byte> Map(string path)
    {
        var length = new FileInfo(path).Length;
        if (length == 0) return ReadOnlyMemory<byte>.Empty;
        if (length > Array.MaxLength) throw new IOException($"'{path}' is too large to map.");
        var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        try
        {
            var view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
            return new MappedFile(file, view, (int)length).Memory;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    public override Span<byte> GetSpan() =>
        _start == null ? throw new ObjectDisposedException(nameof(MappedFile)) : new(_start, _length);

    public override MemoryHandle Pin(int elementIndex = 0) => new(_start + elementIndex);

    public override void Unpin()
    {
    }

    protected override void Dispose(bool disposing)
    {
        if (_start == null) return;
        _start = null;
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _file.Dispose();
    }
}
