using System.Runtime.InteropServices;

namespace Platform.Resources;

/// <summary>
/// The C allocator's heap, which the native image decoder and the graphics driver's copies of the textures work in.
/// A worker thread gets a heap of its own there, and what the decoder frees in it stays in the process unless it is
/// handed back: the start's worker decodes the first screen's images once and then only waits, so it hands that
/// memory back when it is done. Large blocks get mappings of their own (<see cref="KeepLargeBlocksApart"/>).
/// </summary>
internal static class NativeHeap
{
    /// <summary>glibc's mallopt parameter for the size from which a block gets a mapping of its own.</summary>
    private const int MmapThreshold = -3;

    /// <summary>glibc's default for that size; left alone, it grows with every large block freed.</summary>
    private const int LargeBlock = 128 * 1024;

    private static bool _unavailable;

    /// <summary>
    /// Keeps every block from 128 KiB up (a decoded image, a texture's copy in a software driver) in a mapping of
    /// its own, returned to the system when it is freed. glibc raises that size by itself each time such a block is
    /// freed, up to 32 MiB, after which the start's images are cut from the heap and their pages stay resident once
    /// freed (measured: about 4.5 MB more at the menu). Call it before the first images are decoded.
    /// </summary>
    public static void KeepLargeBlocksApart() => Call(() => MallOpt(MmapThreshold, LargeBlock));

    /// <summary>Returns the free memory of every heap to the system (glibc's malloc_trim; elsewhere nothing).</summary>
    public static void GiveBack() => Call(() => MallocTrim(0));

    private static void Call(Func<int> glibc)
    {
        if (_unavailable || !OperatingSystem.IsLinux()) return;
        try
        {
            glibc();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true; // not glibc (musl has neither): the memory stays, as it would without this
        }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int parameter, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
