using System.IO.Hashing;
using System.Reflection;
using System.Text;
using System.Text.Unicode;

namespace Backend.Content;

/// <summary>
/// The seed files this build ships (embedded, or given in the options) as UTF-8 text, and the hash that tells them
/// from the seed stored with the database. Neither is decoded into a string to get the hash: a file is hashed as
/// it stands when it is well-formed UTF-8, which is what its decoded text encodes to.
/// </summary>
internal sealed class ShippedSeed
{
    private ShippedSeed(ReadOnlyMemory<byte> content, ReadOnlyMemory<byte> details)
    {
        Content = TextOf(content);
        Details = TextOf(details);
        Hash = HashOf(Content.Span, Details.Span);
    }

    /// <summary>The UTF-8 of the content file's text.</summary>
    public ReadOnlyMemory<byte> Content { get; }

    /// <summary>The UTF-8 of the tenant details file's text.</summary>
    public ReadOnlyMemory<byte> Details { get; }

    /// <summary>
    /// The seed's identity kept with the database: XXH128 of the UTF-8 of content, a line break and details, as
    /// hex. A database that holds another kind of hash (an earlier build's SHA-256) takes the seed as changed and
    /// stores it again once.
    /// </summary>
    public string Hash { get; }

    /// <summary>Reads and hashes the seed on a worker, so the caller can open the database meanwhile.</summary>
    public static Task<ShippedSeed> ReadAsync(BackendOptions options) => Task.Run(() => new ShippedSeed(
        options.SeedContentJson ?? ReadEmbedded("content.json"), options.SeedTenantJson ?? ReadEmbedded("tenant.json")));

    internal static string HashOf(ReadOnlySpan<byte> content, ReadOnlySpan<byte> details)
    {
        var hash = new XxHash128();
        hash.Append(content);
        hash.Append("\n"u8);
        hash.Append(details);
        return Convert.ToHexStringLower(hash.GetCurrentHash());
    }

    /// <summary>
    /// The file's text as UTF-8: the file itself past a UTF-8 byte order mark when it is well-formed UTF-8, else
    /// (a broken sequence, or another encoding's byte order mark, whose bytes are never UTF-8) what reading it as
    /// text gives, encoded again.
    /// </summary>
    private static ReadOnlyMemory<byte> TextOf(ReadOnlyMemory<byte> file)
    {
        var text = file;
        if (text.Span.StartsWith(Encoding.UTF8.Preamble)) text = text[Encoding.UTF8.Preamble.Length..];
        if (Utf8.IsValid(text.Span)) return text;
        using var reader = new StreamReader(new MemoryStream(file.ToArray()), Encoding.UTF8);
        return Encoding.UTF8.GetBytes(reader.ReadToEnd());
    }

    /// <summary>A seed file embedded in the build, read in place where the runtime allows it.</summary>
    private static ReadOnlyMemory<byte> ReadEmbedded(string name)
    {
        var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Backend.Seed." + name)
                     ?? throw new InvalidDataException($"Seed file {name} is missing from the build.");
        if (stream is UnmanagedMemoryStream mapped) return new EmbeddedBytes(mapped).Memory;
        using (stream)
        {
            var bytes = GC.AllocateUninitializedArray<byte>(checked((int)stream.Length));
            stream.ReadExactly(bytes);
            return bytes;
        }
    }
}
