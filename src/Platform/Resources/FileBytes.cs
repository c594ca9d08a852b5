using System.Runtime.InteropServices;

namespace Platform.Resources;

/// <summary>
/// A file's bytes in memory of the C heap, for a reader that makes values of its own from them and keeps nothing of
/// the bytes (the template library's JSON, the app's text table): no managed copy is made, which for a file of 85
/// KB or more would stay on the large object heap, as garbage, until a full collection. Freed when disposed.
/// </summary>
public sealed unsafe class FileBytes : IDisposable
{
    private byte* _bytes;
    private readonly int _length;

    private FileBytes(byte* bytes, int length)
    {
        _bytes = bytes;
        _length = length;
    }

    /// <summary>The bytes as read (all of them, or as many as a file that shrank meanwhile still had).</summary>
    public ReadOnlySpan<byte> Span => _bytes == null ? throw new ObjectDisposedException(nameof(FileBytes)) : new(_bytes, _length);

    /// <summary>Reads the whole file; the exceptions are those of opening and reading it.</summary>
    public static FileBytes Read(string path)
    {
        using var handle = File.OpenHandle(path);
        var size = RandomAccess.GetLength(handle);
        if (size > Array.MaxLength) throw new IOException($"'{path}' is too large to read at once.");
        var bytes = (byte*)NativeMemory.Alloc((nuint)Math.Max(size, 1));
        var read = 0;
        try
        {
            while (read < size)
            {
                var n = RandomAccess.Read(handle, new Span<byte>(bytes + read, (int)size - read), read);
                if (n == 0) break;
                read += n;
            }
        }
        catch
        {
            NativeMemory.Free(bytes);
            throw;
        }
        return new FileBytes(bytes, read);
    }

    public void Dispose()
    {
        if (_bytes == null) return;
        NativeMemory.Free(_bytes);
        _bytes = null;
    }
}
