using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using LunchLine.Backend;
using LunchLine.Backend.Accounts;

namespace LunchLine.Platform.SignIn;

/// <summary>An account of the local identity provider: what the account chooser lists and what its tokens name.</summary>
public sealed record LocalAccount(string Provider, string Subject, string Email, string DisplayName);

/// <summary>
/// The identity provider behind the desktop's Google and Apple sign-in stand-ins. Its signing keys are made on
/// first use and kept in the user's data folder (readable by the user only), never built in; the backend trusts
/// their public halves (<see cref="TrustedProviders"/>), so its tokens pass the same checks as the real
/// providers' (signature, issuer, audience, expiry). The accounts it knows live beside the keys.
/// </summary>
public sealed class LocalIdentityProvider : IDisposable
{
    /// <summary>The folder of the data folder that holds the provider's keys.</summary>
    public const string FolderName = "identity";
    /// <summary>The issuer of the Google ID tokens.</summary>
    public const string GoogleIssuer = "https://accounts.google.local";
    /// <summary>The issuer of the Apple ID tokens.</summary>
    public const string AppleIssuer = "https://appleid.apple.local";

    /// <summary>The audience of Apple's tokens: the app's own identifier.</summary>
    public const string AppleAudience = "app.lunchline.game";

    /// <summary>How long an issued token is accepted.</summary>
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromMinutes(10);

    private const string AccountsFile = "accounts.json";

    private readonly string _folder;
    private readonly TimeProvider _time;
    private readonly Dictionary<string, (RSA Key, string Kid)> _keys = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    private LocalIdentityProvider(string folder, TimeProvider time)
    {
        _folder = folder;
        _time = time;
        foreach (var provider in new[] { SignInProviders.Google, SignInProviders.Apple })
            _keys[provider] = LoadOrCreateKey(Path.Combine(folder, provider + "-key.pem"));
    }

    /// <summary>The provider of the data folder <paramref name="dataFolder"/>; its keys are made there on first use.</summary>
    public static LocalIdentityProvider Open(string dataFolder, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        return new LocalIdentityProvider(Path.Combine(dataFolder, FolderName), time ?? TimeProvider.System);
    }

    /// <summary>What the backend needs to trust both stand-ins: issuer, audience and public key of each.</summary>
    public static List<IdentityProviderOptions> TrustedProviders(string dataFolder, string googleClientId)
    {
        using var provider = Open(dataFolder);
        var trusted = new List<IdentityProviderOptions> { provider.Trust(SignInProviders.Apple, AppleAudience) };
        if (googleClientId.Length > 0)
            trusted.Add(provider.Trust(SignInProviders.Google, googleClientId));
        // The public halves in the server's settings form, for a server that should take this device's tokens.
        var settings = new JsonObject { ["Backend"] = new JsonObject { ["IdentityProviders"] = JsonSerializer.SerializeToNode(trusted) } };
        File.WriteAllText(Path.Combine(provider._folder, TrustFile), settings.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        return trusted;
    }

    /// <summary>The file beside the keys holding their public halves as server settings (nothing secret).</summary>
    public const string TrustFile = "backend-trust.json";

    /// <summary>The issuer of a provider's ID tokens.</summary>
    public static string IssuerOf(string provider) => provider == SignInProviders.Apple ? AppleIssuer : GoogleIssuer;

    /// <summary>The backend setting that trusts this provider's tokens for <paramref name="audience"/>.</summary>
    public IdentityProviderOptions Trust(string provider, string audience)
    {
        var (key, kid) = _keys[provider];
        var p = key.ExportParameters(false);
        return new IdentityProviderOptions
        {
            Name = provider,
            Issuers = [IssuerOf(provider)],
            Audiences = [audience],
            Keys = [new JsonWebKeyOptions { Kid = kid, N = Base64Url.Encode(p.Modulus), E = Base64Url.Encode(p.Exponent) }],
        };
    }

    /// <summary>The accounts of <paramref name="provider"/> known on this device, oldest first.</summary>
    public IReadOnlyList<LocalAccount> Accounts(string provider)
    {
        lock (_lock)
            return [.. ReadAccounts().Where(a => a.Provider == provider)];
    }

    /// <summary>Adds an account of <paramref name="provider"/> named <paramref name="displayName"/>, with a fresh subject.</summary>
    public LocalAccount AddAccount(string provider, string displayName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(displayName);
        lock (_lock)
        {
            var accounts = ReadAccounts();
            var subject = Convert.ToHexString(RandomNumberGenerator.GetBytes(10)).ToLowerInvariant();
            var mailbox = new string([.. displayName.Trim().ToLowerInvariant().Where(char.IsAsciiLetterOrDigit)]);
            var email = (mailbox.Length > 0 ? mailbox : "player") + "." + subject[..4] + (provider == SignInProviders.Apple ? "@icloud.local" : "@gmail.local");
            var account = new LocalAccount(provider, subject, email, displayName.Trim());
            accounts.Add(account);
            PrivateFile.WriteAllText(Path.Combine(_folder, AccountsFile), JsonSerializer.Serialize(accounts));
            return account;
        }
    }

    /// <summary>An RS256 ID token for <paramref name="account"/>, addressed to <paramref name="audience"/>.</summary>
    public string IssueToken(LocalAccount account, string audience, string? nonce = null)
    {
        ArgumentNullException.ThrowIfNull(account);
        var (key, kid) = _keys[account.Provider];
        using var issuer = new IdTokenIssuer(CopyOf(key), kid, IssuerOf(account.Provider), audience);
        return issuer.Issue(account.Subject, _time.GetUtcNow(), TokenLifetime, nonce,
            new JsonObject { ["email"] = account.Email, ["name"] = account.DisplayName });
    }

    private List<LocalAccount> ReadAccounts()
    {
        var path = Path.Combine(_folder, AccountsFile);
        try
        {
            return File.Exists(path) ? JsonSerializer.Deserialize<List<LocalAccount>>(File.ReadAllText(path)) ?? [] : [];
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            // A damaged list loses the device's accounts, not the players' data: their accounts live on the backend.
            return [];
        }
    }

    private static (RSA Key, string Kid) LoadOrCreateKey(string path)
    {
        var key = RSA.Create(2048);
        if (File.Exists(path))
        {
            try
            {
                key.ImportFromPem(File.ReadAllText(path));
                return (key, KidOf(key));
            }
            catch (Exception e) when (e is ArgumentException or CryptographicException)
            {
                // A damaged key is replaced: tokens of the old one were short-lived anyway.
            }
        }
        PrivateFile.WriteAllText(path, key.ExportPkcs8PrivateKeyPem());
        return (key, KidOf(key));
    }

    // The key id follows the key, so a replaced key is never mistaken for the one a backend already trusts.
    private static string KidOf(RSA key) => Convert.ToHexString(SHA256.HashData(key.ExportSubjectPublicKeyInfo()))[..16].ToLowerInvariant();

    // The issuer disposes what it is given; the provider keeps its own key.
    private static RSA CopyOf(RSA key)
    {
        var copy = RSA.Create();
        copy.ImportParameters(key.ExportParameters(true));
        return copy;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (var (key, _) in _keys.Values)
            key.Dispose();
    }
}
