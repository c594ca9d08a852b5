using System.Runtime.InteropServices;

namespace Backend;

/// <summary>
/// The service's cryptographically secure random numbers (secrets, tokens, salts, codes, ids), from the kernel's
/// random source (getrandom, through the C library, the source libsodium and OpenSSL draw from too). .NET's own
/// come from the system's TLS library, which a new device's start would load for its one secret alone (about 4 MB
/// of a process, and its load time); libsodium, the library of the hashes, is not loaded by then either. Safe
/// from any thread.
/// </summary>
internal static class SecureRandom
{
    /// <summary>EINTR: a wait for the kernel's source (before it is seeded, early in a boot) was interrupted.</summary>
    private const int Interrupted = 4;

    public static byte[] Bytes(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var bytes = new byte[count];
        Fill(bytes);
        return bytes;
    }

    /// <summary>A number from 0 up to, not including, <paramref name="bound"/>, every one as likely.</summary>
    public static int Below(int bound)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bound);
        // A draw of 32 bits is taken only below the largest multiple of the bound, so no remainder is likelier.
        var limit = (1UL << 32) - (1UL << 32) % (ulong)bound;
        Span<byte> draw = stackalloc byte[sizeof(uint)];
        uint value;
        do
        {
            Fill(draw);
            value = BitConverter.ToUInt32(draw);
        } while (value >= limit);
        return (int)(value % (uint)bound);
    }

    /// <summary>A number from <paramref name="min"/> up to, not including, <paramref name="bound"/>, every one as likely.</summary>
    public static int Between(int min, int bound) => min + Below(bound - min);

    private static void Fill(Span<byte> bytes)
    {
        if (!OperatingSystem.IsLinux())
        {
#pragma warning disable RS0030 // getrandom is Linux's: elsewhere the system's source through .NET
            System.Security.Cryptography.RandomNumberGenerator.Fill(bytes);
#pragma warning restore RS0030
            return;
        }
        while (!bytes.IsEmpty)
        {
            var read = GetRandom(ref MemoryMarshal.GetReference(bytes), (nuint)bytes.Length, 0);
            if (read < 0)
            {
                var error = Marshal.GetLastPInvokeError();
                if (error == Interrupted) continue;
                throw new IOException($"The kernel's random source failed (errno {error}).");
            }
            bytes = bytes[(int)read..];
        }
    }

    [DllImport("libc", EntryPoint = "getrandom", SetLastError = true)]
    private static extern nint GetRandom(ref byte buffer, nuint length, uint flags);
}
