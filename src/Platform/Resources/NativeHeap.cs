using System.Runtime.InteropServices;

namespace Platform.Resources;

/// <summary>
/// The C allocator's heap, which the native image decoder works in. A worker thread gets a heap of its own there,
/// and what the decoder frees in it stays in the process unless it is handed back: the start's worker decodes the
/// first screen's images once and then only waits, so it hands that memory back when it is done.
/// </summary>
internal static class NativeHeap
{
    private static bool _unavailable;

    /// <summary>Returns the free memory of every heap to the system (glibc's malloc_trim; elsewhere nothing).</summary>
    public static void GiveBack()
    {
        if (_unavailable || !OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true; // not glibc (musl has no trim): the memory stays, as it would without this
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
