/*
 * Turns a provider's signed token into a FederatedIdentity or throws. The constructor imports each
 * provider's keys once, and Verify then finds the provider, splits and decodes the token, picks
 * the key by its id, checks the signature and only then judges the claims. Str, Num and Audiences
 * read the JSON, giving null or nothing for a claim of the wrong type, so that the checks treat it
 * like a missing one. Issuers, audiences, clock skew and the nonce rule are read from the options
 * at every Verify, whereas a later change to their key list is not seen.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace LunchLine.Backend.Accounts;

/// <summary>The verified identity in a federated ID token.</summary>
public sealed record FederatedIdentity(string Provider, string Subject, string? Email);

/// <summary>
/// Verifies RS256 ID tokens of the trusted identity providers: signature by key id against the
/// provider's published keys, issuer, audience (our client id), expiry, issue time and, where the
/// provider demands it, the nonce. Only the token's subject is trusted, never an id the client names.
/// </summary>
public sealed class IdTokenVerifier
{
    /// <summary>
    /// Provider name to its options and its imported keys by key id; both lookups are ordinal, so
    /// case matters.
    /// </summary>
    private readonly Dictionary<string, (IdentityProviderOptions Options, Dictionary<string, RSA> Keys)> _providers;
    private readonly TimeProvider _time;

    /// <summary>Trusts the ID tokens of <paramref name="providers"/>, judging expiry by <paramref name="time"/>.</summary>
    public IdTokenVerifier(IEnumerable<IdentityProviderOptions> providers, TimeProvider time)
    {
        _time = time;
        _providers = new(StringComparer.Ordinal);
        foreach (var provider in providers)
        {
            var keys = new Dictionary<string, RSA>(StringComparer.Ordinal);
            foreach (var key in provider.Keys)
            {
                var rsa = RSA.Create();
                rsa.ImportParameters(new RSAParameters { Modulus = Secrets.FromBase64Url(key.N), Exponent = Secrets.FromBase64Url(key.E) });
                // A repeated key id replaces the earlier key, as a repeated provider name replaces
                // the earlier provider below.
                keys[key.Kid] = rsa;
            }
            _providers[provider.Name] = (provider, keys);
        }
    }

    /// <summary>Whether tokens of that provider are trusted at all.</summary>
    public bool Knows(string provider) => _providers.ContainsKey(provider);

    /// <summary>The identity in the token, or a "401" refusal that says which check failed.</summary>
    public FederatedIdentity Verify(string provider, string token, string? nonce)
    {
        // An unknown provider is a bad request, not an unauthorized one: no token has been looked
        // at yet.
        if (!_providers.TryGetValue(provider, out var entry))
            throw BackendException.BadRequest($"Unknown identity provider '{provider}'.");
        var options = entry.Options;
        var parts = token.Split('.');
        // The three parts are header, payload and signature, as IdTokenIssuer.Issue joins them.
        if (parts.Length != 3)
            throw BackendException.Unauthorized("Malformed ID token.");

        JsonElement header, payload;
        byte[] signature;
        try
        {
            header = JsonDocument.Parse(Secrets.FromBase64Url(parts[0])).RootElement;
            payload = JsonDocument.Parse(Secrets.FromBase64Url(parts[1])).RootElement;
            signature = Secrets.FromBase64Url(parts[2]);
        }
        catch (Exception e) when (e is FormatException or JsonException)
        {
            throw BackendException.Unauthorized("Malformed ID token.");
        }

        // The object checks must come first, because TryGetProperty inside Str throws on other
        // JSON kinds. Fixing the algorithm to RS256 keeps the token from choosing how it is
        // verified.
        if (header.ValueKind != JsonValueKind.Object || payload.ValueKind != JsonValueKind.Object
            || Str(header, "alg") != "RS256" || Str(header, "kid") is not { } kid)
            throw BackendException.Unauthorized("ID token has an unsupported header.");
        if (!entry.Keys.TryGetValue(kid, out var key))
            throw BackendException.Unauthorized("ID token is signed by an unknown key.");
        // The signature covers the encoded text as received. Writing the parsed JSON out again
        // could change spacing or order and make a valid signature fail.
        var signed = Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]);
        if (!key.VerifyData(signed, signature, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1))
            throw BackendException.Unauthorized("ID token signature is invalid.");

        if (Str(payload, "iss") is not { } issuer || !options.Issuers.Contains(issuer, StringComparer.Ordinal))
            throw BackendException.Unauthorized("ID token has a wrong issuer.");
        if (!Audiences(payload).Any(a => options.Audiences.Contains(a, StringComparer.Ordinal)))
            throw BackendException.Unauthorized("ID token has a wrong audience.");

        var now = _time.GetUtcNow().ToUnixTimeSeconds();
        var skew = (long)options.ClockSkew.TotalSeconds;
        // Seconds on both sides. With the default skew of 120, an exp of 1000 is accepted up to
        // 1120 and refused from 1121; a missing exp is refused.
        if (Num(payload, "exp") is not { } exp || exp + skew < now)
            throw BackendException.Unauthorized("ID token has expired.");
        // Unlike exp, this claim may be missing. With a skew of 120, an iat of 1000 is accepted
        // from 880 on.
        if (Num(payload, "iat") is { } iat && iat - skew > now)
            throw BackendException.Unauthorized("ID token is issued in the future.");
        // An empty nonce from the client is refused before the comparison, so it cannot pair with
        // an absent claim. When the provider does not require one, a nonce passed in is ignored.
        if (options.RequireNonce && (string.IsNullOrEmpty(nonce) || !Secrets.FixedTimeEquals(Str(payload, "nonce"), nonce)))
            throw BackendException.Unauthorized("ID token nonce does not match.");
        if (Str(payload, "sub") is not { Length: > 0 and <= 255 } subject)
            throw BackendException.Unauthorized("ID token has no subject.");
        // Email is null when the claim is absent or not a string; that does not refuse the token.
        return new FederatedIdentity(provider, subject, Str(payload, "email"));
    }

    private static string? Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// A number that is not a whole 64-bit value, such as 1000.5, counts as missing: that refuses
    /// an exp but lets an iat pass.
    /// </summary>
    private static long? Num(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) ? n : null;

    private static IEnumerable<string> Audiences(JsonElement payload)
    {
        // No audience yields nothing, so the Any in Verify is false and the token is refused.
        if (!payload.TryGetProperty("aud", out var aud))
            yield break;
        if (aud.ValueKind == JsonValueKind.String)
            yield return aud.GetString()!;
        else if (aud.ValueKind == JsonValueKind.Array)
        {
            // One matching entry is enough for Verify; entries that are not strings are skipped.
            foreach (var a in aud.EnumerateArray())
            {
                if (a.ValueKind == JsonValueKind.String)
                    yield return a.GetString()!;
            }
        }
    }
}
