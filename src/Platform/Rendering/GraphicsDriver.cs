using System.Runtime.InteropServices;

namespace Platform.Rendering;

/// <summary>
/// What draws the window: the OpenGL renderer's name, read from the context the window made current on this
/// thread. A software renderer (Mesa's llvmpipe, softpipe, swrast) pays for every sample on the processor, so
/// the window multisamples only on a hardware one.
/// </summary>
public static partial class GraphicsDriver
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast"];

    /// <summary>The current context's renderer name; null when it cannot be read (no libGL, no context).</summary>
    public static string? Renderer()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            return Marshal.PtrToStringUTF8(GlGetString(GlRenderer));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Whether a renderer of that name draws on the processor.</summary>
    public static bool IsSoftware(string renderer) =>
        SoftwareRenderers.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GlGetString(uint name);
}
