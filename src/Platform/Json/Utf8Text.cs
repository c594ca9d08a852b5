using System.Buffers;
using System.Text;

namespace Platform.Json;

/// <summary>
/// A text's UTF-8 form in a pooled buffer, for the JSON reader: a large reply read this way allocates no new
/// array of its size (which would live on the large object heap). The memory is valid until disposed.
/// </summary>
internal readonly struct Utf8Text : IDisposable
{
    private readonly byte[] _buffer;

    public Utf8Text(string text)
    {
        _buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetByteCount(text));
        Memory = _buffer.AsMemory(0, Encoding.UTF8.GetBytes(text, _buffer));
    }

    public ReadOnlyMemory<byte> Memory { get; }

    public void Dispose() => ArrayPool<byte>.Shared.Return(_buffer);
}
