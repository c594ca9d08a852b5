using Platform.Runtime;

namespace Vantro.Dev;

/// <summary>
/// "--content FILE" on the command line: the embedded backend serves the content of that export file (in the
/// format of its built-in seed) in place of the built-in one, for looking at the app or timing it with other
/// content, a tenant of many questions for one. The file is read on the backend's worker as it opens; one that
/// is not content leaves the app without its backend, as a damaged database does (logged).
/// </summary>
public static class ServedContent
{
    /// <summary>Set by the command line (a full path); null serves the built-in seed.</summary>
    public static string? File;

    static ServedContent() => Engine.Resetting += () => File = null;

    /// <summary>The file's full path when there is one; else <see cref="FileNotFoundException"/>.</summary>
    public static string Existing(string path) =>
        System.IO.File.Exists(path) ? Path.GetFullPath(path) : throw new FileNotFoundException($"there is no file '{path}'");

    /// <summary>Reads the asked-for file's bytes, for the backend to serve; null when none was asked for.</summary>
    public static Func<byte[]>? Reader() => File is { } path ? () => System.IO.File.ReadAllBytes(path) : null;
}
