using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using NSec.Cryptography;

namespace Backend.Accounts;

/// <summary>
/// Salted password hashes. New ones are Argon2id (libsodium, one lane); hashes of earlier versions are
/// PBKDF2-SHA256. Each hash is stored with its scheme, a text naming the algorithm and its cost
/// ("argon2id;m=19456;t=2": memory in KiB and passes; "pbkdf2-sha256;i=310000": iterations), so the cost can
/// be raised and a hash made under another scheme replaced at the next sign-in.
/// </summary>
internal static class PasswordHasher
{
    public const int SaltBytes = 16;
    public const int HashBytes = 32;

    public static string Argon2idScheme(int memoryKiB, int passes) =>
        string.Create(CultureInfo.InvariantCulture, $"argon2id;m={memoryKiB};t={passes}");

    /// <summary>The scheme of a hash stored before schemes were (only its PBKDF2 iterations were).</summary>
    public static string Pbkdf2Scheme(int iterations) => string.Create(CultureInfo.InvariantCulture, $"pbkdf2-sha256;i={iterations}");

    public static (byte[] Hash, byte[] Salt) Hash(string password, string scheme)
    {
        var salt = SecureRandom.Bytes(SaltBytes);
        return (Derive(password, salt, scheme), salt);
    }

    public static byte[] Derive(string password, byte[] salt, string scheme)
    {
        var parts = scheme.Split(';');
        int Cost(string name) => int.Parse(parts.Single(p => p.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..],
            CultureInfo.InvariantCulture);
        return parts[0] switch
        {
            "argon2id" => PasswordBasedKeyDerivationAlgorithm.Argon2id(new Argon2Parameters
            {
                DegreeOfParallelism = 1, MemorySize = Cost("m"), NumberOfPasses = Cost("t"),
            }).DeriveBytes(password, salt, HashBytes),
            "pbkdf2-sha256" => Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Cost("i"),
                HashAlgorithmName.SHA256, HashBytes),
            _ => throw new InvalidOperationException($"Unknown password scheme \"{parts[0]}\"."),
        };
    }
}
