using System.Runtime.InteropServices;

namespace Platform.Resources;

/// <summary>
/// Pixels that raylib's image decoder allocated, freed once: by <see cref="SafeHandle.Dispose()"/> after their
/// upload, else when they are collected unused (the free only returns the block to the allocator, so the
/// finaliser's thread may do it).
/// </summary>
internal sealed class NativePixels : SafeHandle
{
    public NativePixels(nint address)
        : base(0, ownsHandle: true) =>
        SetHandle(address);

    public override bool IsInvalid => handle == 0;

    protected override unsafe bool ReleaseHandle()
    {
        Raylib_cs.Raylib.MemFree((void*)handle);
        return true;
    }
}
