using System.Globalization;
using Platform.Input;
using Platform.Notifications;
using Platform.Rendering;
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

    public List<string> Unknown { get; } = new();

    /// <summary>
    /// Hands the platform's modules what they take from the host: the app's name and fonts, the data folder of
    /// <c>--data-dir</c>, and the log file in it (which is where the folder is first made; a folder that cannot
    /// be used throws <see cref="IOException"/>, <see cref="UnauthorizedAccessException"/> and the like).
    /// </summary>
    public void Apply()
    {
        DataPaths.AppName = AppName;
        if (DataDir != null) DataPaths.OverrideRoot(DataDir);
        LocalNotifications.AppName = AppName;
        Fonts.Names = FontNames;
        Log.FilePath = Path.Combine(DataPaths.Logs, AppName.ToLowerInvariant() + ".log");
        if (Seed is { } seed) Rng.Seed(seed);
    }

    /// <summary>
    /// Takes every "<paramref name="option"/> VALUE" out of the command line for the app's own options, giving each
    /// value to <paramref name="take"/>; the rest is returned in order. A missing value throws with <paramref name="missing"/>.
    /// </summary>
    public static string[] TakeValue(string[] args, string option, Action<string> take, string missing)
    {
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] != option) rest.Add(args[i]);
            else if (i + 1 < args.Length) take(args[++i]);
            else throw new ArgumentException(missing);
        }
        return rest.ToArray();
    }

    public static HostOptions Parse(IReadOnlyList<string> args, string appName)
    {
        var o = new HostOptions { AppName = appName };
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (a)
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0)
                        throw new ArgumentException("--frames needs a whole number of frames");
                    o.Frames = n;
                    break;
                case "--screenshot":
                    o.Screenshot = Next() ?? throw new ArgumentException("--screenshot needs a file name");
                    break;
                case "--scene":
                    o.Scene = Next() ?? throw new ArgumentException("--scene needs a scene name");
                    break;
                case "--input":
                    var script = Next() ?? throw new ArgumentException("--input needs a script file");
                    try
                    {
                        o.Input = InputScript.Load(script);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
                    {
                        throw new ArgumentException("--input: " + e.Message);
                    }
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        throw new ArgumentException("--seed needs a whole number");
                    o.Seed = seed;
                    break;
                case "--data-dir":
                    o.DataDir = Next() ?? throw new ArgumentException("--data-dir needs a folder");
                    break;
                case "--multisampling":
                    o.Multisampling = MultisamplingOf(Next());
                    break;
                case "--backend":
                    o.Backend = BackendAddress(Next() ?? throw new ArgumentException("--backend needs ws://HOST:PORT"));
                    break;
                default:
                    o.Unknown.Add(a);
                    break;
            }
        }
        if (!args.Contains("--multisampling") &&
            Environment.GetEnvironmentVariable(appName.ToUpperInvariant() + "_MULTISAMPLING") is { Length: > 0 } samples)
            o.Multisampling = MultisamplingOf(samples);
        if (o.Backend is null &&
            Environment.GetEnvironmentVariable(appName.ToUpperInvariant() + "_BACKEND") is { Length: > 0 } setting)
            o.Backend = BackendAddress(setting);
        return o;
    }

    private static Multisampling MultisamplingOf(string? text) => text switch
    {
        "auto" => Multisampling.Auto,
        "on" => Multisampling.On,
        "off" => Multisampling.Off,
        _ => throw new ArgumentException($"multisampling is auto, on or off, not '{text}'"),
    };

    private static Uri BackendAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "ws" or "wss" && uri.Host.Length > 0
            ? uri
            : throw new ArgumentException($"'{text}' is not a backend address (ws://HOST:PORT or wss://HOST:PORT)");
}
