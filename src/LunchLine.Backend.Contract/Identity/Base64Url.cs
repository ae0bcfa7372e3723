namespace LunchLine.Backend.Accounts;

/// <summary>The URL-safe base64 of ID tokens and their keys: no padding, '-' and '_' for '+' and '/'.</summary>
public static class Base64Url
{
    /// <summary>The bytes in URL-safe base64 without padding.</summary>
    public static string Encode(ReadOnlySpan<byte> bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>The bytes of URL-safe base64 text, with or without padding.</summary>
    public static byte[] Decode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var s = text.Replace('-', '+').Replace('_', '/');
        s = s.PadRight(s.Length + ((4 - (s.Length % 4)) % 4), '=');
        return Convert.FromBase64String(s);
    }
}
