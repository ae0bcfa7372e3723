namespace LunchLine.Backend;

/// <summary>A trusted identity provider: issuer, our client id as audience and its published signing keys.</summary>
public sealed class IdentityProviderOptions
{
    /// <summary>"google" or "apple".</summary>
    public string Name { get; set; } = "";
    public List<string> Issuers { get; set; } = [];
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
    public string Kid { get; set; } = "";
    public string N { get; set; } = "";
    public string E { get; set; } = "";
}
