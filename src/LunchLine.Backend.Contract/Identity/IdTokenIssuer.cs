using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace LunchLine.Backend.Accounts;

/// <summary>
/// Signs RS256 ID tokens the way an identity provider does. The local sign-in stand-in of the desktop
/// host and the tests use it; its <see cref="PublicKey"/> goes into the backend's trusted keys.
/// </summary>
public sealed class IdTokenIssuer(RSA key, string kid, string issuer, string audience) : IDisposable
{
    /// <summary>The "iss" claim of the tokens.</summary>
    public string Issuer { get; } = issuer;
    /// <summary>The "aud" claim of the tokens: the app's client id.</summary>
    public string Audience { get; } = audience;

    /// <summary>An issuer with a fresh 2048-bit RSA key.</summary>
    public static IdTokenIssuer Create(string kid, string issuer, string audience) => new(RSA.Create(2048), kid, issuer, audience);

    /// <summary>
    /// The issuer whose private key is kept in <paramref name="pemPath"/>, made on first use, so a server
    /// configured with its public key keeps trusting it across runs. The file is a secret of the stand-in.
    /// </summary>
    public static IdTokenIssuer LoadOrCreate(string pemPath, string kid, string issuer, string audience)
    {
        var key = RSA.Create(2048);
        if (File.Exists(pemPath))
        {
            key.ImportFromPem(File.ReadAllText(pemPath));
            return new IdTokenIssuer(key, kid, issuer, audience);
        }
        var directory = Path.GetDirectoryName(Path.GetFullPath(pemPath));
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        var temp = pemPath + ".tmp";
        File.WriteAllText(temp, key.ExportPkcs8PrivateKeyPem());
        File.Move(temp, pemPath, overwrite: true);
        return new IdTokenIssuer(key, kid, issuer, audience);
    }

    /// <summary>The public half as the backend's key setting expects it.</summary>
    public JsonWebKeyOptions PublicKey
    {
        get
        {
            var p = key.ExportParameters(false);
            return new JsonWebKeyOptions { Kid = kid, N = Base64Url.Encode(p.Modulus), E = Base64Url.Encode(p.Exponent) };
        }
    }

    /// <summary>A token for <paramref name="subject"/>; <paramref name="claims"/> may override any claim (tests use it to forge bad ones).</summary>
    public string Issue(string subject, DateTimeOffset now, TimeSpan lifetime, string? nonce = null, JsonObject? claims = null)
    {
        var header = new JsonObject { ["alg"] = "RS256", ["kid"] = kid, ["typ"] = "JWT" };
        var payload = new JsonObject
        {
            ["iss"] = Issuer,
            ["aud"] = Audience,
            ["sub"] = subject,
            ["iat"] = now.ToUnixTimeSeconds(),
            ["exp"] = (now + lifetime).ToUnixTimeSeconds(),
        };
        if (nonce is not null)
            payload["nonce"] = nonce;
        foreach (var (name, value) in claims ?? [])
            payload[name] = value?.DeepClone();
        var signingInput = Base64Url.Encode(Encoding.UTF8.GetBytes(header.ToJsonString())) + "." + Base64Url.Encode(Encoding.UTF8.GetBytes(payload.ToJsonString()));
        var signature = key.SignData(Encoding.ASCII.GetBytes(signingInput), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        return signingInput + "." + Base64Url.Encode(signature);
    }

    /// <inheritdoc/>
    public void Dispose() => key.Dispose();
}
