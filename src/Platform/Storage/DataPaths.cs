namespace Platform.Storage;

/// <summary>
/// Where the app keeps its data: $NAME_DATA_DIR, else $XDG_DATA_HOME/name, else ~/.local/share/name, for the
/// app's name that the host gives (<see cref="AppName"/>).
/// </summary>
public static class DataPaths
{
    private static string? _override;
    private static string? _resolved;
    private static string _appName = "app";

    /// <summary>The app's name; the data folder and its environment variable are named after it.</summary>
    public static string AppName
    {
        get => _appName;
        set
        {
            if (string.IsNullOrWhiteSpace(value) || value.IndexOfAny(['/', '\\', '.']) >= 0)
                throw new ArgumentException("An app name is one word of letters and digits.", nameof(value));
            _appName = value;
            _resolved = null;
        }
    }

    /// <summary>Points the data folder somewhere else (tests use temporary folders); null restores the default.</summary>
    public static void OverrideRoot(string? root)
    {
        _override = root;
        _resolved = null;
    }

    public static string Root
    {
        get
        {
            if (_resolved != null) return _resolved;
            var root = _override;
            if (string.IsNullOrEmpty(root)) root = Environment.GetEnvironmentVariable(_appName.ToUpperInvariant() + "_DATA_DIR");
            if (string.IsNullOrEmpty(root))
            {
                var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
                if (string.IsNullOrEmpty(xdg))
                {
                    var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                    if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
                    xdg = Path.Combine(home, ".local", "share");
                }
                root = Path.Combine(xdg, _appName.ToLowerInvariant());
            }
            root = Path.GetFullPath(root);
            Directory.CreateDirectory(root);
            _resolved = root;
            return root;
        }
    }

    /// <summary>The key-value store's file.</summary>
    public static string Preferences => Path.Combine(Root, "prefs.json");

    /// <summary>The embedded backend's database.</summary>
    public static string BackendDatabase => Path.Combine(Root, "backend.db");

    /// <summary>The app's persistent data folder (PlayerAvatar.png and the like).</summary>
    public static string Files => Ensure(Path.Combine(Root, "files"));

    public static string Uploads => Ensure(Path.Combine(Root, "uploads"));

    public static string Logs => Ensure(Path.Combine(Root, "logs"));

    private static string Ensure(string dir)
    {
        Directory.CreateDirectory(dir);
        return dir;
    }
}
