using System.Security.Cryptography;

namespace Whirlblade.Server;

/// <summary>Tokens, tickets and the seeds they carry: all from the system's cryptographic source.</summary>
public static class Secrets
{
    /// <summary>A 256-bit token in URL-safe base64 (43 characters). Only its hash is stored.</summary>
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>A 128-bit ticket id.</summary>
    public static string NewTicket() => Base64Url(RandomNumberGenerator.GetBytes(16));

    /// <summary>A run's seed below 2^53, so that every JSON reader gets the exact number.</summary>
    public static ulong NewSeed() => BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8)) & ((1UL << 53) - 1);

    /// <summary>
    /// The stored form of a token: SHA-256. A token is 256 random bits, not a password, so a fast hash
    /// is enough: there is nothing to guess from a dictionary.
    /// </summary>
    public static string Hash(string token) => Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token)));

    public static string HashBytes(ReadOnlySpan<byte> data) => Convert.ToHexString(SHA256.HashData(data));

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
