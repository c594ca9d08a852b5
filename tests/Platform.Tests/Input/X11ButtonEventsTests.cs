using System.Diagnostics;
using System.Runtime.InteropServices;
using Platform.Input;
using Xunit;

namespace Platform.Tests.Input;

/// <summary>
/// The window's button events as the X server sends them: a virtual display of its own (Xvfb), and clicks made
/// through the server's test extension, as a touch pad's tap arrives: press and release at once.
/// </summary>
public sealed class X11ButtonEventsTests : IDisposable
{
    private readonly Process? _server;
    private readonly string _display = "";

    public X11ButtonEventsTests()
    {
        if (!File.Exists("/usr/bin/Xvfb")) return;
        // A display number nobody else uses: the test's process id keeps parallel runs apart.
        _display = ":" + (200 + Environment.ProcessId % 700);
        _server = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", $"{_display} -screen 0 640x480x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        });
        _server!.BeginErrorReadLine();
        _server.BeginOutputReadLine();
    }

    public void Dispose()
    {
        if (_server is { HasExited: false }) _server.Kill();
        _server?.Dispose();
    }

    [SkippableFact]
    public void A_press_and_a_release_sent_together_are_both_read_in_order_and_other_buttons_are_not()
    {
        Skip.If(_server == null, "Xvfb is not installed here (.ci/run installs Debian's xvfb package).");
        var events = OpenWhenUp();
        Skip.If(events == null, "The virtual display has no input extension or libXi is missing.");
        using (events)
        {
            Fake(button: 1, _display);
            Fake(button: 3, _display);
            Fake(button: 1, _display);

            var changes = new List<bool>();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (changes.Count < 4 && DateTime.UtcNow < deadline)
            {
                events!.Read(changes);
                Thread.Sleep(10);
            }
            Assert.Equal([true, false, true, false], changes);
        }
    }

    private X11ButtonEvents? OpenWhenUp()
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline && !_server!.HasExited)
        {
            var events = X11ButtonEvents.Open(_display);
            if (events != null) return events;
            Thread.Sleep(50);
        }
        return null;
    }

    /// <summary>A click of <paramref name="button"/>, press and release in one request, through the test extension.</summary>
    private static void Fake(uint button, string display)
    {
        var name = Marshal.StringToHGlobalAnsi(display);
        var connection = XOpenDisplay(name);
        Marshal.FreeHGlobal(name);
        Assert.NotEqual(IntPtr.Zero, connection);
        XTestFakeButtonEvent(connection, button, 1, 0);
        XTestFakeButtonEvent(connection, button, 0, 0);
        XSync(connection, 0);
        XCloseDisplay(connection);
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, int discard);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
}
