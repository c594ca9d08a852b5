/*
 * Reads and writes clipboard text by trying one route after another. With BufferOnly off, both
 * accessors of Text try the raylib window first, then the program Tool finds, which Run starts as
 * a child process. The setter stores the text in the buffer before any of this, and the getter
 * falls back to that buffer when no route answers.
 */
using System.ComponentModel;
using System.Diagnostics;
using Platform.Runtime;
using Raylib_cs;

namespace Platform.Device;

/// <summary>
/// The system clipboard's text: the window's clipboard when a window is open, else the xclip or xsel program when
/// one is installed and a desktop session exists, else a buffer inside the app (so copy and paste still work
/// within it).
/// </summary>
public static class Clipboard
{
    private static string _buffer = "";
    private static (string Program, string[] Read, string[] Write)? _tool;
    /// <summary>
    /// Tells "not searched yet" from "searched and found nothing", since _tool is null in both
    /// cases.
    /// </summary>
    private static bool _toolLooked;

    /// <summary>Use the in-app buffer only (tests, headless runs).</summary>
    internal static bool BufferOnly { get; set; }

    public static string Text
    {
        get
        {
            if (BufferOnly) return _buffer;
            if (WindowOpen())
            {
                try
                {
                    return Raylib.GetClipboardText_() ?? "";
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                }
            }
            if (Tool() is { } tool && Run(tool.Program, tool.Read, null, out var text)) return text;
            return _buffer;
        }
        set
        {
            _buffer = value ?? "";
            if (BufferOnly) return;
            if (WindowOpen())
            {
                try
                {
                    Raylib.SetClipboardText(_buffer);
                    return;
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                }
            }
            if (Tool() is { } tool) Run(tool.Program, tool.Write, _buffer, out _);
        }
    }

    private static bool WindowOpen()
    {
        try
        {
            return Raylib.IsWindowReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    private static (string Program, string[] Read, string[] Write)? Tool()
    {
        if (!OperatingSystem.IsLinux()) return null;
        // Checked before the flag is set, so a call without a display does not use up the single
        // PATH search.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (_toolLooked) return _tool;
        _toolLooked = true;
        if (ProgramPath.Find("xclip") is { } xclip)
            _tool = (xclip, ["-selection", "clipboard", "-o"], ["-selection", "clipboard", "-i"]);
        else if (ProgramPath.Find("xsel") is { } xsel)
            _tool = (xsel, ["--clipboard", "--output"], ["--clipboard", "--input"]);
        return _tool;
    }

    /// <summary>
    /// A null input selects reading, with output captured; otherwise the input is written to the
    /// program. False makes the getter use its buffer, while the setter ignores the result.
    /// </summary>
    private static bool Run(string program, string[] args, string? input, out string output)
    {
        output = "";
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = input != null,
            RedirectStandardOutput = input == null,
            RedirectStandardError = true,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start);
            if (p == null) return false;
            if (input != null)
            {
                p.StandardInput.Write(input);
                // Closing the stream signals end of input, which the program needs to know the
                // text is complete.
                p.StandardInput.Close();
            }
            else
            {
                // Reading starts before the wait for exit, because a program filling the pipe
                // would otherwise block and never exit.
                var read = p.StandardOutput.ReadToEndAsync();
#pragma warning disable RS0030 // the clipboard's text is read synchronously (a property), bounded to a second
                if (!read.Wait(1000))
                {
                    // Disposing a Process does not end the program, so one that overruns the
                    // second is killed explicitly.
                    p.Kill();
                    return false;
                }
                output = read.Result;
#pragma warning restore RS0030
            }
            // A writer still running after a second counts as success, and is left running; a
            // reader that has not exited counts as failure.
            if (!p.WaitForExit(1000)) return input != null;
            return p.ExitCode == 0;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Clipboard: {Path.GetFileName(program)} failed: {e.Message}");
            return false;
        }
    }
}
