using System.Security.Cryptography;
using System.Text;

namespace LunchLine.Backend.Accounts;

/// <summary>Random tokens and their stored form: only the SHA-256 of a token is kept, so a leaked database signs nobody in.</summary>
public static class Secrets
{
    /// <summary>32 random bytes as base64url text.</summary>
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>The SHA-256 of a token in hex: tokens are stored only this way.</summary>
    public static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>Compares two texts in time that does not depend on where they differ.</summary>
    public static bool FixedTimeEquals(string? a, string? b) =>
        a is not null && b is not null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    /// <summary>The bytes in URL-safe base64 without padding.</summary>
    public static string Base64Url(ReadOnlySpan<byte> bytes) => Accounts.Base64Url.Encode(bytes);

    /// <summary>The bytes of URL-safe base64 text.</summary>
    public static byte[] FromBase64Url(string text) => Accounts.Base64Url.Decode(text);
}
