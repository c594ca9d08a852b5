namespace Backend;

/// <summary>
/// The backend's database file cannot be used as it is, so the service does not start: it is damaged (and was
/// left exactly as it was, never written), or it cannot be written. The message says which and how to recover,
/// in words for the person at the machine.
/// </summary>
public sealed class DatabaseUnusableException(string message, bool damaged) : Exception(message)
{
    /// <summary>True for a damaged file, false for one that cannot be written.</summary>
    public bool Damaged { get; } = damaged;

    internal static DatabaseUnusableException DamagedFile(string path, string detail)
    {
        var name = Path.GetFileName(path);
        return new DatabaseUnusableException(
            $"The learning data file {Path.GetFullPath(path)} is damaged ({detail}); it has been left exactly as it is. " +
            $"To recover, close the app, move {name} (and {name}-wal and {name}-shm beside it, if there) to a safe place, " +
            "then start the app again to begin with fresh data, or put back a backup copy of the file.", damaged: true);
    }

    internal static DatabaseUnusableException Unreachable(string server, string detail) =>
        new($"The learning database on {server} cannot be used ({detail}). " +
            "To recover, check that the database server is running and that the connection setting names it, its " +
            "database and a user allowed to sign in.", damaged: false);

    internal static DatabaseUnusableException ReadOnlyFile(string path, string detail) =>
        new($"The learning data file {Path.GetFullPath(path)} cannot be written ({detail}): it, or its folder, is read-only. " +
            "To recover, give your user account write access to the file and its folder, or start the app with " +
            "--data-dir set to a folder you can write to.", damaged: false);

    internal static DatabaseUnusableException ReadOnlyFolder(string folder, string detail) =>
        new($"The data folder {Path.GetFullPath(folder)} cannot be written ({detail}): it, or a folder above it, is read-only. " +
            "To recover, give your user account write access to the folder, or start with --data-dir set to a folder " +
            "you can write to.", damaged: false);
}
