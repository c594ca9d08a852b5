using System.Globalization;

namespace Platform.Hosting;

/// <summary>Command-line options of the app host.</summary>
public sealed class HostOptions
{
    public bool Headless { get; set; }

    /// <summary>Stop after this many frames (0: run until closed).</summary>
    public int Frames { get; set; }

    /// <summary>Save the window to this PNG file after <see cref="Frames"/> frames.</summary>
    public string? Screenshot { get; set; }

    /// <summary>Scene to open instead of the first one of the table.</summary>
    public string? Scene { get; set; }

    public string? DataDir { get; set; }

    public List<string> Unknown { get; } = new();

    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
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
                case "--data-dir":
                    o.DataDir = Next() ?? throw new ArgumentException("--data-dir needs a folder");
                    break;
                default:
                    o.Unknown.Add(a);
                    break;
            }
        }
        return o;
    }
}
