namespace LunchLine.Backend;

/// <summary>A trusted identity provider: issuer, our client id as audience and its published signing keys.</summary>
public sealed class IdentityProviderOptions
{
    /// <summary>"google" or "apple".</summary>
    public string Name { get; set; } = "";
    /// <summary>The issuers whose tokens are accepted.</summary>
    public List<string> Issuers { get; set; } = [];
    /// <summary>Our client ids: a token must be addressed to one of them.</summary>
    public List<string> Audiences { get; set; } = [];

    /// <summary>When true the token's nonce claim must equal the nonce the client sends with it.</summary>
    public bool RequireNonce { get; set; }

    /// <summary>RSA public keys in JWK form (kid, n, e as base64url).</summary>
    public List<JsonWebKeyOptions> Keys { get; set; } = [];

    /// <summary>Allowed clock difference for expiry and issue time.</summary>
    public TimeSpan ClockSkew { get; set; } = TimeSpan.FromMinutes(2);
}

/// <summary>An RSA public key as a JSON Web Key.</summary>
public sealed class JsonWebKeyOptions
{
    /// <summary>The key's id, matched against a token's "kid".</summary>
    public string Kid { get; set; } = "";
    /// <summary>The RSA modulus, base64url.</summary>
    public string N { get; set; } = "";
    /// <summary>The RSA public exponent, base64url.</summary>
    public string E { get; set; } = "";
}
