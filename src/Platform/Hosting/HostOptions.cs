using System.CommandLine;
using Cli;
using Platform.Input;
using Platform.Notifications;
using Platform.Rendering;
using Platform.Resources;
using Platform.Runtime;
using Platform.Storage;

namespace Platform.Hosting;

/// <summary>
/// Options of the app host: what the app says of itself (its name, its fonts) and the command line. The name
/// reaches the platform through <see cref="Apply"/>: the data folder, the log file, the desktop notifications and
/// the window title are named after it.
/// </summary>
public sealed class HostOptions
{
    /// <summary>The app's name (window title, notifications; lower-case, the data folder and the log file).</summary>
    public string AppName { get; set; } = "App";

    /// <summary>The app's font names, files Fonts/NAME.ttf of the resources.</summary>
    public IReadOnlyList<string> FontNames { get; set; } = Fonts.Names;

    public bool Headless { get; set; }

    /// <summary>Stop after this many frames (0: run until closed).</summary>
    public int Frames { get; set; }

    /// <summary>Save the window to this PNG file after <see cref="Frames"/> frames, or once <see cref="Input"/> has played.</summary>
    public string? Screenshot { get; set; }

    /// <summary>A pointer script played in place of the mouse (<c>--input FILE</c>), read and checked at once.</summary>
    public InputScript? Input { get; set; }

    /// <summary>Seeds the platform's random draws (<c>--seed N</c>), so boards and deals repeat from run to run.</summary>
    public int? Seed { get; set; }

    /// <summary>Scene to open instead of the first one of the table.</summary>
    public string? Scene { get; set; }

    public string? DataDir { get; set; }

    /// <summary>
    /// The window's multisampling (<c>--multisampling auto|on|off</c>, or the NAME_MULTISAMPLING setting of the
    /// environment, NAME the app's name in capitals): by default on for a hardware renderer, off for a software one.
    /// </summary>
    public Multisampling Multisampling { get; set; }

    /// <summary>
    /// A backend server to talk to (<c>--backend ws://HOST:PORT</c>, or the NAME_BACKEND setting of the
    /// environment, NAME the app's name in capitals); null runs the backend embedded in the app.
    /// </summary>
    public Uri? Backend { get; set; }

    /// <summary>
    /// Hands the platform's modules what they take from the host: the app's name and fonts, the data folder of
    /// <c>--data-dir</c>, and the log file in it (which is where the folder is first made; a folder that cannot
    /// be used throws <see cref="IOException"/>, <see cref="UnauthorizedAccessException"/> and the like). First
    /// of all, before anything is decoded, the C heap keeps its large blocks apart (<see cref="NativeHeap"/>).
    /// </summary>
    public void Apply()
    {
        NativeHeap.KeepLargeBlocksApart();
        DataPaths.AppName = AppName;
        if (DataDir != null) DataPaths.OverrideRoot(DataDir);
        LocalNotifications.AppName = AppName;
        Fonts.Names = FontNames;
        Log.FilePath = Path.Combine(DataPaths.Logs, AppName.ToLowerInvariant() + ".log");
        if (Seed is { } seed) Rng.Seed(seed);
    }

    /// <summary>
    /// Adds the host's options to the app's command line (the app adds its own beside them); the function returned
    /// reads them from a parse of it. NAME_MULTISAMPLING and NAME_BACKEND of the environment (NAME the app's name in
    /// capitals) stand in for the options the line does not name.
    /// </summary>
    public static Func<ParseResult, HostOptions> AddTo(Command command, string appName)
    {
        var setting = appName.ToUpperInvariant();
        var headless = Declare.Flag("--headless", "runs the frame loop without a window");
        var frames = Declare.Value("--frames", "N", "stops after N frames", Values.Count);
        var screenshot = Declare.Text("--screenshot", "FILE", "saves the window as a PNG after --frames frames, or once --input has played, and exits");
        var input = Declare.Value("--input", "FILE", "plays a pointer script into the app in place of the mouse", InputScript.Load);
        var seed = Declare.Value<int?>("--seed", "N", "seeds the random draws, so rounds repeat from run to run", text => Values.Integer(text));
        var scene = Declare.Text("--scene", "NAME", "starts in that scene of the scene table");
        var dataDir = Declare.Text("--data-dir", "DIR", "keeps the data in DIR");
        var multisampling = Declare.Value("--multisampling", "auto|on|off", "the window's multisampling", MultisamplingOf, setting + "_MULTISAMPLING");
        var backend = Declare.Value("--backend", "ws://HOST:PORT", "talks to that backend server instead of the embedded one", BackendAddress, setting + "_BACKEND");
        foreach (var option in new Option[] { headless, frames, screenshot, input, seed, scene, dataDir, multisampling, backend })
            command.Add(option);
        return result => new HostOptions
        {
            AppName = appName,
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            Screenshot = result.GetValue(screenshot),
            Input = result.GetValue(input),
            Seed = result.GetValue(seed),
            Scene = result.GetValue(scene),
            DataDir = result.GetValue(dataDir),
            Multisampling = result.GetValue(multisampling),
            Backend = result.GetValue(backend),
        };
    }

    /// <summary>The host's options of a command line that holds only those; a wrong line throws <see cref="ArgumentException"/>.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args, string appName)
    {
        var command = new RootCommand();
        var read = AddTo(command, appName);
        return read(CommandLines.Check(command, args));
    }

    private static Multisampling MultisamplingOf(string text) => text switch
    {
        "auto" => Multisampling.Auto,
        "on" => Multisampling.On,
        "off" => Multisampling.Off,
        _ => throw new ArgumentException($"auto, on or off, not '{text}'"),
    };

    private static Uri BackendAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "ws" or "wss" && uri.Host.Length > 0
            ? uri
            : throw new ArgumentException($"'{text}' is not a backend address (ws://HOST:PORT or wss://HOST:PORT)");
}
