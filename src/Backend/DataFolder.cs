namespace Backend;

/// <summary>The folders the backend keeps its data in.</summary>
public static class DataFolder
{
    /// <summary>
    /// Makes the folder (and those above it) when missing; one that cannot be made or written is refused with
    /// <see cref="DatabaseUnusableException"/>, saying what is wrong and how to mend it.
    /// </summary>
    public static void EnsureWritable(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            // A folder that exists may still refuse new files (permissions, an immutable or read-only mount).
            var probe = Path.Combine(folder, ".write-check-" + Guid.NewGuid().ToString("N"));
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw DatabaseUnusableException.ReadOnlyFolder(folder, e is UnauthorizedAccessException ? "permission denied" : e.Message);
        }
    }
}
