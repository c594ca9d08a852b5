using System.Diagnostics;
using Platform.Device;
using Platform.Resources;
using Platform.Runtime;

namespace Platform.Media;

/// <summary>
/// The device's picture gallery and camera on a desktop. Picking opens the desktop's file chooser for PNG and JPEG
/// files (zenity, when installed); without one the caller shows <see cref="PicturesFolderFiles"/> in a list of its
/// own and reports the choice through <see cref="ReportPicked"/>. Results arrive on the main thread: the picture as a
/// texture and its path, or no texture and the path "Cancelled".
/// </summary>
public static class GalleryPicker
{
    public const string CANCELLED = "Cancelled";

    public delegate void PickedHandler(Texture? image, string path);

    /// <summary>A picture picked from the gallery (or the pick cancelled).</summary>
    public static event PickedHandler? ImagePicked;

    /// <summary>A camera shot (there is no camera here: always cancelled).</summary>
    public static event PickedHandler? PhotoTaken;

    /// <summary>Replaces the desktop dialog (tests): returns the chosen file, or null for a cancel.</summary>
    public static Func<string?>? ChooserOverride { get; set; }

    /// <summary>The chooser program; null when none is installed.</summary>
    public static string? ChooserProgram { get; set; } = ProgramPath.Find("zenity");

    public static readonly string[] Extensions = [".png", ".jpg", ".jpeg"];

    /// <summary>The folder the in-app list shows: the user's Pictures folder unless set.</summary>
    public static string PicturesFolder { get; set; } = DefaultPicturesFolder();

    private static string DefaultPicturesFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");

    static GalleryPicker()
    {
        Engine.Resetting += () =>
        {
            ImagePicked = null;
            PhotoTaken = null;
            ChooserOverride = null;
            PicturesFolder = DefaultPicturesFolder();
            ChooserProgram = ProgramPath.Find("zenity");
        };
    }

    /// <summary>True when a dialog (or its stand-in) can be shown; otherwise list <see cref="PicturesFolderFiles"/>.</summary>
    public static bool HasChooser => ChooserOverride != null || ChooserProgram != null;

    /// <summary>Opens the chooser; the answer comes through <see cref="ImagePicked"/>.</summary>
    public static void PickImage()
    {
        if (ChooserOverride != null)
        {
            ReportPicked(ChooserOverride());
            return;
        }
        if (ChooserProgram == null)
        {
            ReportPicked(null);
            return;
        }
        var program = ChooserProgram;
        BackgroundWork.Run(() => RunChooser(program), null, ReportPicked);
    }

    /// <summary>There is no camera on this desktop; the shot is reported cancelled.</summary>
    public static void TakePhoto() => MainThread.Post(() => PhotoTaken?.Invoke(null, CANCELLED));

    /// <summary>Reads the chosen file (null: cancelled) and raises <see cref="ImagePicked"/> on the main thread.</summary>
    public static void ReportPicked(string? path)
    {
        Texture? image = null;
        var reported = CANCELLED;
        if (!string.IsNullOrEmpty(path))
        {
            reported = path;
            if (IsPicture(path)) image = Texture.LoadFile(path);
            else Log.Warning("GalleryPicker: not a PNG or JPEG file: " + path);
        }
        MainThread.Post(() => ImagePicked?.Invoke(image, reported));
    }

    public static bool IsPicture(string path) =>
        Extensions.Contains(Path.GetExtension(path).ToLowerInvariant()) && File.Exists(path);

    /// <summary>The PNG and JPEG files of the Pictures folder, newest first (the in-app list).</summary>
    public static IReadOnlyList<string> PicturesFolderFiles(string? folder = null)
    {
        folder ??= PicturesFolder;
        try
        {
            if (!Directory.Exists(folder)) return [];
            return Directory.EnumerateFiles(folder)
                .Where(f => Extensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
                .OrderByDescending(File.GetLastWriteTimeUtc)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("GalleryPicker: cannot list " + folder + ": " + e.Message);
            return [];
        }
    }

    private static string? RunChooser(string program)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Arguments go as a list: nothing of them passes through a shell.
        foreach (var a in new[] { "--file-selection", "--title=Choose a picture", "--file-filter=Pictures | *.png *.jpg *.jpeg *.PNG *.JPG *.JPEG" })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info);
        if (process == null) return null;
        // Drain the dialog's diagnostics as they come, so a full error pipe never stalls it.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var chosen = output.Trim();
        return process.ExitCode == 0 && chosen.Length > 0 ? chosen : null;
    }
}
