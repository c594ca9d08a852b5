namespace Platform.Device;

/// <summary>Finds a desktop program (a dialog, clipboard or notification tool, the video decoder) on the PATH.</summary>
public static class ProgramPath
{
    /// <summary>The full path of the first file of that name in a PATH folder; null when there is none.</summary>
    public static string? Find(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, program);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
