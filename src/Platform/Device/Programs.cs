namespace Platform.Device;

/// <summary>Desktop programs the platform layer calls when they are installed.</summary>
public static class Programs
{
    /// <summary>The full path of the program on the PATH, or null when it is not installed.</summary>
    public static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
