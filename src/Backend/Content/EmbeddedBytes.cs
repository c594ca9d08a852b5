using System.Buffers;

namespace Backend.Content;

/// <summary>
/// The bytes of a resource embedded in a loaded assembly, read in place: the assembly's image stays mapped while it
/// is loaded (for as long as the process runs), so nothing is copied and nothing needs freeing.
/// </summary>
internal sealed unsafe class EmbeddedBytes(UnmanagedMemoryStream resource) : MemoryManager<byte>
{
    public override Span<byte> GetSpan() => new(resource.PositionPointer - resource.Position, checked((int)resource.Length));

    public override MemoryHandle Pin(int elementIndex = 0) =>
        new(resource.PositionPointer - resource.Position + elementIndex);

    public override void Unpin()
    {
    }

    protected override void Dispose(bool disposing)
    {
    }
}
