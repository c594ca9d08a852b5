using System.Runtime.InteropServices;

namespace Platform.Audio;

/// <summary>
/// The Linux sound library's own error output. Opening the device probes several of its devices, and on a machine
/// without a sound card every failed probe prints lines to the terminal; the audio engine says once in the log that
/// sounds are silent, so these lines are dropped. Elsewhere, or without the library, nothing happens.
/// </summary>
internal static unsafe class AlsaErrorOutput
{
    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged<byte*, int, byte*, int, byte*, void> handler);

    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
        }
    }

    // The library's handler takes a format and its values; the values are never read here.
    [UnmanagedCallersOnly]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
